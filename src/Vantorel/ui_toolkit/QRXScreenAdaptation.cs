/*
 * Fits UI to the screen's safe area, orientation and proportions, and converts points between
 * canvas, screen and world. The padding component follows the UI manager's layout changes, the
 * orientation component reacts to changes of its rectangle, and the aspect scaler checks its
 * parent's size each frame. The anchor component reads the orientation component when enabled and
 * otherwise waits to be called, as does the fullscreen sprite scaler. The sprite scale component
 * swaps in variants from a static cache that its instances share.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Pads a layout group by the device's safe area on the chosen edges (or unpads, on inverted ones).</summary>
public class QRXSafeAreaPadding : MonoBehaviour
{
    [Flags] public enum PaddingOptions { Top = 1, Bottom = 2, Left = 4, Right = 8 }

    public LayoutGroup? layoutGroup;
    public RectOffset initialPadding = new();
    public PaddingOptions paddingOptions;
    public PaddingOptions invertPadding;
    /// <summary>
    /// Holds the subscribed delegate so that the same instance can be unsubscribed.
    /// </summary>
    [NonSerialized] private Action<QRXLayout>? handler;

    protected override void Awake()
    {
        layoutGroup = GetComponent<LayoutGroup>();
        if (layoutGroup is null)
        {
            QRXLogger.LogError("No layout group attached to object " + Name + ", unable to adjust padding");
            return;
        }
        // This copy is the base for each update and what OnDisable restores, so it has to be taken
        // before the first UpdateSafeArea.
        initialPadding = layoutGroup.padding.Clone();
    }

    protected override void OnEnable()
    {
        var ui = QRXUIManager.instance;
        handler ??= UpdateSafeArea;
        ui?.onLayoutChanged.Subscribe(handler);
        // Applies the present layout now, since the subscription only brings later changes.
        if (QRXUIManager.currentLayout is { } layout) UpdateSafeArea(layout);
    }

    protected override void OnDisable()
    {
        if (handler is not null) QRXUIManager.instance?.onLayoutChanged.Unsubscribe(handler);
        if (layoutGroup is null) return;
        var p = layoutGroup.padding;
        p.left = initialPadding.left; p.right = initialPadding.right; p.top = initialPadding.top; p.bottom = initialPadding.bottom;
        LayoutRebuilder.MarkLayoutForRebuild(layoutGroup.rectTransform);
    }

    public virtual void UpdateSafeArea(QRXLayout currentLayout)
    {
        if (layoutGroup is null) return;
        var ui = QRXUIManager.instance;
        if (ui is null) return;
        var canvas = ui.GetCanvasSize();
        var safe = ui.GetSafeAreaInUISpace();
        int Inset(float v, PaddingOptions edge)
        {
            // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            int i = (int)Math.Round(v, MidpointRounding.ToEven);
            return invertPadding.HasFlag(edge) ? -i : i;
        }
        int left = Inset(safe.X, PaddingOptions.Left);
        int right = Inset(canvas.X - safe.X - safe.Width, PaddingOptions.Right);
        int top = Inset(canvas.Y - safe.Y - safe.Height, PaddingOptions.Top);
        int bottom = Inset(safe.Y, PaddingOptions.Bottom);
        var p = layoutGroup.padding;
        // Adding to the saved value rather than to p.left keeps repeated calls from piling up:
        // base 10 with inset 44 stays 54 however often this runs, or -34 when inverted.
        if (paddingOptions.HasFlag(PaddingOptions.Left)) p.left = initialPadding.left + left;
        if (paddingOptions.HasFlag(PaddingOptions.Right)) p.right = initialPadding.right + right;
        if (paddingOptions.HasFlag(PaddingOptions.Top)) p.top = initialPadding.top + top;
        if (paddingOptions.HasFlag(PaddingOptions.Bottom)) p.bottom = initialPadding.bottom + bottom;
        LayoutRebuilder.MarkLayoutForRebuild(layoutGroup.rectTransform);
    }
}

/// <summary>Raises an event when its view turns between portrait and landscape (on every size change of its rectangle).</summary>
public class QRXOrientationChangeEvent : MonoBehaviour, IRectTransformListener
{
    public enum Orientation { Neither, Portrait, Landscape }

    public Camera? mainCamera;
    public Orientation currentScreenOrientation = Orientation.Neither;
    [NonSerialized] private UIEvent? changedToLandscapeField, changedToPortraitField;
    public float viewWidth, viewHeight;

    /// <summary>
    /// Created on first access, so subscribers and the code that raises the event share one
    /// instance.
    /// </summary>
    public UIEvent changedToLandscape => changedToLandscapeField ??= new UIEvent();
    public UIEvent changedToPortrait => changedToPortraitField ??= new UIEvent();

    public void OnRectTransformDimensionsChange()
    {
        if (!isActiveAndEnabled) return;
        mainCamera ??= Camera.main;
        float w, h;
        // The camera's own bool conversion is tested as well as null; if either test fails, the
        // rectangle supplies the size and the view fields become 0.
        if (mainCamera is not null && mainCamera) { w = viewWidth = mainCamera.pixelWidth; h = viewHeight = mainCamera.pixelHeight; }
        else
        {
            viewWidth = viewHeight = 0;
            var r = ((RectTransform)transform).rect;
            w = r.Width; h = r.Height;
        }
        if ((w > h && currentScreenOrientation == Orientation.Landscape) || (w < h && currentScreenOrientation == Orientation.Portrait)) return;
        // Must precede the events, because a listener calling UpdateOrientationAnchors reads this
        // field. Equal sides give landscape.
        currentScreenOrientation = w < h ? Orientation.Portrait : Orientation.Landscape;
        if (currentScreenOrientation == Orientation.Portrait) changedToPortrait.Invoke();
        else changedToLandscape.Invoke();
    }
}

/// <summary>Switches its rectangle's anchors between portrait and landscape values (tablet values when switched on).</summary>
public class QRXOrientationAnchors : MonoBehaviour
{
    public float portraitXMinimum, portraitXMaximum = 1, portraitYMinimum, portraitYMaximum = 1;
    public float landscapeXMinimum, landscapeXMaximum = 1, landscapeYMinimum, landscapeYMaximum = 1;
    public bool useTabletPortraitValues;
    public float tabletPortraitXMinimum, tabletPortraitXMaximum = 1, tabletPortraitYMinimum, tabletPortraitYMaximum = 1;
    public bool useTabletLandscapeValues;
    public float tabletLandscapeXMinimum, tabletLandscapeXMaximum = 1, tabletLandscapeYMinimum, tabletLandscapeYMaximum = 1;
    public QRXOrientationChangeEvent? orientationReference;
    public bool debugIsTabletOverride;
    [NonSerialized] private bool tabletChecked;
    [NonSerialized] private bool isTabletValue;
    public RectTransform? rectTransform;

    public bool isTablet
    {
        get
        {
            // Caches the answer for the life of the component; the device is asked only on the
            // first read.
            if (!tabletChecked) { tabletChecked = true; isTabletValue = QRXUtil.IsDeviceTablet(); }
            return isTabletValue;
        }
    }

    protected override void Awake() => rectTransform = transform as RectTransform;

    protected override void OnEnable() => UpdateOrientationAnchors();

    public void UpdateOrientationAnchors()
    {
        // Only an explicit Landscape picks landscape; null, Neither and Portrait all lead to the
        // portrait set.
        if (orientationReference is not null && orientationReference.currentScreenOrientation == QRXOrientationChangeEvent.Orientation.Landscape)
            SetLandscapeOrientation();
        else
            SetPortraitOrientation();
    }

    public void SetLandscapeOrientation()
    {
        // Ignored while disabled, because OnEnable applies the orientation current at that time.
        if (!isActiveAndEnabled) return;
        rectTransform ??= transform as RectTransform;
        if (rectTransform is null) return;
        if (isTablet && useTabletLandscapeValues)
            Apply(tabletLandscapeXMinimum, tabletLandscapeXMaximum, tabletLandscapeYMinimum, tabletLandscapeYMaximum);
        else
            Apply(landscapeXMinimum, landscapeXMaximum, landscapeYMinimum, landscapeYMaximum);
    }

    public void SetPortraitOrientation()
    {
        if (!isActiveAndEnabled) return;
        rectTransform ??= transform as RectTransform;
        if (rectTransform is null) return;
        if (isTablet && useTabletPortraitValues)
            Apply(tabletPortraitXMinimum, tabletPortraitXMaximum, tabletPortraitYMinimum, tabletPortraitYMaximum);
        else
            Apply(portraitXMinimum, portraitXMaximum, portraitYMinimum, portraitYMaximum);
    }

    private void Apply(float xMin, float xMax, float yMin, float yMax)
    {
        rectTransform!.anchorMin = new Vector2(xMin, yMin);
        rectTransform.anchorMax = new Vector2(xMax, yMax);
    }
}

/// <summary>Keeps its rectangle's proportions while fitting it inside its parent, by scaling it uniformly.</summary>
public class QRXAspectRatioScaler : MonoBehaviour
{
    public float aspectRatio = -1;
    public float invAspectRatio;
    public RectTransform? parentTrans, ourTrans;
    public float ourWidth, ourHeight;
    [NonSerialized] private Vector2 lastParentSize = new(float.NaN, float.NaN);

    protected override void Start() => Cache();
    protected override void OnEnable() => Cache();

    private void Cache()
    {
        ourTrans = transform as RectTransform;
        parentTrans = transform.Parent as RectTransform;
        if (ourTrans is null) return;
        var r = ourTrans.rect;
        // Sides shorter than 1 become 1 with their sign kept, and zero becomes +1, so neither
        // ratio below divides by zero: 0.5 gives 1 and -0.2 gives -1.
        ourWidth = MathF.Abs(r.Width) < 1 ? MathF.CopySign(1, r.Width == 0 ? 1 : r.Width) : r.Width;
        ourHeight = MathF.Abs(r.Height) < 1 ? MathF.CopySign(1, r.Height == 0 ? 1 : r.Height) : r.Height;
        aspectRatio = ourWidth / ourHeight;
        invAspectRatio = ourHeight / ourWidth;
        // NaN never compares equal, so the next Update rescales even if the parent has not changed
        // size.
        lastParentSize = new Vector2(float.NaN, float.NaN);
    }

    protected override void Update()
    {
        // A ratio of -1 means nothing is cached yet. Caching is retried each frame until both
        // transforms exist and the ratio is positive.
        if (ourTrans is null || parentTrans is null || aspectRatio <= 0) { Cache(); if (ourTrans is null || parentTrans is null || aspectRatio <= 0) return; }
        var pr = parentTrans.rect;
        var size = new Vector2(pr.Width, pr.Height);
        if (size == lastParentSize) return;
        lastParentSize = size;
        // A parent of zero height counts as infinitely wide, which selects the height branch and
        // gives scale 0 instead of 0 / 0.
        float parentRatio = pr.Height == 0 ? float.PositiveInfinity : pr.Width / pr.Height;
        // Fits by height when the parent is proportionally wider, otherwise by width. For a
        // 200x100 rectangle, a 300x100 parent gives 100 * 2 / 200 = 1, and a 100x100 parent gives
        // 100 * 0.5 / 100 = 0.5.
        float scale = (aspectRatio >= 1 && aspectRatio < parentRatio) || (aspectRatio < 1 && aspectRatio <= parentRatio)
            ? pr.Height * aspectRatio / ourWidth
            : pr.Width * invAspectRatio / ourHeight;
        ourTrans.LocalScale = new Vector3(scale, scale, 1);
    }
}

/// <summary>One entry of a value chosen by screen proportions.</summary>
[Serializable]
public struct QRXAspectRatioValue : IComparable<QRXAspectRatioValue>
{
    public float aspectRatio;
    public float value;
    public QRXAspectRatioValue(float aspectRatio, float value) { this.aspectRatio = aspectRatio; this.value = value; }

    /// <summary>
    /// Orders by ratio alone, as the sort in GetValue needs; entries with different values but the
    /// same ratio compare equal.
    /// </summary>
    public int CompareTo(QRXAspectRatioValue other) => aspectRatio == other.aspectRatio ? 0 : aspectRatio < other.aspectRatio ? -1 : 1;
}

/// <summary>A number chosen by the screen's proportions, interpolated between entries.</summary>
[Serializable]
public sealed class QRXAspectRatioLerpedValue
{
    public QRXAspectRatioValue[]? entries = { new(0, 0) };

    public float GetValue(Rect argCurrCameraRect)
    {
        // Longer over shorter makes the ratio independent of orientation: 1920x1080 and 1080x1920
        // both give about 1.78. A zero side gives 0.
        float longer = MathF.Max(argCurrCameraRect.Width, argCurrCameraRect.Height);
        float shorter = MathF.Min(argCurrCameraRect.Width, argCurrCameraRect.Height);
        return GetValue(shorter == 0 ? 0 : longer / shorter);
    }

    public float GetValue(float argCurrAspectRatio)
    {
        if (entries is null || entries.Length == 0)
        {
            QRXLogger.LogError("QRXAspectRatioLerpedValue - Attempted to get a value without any entries");
            return 0;
        }
        // Sorts a copy, so the entries may be listed in any order and the array keeps its own.
        // Array.Sort is not stable, so give each entry a distinct ratio for a predictable result.
        var sorted = (QRXAspectRatioValue[])entries.Clone();
        Array.Sort(sorted);
        // Ratios below the lowest entry are held at its value, not extrapolated.
        if (sorted.Length == 1 || argCurrAspectRatio < sorted[0].aspectRatio) return sorted[0].value;
        for (int i = 1; i < sorted.Length; i++)
        {
            // Stops at the first entry above the ratio, so the one before it is the lower
            // neighbour. With entries (1, 10) and (2, 20), a ratio of 1.5 gives t = 0.5 and the
            // result 15.
            if (sorted[i].aspectRatio <= argCurrAspectRatio) continue;
            var a = sorted[i - 1]; var b = sorted[i];
            if (a.aspectRatio == b.aspectRatio) return b.value;
            float t = MathUtil.Clamp01((argCurrAspectRatio - a.aspectRatio) / (b.aspectRatio - a.aspectRatio));
            return a.value + (b.value - a.value) * t;
        }
        // Reached when no entry lies above the ratio, so the highest entry's value holds from
        // there on.
        return sorted[^1].value;
    }
}

/// <summary>Conversions between canvas points, screen points and world points.</summary>
public static class QRXCoordinatesUtil
{
    public static Vector2 CanvasPointToScreenPoint(Canvas canvas, Camera uiCamera, Vector2 point)
    {
        var r = canvas.rectTransform.rect;
        // Rescales each axis by camera pixels per canvas unit: x 960 on a canvas 1920 wide becomes
        // 640 for a camera 1280 pixels wide. The canvas must have a nonzero size.
        return new Vector2(point.X * uiCamera.pixelWidth / r.Width, point.Y * uiCamera.pixelHeight / r.Height);
    }

    public static Vector3 ScreenPointToWorldPoint(Canvas canvas, Camera worldCamera, Vector2 point)
    {
        var p = worldCamera.ScreenToWorldPoint(new Vector3(point.X, point.Y, 0));
        var r = canvas.rectTransform.GetWorldSpaceRect();
        // The result is relative to the canvas rectangle's world origin, with Y negated and the
        // depth moved by planeDistance. A world point (5, 3, -10), origin (1, 1) and distance 20
        // give (4, -2, 10).
        return new Vector3(p.X - r.X, -(p.Y - r.Y), p.Z + canvas.planeDistance);
    }

    /// <summary>
    /// One camera serves both steps, so the pixel size used for scaling matches the one used for
    /// unprojecting.
    /// </summary>
    public static Vector3 CanvasPointToWorldPoint(Canvas canvas, Camera camera, Vector2 point)
        => ScreenPointToWorldPoint(canvas, camera, CanvasPointToScreenPoint(canvas, camera, point));
}

/// <summary>Stretches a sprite centred on a camera that looks at the origin over the whole view.</summary>
public class QRXFullscreenSpriteScaler : MonoBehaviour
{
    public SpriteRenderer? spriteRenderer;

    public void SetSpriteFullscreen()
    {
        var cam = Camera.main;
        if (cam is null || spriteRenderer is null) return;
        // With the view centred on the world origin, the top right corner is half the view's size,
        // hence the factor 2 below. A corner at (8, 4.5) and a 4x3 sprite give scale (4, 3). Call
        // again after the view changes.
        var corner = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        var size = spriteRenderer.sprite?.WorldSize ?? Vector2.One;
        if (size.X == 0 || size.Y == 0) return;
        spriteRenderer.transform.LocalScale = new Vector3(2 * corner.X / size.X, 2 * corner.Y / size.Y, 1);
    }
}

/// <summary>Draws an image's sliced borders thinner (or thicker) by a variant sprite with more pixels per unit.</summary>
public class QRXUISpriteScale : MonoBehaviour
{
    private float scaleAmtField = 2f;
    public Image? targetImage;
    public Sprite? originalSprite;
    public float lastUpdateScaleAmt;
    /// <summary>
    /// Keyed by sprite identity, then by KeyFor of the scale. Entries keep their sprites referenced
    /// until ClearSpriteCache, and access goes through the lock.
    /// </summary>
    private static readonly Dictionary<Sprite, Dictionary<int, Sprite>> runtimeLookupCache = new(ReferenceEqualityComparer.Instance);

    /// <summary>Kept within 0.01..100.</summary>
    public float scaleAmt
    {
        get => scaleAmtField;
        set { scaleAmtField = Math.Clamp(value, 0.01f, 100f); ImageChanged(); }
    }

    protected override void OnEnable() => ImageChanged();

    /// <summary>
    /// Scales are told apart to a hundredth: 2 gives 200, while 1.231 and 1.234 both give 123 and
    /// share whichever variant was built first. Rounding is needed since 0.01f * 100.0 falls just
    /// under 1.
    /// </summary>
    public static int KeyFor(float scale) => (int)Math.Round(scale * 100.0, MidpointRounding.ToEven);

    public void ImageChanged()
    {
        targetImage ??= GetComponent<Image>();
        if (targetImage is null) return;
        // Read afresh on each call, so after assigning the image a new sprite, call ImageChanged
        // to get its variant.
        originalSprite = targetImage.sprite;
        if (originalSprite is null) return;
        int key = KeyFor(scaleAmtField);
        Sprite variant;
        lock (runtimeLookupCache)
        {
            if (!runtimeLookupCache.TryGetValue(originalSprite, out var variants))
                runtimeLookupCache[originalSprite] = variants = new Dictionary<int, Sprite>();
            if (!variants.TryGetValue(key, out variant!))
            {
                var s = originalSprite;
                // More pixels per unit shrinks the borders: 20 pixels at 100 per unit span 0.2
                // units, and at scale 2 only 0.1.
                variant = new Sprite(s.texture, s.rect, s.pivot, s.pixelsPerUnit * scaleAmtField, s.border) { Name = s.Name };
                variants[key] = variant;
            }
        }
        lastUpdateScaleAmt = scaleAmtField;
        // Goes to overrideSprite so that sprite still holds the source; writing the variant there
        // would make the next call scale it a second time.
        targetImage.overrideSprite = variant;
    }

    public static void ClearSpriteCache()
    {
        // Only forgets the variants; images already showing one keep it until their own
        // ImageChanged runs.
        lock (runtimeLookupCache) runtimeLookupCache.Clear();
    }

    public void CacheClearMenu()
    {
        ClearSpriteCache();
        // Rebuilds the variant for this image only, and has to follow the clearing or it would
        // fetch the old one.
        ImageChanged();
    }
}
