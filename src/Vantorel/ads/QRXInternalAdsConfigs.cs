using System.Text.Json;

namespace Vantorel.Ads;

/// <summary>The house ads of the game in the form the mediation plug-in takes (nothing in this game hands them over).</summary>
public sealed class QRXInternalAdsConfigs
{
    public string internalAdsImageDirectory = "", internalAdsVideoDirectory = "";
    public QRXInternalImageAdsConfig[]? ads;
    public QRXInternalVideoAdsConfig[]? videoAds;

    public string ToImageAdsJSONString() => ads is { Length: > 0 } list ? QRXInternalAdJson.List("ads", list.Select(a => a.ToJSONString())) : "";

    public string ToVideoAdsJSONString() => videoAds is { Length: > 0 } list ? QRXInternalAdJson.List("videos", list.Select(a => a.ToJSONString())) : "";
}
