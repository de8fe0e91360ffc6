namespace Vantorel.Game.Progress;

/// <summary>The kind of a bonus reward.</summary>
public enum RewardType
{
    Diamond = 0,
    Booster = 1,
    Powerup = 2,
    Multiple = 3,
}
