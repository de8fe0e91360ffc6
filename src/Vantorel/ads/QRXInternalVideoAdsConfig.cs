using System.Text.Json;

namespace Vantorel.Ads;

/// <summary>One house video ad with its attribution and impression links.</summary>
public sealed class QRXInternalVideoAdsConfig
{
    public string appName = "";
    public QRXInternalRewardedVideoAd? adBaseData;
    public string kochavaurl = "", impressionUrl = "";

    public string ToJSONString() => adBaseData is { } ad ? QRXInternalAdJson.Write(ad.WriteFields, kochavaurl, impressionUrl) : "";
}
