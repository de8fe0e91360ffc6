using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>How a badge sits on an element: template, scale, offset, corner, pivot, text and colour.</summary>
public struct QRXButtonBadgeOptions
{
    public QRXBadge? _template;
    public float _scale;
    public Vector2 _offset;
    public QRXBadge.Location _badgeLocation;
    public PivotPreset _pivot;
    public bool _textVisible;
    public bool _useCustomColor;
    public Color _customColor;

    public QRXButtonBadgeOptions(float argScale)
        : this(QRXBadge.Location.BottomRight, PivotPreset.MiddleCenter, Vector2.Zero, argScale, null) { }

    public QRXButtonBadgeOptions(QRXBadge.Location argLocation, PivotPreset argPivotPosition, Vector2 argPositionOffset, float argScale, QRXBadge? argBadgeTemplate)
    {
        _template = argBadgeTemplate;
        _scale = argScale;
        _offset = argPositionOffset;
        _badgeLocation = argLocation;
        _pivot = argPivotPosition;
        _textVisible = true;
        _useCustomColor = false;
        _customColor = Color.White;
    }

    public QRXBadge? template => _template;
    public float scale => _scale;
    public Vector2 offset => _offset;
    public QRXBadge.Location badgeLocation => _badgeLocation;
    public PivotPreset pivot => _pivot;
    public bool textVisible => _textVisible;
    public bool useCustomColor => _useCustomColor;
    public Color customColor => _customColor;
}

/// <summary>Placed on an element that receives badges: how they sit on it.</summary>
public class QRXBadgeOptions : MonoBehaviour
{
    public QRXButtonBadgeOptions _badgeOptions = new(1f);

    public QRXButtonBadgeOptions badgeOptions => _badgeOptions;
    public QRXBadge? template => _badgeOptions.template;
    public float scale => _badgeOptions.scale;
    public Vector2 offset => _badgeOptions.offset;
    public QRXBadge.Location badgeLocation => _badgeOptions.badgeLocation;
    public PivotPreset pivot => _badgeOptions.pivot;
    public bool textVisible => _badgeOptions.textVisible;
    public bool useCustomColor => _badgeOptions.useCustomColor;
    public Color customColor => _badgeOptions.customColor;
}

/// <summary>A notification badge stuck onto an element at a chosen corner; an element has at most one.</summary>
public class QRXBadge : MonoBehaviour
{
    public enum Location
    {
        TopRight = 0,
        TopCenter = 1,
        TopLeft = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomRight = 6,
        BottomCenter = 7,
        BottomLeft = 8,
    }

    public static readonly string DEFAULT_BADGE_TEXT = "1";

    public Text? textComponent;
    public Image? imageComponent;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>
    /// Replaces any badge under the transform with a shown copy of the template (templates are kept hidden) showing
    /// "1", placed by the element's options.
    /// </summary>
    public static QRXBadge? Attach(QRXBadge? argBadgeTemplate, Transform? argTransform)
    {
        if (argTransform is null || !argTransform || argBadgeTemplate is null || !argBadgeTemplate) return null;
        Remove(argTransform);
        var badge = EngineObject.Instantiate(argBadgeTemplate, argTransform, false);
        badge.gameObject.SetActive(true);
        badge.SetContent(DEFAULT_BADGE_TEXT);
        if (argTransform.gameObject.GetComponent<QRXBadgeOptions>() is { } options) badge.ApplyOptions(options.badgeOptions);
        return badge;
    }

    public static QRXBadge? Attach(QRXBadge? argBadgeTemplate, Component? argTarget)
        => argTarget is null || !argTarget ? null : Attach(argBadgeTemplate, argTarget.transform);

    /// <summary>Removes every badge on the transform or below it, shown or not (hidden at once, destroyed at the end of the frame).</summary>
    public static void Remove(Transform? argTransform)
    {
        if (argTransform is null || !argTransform) return;
        foreach (var badge in argTransform.gameObject.GetComponentsInChildren<QRXBadge>(true))
        {
            if (badge.gameObject.IsBeingDestroyed) continue;
            badge.gameObject.SetActive(false);
            EngineObject.Destroy(badge.gameObject);
        }
    }

    public static void Remove(Component? argTarget)
    {
        if (argTarget is null || !argTarget) return;
        Remove(argTarget.transform);
    }

