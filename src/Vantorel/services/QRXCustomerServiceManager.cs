/*
 * Connects the game to a support desk that is reached through an interface, and builds a support
 * e-mail link from the same facts. The manager's constructor registers the system metadata,
 * installs the desk and names itself as the desk's delegate, so a current engine runtime must
 * exist by then. Metadata is kept as getters and read afresh when a screen opens or an e-mail is
 * written. Requests go out to the desk; answers come back later through the manager's callback
 * methods, which empty the lists of waiting listeners and pass the news on to the event handler,
 * if one is set.
 */
using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;

namespace Vantorel.Services;

/// <summary>What the support desk reports back: replies received, the unread count, a session begun.</summary>
public interface QRXICustomerServiceEventHandler
{
    void HandleOnCustomerServiceResponseReceived(int count);
    /// <summary>
    /// Called after the waiting one-shot listeners have had the same count, and only when the desk
    /// answers with text.
    /// </summary>
    void HandleOnUnreadMessageCountFetched(int unread);
    void HandleCustomerServiceSessionBegan();
}

/// <summary>The support desk the manager drives: installed with its keys, shown with metadata, asked for the unread count.</summary>
public interface QRXISupportDesk
{
    /// <summary>
    /// Called from the manager's constructor, and only when all three identifiers are non-empty;
    /// SetDelegate follows whether or not this was called.
    /// </summary>
    void Install(string apiKey, string domainName, string appId, IReadOnlyList<KeyValuePair<string, object?>> config);
    void SetDelegate(QRXCustomerServiceManager manager);
    /// <summary>
    /// Called just before a screen is shown, with a newly built map, so the desk gets the values of
    /// that moment.
    /// </summary>
    void UpdateMetaData(IReadOnlyDictionary<string, object?> metaData);
    void ShowFAQs();
    void ShowFAQSection(string section);
    void ShowSingleFAQ(string publishId);
    void ShowConversation();
    /// <summary>
    /// The answer does not come as a return value: the desk passes it to one of the manager's
    /// unread-count callbacks.
    /// </summary>
    void RequestUnreadMessagesCount(bool isAsync);

    /// <summary>The player's local data were deleted: what the desk keeps on the device goes too.</summary>
    void DeleteLocalData() { }
}

/// <summary>The support keys and addresses: configuration.</summary>
public sealed class QRXHelpshiftConfig
{
    /// <summary>
    /// If one of the three is null or empty, the desk is not installed and an error is logged.
    /// </summary>
    public string? apiKey, domainName, appID;
    public string supportEmail = "support@quillfern.com";
    public string supportUrl = "https://www.quillfern.com/support";
}

/// <summary>
/// The game's support desk: metadata entries read when used, the FAQ and conversation screens, the unread-reply count
/// (one-shot listeners, answered on the main thread by the desk's callbacks) and the support e-mail. The e-mail
/// leaves out the advertising and device ids unless the player agreed to send them (<see cref="emailIncludesDeviceIds"/>).
/// </summary>
public class QRXCustomerServiceManager : ICustomerServiceManager
{
    public virtual void DoFirstUpdate() { }
    public void DoUpdate(QRXTimeVals timeVals) { }
    public void SaveMyData(QRXIStorageWriter writer) { }
    public void LoadMyData(QRXIStorageReader reader)
    {
        // the application manager loads its managers: from then on a deletion of the local data reaches the desk
        if (QRXAppManager.instance is { } app && app)
        {
            // Removing before adding keeps a single subscription when data is loaded more than
            // once; without it, one deletion would reach the desk several times. Removing a
            // handler that is not there does nothing.
            app.LocalDataDeleted -= desk.DeleteLocalData;
            app.LocalDataDeleted += desk.DeleteLocalData;
        }
    }

    public const string CALLBACK_OBJECT_KEY = "unityGameObject";
    public const string TAGS_KEY = "hs-tags", CUSTOM_METADATA_KEY = "hs-custom-metadata";
    public const string ADVERTISING_ID_KEY = "GAID", DEVICE_ID_KEY = "GID";
    public const double NEW_USER_DAYS = 7.0;

    /// <summary>
    /// Null when nothing is registered, or when the registered service is another implementation of
    /// the interface.
    /// </summary>
    public static QRXCustomerServiceManager? instance => QRXSeam<ICustomerServiceManager>.instance as QRXCustomerServiceManager;

