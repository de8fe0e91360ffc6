using System.Globalization;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>The diamond flight: progression particles aimed at a diamond display's icon.</summary>
public class DiamondProgressionParticles : HNZProgressionParticles
{
    public AnimationCurve defaultScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public void UpdateScaleCurve() => particleScaleCurve = defaultScaleCurve;
    public void SetDestination(Transform? rect) => destinationTransform = rect;
}
