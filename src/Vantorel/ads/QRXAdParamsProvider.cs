using System.Globalization;
using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// The remote parameters delivered with the ads, as their consumers read them: typed reads with defaults, a
/// callback run once the parameters are ready (at once when they already are), whether an ad is on screen, and
/// the ad network's device identifier. The ad manager hands the parameters over with <see cref="SetAdParams"/>;
/// until it does, every read gives its default.
/// </summary>
public sealed class QRXAdParamsProvider
{
    /// <summary>Each running world has its own provider; a new world starts with one without parameters.</summary>
    private static readonly RuntimeLocal<QRXAdParamsProvider> current = new(() => new QRXAdParamsProvider());

    private readonly Dictionary<string, string> adParams = new(StringComparer.Ordinal);
    private readonly List<Action> readyCallbacks = new();

    /// <summary>The provider of the running world. Never null; <see cref="ResetInstance"/> starts a fresh one.</summary>
    public static QRXAdParamsProvider instance => current.Value;

    /// <summary>Replaces the running world's provider with a fresh one without parameters (a test).</summary>
    public static QRXAdParamsProvider ResetInstance() => current.Value = new QRXAdParamsProvider();

    public bool adParamsReady { get; private set; }

    /// <summary>True while an advertisement is on screen.</summary>
    public bool isShowingAd { get; set; }

    /// <summary>The ad network's global device identifier; empty while not yet known.</summary>
    public string qfxId { get; set; } = "";

    public string GetQFXID() => qfxId ?? "";

    /// <summary>Runs the callback at once when the parameters have arrived, else once when they arrive.</summary>
    public void RegisterOnAdParamsReadyCB(Action callback)
    {
        if (callback is null) return;
        if (adParamsReady)
        {
            callback();
            return;
        }
        if (!readyCallbacks.Contains(callback)) readyCallbacks.Add(callback);
    }

    /// <summary>Takes the parameters as delivered (they replace earlier ones) and, the first time, runs the waiting callbacks in order.</summary>
    public void SetAdParams(IReadOnlyDictionary<string, string> parameters)
    {
        adParams.Clear();
        foreach (var (k, v) in parameters) adParams[k] = v;
        if (adParamsReady) return;
        adParamsReady = true;
        var waiting = readyCallbacks.ToArray();
        readyCallbacks.Clear();
        foreach (var cb in waiting)
        {
            try { cb(); }
            catch (Exception e) { QRXLogger.LogError($"QRXAdParamsProvider - an ad-parameters-ready callback failed: {e}"); }
        }
    }

    public bool TryGetAdParam(string key, out string value) => adParams.TryGetValue(key, out value!);

    public string GetAdParamString(string key, string defaultValue) => TryGetAdParam(key, out var v) ? v : defaultValue;

    public int GetAdParamInt(string key, int defaultValue)
        => TryGetAdParam(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    /// <summary>"true"/"false" in any case, or a number (non-zero is true); anything else gives the default.</summary>
    public bool GetAdParamBool(string key, bool defaultValue)
    {
        if (!TryGetAdParam(key, out var v)) return defaultValue;
        if (bool.TryParse(v.Trim(), out var b)) return b;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i != 0;
        return defaultValue;
    }
}