    public readonly QRXHelpshiftConfig? config;
    public readonly QRXISupportDesk desk;
    public QRXICustomerServiceEventHandler? customerServiceEventHandler { get; private set; }
    /// <summary>
    /// May hold several entries of one key, since registering appends without a check; the order
    /// matters, because the last readable one supplies the value.
    /// </summary>
    private readonly List<QRXDynamicKeyValuePair<string, object?>> metaData = new();
    private readonly List<Action<int>> onNotificationCountFetched = new();
    private readonly List<Action> onHelpshiftSessionEnded = new();

    /// <summary>Whether the player agreed that the e-mail carries the advertising and device ids.</summary>
    public bool emailIncludesDeviceIds;

    /// <summary>
    /// Goes into the desk's configuration as the callback object. The constructor has already
    /// installed the desk with this initial value, so a later change shows only in configuration
    /// maps built afterwards.
    /// </summary>
    public string name = "CustomerServiceManager";

    public QRXCustomerServiceManager(QRXHelpshiftConfig? config, QRXISupportDesk desk)
    {
        this.config = config;
        this.desk = desk;
        // Registered before the desk learns of this manager, so a desk that calls back during
        // installation finds the system entries in place.
        RegisterMetaData(SystemMetaData());
        InstallDesk();
    }

    public IReadOnlyList<string> MetaDataKeys => metaData.ConvertAll(e => e.key);

    private void InstallDesk()
    {
        // The pattern fails on a null config as well as on a null or empty field, so key, domain
        // and app are non-empty strings inside the branch.
        if (config is { apiKey: { Length: > 0 } key, domainName: { Length: > 0 } domain, appID: { Length: > 0 } app })
            desk.Install(key, domain, app, InstallConfig());
        else QRXLogger.LogError("QRXHelpshiftProvider needs API keys");
        desk.SetDelegate(this);
    }

    /// <summary>The desk's configuration map, in its order.</summary>
    public List<KeyValuePair<string, object?>> InstallConfig() => new()
    {
        new("notificationIcon", "ic_stat_default"),
        new("largeNotificationIcon", "app_icon"),
        new("enableInAppNotification", "yes"),
        new("enableInboxPolling", "yes"),
        new("enableContactUs", "always"),
        new(CALLBACK_OBJECT_KEY, name),
        new("enableDefaultFallbackLanguage", "yes"),
        new("showSearchOnNewConversation", "yes"),
    };

    /// <summary>
    /// Two decimals with a point and comma grouping whatever the device's culture: 1234.5 gives
    /// "1,234.50".
    /// </summary>
    private static string N2(double v) => v.ToString("N2", CultureInfo.InvariantCulture);

    private List<QRXDynamicKeyValuePair<string, object?>> SystemMetaData()
    {
        QRXDynamicKeyValuePair<string, object?> E(string key, Func<object?> value) => new(key, value);
        // Read once, at construction, and captured by the getters below; the screen size entry
        // instead looks up the current runtime each time it is read.
        var app = EngineRuntime.Current.Application;
        return new()
        {
            E("Device Orientation", () => Screen.Orientation.ToString()),
            E("Screen Resolution", () => string.Format(CultureInfo.InvariantCulture, "{0} x {1}", EngineRuntime.Current.Screen.Width, EngineRuntime.Current.Screen.Height)),
            E("CPU Architecture", QRXUtil.GetCPUArchitecture),
            E("Screen DPI", () => N2(QRXUtil.GetScreenDPI())),
            E("Density", () => N2(QRXUtil.GetScreenDPI() / 160.0)),
            E("Screen Size (Inches)", () => N2(QRXUtil.GetScreenDiagonal())),
            E("System Language", () => CultureInfo.InstalledUICulture.EnglishName),
            E("System Time", () => QRXDateTime.Now.ToString(CultureInfo.InvariantCulture)),
            E("Country Code", () => QRXUtil.GetCountryCode(false)),
            E("Device Model", () => app.DeviceModel),
            E("Brand", () => Vantorel.Platform.AndroidBuild.Model),
            E("Device", () => Vantorel.Platform.AndroidBuild.Model),
            E("Android Version", () => System.Runtime.InteropServices.RuntimeInformation.OSDescription),
            E("Android SDK", () => Vantorel.Platform.AndroidBuild.SdkVersion),
            E("Don't Keep Activities", () => QRXUtil.IsDontKeepActivitiesEnabled() ? "Yes" : "No"),
            E(ADVERTISING_ID_KEY, () => QRXUserDeviceInfo.adInfoReady ? QRXUserDeviceInfo.deviceAdvertisingId : ""),
            E(DEVICE_ID_KEY, QRXUserDeviceInfo.GetAndroidID),
            E("Manufacturer", () => Vantorel.Platform.AndroidBuild.Model),
            E("App Version Full", () => QRXUtil.versionFull),
            E("App Identifier", () => app.Identifier),
            E("Engine Version", () => app.Version),
            E("Install Date", () => QRXAppSessionInfo.freshInstallDateTime.ToString(CultureInfo.InvariantCulture)),
            E("Game Last Ran Date", () => QRXAppSessionInfo.gameLastRanDateTime.ToString(CultureInfo.InvariantCulture)),
            E("Store", () => "Google"),
            E(TAGS_KEY, () => string.Join(",", TagInformation())),
        };
    }

