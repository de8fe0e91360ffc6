using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// Gives a group of texts one size: each active text is auto-sized on its own and all take the smallest size found.
/// Runs when enabled and on every layout change while enabled.
/// </summary>
public class CommonFontSize : MonoBehaviour
{
    public Text?[] texts = Array.Empty<Text?>();
    public float commonMax;
    private Action<QRXLayout>? listener;

    protected override void OnEnable()
    {
        MatchFontSizes();
        if (QRXUIManager.instance is { } ui) ui.onLayoutChanged.Subscribe(listener ??= _ => MatchFontSizes());
    }

    protected override void OnDisable()
    {
        if (listener is not null) QRXUIManager.instance?.onLayoutChanged.Unsubscribe(listener);
    }

    /// <summary>The smallest auto-size of the active texts, given to every text. With no active text the sizes stay as they are.</summary>
    public void MatchFontSizes()
    {
        float common = float.MaxValue;
        foreach (var text in texts)
        {
            if (text is null || !text || !text.gameObject.ActiveInHierarchy) continue;
            text.enableAutoSizing = true;
            common = Math.Min(common, text.fontSizeUsed);
            text.enableAutoSizing = false;
        }
        if (common == float.MaxValue) return;
        commonMax = common;
        foreach (var text in texts)
            if (text is not null && text) text.fontSize = (int)common;
    }
}

/// <summary>Square grid cells as wide as a share of the grid's width, recomputed whenever the width changes.</summary>
public class VTLAnchorGridLayout : MonoBehaviour
{
    public GridLayoutGroup? gridLayoutGroup;
    public RectTransform? gridLayoutGroupRectTransform;
    public float xAnchorWidth = 1f;
    public float lastFrameWidth = -1f;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (gridLayoutGroup is null || gridLayoutGroupRectTransform is null) return;
        float width = gridLayoutGroupRectTransform.rect.Width;
        if (Approximately(width, lastFrameWidth)) return;
        lastFrameWidth = width;
        gridLayoutGroup.cellSize = new Vector2(width * xAnchorWidth, width * xAnchorWidth);
    }

    /// <summary>Equal within 0.000001 of the larger magnitude (and at least 8 times the smallest positive float).</summary>
    public static bool Approximately(float a, float b)
        => Math.Abs(b - a) < Math.Max(1E-06f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8f);
}

/// <summary>Sets its rectangle's height to the unsafe band at the top or the bottom of the screen.</summary>
public class UnsafeAreaSetter : MonoBehaviour
{
    public enum Mode { Top = 0, Bottom = 1 }
    public Mode mode;
    public RectTransform? rectTransform;

    protected override void Start()
    {
        rectTransform ??= transform as RectTransform;
        QRXAppScreenManager.instance?.onScreenSizeChanged.Subscribe(ApplyArea);
        ApplyArea(0, 0);
    }

    public void ApplyArea(int width, int height)
    {
        if (rectTransform is null || !rectTransform) return;
        rectTransform.sizeDelta = new Vector2(0f, mode == Mode.Top ? QRXUIManager.safeAreaTopOffset : QRXUIManager.safeAreaBottomOffset);
    }
}

/// <summary>Keeps its rotation at the target's plus an offset.</summary>
public class FollowRotation : MonoBehaviour
{
    public Vector3 offset;
    public Transform? target;

    protected override void Update()
    {
        if (target is not null && target) transform.LocalEulerAngles = target.LocalEulerAngles + offset;
    }
}

/// <summary>A smooth path through its child points: cubic Bezier segments with tangents scaled by <see cref="curvature"/>.</summary>
public class BrickSplinePath : MonoBehaviour
{
    public float curvature = 0.5f;

    public IReadOnlyList<Vector3> points => Enumerable.Range(0, transform.ChildCount).Select(i => transform.GetChild(i).Position).ToList();

    public QRXBezierPath? GetBezierSplinePath() => BuildPath(points, curvature);

