/*
 * Turns one burst object into a record and compares such records. The constructor checks the
 * required members and dates first and sets id last, so isValid holds only for a fully filled
 * record. With a cache it also requests the image, which LoadImageTexture later fetches as a
 * texture.
 */
using System.Globalization;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>A burst promotion: a message box offered once, inside its date window, for an app that is not installed.</summary>
public sealed class HNZCrossPromoGetXData
{
    public string id = "", analyticsAppName = "", titleText = "", descriptionText = "";
    public DateTime dateStart, dateEnd;
    public string imageUrl = "", getButtonLabel = "", cancelButtonLabel = "", androidBundleId = "", qfxImpressionUrl = "", qfxDismissUrl = "",
        qfxClickUrl = "", kochavaAttribution = "", androidStoreUrl = "", specialTags = "";
    public string? imageCacheFilepath;
    public Texture2D? loadedImage;
    /// <summary>
    /// Starts as an empty attribution, so HasSignificantDifference can read its members on an
    /// invalid record too.
    /// </summary>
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
        // S gives an empty string for a missing member and for one that is not a string, so one
        // length test covers both; "titleText": 5 is refused as well. Trackers, button labels,
        // bundleId and specialTags are optional.
        if (required.Any(r => S(r).Length == 0)) return;
        // A good start date with a bad end date leaves dateStart set, so only isValid tells
        // whether the record can be used.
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
            // Reached only after all checks, so an invalid object requests no image.
            cache.CacheImage(imageUrl);
            imageCacheFilepath = cache.GetFilepathForUrl(imageUrl);
        }
        id = S("getXId");
    }

    /// <summary>Date-times as invariant ISO 8601 ("2027-01-02T10:00:00"); a zone designator is dropped, not converted.</summary>
    internal static bool TryDate(string text, out DateTime value)
    {
        // AssumeLocal only supplies an offset when the text has none, and DateTime then gives the
        // clock time without it: "2027-01-02T10:00:00+05:00" and the same text without "+05:00"
        // both yield 10:00.
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeLocal, out var dto))
        {
            value = dto.DateTime;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>
    /// An empty bundle id answers false, so such an offer counts as not installed.
    /// </summary>
    public bool GetIsGetXPromoInstalled() => androidBundleId.Length > 0 && QRXUtil.ApplicationInstalled(androidBundleId);
    public void NavigateToStorePage() => HNZCrossPromoLinks.Open(androidStoreUrl);

    /// <summary>
    /// Null without a cache. The result is kept in loadedImage until UnloadResources drops that
    /// reference.
    /// </summary>
    public Texture2D? LoadImageTexture()
    {
        UnloadResources();
        return loadedImage = cache?.LoadTexture(imageUrl);
    }

    public void UnloadResources() => loadedImage = null;

    /// <summary>
    /// A null other counts as different. The cache path and loaded texture are left out, so two
    /// records read from the same JSON match whether or not the image has been loaded; of the
    /// attribution, four members are compared.
    /// </summary>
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
