using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>How the desktop stand-in of the ad plug-in answers a rewarded-video request.</summary>
public enum DesktopAdsMode
{
    /// <summary>Every video shows as the game's overlay (<see cref="DesktopAds.VideoPresenter"/>); without one it rewards at once.</summary>
    Overlay,
    /// <summary>No video is ever available.</summary>
    None,
    /// <summary>Every video is accepted and rewarded at once.</summary>
    Fill,
    /// <summary>Every video is accepted and skipped at once.</summary>
    Skip,
}

/// <summary>
/// The desktop settings of the ad plug-in's stand-in: how it answers, where its parameters come from, and the
/// game's presenter of a "video". Also what the plug-in was told (sound, privacy, demographic ads, tiers), for
/// tests and a developer.
/// </summary>
public static class DesktopAds
{
    /// <summary>The largest ad parameters document read (the authored one is a few KiB).</summary>
    public const long MaxDocumentBytes = 1024 * 1024;

    private static readonly object gate = new();
    private static readonly List<string> calls = new();

    public static DesktopAdsMode Mode { get; set; } = DesktopAdsMode.Overlay;

    /// <summary>The authored parameters document (JSON text): "parameters", "rewardedTiers", "globalId".</summary>
    public static string? DefaultDocument { get; set; }

    /// <summary>A document in the data folder whose members replace the authored ones; optional.</summary>
    public static string? OverrideFile { get; set; }

    /// <summary>How long after the plug-in starts its parameters are ready (they arrive on a worker thread).</summary>
    public static TimeSpan ReadyDelay { get; set; } = TimeSpan.FromMilliseconds(30);

    /// <summary>How long after a video ends its answers arrive (on a worker thread).</summary>
    public static TimeSpan AnswerDelay { get; set; } = TimeSpan.Zero;

    /// <summary>
    /// Shows a video of the tier (called on the caller's thread); calls the given action once with whether it was
    /// watched to the end. Returns false when it cannot show one.
    /// </summary>
    public static Func<string, Action<bool>, bool>? VideoPresenter { get; set; }

    /// <summary>When set, a request for a video is accepted but never answered (a plug-in that hangs).</summary>
    public static bool NeverAnswer { get; set; }

    public static IReadOnlyList<string> Calls { get { lock (gate) return calls.ToArray(); } }

    internal static void Record(string call) { lock (gate) calls.Add(call); }

    public static void Reset()
    {
        Mode = DesktopAdsMode.Overlay;
        DefaultDocument = null;
        OverrideFile = null;
        ReadyDelay = TimeSpan.FromMilliseconds(30);
        AnswerDelay = TimeSpan.Zero;
        VideoPresenter = null;
        NeverAnswer = false;
        DesktopBannerixClient.GlobalId = null;
        lock (gate) calls.Clear();
    }
}

/// <summary>
/// The desktop stand-in of the ad-mediation plug-in. It reads its parameters from the authored document (and the
/// override file of the data folder) on a worker thread and reports them ready from there, as the plug-in does;
/// a rewarded video is shown by the game's presenter (or answered at once in the modes without one), and its
/// answers (the reward code, the close, an ad-data report) come back on a worker thread.
/// </summary>
public sealed class DesktopBannerixClient : IBannerix2Client
{
    public const string NetworkName = "DesktopNetwork";
    public const string SourceName = "DesktopSource";
    public const string Version = "Desktop";

    /// <summary>The ad network's global device id; none until the parameters document names one.</summary>
    public static volatile string? GlobalId;

    private readonly IBannerix2Listener listener;
    private readonly object gate = new();
    private Dictionary<string, string> parameters = new(StringComparer.Ordinal);
    private List<string> tiers = new();
    private volatile bool displaying;
    private string lastRewardedTier = "";

    public DesktopBannerixClient(IBannerix2Listener listener, string paramsName, bool test, bool consent, bool gdpr)
    {
        this.listener = listener;
        DesktopAds.Record($"start {paramsName} consent={consent} gdpr={gdpr}");
        StandInWorkers.Start("Ad plug-in", DesktopAds.ReadyDelay, () =>
        {
            Load();
            listener.FireAdParamsReady();
        });
    }

