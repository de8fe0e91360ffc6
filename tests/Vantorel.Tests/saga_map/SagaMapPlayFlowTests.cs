using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using Vantorel.Services;
using BlockerState = Vantorel.SagaMap.HNZSagaMapWorldSpaceController.BlockerState;

namespace Vantorel.Tests.SagaMap;

/// <summary>
/// The weekly event's play flow on the map, through the test weekly-events manager on its real contract (load, first
/// update, updates, save) over a map of 30 levels with a gate every 5: the play button and node clicks, the gate's
/// rewarded video and where it was asked from, the play button's text, decorations and the unblock time.
/// </summary>
public sealed class SagaMapPlayFlowTests : IDisposable
{
    private DateTime now = new(2024, 1, 24, 10, 0, 0, DateTimeKind.Local); // a Wednesday
    private readonly SagaMapFixture map = new();
    private readonly TestWeeklyEventsManager manager;

    public SagaMapPlayFlowTests()
    {
        QRXDateTime.SetClock(() => now);
        map.Definitions.blockerLevelsDistance = 5;
        map.BlockerTemplate();
        map.Controller.scroller = map.Scroller(new[] { 3 }, 30, spawn: 8);
        manager = new GameObject("WeeklyEvents").AddComponent<TestWeeklyEventsManager>();
        manager.weeklyEventsData = HNZWeeklyEventsContent.LoadDefault();
        manager.sagaMapWorldSpaceController = map.Controller;
        manager.sagaMapDefinitions = map.Definitions;
        manager.dealsToDecorationNodeStatus = new List<int> { 8, 12, 8 };
    }

    public void Dispose()
    {
        QRXDateTime.SetClock(null);
        map.Dispose();
    }

    /// <summary>An event of 30 deals with so many completed, started as a game starts the manager.</summary>
    private void Start(int dealsCompleted, QRXDictionaryStorage? saved = null)
    {
        var store = saved ?? new QRXDictionaryStorage();
        if (saved is null)
        {
            store.SetInt(HNZWeeklyEventsManager.KeyDealsCompleted, dealsCompleted);
            store.SetInt(HNZWeeklyEventsManager.KeyDealsInEvent, 30);
            store.SetLong(HNZWeeklyEventsManager.KeyRefresh, manager.GetNextRefreshDate(now).Ticks);
        }
        manager.LoadMyData(store);
        manager.DoFirstUpdate();
    }

