namespace Vantorel.Game.Playfield;

// Enumerations of the play field's data. They are stored and compared by number.

public enum StageType
{
    Default = 0,
    Hard = 1,
    ExtraHard = 2,
    Picture = 3,
}

public enum BrickType
{
    Standard = 100,
    Powerup = 200,
    Prop = 300,
    Collectable = 400,
}

public enum BoostType
{
    Invalid = 0,
    LightningBallProp = 100,
    Earthquake = 200,
    Portals = 300,
    FireBallProp = 400,
    RVExtraBalls = 500,
}

public enum PowerupTypes
{
    INVALID = 0,
    SpinyBall = 1,
    Plus20Balls = 2,
    Plus3Props = 3,
    ClearLine = 4,
    Blockers = 5,
    Undo = 6,
    Paddle = 7,
    MAXIMUM = 8,
}

public enum SourceTypes
{
    LevelUpReward = 0,
    PurchasedWithDiamonds = 1,
    StageStartRV = 2,
    CurrencyNotEnoughRV = 3,
}

/// <summary>Whether a brick must be destroyed for the stage to be won.</summary>
public enum PresenceImplication
{
    INVALID = 0,
    KEEP_GAME_GOING = 100,
    DOES_NOT_KEEP_GAME_GOING = 200,
}
