using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Receives each shaped value (and whether it is the final sample).</summary>
public delegate void PerformTweenFunction(float tweenFactor, bool isFinished);

/// <summary>Calls a function with the shaped value; also the plain wait that calls back after a delay.</summary>
public class QRXGenericTweener : QRXTweenerBase
{
    public PerformTweenFunction? tweenUpdateFunction;

    /// <summary>An empty tweener: no function, every field zero.</summary>
    public QRXGenericTweener() { }

    public QRXGenericTweener(PerformTweenFunction? argTweenUpdateFunction, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null, float argRuntime = NO_RUNTIME_LIMIT)
        => Init(argTweenUpdateFunction, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, argRuntime);

    /// <summary>The same with an action of the shaped value only; a missing action is skipped.</summary>
    public QRXGenericTweener(Action<float>? argTweenUpdateAction, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null, float argRuntime = NO_RUNTIME_LIMIT)
        => Init(argTweenUpdateAction is null ? null : (f, _) => argTweenUpdateAction(f), argDuration, argDelay, argEasing, argOnComplete,
            argStyle, argCurve, argRuntime);

    /// <summary>A pure wait: completes, calling <paramref name="onCompleted"/>, in the update in which the delay runs out.</summary>
    public QRXGenericTweener(float argDelay, OnTweenCompletedCallback? onCompleted)
        => Init(0f, argDelay, TweenEasing.Linear, onCompleted, PlayStyle.Once, null, NO_RUNTIME_LIMIT);

    public void Init(PerformTweenFunction? argTweenUpdateFunction, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null, float argRuntime = NO_RUNTIME_LIMIT)
    {
        Init(argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, argRuntime);
        tweenUpdateFunction = argTweenUpdateFunction;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished) => tweenUpdateFunction?.Invoke(argTweenFactor, isFinished);
}
