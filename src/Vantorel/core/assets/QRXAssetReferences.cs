using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>An authored project path of an asset inside a resource folder, ending in the file's extension.</summary>
[Serializable]
public class QRXStringBackedAsset
{
    public const string RESOURCES_PREFIX = "Resources/";

    [JsonInclude, JsonPropertyName("assetPath")] public string? _assetPath;

    public QRXStringBackedAsset() { }

    public QRXStringBackedAsset(string? argAssetPath) => _assetPath = argAssetPath;

    [JsonIgnore] public string? assetPath => _assetPath;

    public bool IsSet() => !string.IsNullOrEmpty(_assetPath);

    /// <summary>
    /// The resources load path: from right after the first "Resources/" up to the last ".". A path without
    /// "Resources/" is taken from its start, one without a "." to its end.
    /// </summary>
    public string GetFixedPath()
    {
        var path = _assetPath ?? "";
        var at = path.IndexOf(RESOURCES_PREFIX, StringComparison.Ordinal);
        var start = at < 0 ? 0 : at + RESOURCES_PREFIX.Length;
        var dot = path.LastIndexOf('.');
        var end = dot < start ? path.Length : dot;
        return path[start..end];
    }

    /// <summary>A plain typed resources load of <see cref="GetFixedPath"/> (not counted, never released); null when no path is set.</summary>
    public T? LoadFromResources<T>() where T : class => IsSet() ? Resources.Load<T>(GetFixedPath()) : null;
}

/// <summary>Marks a path that names a texture.</summary>
[Serializable]
public class QRXStringBackedTextureAsset : QRXStringBackedAsset
{
    public QRXStringBackedTextureAsset() { }
    public QRXStringBackedTextureAsset(string? argAssetPath) : base(argAssetPath) { }
}

/// <summary>Marks a path that names a scene-object template.</summary>
[Serializable]
public class QRXStringBackedSceneObjectAsset : QRXStringBackedAsset
{
    public QRXStringBackedSceneObjectAsset() { }
    public QRXStringBackedSceneObjectAsset(string? argAssetPath) : base(argAssetPath) { }
}

/// <summary>An authored reference to an asset in a bundle: the bundle's relative path and the asset's name in it.</summary>
[Serializable]
public class HNZAssetBundleResourceDefinition
{
    [JsonInclude, JsonPropertyName("assetBundleName")] public string _assetBundleName = "";
    [JsonInclude, JsonPropertyName("resourceName")] public string _resourceName = "";

    public HNZAssetBundleResourceDefinition() { }

    public HNZAssetBundleResourceDefinition(string argAssetBundleName, string argResourceName)
    {
        _assetBundleName = argAssetBundleName;
        _resourceName = argResourceName;
    }

    [JsonIgnore] public string assetBundleName => _assetBundleName;
    [JsonIgnore] public string resourceName => _resourceName;

    public bool IsSet() => !string.IsNullOrEmpty(_assetBundleName) && _assetBundleName != "None" && !string.IsNullOrEmpty(_resourceName);

    public virtual QRXAsset<T>? LoadAsset<T>() where T : class
    {
        if (string.IsNullOrEmpty(_assetBundleName))
        {
            QRXLogger.LogError("Failed to load asset. AssetBundle name was null.");
            return null;
        }
        if (string.IsNullOrEmpty(_resourceName))
        {
            QRXLogger.LogError("Failed to load asset. Resource name was null.");
            return null;
        }
        return QRXAssetBundleAssetLoader.LoadAsset<T>(_assetBundleName, _resourceName);
    }
}

[Serializable]
public class HNZAssetBundleResourceDefinitionTyped<T> : HNZAssetBundleResourceDefinition where T : class
{
    public HNZAssetBundleResourceDefinitionTyped() { }
    public HNZAssetBundleResourceDefinitionTyped(string argBundle, string argResource) : base(argBundle, argResource) { }
}

[Serializable]
public class HNZAssetBundleTextureResourceDefinition : HNZAssetBundleResourceDefinitionTyped<Texture>
{
    public HNZAssetBundleTextureResourceDefinition() { }
    public HNZAssetBundleTextureResourceDefinition(string argBundle, string argResource) : base(argBundle, argResource) { }
}

[Serializable]
public class HNZAssetBundleSpriteResourceDefinition : HNZAssetBundleResourceDefinitionTyped<Sprite>
{
    public HNZAssetBundleSpriteResourceDefinition() { }
    public HNZAssetBundleSpriteResourceDefinition(string argBundle, string argResource) : base(argBundle, argResource) { }
}

/// <summary>A bundle asset loaded once on first ask and kept (its holder is never unloaded).</summary>
public class HNZAssetBundleResource<T> where T : class
{
    public T? asset;
    public QRXAsset<T>? assetContainer;
    public bool isLoaded;

    public T? GetAsset(HNZAssetBundleResourceDefinition? definition)
    {
        if (asset is not null) return asset;
        if (definition is null)
        {
            QRXLogger.LogError("Unable to load asset. HNZAssetBundleResourceDefinition is null.");
            return null;
        }
        assetContainer = definition.LoadAsset<T>();
        if (assetContainer?.asset is null)
        {
            assetContainer.UnloadSafely(); // the empty holder's reference goes back before the next try
            assetContainer = null;
            QRXLogger.LogErrorFormat("Unable to load asset ({0}) from AssetBundle ({1})", definition.resourceName, definition.assetBundleName);
            return null;
        }
        asset = assetContainer.asset;
        isLoaded = true;
        return asset;
    }
}
