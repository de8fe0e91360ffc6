/*
 * Holds one counted reference to a bundle asset and returns it to the loader when the base class's
 * Unload runs.
 */
namespace Vantorel.Core;

public class QRXAssetBundleAsset<T> : QRXAsset<T> where T : class
{
    /// <summary>
    /// Both paths must match those used to load, since the loader joins them into the record's key.
    /// </summary>
    public readonly string srcAssetBundlePath;
    public readonly string srcAssetPath;

    public QRXAssetBundleAsset(T? argAsset, string argBundlePath, string argAssetPath) : base(argAsset)
    {
        srcAssetBundlePath = argBundlePath;
        srcAssetPath = argAssetPath;
    }

    protected override void PerformMemoryCleanup() => QRXAssetBundleAssetLoader.UnloadAsset(srcAssetBundlePath, srcAssetPath);

    public override string ToString()
        => Format("[QRXAssetBundleAsset-BundlePath:{0}-AssetPath:{1}-Type:{2}-Loaded:{3}", srcAssetBundlePath, srcAssetPath, typeof(T).Name, LoadedText);
}
