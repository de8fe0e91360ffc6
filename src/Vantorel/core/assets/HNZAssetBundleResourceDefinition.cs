/*
 * Names an asset by bundle and resource, in a form that JSON can store, and loads it on request
 * through QRXAssetBundleAssetLoader. Each successful call hands out a counted holder, which the
 * caller must unload.
 */
using System.Text.Json.Serialization;

namespace Vantorel.Core;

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

    /// <summary>
    /// Kept out of JSON because the fields already claim these names, and the serializer rejects
    /// two members with one name.
    /// </summary>
    [JsonIgnore] public string assetBundleName => _assetBundleName;
    [JsonIgnore] public string resourceName => _resourceName;

    public bool IsSet() => !string.IsNullOrEmpty(_assetBundleName) && _assetBundleName != "None" && !string.IsNullOrEmpty(_resourceName);

    /// <summary>
    /// Null comes back only for an empty name; a failed bundle load still gives a holder, with an
    /// empty asset.
    /// </summary>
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

/// <summary>
/// The type argument only labels the reference: LoadAsset still takes its own.
/// </summary>
[Serializable]
public class HNZAssetBundleResourceDefinitionTyped<T> : HNZAssetBundleResourceDefinition where T : class
{
    public HNZAssetBundleResourceDefinitionTyped() { }
    public HNZAssetBundleResourceDefinitionTyped(string argBundle, string argResource) : base(argBundle, argResource) { }
}
