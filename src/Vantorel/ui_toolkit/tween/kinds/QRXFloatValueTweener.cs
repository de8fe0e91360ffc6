/*
 * Interpolates between two floats and hands each result to a callback, with no target object
 * involved. Init stores the timing in the base, then the end points and the callback; PerformTween
 * computes the value, keeps it and reports it. GetPooledTween does the same Init on an instance
 * fetched from the pool.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Calls back with value = (1 − shaped)·from + shaped·to (unclamped).</summary>
public class QRXFloatValueTweener : QRXTweenerBase
{
    private static readonly QRXPool<QRXFloatValueTweener> pool = CreateTweenerPool<QRXFloatValueTweener>();

    protected float _from;
    protected float _to;
    protected float _value;
    /// <summary>
    /// Read at each sample, so replacing it during a run redirects the following values.
    /// </summary>
    public Action<float>? onValueChanged;

    /// <summary>
    /// PerformTween reads the backing fields: setting an end point mid-run affects the next sample,
    /// while overriding the property alone does not change the calculation.
    /// </summary>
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
        // Without a callback the sample ends here, so value keeps its last result.
        if (onValueChanged is null) return;
        // From 10 to 20, a factor of 1.2 gives -0.2 × 10 + 1.2 × 20 = 22, so an overshooting
        // easing goes past the end. At 0 and 1 one term vanishes and the end point is met.
        _value = (1f - argTweenFactor) * _from + argTweenFactor * _to;
        onValueChanged(_value);
    }
}
