/*
 * Drives a slider's value over time. Init forwards to the float base, whose PerformTween checks
 * the slider, computes the value and calls Write.
 */
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>Moves a slider's value (clamped between from and to).</summary>
public class QRXSliderValueTweener : QRXTargetFloatTweenerBase<Slider>, QRXITargetTweener<Slider>
{
    /// <summary>
    /// Leaves range, target and duration unset; call Init before running it.
    /// </summary>
    public QRXSliderValueTweener() { }

    public QRXSliderValueTweener(float argFrom, float argTo, Slider? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    public void Init(float argFrom, float argTo, Slider? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// From 0 to 10, a factor of 0.3 sets 3. Clamping is to the tween's own range, so the end
    /// points should suit the slider's limits.
    /// </summary>
    protected override void Write(Slider argTarget, float argValue) => argTarget.value = argValue;
}
