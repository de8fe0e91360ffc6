using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Reference-counted loads from the resource folders. Image files kept as raw bytes are decoded into textures when a
/// texture is asked for and byte loading is allowed. Records are keyed by the full path passed in.
/// </summary>
public static class QRXResourcesAssetLoader
{
    public sealed class ResourcesAssetRef : QRXAssetReferenceCounter<ResourcesAssetRef>.QRXAssetReferenceBase
    {
        public bool loadedByBytes;
        public object? assetObj;
    }

    internal sealed class State
    {
        public readonly QRXAssetReferenceCounter<ResourcesAssetRef> resourcesRefCounter = new(HandleDestroyResourcesAssetReference, 0.1f);
    }

    public static QRXAssetReferenceCounter<ResourcesAssetRef> resourcesRefCounter => QRXLoaderState<State>.Current.resourcesRefCounter;

    public static QRXResourcesAsset<T>? LoadAsset<T>(string assetPath, bool supportByteLoading) where T : class
    {
        var counter = resourcesRefCounter;
        if (counter.GetReferenceAndIncrementForKey(assetPath) is { } known)
            return new QRXResourcesAsset<T>(known.assetObj as T, assetPath);

        var resourcesPath = GetResourcesPath(assetPath);
        if (string.IsNullOrEmpty(resourcesPath)) return null;

        var resources = EngineRuntime.Current.Resources;
        var obj = resources.Load<object>(resourcesPath);
        var loadedByBytes = false;
        if (supportByteLoading && obj is not null and not T && obj is byte[] bytes && typeof(Texture).IsAssignableFrom(typeof(T)))
        {
            var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false) { Name = Path.GetFileNameWithoutExtension(resourcesPath) };
            resources.Unload(resourcesPath);
            if (texture.LoadImage(bytes))
            {
                obj = texture;
                loadedByBytes = true;
            }
            else
            {
                // bytes that are no image: nothing usable was found (the decoder has logged why)
                texture.Release();
                obj = null;
            }
        }
        else if (obj is null)
        {
            obj = resources.Load<T>(RemoveFilePathExtensions(resourcesPath));
        }

        if (obj is not T typed)
        {
            QRXLogger.LogError("QRXResourcesAssetLoader - Unable to load asset from Resources path: " + resourcesPath);
            return null;
        }
        counter.AddReferenceForKey(assetPath, new ResourcesAssetRef { assetObj = obj, loadedByBytes = loadedByBytes });
        return new QRXResourcesAsset<T>(typed, assetPath);
    }

    public static void UnloadAsset(string assetPath) => resourcesRefCounter.DecrementReferenceForKey(assetPath);

    /// <summary>The part after the first "Resources/", or the whole path without one; null for a null or empty path.</summary>
    public static string? GetResourcesPath(string? fullAssetPath)
    {
        if (string.IsNullOrEmpty(fullAssetPath)) return null;
        const string marker = "Resources/";
        var at = fullAssetPath.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? fullAssetPath : fullAssetPath[(at + marker.Length)..];
    }

    /// <summary>The path's directory joined with its file name without extension.</summary>
    public static string RemoveFilePathExtensions(string path)
    {
        var dir = Path.GetDirectoryName(path);
        var name = Path.GetFileNameWithoutExtension(path);
        return string.IsNullOrEmpty(dir) ? name : dir.Replace('\\', '/') + "/" + name;
    }

    private static void HandleDestroyResourcesAssetReference(ResourcesAssetRef record)
    {
        switch (record.assetObj)
        {
            case GameObject:
                return; // templates are not unloaded one by one
            case Texture texture when record.loadedByBytes:
                texture.Release();
                return;
            default:
                var path = GetResourcesPath(record.refKey);
                if (string.IsNullOrEmpty(path)) return;
                var resources = EngineRuntime.Current.Resources;
                resources.Unload(path);
                resources.Unload(RemoveFilePathExtensions(path));
                return;
        }
    }
}