    /// <summary>None under two points; one straight curve for two; otherwise one cubic segment per pair of points.</summary>
    public static QRXBezierPath? BuildPath(IReadOnlyList<Vector3> p, float curvature)
    {
        if (p.Count < 2) return null;
        var path = new QRXBezierPath();
        if (p.Count == 2)
        {
            path.AddBezierCurve(new QRXBezierCurve(p[0], p[1]));
            return path;
        }
        var tangents = Tangents(p, curvature);
        for (int i = 0; i < p.Count - 1; i++)
            path.AddBezierCurve(new QRXBezierCurve(p[i], p[i] + tangents[i] / 3f, p[i + 1] - tangents[i + 1] / 3f, p[i + 1]));
        return path;
    }

    public static Vector3[] Tangents(IReadOnlyList<Vector3> p, float c)
    {
        int n = p.Count;
        var t = new Vector3[n];
        t[0] = c * (p[1] - p[0]);
        t[n - 1] = c * (p[n - 1] - p[n - 2]);
        for (int i = 1; i < n - 1; i++) t[i] = c * (p[i + 1] - p[i - 1]);
        return t;
    }
}

/// <summary>A background picture: its sprite (its own sprite renderer's when unset) and the vertical anchor of the art.</summary>
public class VTLBackground : MonoBehaviour
{
    public Sprite? sprite;
    /// <summary>Vertical pivot of the art (0 bottom .. 1 top) where a screen places it.</summary>
    public float anchorOffset = 0.5f;

    /// <summary>An unset sprite is taken from the object's own sprite renderer.</summary>
    public void Validate()
    {
        if (sprite is null && gameObject.GetComponent<SpriteRenderer>() is { } renderer) sprite = renderer.sprite;
    }

    protected override void Awake() => Validate();

    /// <summary>The resource key of a background template by the name a chapter gives.</summary>
    public static string ResourceKeyFor(string name) => "Backgrounds/" + name;

    /// <summary>The template of the named background, or none.</summary>
    public static VTLBackground? LoadTemplate(string? name)
        => string.IsNullOrEmpty(name) ? null : Resources.Load<GameObject>(ResourceKeyFor(name))?.GetComponent<VTLBackground>();
}

/// <summary>Shows the current chapter's background (or the default one) under its parent.</summary>
public class VTLBackgroundManager : MonoBehaviour
{
    public VTLBackground? defaultBackgroundTemplate;
    public Transform? backgroundParent;
    public VTLBackground? currentBackground;

    /// <summary>Clears the parent, then a copy of the current chapter's background, else of the default one.</summary>
    public virtual void SetBackground()
    {
        ClearBackground();
        var parent = backgroundParent is not null && backgroundParent ? backgroundParent : transform;
        var template = VTLBackground.LoadTemplate(VTLGameLogic.instance?.GetCurrentChapterBackground()) ?? defaultBackgroundTemplate;
        currentBackground = template is not null && template ? Instantiate(template.gameObject, parent, false).GetComponent<VTLBackground>() : null;
    }

    public void ClearBackground()
    {
        var parent = backgroundParent is not null && backgroundParent ? backgroundParent : transform;
        for (int i = parent.ChildCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).gameObject);
        currentBackground = null;
    }

    public VTLBackground? GetBackground() => currentBackground;
}

/// <summary>The play field's chapter background, sized to the play field from the background's own scale; the latest started one is the shared instance.</summary>
public class VTLPlayfieldBackgroundManager : VTLBackgroundManager, IPlayfieldBackground
{
    public float aspectRatioSplitter = 1.4f, lowAspectBgScalar = 0.22f, normalAspectBgScalar = 0.12f;
    private Vector3? originalScale;

    private static readonly RuntimeLocal<VTLPlayfieldBackgroundManager?> current = new();