    /// <summary>Deal 5 won: the current level 6 is the gate's, its countdown running.</summary>
    private void StartAtTheGate()
    {
        Start(4);
        manager.OnDealComplete();
        map.Controller.UpdateBlockedLevel(false);
        Assert.True(map.Controller.IsLevelBlocked(6));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            map.Frame();
            manager.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
        }
    }

    [Theory]
    // at the gate, from the blocker prompt, dealt, rewarded video's entry point (none: no video)
    [InlineData(false, false, true, null)]
    [InlineData(true, false, false, "object_event_level_start")]
    [InlineData(true, true, false, "object_event_more_deals_prompt")]
    public void Play_DealsAnOpenLevel_AndOffersAVideoForTheBlockedOne_SayingWhereThePlayCameFrom(bool atGate, bool fromPrompt, bool dealt, string? entryPoint)
    {
        if (atGate) StartAtTheGate();
        else Start(3);
        Assert.Equal(6, map.Controller.GetBlockerLevel());
        manager.PlayNextLevelOnSagaMap(fromPrompt);
        Assert.Equal(dealt, manager.calls.Contains(nameof(manager.DealWeeklyEventGame)));
        Assert.Equal(entryPoint, manager.rewardedVideos.SingleOrDefault()?["Entry_Point"]);
        if (entryPoint is not null)
            Assert.Equal(("free_object_event_deals_5", 5), ((string)manager.rewardedVideos[0]["Reward_Detail"]!, (int)manager.rewardedVideos[0]["Gained_Reward"]!));
        Assert.Single(manager.mapSounds); // the play button's sound, whatever follows
    }

    [Fact]
    public void ANodeClick_CountsOnlyOnTheCurrentLevel_AndSaysWhetherTheLevelCarriesTheVideoIcon()
    {
        Start(3);
        manager.OnSagaMapNodeClicked(3);
        manager.OnSagaMapNodeClicked(5);
        Assert.Empty(manager.mapEvents);
        manager.OnSagaMapNodeClicked(4);
        Assert.Equal(new[] { "ClickedObjectiveEventCurrentLevelNode False" }, manager.mapEvents);
        Assert.Contains(nameof(manager.DealWeeklyEventGame), manager.calls);

        manager.calls.Clear();
        manager.OnDealComplete();
        manager.OnDealComplete();
        manager.OnSagaMapNodeClicked(6); // blocked: the blocker prompt (no interface here), no deal, no video
        Assert.Equal("ClickedObjectiveEventCurrentLevelNode True", manager.mapEvents[^1]);
        Assert.DoesNotContain(nameof(manager.DealWeeklyEventGame), manager.calls);
        Assert.Empty(manager.rewardedVideos);
    }

    [Fact]
    public void APaidVideo_BreaksTheGateOnTheCurrentLevel_ThenItStandsOn11_AndASkippedOneLeavesItClosed()
    {
        StartAtTheGate();
        manager.PlayNextLevelOnSagaMap(false); // skipped: nothing changes
        Assert.Equal((6, BlockerState.InProgress), (map.Controller.GetBlockerLevel(), map.Controller.blockerTimerState));
        Assert.True(map.Controller.IsLevelBlocked(6));

        manager.videoPays = true;
        manager.PlayNextLevelOnSagaMap(false);
        Assert.Equal(BlockerState.Completed, map.Controller.blockerTimerState);
        Assert.False(map.Controller.IsLevelBlocked(6));
        Frames(20);
        Assert.Equal((11, BlockerState.NotStarted), (map.Controller.GetBlockerLevel(), map.Controller.blockerTimerState));
        // Without a shown map nothing is dealt after the gate opened.
        Assert.DoesNotContain(nameof(manager.DealWeeklyEventGame), manager.calls);
    }

    [Theory]
    // deals completed (-1: at the gate), text, blocked
    [InlineData(3, "Play stage 4", false)]
    [InlineData(-1, "Watch a video to unlock", true)]
    [InlineData(5, "Play stage 6", false)] // loaded past the gate without its countdown: the gate stands on 11
    [InlineData(30, "Completed!", false)]
    public void ThePlayButtonsText_FollowsTheEventAndTheGate(int completed, string text, bool blocked)
    {
        if (completed < 0) StartAtTheGate();
        else Start(completed);
        Assert.Equal((text, blocked), manager.GetSagaMapPlayButtonText());
    }

    [Fact]
    public void WithTheEventCompleted_PlayGoesHomeInsteadOfDealing()
    {
        Start(30);
        manager.PlayNextLevelOnSagaMap(false);
        Assert.DoesNotContain(nameof(manager.DealWeeklyEventGame), manager.calls);
        Assert.Empty(manager.rewardedVideos);
    }

    [Fact]
    public void ACompletedDeal_OnTheGateStartsItsCountdownToTheComingMidnight_SavedWithTheManagersKeys()
    {
        Start(4);
        Assert.Equal(new DateTime(2024, 1, 25), manager.GetNextUnblockTime());
        manager.OnDealComplete();
        Assert.Equal((6, BlockerState.InProgress, new DateTime(2024, 1, 25)), (map.Controller.currentLevel, map.Controller.blockerTimerState, map.Controller.blockerUnblockTime));
        var saved = new QRXDictionaryStorage();
        manager.SaveMyData(saved);
        Assert.Equal(1, saved.GetInt(HNZSagaMapWorldSpaceController.BlockerTimerStateKey, -1));

        map.Controller.blockerTimerState = BlockerState.NotStarted;
        manager.LoadMyData(saved);
        Assert.Equal(BlockerState.InProgress, map.Controller.blockerTimerState);
    }

    [Fact]
    public void Decorations_ALevelListedTwiceShowsTheLaterPositionsPicture_AndAnUnlistedLevelNone()
    {
        Start(3);
        var revealed = manager.GetCurrentEventDefinition()!.eventResources.decorationRevealedResources;
        revealed.Clear();
        revealed.AddRange(new[] { "first", "second", "third" });
        Assert.Equal("third", manager.GetDecorationTextureByLevel(8));
        Assert.Equal("second", manager.GetDecorationTextureByLevel(12));
        Assert.Null(manager.GetDecorationTextureByLevel(9));
        Assert.True(manager.IsDecorationLevel(12));
        Assert.False(manager.IsDecorationLevel(9));
        Assert.Equal(new List<int> { 8, 12, 8 }, map.Controller.GetDecorationLevels());
    }
}