    private void Load()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var tierNames = new List<string>();
        string? globalId = null;
        void Read(string? text, string what)
        {
            if (string.IsNullOrWhiteSpace(text)) return;
            try
            {
                if (JsonNode.Parse(text) is not JsonObject doc) throw new JsonException("not a JSON object");
                if (doc["parameters"] is JsonObject p)
                    foreach (var (key, node) in p) values[key] = TextOf(node);
                if (doc["rewardedTiers"] is JsonArray t) tierNames = t.Select(n => n?.GetValue<string>() ?? "").Where(n => n.Length > 0).ToList();
                if (doc["globalId"] is JsonValue g && g.TryGetValue<string>(out var id)) globalId = id;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                Console.Error.WriteLine($"The ad parameters {what} cannot be read ({e.Message}); it is ignored.");
            }
        }
        Read(DesktopAds.DefaultDocument, "document");
        if (DesktopAds.OverrideFile is { } file && PlainFile.KindOf(file) != EntryKind.Missing)
        {
            try { Read(PlainFile.ReadAllText(file, DesktopAds.MaxDocumentBytes) ?? "", "file \"" + file + "\""); }
            catch (IOException e) { Console.Error.WriteLine($"The ad parameters file \"{file}\" cannot be read ({e.Message})."); }
            catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"The ad parameters file \"{file}\" cannot be read ({e.Message})."); }
        }
        lock (gate)
        {
            parameters = values;
            tiers = tierNames;
        }
        if (globalId is not null) GlobalId = globalId;
    }

    /// <summary>Texts as they are, numbers and booleans as invariant text, arrays as {"arraydata":[…]}.</summary>
    private static string TextOf(JsonNode? node) => node switch
    {
        null => "",
        JsonArray array => new JsonObject { ["arraydata"] = new JsonArray(array.Select(n => (JsonNode?)JsonValue.Create(n is JsonValue v && v.TryGetValue<string>(out var s) ? s : n?.ToJsonString() ?? "")).ToArray()) }.ToJsonString(),
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v when v.TryGetValue<bool>(out var b) => b ? "true" : "false",
        _ => node.ToJsonString(),
    };

    private bool TryGet(string key, out string value)
    {
        lock (gate) return parameters.TryGetValue(key, out value!);
    }

    public string getAdparamString(string key, string defaultValue) => TryGet(key, out var v) ? v : defaultValue;

    public int getAdparamInt(string key, int defaultValue) =>
        TryGet(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public bool getAdparamBool(string key, bool defaultValue)
    {
        if (!TryGet(key, out var v)) return defaultValue;
        if (bool.TryParse(v, out var b)) return b;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i != 0 : defaultValue;
    }

    public string getAdparamArray(string key, string defaultValue) => TryGet(key, out var v) ? v : defaultValue;

    public string getRewardTierNames()
    {
        lock (gate) return new JsonObject { ["arraydata"] = new JsonArray(tiers.Select(t => (JsonNode?)JsonValue.Create(t)).ToArray()) }.ToJsonString();
    }

    public void activateRewardedAdWithTierName(string tierName) => DesktopAds.Record("activate " + tierName);

    public bool isRewardedAdAvailable() => DesktopAds.Mode != DesktopAdsMode.None;

    public bool displayRewardedAdWithTierName(string tierName) => Show(tierName);

    public bool displayInternalRewardedAd() => Show("InternalVideo");

    public bool displayRewardedAd() => Show("");

    public bool displayAd()
    {
        DesktopAds.Record("displayAd");
        return false;
    }

    private bool Show(string tier)
    {
        DesktopAds.Record("display " + tier);
        var mode = DesktopAds.Mode;
        if (mode == DesktopAdsMode.None || displaying) return false;
        displaying = true;
        lastRewardedTier = tier;
        if (DesktopAds.NeverAnswer) return true;
        if (mode == DesktopAdsMode.Overlay && DesktopAds.VideoPresenter is { } present)
        {
            if (present(tier, watched => Answer(tier, watched))) return true;
            displaying = false;
            return false;
        }
        Answer(tier, mode != DesktopAdsMode.Skip);
        return true;
    }

    /// <summary>The plug-in's answers to a video, from a worker thread: the ad data, the reward code, the close.</summary>
    private void Answer(string tier, bool watched)
    {
        StandInWorkers.Start("Ad plug-in answer", DesktopAds.AnswerDelay, () =>
        {
            listener.FireLogAdData(AdDataJson(tier));
            listener.FireAdRewarded(watched ? 0 : 1);
            displaying = false;
            listener.FireAdDismissed();
        });
    }

    private static string AdDataJson(string tier)
    {
        var entries = new JsonArray();
        void Add(string key, string value) => entries.Add(new JsonObject { ["key"] = key, ["value"] = value });
        Add("td_session_event", "Rewarded");
        Add("tier", tier == "InternalVideo" ? "Internal" : tier);
        Add("placementid", tier);
        Add("price", "0");
        return new JsonObject { ["eventdata"] = entries }.ToJsonString();
    }

    public string getLastRewardedAdNetworkName() => lastRewardedTier.Length > 0 ? NetworkName : "";
    public string getLastRewardedAdSourceName() => lastRewardedTier.Length > 0 ? SourceName : "";
    public string getLastDisplayAdNetworkName() => "";
    public string getLastAdNets() => lastRewardedTier.Length > 0 ? NetworkName : "";
    public string getVersion() => Version;
    public string getCachedAdInfo() => DesktopAds.Mode == DesktopAdsMode.None ? "no fill" : "rewarded: ready";
    public bool isAdDisplaying() => displaying;
    public string getGender() => "";
    public string getAgeRange() => "";
    public void setSound(bool sound) => DesktopAds.Record("sound " + (sound ? "on" : "off"));
    public void showBanner(QFBannerAdPosition position) => DesktopAds.Record("banner " + position);
    public void clearBanner() => DesktopAds.Record("clearBanner");
    public void allowDemographicAds() => DesktopAds.Record("allowDemographicAds");
    public void optOutCCPA() => DesktopAds.Record("optOutCCPA");
    public void optInCCPA() => DesktopAds.Record("optInCCPA");
}
