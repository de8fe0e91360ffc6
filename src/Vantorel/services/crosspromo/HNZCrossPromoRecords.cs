using System.Globalization;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>
/// The cross-promotion configuration: one JSON object read by member name (unknown members ignored, a missing one
/// keeps its default). Text members must be JSON strings; a member of another kind counts as missing.
/// </summary>
public sealed class CrossPromoJsonConfigObject
{
    public string validationId = "";
    public List<JsonElement?>? getx;
    public CrossPromoTrayJsonConfigObject? tray;
    public CrossPromoResultsJsonConfigObject? resultscreen;

    /// <summary>
    /// The document of a text: null for an empty one (nothing to read); a text that is not a JSON object throws
    /// <see cref="JsonException"/>.
    /// </summary>
    public static CrossPromoJsonConfigObject? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the configuration is not a JSON object");
        var config = new CrossPromoJsonConfigObject { validationId = Str(root, "validationId") };
        if (Member(root, "getx", JsonValueKind.Array) is { } getx)
            config.getx = getx.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Object ? e.Clone() : (JsonElement?)null).ToList();
        if (Member(root, "tray", JsonValueKind.Object) is { } tray)
            config.tray = new CrossPromoTrayJsonConfigObject
            {
                badgeId = Str(tray, "badgeId"),
                qfxTrayOpenTracker = Str(tray, "qfxTrayOpenTracker"),
                promotions = Objects(tray, "promotions"),
            };
        if (Member(root, "resultscreen", JsonValueKind.Object) is { } results)
            config.resultscreen = new CrossPromoResultsJsonConfigObject { resetIndexId = Str(results, "resetIndexId"), promotions = Objects(results, "promotions") };
        return config;
    }

    private static List<JsonElement?>? Objects(JsonElement owner, string name)
        => Member(owner, name, JsonValueKind.Array) is { } list
            ? list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Object ? e.Clone() : (JsonElement?)null).ToList()
            : null;

    internal static JsonElement? Member(JsonElement owner, string name, JsonValueKind kind)
        => owner.TryGetProperty(name, out var value) && value.ValueKind == kind ? value : null;

    /// <summary>A text member, empty when missing or not a string.</summary>
    internal static string Str(JsonElement owner, string name) => Member(owner, name, JsonValueKind.String)?.GetString() ?? "";
}

public sealed class CrossPromoTrayJsonConfigObject
{
    public string badgeId = "", qfxTrayOpenTracker = "";
    public List<JsonElement?>? promotions;
}

public sealed class CrossPromoResultsJsonConfigObject
{
    public string resetIndexId = "";
    public List<JsonElement?>? promotions;
}

/// <summary>The store-attribution values of the other mobile platform, carried (and some compared) only.</summary>
public sealed record HNZStoreAttribution(string skVersion, string skAdNetworkIdentifier, string skAdNetworkCampaignId, string skiTunesItemIdentifier,
    string skAdNetworkNonce, string skAdNetworkSourceAppIdentifier, string skAdNetworkTimestamp, string skAdNetworkAttributionSignature)
{
    public static HNZStoreAttribution From(JsonElement o) => new(S(o, "skVersion"), S(o, "skAdNetworkIdentifier"), S(o, "skAdNetworkCampaignId"),
        S(o, "skiTunesItemIdentifier"), S(o, "skAdNetworkNonce"), S(o, "skAdNetworkSourceAppIdentifier"), S(o, "skAdNetworkTimestamp"),
        S(o, "skAdNetworkAttributionSignature"));

    private static string S(JsonElement o, string name) => CrossPromoJsonConfigObject.Str(o, name);
}

/// <summary>Opening the promoted apps' links: only http, https and the store's own scheme are opened (a remote document names them).</summary>
public static class HNZCrossPromoLinks
{
    public static bool IsOpenable(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "market" && url!.All(c => !char.IsControl(c));

    /// <summary>Opens the link when it may be opened; false (logged) otherwise.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url))
        {
            QRXLogger.LogWarning("HNZCrossPromoManager - a promotion's link that is not http, https or a store link is not opened.");
            return false;
        }
        Application.OpenUrl(url!);
        return true;
    }
}

