/*
 * Checks how install and version history is carried from run to run, and how device identifiers
 * and platform-dependent strings are looked up. The session tests act out several app starts in
 * one process: each start drops the static record, loads it from a shared store at a clock the
 * test moves, and saves it back. The device tests play the platform's part, holding back the
 * advertising id and delivering it by hand, or keeping the Android id in a temporary folder. Much
 * of the state is static, so the order of resets, settings and reads matters.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

public class SessionInfoTests : CoreTestBase
{
    /// <summary>
    /// Outlives the runs within a test and is what links one run to the next.
    /// </summary>
    private readonly QRXDictionaryStorage store = new();
    /// <summary>
    /// Totals over all runs of a test, not per run: (1, 1) after an install and an update means one
    /// report of each.
    /// </summary>
    private int freshInstalls, newVersions;

    /// <summary>One run of the given version at the current clock: load the record, then save it.</summary>
    private void Run(string version)
    {
        // The record is static, so it is dropped before loading; otherwise values from the
        // previous run could hide what the store really holds.
        QRXAppSessionInfo.ResetForNewRun();
        QRXUtil.ClearCaches();
        host.Runtime.Application.Version = version;
        QRXAppSessionInfo.instance.LoadMyData(store, () => freshInstalls++, () => newVersions++);
        QRXAppSessionInfo.instance.SaveMyData(store);
    }

    [Fact]
    public void EmptyStore_IsAFreshInstall()
    {
        Run("1.2");
        Assert.True(QRXAppSessionInfo.isFreshInstall);
        Assert.Equal((1, 0), (freshInstalls, newVersions));
        Assert.Equal(now, QRXAppSessionInfo.freshInstallDateTime);
        Assert.Equal(now, QRXAppSessionInfo.currVersionInstallDateTime);
        Assert.Equal(now, QRXAppSessionInfo.gameLastRanDateTime);
        Assert.Equal("1.2", QRXAppSessionInfo.oldestAppVersionRan);
        // This property describes the run before the current one, so it is null on a first run,
        // while the store already holds 1.2 for the next run to find.
        Assert.Null(QRXAppSessionInfo.lastAppVersionRan);
        Assert.Equal(0, QRXAppSessionInfo.realDaysPlayedSinceLastUpdate);
        Assert.Equal("1.2", store.GetString("LastAppVersionRan", ""));
    }

    [Fact]
    public void VersionChange_IsANewVersionWithOneDay_AndKeepsTheOldestVersion()
    {
        Run("1.2");
        // Three days pass but the app starts only once, so the count goes from 0 to 1, not to 3:
        // days played are counted, not days elapsed.
        now = now.AddDays(3);
        Run("1.2");
        Assert.Equal(1, QRXAppSessionInfo.realDaysPlayedSinceLastUpdate); // the first counted day after install

        now = now.AddDays(2);
        Run("1.3");
        Assert.Equal((1, 1), (freshInstalls, newVersions));
        Assert.False(QRXAppSessionInfo.isFreshInstall);
        Assert.True(QRXAppSessionInfo.isExistingUser);
        Assert.Equal("1.2", QRXAppSessionInfo.lastAppVersionRan);
        Assert.Equal("1.2", QRXAppSessionInfo.oldestAppVersionRan);
        Assert.Equal(now, QRXAppSessionInfo.currVersionInstallDateTime);
        // The update restarts the count at 1, including today; counting on from the earlier 1
        // would have given 2. A fresh install starts at 0 instead.
        Assert.Equal(1, QRXAppSessionInfo.realDaysPlayedSinceLastUpdate);
        Assert.Equal(now.Date, QRXAppSessionInfo.lastRealDayPlayed);
        Assert.Equal("1.3", store.GetString("LastAppVersionRan", ""));
    }

    [Fact]
    public void TwoStartsOnOneDayCountOneDay_AndTheNextDayAddsOne()
    {
        Run("2.0");
        now = now.AddDays(1);
        Run("2.1");
        Assert.Equal(1, QRXAppSessionInfo.realDaysPlayedSinceLastUpdate);
        // The clock's starting hour must leave five hours before midnight, or this start would
        // fall on another day.
        now = now.AddHours(5);
        Run("2.1");
        Assert.Equal(1, QRXAppSessionInfo.realDaysPlayedSinceLastUpdate);
        now = now.AddDays(1);
        Run("2.1");
        Assert.Equal(2, QRXAppSessionInfo.realDaysPlayedSinceLastUpdate);
        Assert.Equal(1, newVersions);
    }

    [Fact]
    public void ANewHostIsANewRun_WithAFreshRecord()
    {
        // A stored install time and last version are enough to make the next run an existing
        // user's.
        store.SetDateTime("FreshInstallTime", now.AddDays(-10));
        store.SetString("LastAppVersionRan", "0.9");
        Run("1.0");
        Assert.True(QRXAppSessionInfo.isExistingUser);

        // ResetForNewRun is not called here: creating a host has to drop the static record by
        // itself, or the 0.9 history would show through. The null callbacks below are accepted
        // too.
        using var nextRun = new HeadlessHost();
        QRXAppSessionInfo.instance.LoadMyData(new QRXDictionaryStorage(), null, null); // another install
        Assert.True(QRXAppSessionInfo.isFreshInstall);
        Assert.False(QRXAppSessionInfo.isExistingUser);
        Assert.Null(QRXAppSessionInfo.lastAppVersionRan);
    }

    [Fact]
    public void MissingOldestVersion_DefaultsToTheLastVersionRan()
    {
        // The seeded record lacks an oldest version, so loading has to fill it from the last
        // version ran.
        store.SetDateTime("FreshInstallTime", now.AddDays(-10));
        store.SetString("LastAppVersionRan", "1.1");
        Run("1.1");
        Assert.Equal("1.1", QRXAppSessionInfo.oldestAppVersionRan);
    }

    [Fact]
    public void GameLastRanTime_IsTheStartOfEachRun()
    {
        var firstStart = now;
        Run("1.0");
        Assert.Equal(firstStart, store.GetDateTime("GameLastRanTime", default));

        now = now.AddDays(2);
        var secondStart = now;
        QRXAppSessionInfo.ResetForNewRun();
        QRXAppSessionInfo.instance.LoadMyData(store, null, null);
        // During a run the property gives the previous run's start, two days back, whereas saving
        // writes this run's own start for the next one.
        Assert.Equal(firstStart, QRXAppSessionInfo.gameLastRanDateTime);
        now = now.AddHours(3); // saving later in the run still records when the run began
        QRXAppSessionInfo.instance.SaveMyData(store);
        Assert.Equal(secondStart, store.GetDateTime("GameLastRanTime", default));
    }
}

public class DeviceInfoTests : CoreTestBase
{
    [Fact]
    public void AdvertisingId_ReadBeforeItArrives_LogsAndGivesNothing()
    {
        // Reading too early does not throw: the id is null, the limit flag is false, and each read
        // logs its own message.
        Assert.Null(QRXUserDeviceInfo.deviceAdvertisingId);
        Assert.False(QRXUserDeviceInfo.deviceLatEnabled);
        Assert.True(Logged("Unable to access advertising ID before it is requested!"));
        Assert.True(Logged("Unable to access deviceLatEnabled before it is requested!"));
    }

    [Fact]
    public void AdvertisingId_ThreeWaitingCallersAskOnce_AndAreAnsweredInOrder()
    {
        // Holds the platform's answer back so that callers queue up; with an immediate answer
        // there would be nothing waiting to share one request.
        NativeUtilities.AnswerAdvertisingIdAtOnce = false;
        var calls = new List<string>();
        QRXUserDeviceInfo.GetAdvertisingIdAsync(id => calls.Add("1:" + id));
        QRXUserDeviceInfo.GetAdvertisingIdAsync(id => calls.Add("2:" + id));
        QRXUserDeviceInfo.GetAdvertisingIdAsync(id => calls.Add("3:" + id));
        // A null callback is accepted, adds no second request and must not break the delivery
        // below.
        QRXUserDeviceInfo.GetAdvertisingIdAsync(null);
        Assert.Equal(1, NativeUtilities.AdvertisingIdRequests);
        Assert.Empty(calls);

        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("ad-1", argTrackingEnabled: true, "");
        Assert.Equal(new[] { "1:ad-1", "2:ad-1", "3:ad-1" }, calls);
        // The flag is the inverse of the tracking argument: tracking enabled gives false here, and
        // tracking disabled gives true in the next test.
        Assert.False(QRXUserDeviceInfo.deviceLatEnabled);

        // Once the id is known, the callback runs before the call returns and no new request is
        // made.
        QRXUserDeviceInfo.GetAdvertisingIdAsync(id => calls.Add("4:" + id));
        Assert.Equal("4:ad-1", calls[^1]);
        Assert.Equal(1, NativeUtilities.AdvertisingIdRequests);
    }

    [Fact]
    public void AdvertisingId_ErrorTextIsLogged_AndTheIdIsKept_AndARefreshAsksAgain()
    {
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("ad-2", argTrackingEnabled: false, "service unavailable");
        Assert.True(Logged("service unavailable"));
        Assert.Equal("ad-2", QRXUserDeviceInfo.deviceAdvertisingId);
        Assert.True(QRXUserDeviceInfo.deviceLatEnabled);

        NativeUtilities.AnswerAdvertisingIdAtOnce = false;
        bool refreshed = false;
        QRXUserDeviceInfo.RefreshAdvertisingIDAsync(() => refreshed = true);
        Assert.False(QRXUserDeviceInfo.adInfoReady);
        // The first id was handed in directly without a request, so the one counted here belongs
        // to the refresh. Until its answer arrives, adInfoReady stays false.
        Assert.Equal(1, NativeUtilities.AdvertisingIdRequests);
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("ad-3", true, null);
        Assert.True(refreshed);
    }

    [Fact]
    public void DeviceIdentifiers_AddOnlyKnownNonEmptyValues()
    {
        // With an empty Android id, no advertising id delivered and no qfxId set, no key is added,
        // not even one with an empty value.
        AndroidSecureSettings.AndroidIdOverride = "";
        var d = new Dictionary<string, string>();
        QRXUserDeviceInfo.AddDeviceIdentifiersToDictionary(d);
        Assert.Empty(d);

        // Starts over so that the new override is read rather than anything kept from the first
        // call.
        QRXUserDeviceInfo.ResetForNewRun();
        AndroidSecureSettings.AndroidIdOverride = "0123456789abcdef";
        QRXAdParamsProvider.instance.qfxId = "qfx";
        QRXUserDeviceInfo.HandleAdvertisingIdInitiallyFetched("gaid", true, "");
        // An entry already present under the same key is overwritten, not kept and not treated as
        // an error.
        d["GID"] = "old";
        QRXUserDeviceInfo.AddDeviceIdentifiersToDictionary(d);
        Assert.Equal(new Dictionary<string, string> { ["GAID"] = "gaid", ["GID"] = "0123456789abcdef", ["qf_global_id"] = "qfx" }, d);
    }

    [Fact]
    public void AndroidId_IsStablePerInstall_AndADamagedFileGetsANewOne()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"vantorel-id-{Guid.NewGuid():N}");
        try
        {
            // The folder is not created here; reading the id has to create it, as the later write
            // into it depends on that.
            AndroidSecureSettings.DataFolder = folder;
            var first = QRXUserDeviceInfo.GetAndroidID();
            Assert.Matches("^[0-9a-f]{16}$", first);

            // A later run (nothing cached) reads the same identifier.
            AndroidSecureSettings.Reset();
            // Both classes are reset so neither can answer from memory, and DataFolder is assigned
            // again after the reset to lead back to the same file.
            QRXUserDeviceInfo.ResetForNewRun();
            AndroidSecureSettings.DataFolder = folder;
            Assert.Equal(first, QRXUserDeviceInfo.GetAndroidID());

            File.WriteAllText(Path.Combine(folder, AndroidSecureSettings.IdFileName), "not an id");
            AndroidSecureSettings.Reset();
            AndroidSecureSettings.DataFolder = folder;
            // Asks the settings class directly, because QRXUserDeviceInfo was not reset this time
            // and may still hold the first id. The file must then contain the replacement, so that
            // later runs agree on it.
            var replaced = AndroidSecureSettings.GetString(AndroidSecureSettings.ANDROID_ID)!;
            Assert.Matches("^[0-9a-f]{16}$", replaced);
            Assert.Equal(replaced, File.ReadAllText(Path.Combine(folder, AndroidSecureSettings.IdFileName)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void SchemeStrings_FirstMatchElseLast()
    {
        var strings = new QRXPlatformSchemeStrings
        {
            platformSchemeStrings = new[]
            {
                new QRXPlatformSchemeString { value = "dev", environmentType = QRXEnvironmentTypeFlags.Dev },
                new QRXPlatformSchemeString { value = "all" },
            },
        };
        Assert.Equal("all", strings.value);
        // The unrestricted entry would fit Dev as well; the dev entry wins because it stands
        // first.
        Assert.Equal("dev", strings.GetValue(QRXPlatformTypeiOS.Free, QRXPlatformTypeAndroid.Google, QRXEnvironmentTypeFlags.Dev));
        strings.platformSchemeStrings = new[] { new QRXPlatformSchemeString { value = "amazon", platformTypeAndroid = QRXPlatformTypeAndroid.Amazon } };
        Assert.Equal("amazon", strings.value); // no match: the last entry
        strings.platformSchemeStrings = Array.Empty<QRXPlatformSchemeString>();
        Assert.Null(strings.value);

        var platform = new QRXPlatformStrings { values = new[] { new QRXEnvironmentStrings { platform = RuntimePlatform.IPhonePlayer, productionValue = "ios" } } };
        Assert.Equal("ios", platform.platformValue);
    }

    [Fact]
    public void SchemeStrings_ValidationFlagsMissingAndDuplicateDevices()
    {
        var strings = new QRXPlatformSchemeStrings();
        strings.Validate();
        Assert.False(strings.lastValidationFailedWithMissingDevice);
        Assert.False(strings.lastValidationFailedWithDuplicateDevice);

        // An entry without restrictions already covers Prod, so the second entry overlaps it and
        // counts as a duplicate.
        strings.platformSchemeStrings = new[] { new QRXPlatformSchemeString(), new QRXPlatformSchemeString { environmentType = QRXEnvironmentTypeFlags.Prod } };
        strings.Validate();
        Assert.True(strings.lastValidationFailedWithDuplicateDevice);
        // Covering only Google leaves other devices without a string. The duplicate flag is false
        // again afterwards, as each validation replaces the earlier result.
        strings.platformSchemeStrings = new[] { new QRXPlatformSchemeString { platformTypeAndroid = QRXPlatformTypeAndroid.Google } };
        strings.Validate();
        Assert.True(strings.lastValidationFailedWithMissingDevice);
        Assert.False(strings.lastValidationFailedWithDuplicateDevice);
    }
}
