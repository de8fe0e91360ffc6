using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

public delegate void OnBackgroundDimmerClicked(QRXBackgroundDimmer dimmer);

/// <summary>
/// A full-screen graphic that fades to a dark colour below a popup and back, and turns a tap on it into
/// <see cref="onClicked"/>. One colour tweener is made with the component and reused for every dim and clear.
/// </summary>
public class QRXBackgroundDimmer : MonoBehaviour
{
    public static readonly Color DEFAULT_GLOBAL_END_COLOR = new(0f, 0f, 0f, 0.75f);
    public const float OVER_SIZE_DIM_SCALE = 2f;
    public const float TWEEN_DELAY = 0.1f;
    public const float DEFAULT_TWEEN_DURATION = 0.2f;
    public const float SAFE_AREA_TWEEN_DURATION = 0.35f;
    public static readonly Color SAFE_AREA_END_COLOR = new(0f, 0f, 0f, 1f);

    [NonSerialized] public OnBackgroundDimmerClicked? onClicked;

    /// <summary>The full-screen graphic whose colour is tweened.</summary>
    public Graphic? target;
    public float tweenDuration = DEFAULT_TWEEN_DURATION;
    /// <summary>Used only when the tweener is built; every tween waits <see cref="TWEEN_DELAY"/>.</summary>
    public float tweenDelay = TWEEN_DELAY;
    public TweenEasing tweenEasingTypeIn = TweenEasing.IOSEaseOut;
    public TweenEasing tweenEasingTypeOut = TweenEasing.IOSEaseOut;
    public bool useCustomEndColor;
    public Color customEndColor = DEFAULT_GLOBAL_END_COLOR;

    [NonSerialized] private QRXUIGraphicColorTweener? tweener;
    [NonSerialized] private OnTweenCompletedCallback? onTweenCompleteCallback;
    [NonSerialized] private Action<bool>? onDimTweenStartedCallback;
    [NonSerialized] private Action<bool>? onClearTweenStartedCallback;

    /// <summary>The graphic is enabled and visibly coloured.</summary>
    public bool isVisible => target is { } g && g && g.enabled && g.color.A > 0.01f;

    protected override void Awake() => EnsureCreated();

    /// <summary>The creation steps: the tap catcher, the reused tweener, a raycast target, and an authored custom colour taken up.</summary>
    private QRXUIGraphicColorTweener EnsureCreated()
    {
        if (tweener is not null) return tweener;
        if (target is { } g && g)
        {
            var trigger = g.gameObject.AddOrGetComponentIfExists<QRXPointerClickTrigger>();
            trigger.onPointerClick = OnEventTriggerClicked;
            if (!g.raycastTarget) g.raycastTarget = true;
        }
        tweener = new QRXUIGraphicColorTweener(Color.Clear, DEFAULT_GLOBAL_END_COLOR, target, tweenDuration, tweenDelay, tweenEasingTypeIn, null, PlayStyle.Once);
        if (!ColorsEqual(customEndColor, DEFAULT_GLOBAL_END_COLOR)) useCustomEndColor = true;
        return tweener;
    }

    public virtual void OnEventTriggerClicked() => onClicked?.Invoke(this);

    // ----- colours -----

    public void SetCustomEndColor(Color argCustomEndColor)
    {
        customEndColor = argCustomEndColor;
        useCustomEndColor = true;
    }

    public void ResetCustomEndColor()
    {
        useCustomEndColor = false;
        customEndColor = DEFAULT_GLOBAL_END_COLOR;
    }

    public Color GetEndColor() => useCustomEndColor ? customEndColor : DEFAULT_GLOBAL_END_COLOR;

    /// <summary>Opaque black, 0.35 s, CubeIn in and CubeOut out: the dimmer outside the safe area.</summary>
    public void SetupSafeAreaDim()
    {
        SetCustomEndColor(SAFE_AREA_END_COLOR);
        tweenDuration = SAFE_AREA_TWEEN_DURATION;
        tweenEasingTypeIn = TweenEasing.CubeIn;
        tweenEasingTypeOut = TweenEasing.CubeOut;
    }

