using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// Shows and hides a panel by sliding it so that one of its pivot points meets one of a container's, and fading it.
/// Each request first completes the previous one, so every callback is called exactly once.
/// </summary>
public class QRXToggleableContainer : MonoBehaviour
{
    public enum ContainerType
    {
        RootCanvas = 0,
        Parent = 1,
        RectTransform = 2,
    }

    public enum ConstraintType
    {
        Unconstrained = 0,
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>Where the panel goes: which of its pivot points meets which point of which container, on which axes.</summary>
    [Serializable]
    public class ContainerConfig
    {
        public ContainerType targetContainer = ContainerType.Parent;
        public PivotPreset localPivot = PivotPreset.MiddleCenter;
        public PivotPreset targetPivot = PivotPreset.MiddleCenter;
        public ConstraintType constraint = ConstraintType.Unconstrained;
        public RectTransform? targetRectTransform;
    }

    public const float ROUNDING_ERROR = 0.001f;

    public ContainerConfig showParameters = new();
    public ContainerConfig hideParameters = new();
    public float toggleAnimationDuration = 0.25f;
    public CanvasGroup? fadeCanvasGroup;
    public bool isShowing;
    [NonSerialized] private QRXTweenerBase? toggleAnimation;
    [NonSerialized] private QRXTimerBase? toggleTimer;

    public RectTransform? rectTransform => transform as RectTransform;

    public void SetVisibility(bool shouldShow, bool animate, OnTweenCompletedCallback? callback)
    {
        // The previous request ends first, with its callback.
        if (toggleAnimation is { } running) running.Remove(false, true);
        else if (toggleTimer is { } waiting) waiting.StopAndCallCompleteDelegate();

        isShowing = shouldShow;
        bool animated = toggleAnimationDuration > ROUNDING_ERROR && animate;

        if (fadeCanvasGroup)
        {
            float alpha = shouldShow ? 1f : 0f;
            if (animated)
                QRXCanvasGroupAlphaTweener.GetPooledTween(fadeCanvasGroup!.alpha, alpha, fadeCanvasGroup, toggleAnimationDuration, 0f, TweenEasing.IOSEaseInOut).Start();
            else
                fadeCanvasGroup!.alpha = alpha;
        }

        var config = shouldShow ? showParameters : hideParameters;
        var container = TargetContainer(config);
        var current = transform.Position;
        var destination = current;
        if (rectTransform is { } own && container is not null)
        {
            var offset = AlignToContainer(own, container, config.localPivot, config.targetPivot);
            destination = config.constraint switch
            {
                ConstraintType.Unconstrained => current + offset,
                ConstraintType.Horizontal => current + new Vector3(offset.X, 0f, 0f),
                ConstraintType.Vertical => current + new Vector3(0f, offset.Y, 0f),
                _ => current,
            };
        }
        float distance = Vector3.Distance(destination, current);

        if (!animated)
        {
            if (distance > ROUNDING_ERROR) transform.Position = destination;
            callback?.Invoke();
        }
        else if (distance > ROUNDING_ERROR)
        {
            toggleAnimation = QRXPositionTweener.GetPooledTween(current, destination, transform, true, toggleAnimationDuration, 0f, TweenEasing.IOSEaseInOut,
                () =>
                {
                    toggleAnimation = null;
                    callback?.Invoke();
                });
            toggleAnimation.Start();
        }
        else
        {
            toggleTimer = new QRXCountdownTimer(toggleAnimationDuration, _ =>
            {
                toggleTimer = null;
                callback?.Invoke();
            });
            toggleTimer.Start();
        }
    }

    private RectTransform? TargetContainer(ContainerConfig config)
    {
        var root = QRXUIManager.instance?.GetUiRoot();
        switch (config.targetContainer)
        {
            case ContainerType.RootCanvas:
                return root;
            case ContainerType.Parent:
                if (transform.Parent is RectTransform parent) return parent;
                QRXLogger.LogError("Target container is set to parent but parent transform is null");
                return root;
            case ContainerType.RectTransform:
                if (config.targetRectTransform) return config.targetRectTransform;
                QRXLogger.LogError("Target container is set to RectTransform but Target RectTransform is null");
                return root;
            default:
                QRXLogger.LogErrorFormat("Unsupported ContainerType: {0}", config.targetContainer.ToString());
                return root;
        }
    }

    /// <summary>The world-space offset that carries the panel's pivot point onto the container's.</summary>
    public static Vector3 AlignToContainer(RectTransform argPanel, RectTransform argContainer, PivotPreset argMyPivot, PivotPreset argTargetPivot)
        => WorldPivotPoint(argContainer, argTargetPivot) - WorldPivotPoint(argPanel, argMyPivot);

    /// <summary>A pivot preset's point of a rectangle in world space (an unknown preset gives the centre).</summary>
    private static Vector3 WorldPivotPoint(RectTransform argRect, PivotPreset argPivot)
    {
        var fraction = RectTransformExtensions.PivotOf(argPivot) ?? new Vector2(0.5f, 0.5f);
        var r = argRect.rect;
        return argRect.TransformPoint(new Vector3(r.X + r.Width * fraction.X, r.Y + r.Height * fraction.Y, 0f));
    }
}

/// <summary>A reusable set of label colours; pressed, selected, multiplier and fade come from the toolkit's default block.</summary>
public class QRXStateColors
{
    public Color normalColor = Color.White;
    public Color highlightedColor = Color.White;
    public Color disabledColor = Color.White;

    public static implicit operator ColorBlock(QRXStateColors argColors)
    {
        var block = ColorBlock.defaultColorBlock;
        block.normalColor = argColors.normalColor;
        block.highlightedColor = argColors.highlightedColor;
        block.disabledColor = argColors.disabledColor;
        return block;
    }
}

/// <summary>An image and a text shown together.</summary>
[Serializable]
public class QRXTextGraphicDefinition
{
    /// <summary>Turns a text key into the text in the current language; the localisation layer sets it (the key itself until then).</summary>
    public static Func<string, string> textLookup = key => key;

    public Sprite? _sprite;
    /// <summary>The text key.</summary>
    public string? _text;

    public QRXTextGraphicDefinition() { }

    public QRXTextGraphicDefinition(Sprite? argSprite, string? argTextKey)
    {
        _sprite = argSprite;
        _text = argTextKey;
    }

    public Sprite? sprite => _sprite;

    /// <summary>The text in the current language.</summary>
    public string text => string.IsNullOrEmpty(_text) ? "" : textLookup(_text);
}

public class QRXTextGraphicPair : MonoBehaviour
{
    public Image? image;
    public Text? label;

    public void SetImageAndText(QRXTextGraphicDefinition argDefinition) => SetImageAndText(argDefinition.sprite, argDefinition.text);

    public void SetImageAndText(Sprite? argImage, string argText)
    {
        if (image) image!.sprite = argImage;
        if (label) label!.text = argText;
    }
}
