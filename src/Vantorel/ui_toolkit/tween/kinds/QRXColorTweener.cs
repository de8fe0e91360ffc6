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
