using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Platform;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The game's notifications on a session bus of the test's own: with --notify-now the daily-bonus reminders reach
/// the notification service with their texts from the tables, and a click on one brings its reward to the game once.
/// </summary>
public sealed class DesktopNotificationTests : ScratchFolderTest
{
    private readonly string? formerAddress = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");

    public DesktopNotificationTests() : base("notify") { }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", formerAddress);
        PlatformStandIns.ResetAll();
        base.Dispose();
    }

    private static bool StepUntil(HeadlessHost host, Func<bool> condition, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            host.Step(1 / 60.0);
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    [SkippableFact]
    public void TheRemindersReachTheNotificationService_AndAClickPaysItsRewardOnce()
    {
        Skip.If(PrivateNotificationBus.DaemonPath is null, "dbus-daemon is not installed");
        using var bus = new PrivateNotificationBus();
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", bus.Address);
        PlayerSaves.ReturningPlayer(workDir);
        // The plug-in is process-wide: start from a fresh one, whatever an earlier run in this process left in it.
        NotificationServicesPlugin.Reset();

        using var host = new HeadlessHost();
        host.Runtime.Application.Platform = RuntimePlatform.Headless;
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--headless", "--data-dir", workDir, "--notify-now" }));
        try
        {
            Assert.True(StepUntil(host, () => bus.Notifications.Count >= 3), "the notification service received: " + string.Join(", ", bus.Notifications));
            var shown = bus.Notifications;
            Assert.Equal(new[] { "Your daily bonus is ready!", "A bigger bonus awaits!", "Your biggest bonus yet!" }, shown.Take(3).Select(n => n.summary));
            Assert.Equal(new[] { "Come back and collect 50 free diamonds!", "Collect 75 free diamonds today!", "100 free diamonds are waiting for you!" }, shown.Take(3).Select(n => n.body));
            Assert.All(shown, n => Assert.Equal("Vantorel", n.appName));
            Assert.All(shown, n => Assert.Equal("default", n.actions[0]));
            Assert.True(File.Exists(Path.Combine(workDir, NotificationServicesPlugin.ScheduleFileName)));

            // The player clicks the one-day reminder: the welcome-back popup offers its 50 diamonds.
            var app = OrbalonAppManager.gameInstance!;
            Assert.True(StepUntil(host, () => app.FirstUpdatePerformed));
            bus.Click(shown[0].id);
            var ui = VTLUIManager.gameInstance!;
            Assert.True(StepUntil(host, () => ui.IsWelcomeBackPopupShowing()));
            var popup = (WelcomeBackPopupController)ui.welcomeBackPopupController!;
            Assert.Equal(("1", 50), (popup.notificationData!.timeIntervalCode, popup.notificationData.rewardAmount));
            Assert.Null(AndroidLaunchIntent.GetStringExtra("data"));
            Assert.True(StepUntil(host, () => popup.rewardPaid));
            Assert.Null(app.RecentNotificationData);

            // A second report of the same click brings nothing more.
            bus.Click(shown[0].id);
            StepUntil(host, () => app.RecentNotificationData is not null, seconds: 1);
            Assert.Null(app.RecentNotificationData);
        }
        finally
        {
            host.Runtime.MakeCurrent();
            GameLaunch.Stop(host.Runtime);
        }
    }
}
