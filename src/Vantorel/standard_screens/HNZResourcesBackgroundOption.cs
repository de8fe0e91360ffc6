using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>A background whose picture and thumbnail are built-in resources.</summary>
public class HNZResourcesBackgroundOption : HNZBackgroundOption
{
    public QRXStringBackedAsset? background, thumbnail;

    public override QRXAsset<Texture>? LoadBackground()
    {
        var holder = Load(background);
        // The engine wraps by repeating; a four-fold quad shows the picture tiled.
        if (scaleMode == BgScaleMode.QuadFit && holder?.asset is { } texture) texture.WrapMode = TextureWrapMode.Repeat;
        return holder;
    }

    public override QRXAsset<Texture>? LoadThumbnail() => Load(thumbnail);

    private static QRXAsset<Texture>? Load(QRXStringBackedAsset? path)
        => path is { } p && p.IsSet() ? QRXResourcesAssetLoader.LoadAsset<Texture>(p.GetFixedPath(), true) : null;
}
