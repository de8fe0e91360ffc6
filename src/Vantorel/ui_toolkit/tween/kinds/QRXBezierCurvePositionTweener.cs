/*
 * Moves a transform along a QRXBezierCurve instead of a straight line between two positions. Init
 * stores the curve and then runs the inherited position set-up, with from and to read off the
 * curve itself. On each sample PerformTween receives the shaped factor, looks up the point on the
 * curve and passes it to the inherited WritePosition. Clean-up drops the curve reference.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Moves a transform along a Bezier curve; the factor is clamped to the curve's ends.</summary>
public class QRXBezierCurvePositionTweener : QRXPositionTweener
{
    private static readonly QRXPool<QRXBezierCurvePositionTweener> pool = CreateTweenerPool<QRXBezierCurvePositionTweener>();

    public QRXBezierCurve? bezierCurve;

    public QRXBezierCurvePositionTweener() { }

    public QRXBezierCurvePositionTweener(QRXBezierCurve? argCurve, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
        => Init(argCurve, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argAnimCurve);

    public QRXBezierCurvePositionTweener(Vector3 argStart, Vector3 argControl, Vector3 argEnd, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
        => Init(new QRXBezierCurve(argStart, argControl, argEnd), argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing,
            argOnComplete, argStyle, argAnimCurve);

    public void Init(QRXBezierCurve? argCurve, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
    {
        bezierCurve = argCurve;
        // The curve must already be assigned here: from and to are the overrides below, which read
        // bezierCurve and would otherwise give the previous curve's ends, or zero.
        Init(from, to, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argAnimCurve);
    }

    public static QRXBezierCurvePositionTweener GetPooledTween(QRXBezierCurve? argCurve, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argCurve, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argAnimCurve);
        return t;
    }

    /// <summary>
    /// Builds a new curve object on each call, so only the tweener is reused; callers repeating one
    /// path can pass a shared QRXBezierCurve to the other overload.
    /// </summary>
    public static QRXBezierCurvePositionTweener GetPooledTween(Vector3 argStart, Vector3 argControl, Vector3 argEnd, Transform? argTarget,
        bool argTweenInWorldSpace, float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear,
        OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
        => GetPooledTween(new QRXBezierCurve(argStart, argControl, argEnd), argTarget, argTweenInWorldSpace, argDuration, argDelay,
            argEasing, argOnComplete, argStyle, argAnimCurve);

    /// <summary>
    /// Without a curve, from, to and value all fall back to the zero vector instead of throwing.
    /// </summary>
    public override Vector3 from => bezierCurve?.GetStartPoint() ?? Vector3.Zero;
    public override Vector3 to => bezierCurve?.GetEndPoint() ?? Vector3.Zero;
    /// <summary>
    /// Uses the raw factor, without easing or animation curve. With an easing that maps 0.5 to
    /// 0.25, this gives the point at 0.5 while PerformTween writes the one at 0.25.
    /// </summary>
    public override Vector3 value => bezierCurve?[_tweenFactor] ?? Vector3.Zero;

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        // A missing target or curve makes the sample do nothing, but the tweener still runs its
        // time and completes.
        if (!_target || bezierCurve is null) return;
        WritePosition(bezierCurve[argTweenFactor]);
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // Cleared only after the base has run the clean-up callbacks, so those can still read the
        // curve.
        bezierCurve = null;
    }
}
