using Vantorel.Core;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>A winning animation made of a particle template (fireworks with their sounds).</summary>
public class HNZWinningAnimationParticlesSO : HNZWinningAnimationBaseSO
{
    public QRXStringBackedSceneObjectAsset parentPrefab = new();
    public override HNZWinningSequenceBase? GetSequenceForAnimation() => new HNZWinningSequenceParticles(parentPrefab);
}
