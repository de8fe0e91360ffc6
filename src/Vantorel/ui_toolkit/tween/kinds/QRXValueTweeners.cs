using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Tweens a colour between two colours, per channel, with the factor clamped to 0..1; keeps the result in <see cref="value"/>.</summary>
public class QRXColorTweener : QRXTweenerBase
{
    private static readonly QRXPool<QRXColorTweener> pool = CreateTweenerPool<QRXColorTweener>();

    protected Color _from;
    protected Color _to;
    protected Color _value;

    public virtual Color from { get => _from; set => _from = value; }
    public virtual Color to { get => _to; set => _to = value; }
    public virtual Color value => _value;

    /// <summary>A fresh pool-fetched colour tweener (the kind has no GetPooledTween; initialise it with <c>Init</c>).</summary>
    public static QRXColorTweener FetchPooled() => pool.Fetch();

    public void Init(Color argFrom, Color argTo, float argDuration, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear,
        OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        Init(argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, NO_RUNTIME_LIMIT);
        _from = argFrom;
        _to = argTo;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        if (!CanWrite()) return;
        _value = Color.Lerp(_from, _to, argTweenFactor);
        WriteColor(_value);
    }

    /// <summary>False while the kind's target is missing or destroyed (the sample is skipped).</summary>
    protected virtual bool CanWrite() => true;

    protected virtual void WriteColor(Color argValue) { }
}

/// <summary>
/// Base of the float tweeners that write to a target (volume, alpha, slider value, layout size, label text):
/// value = from + (to − from) × clamp(shaped, 0, 1); a missing or destroyed target skips the sample.
/// The kinds that expose their target declare <see cref="QRXITargetTweener{TweenTargetType}"/> themselves.
/// </summary>
public abstract class QRXTargetFloatTweenerBase<TTarget> : QRXTweenerBase where TTarget : class
{
    protected TTarget? _target;
    protected float _from;
    protected float _to;
    protected float _value;

    public virtual TTarget? target => _target;
    public virtual float from { get => _from; set => _from = value; }
    public virtual float to { get => _to; set => _to = value; }
    public virtual float value => _value;

    protected void InitFloat(float argFrom, float argTo, TTarget? argTarget, float argDuration, float argDelay, TweenEasing argEasing,
        OnTweenCompletedCallback? argOnComplete, PlayStyle argStyle, AnimationCurve? argCurve)
    {
        Init(argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, NO_RUNTIME_LIMIT);
        _from = argFrom;
        _to = argTo;
        _target = argTarget;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        if (!IsAlive(_target)) return;
        _value = MathUtil.Lerp(_from, _to, argTweenFactor);
        Write(_target!, _value);
    }

    protected abstract void Write(TTarget argTarget, float argValue);

    /// <summary>A target that is an engine object counts as missing once destroyed.</summary>
    protected static bool IsAlive(object? argTarget) => argTarget is EngineObject eo ? EngineObject.IsAlive(eo) : argTarget is not null;
}

/// <summary>Calls back with value = (1 − shaped)·from + shaped·to (unclamped).</summary>
public class QRXFloatValueTweener : QRXTweenerBase
{
    private static readonly QRXPool<QRXFloatValueTweener> pool = CreateTweenerPool<QRXFloatValueTweener>();

    protected float _from;
    protected float _to;
    protected float _value;
    public Action<float>? onValueChanged;

    public virtual float from { get => _from; set => _from = value; }
    public virtual float to { get => _to; set => _to = value; }
    public virtual float value => _value;

    public QRXFloatValueTweener() { }

    public QRXFloatValueTweener(float argFrom, float argTo, Action<float>? argOnValueChanged, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argOnValueChanged, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public void Init(float argFrom, float argTo, Action<float>? argOnValueChanged, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        Init(argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, NO_RUNTIME_LIMIT);
        _from = argFrom;
        _to = argTo;
        onValueChanged = argOnValueChanged;
    }

    public static QRXFloatValueTweener GetPooledTween(float argFrom, float argTo, Action<float>? argOnValueChanged, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argOnValueChanged, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        if (onValueChanged is null) return;
        _value = (1f - argTweenFactor) * _from + argTweenFactor * _to;
        onValueChanged(_value);
    }
}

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

/// <summary>Fades an audio source's volume; it does not hold the frame-rate limiter at full rate.</summary>
public class QRXAudioSourceVolumeTweener : QRXTargetFloatTweenerBase<AudioSource>, QRXITargetTweener<AudioSource>
{
    private static readonly QRXPool<QRXAudioSourceVolumeTweener> pool = CreateTweenerPool<QRXAudioSourceVolumeTweener>();

    public void Init(float argFrom, float argTo, AudioSource? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        blockFrameRateLimiter = false;
    }

    public static QRXAudioSourceVolumeTweener GetPooledTween(float argFrom, float argTo, AudioSource? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void Write(AudioSource argTarget, float argValue) => argTarget.volume = argValue;
}
