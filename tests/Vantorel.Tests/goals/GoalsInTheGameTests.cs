/*
 * Starts the game the way the program does and checks from several sides that daily goals stay out
 * of it: no manager object or instance, no goal keys in a real save, and no reminder channel.
 * Platform state is reset before and after, because it is shared between tests.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Goals;
using Vantorel.Platform;

namespace Vantorel.Tests.goals;

/// <summary>The game as it ships never brings daily goals into play.</summary>
public sealed class GoalsInTheGameTests : IDisposable
{
    public GoalsInTheGameTests()
    {
        PlatformStandIns.ResetAll();
        AndroidBuild.SdkVersion = "33"; // so that every channel the game registers is recorded
    }

    public void Dispose() => PlatformStandIns.ResetAll();

    [Fact]
    public void TheRealGame_HasNoGoalsManager_RegistersNoGoalReminderChannel_AndSavesNoneOfTheGoalsKeys()
    {
        // Disposed at the end of the test, before Dispose resets the platform state.
        using var world = new InstalledGameWorld();
        world.StartAsTheProgramDoes();
        world.Host.StepSeconds(1);

        Assert.False(HNZGoalsManager.IsGoalsEnabled());
        Assert.Null(HNZGoalsManager.instance);
        Assert.Null(QRXSeam<IGoalsManager>.instance);
        Assert.Empty(GameObject.FindObjectsOfType<HNZGoalsManager>(true));

        // The save is forced and then read back from the data folder, so the keys are checked as
        // stored.
        Assert.True(QRXAppManager.instance!.SaveApplicationState(true, false, false));
        var saved = (QRXDictionaryStorage)QRXStorageManager.instance!.GetAndReloadStorageReader(world.DataFolder);
        // An empty save would pass the key checks below without proving anything.
        Assert.NotEqual(0, saved.Count); // the save was written
        Assert.False(saved.HasKey(HNZGoalsManager.KeyRefreshDate));
        Assert.DoesNotContain(saved.Entries, e => e.Key.StartsWith("HNZGoalsManager.", StringComparison.Ordinal)
            || e.Key.StartsWith(HNZGoalsManager.PromptPrefix, StringComparison.Ordinal) || e.Key == HNZGoalsManager.KeyTutorialShown);

        var channels = NotificationServicesPlugin.instance()!.Calls.Where(c => c.name == "createNotificationChannel").Select(c => (string)c.arguments[0]).ToList();
        Assert.NotEmpty(channels); // the game's own channels are registered
        Assert.DoesNotContain(HNZGoalsManager.NOTIFICATION_CHANNEL_ID, channels);
        Assert.Empty(world.Problems);
    }
}
