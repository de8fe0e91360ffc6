namespace Vantorel.Game.Playfield;

/// <summary>What kind of thing dealt a hit.</summary>
public enum DamageType
{
    Ball = 0,
    Prop = 1,
    PowerUpBrick = 2,
    Boost = 3,
}
