/*
 * Checks what reaches the crash-reporting SDK and the local report file, and then what the
 * installed game writes to its event rows. The early-error and early-key tests log before
 * AppServicesReady runs, then compare the SDK's entries in order. The two InstalledGameTest
 * classes start the whole game and read rows back through UsageEventLog: one compares the common
 * columns with the managers they come from, the other switches two providers off through the ad
 * parameter file. The wrapper and its services are static, so set-up and tear-down reset them.
 */
using System.Text.Json;
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Platform;

namespace Vantorel.Tests.Analytics;

/// <summary>The crash-report wrapper before and after the app services are ready.</summary>
public sealed class CrashReportWrapperTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().WithFreshPlatform().Build();

    /// <summary>
    /// The handler's readiness is static; without the reset a test could start with the services
    /// already up and hold nothing back.
    /// </summary>
    public CrashReportWrapperTests() => QRXFirebaseHandler.ResetForNewRun();

    public void Dispose()
    {
        // Initialize hooks the wrapper to the logger, so it is unhooked before the world goes.
        QRXFirebaseCrashlytics.Unsubscribe();
        world.Dispose();
    }

    /// <summary>
    /// Waits for the services, then has the wrapper switch collection on and pass what it held to
    /// the SDK.
    /// </summary>
    private static void AppServicesReady()
    {
        QRXFirebaseHandler.Initialize().Wait();
        QRXFirebaseCrashlytics.OnFirebaseInitialized();
    }

    private static List<string> Breadcrumbs() => CrashReportingSdk.Entries.Where(e => e.Kind == "log").Select(e => e.Text).ToList();

    /// <summary>
    /// The early store keeps the first fifty and drops later ones, so "early 50" to "early 59" are
    /// lost. A double subscription would show each error twice and break the exact list.
    /// </summary>
    [Fact]
    public void SixtyEarlyErrors_KeepTheFirstFifty_InOrder_AndASecondInitializeAddsNoSecondBreadcrumb()
    {
        QRXFirebaseCrashlytics.Initialize();
        QRXFirebaseCrashlytics.Initialize();
        for (int i = 0; i < 60; i++) QRXLogger.LogError("early " + i);
        Assert.Empty(CrashReportingSdk.Entries);
        Assert.False(CrashReportingSdk.CollectionEnabled);
        AppServicesReady();
        Assert.True(CrashReportingSdk.CollectionEnabled);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => QRXLogger.ErrorPrefix + "early " + i), Breadcrumbs());
        QRXLogger.LogError("late");
        QRXLogger.LogException(new InvalidOperationException("boom"));
        Assert.Equal(QRXLogger.ErrorPrefix + "late", Breadcrumbs()[50]);
        Assert.Single(CrashReportingSdk.Entries, e => e.Kind == "exception" && e.Text.Contains("boom"));
    }

    [Fact]
    public void AKeySetEarlyAndAgainLate_ReachesTheSdkInThatOrder_ThroughTheApplicationManagersSeam()
    {
        // The install connects the application manager's key call to the wrapper, so it comes
        // before the first key.
        VantorelGame.InstallForLoadingScreen(world.Runtime);
        QRXAppManager.SetCrashReportKey("k", "early");
        AppServicesReady();
        QRXAppManager.SetCrashReportKey("k", "late");
        Assert.Equal(new[] { "k=early", "k=late" }, CrashReportingSdk.Entries.Where(e => e.Kind == "key").Select(e => e.Text));
        Assert.Equal("late", CrashReportingSdk.CustomKeys["k"]);
    }

    [Fact]
    public void AReport_HoldsTheLastFiftyBreadcrumbsAndTheKeys_WithoutASecretsValue()
    {
        string folder = Directory.CreateTempSubdirectory("vantorel-crash-").FullName;
        try
        {
            AppServicesReady();
            // The report keeps the newest fifty, unlike the early store: of 0 to 69, 20 to 69
            // remain.
            for (int i = 0; i < 70; i++) QRXFirebaseCrashlytics.Log("crumb " + i);
            // The value behind a key with such a name must not appear anywhere in the file, which
            // the search of the raw text checks.
            QRXFirebaseCrashlytics.SetCustomKey("user_api_token", "s3cr3t-value");
            QRXFirebaseCrashlytics.SetCustomKey("uuid", "player-1");
            LocalCrashReports.Configure(folder, "9.9.9");
            string path = LocalCrashReports.Write(new InvalidOperationException("it broke"), LocalCrashReports.FirstUpdateFailure)!;
            string text = File.ReadAllText(path);
            var root = JsonDocument.Parse(text).RootElement;
            Assert.Equal(Enumerable.Range(20, 50).Select(i => "crumb " + i), root.GetProperty("breadcrumbs").EnumerateArray().Select(c => c.GetString()));
            Assert.Equal("player-1", root.GetProperty("keys").GetProperty("uuid").GetString());
            Assert.DoesNotContain("s3cr3t", text);
            Assert.Equal(("first update failed", "9.9.9"), (root.GetProperty("kind").GetString(), root.GetProperty("version").GetString()));
        }
        finally
        {
            // The configuration is static; clearing the folder keeps later reports from going to a
            // deleted directory.
            LocalCrashReports.Configure(null, "");
            Directory.Delete(folder, true);
        }
    }
}

