using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Reference-counted loads from asset bundles. A bundle stays open while any asset record from it is alive; a texture
/// decoded from a bundle's bytes does not hold its bundle open.
/// </summary>
public static class QRXAssetBundleAssetLoader
{
    /// <summary>The file extension of bundles.</summary>
    public const string ASSET_BUNDLE_EXTENSION = ".bundle";

    public sealed class AssetBundleRefCounter : QRXAssetReferenceCounter<AssetBundleRefCounter>.QRXAssetReferenceBase
    {
        public string assetBundlePath = "";
        public AssetBundle? assetBundle;
    }

    public sealed class AssetBundleAssetRefCounter : QRXAssetReferenceCounter<AssetBundleAssetRefCounter>.QRXAssetReferenceBase
    {
        public object? asset;
        public bool loadedAsBytes;
        public string srcAssetBundlePath = "";
    }

    internal sealed class State
    {
        public readonly QRXAssetReferenceCounter<AssetBundleRefCounter> bundleRefCounts = new(HandleDestroyBundleReference, 0.1f);
        public readonly QRXAssetReferenceCounter<AssetBundleAssetRefCounter> assetRefCounts = new(HandleDestroyAssetReference, 0.1f);
    }

    public static QRXAssetReferenceCounter<AssetBundleRefCounter> bundleRefCounts => QRXLoaderState<State>.Current.bundleRefCounts;

    public static QRXAssetReferenceCounter<AssetBundleAssetRefCounter> assetRefCounts => QRXLoaderState<State>.Current.assetRefCounts;

    /// <summary>The folder bundles are read from; by default "StreamingAssets" in the content folder.</summary>
    public static string streamingAssetsPath
    {
        get => overriddenStreamingAssetsPath ?? Path.Combine(EngineRuntime.Current.Resources.ContentRoot, "StreamingAssets");
        set => overriddenStreamingAssetsPath = value;
    }

    private static string? overriddenStreamingAssetsPath;

    /// <summary>Loads an asset from a bundle; always a holder, whose asset is empty when the bundle lacks it or cannot be opened.</summary>
    public static QRXAsset<T> LoadAsset<T>(string assetBundlePath, string assetPath) where T : class
    {
        QRXAsset<T>? result = null;
        LoadAssetInternal<T>(assetBundlePath, assetPath, h => result = h);
        return result!;
    }

    private static void LoadAssetInternal<T>(string bundlePath, string assetPath, Action<QRXAsset<T>> onLoaded) where T : class
    {
        var key = GenerateAssetLookupPath(bundlePath, assetPath);
        if (assetRefCounts.GetReferenceAndIncrementForKey(key) is { } known)
        {
            onLoaded(new QRXAssetBundleAsset<T>(known.asset as T, bundlePath, assetPath));
            return;
        }

        var bundle = bundleRefCounts.GetReferenceAndIncrementForKey(bundlePath)?.assetBundle;
        if (bundle is null)
        {
            var file = GetAssetBundlePathForCurrentPlatform(bundlePath);
            bundle = file is null ? null : AssetBundle.LoadFromFile(file);
            if (bundle is null)
            {
                // no record is kept for a bundle that could not be opened; the caller gets an empty holder
                onLoaded(new QRXAssetBundleAsset<T>(null, bundlePath, assetPath));
                return;
            }
            bundleRefCounts.AddReferenceForKey(bundlePath, new AssetBundleRefCounter { assetBundlePath = bundlePath, assetBundle = bundle });
        }

        var obj = bundle.LoadAsset(assetPath, typeof(T) == typeof(Sprite) ? typeof(Sprite) : null);
        var loadedAsBytes = false;
        if (obj is byte[] bytes && typeof(Texture).IsAssignableFrom(typeof(T)))
        {
            var texture = new Texture2D(1, 1, TextureFormat.ARGB32, false) { Name = Path.GetFileNameWithoutExtension(assetPath) };
            if (texture.LoadImage(bytes)) obj = texture;
            else
            {
                texture.Release();
                obj = null;
            }
            loadedAsBytes = true;
            bundleRefCounts.DecrementReferenceForKey(bundlePath); // a decoded texture does not hold its bundle open
        }
        assetRefCounts.AddReferenceForKey(key, new AssetBundleAssetRefCounter { asset = obj, loadedAsBytes = loadedAsBytes, srcAssetBundlePath = bundlePath });
        var holder = new QRXAssetBundleAsset<T>(obj as T, bundlePath, assetPath);
        onLoaded.InvokeNullCheck(holder);
    }

    public static void UnloadAsset(string assetBundlePath, string assetPath)
        => assetRefCounts.DecrementReferenceForKey(GenerateAssetLookupPath(assetBundlePath, assetPath));

    public static string GenerateAssetLookupPath(string assetBundlePath, string assetName) => assetBundlePath + "/" + assetName;

    /// <summary>
    /// Where a bundle is: the streaming-assets folder, "AssetBundles", "Android", then the relative path with the bundle
    /// extension. A relative path that would lead out of the bundles folder gives null (and an error in the log).
    /// </summary>
    public static string? GetAssetBundlePathForCurrentPlatform(string relativePath)
    {
        var root = Path.GetFullPath(Path.Combine(streamingAssetsPath, "AssetBundles", "Android"));
        var full = Path.GetFullPath(Path.Combine(root, ValidateFileEndingForAssetBundlePath(relativePath)));
        if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return full;
        QRXLogger.LogError("QRXAssetBundleAssetLoader - bundle path leads outside the bundles folder: " + relativePath);
        return null;
    }

    public static string ValidateFileEndingForAssetBundlePath(string filePath)
        => filePath.EndsWith(ASSET_BUNDLE_EXTENSION, StringComparison.Ordinal) ? filePath : filePath + ASSET_BUNDLE_EXTENSION;

    private static void HandleDestroyAssetReference(AssetBundleAssetRefCounter record)
    {
        if (record.loadedAsBytes)
        {
            (record.asset as Texture)?.Release();
            return;
        }
        // a bundle's assets go with the bundle; its own record is given back here
        bundleRefCounts.DecrementReferenceForKey(record.srcAssetBundlePath);
    }

    private static void HandleDestroyBundleReference(AssetBundleRefCounter record) => record.assetBundle?.Unload(true);
}
