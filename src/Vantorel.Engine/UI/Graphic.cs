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