/// <summary>Every common column filled from the real managers of the installed game, none from a stand-in value.</summary>
public sealed class CommonColumnsInTheGameTests : InstalledGameTest
{
    [Fact]
    public void TheCommonColumns_ComeFromTheGamesOwnManagers()
    {
        world.StartAsTheProgramDoes();
        var boosts = VTLBoostManager.instance!;
        // Only the fireball gets unlimited time, so its columns are filled and the earthquake
        // duration stays 0.
        boosts.AddUnlimitedBoostTime(BoostType.FireBallProp, 30);
        var daily = DailyBonusManager.instance!;
        // Claiming a day makes the history column differ from 0, which is checked at the end.
        daily.OnBonusClaimed();
        VTLAnalyticsManager.gameInstance!.LogEvent(new VTLAnalyticEvents.PauseClick());
        var row = UsageEventLog.Events(world, "PauseClick", "Warehouse").Last();
        string? P(string key) => UsageEventLog.Parameter(row, key);

        var balls = (IBallSkinInfo)QRXSeam<IBallCollection>.instance!;
        // Guards the next check: with no skins, a count of 0 could match an unfilled column.
        Assert.True(balls.selectableSkinCount > 0);
        Assert.Equal(balls.selectableSkinCount.ToString(), P("inv_ball_skins"));
        Assert.Equal(balls.ballSkinInUse, P("parameter_ball_skin_in_use"));
        Assert.Equal("False", P("parameter_if_trial_ball"));
        Assert.Equal("UnlimitedFireBall", P("parameter_is_unlimited_booster"));
        // A little of the 30 may have run off before the row was written, hence the range.
        Assert.InRange(float.Parse(P("parameter_unlimited_fireball_time_left")!, System.Globalization.CultureInfo.InvariantCulture), 29f, 30f);
        Assert.Equal("30", P("parameter_unlimited_fireball_duration"));
        Assert.Equal("0", P("parameter_unlimited_earthquake_duration"));
        // The advertising id was asked for and arrived (the desktop has none and limits tracking).
        Assert.Equal("False", P("limit_ad_tracking"));
        Assert.NotNull(P("ad_user_tracking_status"));
        Assert.Equal("00000000-0000-0000-0000-000000000000", P("idfa"));
        var culture = NativeUtilities.SystemCulture;
        // The invariant culture stands for no real language and is written as empty text rather
        // than its code iv.
        Assert.Equal(culture.Equals(System.Globalization.CultureInfo.InvariantCulture) ? "" : culture.TwoLetterISOLanguageName, P("td_locale_lang"));
        // The warehouse's own session columns.
        Assert.NotNull(P("first_time_played"));

        VTLAnalyticsManager.gameInstance.LogEvent(new VTLAnalyticEvents.PopupShown("DailyBonusPopup"));
        var shown = UsageEventLog.Events(world, "PopupShown", "Warehouse").Last();
        Assert.Equal(daily.GetLastClaimedDayIndex().ToString(), UsageEventLog.Parameter(shown, "parameter_daily_login_day_collected_history"));
        Assert.Equal(daily.GetNextDayNumber().ToString(), UsageEventLog.Parameter(shown, "parameter_daily_login_day_collected"));
        Assert.NotEqual("0", UsageEventLog.Parameter(shown, "parameter_daily_login_day_collected_history"));
        Assert.Empty(world.Problems);
    }
}

/// <summary>The remote off-switches of the data folder's ad parameters in the installed game.</summary>
public sealed class KillSwitchesInTheGameTests : InstalledGameTest
{
    [Fact]
    public void UsageAndWarehouseSwitchedOff_WriteNoRows_AndStayOffAtTheNextStart()
    {
        // Written before the start, so that the game finds the switches when it loads its ad
        // parameters.
        File.WriteAllText(Path.Combine(world.DataFolder, QRXAdManager.DESKTOP_PARAMS_OVERRIDE_FILE),
            """{ "parameters": { "flurryEnabled": false, "treasuredata": false } }""");
        world.StartAsTheProgramDoes();
        var manager = VTLAnalyticsManager.gameInstance!;
        // The switches may arrive only after the start, so the test steps the host until it sees
        // one.
        Assert.True(host.StepUntil(() => !manager.treasureDataEnabled, 500), "The kill switches were not read.");
        Assert.DoesNotContain(manager.ActiveProviders, p => p is QRXFlurryAnalyticsProvider or QRXTreasureDataAnalyticsProvider);
        manager.LogEvent(new VTLAnalyticEvents.PauseClick());
        // Flushed so that rows still buffered are counted below.
        UsageEventLog.Flush(host);
        // What went before the switches arrived is all there is; nothing after.
        int usage = UsageEventLog.Rows(world.DataFolder, "Usage").Count, warehouse = UsageEventLog.Rows(world.DataFolder, "Warehouse").Count;
        Assert.DoesNotContain(UsageEventLog.Rows(world.DataFolder, "Usage"), r => r.GetProperty("name").GetString() == "PauseClick");
        Assert.DoesNotContain(UsageEventLog.Rows(world.DataFolder, "Warehouse"), r => r.GetProperty("name").GetString() == "PauseClick");
        QRXAppManager.instance!.SaveApplicationState(true, false, true);

        using var second = world.Restart();
        second.StartAsTheProgramDoes();
        var again = VTLAnalyticsManager.gameInstance!;
        // No wait for the ad parameters here: the providers are already absent after the start.
        Assert.Null(again.flurryDataProvider);
        Assert.Null(again.treasureDataProvider);
        again.LogEvent(new VTLAnalyticEvents.PauseClick());
        UsageEventLog.Flush(second.Host);
        // Equal totals show that the second start wrote no rows of its own either, not just no
        // PauseClick.
        Assert.Equal((usage, warehouse), (UsageEventLog.Rows(world.DataFolder, "Usage").Count, UsageEventLog.Rows(world.DataFolder, "Warehouse").Count));
        Assert.Empty(second.Problems);
    }
}