    /// <summary>The world's latest started background.</summary>
    public static VTLPlayfieldBackgroundManager? instance { get => current.Value; private set => current.Value = value; }

    protected override void Start()
    {
        instance = this;
        QRXSeam<IPlayfieldBackground>.instance = this;
        SetBackground();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(QRXSeam<IPlayfieldBackground>.instance, this)) QRXSeam<IPlayfieldBackground>.instance = null;
    }

    /// <summary>0.12 for a play field taller than 1.4 times its width, else 0.22.</summary>
    public float FactorFor(float width, float height) => height / width > aspectRatioSplitter ? normalAspectBgScalar : lowAspectBgScalar;

    /// <summary>The background's scale becomes its original scale times factor × height (a second call does not compound).</summary>
    public void AdjustSizeToPlayfield(float width, float height)
    {
        var background = currentBackground is not null && currentBackground ? currentBackground.transform : null;
        if (background is null) return;
        originalScale ??= background.LocalScale;
        background.LocalScale = originalScale.Value * (FactorFor(width, height) * height);
    }

    /// <summary>A new background forgets the previous one's original scale.</summary>
    public override void SetBackground()
    {
        base.SetBackground();
        originalScale = null;
    }

    /// <summary>Uses the given background (already placed) in place of the current one.</summary>
    public void SetBackground(VTLBackground? background)
    {
        currentBackground = background;
        originalScale = null;
    }
}

/// <summary>The pixel preview of a picture stage: one pixel per brick cell.</summary>
public static class PixelArtPreviewUtils
{
    public static bool PixelPreviewBrickFilter(BrickEntity brick) => brick.colorPalette is VTLColorPaletteStaticSO;

    /// <summary>The first accepted brick of a cell colours it; cells are the brick positions truncated toward zero.</summary>
    public static Dictionary<(int x, int y), EngineColor> Cells(IEnumerable<BrickEntity?> bricks, Func<BrickEntity, bool> filter)
    {
        var cells = new Dictionary<(int, int), EngineColor>();
        foreach (var brick in bricks)
        {
            if (brick is null || !filter(brick)) continue;
            var cell = ((int)brick.Position.x, (int)brick.Position.y);
            cells.TryAdd(cell, brick.GetColor());
        }
        return cells;
    }

    /// <summary>
    /// A point-filtered texture over the coloured cells (rows from the lowest y, columns from the lowest x; other
    /// pixels transparent), as a centred sprite. With no coloured cell the sprite is 2 × 2 and fully transparent.
    /// </summary>
    public static Sprite GetPixelPreviewSprite(IEnumerable<BrickEntity?> bricks, Func<BrickEntity, bool> filter)
    {
        var cells = Cells(bricks, filter);
        int minX = cells.Count == 0 ? 0 : cells.Keys.Min(c => c.x), maxX = cells.Count == 0 ? 1 : cells.Keys.Max(c => c.x);
        int minY = cells.Count == 0 ? 0 : cells.Keys.Min(c => c.y), maxY = cells.Count == 0 ? 1 : cells.Keys.Max(c => c.y);
        int width = maxX - minX + 1, height = maxY - minY + 1;
        var texture = new Texture2D(width, height) { FilterMode = FilterMode.Point };
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, cells.TryGetValue((x + minX, y + minY), out var c) ? c : new EngineColor(0f, 0f, 0f, 0f));
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The stage's preview: bricks with a static palette of their own, and bricks with none in a stage whose palette is
    /// static (standard bricks keeping their authored colours, as in picture stages; without this the stage palette's
    /// bricks would leave the preview empty).
    /// </summary>
    public static Sprite GetPixelPreviewSprite(StageAsset stage) => GetPixelPreviewSprite(stage.StartingLayout.AllBricks ?? new(),
        brick => PixelPreviewBrickFilter(brick)
                 || (brick.colorPalette is null && stage.colorPalette is VTLColorPaletteStaticSO && brick.GetBrickType() == BrickType.Standard));
}
