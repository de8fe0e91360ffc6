namespace Vantorel.Engine;

/// <summary>Anything with a live particle count (a particle system); what particle-driven sounds listen to.</summary>
public interface IParticleCountSource
{
    int particleCount { get; }
}
