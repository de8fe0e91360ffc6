using System.Globalization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.Analytics;

/// <summary>The counted quantities of the conversion events.</summary>
public enum HNZConversionEventType { InterstitialImpression = 0, BonusCompleted = 1, GoalCompleted = 2, DailyChallengeCompleted = 3, GamesDealt = 4 }

/// <summary>
/// Milestones of a new player's first days: when a counted quantity equals one of its thresholds within
/// <see cref="LOG_EVENT_INSTALLED_DAYS_LIMIT"/> days of the fresh install, an event named after the threshold goes
/// to app analytics and attribution, once per threshold for the life of the installation.
/// </summary>
public class HNZConversionValueAnalytics : QRXISaveable
{
    public const double LOG_EVENT_INSTALLED_DAYS_LIMIT = 14;
    public const string STORAGE_PREFIX_FORMAT = "CVA_{0}";

    /// <summary>The app-analytics and attribution event of one reached threshold.</summary>
    public sealed class ConversionAnalyticEvent(string argName) : QRXFaAfEventBase(argName, argName);

    /// <summary>One counted quantity: its thresholds and the ones already reported (saved).</summary>
    public class ConversionEvent : QRXISaveable
    {
        public const string LOGGED_VALUES_KEY = "_LoggedValues";

        public readonly string storagePrefix;
        public readonly string eventNameFormatString;
        public readonly HashSet<int> values;
        public HashSet<int> loggedValues = new();

        public ConversionEvent(string argStoragePrefix, string argEventNameFormat, IEnumerable<int> argValues)
        {
            storagePrefix = argStoragePrefix;
            eventNameFormatString = argEventNameFormat;
            values = new HashSet<int>(argValues);
        }

        public virtual void LogEvent(int argValue)
        {
            if (!values.Contains(argValue) || loggedValues.Contains(argValue)) return;
            string name = string.Format(CultureInfo.InvariantCulture, eventNameFormatString, argValue);
            QRXAnalyticsManager.instance?.LogEvent(new ConversionAnalyticEvent(name));
            loggedValues.Add(argValue);
        }

        public virtual void SaveMyData(QRXIStorageWriter argWriter) =>
            argWriter.SetString(LOGGED_VALUES_KEY, QRXUtil.SerializeIntArrayToString(loggedValues.Order()));

        public virtual void LoadMyData(QRXIStorageReader argReader) =>
            loggedValues = new HashSet<int>(QRXUtil.DeserializeStringToIntArray(argReader.GetString(LOGGED_VALUES_KEY, "")));
    }

    protected readonly Dictionary<HNZConversionEventType, ConversionEvent> _events = new();

    public HNZConversionValueAnalytics()
    {
        _events[HNZConversionEventType.InterstitialImpression] = new("InterstitialImpression", "imp_{0}", Enumerable.Range(1, 20));
        _events[HNZConversionEventType.BonusCompleted] = new("BonusCompleted", "bonus_completed_{0}", Enumerable.Range(1, 5));
        _events[HNZConversionEventType.GoalCompleted] = new("GoalCompleted", "goal_completed_{0}", Enumerable.Range(1, 10));
        _events[HNZConversionEventType.DailyChallengeCompleted] = new("DailyChallengeCompleted", "dailychallenge_completed_{0}", Enumerable.Range(1, 8));
        _events[HNZConversionEventType.GamesDealt] = new("gamesDealt", "games_dealt_{0}",
            Enumerable.Range(1, 10).Concat(new[] { 12, 14, 16, 18, 20, 25, 30, 35, 40, 45, 50, 75, 100 }));
    }

    public ConversionEvent? EventOf(HNZConversionEventType argType) => _events.GetValueOrDefault(argType);

    public void AddValuesToEvent(HNZConversionEventType argType, IEnumerable<int> argValues)
    {
        if (_events.TryGetValue(argType, out var e)) e.values.UnionWith(argValues);
    }

    /// <summary>True while no more than 14 days have passed since the fresh install.</summary>
    public bool ShouldLogEvent() => (QRXDateTime.Now - QRXAppSessionInfo.freshInstallDateTime).TotalDays <= LOG_EVENT_INSTALLED_DAYS_LIMIT;

    public void LogEvent(HNZConversionEventType argType, int argValue)
    {
        if (ShouldLogEvent() && _events.TryGetValue(argType, out var e)) e.LogEvent(argValue);
    }

    private static string PrefixOf(ConversionEvent e) => string.Format(CultureInfo.InvariantCulture, STORAGE_PREFIX_FORMAT, e.storagePrefix);

    public void SaveMyData(QRXIStorageWriter argWriter)
    {
        foreach (var e in _events.Values) argWriter.SaveMyDataWithPrefix(e, PrefixOf(e));
    }

    public void LoadMyData(QRXIStorageReader argReader)
    {
        foreach (var e in _events.Values) argReader.LoadMyDataWithPrefix(e, PrefixOf(e));
    }
}

/// <summary>The game's conversion events: more interstitial thresholds.</summary>
public class VTLConversionValueAnalytics : HNZConversionValueAnalytics
{
    public static readonly int[] GAME_IMPRESSION_THRESHOLDS = { 22, 30, 36, 40, 44, 47, 49, 51, 63, 73, 82, 88 };

    public VTLConversionValueAnalytics() => AddValuesToEvent(HNZConversionEventType.InterstitialImpression, GAME_IMPRESSION_THRESHOLDS);
}

/// <summary>
/// Which of the maker's other apps are installed, as one flag word: bit 0 always, and the bit of each installed
/// app of <see cref="Apps"/>. The table lists the sibling apps this game checks for (none: no sibling app of this
/// game is published).
/// </summary>
public static class QRXAppInstallChecker
{
    /// <summary>Bit 0 is <see cref="None"/>; bits 1 to 32 name the maker's other apps.</summary>
    [Flags]
    public enum AppInstallFlags : long
    {
        None = 1L << 0,
        App01 = 1L << 1, App02 = 1L << 2, App03 = 1L << 3, App04 = 1L << 4, App05 = 1L << 5, App06 = 1L << 6, App07 = 1L << 7, App08 = 1L << 8,
        App09 = 1L << 9, App10 = 1L << 10, App11 = 1L << 11, App12 = 1L << 12, App13 = 1L << 13, App14 = 1L << 14, App15 = 1L << 15, App16 = 1L << 16,
        App17 = 1L << 17, App18 = 1L << 18, App19 = 1L << 19, App20 = 1L << 20, App21 = 1L << 21, App22 = 1L << 22, App23 = 1L << 23, App24 = 1L << 24,
        App25 = 1L << 25, App26 = 1L << 26, App27 = 1L << 27, App28 = 1L << 28, App29 = 1L << 29, App30 = 1L << 30, App31 = 1L << 31, App32 = 1L << 32,
    }

    /// <summary>The sibling apps checked: Android package identifier and flag bit.</summary>
    public static IReadOnlyList<(string packageId, AppInstallFlags flag)> Apps { get; set; } = Array.Empty<(string, AppInstallFlags)>();

    public static AppInstallFlags GetAppInstallFlags()
    {
        var flags = AppInstallFlags.None;
        foreach (var (packageId, flag) in Apps)
            if (!string.IsNullOrEmpty(packageId) && QRXUtil.ApplicationInstalled(packageId)) flags |= flag;
        return flags;
    }
}
