using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;

namespace Vantorel.Core;

/// <summary>
/// Device, screen, link, digest and date functions, and the calls into the platform (Android build values, the
/// native utility library, the package manager). It keeps only caches of values that do not change during a run.
/// (Partial: the save-envelope cipher lives with the store.)
/// </summary>
public static partial class QRXUtil
{
    public const string EU_COUNTRIES =
        "AT,BE,BG,HR,CY,CZ,DK,EE,FI,FR,DE,GR,HU,IE,IT,LV,LT,LU,MT,NL,PL,PT,RO,SK,SI,ES,SE,GB,IC,GF,PF,GP,MF,MQ,RE,YT,NC,WF,PM,BL,FO,GL,AX,BQ,AW,SX,CW,IM,JE,GG,AI,BM,IO,VG,KY,FK,GI,MS,PN,SH,GS,TC,IS,LI,NO,AC,TA,SJ,BV";

    private static readonly HashSet<string> euCountrySet = new(EU_COUNTRIES.Split(','), StringComparer.Ordinal);

    public const string APP_STORE_URL_FORMAT = "market://details?id={0}";

    /// <summary>The values read once from the platform, kept per running world (a new world reads them again).</summary>
    private sealed class Caches
    {
        public string? _cachedVersionString = null;
        public bool _dpiOverrideChecked = false;
        public float _dpiOverride = -1;
        public string? cachedAndroidSDKVersion = null;
        public string? cachedAndroidDeviceModel = null;
        public string? cachedCPUArchitecture = null;
        public int? cachedDeviceRAMSize = null;
        public string? cachedAndroidFilesDir = null;
        public bool needsAndroidGoCheck = true;
        public bool cachedIsAndroidGo = false;
    }

    private static readonly RuntimeLocal<Caches> caches = new(() => new Caches());

    private static string? _cachedVersionString { get => caches.Value._cachedVersionString; set => caches.Value._cachedVersionString = value; }
    private static bool _dpiOverrideChecked { get => caches.Value._dpiOverrideChecked; set => caches.Value._dpiOverrideChecked = value; }
    private static float _dpiOverride { get => caches.Value._dpiOverride; set => caches.Value._dpiOverride = value; }
    private static string? cachedAndroidSDKVersion { get => caches.Value.cachedAndroidSDKVersion; set => caches.Value.cachedAndroidSDKVersion = value; }
    private static string? cachedAndroidDeviceModel { get => caches.Value.cachedAndroidDeviceModel; set => caches.Value.cachedAndroidDeviceModel = value; }
    private static string? cachedCPUArchitecture { get => caches.Value.cachedCPUArchitecture; set => caches.Value.cachedCPUArchitecture = value; }
    private static int? cachedDeviceRAMSize { get => caches.Value.cachedDeviceRAMSize; set => caches.Value.cachedDeviceRAMSize = value; }
    private static string? cachedAndroidFilesDir { get => caches.Value.cachedAndroidFilesDir; set => caches.Value.cachedAndroidFilesDir = value; }
    private static bool needsAndroidGoCheck { get => caches.Value.needsAndroidGoCheck; set => caches.Value.needsAndroidGoCheck = value; }
    private static bool cachedIsAndroidGo { get => caches.Value.cachedIsAndroidGo; set => caches.Value.cachedIsAndroidGo = value; }

    /// <summary>Forgets every cached value of the running world (a test that changes the platform's answers calls it).</summary>
    internal static void ClearCaches() => caches.Value = new Caches();

    private static EngineRuntime Runtime => EngineRuntime.Current;

    // ----- screen and device -----

    /// <summary>The platform the build targets.</summary>
    public static RuntimePlatform GetCompiledPlatform() => RuntimePlatform.Android;

    /// <summary>A tablet has a diagonal of at least 5 in (aspect ratio below 1.4) or 7 in (longer screens).</summary>
    public static bool IsDeviceTablet()
    {
        if (GetCompiledPlatform() != RuntimePlatform.Android) return false;
        float threshold = GetScreenAspectRatio() < 1.4f ? 5f : 7f;
        return GetScreenDiagonal() >= threshold;
    }

    public static float GetScreenDiagonal() => GetScreenVectorLengthInches(Runtime.Screen.Width, Runtime.Screen.Height);

    public static float GetScreenVectorLengthInches(float screenX, float screenY)
        => MathF.Sqrt(screenX * screenX + screenY * screenY) / GetScreenDPI();

