using Vantorel.Engine;

namespace Vantorel.Core;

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
