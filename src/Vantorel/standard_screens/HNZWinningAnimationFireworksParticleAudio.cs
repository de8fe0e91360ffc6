using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>The fireworks' sounds: a random one of the standard fireworks sounds as particles die.</summary>
public class HNZWinningAnimationFireworksParticleAudio : QRXParticleAudioBase
{
    protected override void AssignAudioHooks()
        => onDeathSoundsHooks = HNZAudioManager.hnzInstance?.hnzAudioHooks?.winningAnimationFireworksSounds.ToArray<QRXAudioHook>() ?? Array.Empty<QRXAudioHook>();
}