    /// <summary>Longer screen side over the shorter.</summary>
    public static float GetScreenAspectRatio()
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        float shorter = Math.Min(w, h);
        return shorter <= 0 ? 0 : Math.Max(w, h) / shorter;
    }

    /// <summary>The override for known models, else the engine's density, else 240.</summary>
    public static float GetScreenDPI()
    {
        float overrideDpi = GetOverrideScreenDPI();
        if (overrideDpi > 0) return overrideDpi;
        float dpi = Runtime.Screen.Dpi;
        return dpi > 0 ? dpi : 240f;
    }

    public static float GetOverrideScreenDPI()
    {
        if (!_dpiOverrideChecked)
        {
            _dpiOverrideChecked = true;
            _dpiOverride = Runtime.Application.DeviceModel switch
            {
                "iPhone12,1" => 326f,
                "iPhone12,3" or "iPhone12,5" => 458f,
                _ => -1f,
            };
        }
        return _dpiOverride;
    }

    /// <summary>True when the numbers differ by less than the epsilon.</summary>
    public static bool Approximately(float argNumA, float argNumB, float argEpsilon) => Math.Abs(argNumA - argNumB) < argEpsilon;

    public static string GetCPUArchitecture()
    {
        return cachedCPUArchitecture ??= RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>System memory in megabytes.</summary>
    public static int GetDeviceRAMSize()
    {
        return cachedDeviceRAMSize ??= Runtime.Application.SystemMemorySizeMb;
    }

    public static bool IsInternetAvailable() => Runtime.Application.InternetReachable;

    // ----- application and Android -----

    /// <summary>The application version text, read once; "0" reads as "0.0.0".</summary>
    public static string versionFull
    {
        get
        {
                if (_cachedVersionString is null)
            {
                var v = Runtime.Application.Version ?? "";
                _cachedVersionString = v == "0" ? "0.0.0" : v;
            }
            return _cachedVersionString;
        }
    }

    /// <summary>The folder of the save files: the Android files folder, or the engine's data folder when there is none.</summary>
    public static string GetPersistentDataPath()
    {
        var filesDir = GetAndroidFilesDir();
        return string.IsNullOrEmpty(filesDir) ? Runtime.Application.PersistentDataPath : filesDir;
    }

    public static string GetAndroidFilesDir()
    {
        if (!string.IsNullOrEmpty(cachedAndroidFilesDir)) return cachedAndroidFilesDir;
        var dir = NativeUtilities.GetFilesDir();
        if (!string.IsNullOrEmpty(dir)) cachedAndroidFilesDir = dir;
        return dir;
    }

    public static void AndroidMoveTaskToBack() => AndroidActivity.MoveTaskToBack(true);

    public static int AndroidGetVersionCode() => AndroidPackageManager.VersionCode;

    /// <summary>Asks the platform to end the process after the time (the desktop only records it).</summary>
    public static void AndroidCreateProcessKiller(int timeInSeconds, bool enableLogging)
        => NativeUtilities.CreateProcessKiller(timeInSeconds, enableLogging);

    /// <summary>The API level as decimal text.</summary>
    public static string GetAndroidSDKVersion()
    {
        return cachedAndroidSDKVersion ??= AndroidBuild.SdkVersion;
    }

    /// <summary>The API level as a number; 0 when its text does not parse.</summary>
    public static int GetAndroidSDKVersionNumber()
        => int.TryParse(GetAndroidSDKVersion(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public static string GetAndroidOSVersionString() => AndroidBuild.Release;

    public static string GetAndroidDeviceModel()
    {
        return cachedAndroidDeviceModel ??= AndroidBuild.Model;
    }

    public static string GetLaunchUrl() => NativeUtilities.GetLaunchURL();

    public static bool IsAndroidSoftNavigationBar() => NativeUtilities.IsSoftNavigationBar();

    public static bool IsDontKeepActivitiesEnabled() => NativeUtilities.IsDontKeepActivitiesOn();

    public static bool IsAndroidGoDevice()
    {
        if (needsAndroidGoCheck)
        {
            cachedIsAndroidGo = NativeUtilities.IsDeviceGo();
            needsAndroidGoCheck = false;
        }
        return cachedIsAndroidGo;
    }

    public static string GetCountryCode(bool argUseLocaleOnly) => NativeUtilities.GetUserCountryCode(argUseLocaleOnly);

    public static string GetUserAgentString() => NativeUtilities.GetUserAgentString();

    public static void OpenAppSettingsPage() => NativeUtilities.OpenAppSettingsPage();

    public static void OpenAppNotificationsPage()
    {
        NativeUtilities.OpenAppNotificationsPage();
        OpenAppSettingsPage();
    }

    public static void OpenAndroidDeveloperOptionsScreen() => NativeUtilities.OpenDeveloperOptionsScreen();

    public static void SetAndroidDefaultSharedPreferencesString(string keyName, string keyValue)
        => NativeUtilities.SetDefaultSharedPreferencesString(keyName, keyValue);

    public static void ClearAndroidDefaultSharedPreferences() => NativeUtilities.ClearDefaultSharedPreferences();

    /// <summary>Whether the package manager has a launch intent for the package; any failure gives false.</summary>
    public static bool ApplicationInstalled(string gameIdentifier)
    {
        try { return AndroidPackageManager.GetLaunchIntentForPackage(gameIdentifier) is not null; }
        catch (Exception) { return false; }
    }

    /// <summary>Starts another installed application in a new task; false when it is not installed or starting fails.</summary>
    public static bool LaunchAndroidAppFromBundleId(string argBundleId)
    {
        try
        {
            var intent = AndroidPackageManager.GetLaunchIntentForPackage(argBundleId);
            if (intent is null) return false;
            AndroidPackageManager.StartActivity(intent with { Flags = intent.Flags | AndroidPackageManager.FLAG_ACTIVITY_NEW_TASK });
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Does nothing on this platform.</summary>
    public static void OpenStoreProductPage(long argITunesProductIdentifier, string argSKAdNetworkParamsJson) { }

    public static void LaunchAppStorePage(string argAppStoreID)
        => Runtime.Application.OpenUrl(string.Format(CultureInfo.InvariantCulture, APP_STORE_URL_FORMAT, argAppStoreID));

    public static string GetAppStoreLaunchUrlFormatString() => APP_STORE_URL_FORMAT;

    // ----- links, digests and texts -----

    /// <summary>Links longer than this are not ours (a launch or restore link is a few hundred characters); they are refused unread.</summary>
    public const int MAX_LINK_LENGTH = 8192;

    /// <summary>
    /// The value of a query parameter, matched without regard to case and not decoded: the name right after "?" or
    /// "&amp;", then "=", the value (no "&amp;" or "#"), then "&amp;" or the end (a final "/" stays in the value).
    /// Null when absent, and for a link longer than <see cref="MAX_LINK_LENGTH"/>. The name is matched literally.
    /// One pass over the link: its time grows with the link's length only.
    /// </summary>
    public static string? GetUrlParamByName(string paramName, string url)
    {
        if (string.IsNullOrEmpty(paramName) || url is null || url.Length > MAX_LINK_LENGTH) return null;
        int i = 0;
        while (i < url.Length)
        {
            char c = url[i];
            if (c != '?' && c != '&') { i++; continue; }
            int nameEnd = i + 1 + paramName.Length;
            if (nameEnd >= url.Length || url[nameEnd] != '='
                || string.Compare(url, i + 1, paramName, 0, paramName.Length, StringComparison.OrdinalIgnoreCase) != 0)
            {
                i++;
                continue;
            }
            int valueStart = nameEnd + 1;
            int valueEnd = url.IndexOfAny(LinkValueEnds, valueStart);
            if (valueEnd < 0) return url[valueStart..];
            if (url[valueEnd] == '&') return url[valueStart..valueEnd];
            // The value runs into a "#": no parameter between here and that mark can end well either.
            i = valueEnd + 1;
        }
        return null;
    }

    private static readonly char[] LinkValueEnds = { '&', '#' };

    /// <summary>
    /// A link's value with its percent escapes decoded, once ("%2541" becomes "%41", not "A"); "+" stays "+".
    /// A value that is not well formed stays as it came. Null stays null. Every reader of link values decodes here.
    /// </summary>
    public static string? DecodeLinkValue(string? value)
    {
        if (string.IsNullOrEmpty(value) || !value.Contains('%')) return value;
        try { return Uri.UnescapeDataString(value); }
        catch (UriFormatException) { return value; }
    }

    /// <summary>Lower-case hexadecimal MD5 of the text's ASCII bytes (a character outside ASCII counts as "?").</summary>
    public static string CalcMD5(string? text)
    {
        try
        {
            var bytes = Encoding.ASCII.GetBytes(text ?? "");
            return Convert.ToHexStringLower(MD5.HashData(bytes));
        }
        catch (Exception e)
        {
            QRXLogger.LogError("QRXUtil.CalcMD5 : Threw exception : " + e);
            return "";
        }
    }

    /// <summary>Lower-case hexadecimal MD5 of a file's bytes; empty when the path is empty, the file is missing or unreadable.</summary>
    public static string CalcMD5FromFile(string? argFilepath)
    {
        if (string.IsNullOrEmpty(argFilepath)) return "";
        try
        {
            if (!PlainFile.IsRegular(argFilepath)) return "";
            using var stream = PlainFile.OpenRead(argFilepath);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception) { return ""; }
    }

    /// <summary>
    /// Whether the user's country is in the list of EU countries and territories; the default when the code is
    /// unknown. "de-AT" tests "DE". Only an exact two-letter entry of the list counts.
    /// </summary>
    public static bool IsCountryInEU(bool argUseLocaleOnly, bool argDefaultReturn)
        => IsCountryCodeInEU(GetCountryCode(argUseLocaleOnly), argDefaultReturn);

    internal static bool IsCountryCodeInEU(string? code, bool argDefaultReturn)
    {
        if (string.IsNullOrEmpty(code)) return argDefaultReturn;
        int dash = code.IndexOf('-');
        if (dash >= 0) code = code[..dash];
        return euCountrySet.Contains(code.Trim().ToUpperInvariant());
    }

    /// <summary>Each integer followed by one blank (a trailing blank included); no sequence gives the empty text.</summary>
    public static string SerializeIntArrayToString(IEnumerable<int>? argDataArray)
    {
        if (argDataArray is null) return "";
        var sb = new StringBuilder();
        foreach (var value in argDataArray) sb.Append(value.ToString(CultureInfo.InvariantCulture)).Append(' ');
        return sb.ToString();
    }

    /// <summary>The integers of the text, split on blanks with empty parts dropped; a part that does not parse gives 0.</summary>
    public static int[] DeserializeStringToIntArray(string? argData)
    {
        if (argData is null) return Array.Empty<int>();
        var parts = argData.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return result;
    }

    // ----- dates -----

    /// <summary>1970-01-01 UTC plus the seconds (to the nearest millisecond, halves away from zero), as local time.</summary>
    public static DateTime DateFromUnixTimestamp(double timestamp)
    {
        double ms = Math.Round(timestamp * 1000.0, MidpointRounding.AwayFromZero);
        return DateTimeExtensions.EPOCH_TIME.AddMilliseconds(ms).ToLocalTime();
    }

    /// <summary>A culture a test chooses; null: the culture of the language in use (the localisation's), else the system's.</summary>
    public static Func<CultureInfo?>? currentCultureProvider { get; set; }

    /// <summary>"M/d/yy" for US English, otherwise the short date pattern of the language in use.</summary>
    public static string GetCultureAppropriateDateTimeString(DateTime date)
    {
        var culture = currentCultureProvider?.Invoke() ?? QRXSeam<ILocalization>.instance?.culture ?? CultureInfo.CurrentCulture;
        if (culture.Name.ToLowerInvariant() == "en-us") return date.ToShortDateStringNoLeadingZero();
        return date.ToString(culture.DateTimeFormat.ShortDatePattern, culture);
    }

    public static int GetMonthDifference(DateTime date1, DateTime date2)
        => Math.Abs((date2.Year - date1.Year) * 12 + date2.Month - date1.Month);

    public static DateTime GetFirstDayOfMonth(DateTime date) => new(date.Year, date.Month, 1);

    public static DateTime GetLastDayOfMonth(DateTime date) => new(date.Year, date.Month, DateTime.DaysInMonth(date.Year, date.Month));

    public static DateTime GetFirstDayOfYear(DateTime date) => new(date.Year, 1, 1);

    /// <summary>The weekday before (Sunday gives Saturday).</summary>
    public static DayOfWeek GetDayOfWeekBefore(DayOfWeek dayOfWeek) => (DayOfWeek)(((int)dayOfWeek + 6) % 7);

    /// <summary>The next date strictly after the start that falls on the weekday (the same weekday gives a week later); the time of day stays.</summary>
    public static DateTime FindNextDayAfterDate(DateTime startingDate, DayOfWeek targetDayOfWeek)
    {
        int start = (int)startingDate.DayOfWeek, target = (int)targetDayOfWeek;
        return startingDate.AddDays(start < target ? target - start : target - start + 7);
    }

    public static int GetWeekOfYear(DateTime date, CalendarWeekRule calendarWeekRule, DayOfWeek firstDayOfWeek)
        => CultureInfo.CurrentCulture.Calendar.GetWeekOfYear(date, calendarWeekRule, firstDayOfWeek);

    public static int GetTotalNumberOfWeeksInYear(int year, CalendarWeekRule calendarWeekRule, DayOfWeek firstDayOfWeek)
        => GetWeekOfYear(new DateTime(year, 12, 31), calendarWeekRule, firstDayOfWeek);
}