    /// <summary>0.2 s with IOSEaseOut both ways (the end colour unchanged).</summary>
    public void ResetToDefaultDarkening()
    {
        tweenDuration = DEFAULT_TWEEN_DURATION;
        tweenEasingTypeIn = TweenEasing.IOSEaseOut;
        tweenEasingTypeOut = TweenEasing.IOSEaseOut;
    }

    // ----- listeners -----

    public void SetOnTweenCompleteCallback(OnTweenCompletedCallback? argCallback)
    {
        if (argCallback is not null) onTweenCompleteCallback += argCallback;
    }

    public void SetOnDimTweenStartedCallback(Action<bool>? argListener) => onDimTweenStartedCallback += argListener;
    public void SetOnClearTweenStartedCallback(Action<bool>? argListener) => onClearTweenStartedCallback += argListener;

    // ----- dim and clear -----

    /// <summary>Shows the graphic oversized and fades it to the end colour (or jumps there when <paramref name="instant"/>).</summary>
    public void Dim(bool instant = false, OnTweenCompletedCallback? argOnComplete = null)
    {
        EnsureCreated();
        var g = target;
        if (g is null || !g) return;
        var end = GetEndColor();
        if (!g.enabled && end.A > 0f) g.enabled = true;
        g.transform.LocalScale = new Vector3(OVER_SIZE_DIM_SCALE, OVER_SIZE_DIM_SCALE, 1f);
        if (instant)
        {
            CleanUpTweener();
            g.color = end;
            argOnComplete?.Invoke();
        }
        else
        {
            Tween(Color.Clear, end, false, argOnComplete);
        }
        onDimTweenStartedCallback?.Invoke(instant);
    }

    /// <summary>Fades to transparent and disables the graphic (at once when <paramref name="instant"/> or already transparent).</summary>
    public void Clear(bool instant = false, OnTweenCompletedCallback? argOnComplete = null)
    {
        EnsureCreated();
        var g = target;
        if (g is null || !g) return;
        bool now = instant || IsTransparent(g.color);
        if (now)
        {
            CleanUpTweener();
            g.color = Color.Clear;
            g.enabled = false;
            argOnComplete?.Invoke();
        }
        else
        {
            Tween(GetEndColor(), Color.Clear, true, argOnComplete);
        }
        useCustomEndColor = useCustomEndColor && !ColorsEqual(customEndColor, DEFAULT_GLOBAL_END_COLOR);
        onClearTweenStartedCallback?.Invoke(instant);
    }

    private void Tween(Color argFrom, Color argTo, bool argIsOut, OnTweenCompletedCallback? argOnComplete)
    {
        var t = EnsureCreated();
        CleanUpTweener();
        t.from = argFrom;
        t.to = argTo;
        t.delay = TWEEN_DELAY;
        t.duration = tweenDuration;
        t.easing = argIsOut ? tweenEasingTypeOut : tweenEasingTypeIn;
        t.SetOnTweenCompleted(TweenFinished);
        onTweenCompleteCallback += argOnComplete;
        t.Reset();
        t.Start();
    }

    /// <summary>
    /// The tween's end: the tweener is cleaned up and a transparent graphic disabled before the pending callback runs,
    /// so a callback that dims or clears again starts from a settled dimmer.
    /// </summary>
    private void TweenFinished()
    {
        var pending = onTweenCompleteCallback;
        CleanUpTweener();
        if (target is { } g && g && IsTransparent(g.color)) g.enabled = false;
        pending?.Invoke();
    }

    /// <summary>The tweener leaves the tween manager at its end value without its completion; the pending callback is dropped.</summary>
    private void CleanUpTweener()
    {
        if (tweener is not null && QRXTweenManager.instance is not null) tweener.Remove(true, false);
        onTweenCompleteCallback = null;
    }

    protected override void OnDisable()
    {
        CleanUpTweener();
        if (target is { } g && g && IsTransparent(g.color)) g.enabled = false;
    }

    private static bool IsTransparent(Color c) => MathF.Abs(c.A) < 1e-6f;

    /// <summary>Colour equality: the squared distance of the four channels below 1e-10.</summary>
    public static bool ColorsEqual(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
