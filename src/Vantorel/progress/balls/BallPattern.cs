using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Progress;

/// <summary>The picture on a ball skin.</summary>
public enum BallPattern
{
    Solid,
    Ring,
    Stripes,
    Dots,
    Star,
    Swirl,
    Split,
    Checker,
    Heart,
    Planet,
    Eye,
    Glossy,
}