    /// <summary>"android", and "new user" while no more than seven days have passed since the fresh install.</summary>
    public virtual List<string> TagInformation()
    {
        var tags = new List<string> { "android" };
        // The limit is inclusive: 7.0 days after the install still gives both tags, 7.01 days
        // gives "android" alone.
        if ((QRXDateTime.Now - QRXAppSessionInfo.freshInstallDateTime).TotalDays <= NEW_USER_DAYS) tags.Add("new user");
        return tags;
    }

    public virtual string GetSupportURL() => config?.supportUrl ?? "";

    public void SetEventHandler(QRXICustomerServiceEventHandler? handler) => customerServiceEventHandler = handler;

    public void AddHelpshiftSessionEndedListener(Action? listener)
    {
        if (listener is not null) onHelpshiftSessionEnded.Add(listener);
    }

    // ----- metadata -----

    public void RegisterMetaData(IEnumerable<QRXDynamicKeyValuePair<string, object?>>? entries)
    {
        if (entries is not null) metaData.AddRange(entries);
    }

    public void UpdateMetaData(IEnumerable<QRXDynamicKeyValuePair<string, object?>>? entries)
    {
        if (entries is null) return;
        foreach (var entry in entries)
        {
            // Only the first entry of the key is compared and replaced.
            int i = metaData.FindIndex(e => e.key == entry.key);
            if (i >= 0)
            {
                // Compares references, not contents: two nulls or the same object keep the old
                // entry with its getter, while two separately boxed 5s count as different and lead
                // to a replacement.
                if (ReferenceEquals(metaData[i].value, entry.value)) continue;
                metaData.RemoveAt(i);
            }
            // A replacement goes to the end of the list, so it wins over another entry of the same
            // key that was registered earlier and is still there.
            metaData.Add(entry);
        }
    }

    /// <summary>Every entry read, in registration order (a later one of a key wins); a getter that fails is logged and left out.</summary>
    public IEnumerable<KeyValuePair<string, object?>> GetCurrMetaData()
    {
        var values = new OrderedDictionary<string, object?>();
        foreach (var entry in metaData)
        {
            // Setting a key again changes its value but keeps its first position: A=1, B=2, A=3
            // gives A=3, B=2. If the later getter throws, nothing is assigned and the earlier
            // value stays.
            try { values[entry.key] = entry.value; }
            catch (Exception e) { QRXLogger.LogException(e); }
        }
        return values;
    }

    /// <summary>
    /// The install configuration with the current metadata nested under one key. ToDictionary
    /// throws on a repeated key, so the names in InstallConfig must stay distinct.
    /// </summary>
    public virtual Dictionary<string, object?> GetHelpshiftCustomMetaData()
    {
        var map = InstallConfig().ToDictionary(p => p.Key, p => p.Value);
        map[CUSTOM_METADATA_KEY] = new OrderedDictionary<string, object?>(GetCurrMetaData());
        return map;
    }

    /// <summary>
    /// Runs the getters now and copies the result into a new dictionary. The screen methods call it
    /// first, so that the desk has the metadata before it opens.
    /// </summary>
    private void HandMetaData() => desk.UpdateMetaData(new OrderedDictionary<string, object?>(GetCurrMetaData()));

    // ----- screens -----

