/*
 * Draws a sprite or a plain rectangle and reports the size it would like to layout groups. Draw
 * takes the colours from Graphic and the rectangle from the transform, then chooses by type:
 * NineSlice for bordered sprites, a cut rectangle with a matching cut of the texture for filled
 * ones, and one whole quad otherwise. UnitsPerPixel converts sprite pixels to canvas units for the
 * slices, the layout sizes and SetNativeSize, so all three agree.
 */
using System.Numerics;

namespace Vantorel.Engine.UI;

public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>Shows a sprite (or a plain colour without one): simple, nine-sliced, or filled to a fraction.</summary>
public class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
    /// <summary>
    /// Takes the place of sprite while it is not null, leaving sprite itself unchanged.
    /// </summary>
    public Sprite? overrideSprite;
    public ImageType type;
    public bool preserveAspect;
    public bool fillCenter = true;
    public FillMethod fillMethod;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    private float fillAmountField = 1f;
    public float pixelsPerUnitMultiplier = 1f;

    public float fillAmount
    {
        get => fillAmountField;
        set => fillAmountField = MathUtil.Clamp01(value);
    }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Canvas units one sprite pixel covers.</summary>
    private float UnitsPerPixel(Sprite s)
    {
        // Without a canvas above, 100 is assumed. A reference of 100 and a sprite of 50 pixels per
        // unit make each pixel 2 units wide; the lower bound on the multiplier keeps a zero from
        // dividing.
        float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
        return refPpu / (s.pixelsPerUnit * MathF.Max(0.0001f, pixelsPerUnitMultiplier));
    }

    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha)
    {
        var col = DrawColor(groupAlpha);
        var add = AddColor(groupAlpha);
        var r = rectTransform.rect;
        var s = activeSprite;
        // A destroyed sprite is treated as none, so a plain coloured quad is drawn.
        if (s is not null && s.IsDestroyed) s = null;
        if (s is null)
        {
            if (type == ImageType.Filled) r = FillRect(r, fillAmountField);
            context.Quad(null, default, m, r, col, add);
            return;
        }
        switch (type)
        {
            // A sliced image whose sprite has no border fails this test and is drawn whole by the
            // default case.
            case ImageType.Sliced when s.border != Vector4.Zero:
                NineSlice.Draw(context, s, m, r, col, add, UnitsPerPixel(s), fillCenter);
                return;
            case ImageType.Filled:
            {
                // Fitting comes before the cut, so the fill amount is a fraction of the visible
                // picture and not of the full rectangle.
                if (preserveAspect) r = Fit(r, s);
                var src = DrawContext.SourceOf(s);
                var fr = FillRect(r, fillAmountField);
                if (fr.Width <= 0 || fr.Height <= 0) return;
                // The same fraction of the texture.
                float fx = r.Width > 0 ? (fr.X - r.X) / r.Width : 0, fw = r.Width > 0 ? fr.Width / r.Width : 0;
                float fy = r.Height > 0 ? (fr.Y - r.Y) / r.Height : 0, fh = r.Height > 0 ? fr.Height / r.Height : 0;
                // The vertical fraction is flipped because the rectangle's Y grows upwards and the
                // source's downwards: the bottom quarter (fy 0, fh 0.25) starts at 0.75 of the
                // source height.
                var fsrc = new Rect(src.X + src.Width * fx, src.Y + src.Height * (1 - fy - fh), src.Width * fw, src.Height * fh);
                context.Quad(s.texture, fsrc, m, fr, col, add);
                return;
            }
            default:
                if (preserveAspect) r = Fit(r, s);
                context.Quad(s.texture, DrawContext.SourceOf(s), m, r, col, add);
                return;
        }
    }

    /// <summary>
    /// Keeps the given fraction of the rectangle, anchored to the side fillOrigin names: 200 wide
    /// at 0.25 leaves 50, ending at the right edge for origin 1.
    /// </summary>
    private Rect FillRect(Rect r, float amount)
    {
        bool vertical = fillMethod == FillMethod.Vertical;
        if (!vertical)
        {
            float w = r.Width * amount;
            return fillOrigin == 1 ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * amount;
        return fillOrigin == 1 ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    /// <summary>
    /// Returns the largest centred rectangle with the sprite's aspect: a square sprite in 200 by
    /// 100 becomes 100 by 100, moved in by 50. A rectangle without height is returned as it is.
    /// </summary>
    private static Rect Fit(Rect r, Sprite s)
    {
        float aspect = s.rect.Height > 0 ? s.rect.Width / s.rect.Height : 1f;
        if (r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>Makes the rectangle the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        float k = UnitsPerPixel(s);
        // Bringing the anchors together makes sizeDelta the full size instead of an addition to
        // the stretch between them.
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.Width * k, s.rect.Height * k);
    }

    // ----- layout -----
    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Sizes are computed whenever the properties below are read, so neither pass has anything to
    /// prepare.
    /// </summary>
    public void CalculateLayoutInputVertical() { }
    /// <summary>
    /// A sliced image needs room for its two opposite borders: 10 and 10 pixels at 2 units each
    /// give 40. That is also its preferred width, since the middle can stretch.
    /// </summary>
    public float minWidth => type == ImageType.Sliced && activeSprite is { } s ? (s.border.X + s.border.Z) * UnitsPerPixel(s) : 0;
    public float preferredWidth => activeSprite is { } s ? (type == ImageType.Sliced ? minWidth : s.rect.Width * UnitsPerPixel(s)) : 0;
    public float flexibleWidth => -1;
    public float minHeight => type == ImageType.Sliced && activeSprite is { } s ? (s.border.Y + s.border.W) * UnitsPerPixel(s) : 0;
    public float preferredHeight => activeSprite is { } s ? (type == ImageType.Sliced ? minHeight : s.rect.Height * UnitsPerPixel(s)) : 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}
