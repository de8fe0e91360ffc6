/*
 * Resizes a transform by writing each tweened vector to its local scale. Construction and pooling
 * both lead to the transform base's Init, and that base checks the target before a value reaches
 * WriteValue.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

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
    /// The result is relative to the parent: 1.5 under an unrotated parent scaled by 2 appears as 3
    /// in the world, whichever value the world-space flag has.
    /// </summary>
    protected override void WriteValue(Vector3 argValue) => _target!.LocalScale = argValue;
}
