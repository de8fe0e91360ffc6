namespace Vantorel.Tools.StageGen;

/// <summary>One brick kind a feature places, and the legend letter the generated stages give it.</summary>
internal sealed record StageFeatureKind(string Name, string Letter);

/// <summary>
/// A prop or power-up brick the generator brings into the stages: its kinds, whether it is a prop (placed in an
/// empty cell, one hit point, not a brick to destroy) or a power-up brick (in place of a plain brick, with its hit
/// points), how many a stage holds when it introduces the feature and when it recurs, and whether it goes high (the
/// bomb, which clears the field when it breaks, must be earned: in the top line, with more hit points, and only in
/// plain stages), whether it needs an open shape, the last stage it recurs in, and the lowest line of the stage it may
/// go in (a prop that takes no hits and turns the balls back, in the bottom lines, sent whole volleys back before they
/// reached a brick: a stage lost by every seed in three volleys).
/// </summary>
internal sealed record StageFeature(string Name, StageFeatureKind[] Kinds, bool Prop, int IntroCount, int MinCount, int MaxCount, bool High = false, bool OpenShapesOnly = false, int LastStage = int.MaxValue, int LowestLine = 0);

internal static class StageFeatures
{
    private static StageFeatureKind K(string name, string letter) => new(name, letter);

    /// <summary>In the order the game introduces them: simple helpers first, the bricks that spread effects last.</summary>
    public static readonly StageFeature[] All =
    {
        new("diamonds", new[] { K("Brick_Diamond", "G") }, Prop: true, 3, 1, 2),
        new("lasers", new[] { K("Brick_LaserH", "H"), K("Brick_LaserV", "V") }, Prop: true, 3, 1, 2),
        new("blockers", new[] { K("Brick_Blocker", "Z") }, Prop: true, 3, 1, 2, LowestLine: 2),
        new("line clearers", new[] { K("Brick_ClearRow", "R"), K("Brick_ClearColumn", "C") }, Prop: false, 3, 1, 2),
        new("bomb", new[] { K("Brick_Bomb", "B") }, Prop: false, 1, 1, 1, High: true),
        new("diamond bricks", new[] { K("Brick_DiamondBrick", "D") }, Prop: false, 3, 1, 2),
        new("ball cloner", new[] { K("Brick_BallCloner", "K") }, Prop: true, 2, 1, 2),
        new("lightning bricks", new[] { K("Brick_Lightning", "L") }, Prop: false, 2, 1, 2),
        new("cross lasers", new[] { K("Brick_LaserX", "X") }, Prop: true, 2, 1, 1),
        new("fire-ball prop", new[] { K("Brick_FireBallProp", "F") }, Prop: true, 2, 1, 1),
        new("cross clearers", new[] { K("Brick_ClearCross", "T") }, Prop: false, 2, 1, 2),
        new("ball barrier", new[] { K("Brick_BallBarrier", "Y") }, Prop: true, 2, 1, 2, LowestLine: 2),
        new("switch bricks", new[] { K("Brick_SwitchBrick", "S"), K("Brick_SwitchBrickLocked", "U") }, Prop: false, 4, 2, 3),
        new("area clearer", new[] { K("Brick_ClearArea", "Q") }, Prop: false, 2, 1, 1),
        new("wormholes", new[] { K("Brick_Wormhole", "W") }, Prop: true, 2, 1, 1, OpenShapesOnly: true),
        new("fire bricks", new[] { K("Brick_Fire", "E") }, Prop: false, 2, 1, 2),
        new("ice-ball prop", new[] { K("Brick_IceBallProp", "J") }, Prop: true, 2, 1, 1),
        new("ice bricks", new[] { K("Brick_Ice", "I") }, Prop: false, 2, 1, 2),
        new("rocket bricks", new[] { K("Brick_Rocket", "O") }, Prop: false, 2, 1, 1),
        new("lightning-ball prop", new[] { K("Brick_LightningBallProp", "N") }, Prop: true, 2, 1, 1),
        new("virus bricks", new[] { K("Brick_Virus", "P") }, Prop: false, 2, 1, 1),
        new("bug bricks", new[] { K("Brick_Bug", "M") }, Prop: false, 2, 1, 1),
    };
}