/// <summary>A burst promotion: a message box offered once, inside its date window, for an app that is not installed.</summary>
public sealed class HNZCrossPromoGetXData
{
    public string id = "", analyticsAppName = "", titleText = "", descriptionText = "";
    public DateTime dateStart, dateEnd;
    public string imageUrl = "", getButtonLabel = "", cancelButtonLabel = "", androidBundleId = "", qfxImpressionUrl = "", qfxDismissUrl = "",
        qfxClickUrl = "", kochavaAttribution = "", androidStoreUrl = "", specialTags = "";
    public string? imageCacheFilepath;
    public Texture2D? loadedImage;
    public HNZStoreAttribution attribution = new("", "", "", "", "", "", "", "");
    private readonly QRXWebImageCache? cache;

    public bool isValid => id.Length > 0;

    /// <summary>
    /// The record of a burst object; with the image cache its image download starts. A required member missing or
    /// empty, a date that does not parse (ISO 8601, compared as written: a zone designator is not applied) or an
    /// empty store link makes it invalid (empty id).
    /// </summary>
    public HNZCrossPromoGetXData(JsonElement o, QRXWebImageCache? imageCache)
    {
        cache = imageCache;
        string S(string name) => CrossPromoJsonConfigObject.Str(o, name);
        string[] required = { "getXId", "titleText", "descriptionText", "startDate", "endDate", "imageUrl", "kochavaAttribution", "androidStoreUrl", "analyticsAppName" };
        if (required.Any(r => S(r).Length == 0)) return;
        if (!TryDate(S("startDate"), out dateStart) || !TryDate(S("endDate"), out dateEnd)) return;
        analyticsAppName = S("analyticsAppName");
        titleText = S("titleText");
        descriptionText = S("descriptionText");
        imageUrl = S("imageUrl");
        kochavaAttribution = S("kochavaAttribution");
        androidBundleId = S("bundleId");
        androidStoreUrl = S("androidStoreUrl");
        qfxImpressionUrl = S("qfxImpressionTracker");
        qfxDismissUrl = S("qfxDismissTracker");
        qfxClickUrl = S("qfxClickTracker");
        getButtonLabel = S("getButtonLabel");
        cancelButtonLabel = S("cancelButtonLabel");
        specialTags = S("specialTags");
        attribution = HNZStoreAttribution.From(o);
        if (cache is not null)
        {
            cache.CacheImage(imageUrl);
            imageCacheFilepath = cache.GetFilepathForUrl(imageUrl);
        }
        id = S("getXId");
    }

    /// <summary>Date-times as invariant ISO 8601 ("2027-01-02T10:00:00"); a zone designator is dropped, not converted.</summary>
    internal static bool TryDate(string text, out DateTime value)
    {
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal, out var dto))
        {
            value = dto.DateTime;
            return true;
        }
        value = default;
        return false;
    }

    public bool GetIsGetXPromoInstalled() => androidBundleId.Length > 0 && QRXUtil.ApplicationInstalled(androidBundleId);
    public void NavigateToStorePage() => HNZCrossPromoLinks.Open(androidStoreUrl);

    public Texture2D? LoadImageTexture()
    {
        UnloadResources();
        return loadedImage = cache?.LoadTexture(imageUrl);
    }

    public void UnloadResources() => loadedImage = null;

    public bool HasSignificantDifference(HNZCrossPromoGetXData? other)
        => other is null || id != other.id || analyticsAppName != other.analyticsAppName || titleText != other.titleText
           || descriptionText != other.descriptionText || dateStart != other.dateStart || dateEnd != other.dateEnd || imageUrl != other.imageUrl
           || getButtonLabel != other.getButtonLabel || cancelButtonLabel != other.cancelButtonLabel || androidBundleId != other.androidBundleId
           || qfxImpressionUrl != other.qfxImpressionUrl || qfxDismissUrl != other.qfxDismissUrl || qfxClickUrl != other.qfxClickUrl
           || kochavaAttribution != other.kochavaAttribution || androidStoreUrl != other.androidStoreUrl || specialTags != other.specialTags
           || attribution.skVersion != other.attribution.skVersion || attribution.skAdNetworkIdentifier != other.attribution.skAdNetworkIdentifier
           || attribution.skiTunesItemIdentifier != other.attribution.skiTunesItemIdentifier
           || attribution.skAdNetworkSourceAppIdentifier != other.attribution.skAdNetworkSourceAppIdentifier;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "GetXData - id: {0}, imageUrl: {1}, title: {2}, description: {3}, dateRange: {4} - {5}", id, imageUrl, titleText, descriptionText, dateStart, dateEnd);
}

