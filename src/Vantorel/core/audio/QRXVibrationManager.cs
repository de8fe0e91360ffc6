/*
 * Turns the game's chosen duration and amplitude into one vibrator call, asking the delegates
 * afresh at each Vibrate. Init probes the device once, either at the first update or when
 * HasVibrationFeature is first called, and its result decides between a plain timed buzz and a
 * one-shot effect with a set strength.
 */
using Vantorel.Platform;

namespace Vantorel.Core;

/// <summary>Drives the device's vibrator with a short one-shot buzz whose length and strength the game chooses.</summary>
public class QRXVibrationManager : QRXSingletonManagerBehaviour<QRXVibrationManager>
{
    public enum iOSVibrationStyle { Heavy, Medium, Light, Rigid, Soft }
    public enum iOSVibrationIntensity { _20, _40, _60, _80, _100 }
    /// <summary>
    /// The names carry the milliseconds, not the values: _25 has the value 3, so Vibrate maps each
    /// member instead of casting.
    /// </summary>
    public enum AndroidVibrationDuration { _5, _10, _15, _25, _50 }
    public enum AndroidVibrationAmplitude { _16, _32, _64, _128, _255 }

    public Func<bool>? getVibrationEnabled;
    public Func<iOSVibrationStyle>? getiOSVibrationStyle;
    public Func<iOSVibrationIntensity>? getiOSVibrationIntensity;
    public Func<AndroidVibrationDuration>? getAndroidVibrationDuration;
    public Func<AndroidVibrationAmplitude>? getAndroidVibrationAmplitude;

    private bool initialised;
    private bool hasVibrator;
    private bool hasVibrationEffects;

    public override void DoFirstUpdate() => Init();
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    /// <summary>Once: finds the vibrator, and the one-shot effects above API level 25.</summary>
    public void Init()
    {
        // Makes repeated calls harmless, as HasVibrationFeature calls this each time.
        if (initialised) return;
        initialised = true;
        hasVibrator = AndroidVibrator.HasVibrator;
        hasVibrationEffects = QRXUtil.GetAndroidSDKVersionNumber() > 25 && AndroidVibrator.EffectsAvailable;
    }

    public bool HasVibrationFeature()
    {
        Init();
        return hasVibrator && AndroidVibrator.HasVibrator;
    }

    public void Vibrate()
    {
        // An unset getVibrationEnabled counts as switched off and is not logged.
        if (!HasVibrationFeature() || getVibrationEnabled is null || !getVibrationEnabled()) return;
        // All four choices must be set, the iOS ones included; the first one missing is logged and
        // nothing buzzes.
        if (getiOSVibrationStyle is null) { QRXLogger.LogError("getiOSVibrationStyle must be set"); return; }
        if (getiOSVibrationIntensity is null) { QRXLogger.LogError("getiOSVibrationIntensity must be set"); return; }
        if (getAndroidVibrationDuration is null) { QRXLogger.LogError("getAndroidVibrationDuration() must be set"); return; }
        if (getAndroidVibrationAmplitude is null) { QRXLogger.LogError("getAndroidVibrationAmplitude() must be set"); return; }

        long milliseconds = getAndroidVibrationDuration() switch
        {
            AndroidVibrationDuration._5 => 5,
            AndroidVibrationDuration._10 => 10,
            AndroidVibrationDuration._15 => 15,
            AndroidVibrationDuration._25 => 25,
            _ => 50,
        };
        // Without effects only the length can be chosen: _25 with _128 gives Vibrate(25) here, but
        // VibrateOneShot(25, 128) below.
        if (!hasVibrationEffects)
        {
            AndroidVibrator.Vibrate(milliseconds);
            return;
        }
        // A value outside the enum falls back to the platform's default strength, just as an
        // unlisted duration becomes 50 ms.
        var amplitude = getAndroidVibrationAmplitude() switch
        {
            AndroidVibrationAmplitude._16 => 16,
            AndroidVibrationAmplitude._32 => 32,
            AndroidVibrationAmplitude._64 => 64,
            AndroidVibrationAmplitude._128 => 128,
            AndroidVibrationAmplitude._255 => 255,
            _ => AndroidVibrator.DEFAULT_AMPLITUDE,
        };
        AndroidVibrator.VibrateOneShot(milliseconds, amplitude);
    }
}
