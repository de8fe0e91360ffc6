using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// The event warehouse's sessions: the current one (started with the SDK), the one before it and the first, kept
/// across starts in the engine's preferences as decimal tick counts (the current session of this run is the previous
/// one of the next).
/// </summary>
public sealed class QRXWarehouseSessions
{
    public const string FIRST_SESSION_DATE_KEY = "treasureDataFirstSessionDate";
    public const string PREVIOUS_SESSION_DATE_KEY = "treasureDataPreviousSessionDate";
    public const string PREVIOUS_SESSION_ID_KEY = "treasureDataPreviousSessionID";

    public string currentSessionID { get; private set; } = "";
    public string previousSessionID { get; private set; } = "";
    public DateTime firstSessionDate { get; private set; } = DateTime.MinValue;
    public DateTime currentSessionDate { get; private set; } = DateTime.MinValue;
    public DateTime previousSessionDate { get; private set; } = DateTime.MinValue;

    /// <summary>Starts an SDK session; a new id moves the current one to the previous.</summary>
    public void Start(string database, string table)
    {
        EventWarehouseSdk.StartSession(database, table);
        string id = EventWarehouseSdk.GetSessionId() ?? "";
        if (currentSessionID.Length > 0 && currentSessionID != id)
        {
            previousSessionID = currentSessionID;
            previousSessionDate = currentSessionDate;
        }
        currentSessionID = id;
        currentSessionDate = QRXDateTime.Now;
        if (firstSessionDate == DateTime.MinValue) firstSessionDate = currentSessionDate;
    }

    public void LoadFromPrefs()
    {
        var prefs = EngineRuntime.Current.Preferences;
        if (TryTicks(prefs.GetString(FIRST_SESSION_DATE_KEY, "0"), out var first)) firstSessionDate = first;
        if (TryTicks(prefs.GetString(PREVIOUS_SESSION_DATE_KEY, "0"), out var previous)) previousSessionDate = previous;
        if (prefs.HasKey(PREVIOUS_SESSION_ID_KEY)) previousSessionID = prefs.GetString(PREVIOUS_SESSION_ID_KEY, "") ?? "";
    }

    /// <summary>A tick count in decimal; one outside the range of dates is refused (the field keeps its value).</summary>
    private static bool TryTicks(string? text, out DateTime date)
    {
        date = DateTime.MinValue;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)) return false;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks);
        return true;
    }

    /// <summary>Writes the first date, this session as the previous one, and the preference store to the disk.</summary>
    public void SaveToPrefs()
    {
        var prefs = EngineRuntime.Current.Preferences;
        prefs.SetString(FIRST_SESSION_DATE_KEY, firstSessionDate.Ticks.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(PREVIOUS_SESSION_DATE_KEY, currentSessionDate.Ticks.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(PREVIOUS_SESSION_ID_KEY, currentSessionID);
        if (EngineRuntime.Current.Application.SavesDisabled) return;
        try { prefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { QRXLogger.LogException(e); }
    }
}
