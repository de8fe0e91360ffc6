using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Loads its texture from the resource folders (image files decoded from their bytes).</summary>
public class QRXRawImageResourceLoader : QRXRawImageLoaderBase
{
    protected override QRXAsset<Texture>? Load(string assetImagePath) => QRXResourcesAssetLoader.LoadAsset<Texture>(assetImagePath, true);
}
