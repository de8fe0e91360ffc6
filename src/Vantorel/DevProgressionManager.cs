using Vantorel.Engine;
using Vantorel.Goals;

namespace Vantorel;

/// <summary>The sample progression of the developer scene.</summary>
public sealed class DevProgressionManager : HNZProgressionManager
{
    public const uint StartLevel = 9, StartExp = 40, Award = 150;

    protected override void Awake()
    {
        levelData = new HNZProgressionLevelData { expEarnedOnGameWon = 50, significantLevelUpInterval = 10 };
        levelData.ClearLevelData(31);
        for (int level = 1; level <= 30; level++) levelData.AddNewLevel(level, 100);
        titles = new HNZProgressionTitleData();
        titles.AddNewTitle(1, 1, "HNZ_RANK_1", "HNZ_RANK_1");
        titles.AddNewTitle(2, 5, "HNZ_RANK_5", "HNZ_RANK_5");
        titles.AddNewTitle(3, 10, "HNZ_QUEEN", "HNZ_KING");
        titles.AddNewTitle(4, 15, "HNZ_RANK_7", "HNZ_RANK_7");
        base.Awake();
    }

    /// <summary>Back to the start of the demonstration: level 9 with 40 experience, the level-5 title worn, no gender chosen.</summary>
    public void ResetSample()
    {
        ResetAllProgression();
        SetPlayerLevel(StartLevel);
        SetExpForCurrentPlayerLevel(StartExp);
        SetSelectedTitleID(2);
        MarkAllTitlesAsSeen();
    }
}
