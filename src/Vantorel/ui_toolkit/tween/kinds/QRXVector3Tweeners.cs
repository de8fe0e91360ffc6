/*
 * Animates the position, rotation or scale of a transform by a straight-line Vector3 tween, with a
 * further kind that follows a Bezier curve. A sample enters PerformTween of the transform base,
 * which checks the target, continues in QRXVector3Tweener, which computes the value and calls
 * back, and ends in the kind's WriteValue. The Bezier kind replaces that path and samples its
 * curve directly. Init has to supply the target and the endpoints or curve before sampling. Pooled
 * instances come from a static pool per kind, and CleanupTweenForReuse drops the target and curve
 * they held.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Tweens a three-component value from <c>from</c> to <c>to</c> (unclamped, so Back and Elastic overshoot).</summary>
public class QRXVector3Tweener : QRXTweenerBase
{
    private static readonly QRXPool<QRXVector3Tweener> pool = CreateTweenerPool<QRXVector3Tweener>();

    protected Vector3 _from;
    protected Vector3 _to;
    /// <summary>
    /// Derived from _from and _to; a subclass that writes either field after Init must call
    /// RecomputeDeltaPos or samples keep the old span.
    /// </summary>
    protected Vector3 deltaPos;
    /// <summary>
    /// Written by PerformTween and not by Init, so value keeps its earlier reading until the first
    /// sample, for instance while a delay runs.
    /// </summary>
    protected Vector3 _value;
    /// <summary>Receives each value written.</summary>
    public Action<Vector3>? _onTween;

    public virtual Vector3 from => _from;
    public virtual Vector3 to => _to;
    public virtual Vector3 value => _value;

    public void Init(Vector3 argFrom, Vector3 argTo, float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear,
        OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        Init(argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, NO_RUNTIME_LIMIT);
        _from = argFrom;
        _to = argTo;
        // Has to follow both endpoint assignments, since it reads the fields and not the
        // arguments.
        RecomputeDeltaPos();
    }

    public void Init(Vector3 argFrom, Vector3 argTo, Action<Vector3>? argOnTween, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        // Stored last because the overload above knows nothing of the callback; null means samples
        // are computed and written without calling anyone.
        _onTween = argOnTween;
    }

    public static QRXVector3Tweener GetPooledTween(Vector3 argFrom, Vector3 argTo, Action<Vector3>? argOnTween, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argOnTween, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected void RecomputeDeltaPos() => deltaPos = _to - _from;

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        // Each component moves independently: from (0, 10, 0) to (4, 0, 0) at 0.25 gives (1, 7.5,
        // 0). A factor of 0 yields _from, and factors outside 0..1 extrapolate along the same
        // line.
        _value = _from + deltaPos * argTweenFactor;
        _onTween?.Invoke(_value);
        // Runs after _value is stored and the callback has returned; the transform kinds override
        // it to reach their target.
        WriteValue(_value);
    }

    /// <summary>Where the kind puts the value (nothing for the plain vector tweener).</summary>
    protected virtual void WriteValue(Vector3 argValue) { }
}

/// <summary>Base of the tweeners that write to a transform; a missing or destroyed target skips the sample.</summary>
public abstract class QRXTransformTweenerBase : QRXVector3Tweener, QRXITargetTweener<Transform>
{
    /// <summary>
    /// Null before Init and after cleanup or ReleaseTarget; PerformTween tests it on each sample,
    /// which is what lets the WriteValue overrides use it with a null-forgiving operator.
    /// </summary>
    protected Transform? _target;
    /// <summary>
    /// Read at each write by the position and rotation kinds, so a change during a run takes effect
    /// from the next sample. The endpoints are not converted between spaces; the caller gives them
    /// in the space chosen here.
    /// </summary>
    public bool tweenInWorldSpace;

    public virtual Transform? target => _target;

    public void Init(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        // Binds to the inherited overload without a callback, so _onTween is left as it was; a
        // caller wanting per-sample values assigns that field itself.
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        _target = argTarget;
        tweenInWorldSpace = argTweenInWorldSpace;
    }

    /// <summary>Fetches from a kind's pool and initialises (the kinds' <c>GetPooledTween</c>).</summary>
    protected static TKind FetchInitialised<TKind>(QRXPool<TKind> pool, Vector3 argFrom, Vector3 argTo, Transform? argTarget,
        bool argTweenInWorldSpace, float argDuration, float argDelay, TweenEasing argEasing, OnTweenCompletedCallback? argOnComplete,
        PlayStyle argStyle, AnimationCurve? argCurve) where TKind : QRXTransformTweenerBase
    {
        var t = pool.Fetch();
        // The TKind constraint makes this the transform Init above, while the method still returns
        // the concrete kind, so the GetPooledTween methods need no cast.
        t.Init(argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        // Leaving here skips the whole sample: _value stays at its last reading and _onTween is
        // not called either.
        if (!_target) return;
        base.PerformTween(argTweenFactor, isFinished);
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // Without this an idle pooled tweener would keep its last transform reachable.
        _target = null;
    }

    /// <summary>Forgets the target, for a tweener kept between runs: a finished run does not hold its object alive.</summary>
    public void ReleaseTarget() => _target = null;
}

/// <summary>Moves a transform in world or local space.</summary>
public class QRXPositionTweener : QRXTransformTweenerBase
{
    private static readonly QRXPool<QRXPositionTweener> pool = CreateTweenerPool<QRXPositionTweener>();

    public QRXPositionTweener() { }

    public QRXPositionTweener(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public static QRXPositionTweener GetPooledTween(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => FetchInitialised(pool, argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// Goes through WritePosition so that the Bezier subclass can share the choice of space without
    /// passing through the straight-line calculation.
    /// </summary>
    protected override void WriteValue(Vector3 argValue) => WritePosition(argValue);

    /// <summary>
    /// Precondition: _target has been checked by the caller, as both PerformTween paths that lead
    /// here do.
    /// </summary>
    protected void WritePosition(Vector3 argValue)
    {
        if (tweenInWorldSpace) _target!.Position = argValue;
        else _target!.LocalPosition = argValue;
    }
}

/// <summary>Turns a transform between two sets of Euler angles in degrees.</summary>
public class QRXRotationTweener : QRXTransformTweenerBase
{
    // No on-fetch step: a rotation tweener from the pool is not marked single-use.
    private static readonly QRXPool<QRXRotationTweener> pool = new(() => new QRXRotationTweener(), null, null, null);

    public QRXRotationTweener() { }

    public QRXRotationTweener(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public static QRXRotationTweener GetPooledTween(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => FetchInitialised(pool, argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    protected override void WriteValue(Vector3 argValue)
    {
        // The angles are interpolated per axis before conversion, so the turn follows the numbers
        // and not the shortest arc. From 350 to 10 degrees, the halfway sample is 350 − 340 × 0.5
        // = 180; passing 370 as the end gives a 20-degree turn instead.
        var rotation = MathUtil.FromEulerDegrees(argValue);
        if (tweenInWorldSpace) _target!.Rotation = rotation;
        else _target!.LocalRotation = rotation;
    }
}

/// <summary>Scales a transform; always the local scale (the world-space flag is kept but not read).</summary>
public class QRXScaleTweener : QRXTransformTweenerBase
{
    private static readonly QRXPool<QRXScaleTweener> pool = CreateTweenerPool<QRXScaleTweener>();

    public QRXScaleTweener() { }

    public QRXScaleTweener(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public static QRXScaleTweener GetPooledTween(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => FetchInitialised(pool, argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// The unclamped factor reaches the scale too: shrinking from 1 to 0 with a factor of 1.1
    /// writes 1 − 1.1 = −0.1, which mirrors the object for that sample.
    /// </summary>
    protected override void WriteValue(Vector3 argValue) => _target!.LocalScale = argValue;
}

/// <summary>Moves a transform along a Bezier curve; the factor is clamped to the curve's ends.</summary>
public class QRXBezierCurvePositionTweener : QRXPositionTweener
{
    private static readonly QRXPool<QRXBezierCurvePositionTweener> pool = CreateTweenerPool<QRXBezierCurvePositionTweener>();

    /// <summary>
    /// Held by reference, so several tweeners can share one curve. While it is null, samples are
    /// skipped and from, to and value read as zero.
    /// </summary>
    public QRXBezierCurve? bezierCurve;

    public QRXBezierCurvePositionTweener() { }

    public QRXBezierCurvePositionTweener(QRXBezierCurve? argCurve, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
        => Init(argCurve, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argAnimCurve);

    /// <summary>
    /// Builds a new curve from the three points and then takes the same route as the constructor
    /// that receives one.
    /// </summary>
    public QRXBezierCurvePositionTweener(Vector3 argStart, Vector3 argControl, Vector3 argEnd, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
        => Init(new QRXBezierCurve(argStart, argControl, argEnd), argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing,
            argOnComplete, argStyle, argAnimCurve);

    /// <summary>
    /// Here argCurve is the path through space and argAnimCurve is the timing curve; in the other
    /// kinds the name argCurve means the timing curve.
    /// </summary>
    public void Init(QRXBezierCurve? argCurve, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
    {
        // Must come before the next call, whose from and to arguments are the overridden
        // properties that read this field. In the other order they would describe the previous
        // curve, or be zero.
        bezierCurve = argCurve;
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
    /// Three points select this overload. A call with just two vectors binds to the inherited
    /// GetPooledTween and returns a straight-line QRXPositionTweener from that class's pool.
    /// </summary>
    public static QRXBezierCurvePositionTweener GetPooledTween(Vector3 argStart, Vector3 argControl, Vector3 argEnd, Transform? argTarget,
        bool argTweenInWorldSpace, float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear,
        OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argAnimCurve = null)
        => GetPooledTween(new QRXBezierCurve(argStart, argControl, argEnd), argTarget, argTweenInWorldSpace, argDuration, argDelay,
            argEasing, argOnComplete, argStyle, argAnimCurve);

    public override Vector3 from => bezierCurve?.GetStartPoint() ?? Vector3.Zero;
    public override Vector3 to => bezierCurve?.GetEndPoint() ?? Vector3.Zero;
    /// <summary>
    /// Samples the curve at the inherited _tweenFactor on each read, because PerformTween below
    /// does not update _value.
    /// </summary>
    public override Vector3 value => bezierCurve?[_tweenFactor] ?? Vector3.Zero;

    /// <summary>
    /// Replaces the inherited calculation without calling base, so deltaPos has no part in the
    /// motion and _onTween is not invoked for this kind.
    /// </summary>
    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        // The target test is repeated because the base version, which normally makes it, is
        // bypassed.
        if (!_target || bezierCurve is null) return;
        WritePosition(bezierCurve[argTweenFactor]);
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // Releases the curve along with the target that the base call cleared; from and to read as
        // zero until the next Init.
        bezierCurve = null;
    }
}
