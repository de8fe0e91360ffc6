using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;

namespace Vantorel.Game.Shell;

/// <summary>
/// The score of the running stage: the points of each destroyed brick (growing with the bricks one volley
/// destroys), the three star thresholds of the stage, the stars a score reaches and the experience a finished
/// stage earns. The game logic makes one at every load and prepares it at every deal.
/// </summary>
public sealed class VTLScore : IStageScore, IPlayfieldScore, IStageShotScore, QRXISaveable
{
    /// <summary>Points added per earlier brick of the same volley.</summary>
    public const int COMBO_MULTIPLIER = 5;
    public const int MAX_SCORE_PER_BRICK = 50;

    public VTLScoringParameters scoringParameters;
    public VTLScoreData currentScoreData = new();

    public VTLScore(VTLScoringParameters? argScoringParameters)
    {
        scoringParameters = argScoringParameters ?? new VTLScoringParameters();
    }

    public int currentTotalScore => currentScoreData.currentTotalScore;

    public int _GetCurrentTotalScore() => currentScoreData.currentTotalScore;

    public void _SetCurrentTotalScore(int score) => currentScoreData.currentTotalScore = score;

    /// <summary>Prepares the data for the game logic's current stage: counts of its starting layout and its overrides.</summary>
    public void SetupForNewGame() => SetupForStage(VTLGameLogic.instance?.GetCurrentStage());

    /// <summary>Prepares the data for a stage (none leaves the counts at 0 and no overrides).</summary>
    public void SetupForStage(StageAsset? stage)
    {
        var d = currentScoreData;
        d.totalBricksForLevel = 0;
        d.currentTotalScore = 0;
        d.numDestroyedBasicBricks = 0;
        d.starScore1Override = -1;
        d.starScore2Override = -1;
        d.starScore3Override = -1;
        if (stage is null) return;
        int bricks = 0, powerups = 0;
        foreach (var b in stage.StartingLayout.AllBricks)
        {
            if (b is null) continue;
            var type = b.GetBrickType();
            if (type is BrickType.Standard or BrickType.Powerup) bricks++;
            if (type is BrickType.Powerup or BrickType.Prop) powerups++;
        }
        d.totalBricksForLevel = bricks;
        d.totalPowerupsForLevel = powerups;
        d.starScore1Override = stage.star1Override;
        d.starScore2Override = stage.star2Override;
        d.starScore3Override = stage.star3Override;
    }

    /// <summary>One destroyed brick: counted, its points added, the header and the encouragements told.</summary>
    public void OnBrickDestroyed()
    {
        var d = currentScoreData;
        d.totalBricksDestroyed++;
        d.bricksDestroyedByShot++;
        VTLGameLogic.instance?.OnBrickBroken();
        int previous = d.currentTotalScore;
        d.currentTotalScore += GetPointValueForDestroyedBrick();
        GameShellNeighbours.UI?.AnimateScoreMeterUpdates(previous);
        GameShellNeighbours.Stage?.OnBrickDestroyedForEncouragement();
    }

    public void UpdateScoreForBrickDestroyed() => currentScoreData.AddDelta(GetScoreDataDeltasForBrickDestroyed());

    public static VTLScoreData GetScoreDataDeltasForBrickDestroyed() => new() { numDestroyedBasicBricks = 1 };

    /// <summary>min(basic + 5 × bricks of this volley − 5, 50), the brick just destroyed counted.</summary>
    public int GetPointValueForDestroyedBrick() =>
        Math.Min(scoringParameters.basicBrickDestroyedValue + COMBO_MULTIPLIER * currentScoreData.bricksDestroyedByShot - COMBO_MULTIPLIER, MAX_SCORE_PER_BRICK);

    /// <summary>A volley begins: no brick destroyed by it yet.</summary>
    public void ResetBricksDestroyedByShot() => currentScoreData.bricksDestroyedByShot = 0;

    public void UpdateScoreForShotComplete() => QRXLogger.Log("UpdateScoreForShotComplete()");

    public int GetCurrentStarCount() => GetStarCountForScore(currentScoreData.currentTotalScore);

    public int GetStarCountForScore(int score)
    {
        var t = GetStarThresholds();
        if (score >= t[2]) return 3;
        if (score >= t[1]) return 2;
        if (score >= t[0]) return 1;
        return 0;
    }

    public int[] GetStarThresholds()
    {
        var d = currentScoreData;
        return GetStarThresholds(d.totalBricksForLevel, d.totalPowerupsForLevel, scoringParameters,
            d.starScore1Override, d.starScore2Override, d.starScore3Override);
    }

    /// <summary>The threshold rule; an override above 0 replaces its computed threshold.</summary>
    public static int[] GetStarThresholds(int bricks, int powerUps, VTLScoringParameters parameters, int o1, int o2, int o3)
    {
        int ratio = bricks <= 0 ? 1 : powerUps / bricks;
        int basic = bricks * parameters.basicBrickDestroyedValue;
        int t1 = o1 > 0 ? o1 : basic;
        int t2 = o2 > 0 ? o2 : (int)(parameters.twoStarNumBrickMultiplier * basic);
        int t3 = o3 > 0 ? o3 : (int)(parameters.threeStarNumBrickMultiplier * basic) + bricks * ratio * 2;
        return new[] { t1, t2, t3 };
    }

    /// <summary>
    /// Hands the finished stage's experience to the progression manager: a win with the stage's best recorded stars
    /// (which can be more than this play earned), a loss with none as an unfinished stage.
    /// </summary>
    public void RecordXP(bool gameWon)
    {
        var progression = VTLProgressionManager.gameInstance;
        if (gameWon)
        {
            int stars = VTLGameLogic.instance?.GetNumStarsFromLevelIndex(VTLGameLogic.instance.levelIndex) ?? 0;
            progression?.AddExperienceAfterStage(stars, true);
            QRXLogger.Log("Stars Earned: " + stars);
        }
        else progression?.AddExperienceAfterStage(0, false);
    }

    public void SaveMyData(QRXIStorageWriter writer) => currentScoreData.SaveMyData(writer);

    public void LoadMyData(QRXIStorageReader reader)
    {
        currentScoreData = new VTLScoreData();
        currentScoreData.LoadMyData(reader);
    }
}
