using System.Globalization;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Ads;

/// <summary>
/// The remote parameters delivered with the ads. Two sides in one place:
/// <list type="bullet">
/// <item>the provider contract: typed reads with defaults (<see cref="GetString"/> …), the received flag (safe to
/// read from any thread), the provider's ready listeners (<see cref="SetOnAdParamsReadyCB"/>, an immutable list
/// swapped as a whole under a lock) and <see cref="OnAdParamsReady"/>, which the plug-in's thread may call;</item>
/// <item>the readers' side, which every subsystem uses through <see cref="instance"/>: reads with defaults
/// (<see cref="GetAdParamString"/> …) and <see cref="RegisterOnAdParamsReadyCB"/>, whose pending callbacks are
/// drained once, on the main thread, in registration order.</item>
/// </list>
/// This base holds its values in memory (<see cref="SetAdParams"/>: the values when there is no ad manager, and
/// tests); the ad manager installs a provider over the ad plug-in (<see cref="QRXBX2AdParams"/>) or the light
/// plug-in (<see cref="QRXAndroidAdParamsLite"/>) with <see cref="Install"/>.
/// </summary>
public class QRXAdParamsProvider
{
    public delegate void OnAdParamsReadyCB();

    /// <summary>The shape of every array-valued parameter: {"arraydata":[…]}.</summary>
    public sealed class AdParamsArrayWrapper
    {
        public string[]? arraydata { get; set; }
    }

    /// <summary>Each running world has its own provider; a new world starts with one without parameters.</summary>
    private static readonly RuntimeLocal<QRXAdParamsProvider> current = new(() => new QRXAdParamsProvider());

    private readonly Dictionary<string, string> adParams = new(StringComparer.Ordinal);
    private List<Action> pendingCallbacks = new();
    private OnAdParamsReadyCB[] onAdParamsReady = Array.Empty<OnAdParamsReadyCB>();
    private readonly object listenersGate = new();
    private int received;

    /// <summary>The provider of the running world. Never null.</summary>
    public static QRXAdParamsProvider instance => current.Value;

    /// <summary>Replaces the running world's provider with a fresh one without parameters (a test).</summary>
    public static QRXAdParamsProvider ResetInstance() => current.Value = new QRXAdParamsProvider();

    /// <summary>Makes <paramref name="provider"/> the running world's; the readers' pending callbacks and the display state move to it.</summary>
    public static void Install(QRXAdParamsProvider provider)
    {
        var old = current.Value;
        if (ReferenceEquals(old, provider)) return;
        provider.pendingCallbacks.AddRange(old.pendingCallbacks.Where(cb => !provider.pendingCallbacks.Contains(cb)));
        old.pendingCallbacks.Clear();
        provider.isShowingAd = old.isShowingAd;
        if (string.IsNullOrEmpty(provider.qfxId)) provider.qfxId = old.qfxId;
        current.Value = provider;
    }

    // ----- the provider contract -----

    /// <summary>True once the parameters have arrived; written on the plug-in's thread, read on the main thread.</summary>
    public bool adParamsReceived
    {
        get => Volatile.Read(ref received) != 0;
        set => Volatile.Write(ref received, value ? 1 : 0);
    }

    public virtual string GetString(string argKey, string argDefault) => adParams.TryGetValue(argKey, out var v) ? v : argDefault;