    public static AnchorPreset GetAnchorPresetForLocation(Location argLocation) => argLocation switch
    {
        Location.TopRight => AnchorPreset.TopRight,
        Location.TopCenter => AnchorPreset.TopCenter,
        Location.TopLeft => AnchorPreset.TopLeft,
        Location.MiddleLeft => AnchorPreset.MiddleLeft,
        Location.MiddleCenter => AnchorPreset.MiddleCenter,
        Location.MiddleRight => AnchorPreset.MiddleRight,
        Location.BottomRight => AnchorPreset.BottomRight,
        Location.BottomCenter => AnchorPreset.BottomCenter,
        Location.BottomLeft => AnchorPreset.BottomLeft,
        _ => AnchorPreset.MiddleCenter,
    };

    public static Vector2 GetOffsetFactorForLocation(Location argLocation) => argLocation switch
    {
        Location.TopRight => new Vector2(1, 1),
        Location.TopCenter => new Vector2(0, 1),
        Location.TopLeft => new Vector2(-1, 1),
        Location.MiddleLeft => new Vector2(-1, 0),
        Location.MiddleCenter => new Vector2(0, 0),
        Location.MiddleRight => new Vector2(1, 0),
        Location.BottomRight => new Vector2(1, -1),
        Location.BottomCenter => new Vector2(0, -1),
        Location.BottomLeft => new Vector2(-1, -1),
        _ => Vector2.Zero,
    };

    public void SetContent(string argBadgeText)
    {
        if (!textComponent) return;
        textComponent!.gameObject.SetActive(true);
        textComponent.text = argBadgeText;
    }

    public void SetTextComponentVisible(bool argVisible)
    {
        if (textComponent) textComponent!.gameObject.SetActive(argVisible);
    }

    public void SetImageComponentColor(Color argColor)
    {
        if (imageComponent) imageComponent!.color = argColor;
    }

    public void SetImageComponentAlpha(float argAlpha)
    {
        if (imageComponent) imageComponent!.color = imageComponent.color.WithAlpha(argAlpha);
    }

    public void SetTextComponentAlpha(float argAlpha)
    {
        if (textComponent) textComponent!.color = textComponent.color.WithAlpha(argAlpha);
    }

    /// <summary>Anchored at the location's corner or edge, pivot from the preset, then moved by the offset.</summary>
    public void SetPosition(Location argLocation, PivotPreset argPivot, Vector2 argOffset)
    {
        var rt = rectTransform;
        if (rt is null) return;
        rt.SetAnchor(GetAnchorPresetForLocation(argLocation));
        rt.SetPivot(argPivot);
        rt.LocalPosition = Vector3.Zero;
        rt.anchoredPosition = argOffset;
    }

    /// <summary>Next to a text rather than at an element's corner: the label's centre plus the location's factor times the text's half size.</summary>
    public void SetPosition(Text argLabel, Location argLocation, PivotPreset argPivot, Vector2 argOffset)
    {
        var rt = rectTransform;
        if (rt is null || !argLabel) return;
        rt.SetAnchor(AnchorPreset.MiddleCenter);
        rt.SetPivot(argPivot);
        var centre = argLabel.rectTransform.rect.Center;
        var extents = argLabel.textBounds.Size / 2f;
        var factor = GetOffsetFactorForLocation(argLocation);
        rt.LocalPosition = new Vector3(argOffset.X + centre.X + factor.X * extents.X, argOffset.Y + centre.Y + factor.Y * extents.Y, 0f);
    }

    public void SetScale(float argScale) => transform.LocalScale = new Vector3(argScale, argScale, argScale);

    public void ApplyOptions(QRXButtonBadgeOptions argOptions)
    {
        SetPosition(argOptions.badgeLocation, argOptions.pivot, argOptions.offset);
        SetScale(argOptions.scale);
        SetTextComponentVisible(argOptions.textVisible);
        if (argOptions.useCustomColor) SetImageComponentColor(argOptions.customColor);
    }
}

/// <summary>Makes an image pulse with an additive colour ("_ColorAdd" of a copy of the flash material).</summary>
public class QRXImageFlasher : MonoBehaviour
{
    public const string COLOR_ADD_PROPERTY_NAME = Material.AdditiveColorProperty;

