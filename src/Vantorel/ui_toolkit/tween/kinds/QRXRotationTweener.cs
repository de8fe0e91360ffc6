/*
 * Turns a transform by tweening Euler angles and converting each result to a rotation just before
 * it is written. The flag given to Init decides whether the world or the local rotation is set,
 * and the transform base skips samples without a target.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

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
        // Conversion comes after the tween, so the angles are treated as plain numbers: 350 to 10
        // runs down through 180 instead of taking the short way over 360, and 0 to 360 makes a
        // full turn.
        var rotation = MathUtil.FromEulerDegrees(argValue);
        if (tweenInWorldSpace) _target!.Rotation = rotation;
        else _target!.LocalRotation = rotation;
    }
}
