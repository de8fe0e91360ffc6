/*
 * Turns one JSON promotion object into a record that a tray button can draw and open. The
 * constructor checks the required members, copies the texts, asks the image cache for the picture
 * and notes whether the app is installed. Callers test isValid first, since a rejected object
 * yields a mostly empty record rather than an exception. LoadImageTexture then reads the picture
 * through the same cache, and a click goes through OpenAppOrNavigateToStorePage.
 */
using System.Globalization;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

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
        // Set before the check below, so the image members have a cache to call even on an invalid
        // record.
        cache = imageCache;
        string S(string name) => CrossPromoJsonConfigObject.Str(o, name);
        // iOsStoreId only has to be present; its value is not kept. Returning here leaves isValid
        // false and requests no download.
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
        // Only the JSON literal true sets this; false, 1, the string "true" or a missing member
        // leave it false.
        sortToBackWhenInstalled = CrossPromoJsonConfigObject.Member(o, "clientSortWhenInstalled", JsonValueKind.True) is not null;
        cache.CacheImage(imageUrl);
        imageCacheFilepath = cache.GetFilepathForUrl(imageUrl);
        attribution = HNZStoreAttribution.From(o);
        // A snapshot that needs androidBundleId assigned above; it does not follow later installs.
        appIsAlreadyInstalledOnClient = IsPromoAppInstalled();
        isValid = true;
    }

    /// <summary>
    /// The bundle id is optional, and without one the app counts as not installed.
    /// </summary>
    public bool IsPromoAppInstalled() => androidBundleId.Length > 0 && QRXUtil.ApplicationInstalled(androidBundleId);

    /// <summary>The installed app (its link, else its package), else the store page when the network is reachable.</summary>
    public bool OpenAppOrNavigateToStorePage()
    {
        // Asks again instead of using the snapshot, so an app installed since construction is
        // opened directly, with no network check.
        if (IsPromoAppInstalled())
            return androidAppUrl.Length > 0 ? HNZCrossPromoLinks.Open(androidAppUrl) : QRXUtil.LaunchAndroidAppFromBundleId(androidBundleId);
        if (!QRXUtil.IsInternetAvailable()) return false;
        HNZCrossPromoLinks.Open(androidStoreUrl);
        // Reports that the network was reachable; Open logs a refused link itself.
        return true;
    }

    public bool IsImageCached => cache.IsImageCached(imageUrl);

    public Texture2D? LoadImageTexture()
    {
        UnloadResources();
        return loadedImage = cache.LoadTexture(imageUrl);
    }

    /// <summary>
    /// Drops only this record's reference; LoadImageTexture can fetch the picture again.
    /// </summary>
    public void UnloadResources() => loadedImage = null;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "CrossPromoSpotData - text: {0}, imageUrl: {1} isInstalled: {2}", titleText, imageUrl, appIsAlreadyInstalledOnClient);
}