    public void ShowFaqs() { HandMetaData(); desk.ShowFAQs(); }
    public void ShowFaqSection(string section) { HandMetaData(); desk.ShowFAQSection(section); }
    public void ShowFaqPage(string publishId) { HandMetaData(); desk.ShowSingleFAQ(publishId); }
    public void ContactUs() { HandMetaData(); desk.ShowConversation(); }

    // ----- unread replies -----

    public void GetUnreadMessagesCount(Action<int>? callback)
    {
        // Queued before the request, so an answer given during the call still reaches it. Two
        // callbacks queued before one answer both get that answer. A null callback still sends the
        // request.
        if (callback is not null) onNotificationCountFetched.Add(callback);
        desk.RequestUnreadMessagesCount(false);
    }

    /// <summary>
    /// A count that cannot be parsed arrives as 0 and so answers false.
    /// </summary>
    public void IsCustomerServiceResponseWaiting(Action<bool> answer) => GetUnreadMessagesCount(count => answer(count > 0));

    // ----- the desk's callbacks (main thread) -----

    public void didReceiveInAppNotificationCount(string count) => DidReceiveInAppNotificationCount(ParseCount(count));
    public void DidReceiveInAppNotificationCount(int count) => customerServiceEventHandler?.HandleOnCustomerServiceResponseReceived(count);

    public void didReceiveUnreadMessagesCount(string text)
    {
        int count = ParseCount(text);
        // Listeners are served before the event handler. The overload taking a number serves the
        // listeners alone.
        DidReceiveUnreadMessagesCount(count);
        customerServiceEventHandler?.HandleOnUnreadMessageCountFetched(count);
    }

    public void DidReceiveUnreadMessagesCount(int count)
    {
        // Copied and cleared before the calls, so a listener that asks again is queued for the
        // next answer and does not alter the list being walked.
        var listeners = onNotificationCountFetched.ToArray();
        onNotificationCountFetched.Clear();
        foreach (var listener in listeners) listener(count);
    }

    public void helpshiftSessionBegan() => customerServiceEventHandler?.HandleCustomerServiceSessionBegan();

    public void HelpshiftSessionEndedCB()
    {
        // The same copy-then-clear: a listener added by one of these runs at the end of the next
        // session, not of this one.
        var listeners = onHelpshiftSessionEnded.ToArray();
        onHelpshiftSessionEnded.Clear();
        foreach (var listener in listeners) listener();
    }

    /// <summary>
    /// Null, non-numeric or overflowing text gives 0; surrounding spaces and a minus sign are
    /// accepted, so "-3" gives -3.
    /// </summary>
    private static int ParseCount(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    // ----- e-mail -----

    /// <summary>
    /// "mailto:{address}?subject={product} Support&amp;body={key : value lines}", subject and body percent-encoded, the
    /// lines sorted by key. The advertising and device ids only when the player agreed.
    /// </summary>
    public string CustomerServiceEmailUrl()
        => EmailUrl(config?.supportEmail ?? "", EngineRuntime.Current.Application.ProductName, GetCurrMetaData(), emailIncludesDeviceIds);

    public static string EmailUrl(string address, string productName, IEnumerable<KeyValuePair<string, object?>> metaData, bool includeDeviceIds)
    {
        // Sorted by the invariant culture, so the order does not follow the player's language. The
        // query is lazy and runs in the loop below.
        var entries = metaData
            .Where(p => includeDeviceIds || p.Key is not (ADVERTISING_ID_KEY or DEVICE_ID_KEY))
            .OrderBy(p => p.Key, StringComparer.Create(CultureInfo.InvariantCulture, false));
        var body = new StringBuilder();
        // One line per entry, such as "Store : Google"; a null value leaves the part after the
        // colon empty.
        foreach (var (key, value) in entries) body.Append(key).Append(" : ").Append(TextOf(value)).Append('\n');
        string subject = string.Format(CultureInfo.InvariantCulture, "{0} Support", productName);
        // The subject and body are encoded separately, so that spaces, line breaks or "&" in a
        // value cannot end or split the link's fields.
        return string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}", address,
            QRXNetworkingManager.UrlEncode(subject), QRXNetworkingManager.UrlEncode(body.ToString()));
    }

    /// <summary>
    /// Numbers and dates are written with the invariant culture: 1.5 stays "1.5" on a device that
    /// uses a decimal comma.
    /// </summary>
    private static string TextOf(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void ComposeCustomerServiceEmail() => Application.OpenUrl(CustomerServiceEmailUrl());
}
