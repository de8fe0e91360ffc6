/*
 * Keeps a promotion configuration on disk and in memory and serves it as start-up message boxes
 * and tagged image spots. LoadMyData must run before Initialize, because the cached burst
 * promotions are read under the endpoint and MD5 that the last run saved. Initialize then waits
 * for the ad parameters and the advertising id, and the later of the two callbacks sends the
 * configuration request. The answer is written to the file, prunes the bursts in memory and, when
 * the tray is switched on, is read back to fill the spot lists. Once the images have arrived, each
 * tag gets a spot, which the impression and click methods look up by tag.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>Which parts of the cached configuration a read applies.</summary>
[Flags]
public enum LoadConfigTypes { Burst = 1, TrayResults = 2 }

/// <summary>
/// The maker's other apps, promoted from a remote configuration (fetched from the endpoint that the ad parameter
/// "CpxEndpointUrl" names, cached in the data folder's "xpromo" folder and checked by its MD5): burst promotions (a
/// message box offered once per promotion at start-up inside its date window), the tray's spots and the results
/// tray's spots, their images (a <see cref="QRXWebImageCache"/>), the trackers, and the events the game's analytics
/// turns into analytics events. Everything runs on the main thread; no failure reaches a caller.
/// </summary>
/// <remarks>
/// Only a run with a services connection promotes anything: without one the endpoint counts as empty, so nothing is
/// sent and what an earlier run cached is deleted. An endpoint that is not an absolute URL is a path on the
/// services' server.
/// </remarks>
public class HNZCrossPromoManager : QRXSingletonManagerBehaviour<HNZCrossPromoManager>, ICrossPromoManager
{
    public const string FOLDER = "xpromo", CONFIG_FILE = "xpromoconfig.json", IMAGES_FOLDER = "images";
    public const string KEY_BADGE = "LastUsedBadgeID", KEY_MD5 = "QFCrossPromoConfigMD5", KEY_SEEN = "SeenGetXPromos", KEY_RESULTS_ID = "LastUsedResultsID",
        KEY_RESULT_INDEX = "ResultPromoIndex", KEY_ENDPOINT = "CrossPromoCachedEndpoint", KEY_USE_TRAY = "UseCPXTray", IMAGE_CACHE_PREFIX = "CROSS_PROMO_IMAGE_CACHE";
    public const string ADPARAM_ENDPOINT = "CpxEndpointUrl", ADPARAM_TRAY_RESULTS = "CpxTrayResults";
    /// <summary>
    /// Joins the seen ids into one saved string, so an id containing this character would be read
    /// back as two.
    /// </summary>
    public const char SEEN_SEPARATOR = '\u0002';
    /// <summary>
    /// Upper limit of the seen list: the oldest ids drop out first, after which such a burst counts
    /// as unseen again.
    /// </summary>
    public const int MAX_SEEN = 30;
    /// <summary>
    /// How long further spot clicks are ignored after one click, so a double tap opens one store
    /// page and not two.
    /// </summary>
    public const float CLICK_LOCK_SECONDS = 3f;
    /// <summary>
    /// Waiting times that OnApplicationPause checks on a resume; no timer runs on them, so a game
    /// left in the foreground does not sync again by itself.
    /// </summary>
    public static readonly TimeSpan ResyncAfterSuccess = TimeSpan.FromHours(12), RetryAfterFailure = TimeSpan.FromMinutes(10);
    public const string VALIDATION_FAILED = "HNZCrossPromoManager.ValidateQFCrossPromoConfig - Validation of dynamic config failed. Reason: {0}";

    // ----- settings -----
    public bool scaleTabletSizeWithDeviceDpi, scalePhoneSizeWithDeviceDpi;
    /// <summary>
    /// These start at zero, and SizeFor returns a zero size unscaled, so a tablet asks for "0x0"
    /// until they are set.
    /// </summary>
    public Vector2 tabletTrayImageSize, tabletResultsImageSize, tabletBurstImageSize;
    public Vector2 phoneTrayImageSize = new(192, 192), phoneResultsImageSize = new(192, 192), phoneBurstImageSize = new(256, 256);
    /// <summary>
    /// Spots are handed out in this order, so when there are fewer spots than tags the later tags
    /// stay empty. A results tag must contain "result", since IsPlacementForResults goes by the
    /// text alone.
    /// </summary>
    public List<string> crossPromoAdTags = new()
    {
        "tray-1", "tray-2", "tray-3", "tray-4", "tray-5", "tray-6",
        "results-spot-1", "results-spot-2", "results-spot-3", "results-spot-4", "results-spot-5", "results-spot-6",
    };
    /// <summary>
    /// Chooses between two ways to fill results tags: true gives each tag a different spot from the
    /// start of the list, false rotates through the list by currentResultPromoIndex.
    /// </summary>
    public bool resultsScreenTrayEnabled = true;
    public float resultsScreenTrayMinAspectRatioPhone = 1.75f;
    public bool useAlternateResultScreenUIForCrossPromoTray;
    public bool pulseAnimationOnResultsScreenPromo = true;

    // ----- events -----
    public readonly QRXEvent<string> CrossPromoAdReady = new();
    public readonly QRXEvent<IReadOnlyDictionary<string, string>> trayImpression = new(), resultsTrayImpressions = new();
    public readonly QRXEvent<string, HNZCrossPromoSpotData, bool> promoSpotClicked = new();
    public readonly QRXEvent<HNZCrossPromoGetXData> burstImpression = new(), burstAccepted = new(), burstDeclined = new();
    public readonly QRXEvent trayScrolled = new(), trayClickedDuringAnimation = new();

    // ----- state -----
    public string cpxConfigFilepath = "";
    /// <summary>
    /// Null when the folder could not be made or renewed; loading, downloading and filling spots
    /// all stop on that, so null switches promotions off.
    /// </summary>
    public QRXWebImageCache? crossPromoImageCache;
    /// <summary>
    /// Bursts that can still be offered in this run. A new configuration only removes entries here;
    /// entries are added when the file is read with the Burst flag.
    /// </summary>
    public readonly List<HNZCrossPromoGetXData> activeGetX = new();
    /// <summary>
    /// True once the burst list has been read, even if it came out empty; until then no burst is
    /// offered or marked as seen.
    /// </summary>
    public bool cpxBurstConfigured { get; private set; }
    /// <summary>
    /// The configuration last read from the file. Its validationId goes out with the next request,
    /// and is empty while nothing has been read.
    /// </summary>
    public CrossPromoJsonConfigObject? loadedConfigData;
    /// <summary>
    /// Ids of bursts already shown, oldest first; the order matters because trimming removes from
    /// the front.
    /// </summary>
    public readonly List<string> seenGetXOrdered = new();
    public string lastUsedTrayBadgeId = "", currentTrayBadgeId = "", qfxCrossPromoTrayOpenTracker = "";
    /// <summary>
    /// trayPromos and resultPromos are in the order in which tags pick from them.
    /// unusedResultPromos holds the installed apps' spots set aside while other results spots
    /// exist.
    /// </summary>
    public readonly List<HNZCrossPromoSpotData> trayPromos = new(), resultPromos = new(), unusedResultPromos = new();
    public int numHighPriorityPromos;
    /// <summary>
    /// The resetIndexId last applied; a different one in the configuration sends the results
    /// rotation back to its start.
    /// </summary>
    public string lastResultsId = "";
    /// <summary>
    /// Position in resultPromos where the rotation looks next. It may run one past the end after an
    /// impression, and AssignQfxAdForTag brings it back into range.
    /// </summary>
    public int currentResultPromoIndex;
    /// <summary>
    /// The spot each tag holds now. Assign writes it together with crossPromoImages, and both
    /// entries are removed together, so a tag has both or neither.
    /// </summary>
    public readonly Dictionary<string, HNZCrossPromoSpotData> qfxAssignedPromos = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture2D> crossPromoImages = new(StringComparer.Ordinal);
    public string cachedEndpointUrl { get; private set; } = "";
    public bool cachedUsedCpxForTray { get; private set; }
    /// <summary>
    /// MD5 of the configuration file as last written, saved with the player's data; a file that
    /// does not match it is not read.
    /// </summary>
    public string qfCrossPromoConfigMD5 = "";
    public bool clickActionLock;
    public string treasureDataUdid = "";
    /// <summary>
    /// Null until the first request or success of this run; neither is saved, so the waiting times
    /// start afresh with each run.
    /// </summary>
    public DateTime? lastAttemptedSync, lastSuccessfulSync;
    /// <summary>
    /// Both must be true before a request goes out, because the endpoint comes from the ad
    /// parameters and its query carries the advertising id.
    /// </summary>
    public bool initAdvertisingId, initAdParamsReady;

    /// <summary>The results tray's open-animation name for "cp_animation" (the results tray installs it).</summary>
    public Func<string>? resultsTrayOpenAnimationName;

    /// <summary>The tracker requests made (tests and the developer scene read them).</summary>
    public event Action<string>? trackerRequested;

    protected override void Awake()
    {
        base.Awake();
        QRXSeam<ICrossPromoManager>.instance = this;
        // Subscribed before the folder is made, so a failure below does not leave the events
        // without their analytics.
        ReportToAnalytics();
        try
        {
            // A run that saves nothing writes nothing to the data folder: its cache is a folder of its own, deleted at the end.
            bool keepsNothing = EngineRuntime.CurrentOrNull?.Application is { SavesDisabled: true };
            // Setting runFolder also marks the folder as temporary: OnDestroy deletes it, and
            // DeleteCache keeps using it instead of making another.
            string folder = keepsNothing ? (runFolder = Directory.CreateTempSubdirectory("vantorel-xpromo-").FullName)
                : Path.Combine(QRXUtil.GetPersistentDataPath(), FOLDER);
            Directory.CreateDirectory(folder);
            crossPromoImageCache = new QRXWebImageCache(Path.Combine(folder, IMAGES_FOLDER));
            cpxConfigFilepath = Path.Combine(folder, CONFIG_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The image cache is still null and the file path still empty here, and the other
            // methods check for both, so nothing more needs undoing.
            QRXLogger.LogWarning($"HNZCrossPromoManager - its folder could not be made ({e.GetType().Name}); nothing is promoted.");
        }
    }

    /// <summary>
    /// The analytics events of the promotions: a burst shown and accepted, a tray and a results tray opened, a spot
    /// clicked (the results tray's own event for a results placement), a tray first dragged.
    /// </summary>
    private void ReportToAnalytics()
    {
        // Looks the analytics manager up at each event, so an event raised while there is none is
        // dropped without an error.
        static void Log(QRXIAnalyticsEvent e) => QRXAnalyticsManager.instance?.LogEvent(e);
        // Copies the map into the nullable-valued type that the analytics events take.
        static IReadOnlyDictionary<string, string?> Assignments(IReadOnlyDictionary<string, string> map) => map.ToDictionary(p => p.Key, p => (string?)p.Value);
        burstImpression.Subscribe(b => Log(new VTLAnalyticEvents.CrossPromoBurstImpression(b.analyticsAppName)));
        burstAccepted.Subscribe(b => Log(new VTLAnalyticEvents.CrossPromoBurstTryNow(b.analyticsAppName)));
        trayImpression.Subscribe(map => Log(new VTLAnalyticEvents.CrossPromoTrayImpression(Assignments(map))));
        resultsTrayImpressions.Subscribe(map => Log(new VTLAnalyticEvents.CrossPromoResultsTrayImpression(Assignments(map))));
        promoSpotClicked.Subscribe((tag, spot, isResults) =>
        {
            // A spot without an analytics name is reported by its title, unlike the impression
            // maps, which report "Unknown".
            string app = spot.analyticsAppName.Length > 0 ? spot.analyticsAppName : spot.titleText;
            Log(isResults ? new VTLAnalyticEvents.CrossPromoResultsTrayClick(tag, app) : new VTLAnalyticEvents.CrossPromoTrayClick(tag, app));
        });
        trayScrolled.Subscribe(() => Log(new VTLAnalyticEvents.CrossPromoTrayScrolled()));
    }

    private string? runFolder;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without this the application manager would go on holding this object and call
        // DeleteCache on it after its end.
        if (QRXAppManager.instance is { } app && app) app.LocalDataDeleted -= DeleteCache;
        if (runFolder is null) return;
        // Only the temporary folder is deleted, never the lasting one; a file still in use is left
        // behind, as nothing depends on the folder any more.
        try { Directory.Delete(runFolder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        runFolder = null;
    }

    /// <summary>The endpoint this run may use: none without a services connection.</summary>
    private string EndpointInUse => QRXServicesConnection.Current is null ? "" : cachedEndpointUrl;

    // ----- the manager contract -----

    public override void DoFirstUpdate() { }

    /// <summary>
    /// The player's local data were deleted: the cached configuration and pictures go too, and whatever this run
    /// still fetches is kept in a folder of its own, deleted at the end, as a run that saves nothing keeps it.
    /// </summary>
    private void DeleteCache()
    {
        // Clears the promotions in memory first, so even if deleting the folder fails below, no
        // burst from the deleted data can be offered.
        cpxBurstConfigured = false;
        activeGetX.Clear();
        seenGetXOrdered.Clear();
        crossPromoImageCache?.DeleteAll();
        string? folder = cpxConfigFilepath.Length > 0 ? Path.GetDirectoryName(cpxConfigFilepath) : null;
        try
        {
            // A non-null runFolder means the path already points into the temporary folder, which
            // stays in use; only the lasting folder is deleted whole.
            if (runFolder is null && folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            runFolder ??= Directory.CreateTempSubdirectory("vantorel-xpromo-").FullName;
            // The cache and the file path must change together; otherwise a later answer would
            // write into the folder just deleted.
            crossPromoImageCache = new QRXWebImageCache(Path.Combine(runFolder, IMAGES_FOLDER));
            cpxConfigFilepath = Path.Combine(runFolder, CONFIG_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QRXLogger.LogWarning($"HNZCrossPromoManager - its cache could not be deleted ({e.GetType().Name}).");
            // With neither a cache nor a path, later loads and downloads stop at their first
            // checks, so nothing is written to a folder that should be gone.
            crossPromoImageCache = null;
            cpxConfigFilepath = "";
        }
    }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        // the application manager loads its managers: from then on a deletion of the local data reaches the cache
        if (QRXAppManager.instance is { } app && app)
        {
            // Removing first keeps a single subscription when the data are loaded more than once;
            // removing a handler that is not there does nothing.
            app.LocalDataDeleted -= DeleteCache;
            app.LocalDataDeleted += DeleteCache;
        }
        lastUsedTrayBadgeId = argReader.GetString(KEY_BADGE, "");
        qfCrossPromoConfigMD5 = argReader.GetString(KEY_MD5, "");
        seenGetXOrdered.Clear();
        // SaveMyData ends each id with the separator, so dropping empty entries removes the blank
        // piece after the last one and turns an empty string into no ids.
        foreach (var id in argReader.GetString(KEY_SEEN, "").Split(SEEN_SEPARATOR, StringSplitOptions.RemoveEmptyEntries)) seenGetXOrdered.Add(id);
        // Keeps the newest ids: with 32 saved, the first 2 are removed and 30 stay.
        if (seenGetXOrdered.Count > MAX_SEEN) seenGetXOrdered.RemoveRange(0, seenGetXOrdered.Count - MAX_SEEN);
        lastResultsId = argReader.GetString(KEY_RESULTS_ID, "");
        // Only negative values are corrected here, since the length of the list is not known yet;
        // AssignQfxAdForTag checks the upper end.
        currentResultPromoIndex = Math.Max(0, argReader.GetInt(KEY_RESULT_INDEX, 0));
        cachedEndpointUrl = argReader.GetString(KEY_ENDPOINT, "");
        cachedUsedCpxForTray = argReader.GetBool(KEY_USE_TRAY, false);
        // The cache keeps its own records under a prefix beside these keys; SaveMyData must use
        // the same prefix or the records are not found again.
        if (crossPromoImageCache is { } cache) argReader.LoadMyDataWithPrefix(cache, IMAGE_CACHE_PREFIX);
    }

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetString(KEY_BADGE, lastUsedTrayBadgeId);
        argWriter.SetString(KEY_MD5, qfCrossPromoConfigMD5);
        var seen = new StringBuilder();
        foreach (var id in seenGetXOrdered) if (id.Length > 0) seen.Append(id).Append(SEEN_SEPARATOR);
        argWriter.SetString(KEY_SEEN, seen.ToString());
        argWriter.SetString(KEY_RESULTS_ID, lastResultsId);
        argWriter.SetInt(KEY_RESULT_INDEX, currentResultPromoIndex);
        argWriter.SetString(KEY_ENDPOINT, cachedEndpointUrl);
        argWriter.SetBool(KEY_USE_TRAY, cachedUsedCpxForTray);
        if (crossPromoImageCache is { } cache) argWriter.SaveMyDataWithPrefix(cache, IMAGE_CACHE_PREFIX);
    }

    // ----- start -----

    public void Initialize(string eventWarehouseDeviceId)
    {
        treasureDataUdid = eventWarehouseDeviceId ?? "";
        // Runs before the ad parameters arrive, so bursts from the last run can be offered at
        // once. It relies on the endpoint restored by LoadMyData: an empty one makes this call
        // clear the cache instead.
        LoadLocalCpxConfig(LoadConfigTypes.Burst);
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(HandleAdParamsReady);
        // The id passed to the callback is ignored; ReplaceEndpointQueryParameters reads it from
        // QRXUserDeviceInfo when the request is built.
        QRXUserDeviceInfo.GetAdvertisingIdAsync(_ => HandleAdvertisingIDReady());
    }

    private void HandleAdParamsReady()
    {
        // Replaces the endpoint saved by the last run, and SaveMyData keeps the new one for the
        // next start. An absent parameter empties it, which stops the download below.
        cachedEndpointUrl = QRXAdParamsProvider.instance.GetAdParamString(ADPARAM_ENDPOINT, "");
        cachedUsedCpxForTray = QRXAdParamsProvider.instance.GetAdParamBool(ADPARAM_TRAY_RESULTS, false);
        initAdParamsReady = true;
        DownloadCacheNextCpxConfig();
    }

    private void HandleAdvertisingIDReady()
    {
        initAdvertisingId = true;
        DownloadCacheNextCpxConfig();
    }

    // ----- the cached configuration -----

    public void LoadLocalCpxConfig(LoadConfigTypes flags)
    {
        try
        {
            // With no endpoint in use the cache must not outlive the promotion, so this branch
            // deletes as well as returning: bursts, seen ids, configuration file and images all
            // go.
            if (EndpointInUse.Length == 0 || crossPromoImageCache is null)
            {
                cpxBurstConfigured = false;
                activeGetX.Clear();
                seenGetXOrdered.Clear();
                if (cpxConfigFilepath.Length > 0 && File.Exists(cpxConfigFilepath)) File.Delete(cpxConfigFilepath);
                crossPromoImageCache?.DeleteAll();
                return;
            }
            if (cpxConfigFilepath.Length == 0 || !File.Exists(cpxConfigFilepath)) return;
            // The file and its MD5 are saved separately, so they can disagree, for example after a
            // run that ended before saving its data. Such a file is skipped, and the next answer
            // overwrites it.
            if (QRXUtil.CalcMD5FromFile(cpxConfigFilepath) != qfCrossPromoConfigMD5) return;
            string text = File.ReadAllText(cpxConfigFilepath);
            if (text.Length == 0) return;
            if (CrossPromoJsonConfigObject.Parse(text) is not { } config) return;
            // Set before the two reads below, because InitializeCpxBurstFromConfig takes its
            // entries from this field and not from a parameter.
            loadedConfigData = config;
            if (flags.HasFlag(LoadConfigTypes.Burst)) InitializeCpxBurstFromConfig();
            if (flags.HasFlag(LoadConfigTypes.TrayResults)) InitializeCpxTrayResultsFromConfig(loadedConfigData);
        }
        catch (Exception e)
        {
            QRXLogger.LogErrorFormat(VALIDATION_FAILED, e.Message);
        }
    }

    private void InitializeCpxBurstFromConfig()
    {
        try
        {
            activeGetX.Clear();
            // Null and invalid entries are dropped. Whether the image has arrived is not checked
            // here but in ShouldGetXPromoBeDisplayed, so a burst can become showable later in the
            // run.
            foreach (var entry in loadedConfigData?.getx ?? new())
                if (entry is { } o && new HNZCrossPromoGetXData(o, crossPromoImageCache) is { isValid: true } burst) activeGetX.Add(burst);
            cpxBurstConfigured = true;
        }
        catch (Exception e) { QRXLogger.LogWarning("HNZCrossPromoManager - the burst promotions could not be read: " + e.Message); }
    }

    // ----- sync -----

    public void DownloadCacheNextCpxConfig()
    {
        // Each of the two start callbacks comes through here: the first stops because the other
        // flag is still false, the second goes on.
        if (!initAdvertisingId || !initAdParamsReady || EndpointInUse.Length == 0 || crossPromoImageCache is null) return;
        try
        {
            // Noted before the request is built, so a request that fails to start also counts for
            // the ten-minute wait.
            lastAttemptedSync = QRXDateTime.Now;
            string url = ReplaceEndpointQueryParameters(EndpointInUse, loadedConfigData?.validationId ?? "");
            // A path (on Unix "/…" would parse as a file address) is the services' server's.
            if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
                url = QRXNetworkingManager.JoinUrl(QRXServicesConnection.Current?.crossPromoBaseUrl, url);
            QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.GET, url, "", HandleConfigResponse, null, QRXNetworkingManager.DEFAULT_TIME_OUT_SECONDS);
        }
        catch (Exception e) { QRXLogger.LogWarning("HNZCrossPromoManager - the configuration request could not be made: " + e.Message); }
    }

    /// <summary>Raised after each answer to a configuration request has been handled.</summary>
    public readonly QRXEvent configAnswerHandled = new();

    private void HandleConfigResponse(QRXRESTResponse response)
    {
        // The finally raises the event even when handling the answer throws, so a listener is not
        // left waiting.
        try { HandleConfigAnswer(response); }
        finally { configAnswerHandled.Trigger(); }
    }

    private void HandleConfigAnswer(QRXRESTResponse response)
    {
        // NoContent counts as a success without a new configuration: the file and its MD5 stay as
        // they are, and the tray is still filled from them below.
        if (response.responseStatus == QRXResponseStatus.Completed && response.statusCode == QRXHttpStatusCode.NoContent)
            lastSuccessfulSync = QRXDateTime.Now;
        else if (response.responseStatus == QRXResponseStatus.Completed)
        {
            try
            {
                // This return leaves the whole method, so the tray read and the image clean-up at
                // the end are skipped and the time of the last success does not move.
                if (CrossPromoJsonConfigObject.Parse(response.content) is not { } next) return; // an empty body: nothing more
                File.WriteAllText(cpxConfigFilepath, response.content);
                // Computed from the written file, not from the text, because LoadLocalCpxConfig
                // compares it with the same calculation on the file.
                qfCrossPromoConfigMD5 = QRXUtil.CalcMD5FromFile(cpxConfigFilepath);
                // Fetches the burst images now, as a burst is offered only once its image is
                // cached; the spots get the cache when they are created.
                foreach (var entry in next.getx ?? new())
                    if (entry is { } o && CrossPromoJsonConfigObject.Str(o, "imageUrl") is { Length: > 0 } image) crossPromoImageCache?.CacheImage(image);
                FilterActiveGetXWithNextConfig(next);
                lastSuccessfulSync = QRXDateTime.Now;
            }
            catch (Exception e) { QRXLogger.LogWarning("HNZCrossPromoManager - the configuration received could not be used: " + e.Message); }
        }
        // Also reached after a failed request, so the tray can still be filled from the file of an
        // earlier run.
        if (cachedUseCPXForTray) LoadLocalCpxConfig(LoadConfigTypes.TrayResults);
        crossPromoImageCache?.DeleteUnusedImages();
    }

    private bool cachedUseCPXForTray => cachedUsedCpxForTray;

    /// <summary>The endpoint with its placeholders filled in (see docs/ads.md for the table).</summary>
    public string ReplaceEndpointQueryParameters(string url, string validationId)
    {
        string globalId = QRXAdParamsProvider.instance.GetQFXID();
        // Until the advertising id has been received a fixed text is sent in its place, so the
        // placeholder never reaches the server.
        string deviceId = QRXUserDeviceInfo.advertisingIdReceived ? QRXUserDeviceInfo.deviceAdvertisingId ?? "" : "0000-0000-0000-0000";
        url = url.Replace("[configValidationId]", validationId, StringComparison.Ordinal)
            .Replace("[appVersion]", QRXUtil.versionFull, StringComparison.Ordinal)
            .Replace("[appLanguage]", QRXLocalization.currentLoadedLanguage, StringComparison.Ordinal)
            .Replace("[deviceRegion]", QRXUtil.GetCountryCode(false), StringComparison.Ordinal)
            .Replace("[deviceOsVersion]", QRXUtil.GetAndroidOSVersionString(), StringComparison.Ordinal)
            .Replace("[treasureDataId]", treasureDataUdid, StringComparison.Ordinal)
            .Replace("[deviceId]", deviceId, StringComparison.Ordinal)
            .Replace("[latEnabled]", QRXUserDeviceInfo.deviceLatEnabled ? "True" : "False", StringComparison.Ordinal);
        // Without a global id the whole parameter goes, not just its value:
        // "?a=1&qfGlobalId=[qfGlobalId]" becomes "?a=1".
        url = globalId.Length > 0
            ? url.Replace("[qfGlobalId]", globalId, StringComparison.Ordinal)
            : url.Replace("&qfGlobalId=[qfGlobalId]", "", StringComparison.Ordinal);
        // The model is URL-encoded because device names can contain spaces and other characters
        // that would break the query.
        return url.Replace("[deviceModel]", QRXNetworkingManager.UrlEncode(QRXUtil.GetAndroidDeviceModel()), StringComparison.Ordinal)
            .Replace("[burstImageSize]", SizeText(GetBurstImageSizeForDevice()), StringComparison.Ordinal)
            .Replace("[trayImageSize]", SizeText(GetTrayPlacementImageSizeForDevice()), StringComparison.Ordinal)
            .Replace("[resultsImageSize]", SizeText(GetResultPlacementImageSizeForDevice()), StringComparison.Ordinal);
    }

    /// <summary>"{w}x{h}", each rounded to the nearest whole number, halves to the even one.</summary>
    public static string SizeText(Vector2 size) => string.Format(CultureInfo.InvariantCulture, "{0}x{1}",
        (int)Math.Round(size.X, MidpointRounding.ToEven), (int)Math.Round(size.Y, MidpointRounding.ToEven));

    protected override void OnApplicationPause(bool paused)
    {
        // Cleared on pausing and on resuming, so a player coming back from the store can click
        // again without waiting for the timer.
        clickActionLock = false;
        if (paused || EndpointInUse.Length == 0 || !QRXUtil.IsInternetAvailable()) return;
        var now = QRXDateTime.Now;
        // After a success only the 12 hours count, otherwise 10 minutes from the last attempt.
        // With no attempt yet both patterns fail and nothing is sent, as the start callbacks will
        // send the first request.
        if (lastSuccessfulSync is { } ok ? now - ok > ResyncAfterSuccess : lastAttemptedSync is { } tried && now - tried > RetryAfterFailure)
            DownloadCacheNextCpxConfig();
    }

    private void FilterActiveGetXWithNextConfig(CrossPromoJsonConfigObject next)
    {
        if (!cpxBurstConfigured || activeGetX.Count == 0) return;
        // Built without an image cache, because these copies serve only for comparison and are
        // thrown away afterwards.
        var incoming = (next.getx ?? new()).Where(e => e is not null).Select(e => new HNZCrossPromoGetXData(e!.Value, null)).Where(b => b.isValid).ToList();
        // Drops a burst that the new configuration no longer lists or has changed significantly,
        // so an outdated offer is not shown. New bursts are not added here.
        activeGetX.RemoveAll(active => incoming.FirstOrDefault(b => b.id == active.id) is not { } match || active.HasSignificantDifference(match));
    }

    // ----- burst promotions -----

    public bool IsCpxBurstEnabled() => cpxBurstConfigured;

    public bool DisplayBurstPromotionForDate(DateTime date)
        => QRXUtil.IsInternetAvailable() && GetValidGetXPromoForDate(date) is { } burst && DisplayBurstPromo(burst);

    /// <summary>
    /// The first match in configuration order wins, so the order of the entries sets their
    /// priority.
    /// </summary>
    public HNZCrossPromoGetXData? GetValidGetXPromoForDate(DateTime date)
        => cpxBurstConfigured ? activeGetX.FirstOrDefault(b => ShouldGetXPromoBeDisplayed(b, date)) : null;

    /// <summary>
    /// Both ends of the date window count. The image must already be cached, since the message box
    /// needs it at once, and an installed or already seen app is passed over.
    /// </summary>
    public bool ShouldGetXPromoBeDisplayed(HNZCrossPromoGetXData burst, DateTime date)
        => burst.id.Length > 0 && burst.dateStart <= date && date <= burst.dateEnd && crossPromoImageCache?.IsImageCached(burst.imageUrl) == true
           && !burst.GetIsGetXPromoInstalled() && !seenGetXOrdered.Contains(burst.id);

    public bool DisplayBurstPromo(HNZCrossPromoGetXData burst)
    {
        // Without a texture the image is requested again and false is returned before the burst is
        // marked as seen, so it can still be offered later.
        if (burst.LoadImageTexture() is not { } image)
        {
            crossPromoImageCache?.CacheImage(burst.imageUrl);
            return false;
        }
        // A label from the configuration is used as it stands; the default is given as a function,
        // so the localized text is looked up when the function is called.
        LocText decline = burst.cancelButtonLabel.Length > 0 ? GetXPromoTextReplace(burst.cancelButtonLabel) : LocText.Of(() => GetXPromoTextReplace(LocKey.HNZ_NO_THANKS.Get()));
        LocText accept = burst.getButtonLabel.Length > 0 ? GetXPromoTextReplace(burst.getButtonLabel) : LocText.Of(() => GetXPromoTextReplace(LocKey.HNZ_PLAY_NOW.Get()));
        var config = new QRXMessageBoxConfig
        {
            headerText = GetXPromoTextReplace(burst.titleText),
            bodyText = GetXPromoTextReplace(burst.descriptionText),
            iconTexture = image,
            button1Text = decline,
            button1Color = new Color(0.5f, 0.5f, 0.5f, 1f),
            button1Action = () =>
            {
                RequestTracker(burst.qfxDismissUrl);
                burstDeclined.Trigger(burst);
            },
            button2Text = accept,
            button2Color = new Color(0f, 0f, 1f, 1f),
            button2Action = () =>
            {
                RequestTracker(burst.qfxClickUrl);
                burstAccepted.Trigger(burst);
                burst.NavigateToStorePage();
            },
            dismissCompleteAction = burst.UnloadResources,
        };
        QRXUIManager.instance?.ShowMessageBox(config);
        burstImpression.Trigger(burst);
        RequestTracker(burst.qfxImpressionUrl);
        // Marked when shown, not when answered, so closing the game with the box still open also
        // uses up the offer.
        MarkGetXPromoAsSeen(burst);
        return true;
    }

    public void MarkGetXPromoAsSeen(HNZCrossPromoGetXData burst)
    {
        if (!cpxBurstConfigured) return;
        seenGetXOrdered.Add(burst.id);
        // One id is added at a time, so removing one is enough: the 31st id pushes out the first.
        if (seenGetXOrdered.Count > MAX_SEEN) seenGetXOrdered.RemoveAt(0);
    }

    public string GetXPromoTextReplace(string text) => (text ?? "").Replace("<!GameName!>", QRXAppManager.instance?.GetAppTitle() ?? "", StringComparison.Ordinal);

    // ----- tray and results spots -----

    public void InitializeCpxTrayResultsFromConfig(CrossPromoJsonConfigObject? config)
    {
        // The switch comes from the ad parameters, or from the last run's save until those arrive.
        if (!cachedUseCPXForTray || crossPromoImageCache is not { } cache) return;
        try
        {
            trayPromos.Clear();
            if (config?.tray?.promotions is { } tray)
            {
                currentTrayBadgeId = config.tray.badgeId;
                qfxCrossPromoTrayOpenTracker = config.tray.qfxTrayOpenTracker;
                trayPromos.AddRange(Spots(tray, cache));
                // The sorted result is a new list, so trayPromos can be cleared and refilled from
                // it without losing entries.
                var sorted = GetSortedPromoList(trayPromos);
                trayPromos.Clear();
                trayPromos.AddRange(sorted);
            }
            resultPromos.Clear();
            unusedResultPromos.Clear();
            if (config?.resultscreen?.promotions is { } results)
            {
                // A new resetIndexId restarts the rotation once; since both values are saved, the
                // same id in later runs leaves the position alone.
                if (config.resultscreen.resetIndexId != lastResultsId)
                {
                    currentResultPromoIndex = 0;
                    lastResultsId = config.resultscreen.resetIndexId;
                }
                var spots = Spots(results, cache);
                var front = spots.Where(s => !IsBack(s)).ToList();
                var back = spots.Where(IsBack).ToList();
                // Say A and C are not installed and B is installed and marked to sort back:
                // resultPromos becomes A, C and B waits in unusedResultPromos. If only B exists,
                // it goes straight into resultPromos, so the results are not left empty.
                if (front.Count > 0)
                {
                    resultPromos.AddRange(front);
                    unusedResultPromos.AddRange(back);
                }
                else resultPromos.AddRange(back);
                // The results tray shows several spots at once, so the ones set aside are added at
                // the end: A, C, B in the example above. Without the tray they stay out of the
                // rotation.
                if (resultsScreenTrayEnabled) resultPromos.AddRange(unusedResultPromos);
            }
            // Tags are filled only after the downloads, because a spot whose image is not cached
            // would be passed over.
            cache.WaitForAllDownloadsToComplete(HandleAllImagesCacheCompleted);
        }
        catch (Exception e) { QRXLogger.LogWarning("HNZCrossPromoManager - the spots could not be read: " + e.Message); }
    }

    private static List<HNZCrossPromoSpotData> Spots(List<System.Text.Json.JsonElement?> entries, QRXWebImageCache cache)
        => entries.Where(e => e is not null).Select(e => new HNZCrossPromoSpotData(e!.Value, cache)).Where(s => s.isValid).ToList();

    /// <summary>
    /// An installed app goes to the back only if its spot asks for it; otherwise it keeps its
    /// place.
    /// </summary>
    private static bool IsBack(HNZCrossPromoSpotData s) => s.sortToBackWhenInstalled && s.appIsAlreadyInstalledOnClient;

    /// <summary>
    /// Keeps the given order within each group: from A (back), B, C (back), D it returns B, D, A, C
    /// and sets numHighPriorityPromos to 2.
    /// </summary>
    public List<HNZCrossPromoSpotData> GetSortedPromoList(List<HNZCrossPromoSpotData> list)
    {
        var front = list.Where(s => !IsBack(s)).ToList();
        numHighPriorityPromos = front.Count;
        front.AddRange(list.Where(IsBack));
        return front;
    }

    private void HandleAllImagesCacheCompleted()
    {
        foreach (var tag in crossPromoAdTags) AssignQfxAdForTag(tag);
    }

    public void AssignQfxAdForTag(string tag)
    {
        // The old spot is released before the search, so it counts as free and may be picked again
        // for the same tag.
        if (qfxAssignedPromos.Remove(tag, out var held)) held.UnloadResources();
        crossPromoImages.Remove(tag);
        HNZCrossPromoSpotData? candidate = null;
        if (IsPlacementForResults(tag) && resultsScreenTrayEnabled)
        {
            currentResultPromoIndex = 0;
            // The conditions run from left to right and stop at the first failure, so a texture is
            // loaded only for a spot that passes all the others. Leaving out spots already held
            // keeps one promotion from filling two tags.
            candidate = resultPromos.FirstOrDefault(s => s.isValid && !qfxAssignedPromos.ContainsValue(s) && s.IsImageCached && s.LoadImageTexture() is not null);
        }
        else if (IsPlacementForResults(tag))
        {
            // After an impression of the last spot the index equals the count; starting again at 0
            // closes the circle.
            if (currentResultPromoIndex < 0 || currentResultPromoIndex >= resultPromos.Count) currentResultPromoIndex = 0;
            for (int i = 0; i < resultPromos.Count; i++)
            {
                // With 3 spots and index 2 the order tried is 2, 0, 1, so each spot is tried once.
                // An empty list never enters the loop, so there is no division by zero.
                int at = (currentResultPromoIndex + i) % resultPromos.Count;
                var spot = resultPromos[at];
                if (!spot.isValid || !spot.IsImageCached || spot.LoadImageTexture() is not { } texture) continue;
                Assign(tag, spot, texture);
                // Stores the place actually used, so that the next impression moves on from this
                // spot and not from one skipped before it.
                currentResultPromoIndex = at;
                return;
            }
            return;
        }
        else candidate = trayPromos.FirstOrDefault(s => s.isValid && !qfxAssignedPromos.ContainsValue(s) && s.IsImageCached && s.LoadImageTexture() is not null);
        // A tag without a candidate stays empty, and no ready event is raised for it.
        if (candidate?.loadedImage is { } image) Assign(tag, candidate, image);
    }

    private void Assign(string tag, HNZCrossPromoSpotData spot, Texture2D image)
    {
        qfxAssignedPromos[tag] = spot;
        crossPromoImages[tag] = image;
        // Raised after both maps are filled, so a listener can ask for the image and text of the
        // tag straight away.
        CrossPromoAdReady.Trigger(tag);
    }

    public bool IsCrossPromoAdReady(string tag) => qfxAssignedPromos.ContainsKey(tag) && crossPromoImages.TryGetValue(tag, out var t) && t is not null;
    public string GetCrossPromoButtonText(string tag) => qfxAssignedPromos.TryGetValue(tag, out var s) ? s.titleText : "";
    /// <summary>
    /// A tag without an image gets the plain white texture, so the caller always has something to
    /// draw.
    /// </summary>
    public Texture GetCrossPromoSpotImage(string tag) => crossPromoImages.TryGetValue(tag, out var t) ? t : Texture2D.whiteTexture;

    public void ReloadCrossPromoAd(string tag)
    {
        // Only a tag already filled gets a new choice; an empty one waits for the next
        // configuration read.
        if (IsCrossPromoAdReady(tag)) AssignQfxAdForTag(tag);
    }

    public static bool IsPlacementForResults(string tag) => tag.Contains("result", StringComparison.Ordinal);

    // ----- impressions and clicks -----

    public void CrossPromoSpotImpression(string tag)
    {
        if (!qfxAssignedPromos.TryGetValue(tag, out var spot)) return;
        if (QRXUtil.IsInternetAvailable()) RequestTracker(spot.qfxImpressionUrl);
        // Moves the rotation on even when the device is offline and no tracker is sent. The new
        // position takes effect at the next assignment.
        if (IsPlacementForResults(tag)) currentResultPromoIndex++;
    }

    public void TrayOpenImpression()
    {
        RequestTracker(qfxCrossPromoTrayOpenTracker);
        trayImpression.Trigger(GetCrossPromoTrayAnalyticParameters(false));
    }

    public void ResultsTrayOpenImpression() => resultsTrayImpressions.Trigger(GetCrossPromoTrayAnalyticParameters(true));

    public Dictionary<string, string> GetCrossPromoTrayAnalyticParameters(bool useResultsTrayPromos)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each map holds only tags of the kind asked for. With the tray switched off there are no
        // spots in it, but the results map still gets "cp_animation" below.
        if (cachedUseCPXForTray)
            foreach (var (tag, spot) in qfxAssignedPromos)
                if (IsPlacementForResults(tag) == useResultsTrayPromos) map[tag] = spot.analyticsAppName.Length > 0 ? spot.analyticsAppName : "Unknown";
        if (useResultsTrayPromos) map.TryAdd("cp_animation", resultsTrayOpenAnimationName?.Invoke() ?? "None");
        return map;
    }

    public void CrossPromoAdClick(string tag)
    {
        if (clickActionLock) return;
        if (qfxAssignedPromos.TryGetValue(tag, out var spot))
        {
            // The tracker and the event go out before the store opens, as opening it may send the
            // game to the background.
            RequestTracker(spot.qfxClickUrl);
            promoSpotClicked.Trigger(tag, spot, IsPlacementForResults(tag));
            // False from the spot is answered with the message that a connection is required.
            if (!spot.OpenAppOrNavigateToStorePage()) QRXUIManager.instance?.ShowInternetConnectionRequired();
        }
        // Also set when the tag holds no spot, so such a click blocks further ones for the same 3
        // seconds.
        clickActionLock = true;
        if (QRXTimerManager.instance is { } timers) timers.StartCountdownTimer(CLICK_LOCK_SECONDS, _ => clickActionLock = false);
    }

    /// <summary>
    /// The badge shows for an id not yet cleared, and only once 3 full days (72 hours) have passed
    /// since the fresh install.
    /// </summary>
    public bool ShouldBadgeCrossPromoTray()
        => currentTrayBadgeId.Length > 0 && currentTrayBadgeId != lastUsedTrayBadgeId
           && (QRXDateTime.Now - QRXAppSessionInfo.freshInstallDateTime).TotalDays >= 3.0;

    public void ClearCrossPromoTrayBadge()
    {
        // Remembers the current id as used, so the badge stays away until the configuration brings
        // another; an empty id must not overwrite the remembered one.
        if (currentTrayBadgeId.Length > 0) lastUsedTrayBadgeId = currentTrayBadgeId;
    }

    public int GetNumberOfHighPriorityPromos() => numHighPriorityPromos;
    public bool ShouldShowPromoButton(string tag) => true;
    public bool IsInternetConnected() => QRXUtil.IsInternetAvailable();

    public Vector2 GetBurstImageSizeForDevice() => SizeFor(tabletBurstImageSize, phoneBurstImageSize);
    public Vector2 GetTrayPlacementImageSizeForDevice() => SizeFor(tabletTrayImageSize, phoneTrayImageSize);
    public Vector2 GetResultPlacementImageSizeForDevice() => SizeFor(tabletResultsImageSize, phoneResultsImageSize);

    private Vector2 SizeFor(Vector2 tablet, Vector2 phone)
    {
        bool isTablet = QRXAppScreenManager.instance?.isTablet ?? false;
        var size = isTablet ? tablet : phone;
        bool scale = isTablet ? scaleTabletSizeWithDeviceDpi : scalePhoneSizeWithDeviceDpi;
        if (size == Vector2.Zero || !scale) return size;
        // Takes 160 dpi as scale 1, so a 192 by 192 image on a 320 dpi screen is requested as 384
        // by 384.
        return size * (QRXUtil.GetScreenDPI() / 160f);
    }

    /// <summary>A tracker: GET of the URL as given, fire and forget; nothing for an empty one.</summary>
    private void RequestTracker(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        // Raised before the request starts, so it reports that a tracker was asked for, not that
        // the server answered.
        trackerRequested?.Invoke(url);
        QRXNetworkingManager.ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod.GET, url, "", null, null, QRXNetworkingManager.DEFAULT_TIME_OUT_SECONDS);
    }
}
