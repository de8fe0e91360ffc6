using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>On a ball-skin template: the particles that replace every brick's destroy particles while the skin is in play.</summary>
public sealed class ReplaceBrickDestroyParticlesBall2D : MonoBehaviour
{
    public ParticleSystem? overrideParticles;
}
