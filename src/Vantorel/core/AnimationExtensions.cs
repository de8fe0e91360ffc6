using System.Numerics;
using System.Text;
using Vantorel.Engine;

namespace Vantorel.Core;

public static class AnimationExtensions
{
    public delegate void AnimationStateAction(ref AnimationState state);

    /// <summary>Poses the object at a fraction of the component's own clip.</summary>
    public static void SampleNormalizedTime(this Animation animation, float argNormalizedTime, bool argPlayAfterSample)
    {
        if (animation.clip is null) return;
        animation.SampleNormalizedTime(animation.clip, argNormalizedTime, argPlayAfterSample);
    }

    /// <summary>Poses the object at a fraction of the clip's length.</summary>
    public static void SampleNormalizedTime(this Animation animation, AnimationClip clip, float argNormalizedTime, bool argPlayAfterSample)
        => animation.SampleAnimationClipState(clip, (ref AnimationState state) => state.normalizedTime = argNormalizedTime, argPlayAfterSample);

    /// <summary>
    /// Stops the component, makes the clip its clip, applies the action to the clip's state, poses the object once
    /// from it and leaves the state playing only when asked. A clip without a state on the component is added under
    /// its own name first.
    /// </summary>
    public static void SampleAnimationClipState(this Animation animation, AnimationClip clip, AnimationStateAction? action, bool argPlayAfterSample)
    {
        if (action is null || clip is null) return;
        animation.Stop();
        animation.clip = clip;
        var state = animation[clip.name];
        if (state is null)
        {
            animation.AddClip(clip, clip.name);
            state = animation[clip.name]!;
        }
        action(ref state);
        state.enabled = true;
        state.weight = 1f;
        animation.Sample();
        state.enabled = argPlayAfterSample;
    }
}
