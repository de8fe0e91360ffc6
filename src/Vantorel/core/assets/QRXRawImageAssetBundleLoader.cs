using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Loads its texture from a bundle: the last segment of the path (with its extension) names the asset.</summary>
public class QRXRawImageAssetBundleLoader : QRXRawImageLoaderBase
{
    public string assetBundleName = "";

    protected override QRXAsset<Texture>? Load(string assetImagePath)
        => QRXAssetBundleAssetLoader.LoadAsset<Texture>(assetBundleName, Path.GetFileName(assetImagePath));
}
