using System.Numerics;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

/// <summary>
/// A ball whose contact hurts the touched brick harder and splashes damage on the bricks around it (the brick it
/// touches carries out the rule).
/// </summary>
public partial class SpinyBall2d : Ball2D
{
    public int basePrimaryDamage = 5;
    public int baseSplashDamage = 3;
    public float percentHealthDamage = 0.1f;
    public Vector2 areaOfEffect = new(3f, 3f);
    public EngineColor primaryHitColor = new(0f, 0f, 0f, 1f);
    public EngineColor splashHitColor = new(1f, 0f, 1f, 1f);
    public float colorPulseDuration = 0.4f;
    public int NumberOfBrickShakes = 8;
    public float BrickShakeAmount = 0.1f;
    public float BrickShakeDuration = 0.06f;
}
