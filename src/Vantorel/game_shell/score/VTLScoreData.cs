using Vantorel.Core;

namespace Vantorel.Game.Shell;

/// <summary>The running stage's score record; the fields marked saved are written under their keys.</summary>
public sealed class VTLScoreData : QRXISaveable
{
    public const string TOTAL_BRICKS_FOR_LEVEL_KEY = "TotalBricksForLevel";
    public const string STAR_SCORE_1_OVERRIDE_KEY = "starScore1Override";
    public const string STAR_SCORE_2_OVERRIDE_KEY = "starScore2Override";
    public const string STAR_SCORE_3_OVERRIDE_KEY = "starScore3Override";
    public const string CURRENT_TOTAL_SCORE = "CurrentTotalScore";
    public const string NUM_DESTROYED_BASIC_KEY = "NumDestroyedBasic";

    /// <summary>Standard and Powerup bricks of the starting layout (saved).</summary>
    public int totalBricksForLevel;
    /// <summary>Powerup and Prop bricks of the starting layout (not saved).</summary>
    public int totalPowerupsForLevel;
    public int starScore1Override = -1;
    public int starScore2Override = -1;
    public int starScore3Override = -1;
    public int currentTotalScore;
    public int numDestroyedBasicBricks;
    /// <summary>Bricks destroyed since the score was made (not saved).</summary>
    public int totalBricksDestroyed;
    /// <summary>Bricks destroyed by the current volley, the latest included (not saved).</summary>
    public int bricksDestroyedByShot;

    /// <summary>Back to the initial values of the saved fields.</summary>
    public void Reset()
    {
        totalBricksForLevel = 0;
        starScore1Override = -1;
        starScore2Override = -1;
        starScore3Override = -1;
        currentTotalScore = 0;
        numDestroyedBasicBricks = 0;
    }

    public void AddDelta(VTLScoreData delta) => numDestroyedBasicBricks += delta.numDestroyedBasicBricks;

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt(TOTAL_BRICKS_FOR_LEVEL_KEY, totalBricksForLevel);
        writer.SetInt(STAR_SCORE_1_OVERRIDE_KEY, starScore1Override);
        writer.SetInt(STAR_SCORE_2_OVERRIDE_KEY, starScore2Override);
        writer.SetInt(STAR_SCORE_3_OVERRIDE_KEY, starScore3Override);
        writer.SetInt(CURRENT_TOTAL_SCORE, currentTotalScore);
        writer.SetInt(NUM_DESTROYED_BASIC_KEY, numDestroyedBasicBricks);
    }

    /// <summary>Each key read with the current value as its default.</summary>
    public void LoadMyData(QRXIStorageReader reader)
    {
        totalBricksForLevel = reader.GetIntInRange("VTLScoreData", TOTAL_BRICKS_FOR_LEVEL_KEY, totalBricksForLevel, 0, int.MaxValue);
        starScore1Override = reader.GetIntInRange("VTLScoreData", STAR_SCORE_1_OVERRIDE_KEY, starScore1Override, -1, int.MaxValue);
        starScore2Override = reader.GetIntInRange("VTLScoreData", STAR_SCORE_2_OVERRIDE_KEY, starScore2Override, -1, int.MaxValue);
        starScore3Override = reader.GetIntInRange("VTLScoreData", STAR_SCORE_3_OVERRIDE_KEY, starScore3Override, -1, int.MaxValue);
        currentTotalScore = reader.GetIntInRange("VTLScoreData", CURRENT_TOTAL_SCORE, currentTotalScore, 0, int.MaxValue);
        numDestroyedBasicBricks = reader.GetIntInRange("VTLScoreData", NUM_DESTROYED_BASIC_KEY, numDestroyedBasicBricks, 0, int.MaxValue);
    }
}
