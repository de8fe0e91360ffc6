/*
 * Holds one counted reference to a file texture, returned by key on Unload.
 */
namespace Vantorel.Core;

public class QRXFileLoadAsset<T> : QRXAsset<T> where T : class
{
    /// <summary>
    /// Kept from load time, because a key rebuilt after a file rewrite would differ.
    /// </summary>
    public readonly string filePathCacheKey;

    public QRXFileLoadAsset(T? argAsset, string argFilePathCacheKey) : base(argAsset) => filePathCacheKey = argFilePathCacheKey;

    protected override void PerformMemoryCleanup() => QRXFileAssetLoader.UnloadAsset(filePathCacheKey);

    public override string ToString()
        => Format("[QRXFileLoadedAsset-FilePath:{0}-Type:{1}-Loaded:{2}", filePathCacheKey, typeof(T).Name, LoadedText);
}
