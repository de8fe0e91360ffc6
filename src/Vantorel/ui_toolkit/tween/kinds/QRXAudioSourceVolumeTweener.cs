/*
 * Drives an AudioSource's volume from one float to another through the inherited float tweener.
 * Init configures the range and timing, GetPooledTween does the same on a pooled instance, and
 * Write puts each computed value on the source.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Fades an audio source's volume; it does not hold the frame-rate limiter at full rate.</summary>
public class QRXAudioSourceVolumeTweener : QRXTargetFloatTweenerBase<AudioSource>, QRXITargetTweener<AudioSource>
{
    private static readonly QRXPool<QRXAudioSourceVolumeTweener> pool = CreateTweenerPool<QRXAudioSourceVolumeTweener>();

    public void Init(float argFrom, float argTo, AudioSource? argTarget, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        InitFloat(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        // Has to follow the inherited set-up, because the common Init sets this flag to true; set
        // earlier, the false would be overwritten.
        blockFrameRateLimiter = false;
    }

    public static QRXAudioSourceVolumeTweener GetPooledTween(float argFrom, float argTo, AudioSource? argTarget, float argDuration,
        float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null,
        PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
    {
        var t = pool.Fetch();
        // Start is not called here, so the caller can still add callbacks first.
        t.Init(argFrom, argTo, argTarget, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    protected override void Write(AudioSource argTarget, float argValue) => argTarget.volume = argValue;
}
