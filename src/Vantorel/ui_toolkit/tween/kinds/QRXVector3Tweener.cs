/*
 * Interpolates a Vector3 along a straight line and hands each result to a callback and then to an
 * overridable write hook. Init, which GetPooledTween runs on a fetched instance, stores the
 * endpoints and caches their difference in deltaPos; PerformTween scales that difference by the
 * shaped factor. Init therefore has to run before the first sample, and a subclass that changes
 * _from or _to afterwards must call RecomputeDeltaPos.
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
    /// Cached _to − _from, so a sample costs one multiply and one add; stale if an endpoint changes
    /// without RecomputeDeltaPos.
    /// </summary>
    protected Vector3 deltaPos;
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
        RecomputeDeltaPos();
    }

    public void Init(Vector3 argFrom, Vector3 argTo, Action<Vector3>? argOnTween, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // The shorter overload does not touch _onTween, so the callback is stored here.
        Init(argFrom, argTo, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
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
        // With from.X = 1, to.X = 3 and a factor of 1.1, X becomes 1 + 2 × 1.1 = 3.2, past the
        // end.
        _value = _from + deltaPos * argTweenFactor;
        // The callback runs before WriteValue, so it sees the new value before a subclass has
        // applied it.
        _onTween?.Invoke(_value);
        WriteValue(_value);
    }

    /// <summary>Where the kind puts the value (nothing for the plain vector tweener).</summary>
    protected virtual void WriteValue(Vector3 argValue) { }
}