    public Graphic? graphic;
    public Material? materialWithColorAdd;
    public Color flashStartingColor = new(0f, 0f, 0f, 0f);
    public Color flashFullIntensityColor = new(1f, 1f, 1f, 0f);
    [NonSerialized] private QRXMaterialColorNamedTweener? flashTweener;

    public bool isFlashing => flashTweener is not null;

    /// <summary>
    /// On: a looping tween of the additive colour that rises to full intensity at <paramref name="flashFullIntensityTime"/>
    /// (a fraction of the cycle), falls back by twice that and stays dark for the rest of the cycle. Off: the tween
    /// ends where it is and the additive colour is cleared.
    /// </summary>
    public void SetFlashing(bool isFlashing, float flashFullIntensityValue, float flashCycleLength, float flashFullIntensityTime, bool argBlockFrameRateLimiter)
    {
        if (isFlashing)
        {
            if (flashTweener is not null || !PrepareMaterial()) return;
            var tween = QRXMaterialColorNamedTweener.FetchPooled();
            tween.Init(flashStartingColor, flashFullIntensityColor * flashFullIntensityValue, graphic!.material, COLOR_ADD_PROPERTY_NAME,
                flashCycleLength, 0f, TweenEasing.Linear, null, PlayStyle.Loop);
            float t = flashFullIntensityTime;
            tween.customEaseMethod = f => FlashEase(f, t);
            tween.blockFrameRateLimiter = argBlockFrameRateLimiter;
            flashTweener = tween;
            tween.Start();
            return;
        }
        if (flashTweener is null) return;
        var running = flashTweener;
        flashTweener = null;
        running.Remove(false, true);
        graphic?.material?.SetColor(COLOR_ADD_PROPERTY_NAME, Color.Clear);
    }

    /// <summary>The flash's shape over one cycle: 0 → 1 at T, back to 0 at 2T, then 0 (T a fraction of the cycle).</summary>
    public static float FlashEase(float argFactor, float argFullIntensityTime)
    {
        float t = argFullIntensityTime;
        if (t <= 0f) return 0f;
        float f = MathF.Min(argFactor, 2f * t);
        float r = Math.Clamp(f - 2f * t * MathF.Floor(f / (2f * t)), 0f, 2f * t);
        return (t - MathF.Abs(r - t)) / t;
    }

    /// <summary>Gives the graphic a fresh copy of the flash material with its additive colour cleared; logs what is missing.</summary>
    private bool PrepareMaterial()
    {
        string who = $"QRXImageFlasher {gameObject.Name}: ";
        if (!graphic)
        {
            QRXLogger.LogError(who + "Missing graphic");
            return false;
        }
        if (materialWithColorAdd is null || !materialWithColorAdd)
        {
            QRXLogger.LogError(who + "Missing material");
            return false;
        }
        if (!materialWithColorAdd.HasProperty(COLOR_ADD_PROPERTY_NAME))
        {
            QRXLogger.LogError(who + "Material is missing the " + COLOR_ADD_PROPERTY_NAME + " property");
            return false;
        }
        var copy = new Material(materialWithColorAdd);
        copy.SetColor(COLOR_ADD_PROPERTY_NAME, Color.Clear);
        graphic!.material = copy;
        return true;
    }
}

/// <summary>Resolution variants of one sprite, widest first.</summary>
public class QRXSpriteVariants
{
    public const string ORDER_ERROR = "Texture variants must be ordered descending by width";

    public Sprite[] spriteVariants = Array.Empty<Sprite>();
    public float upsamplingBias = 0.75f;

    /// <summary>The first variant whose width × the bias is below the target; else the last; none for an empty list.</summary>
    public Sprite? GetBestVariantForTargetWidth(float targetWidth)
    {
        if (spriteVariants.Length == 0) return null;
        foreach (var s in spriteVariants)
            if (s is not null && s.texture.Width * upsamplingBias < targetWidth) return s;
        return spriteVariants[^1];
    }

    /// <summary>The authoring check: logs when a variant is wider than the non-empty one before it.</summary>
    public bool ValidateOrder()
    {
        Sprite? previous = null;
        foreach (var s in spriteVariants)
        {
            if (s is null) continue;
            if (previous is not null && s.texture.Width > previous.texture.Width)
            {
                QRXLogger.LogError(ORDER_ERROR);
                return false;
            }
            previous = s;
        }
        return true;
    }
}
