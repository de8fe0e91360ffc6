/*
 * Poses an object from an animation clip, using the tween's factor as the position within the
 * clip. Init settles which clip is scrubbed and how long the run lasts; PerformTween then enables
 * the clip's state, samples it once and disables it again. Init has to come before the first
 * sample, because it registers a given clip under the name that PerformTween later looks up.
 * GetPooledTween combines a pool fetch with Init, and CleanupTweenForReuse lets go of the
 * component.
 */
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>Scrubs an animation clip: each sample poses the object at the shaped factor as normalised time. The clip never plays.</summary>
public class QRXEngineAnimationTweener : QRXTweenerBase, QRXITargetTweener<Animation>
{
    private static readonly QRXPool<QRXEngineAnimationTweener> pool = CreateTweenerPool<QRXEngineAnimationTweener>();

    protected Animation? _target;
    public AnimationClip? animationClip;

    public virtual Animation? target => _target;

    public QRXEngineAnimationTweener() { }

    /// <summary>Lasts the clip's length.</summary>
    public QRXEngineAnimationTweener(Animation? argTarget, AnimationClip? argClip, float argDelay = 0f, TweenEasing argEasing = TweenEasing.Linear,
        OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once, AnimationCurve? argCurve = null)
        => Init(argTarget, argClip, -1f, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// One float after the clip binds to the other constructor and is a delay; two floats land here
    /// as duration, then delay.
    /// </summary>
    public QRXEngineAnimationTweener(Animation? argTarget, AnimationClip? argClip, float argDuration, float argDelay,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
        => Init(argTarget, argClip, argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve);

    /// <summary>
    /// Stores the component and switches its automatic play off; a given clip is added under its own name, else the
    /// component's default clip is used. A negative duration means the clip's length.
    /// </summary>
    public void Init(Animation? argTarget, AnimationClip? argClip, float argDuration, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        _target = argTarget;
        if (argTarget) argTarget!.playAutomatically = false;
        if (argClip is not null)
        {
            animationClip = argClip;
            // PerformTween looks the state up by this same name; a clip the component does not
            // hold would yield no state there.
            if (argTarget) argTarget!.AddClip(argClip, argClip.name);
        }
        else if (argTarget && argTarget!.clip is not null)
        {
            animationClip = argTarget.clip;
        }
        else
        {
            // Clears the clip of an earlier run, so PerformTween returns early instead of
            // scrubbing it.
            animationClip = null;
            QRXLogger.LogError("QRXEngineAnimationTweener - The clip is missing!");
        }
        // With a 2.5-second clip, -1 becomes 2.5; with no clip it becomes 0. An explicit 0 is
        // kept.
        if (argDuration < 0f) argDuration = animationClip?.length ?? 0f;
        Init(argDuration, argDelay, argEasing, argOnComplete, argStyle, argCurve, NO_RUNTIME_LIMIT);
    }

    /// <summary>A pooled tweener lasting the clip's length, or null (logged) when there is no clip at all.</summary>
    public static QRXEngineAnimationTweener? GetPooledTween(Animation? argTarget, AnimationClip? argClip, float argDelay = 0f,
        TweenEasing argEasing = TweenEasing.Linear, OnTweenCompletedCallback? argOnComplete = null, PlayStyle argStyle = PlayStyle.Once,
        AnimationCurve? argCurve = null)
    {
        // Resolved before the fetch, so a failed request takes nothing from the pool. Init still
        // receives argClip and picks the default clip itself when that is null.
        var clip = argClip ?? (argTarget ? argTarget!.clip : null);
        if (clip is null)
        {
            QRXLogger.LogError("Failed to create animation tweener. No clip and no default clip on animation");
            return null;
        }
        var t = pool.Fetch();
        t.Init(argTarget, argClip, clip.length, argDelay, argEasing, argOnComplete, argStyle, argCurve);
        return t;
    }

    public override void PerformTween(float argTweenFactor, bool isFinished)
    {
        var animation = _target;
        if (!animation || animationClip is null) return;
        if (!ReferenceEquals(animation!.clip, animationClip)) animation.clip = animationClip;
        var state = animation[animationClip.name];
        if (state is null)
        {
            QRXLogger.LogError("Failed to get state for: " + animationClip.name);
            return;
        }
        // The state must be enabled, weighted and positioned before Sample; disabling it
        // afterwards keeps the clip from running on between samples.
        state.enabled = true;
        state.weight = 1f;
        // Not clamped here: 0.5 is the middle of the clip, and a factor above 1 is passed on
        // unchanged.
        state.normalizedTime = argTweenFactor;
        animation.Sample();
        state.enabled = false;
    }

    public override void CleanupTweenForReuse()
    {
        base.CleanupTweenForReuse();
        // animationClip stays set, but without a target no sample uses it, and the next Init
        // assigns it in every branch.
        _target = null;
    }
}
