using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. The drawn colour is <see cref="color"/> × the transition tint
/// (<see cref="CrossFadeColor"/>) × the material's "_Color" × the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    public bool raycastTarget = true;
    public Material? material;

    [NonSerialized] internal Color tint = Color.White;
    [NonSerialized] private Color fadeFrom, fadeTo;
    [NonSerialized] private float fadeDuration, fadeElapsed;
    [NonSerialized] private bool fadeIgnoresTimeScale, fading;
    [NonSerialized] private bool tintSet;

    public RectTransform rectTransform => transform as RectTransform ?? throw new InvalidOperationException($"{Name}: a UI graphic needs a rect transform.");

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>(true);

    /// <summary>The transition tint (what a selectable's colour states set).</summary>
    public Color canvasRendererColor => tintSet ? tint : Color.White;

    protected override void Awake()
    {
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
        if (!tintSet) tint = Color.White;
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (at once for 0).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        EnsureTint();
        var current = tint;
        var to = new Color(useRGB ? target.R : current.R, useRGB ? target.G : current.G, useRGB ? target.B : current.B, useAlpha ? target.A : current.A);
        if (duration <= 0f || !isActiveAndEnabled)
        {
            tint = to;
            fading = false;
            return;
        }
        fadeFrom = current;
        fadeTo = to;
        fadeDuration = duration;
        fadeElapsed = 0f;
        fadeIgnoresTimeScale = ignoreTimeScale;
        fading = true;
        UISystem.For(EngineRuntime.Current).AddFading(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    private void EnsureTint()
    {
        if (tintSet) return;
        tint = Color.White;
        tintSet = true;
    }

    /// <summary>Advances a running fade; false once it has finished.</summary>
    internal bool AdvanceFade(float scaledDt, float unscaledDt)
    {
        if (!fading) return false;
        fadeElapsed += fadeIgnoresTimeScale ? unscaledDt : scaledDt;
        float t = fadeDuration <= 0 ? 1f : MathUtil.Clamp01(fadeElapsed / fadeDuration);
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
        return fading;
    }

    /// <summary>The colour this graphic is drawn with under a group alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * canvasRendererColor;
        if (material is not null) c *= material.Tint;
        c.A *= groupAlpha;
        return c;
    }

    protected Color AddColor(float groupAlpha)
    {
        if (material is null) return default;
        var a = material.Additive;
        if (a.R <= 0 && a.G <= 0 && a.B <= 0) return default;
        a.A = groupAlpha;
        return a;
    }

    /// <summary>Adds the graphic's commands; <paramref name="m"/> maps its local space to the target.</summary>
    internal abstract void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha);

    /// <summary>Whether a screen point hits the graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
        => RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    public void SetAllDirty() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    /// <summary>Asks for the graphic's mesh to be built again before it is next drawn (a mesh graphic's; others need nothing).</summary>
    public virtual void SetVerticesDirty() { }
    /// <summary>Tells the graphic its material changed (a mesh graphic's; others read their material as they draw).</summary>
    public virtual void SetMaterialDirty() { }
    public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Shows a sprite (or a plain colour without one): simple, nine-sliced, or filled to a fraction.</summary>
public class Image : Graphic, ILayoutElement
{
    public Sprite? sprite;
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
        float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
        return refPpu / (s.pixelsPerUnit * MathF.Max(0.0001f, pixelsPerUnitMultiplier));
    }

    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha)
    {
        var col = DrawColor(groupAlpha);
        var add = AddColor(groupAlpha);
        var r = rectTransform.rect;
        var s = activeSprite;
        if (s is not null && s.IsDestroyed) s = null;
        if (s is null)
        {
            if (type == ImageType.Filled) r = FillRect(r, fillAmountField);
            context.Quad(null, default, m, r, col, add);
            return;
        }
        switch (type)
        {
            case ImageType.Sliced when s.border != Vector4.Zero:
                NineSlice.Draw(context, s, m, r, col, add, UnitsPerPixel(s), fillCenter);
                return;
            case ImageType.Filled:
            {
                if (preserveAspect) r = Fit(r, s);
                var src = DrawContext.SourceOf(s);
                var fr = FillRect(r, fillAmountField);
                if (fr.Width <= 0 || fr.Height <= 0) return;
                // The same fraction of the texture.
                float fx = r.Width > 0 ? (fr.X - r.X) / r.Width : 0, fw = r.Width > 0 ? fr.Width / r.Width : 0;
                float fy = r.Height > 0 ? (fr.Y - r.Y) / r.Height : 0, fh = r.Height > 0 ? fr.Height / r.Height : 0;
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
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(s.rect.Width * k, s.rect.Height * k);
    }

    // ----- layout -----
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float minWidth => type == ImageType.Sliced && activeSprite is { } s ? (s.border.X + s.border.Z) * UnitsPerPixel(s) : 0;
    public float preferredWidth => activeSprite is { } s ? (type == ImageType.Sliced ? minWidth : s.rect.Width * UnitsPerPixel(s)) : 0;
    public float flexibleWidth => -1;
    public float minHeight => type == ImageType.Sliced && activeSprite is { } s ? (s.border.Y + s.border.W) * UnitsPerPixel(s) : 0;
    public float preferredHeight => activeSprite is { } s ? (type == ImageType.Sliced ? minHeight : s.rect.Height * UnitsPerPixel(s)) : 0;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;
}

/// <summary>Shows a texture (or a render texture) with a normalised rectangle of it.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha)
    {
        var col = DrawColor(groupAlpha);
        var r = rectTransform.rect;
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
        rectTransform.anchorMax = rectTransform.anchorMin;
        rectTransform.sizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }
}

/// <summary>A graphic that draws nothing but catches pointer events over its rectangle.</summary>
public class EmptyGraphic : Graphic
{
    internal override void Draw(DrawContext context, in Matrix3x2 m, float groupAlpha) { }
}
