/*
 * Exercises the saga map controller together with a real scroller: where the blocker gate goes,
 * how its timer state moves from NotStarted through InProgress to Completed and back, what is
 * saved, and how a won level moves the marker. Configure joins controller, definitions and
 * scroller from the fixture. The tests then advance time by hand, with the fixture's Frame for
 * engine, timers and tweens and the scroller's DoUpdate for the map, since Frame does not update
 * the scroller.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.SagaMap;
using BlockerState = Vantorel.SagaMap.HNZSagaMapWorldSpaceController.BlockerState;

namespace Vantorel.Tests.SagaMap;

/// <summary>The map controller's blocker gate: where it stands, its countdown, its break and its saved keys.</summary>
public sealed class SagaMapControllerTests : IDisposable
{
    private readonly SagaMapFixture map = new();
    public void Dispose() => map.Dispose();

    /// <summary>
    /// With a distance of 5 the gates fall on 6, 11 and so on, and the target is the first one
    /// above the current level: 5 gives 6, 6 gives 11. For the range 6-8, NextLevel moves the
    /// target to 9 and SkipPosition to the following gate, 11. Ranges are tried once in list order:
    /// "6-8,9-9" goes 6, 9, 10, but "9-9,6-8" passes 9-9 while the target is still 6 and so ends on
    /// 9.
    /// </summary>
    [Theory]
    // current level, ranges ("6-8,9-9"), mode, target
    [InlineData(3, "", BlockerExclusionMode.NextLevel, 6)]
    [InlineData(1, "", BlockerExclusionMode.NextLevel, 6)]
    [InlineData(5, "", BlockerExclusionMode.NextLevel, 6)]
    [InlineData(6, "", BlockerExclusionMode.NextLevel, 11)]
    [InlineData(10, "", BlockerExclusionMode.NextLevel, 11)]
    [InlineData(3, "6-8", BlockerExclusionMode.NextLevel, 9)]
    [InlineData(3, "6-8", BlockerExclusionMode.SkipPosition, 11)]
    [InlineData(3, "6-8,9-9", BlockerExclusionMode.NextLevel, 10)]
    [InlineData(3, "9-9,6-8", BlockerExclusionMode.NextLevel, 9)]
    public void TheBlockersTarget_IsTheNextGateLevel_MovedOutOfTheExcludedRangesInTheirOrder(int h, string ranges, BlockerExclusionMode mode, int expected)
    {
        var d = new HNZSagaMapDefinitions { blockerLevelsDistance = 5, blockerExclusionMode = mode };
        // Dropping empty entries makes "" mean no ranges; otherwise int.Parse would throw on the
        // empty piece.
        foreach (var r in ranges.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = r.Split('-').Select(int.Parse).ToArray();
            d.excludedBlockerLevels.Add(new BlockerExcludeRange(ends[0], ends[1]));
        }
        Assert.Equal(expected, HNZSagaMapWorldSpaceController.GetBlockerTargetLevel(h, d));
    }

    /// <summary>
    /// The distance and the blocker template are put in the definitions, and the scroller is
    /// attached, before the controller is configured, because Configure works from them. The
    /// scroller and the config data get the same level count.
    /// </summary>
    private HNZSagaMapProceduralVerticalScroller Configure(int currentLevel, int distance, int levels = 40)
    {
        map.Definitions.blockerLevelsDistance = distance;
        map.BlockerTemplate();
        var scroller = map.Scroller(new[] { 3 }, levels, spawn: 8);
        map.Controller.scroller = scroller;
        map.Controller.Configure(currentLevel, new HNZSagaMapConfigData(levels, new List<int>(), map.Definitions), null);
        return scroller;
    }

    [Fact]
    public void ADistanceOf0_NeverBlocks_AndForcesTheStateToNotStarted()
    {
        // Starts from a running state, so that the NotStarted asserted below must come from the
        // update and not from the default.
        map.Controller.blockerTimerState = BlockerState.InProgress;
        var scroller = Configure(currentLevel: 6, distance: 0);
        map.Controller.UpdateBlockedLevel(false);
        Assert.Equal((BlockerState.NotStarted, -1), (map.Controller.blockerTimerState, map.Controller.GetBlockerLevel()));
        Assert.Null(scroller.levelBlocker);
        Assert.False(map.Controller.IsLevelBlocked(6));
    }

    [Fact]
    public void CompletingDeal5_StartsTheCountdown_ItsEndBreaksTheGate_WhichReappearsOn11()
    {
        // Noon makes the wait until the next midnight exactly twelve hours, which gives the
        // "12:00:00" expected below.
        var now = new DateTime(2026, 6, 1, 12, 0, 0);
        // The clock reads the captured variable, so assigning to now later in the test moves the
        // game's time.
        QRXDateTime.SetClock(() => now);
        try
        {
            int updates = 0;
            map.Controller.onLevelBlockerStateUpdated += () => updates++;
            var scroller = Configure(currentLevel: 5, distance: 5);
            Assert.Equal(6, map.Controller.GetBlockerLevel());
            Assert.True(map.Controller.IsLevelBlocked(6)); // blocked in NotStarted too
            Assert.Equal(1, updates);

            // The argument is the level the player has now reached, 6, and not the finished deal,
            // 5. The second argument is the moment at which the gate may open.
            map.Controller.OnDealCompleted(6, now.Date.AddDays(1));
            Assert.Equal(BlockerState.InProgress, map.Controller.blockerTimerState);
            map.Controller.UpdateBlockedLevel(false);
            Assert.Equal(6, map.Controller.GetBlockerLevel()); // the gate stays on the current level while it counts down
            // The countdown text is drawn by the scroller's blocker, which is handed the time
            // here, apart from the controller's own copy.
            scroller.SetBlockerUnblockTime(map.Controller.blockerUnblockTime);
            map.Frame();
            scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
            Assert.Equal("12:00:00", scroller.levelBlocker!.timerText!.text);

            // One second past the unblock time; a single scroller update is enough to complete the
            // countdown.
            now = now.Date.AddDays(1).AddSeconds(1);
            scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f));
            Assert.Equal(BlockerState.Completed, map.Controller.blockerTimerState);
            Assert.False(map.Controller.IsLevelBlocked(6));
            Assert.Equal(6, map.Controller.GetBlockerLevel()); // breaking open
            // 15 frames of 0.02 s make 0.3 s, longer than the template's break of 0.2 s, so the
            // gate has time to vanish and move on to 11.
            for (int i = 0; i < 15; i++) { map.Frame(); scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f)); }
            Assert.Equal(11, map.Controller.GetBlockerLevel());
            Assert.Equal(BlockerState.NotStarted, map.Controller.blockerTimerState);
            Assert.True(map.Controller.IsLevelBlocked(11));
        }
        finally { QRXDateTime.SetClock(null); }
    }

    [Fact]
    public void TheBlockersKeys_AreSavedAndLoaded_AndABadStateLoadsAsNotStarted()
    {
        var io = new QRXDictionaryStorage();
        map.Controller.blockerTimerState = BlockerState.InProgress;
        map.Controller.blockerUnblockTime = new DateTime(2026, 6, 2);
        map.Controller.SaveMyData(io);
        // The state is stored as a number, InProgress as 1, so reordering the enum would change
        // the meaning of existing saves.
        Assert.Equal(1, io.GetInt("BlockerTimerState", -1));
        map.Controller.blockerTimerState = BlockerState.NotStarted;
        map.Controller.LoadMyData(io);
        Assert.Equal((BlockerState.InProgress, new DateTime(2026, 6, 2)), (map.Controller.blockerTimerState, map.Controller.blockerUnblockTime));
        // 7 names no BlockerState, so loading must fall back instead of casting it blindly.
        io.SetInt("BlockerTimerState", 7);
        map.Controller.LoadMyData(io);
        Assert.Equal(BlockerState.NotStarted, map.Controller.blockerTimerState);
        // Missing keys reset both values, so nothing from the previous load remains in the
        // controller.
        var empty = new QRXDictionaryStorage();
        map.Controller.LoadMyData(empty);
        Assert.Equal((BlockerState.NotStarted, DateTime.MinValue), (map.Controller.blockerTimerState, map.Controller.blockerUnblockTime));
    }

    [Fact]
    public void AWonLevel_FillsThePathAndMovesTheMarker_ThenClearsTheTransition()
    {
        var marker = new GameObject("MarkerTemplate");
        marker.AddComponent<HNZSagaMapLevelMarker>().scaleTime = 0.1f;
        map.Definitions.nodeMarkerPrefab = marker;
        var scroller = Configure(currentLevel: 2, distance: 0);
        // Setting the level directly leaves the marker on level 2, where Configure put it, so the
        // transition has a step from 2 to 3 to play.
        map.Controller.currentLevel = 3;
        map.Controller.isUnlockNextLevelTransitionInProgress = true;
        bool done = false;
        map.Controller.TransitionFromLastLevelToCurrentLevel(() => done = true);
        // Ends as soon as the callback runs; the limit of 200 frames, 4 s of game time, turns a
        // stuck transition into a failed assertion instead of an endless loop.
        for (int i = 0; i < 200 && !done; i++) { map.Frame(); scroller.DoUpdate(new QRXTimeVals(0.02f, 0.02f)); }
        Assert.True(done);
        Assert.False(map.Controller.isUnlockNextLevelTransitionInProgress);
        Assert.Equal(3, scroller.markedLevel);
        var node = scroller.GetNodeForLevel(3)!;
        Assert.Equal(node.GetMarkerPosition().Position, scroller.levelMarker!.transform.Position);
        Assert.Equal(HNZSagaMapLevelNodeButton.NodeState.Unlocked, node.button!.currentState);
    }
}
