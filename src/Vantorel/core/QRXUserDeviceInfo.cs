using Vantorel.Ads;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Core;

/// <summary>
/// The device identifiers: the advertising identifier with its limit-ad-tracking flag, delivered later by the
/// native side, and the Android identifier.
/// </summary>
public static class QRXUserDeviceInfo
{
    /// <summary>The identifiers of one running world; a new world starts with none requested or received.</summary>
    private sealed class Run
    {
        public string deviceAdvertisingId = "";
        public bool deviceLatEnabled;
        /// <summary>The callbacks waiting for the identifier; null once it has been delivered.</summary>
        public QRXEvent<string>? onAdvertisingInfoReady;
        public string? cachedAndroidID;
        public bool advertisingIdRequested, advertisingIdReceived;
    }

    private static readonly RuntimeLocal<Run> run = new(() => new Run());

    private static string _deviceAdvertisingId { get => run.Value.deviceAdvertisingId; set => run.Value.deviceAdvertisingId = value; }
    private static bool _deviceLatEnabled { get => run.Value.deviceLatEnabled; set => run.Value.deviceLatEnabled = value; }
    private static QRXEvent<string>? onAdvertisingInfoReady { get => run.Value.onAdvertisingInfoReady; set => run.Value.onAdvertisingInfoReady = value; }
    private static string? cachedAndroidID { get => run.Value.cachedAndroidID; set => run.Value.cachedAndroidID = value; }

    public static bool advertisingIdRequested { get => run.Value.advertisingIdRequested; private set => run.Value.advertisingIdRequested = value; }
    public static bool advertisingIdReceived { get => run.Value.advertisingIdReceived; private set => run.Value.advertisingIdReceived = value; }

    public static bool adInfoReady => advertisingIdReceived;

    /// <summary>The advertising identifier once received; before that an error is logged and null returned.</summary>
    public static string? deviceAdvertisingId
    {
        get
        {
            if (advertisingIdReceived) return _deviceAdvertisingId;
            QRXLogger.LogError("QRXUserDeviceInfo.deviceAdvertisingId - Unable to access advertising ID before it is requested! Make sure you request Async or check AdInfoReady");
            return null;
        }
    }

    /// <summary>Whether ad tracking is limited, once received; before that an error is logged and false returned.</summary>
    public static bool deviceLatEnabled
    {
        get
        {
            if (advertisingIdReceived) return _deviceLatEnabled;
            QRXLogger.LogError("QRXUserDeviceInfo.deviceLatEnabled - Unable to access deviceLatEnabled before it is requested! Make sure you request Async or check AdInfoReady");
            return false;
        }
    }

    /// <summary>Calls back with the identifier: at once when it is known, else when it arrives (asking the native side once).</summary>
    public static void GetAdvertisingIdAsync(Action<string>? callback)
    {
        if (callback is null) return;
        if (advertisingIdReceived)
        {
            callback(_deviceAdvertisingId);
            return;
        }
        onAdvertisingInfoReady ??= new QRXEvent<string>();
        onAdvertisingInfoReady += callback;
        if (advertisingIdRequested) return;
        advertisingIdRequested = true;
        NativeUtilities.RequestDeviceAdvertisingId();
    }

    /// <summary>The native side's answer, handed on by the analytics layer.</summary>
    public static void HandleAdvertisingIdInitiallyFetched(string argAdvertisingID, bool argTrackingEnabled, string? argErrorMessage)
    {
        _deviceAdvertisingId = argAdvertisingID ?? "";
        _deviceLatEnabled = !argTrackingEnabled;
        if (!string.IsNullOrEmpty(argErrorMessage)) QRXLogger.LogError(argErrorMessage);
        advertisingIdReceived = true;
        var waiting = onAdvertisingInfoReady;
        onAdvertisingInfoReady = null;
        waiting?.Trigger(_deviceAdvertisingId);
    }

    /// <summary>Forgets the identifier and asks for it again; the callback runs when it arrives.</summary>
    public static void RefreshAdvertisingIDAsync(Action? callback)
    {
        advertisingIdRequested = false;
        advertisingIdReceived = false;
        onAdvertisingInfoReady = new QRXEvent<string>();
        GetAdvertisingIdAsync(_ => callback?.Invoke());
    }

    /// <summary>The Android identifier, read once from the secure settings (empty when the platform has none).</summary>
    public static string GetAndroidID() => cachedAndroidID ??= AndroidSecureSettings.GetString(AndroidSecureSettings.ANDROID_ID) ?? "";

    /// <summary>Adds the known, non-empty identifiers: "GAID" (advertising), "GID" (Android) and "qf_global_id" (ad network).</summary>
    public static void AddDeviceIdentifiersToDictionary(IDictionary<string, string> dictionary)
    {
        if (dictionary is null) return;
        if (advertisingIdReceived && !string.IsNullOrEmpty(_deviceAdvertisingId)) dictionary.SafeAdd("GAID", _deviceAdvertisingId);
        var androidId = GetAndroidID();
        if (!string.IsNullOrEmpty(androidId)) dictionary.SafeAdd("GID", androidId);
        var globalId = QRXAdParamsProvider.instance.GetQFXID();
        if (!string.IsNullOrEmpty(globalId)) dictionary.SafeAdd("qf_global_id", globalId);
    }

    /// <summary>Back to the start of a run within the running world (tests that play a second run).</summary>
    internal static void ResetForNewRun() => run.Value = new Run();
}
