/*
 * Checks two separate pieces of goal logic without building a world. The first test draws goals
 * from a small in-memory library until its lists run out, then carries the indices to a second
 * controller through a dictionary store. The others set the reminder prompt's counters directly,
 * or through MarkDisplayed, and ask ShouldShow about a chosen moment, so no real clock is
 * involved.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;
using Vantorel.SagaMap;

namespace Vantorel.Tests.goals;

/// <summary>The starter goals handed out in order, and the rule of the goal-reminder prompt.</summary>
public sealed class StarterGoalsTests : LoggedTest
{
    private static HNZGoal Goal(string name) => new() { name = name };

    [Fact]
    public void StarterGoals_ComeInOrder_AnEmptyEntryIsLoggedAndConsumed_AndTheIndicesAreSaved()
    {
        var controller = new HNZStarterGoalsController(new HNZStarterGoalLibrary
        {
            easyGoals = new HNZGoal?[] { Goal("e1"), null, Goal("e3") },
            mediumGoals = new HNZGoal?[] { Goal("m1"), Goal("m2") },
            hardGoals = new HNZGoal?[] { Goal("h1"), Goal("h2"), Goal("h3") },
        });
        // Four draws on three entries: the first null is the empty slot at index 1, the second
        // means that the list has run out.
        var easy = Enumerable.Range(0, 4).Select(_ => controller.GetNextGoal(GoalDifficulty.Easy)?.name).ToArray();
        Assert.Equal(new[] { "e1", null, "e3", null }, easy);
        // Single also proves that drawing past the end does not log this error again.
        Assert.Single(log, r => r.Level == LogLevel.Error && r.Message.Contains("Starter Goal is missing for Easy Goals at Element 1"));
        // A further draw leaves the index at 3, so an exhausted list does not keep counting.
        Assert.True(controller.GetNextGoal(GoalDifficulty.Easy) is null && controller.nextEasyGoal == 3);

        // A medium list shorter than the easy one: its third roll is a missing entry, not a crash.
        var medium = Enumerable.Range(0, 3).Select(_ => controller.GetNextGoal(GoalDifficulty.Medium)?.name).ToArray();
        Assert.Equal(new[] { "m1", "m2", null }, medium);
        // This one draw moves the hard index to 1, which the saved values below rely on.
        Assert.True(controller.GetNextGoal(GoalDifficulty.Hard)!.RuntimeInstance);

        Assert.Null(controller.GetNextGoal(GoalDifficulty.Any));
        Assert.False(controller.HasMoreGoalsAvailableForDifficulty(GoalDifficulty.Any));
        Assert.Contains(log, r => r.Message == "HNZStarterGoalLibrary.nextGoalForDifficulty passed invalid difficulty");

        var store = new QRXDictionaryStorage();
        controller.SaveMyData(store);
        // The new controller shares the library, so only the indices have to come from the store.
        var loaded = new HNZStarterGoalsController(controller.data);
        loaded.LoadMyData(store);
        // The medium index is 3 although its list has two entries, because the missing third roll
        // was consumed as well.
        Assert.Equal((3, 3, 1), (loaded.nextEasyGoal, loaded.nextMediumGoal, loaded.nextHardGoal));
        Assert.Equal("h2", loaded.GetNextGoal(GoalDifficulty.Hard)!.name);
    }

    private static readonly DateTime Shown = new(2026, 3, 10, 21, 0, 0);

    // (displays so far, reminders on, hours after the last display, earliest date after the last display in hours) → shows
    [Theory]
    [InlineData(0, false, 0.0, null, true)]
    [InlineData(2, false, 168.0, null, true)]
    [InlineData(2, false, 167.9, null, false)]
    [InlineData(3, false, 10_000.0, null, false)]
    [InlineData(1, true, 10_000.0, null, false)]
    [InlineData(1, false, 200.0, 201.0, false)]
    [InlineData(1, false, 200.0, 200.0, true)]
    public void ThePrompt_ShowsAtMostThreeTimes_AWeekApart_NeverWhileRemindersAreOn(int displays, bool remindersOn, double hoursLater, double? earliestHours, bool shows)
    {
        // A prompt with no displays gets the zero date, the same state as a new one. Otherwise the
        // last display is at Shown and the hours count from there.
        var prompt = new HNZDailyGoalsNotificationPrompt
        {
            numTimesDisplayed = displays,
            lastTimeDisplayed = displays == 0 ? DateTime.MinValue : Shown,
            earliestDisplayDate = earliestHours is { } e ? Shown.AddHours(e) : DateTime.MinValue,
        };
        // 168 hours are exactly seven days, so 168.0 shows and 167.9 does not. The earliest date
        // is inclusive too: at 200 hours a limit of 200 passes and one of 201 blocks.
        Assert.Equal(shows, prompt.ShouldShow(remindersOn, Shown.AddHours(hoursLater)));
    }

    [Fact]
    public void ThePromptsCounters_AreSavedAndLoaded_WithTheZeroDateByDefault()
    {
        var prompt = new HNZDailyGoalsNotificationPrompt();
        var empty = new QRXDictionaryStorage();
        prompt.LoadMyData(empty);
        Assert.Equal((0, DateTime.MinValue, DateTime.MinValue), (prompt.numTimesDisplayed, prompt.lastTimeDisplayed, prompt.earliestDisplayDate));
        prompt.MarkDisplayed(Shown);
        var store = new QRXDictionaryStorage();
        prompt.SaveMyData(store);
        var loaded = new HNZDailyGoalsNotificationPrompt();
        loaded.LoadMyData(store);
        Assert.Equal((1, Shown), (loaded.numTimesDisplayed, loaded.lastTimeDisplayed));
        // Asked of the loaded prompt, so the week's wait is shown to survive saving.
        Assert.False(loaded.ShouldShow(false, Shown.AddDays(6)));
    }
}
