using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Progress;

/// <summary>How a skin's ball is drawn: its pattern in two colours, an outline and the glow around it.</summary>
public sealed class BallSkinLook
{
    public BallPattern pattern;
    public EngineColor primary = EngineColor.White;
    public EngineColor secondary = EngineColor.White;
    public EngineColor outline = new(0.1f, 0.1f, 0.18f, 1f);
    public EngineColor glow = new(1f, 1f, 1f, 0.35f);
}
