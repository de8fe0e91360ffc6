using System.Globalization;
using System.Runtime.InteropServices;

namespace Vantorel.Platform;

/// <summary>
/// The maker's native utility library as a desktop machine answers it: no launch link unless one is given,
/// no advertising identifier (tracking limited), the system's country, no Android files folder (callers fall back
/// to the engine's data folder), default shared preferences kept in memory, not a low-memory device.
/// Every answer can be set by a test or by the desktop program; <see cref="Reset"/> restores the desktop answers.
/// </summary>
public static class NativeUtilities
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, string> sharedPreferences = new(StringComparer.Ordinal);
    private static readonly List<string> openedPages = new();
    private static readonly List<string> browserPages = new();
    private static readonly List<ProcessKillerRequest> processKillers = new();

    // ----- launch link -----

    /// <summary>The link the application was launched with; empty when it was started normally.</summary>
    public static string LaunchUrl { get; set; } = "";

    public static string GetLaunchURL() => LaunchUrl ?? "";

    // ----- advertising identifier -----

    /// <summary>The identifier the request reports. A desktop machine has none, so it is empty.</summary>
    public static string AdvertisingId { get; set; } = "";

    /// <summary>Whether the user limited ad tracking. Without an advertising identifier nothing can be tracked.</summary>
    public static bool LimitAdTracking { get; set; } = true;

    /// <summary>When true a request is answered before it returns; when false it waits for <see cref="ReportAdvertisingId"/>.</summary>
    public static bool AnswerAdvertisingIdAtOnce { get; set; } = true;

    /// <summary>How many times the identifier was asked for.</summary>
    public static int AdvertisingIdRequests { get; private set; }

    /// <summary>Raised with the identifier when the native side reports it (the analytics layer listens).</summary>
    public static event Action<string>? AdvertisingIdReported;

    public static void RequestDeviceAdvertisingId()
    {
        lock (gate) AdvertisingIdRequests++;
        if (AnswerAdvertisingIdAtOnce) ReportAdvertisingId();
    }

    /// <summary>Delivers the identifier to the listeners now (a test's "the answer arrives").</summary>
    public static void ReportAdvertisingId() => AdvertisingIdReported?.Invoke(AdvertisingId ?? "");

    public static bool IsLimitAdTrackingEnabled() => LimitAdTracking;

    // ----- system culture and language -----

    /// <summary>
    /// The system's own culture, as it was when this type was first used (before the localisation sets the
    /// thread's culture to the invariant one). Country and system language are read from it.
    /// </summary>
    public static CultureInfo SystemCulture { get; } = CultureInfo.CurrentUICulture;

    /// <summary>Set to answer a fixed system language; null answers the system culture's.</summary>
    public static SystemLanguage? SystemLanguageOverride { get; set; }

    /// <summary>The device's language.</summary>
    public static SystemLanguage GetSystemLanguage() => SystemLanguageOverride ?? LanguageOf(SystemCulture);

    /// <summary>The language of a culture (Chinese is told apart by script: Hant, TW, HK and MO are traditional).</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return SystemLanguage.Unknown;
        var name = culture.Name;
        switch (culture.TwoLetterISOLanguageName)
        {
            case "zh":
                return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                    || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)
                    ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
            case "en": return SystemLanguage.English;
            case "fr": return SystemLanguage.French;
            case "de": return SystemLanguage.German;
            case "it": return SystemLanguage.Italian;
            case "ja": return SystemLanguage.Japanese;
            case "ko": return SystemLanguage.Korean;
            case "pt": return SystemLanguage.Portuguese;
            case "ru": return SystemLanguage.Russian;
            case "es": return SystemLanguage.Spanish;
            case "nl": return SystemLanguage.Dutch;
            case "sv": return SystemLanguage.Swedish;
            case "pl": return SystemLanguage.Polish;
            case "tr": return SystemLanguage.Turkish;
            default: return SystemLanguage.Unknown;
        }
    }

    // ----- country -----

    /// <summary>Set to answer a fixed country code; null answers the system's own region.</summary>
    public static string? CountryCodeOverride { get; set; }

    /// <summary>The user's two-letter country code: the system region's (locale and network give the same answer on a desktop).</summary>
    public static string GetUserCountryCode(bool useLocaleOnly)
    {
        if (CountryCodeOverride is not null) return CountryCodeOverride;
        try
        {
            var culture = CultureInfo.CurrentCulture.Equals(CultureInfo.InvariantCulture) ? SystemCulture : CultureInfo.CurrentCulture;
            if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture) return "";
            var region = new RegionInfo(culture.Name).TwoLetterISORegionName;
            return region.Length == 2 && char.IsLetter(region[0]) && char.IsLetter(region[1]) ? region.ToUpperInvariant() : "";
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    // ----- folders, device facts, pages -----

    /// <summary>The Android files folder; empty on a desktop, where the engine's data folder is used instead.</summary>
    public static string FilesDir { get; set; } = "";

    public static string GetFilesDir() => FilesDir ?? "";

    public static bool SoftNavigationBar { get; set; }
    public static bool DontKeepActivities { get; set; }

    /// <summary>Whether this is a low-memory edition of the system; a desktop is not.</summary>
    public static bool LowMemoryDevice { get; set; }

    public static bool IsSoftNavigationBar() => SoftNavigationBar;
    public static bool IsDontKeepActivitiesOn() => DontKeepActivities;
    public static bool IsDeviceGo() => LowMemoryDevice;

    public static string GetUserAgentString() => $"Vantorel ({RuntimeInformation.OSDescription}; {RuntimeInformation.ProcessArchitecture})";

    /// <summary>Pages the game asked the system to open ("AppSettings", "AppNotifications", "DeveloperOptions"), oldest first.</summary>
    public static IReadOnlyList<string> OpenedPages { get { lock (gate) return openedPages.ToArray(); } }

    public static void OpenAppSettingsPage() => RecordPage("AppSettings");
    public static void OpenAppNotificationsPage() => RecordPage("AppNotifications");
    public static void OpenDeveloperOptionsScreen() => RecordPage("DeveloperOptions");

    private static void RecordPage(string page) { lock (gate) openedPages.Add(page); }

    // ----- web pages in the browser -----

    /// <summary>Web pages the game asked the system's browser to open, oldest first.</summary>
    public static IReadOnlyList<string> BrowserPages { get { lock (gate) return browserPages.ToArray(); } }

    /// <summary>What opens a web page in the desktop's browser; null (tests, windowless runs): the page is only recorded.</summary>
    public static Action<string>? BrowserOpener { get; set; }

    /// <summary>Records the page and, when it is an absolute http or https address, hands it to the browser opener.</summary>
    public static void OpenInBrowser(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        lock (gate) browserPages.Add(url);
        if (IsWebAddress(url)) BrowserOpener?.Invoke(url);
    }

    /// <summary>An absolute http or https address (no other scheme is ever given to the browser).</summary>
    public static bool IsWebAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // ----- default shared preferences -----

    public static void SetDefaultSharedPreferencesString(string keyName, string keyValue)
    {
        if (keyName is null) return;
        lock (gate) sharedPreferences[keyName] = keyValue ?? "";
    }

    public static string? GetDefaultSharedPreferencesString(string keyName)
    {
        lock (gate) return keyName is not null && sharedPreferences.TryGetValue(keyName, out var v) ? v : null;
    }

    public static void ClearDefaultSharedPreferences() { lock (gate) sharedPreferences.Clear(); }

    public static IReadOnlyDictionary<string, string> DefaultSharedPreferences
    {
        get { lock (gate) return new Dictionary<string, string>(sharedPreferences); }
    }

    // ----- delayed process kill -----

    /// <summary>
    /// Asks for the process to be ended after <paramref name="seconds"/>. A phone ends an app kept in the background;
    /// a desktop program is never killed behind the player's back, so the request is only recorded.
    /// </summary>
    public static void CreateProcessKiller(int seconds, bool enableLogging)
    {
        lock (gate) processKillers.Add(new ProcessKillerRequest(seconds, enableLogging));
    }

    public static IReadOnlyList<ProcessKillerRequest> ProcessKillerRequests { get { lock (gate) return processKillers.ToArray(); } }

    /// <summary>Back to the desktop answers (tests call it between cases).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            sharedPreferences.Clear();
            openedPages.Clear();
            browserPages.Clear();
            processKillers.Clear();
            AdvertisingIdRequests = 0;
        }
        BrowserOpener = null;
        LaunchUrl = "";
        AdvertisingId = "";
        LimitAdTracking = true;
        AnswerAdvertisingIdAtOnce = true;
        AdvertisingIdReported = null;
        CountryCodeOverride = null;
        SystemLanguageOverride = null;
        FilesDir = "";
        SoftNavigationBar = false;
        DontKeepActivities = false;
        LowMemoryDevice = false;
    }
}

/// <summary>The device languages the game tells apart (others are <see cref="Unknown"/>).</summary>
public enum SystemLanguage
{
    Unknown, English, Chinese, ChineseSimplified, ChineseTraditional, French, German, Italian, Japanese, Korean,
    Portuguese, Russian, Spanish, Dutch, Swedish, Polish, Turkish,
}

public readonly record struct ProcessKillerRequest(int Seconds, bool EnableLogging);
