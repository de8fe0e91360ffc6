using System.Globalization;
using Vantorel.Services;

namespace Vantorel.Core;

/// <summary>
/// A holder of a reference-counted asset. Each holder gives back exactly one reference with <see cref="Unload"/>
/// (a second call does nothing); the asset itself is released by its loader once every holder is unloaded and a short
/// grace period has passed.
/// </summary>
public abstract class QRXAsset<T> where T : class
{
    protected T? _asset;

    protected QRXAsset(T? argAsset)
    {
        _asset = argAsset;
        isLoaded = true;
    }

    /// <summary>True from construction until <see cref="Unload"/> (also when the asset is empty).</summary>
    public bool isLoaded { get; protected set; }

    public T? asset => _asset;

    public void Unload()
    {
        if (!isLoaded) return;
        PerformMemoryCleanup();
        isLoaded = false;
        _asset = null;
    }

    protected abstract void PerformMemoryCleanup();

    protected string LoadedText => isLoaded ? "True" : "False";

    protected static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

public class QRXResourcesAsset<T> : QRXAsset<T> where T : class
{
    public readonly string resourcesPath;

    public QRXResourcesAsset(T? argAsset, string argResourcesPath) : base(argAsset) => resourcesPath = argResourcesPath;

    protected override void PerformMemoryCleanup() => QRXResourcesAssetLoader.UnloadAsset(resourcesPath);

    public override string ToString()
        => Format("[QRXResourcesAsset-ResourcePath:{0}-Type:{1}-Loaded:{2}", resourcesPath, typeof(T).Name, LoadedText);
}

public class QRXAssetBundleAsset<T> : QRXAsset<T> where T : class
{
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

public class QRXFileLoadAsset<T> : QRXAsset<T> where T : class
{
    public readonly string filePathCacheKey;

    public QRXFileLoadAsset(T? argAsset, string argFilePathCacheKey) : base(argAsset) => filePathCacheKey = argFilePathCacheKey;

    protected override void PerformMemoryCleanup() => QRXFileAssetLoader.UnloadAsset(filePathCacheKey);

    public override string ToString()
        => Format("[QRXFileLoadedAsset-FilePath:{0}-Type:{1}-Loaded:{2}", filePathCacheKey, typeof(T).Name, LoadedText);
}

public static class QRXAssetExtensions
{
    public static void UnloadSafely<T>(this QRXAsset<T>? holder) where T : class => holder?.Unload();
}
