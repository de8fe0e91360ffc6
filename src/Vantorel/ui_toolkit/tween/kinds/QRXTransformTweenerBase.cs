using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Base of the tweeners that write to a transform; a missing or destroyed target skips the sample.</summary>
public abstract class QRXTransformTweenerBase : QRXVector3Tweener, QRXITargetTweener<Transform>
{
    protected Transform? _target;
    public bool tweenInWorldSpace;

    public virtual Transform? target => _target;

    public void Init(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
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
        t.Init(argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        if (!_target) return;
        base.PerformTween(argTweenFactor, isFinished);
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        _target = null;
    }

    /// <summary>Forgets the target, for a tweener kept between runs: a finished run does not hold its object alive.</summary>
    public void ReleaseTarget() => _target = null;
}
