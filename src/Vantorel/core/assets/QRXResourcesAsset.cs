/*
 * Pairs a loaded asset with its path so that cleanup gives back one counted reference.
 */
namespace Vantorel.Core;

public class QRXResourcesAsset<T> : QRXAsset<T> where T : class
{
    /// <summary>
    /// Full path as passed to LoadAsset, not the trimmed one, because it keys the count.
    /// </summary>
    public readonly string resourcesPath;

    public QRXResourcesAsset(T? argAsset, string argResourcesPath) : base(argAsset) => resourcesPath = argResourcesPath;

    protected override void PerformMemoryCleanup() => QRXResourcesAssetLoader.UnloadAsset(resourcesPath);

    public override string ToString()
        => Format("[QRXResourcesAsset-ResourcePath:{0}-Type:{1}-Loaded:{2}", resourcesPath, typeof(T).Name, LoadedText);
}
