using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>A level whose stage could not be loaded is never dealt nor recorded; the player stays on the stage select.</summary>
public sealed class UnplayableLevelTests : IDisposable
{
    private readonly GameShellFixture f = new();

    public UnplayableLevelTests()
    {
        // The first chapter's first stage as a chapter naming a broken stage file reads it.
        var chapter = f.Logic.GetChapter(0)!;
        var stages = Enumerable.Range(0, chapter.GetNumStages()).Select(i => chapter.GetStage(i)!).ToList();
        stages[0] = StageAsset.Unplayable("Stage_01_01", "Stages/Stage_01_01.json: BallLaunchStart: must lie in -0.5 .. 0.5");
        chapter.SetStages(stages);
    }

    public void Dispose() => f.Dispose();

    private int Refusals() => f.Host.Runtime.Log.Count(r => r.Level == LogLevel.Error && r.Message.Contains("cannot be played and is not dealt"));

    [Fact]
    public void ANewPlayersFirstLevel_IsNotDealt_TheStageSelectIsShown_AndTheStartUpCheckNamesIt()
    {
        f.Start();

        Assert.False(f.Logic.isGameInProgress);
        Assert.False(VTLGameEngine.HaveStageInProgress());
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        Assert.DoesNotContain(f.Analytics.Events, e => e.StartsWith("StageStarted"));
        Assert.Equal(1, Refusals());
        Assert.Contains(f.Host.Runtime.Log, r => r.Level == LogLevel.Error && r.Message.Contains("1 of 120 stages cannot be played") && r.Message.Contains("Stage_01_01 (Chapter01, stage 1)"));
    }

    [Fact]
    public void EveryWayIntoTheLevel_IsRefused_WithoutAWinOrARecord_AndLoggedOnce()
    {
        var store = new QRXDictionaryStorage();
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, 3);
        store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, 3);
        f.Start(store);
        f.Logic.SelectChapter(0);

        Assert.False(f.Logic.DealGame(0, new VTLStageStartParameters { selectedBoosts = new List<VTLBoostConfigurationBase>() }));
        Assert.False(f.Logic.DealGame(0, null));
        Assert.False(f.Logic.isGameInProgress);
        Assert.False(VTLGameEngine.HaveStageInProgress());
        Assert.Null(f.Logic.playerProgress.GetProgressData(0));
        Assert.Equal(3, f.Logic.highestUnlockedLevelIndex);
        Assert.Equal(1, Refusals());
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);

        // A playable level still deals; the first chapter is met once, so no later level comes round to the broken stage.
        Assert.True(f.Logic.DealGame(1, null));
        Assert.True(f.Logic.isGameInProgress);
        Assert.True(f.Logic.IsLevelPlayable(120));
    }
}