/// <summary>A spot: one image button of a tray (or of the results tray).</summary>
public sealed class HNZCrossPromoSpotData
{
    public string titleText = "", imageUrl = "", qfxImpressionUrl = "", qfxClickUrl = "", kochavaAttribution = "", androidBundleId = "",
        androidStoreUrl = "", androidAppUrl = "", analyticsAppName = "";
    public bool sortToBackWhenInstalled, appIsAlreadyInstalledOnClient, isValid;
    public string imageCacheFilepath = "";
    public Texture2D? loadedImage;
    public HNZStoreAttribution attribution = new("", "", "", "", "", "", "", "");
    private readonly QRXWebImageCache cache;

    /// <summary>The record of a spot object; its image download starts. Without a title, image, store link, other-platform store id or attribution link it is invalid.</summary>
    public HNZCrossPromoSpotData(JsonElement o, QRXWebImageCache imageCache)
    {
        cache = imageCache;
        string S(string name) => CrossPromoJsonConfigObject.Str(o, name);
        if (new[] { "titleText", "imageUrl", "androidStoreUrl", "iOsStoreId", "kochavaAttribution" }.Any(r => S(r).Length == 0)) return;
        titleText = S("titleText");
        imageUrl = S("imageUrl");
        kochavaAttribution = S("kochavaAttribution");
        androidBundleId = S("androidBundleId");
        androidAppUrl = S("androidAppUrl");
        androidStoreUrl = S("androidStoreUrl");
        qfxImpressionUrl = S("qfxImpressionTracker");
        qfxClickUrl = S("qfxClickTracker");
        analyticsAppName = S("analyticsAppName");
        sortToBackWhenInstalled = CrossPromoJsonConfigObject.Member(o, "clientSortWhenInstalled", JsonValueKind.True) is not null;
        cache.CacheImage(imageUrl);
        imageCacheFilepath = cache.GetFilepathForUrl(imageUrl);
        attribution = HNZStoreAttribution.From(o);
        appIsAlreadyInstalledOnClient = IsPromoAppInstalled();
        isValid = true;
    }

    public bool IsPromoAppInstalled() => androidBundleId.Length > 0 && QRXUtil.ApplicationInstalled(androidBundleId);

    /// <summary>The installed app (its link, else its package), else the store page when the network is reachable.</summary>
    public bool OpenAppOrNavigateToStorePage()
    {
        if (IsPromoAppInstalled())
            return androidAppUrl.Length > 0 ? HNZCrossPromoLinks.Open(androidAppUrl) : QRXUtil.LaunchAndroidAppFromBundleId(androidBundleId);
        if (!QRXUtil.IsInternetAvailable()) return false;
        HNZCrossPromoLinks.Open(androidStoreUrl);
        return true;
    }

    public bool IsImageCached => cache.IsImageCached(imageUrl);

    public Texture2D? LoadImageTexture()
    {
        UnloadResources();
        return loadedImage = cache.LoadTexture(imageUrl);
    }

    public void UnloadResources() => loadedImage = null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "CrossPromoSpotData - text: {0}, imageUrl: {1} isInstalled: {2}", titleText, imageUrl, appIsAlreadyInstalledOnClient);
}

/// <summary>The image cache's completed set is saved under its owner's prefix.</summary>
public sealed partial class QRXWebImageCache : QRXISaveable { }
