/*
 * Adds the game's columns to an event's parameter dictionary on top of those the base class
 * writes. PopulateAllTreasureDataParameters calls the base first, then reads the providers,
 * screen, device, user settings and ad seam, and sets its own keys in the same dictionary. Sources
 * that may be absent are read null-safely, so a column then gets a default or is left out. The
 * sequence counter and the cached memory size are the state kept between calls.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Standard;

namespace Vantorel.Analytics;

/// <summary>
/// The game layer's generic columns: the warehouse sessions, sequence number, device, settings, advertising and
/// privacy; and the game's conversion events.
/// </summary>
public abstract class GenericAnalyticsManager : HNZStandardAnalyticsManager
{
    /// <summary>
    /// Starts at 0 in each new manager and rises by one per populated event; it is separate from
    /// the base class's "eventsequence" counter.
    /// </summary>
    private int eventSequenceNumber;
    private string? deviceRam;

    /// <summary>
    /// Both properties look the instance up again on each read and may give null.
    /// </summary>
    protected static VTLGameLogic? gameLogic => VTLGameLogic.instance;
    protected static IAdAnalyticsInfo? adInfo => QRXSeam<IAdAnalyticsInfo>.instance;

    /// <summary>
    /// The base calls this once, on the first use of conversionAnalytics, which may be during
    /// loading and so before Start.
    /// </summary>
    protected override HNZConversionValueAnalytics CreateConversionAnalytics() => new VTLConversionValueAnalytics();

    public override void PopulateAllTreasureDataParameters(OrderedDictionary<string, object?> argParams)
    {
        base.PopulateAllTreasureDataParameters(argParams);
        if (treasureDataProvider is { } warehouse)
        {
            if (warehouse.previousTDSessionId is { Length: > 0 } previous)
            {
                argParams["previous_session_id"] = previous;
                // Sent as text, whereas "first_time_played" below is sent as a number.
                argParams["previous_session_date"] = SecondsSinceEpoch(warehouse.previousTDSessionDate).ToString(CultureInfo.InvariantCulture);
            }
            // DateTime.MinValue means no first session is known; converted, it would give a large
            // negative number, so the column is left out.
            if (warehouse.firstTDSessionDate != DateTime.MinValue) argParams["first_time_played"] = SecondsSinceEpoch(warehouse.firstTDSessionDate);
        }
        argParams["parameter_eventsequence"] = eventSequenceNumber++;
        var screen = EngineRuntime.Current.Screen;
        int width = screen.Width, height = screen.Height;
        // The comparison binds tighter than ??, so the sizes decide only when there is no screen
        // manager; a square screen then counts as portrait.
        bool portrait = QRXAppScreenManager.instance?.isPortrait ?? height >= width;
        argParams["device_orientation"] = portrait ? "portrait" : "landscape";
        argParams["device_width"] = Text(width);
        argParams["device_height"] = Text(height);
        // Asked of the device once, then reused for later events.
        argParams["device_ram"] = deviceRam ??= Text(QRXUtil.GetDeviceRAMSize());
        argParams["game_version"] = QRXUtil.versionFull;
        argParams["parameter_localtime"] = QRXDateTime.Now.ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        argParams["device_isandroidgo"] = Text(QRXUtil.IsAndroidGoDevice());
        string androidId = QRXUserDeviceInfo.GetAndroidID();
        // A "device_id" already in the dictionary wins over the Android id.
        if (!string.IsNullOrEmpty(androidId) && !argParams.ContainsKey("device_id")) argParams["device_id"] = androidId;
        if (appsFlyerProvider is { } attribution) argParams["AppsFlyerId"] = attribution.GetAppsFlyerId();
        var settings = OrbalonUserSettings.instance;
        argParams["setting_sounds"] = Text(settings.areSoundsEnabled);
        argParams["setting_music"] = Text(settings.isMusicEnabled);
        var ads = adInfo;
        // Until the advertising id has arrived, both columns are absent rather than filled with
        // defaults.
        if (QRXUserDeviceInfo.advertisingIdReceived)
        {
            argParams["limit_ad_tracking"] = Text(!QRXUserDeviceInfo.deviceLatEnabled);
            argParams["ad_user_tracking_status"] = ads?.userTrackingAuthorizationStatus ?? 0;
        }
        argParams["ads_shown_today"] = Text(ads?.adsShownToday ?? 0);
        argParams["ads_shown_this_session"] = Text(ads?.adsShownThisSession ?? 0);
        argParams["setting_adversion"] = ads?.pluginVersion ?? "";
        // A null or empty value leaves out its column, here and in the two lines below.
        if (ads?.lastAdNetworks is { Length: > 0 } networks) argParams["setting_adnet"] = networks;
        if (ads?.demographicGender is { Length: > 0 } gender) argParams["demo_gender_2"] = gender;
        if (ads?.demographicAgeRange is { Length: > 0 } age) argParams["demo_age_range_2"] = age;
        argParams["parameter_data_rights"] = DataRightsText();
    }

    private static string DataRightsText()
    {
        var designation = QRXSeam<IUserDataRightsFlagHandler>.instance?.currentUserDataRightsDesignation;
        if (designation != QRXUserDataRightsDesignation.CCPA) return "GDPRConsent";
        // Only a definite true gives "CCPAOptOut"; false or no rights manager gives "CCPAOptIn".
        return QRXSeam<IUserDataRightsManager>.instance?.CCPA_HasUserOptedOut() == true ? "CCPAOptOut" : "CCPAOptIn";
    }

    /// <summary>
    /// Fractions of a second are cut off, so 1970-01-02 00:00:01.9 gives 86401. The subtraction
    /// ignores the date's Kind, so the result is epoch time only for a UTC date.
    /// </summary>
    private static long SecondsSinceEpoch(DateTime date) => (long)(date - DateTime.UnixEpoch).TotalSeconds;

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
    internal static string Text(bool value) => value ? "True" : "False";
}
