/*
 * Draws one quad over the rectangle, textured with the part of the texture that uvRect selects,
 * and can resize the rectangle to match that part's pixels.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>Shows a texture (or a render texture) with a normalised rectangle of it.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha)
    {
        var col = DrawColor(groupAlpha);
        var r = rectTransform.rect;
        // Without a live texture the rectangle is still filled, in plain colour.
        if (texture is null || texture.IsDestroyed)
        {
            context.Quad(null, default, m, r, col, AddColor(groupAlpha));
            return;
        }
        context.Quad(texture, DrawContext.SourceOfUv(texture, uvRect), m, r, col, AddColor(groupAlpha));
    }

    public void SetNativeSize()
    {
        if (texture is null) return;
        // With both anchors equal, sizeDelta is the actual size: a 256-wide texture with uvRect
        // width 0.5 becomes 128 wide.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }
}
