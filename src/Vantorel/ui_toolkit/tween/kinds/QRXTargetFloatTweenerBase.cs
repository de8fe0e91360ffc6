using Vantorel.Engine;

namespace Vantorel.UI;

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
