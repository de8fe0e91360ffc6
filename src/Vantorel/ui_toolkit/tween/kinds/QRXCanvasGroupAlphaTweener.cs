/*
 * Drives a CanvasGroup's alpha between two given values through the inherited float tweener. Both
 * the constructor and GetPooledTween go through Init, and Write applies each computed value to the
 * group. The group's current alpha is not read here, so a fade begins at argFrom.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Fades a canvas group's alpha (clamped).</summary>
public class QRXCanvasGroupAlphaTweener : QRXTargetFloatTweenerBase<CanvasGroup>, QRXITargetTweener<CanvasGroup>
{
    private static readonly QRXPool<QRXCanvasGroupAlphaTweener> pool = CreateTweenerPool<QRXCanvasGroupAlphaTweener>();

    public QRXCanvasGroupAlphaTweener() { }

    /// <summary>
    /// A tweener built this way is not marked as pool-fetched, so it keeps its settings when the
    /// manager drops it.
    /// </summary>
    public QRXCanvasGroupAlphaTweener(float argFrom, float argTo, CanvasGroup? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public void Init(float argFrom, float argTo, CanvasGroup? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public static QRXCanvasGroupAlphaTweener GetPooledTween(float argFrom, float argTo, CanvasGroup? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        // Fetching marks the tweener single-use: the manager empties it on dropping it, so callers
        // should not reuse the reference afterwards.
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void Write(CanvasGroup argTarget, float argValue) => argTarget.alpha = argValue;
}
