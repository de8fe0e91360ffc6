/*
 * Checks which vibration requests reach the Android layer for given settings, SDK versions and
 * devices. The manager reads its settings through getter delegates, which the Manager helper fills
 * with fixed answers. AndroidBuild plays the device's SDK version, and AndroidVibrator records the
 * requests that the assertions read. Both hold static state, so it is reset around each test.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.core.audio;

public sealed class QRXVibrationManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Resetting here as well as in Dispose protects a test from static state left by other test
    /// classes, and those classes from this one. The utility caches are cleared along with it.
    /// </summary>
    public QRXVibrationManagerTests()
    {
        AndroidVibrator.Reset();
        AndroidBuild.Reset();
        QRXUtil.ClearCaches();
    }

    public void Dispose()
    {
        AndroidVibrator.Reset();
        AndroidBuild.Reset();
        QRXUtil.ClearCaches();
        host.Dispose();
    }

    /// <summary>
    /// Sets all five getters, the iOS ones included, so that a test can take one away and know that
    /// it is the missing one that matters.
    /// </summary>
    private static QRXVibrationManager Manager(QRXVibrationManager.AndroidVibrationDuration duration,
        QRXVibrationManager.AndroidVibrationAmplitude amplitude, bool enabled = true)
    {
        var m = new GameObject("vibration").AddComponent<QRXVibrationManager>();
        m.getVibrationEnabled = () => enabled;
        m.getiOSVibrationStyle = () => QRXVibrationManager.iOSVibrationStyle.Light;
        m.getiOSVibrationIntensity = () => QRXVibrationManager.iOSVibrationIntensity._60;
        m.getAndroidVibrationDuration = () => duration;
        m.getAndroidVibrationAmplitude = () => amplitude;
        return m;
    }

    /// <summary>
    /// The enum members are mapped to numbers, and a value outside the enum, such as 9, falls back
    /// to 50 ms and amplitude -1 instead of failing. SDK 26 is the first to get an amplitude; at 25
    /// the request carries null, so its expected amplitude is null although a setting of 16 was
    /// given.
    /// </summary>
    [Theory]
    [InlineData("33", QRXVibrationManager.AndroidVibrationDuration._50, QRXVibrationManager.AndroidVibrationAmplitude._128, 50, 128)]
    [InlineData("26", QRXVibrationManager.AndroidVibrationDuration._5, QRXVibrationManager.AndroidVibrationAmplitude._255, 5, 255)]
    [InlineData("33", (QRXVibrationManager.AndroidVibrationDuration)9, (QRXVibrationManager.AndroidVibrationAmplitude)9, 50, -1)]
    [InlineData("25", QRXVibrationManager.AndroidVibrationDuration._15, QRXVibrationManager.AndroidVibrationAmplitude._16, 15, null)]
    public void Vibrate_MapsDurationAndAmplitude_AndSkipsTheAmplitudeOnOldDevices(
        string sdk, QRXVibrationManager.AndroidVibrationDuration duration, QRXVibrationManager.AndroidVibrationAmplitude amplitude,
        long expectedMs, int? expectedAmplitude)
    {
        AndroidBuild.SdkVersion = sdk;
        Manager(duration, amplitude).Vibrate();
        Assert.Equal(new VibrationRequest(expectedMs, expectedAmplitude), Assert.Single(AndroidVibrator.Requests));
    }

    /// <summary>
    /// All four cases share one request list, checked once at the end, so a vibration from any of
    /// them fails the test. A missing duration getter is logged and stops the call rather than
    /// throwing.
    /// </summary>
    [Fact]
    public void NothingVibrates_WhenSwitchedOff_WithoutAVibrator_OrWithAMissingGetter()
    {
        Manager(QRXVibrationManager.AndroidVibrationDuration._10, QRXVibrationManager.AndroidVibrationAmplitude._32, enabled: false).Vibrate();
        var unset = Manager(QRXVibrationManager.AndroidVibrationDuration._10, QRXVibrationManager.AndroidVibrationAmplitude._32);
        unset.getVibrationEnabled = null;
        unset.Vibrate();
        var noDuration = Manager(QRXVibrationManager.AndroidVibrationDuration._10, QRXVibrationManager.AndroidVibrationAmplitude._32);
        noDuration.getAndroidVibrationDuration = null;
        noDuration.Vibrate();
        Assert.True(host.Logged("getAndroidVibrationDuration() must be set"));

        // Comes after the other cases because the flag is static: set earlier, it would silence
        // them for the wrong reason.
        AndroidVibrator.HasVibrator = false;
        var noDevice = Manager(QRXVibrationManager.AndroidVibrationDuration._10, QRXVibrationManager.AndroidVibrationAmplitude._32);
        Assert.False(noDevice.HasVibrationFeature());
        noDevice.Vibrate();
        Assert.Empty(AndroidVibrator.Requests);
    }
}