    public virtual int GetInt(string argKey, int argDefault)
        => adParams.TryGetValue(argKey, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : argDefault;

    /// <summary>"true"/"false" in any case, or a number (non-zero is true); anything else gives the default.</summary>
    public virtual bool GetBool(string argKey, bool argDefault)
    {
        if (!adParams.TryGetValue(argKey, out var v)) return argDefault;
        if (bool.TryParse(v.Trim(), out var b)) return b;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i != 0;
        return argDefault;
    }

    public virtual string[] GetArray(string argKey) => AdParamArrayWrapperStringToArray(GetString(argKey, ""));

    /// <summary>
    /// Runs the callback at once when the parameters have arrived; else holds it once, at the end of the listeners.
    /// The check and the hold are one step under the listeners' lock, so a ready reported on the plug-in's thread
    /// in between cannot pass the callback by.
    /// </summary>
    public virtual void SetOnAdParamsReadyCB(OnAdParamsReadyCB? argCB)
    {
        if (argCB is null) return;
        lock (listenersGate)
        {
            if (!adParamsReceived)
            {
                onAdParamsReady = onAdParamsReady.Where(cb => cb != argCB).Append(argCB).ToArray();
                return;
            }
        }
        argCB();
    }

    /// <summary>The parameters have arrived (on any thread): the flag, then the provider's listeners (called outside the lock), which stay registered.</summary>
    public virtual void OnAdParamsReady()
    {
        OnAdParamsReadyCB[] listeners;
        lock (listenersGate)
        {
            adParamsReceived = true;
            listeners = onAdParamsReady;
        }
        foreach (var cb in listeners) cb();
    }

    /// <summary>An {"arraydata":[…]} text as its strings; empty text, no object or text that is not JSON (logged) give none.</summary>
    public static string[] AdParamArrayWrapperStringToArray(string? argArrayString)
    {
        if (string.IsNullOrEmpty(argArrayString)) return Array.Empty<string>();
        try
        {
            var wrapper = JsonSerializer.Deserialize<AdParamsArrayWrapper>(argArrayString);
            return wrapper?.arraydata ?? Array.Empty<string>();
        }
        catch (JsonException e)
        {
            QRXLogger.LogException(e);
            return Array.Empty<string>();
        }
    }

    // ----- the readers' side -----

    public bool adParamsReady => adParamsReceived;

    /// <summary>True while an advertisement is on screen.</summary>
    public bool isShowingAd { get; set; }

    /// <summary>The ad network's global device identifier; empty while not yet known.</summary>
    public string qfxId { get; set; } = "";

    public string GetQFXID() => qfxId ?? "";

    public string GetAdParamString(string key, string defaultValue) => GetString(key, defaultValue);
    public int GetAdParamInt(string key, int defaultValue) => GetInt(key, defaultValue);
    public bool GetAdParamBool(string key, bool defaultValue) => GetBool(key, defaultValue);
    public string[] GetAdParamArray(string key) => GetArray(key);

    /// <summary>Runs the callback at once when the parameters have arrived, else once, on the main thread, when they arrive; held once however often given.</summary>
    public void RegisterOnAdParamsReadyCB(Action callback)
    {
        if (callback is null) return;
        if (adParamsReady)
        {
            callback();
            return;
        }
        pendingCallbacks.Remove(callback);
        pendingCallbacks.Add(callback);
    }

    /// <summary>Runs the pending callbacks once, in registration order (main thread). A drain that finds none does nothing.</summary>
    public void DrainPendingCallbacks()
    {
        var waiting = pendingCallbacks;
        if (waiting.Count == 0) return;
        pendingCallbacks = new List<Action>();
        foreach (var cb in waiting)
        {
            try { cb(); }
            catch (Exception e) { QRXLogger.LogError($"QRXAdParamsProvider - an ad-parameters-ready callback failed: {e}"); }
        }
    }

    /// <summary>Takes the parameters as delivered here (they replace earlier ones) and, the first time, runs the waiting callbacks at once.</summary>
    public void SetAdParams(IReadOnlyDictionary<string, string> parameters)
    {
        adParams.Clear();
        foreach (var (k, v) in parameters) adParams[k] = v;
        if (adParamsReceived) return;
        OnAdParamsReady();
        DrainPendingCallbacks();
    }
}

/// <summary>The parameters as the ad plug-in serves them, through the bridge's facade.</summary>
public sealed class QRXBX2AdParams : QRXAdParamsProvider
{
    private readonly Bannerix controller;

    public QRXBX2AdParams(Bannerix argController)
    {
        controller = argController;
        controller.adParamsReady += OnBX2AdParamsReady;
        // The plug-in started with the facade, before this subscription: a ready it reported meanwhile counts (one
        // reported between the two lines is seen twice, while this provider has no listeners yet: harmless).
        if (controller.adParamsHaveArrived) OnAdParamsReady();
    }

    public override string GetString(string argKey, string argDefault) => controller.getAdparamString(argKey, argDefault);
    public override int GetInt(string argKey, int argDefault) => controller.getAdparamInt(argKey, argDefault);
    public override bool GetBool(string argKey, bool argDefault) => controller.getAdparamBool(argKey, argDefault);
    public override string[] GetArray(string argKey) => AdParamArrayWrapperStringToArray(controller.getAdparamArray(argKey, ""));

    private void OnBX2AdParamsReady(object? sender, EventArgs e) => OnAdParamsReady();
}

/// <summary>
/// The parameters through the light ad-parameter plug-in (ads not loaded). Its ready report arrives on the
/// plug-in's thread and is posted to the main thread, where it runs once.
/// </summary>
public sealed class QRXAndroidAdParamsLite : QRXAdParamsProvider
{
    public const string QRX_AD_PARAMS_LITE_CALLBACK_ANDROID_CLASS_NAME = "com.quillfern.qrxadparams.QRXAdParamsLiteCallback";

    /// <summary>The callback handed to the plug-in: posts to the main thread, runs its callback once.</summary>
    public sealed class QRXAdParamsLiteCallback(OnAdParamsReadyCB argCB) : IAdParamsLiteCallback
    {
        private OnAdParamsReadyCB? cb = argCB;

        public void OnAdParamsReady() => QRXThreadManager.ExecuteOnMainThread(CallAdParamReadyCB);

        public void CallAdParamReadyCB()
        {
            var run = cb;
            cb = null;
            run?.Invoke();
        }
    }

    private readonly AdParamsLitePlugin androidLiteParams;
    private readonly QRXAdParamsLiteCallback argNativeCB;

    public QRXAndroidAdParamsLite(string argAdParamsFileName)
    {
        argNativeCB = new QRXAdParamsLiteCallback(OnAdParamsReady);
        androidLiteParams = new AdParamsLitePlugin(argAdParamsFileName, argNativeCB);
    }

    public override string GetString(string argKey, string argDefault) => androidLiteParams.GetAdParamLiteString(argKey, argDefault);
    public override int GetInt(string argKey, int argDefault) => androidLiteParams.GetAdParamLiteInt(argKey, argDefault);
    public override bool GetBool(string argKey, bool argDefault) => androidLiteParams.GetAdParamLiteBool(argKey, argDefault);
    public override string[] GetArray(string argKey) => AdParamArrayWrapperStringToArray(androidLiteParams.GetAdParamLiteArray(argKey, ""));
}
