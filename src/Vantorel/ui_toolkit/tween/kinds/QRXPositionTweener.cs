/*
 * Moves a transform between two points, writing its world or local position according to the flag
 * given to Init. The transform base checks the target before each sample, and the tweened vector
 * arrives in WriteValue, which forwards it to WritePosition.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Moves a transform in world or local space.</summary>
public class QRXPositionTweener : QRXTransformTweenerBase
{
    private static readonly QRXPool<QRXPositionTweener> pool = CreateTweenerPool<QRXPositionTweener>();

    public QRXPositionTweener() { }

    public QRXPositionTweener(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// FetchInitialised infers the kind from the pool, so the result is typed as this class and
    /// already initialised.
    /// </summary>
    public static QRXPositionTweener GetPooledTween(Vector3 argFrom, Vector3 argTo, Transform? argTarget, bool argTweenInWorldSpace,
        float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => FetchInitialised(pool, argFrom, argTo, argTarget, argTweenInWorldSpace, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    protected override void WriteValue(Vector3 argValue) => WritePosition(argValue);

    /// <summary>
    /// Relies on the target check made in the base's PerformTween; a call from elsewhere needs a
    /// target that is set.
    /// </summary>
    protected void WritePosition(Vector3 argValue)
    {
        // For a child of a parent at x = 5, writing x = 2 puts it at 2 in world space, but at 7 in
        // local space if the parent is neither rotated nor scaled.
        if (tweenInWorldSpace) _target!.Position = argValue;
        else _target!.LocalPosition = argValue;
    }
}
