/*
 * Supplies the particle audio base with the big-fireworks sounds, or an empty array when the audio
 * manager or its hooks are null.
 */
using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The big fireworks' sounds.</summary>
public class HNZWinningAnimationBigFireworksParticleAudio : QRXParticleAudioBase
{
    protected override void AssignAudioHooks()
        => onDeathSoundsHooks = HNZAudioManager.hnzInstance?.hnzAudioHooks?.winningAnimationBigFireworksSounds.ToArray<QRXAudioHook>() ?? Array.Empty<QRXAudioHook>();
}
