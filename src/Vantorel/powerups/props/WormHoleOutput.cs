using Vantorel.Engine;

namespace Vantorel.Game.Powerups;

/// <summary>A wormhole's exit portal: particles where balls come out.</summary>
public sealed class WormHoleOutput : MonoBehaviour
{
    public ParticleSystem? particles;
    public int emitCount = 5;

    public void Emit()
    {
        if (particles is not null && particles) particles.Emit(emitCount);
    }

    /// <summary>Emits, then calls <paramref name="onComplete"/>.</summary>
    public void PlayEffect(Action? onComplete)
    {
        Emit();
        onComplete?.Invoke();
    }

    public void PlayDestroyEffects() => PropSupport.PlayDestroyEffects(transform.Position);
}
