/*
 * Checks which calls the reminder code makes to the Android notification plug-in by comparing the
 * plug-in's call log as text. World fixes the clock and the API level and builds the managers; a
 * test then sets off the scheduling with DoFirstUpdate or with new ad parameters, and Calls turns
 * the log into lines. Starts are given in Berlin time and due times in UTC milliseconds. Clock,
 * time zone, API level and plug-in are static, so the constructor prepares them and Dispose puts
 * them back for the tests that follow.
 */
using System.Text.Json;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;

namespace Vantorel.Tests.Services;

/// <summary>
/// The notification front and the two reminder families, seen through the plug-in's call log, with the game's clock
/// set and the local time zone fixed (Europe/Berlin, so a start can fall before a change to summer time).
/// </summary>
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// Null when the variable was not set; writing null back in Dispose removes it again.
    /// </summary>
    private readonly string? formerZone = Environment.GetEnvironmentVariable("TZ");

    public NotificationTests()
    {
        Environment.SetEnvironmentVariable("TZ", "Europe/Berlin");
        // .NET keeps the local zone once it has read it, so without this the new TZ value could go
        // unnoticed. Dispose clears it again for the same reason.
        TimeZoneInfo.ClearCachedData();
        NotificationServicesPlugin.Reset(); // a game played by an earlier test leaves its calls
    }

    public void Dispose()
    {
        QRXDateTime.SetClock(null);
        Environment.SetEnvironmentVariable("TZ", formerZone);
        TimeZoneInfo.ClearCachedData();
        PlatformStandIns.ResetAll();
    }

    /// <summary>
    /// Fetched anew on each use. The instance can be null when the plug-in is unavailable, so the
    /// test for that case does not use this property.
    /// </summary>
    private static NotificationServicesPlugin Plugin => NotificationServicesPlugin.instance()!;

    private static TestWorld World(DateTime localStart, string sdk = "33")
    {
        // Set before the world is built, so the managers find the fixed time from the start. It
        // returns the same moment on every call.
        QRXDateTime.SetClock(() => localStart);
        var world = TestWorld.Create().Installed().WithManager<VTLNotificationManager>().WithManager<QRXAdManager>().Build();
        // Must be in place before a test calls into the managers, because the channel and the
        // permission dialog depend on it.
        AndroidBuild.SdkVersion = sdk;
        return world;
    }

    /// <summary>
    /// The offset is zero, so the result does not depend on the time zone set for the test.
    /// </summary>
    private static long UtcMs(int year, int month, int day, int hour, int minute)
        => new DateTimeOffset(year, month, day, hour, minute, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// Writes one line per call, in order. For a schedule it picks the due time (0), request code
    /// (2), channel (4), title (5) and JSON data (10) from the arguments; the rest are checked
    /// separately in the start test.
    /// </summary>
    private static string Calls(Func<NotificationPluginCall, bool>? which = null)
        => string.Join("\n", Plugin.Calls.Where(which ?? (_ => true)).Select(c => c.name == "scheduleNotification"
            ? $"schedule {c.arguments[2]} at {c.arguments[0]} {c.arguments[4]} \"{c.arguments[5]}\" {c.arguments[10]}"
            : c.ToString()));

    /// <summary>
    /// The reminders fall 1, 3 and 7 days after the start, at the same local time with the seconds
    /// dropped. On 28 March 21:37 is still 20:37 UTC, so an offset kept from the start would put
    /// the later ones an hour off.
    /// </summary>
    public static TheoryData<string, DateTime, string, long[]> Starts => new()
    {
        // summer time all along: 21:37 local is 19:37 UTC
        { "summer", new DateTime(2026, 6, 10, 21, 37, 45), "33", new[] { UtcMs(2026, 6, 11, 19, 37), UtcMs(2026, 6, 13, 19, 37), UtcMs(2026, 6, 17, 19, 37) } },
        // the clocks go forward on 29 March: the first reminder is still at 21:37 local, 23 hours later
        { "over the change to summer time", new DateTime(2026, 3, 28, 21, 37, 45), "33", new[] { UtcMs(2026, 3, 29, 19, 37), UtcMs(2026, 3, 31, 19, 37), UtcMs(2026, 4, 4, 19, 37) } },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AStart_ClearsRegistersCancelsClearsAndSchedulesTheDailyBonusReminders(string _, DateTime start, string sdk, long[] fireTimes)
    {
        using var world = World(start, sdk);
        world.Manager<VTLNotificationManager>().DoFirstUpdate();

        // The whole log is compared, so the order counts too: the channel exists before anything
        // is scheduled on it, and the old codes 100 to 102 are cancelled before they are used
        // again.
        var expected = new[]
        {
            "clearAllNotifications()",
            "createNotificationChannel(IncentiveNotificationChannelID, Reminders, Reminders about rewards and new stages., 2)",
            "cancelNotification(100)", "cancelNotification(101)", "cancelNotification(102)",
            "clearAllNotifications()",
            $"schedule 100 at {fireTimes[0]} IncentiveNotificationChannelID \"Your daily bonus is ready!\" " +
                "{\"IncentiveNotificationIntervalCode\":\"1\",\"IncentiveNotificationMessage\":\"Your daily bonus is ready! Come back and collect 50 free diamonds!\",\"IncentiveNotificationFlag\":true,\"IncentiveNotificationReward\":50}",
            $"schedule 101 at {fireTimes[1]} IncentiveNotificationChannelID \"A bigger bonus awaits!\" " +
                "{\"IncentiveNotificationIntervalCode\":\"3\",\"IncentiveNotificationMessage\":\"A bigger bonus awaits! Collect 75 free diamonds today!\",\"IncentiveNotificationFlag\":true,\"IncentiveNotificationReward\":75}",
            $"schedule 102 at {fireTimes[2]} IncentiveNotificationChannelID \"Your biggest bonus yet!\" " +
                "{\"IncentiveNotificationIntervalCode\":\"7\",\"IncentiveNotificationMessage\":\"Your biggest bonus yet! 100 free diamonds are waiting for you!\",\"IncentiveNotificationFlag\":true,\"IncentiveNotificationReward\":100}",
        };
        Assert.Equal(string.Join("\n", expected), Calls());
        var first = Plugin.Calls.First(c => c.name == "scheduleNotification").arguments;
        // no repeat, id -1, the body twice, the icons
        Assert.Equal(new object[] { 0L, 100, -1 }, new[] { first[1], first[2], first[3] });
        Assert.Equal(first[6], first[7]);
        Assert.Equal(new object[] { "ic_stat_default", "ic_large" }, new[] { first[8], first[9] });
    }

    /// <summary>
    /// Android has notification channels from API level 26 on, so level 25 is the last one without
    /// them.
    /// </summary>
    [Fact]
    public void BelowApiLevel26_NoChannelIsCreated_ButTheRemindersAreScheduled()
    {
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45), sdk: "25");
        world.Manager<VTLNotificationManager>().DoFirstUpdate();
        Assert.DoesNotContain(Plugin.Calls, c => c.name == "createNotificationChannel");
        Assert.Equal(3, Plugin.Calls.Count(c => c.name == "scheduleNotification"));
    }

    [Fact]
    public void WithTheSwitchOff_NoDailyBonusReminderRemains()
    {
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45));
        var manager = world.Manager<VTLNotificationManager>();
        // The switch has to be off before the first update, since that is where the reminders are
        // scheduled.
        manager.comeBackNotificationsEnabled = false;
        manager.DoFirstUpdate();
        Assert.DoesNotContain(Plugin.Calls, c => c.name == "scheduleNotification");
        // The log shows that nothing was scheduled now; this also shows that nothing is left
        // waiting in the plug-in.
        Assert.Empty(Plugin.Scheduled);
    }

    /// <summary>
    /// Parameters are listed as name, value, name, value. The first case sends an unrelated name,
    /// so the defaults of 14, 28 and 60 days apply: 10 June leads to 24 June, 8 July and 9 August.
    /// 19:00 in Berlin is 17:00 UTC in summer.
    /// </summary>
    public static TheoryData<string, string[], string> ComeBackCases => new()
    {
        { "defaults", new[] { "SomethingElse", "1" },
            $"cancelNotification(7)\ncancelNotification(8)\ncancelNotification(9)\n" +
            $"schedule 7 at {UtcMs(2026, 6, 24, 17, 0)} ComeBackNotificationChannelID \"Vantorel\" {{\"comeBackNotificationDay\":1}}\n" +
            $"schedule 8 at {UtcMs(2026, 7, 8, 17, 0)} ComeBackNotificationChannelID \"Vantorel\" {{\"comeBackNotificationDay\":2}}\n" +
            $"schedule 9 at {UtcMs(2026, 8, 9, 17, 0)} ComeBackNotificationChannelID \"Vantorel\" {{\"comeBackNotificationDay\":3}}" },
        { "switched off", new[] { "ComeBackNotificationsEnabled", "false" },
            "cancelNotification(7)\ncancelNotification(8)\ncancelNotification(9)" },
        // a day count below 1 would lie in the past (19:00 today has gone by at 21:37): that reminder is left out
        { "days moved, one of them 0 and one negative", new[] { "ComeBackNotificationsDay1", "0", "ComeBackNotificationsDay2", "-3", "ComeBackNotificationsDay3", "2" },
            $"cancelNotification(7)\ncancelNotification(8)\ncancelNotification(9)\n" +
            $"schedule 9 at {UtcMs(2026, 6, 12, 17, 0)} ComeBackNotificationChannelID \"Vantorel\" {{\"comeBackNotificationDay\":3}}" },
    };

    [Theory]
    [MemberData(nameof(ComeBackCases))]
    public void TheComeBackReminders_FollowTheAdParameters_At19Local(string _, string[] parameters, string expected)
    {
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45));
        // Creating the provider makes the channel but schedules nothing yet. The empty second
        // message is replaced by a default text, checked below.
        var provider = new HNZAdParamAndroidComeBackNotificationProvider("Vantorel", world.Manager<QRXAdManager>(), "one", "", "three");
        Assert.Equal("createNotificationChannel(ComeBackNotificationChannelID, Vantorel Notifications, Notifications for Vantorel, 2)", Calls());
        Assert.Equal("New levels are waiting. Come back for more fun!", provider.comeBackNotificationMessage2);
        // Each call so far is one line of the log, so the same number can be skipped as lines to
        // leave those caused by the parameters.
        int before = Plugin.Calls.Count;

        var values = new Dictionary<string, string>();
        for (int i = 0; i < parameters.Length; i += 2) values[parameters[i]] = parameters[i + 1];
        // Handing over the parameters is what cancels and schedules the reminders, before the call
        // returns.
        QRXAdParamsProvider.instance.SetAdParams(values);

        Assert.Equal(expected, string.Join("\n", Calls().Split('\n').Skip(before)));
        Assert.True(provider.adParamsReady);
    }

    /// <summary>
    /// A missing ad manager is reported as an error and not thrown, and not even the channel is
    /// created.
    /// </summary>
    [Fact]
    public void WithoutAnAdManager_TheProviderLogsAndDoesNothing()
    {
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45));
        new HNZAdParamAndroidComeBackNotificationProvider("Vantorel", null, "", "", "");
        Assert.Contains("QRXAdParamAndroidComeBackNotificationService has not been properly initialized. AdManager provided was null.", world.Errors);
        Assert.Empty(Plugin.Calls);
    }

    /// <summary>
    /// The columns are the API level, the answer given, the number of frames during which no result
    /// may have arrived, and the result expected.
    /// </summary>
    public static TheoryData<string, bool, int, bool?> PermissionCases => new()
    {
        // API 33: the system dialog, answered after some frames
        { "33", true, 2, true },
        { "33", false, 2, false },
        // API 32: no dialog; the answer is whether notifications are enabled, at once
        { "32", true, 0, true },
    };

    [Theory]
    [MemberData(nameof(PermissionCases))]
    public void ThePermission_IsAnsweredAfterTheDialog(string sdk, bool answer, int framesBefore, bool? expected)
    {
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45), sdk);
        Plugin.permissionAnswer = answer;
        // Three checks pass before the dialog answers, so the result must still be missing in the
        // two frames tested; the four frames after the loop leave room for it.
        Plugin.permissionChecksBeforeAnswer = 3;
        bool? result = null;
        world.Manager<VTLNotificationManager>().RegisterForLocalNotifications(ok => result = ok);
        for (int i = 0; i < framesBefore; i++)
        {
            Assert.Null(result);
            world.Host.Step(1 / 60.0);
        }
        world.Host.StepFrames(4, 1 / 60.0);
        Assert.Equal(expected, result);
        // The dialog exists from API level 33 on, so a request at level 32 would be wrong even if
        // the result were right.
        Assert.Equal(sdk == "33", Plugin.Calls.Any(c => c.name == "requestPermission"));
    }

    [Fact]
    public void WithoutThePlugIn_NothingIsSent_AndNotificationsCountAsDisabled()
    {
        // Set before the world is built, so the manager never gets hold of a plug-in.
        NotificationServicesPlugin.Available = false;
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45));
        var manager = world.Manager<VTLNotificationManager>();
        manager.DoFirstUpdate();
        Assert.False(manager.localNotificationsEnabled);
        // Just the first line is compared, because the text after the line break is not fixed by
        // this test.
        Assert.Contains(world.Errors, e => e.StartsWith("Failed to get the Android Notification Manager!\n", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSchedule_IsKeptPrivately_AndWhatFellDueWhileClosedIsShownAtTheNextStart()
    {
        using var world = World(new DateTime(2026, 6, 10, 21, 37, 45));
        string folder = world.DataFolder;
        Directory.CreateDirectory(folder);
        // The plug-in has to be opened on the folder before the first update, so that the
        // reminders scheduled there reach the file.
        Plugin.Open(folder, UtcMs(2026, 6, 10, 19, 37));
        world.Manager<VTLNotificationManager>().DoFirstUpdate();
        string file = Path.Combine(folder, NotificationServicesPlugin.ScheduleFileName);
        // The file must be readable and writable by its owner alone. Windows has no such modes and
        // .NET does not support the call there.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // A leftover temporary file would mean that a write had not been finished.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        // the next start, two days later: the first reminder has fallen due and is shown; the others wait
        var next = new NotificationServicesPlugin();
        // Must be set before Open, because Open is what shows the reminders that have fallen due.
        next.presenter = new RecordingPresenter();
        // 12 June 19:37 UTC lies a day after reminder 100 was due and a day before 101, so the
        // split falls between them.
        next.Open(folder, UtcMs(2026, 6, 12, 19, 37));
        Assert.Equal(new[] { 100 }, ((RecordingPresenter)next.presenter).shown.Select(n => n.requestCode));
        Assert.Equal(new[] { 101, 102 }, next.Scheduled.Select(n => n.requestCode));

        // a damaged file counts as empty
        File.WriteAllText(file, "{ not json");
        var damaged = new NotificationServicesPlugin();
        // Opening must get past the broken JSON without an exception and leave an empty schedule.
        damaged.Open(folder, 0);
        Assert.Empty(damaged.Scheduled);
    }

    /// <summary>
    /// Keeps what would have been shown in a list, in order, so the test can compare the request
    /// codes.
    /// </summary>
    private sealed class RecordingPresenter : INotificationPresenter
    {
        public readonly List<ScheduledNotification> shown = new();
        public void Show(ScheduledNotification notification) => shown.Add(notification);
    }
}
