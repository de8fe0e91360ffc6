using System.Globalization;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Game.Screens;

/// <summary>The experience flight: progression particles aimed at an experience display's particle target.</summary>
public class ExperienceProgressionParticles : HNZProgressionParticles
{
    public AnimationCurve defaultScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    public void UpdateScaleCurve() => particleScaleCurve = defaultScaleCurve;
    public void SetDestination(Transform? rect) => destinationTransform = rect;
}
