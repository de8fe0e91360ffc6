/*
 * Checks how VTLScore turns destroyed bricks into points and a total into stars, and what it takes
 * from a stage and keeps in storage. The tests work mostly through currentScoreData, the object
 * that holds the counts, overrides and running total from which thresholds and points are
 * computed. Some fill it directly, while others go through SetupForStage or a save and load. The
 * expected numbers follow from the default scoring parameters, so changing those defaults changes
 * the results here.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>Points per brick, the star thresholds with overrides, the stars of a score, and the saved score.</summary>
public sealed class ScoreTests
{
    /// <summary>
    /// One instance is shared by the tests, so a test must not change it.
    /// </summary>
    private static readonly VTLScoringParameters Defaults = new();

    /// <summary>
    /// With these defaults 40 bricks give 40 × 10 = 400, 40 × 20 = 800 and 40 × 25 = 1000. The
    /// ratio of power-ups to bricks is a whole-number division and raises only the third threshold.
    /// An override above 0 replaces its own threshold and leaves the others alone, even when there
    /// are no bricks.
    /// </summary>
    [Theory]
    [InlineData(40, 5, -1, -1, -1, 400, 800, 1000)]
    [InlineData(40, 80, -1, -1, -1, 400, 800, 1160)]   // 1000 + 40 × (80 / 40) × 2
    [InlineData(40, 80, 0, 900, -1, 400, 900, 1160)]    // 0 and −1 keep the computed value
    [InlineData(40, 39, -1, -1, -1, 400, 800, 1000)]    // fewer power-ups than bricks: ratio 0
    [InlineData(0, 3, -1, -1, -1, 0, 0, 0)]             // no bricks: ratio 1, but 0 bricks
    [InlineData(0, 0, 50, 60, 70, 50, 60, 70)]
    public void Thresholds(int bricks, int powerUps, int o1, int o2, int o3, int t1, int t2, int t3)
    {
        Assert.Equal(new[] { t1, t2, t3 }, VTLScore.GetStarThresholds(bricks, powerUps, Defaults, o1, o2, o3));
    }

    /// <summary>
    /// The thresholds are 400, 800 and 1000, and each is inclusive: 399 earns no star and 400 earns
    /// the first.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(399, 0)]
    [InlineData(400, 1)]
    [InlineData(799, 1)]
    [InlineData(800, 2)]
    [InlineData(999, 2)]
    [InlineData(1000, 3)]
    public void StarsOfAScore(int score, int stars)
    {
        var s = new VTLScore(Defaults);
        s.currentScoreData.totalBricksForLevel = 40;
        s.currentScoreData.totalPowerupsForLevel = 5;
        Assert.Equal(stars, s.GetStarCountForScore(score));
    }

    [Fact]
    public void AStageWithoutCountedBricks_GivesThreeStarsToAnyScore()
    {
        var s = new VTLScore(Defaults);
        // With no bricks counted and no overrides, the three thresholds are 0, and a score of 0
        // already reaches them.
        Assert.Equal(3, s.GetStarCountForScore(0));
    }

    [Fact]
    public void PointsGrowByFivePerBrickOfTheVolley_UpToFiftyFromTheNinth()
    {
        var s = new VTLScore(Defaults);
        var points = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            // The brick has to be counted first: the point value is then that of the brick just
            // destroyed, so the first gives 10 and not 15. The ninth gives 10 + 8 × 5 = 50, and
            // the three after it show that the value stays there.
            s.OnBrickDestroyed();
            points.Add(s.GetPointValueForDestroyedBrick());
        }
        Assert.Equal(new[] { 10, 15, 20, 25, 30, 35, 40, 45, 50, 50, 50, 50 }, points);
        // The total was added up by OnBrickDestroyed itself, here 420. Asking for the point value
        // adds nothing.
        Assert.Equal(points.Sum(), s.currentTotalScore);

        // The value depends on this counter alone, so setting it to 0 brings the next brick back
        // to 10 while the total is kept.
        s.currentScoreData.bricksDestroyedByShot = 0; // the next volley
        s.OnBrickDestroyed();
        Assert.Equal(10, s.GetPointValueForDestroyedBrick());
    }

    [Fact]
    public void SetupForStage_CountsTheStartingLayoutAndCopiesTheOverrides()
    {
        // One override of each sort: 0, a real value and -1. They are copied as they stand, and
        // which of them count is decided only when thresholds are computed.
        var stage = new StageAsset { star1Override = 0, star2Override = 900, star3Override = -1 };
        // The null entry stands for an empty slot in the layout, which the counting has to pass
        // over.
        stage.StartingLayout.AllBricks.AddRange(new BrickEntity?[]
        {
            Brick(BrickType.Standard), Brick(BrickType.Standard), Brick(BrickType.Powerup), Brick(BrickType.Prop), Brick(BrickType.Collectable), null,
        });
        var s = new VTLScore(Defaults);
        // A leftover score, so that the 0 expected below proves that the setup resets it.
        s.currentScoreData.currentTotalScore = 77;
        s.SetupForStage(stage);
        var d = s.currentScoreData;
        Assert.Equal((3, 2, 0, 900, -1, 0), (d.totalBricksForLevel, d.totalPowerupsForLevel, d.starScore1Override, d.starScore2Override, d.starScore3Override, d.currentTotalScore));
    }

    [Fact]
    public void SaveAndLoad_KeepTheScoreAndOverrides_ButNotThePowerupCount()
    {
        var s = new VTLScore(Defaults);
        var d = s.currentScoreData;
        (d.totalBricksForLevel, d.totalPowerupsForLevel, d.starScore1Override, d.starScore2Override, d.starScore3Override, d.currentTotalScore, d.numDestroyedBasicBricks) = (40, 80, 300, 900, -1, 650, 12);
        var store = new QRXDictionaryStorage();
        s.SaveMyData(store);

        // A new instance, so the values compared below can only have come from the store.
        var back = new VTLScore(Defaults);
        back.LoadMyData(store);
        var b = back.currentScoreData;
        // The power-up count comes back as 0 instead of 80, so the third threshold falls from 1160
        // to 1000. The overrides 300 and 900 still replace 400 and 800.
        Assert.Equal((40, 0, 300, 900, -1, 650, 12), (b.totalBricksForLevel, b.totalPowerupsForLevel, b.starScore1Override, b.starScore2Override, b.starScore3Override, b.currentTotalScore, b.numDestroyedBasicBricks));
        // A resumed stage computes its third threshold with 0 power-ups.
        Assert.Equal(new[] { 300, 900, 1000 }, back.GetStarThresholds());
    }

    /// <summary>
    /// The bricks share one position and differ in their type, which the counting reads from the
    /// template data, and in the name made from it.
    /// </summary>
    private static BrickEntity Brick(BrickType type) => new(new VTLVector2(0.5f, 3.5f), 1, new BrickVizSO
    {
        name = "Kind" + type,
        templateData = new BrickVizTemplateData { brickType = type },
    });
}
