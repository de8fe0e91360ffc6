using System.Text.Json;

namespace Vantorel.Ads;

/// <summary>One house image ad with its attribution and impression links.</summary>
public sealed class QRXInternalImageAdsConfig
{
    public string appName = "";
    public QRXInternalAd? adBaseData;
    public string kochavaurl = "", impressionUrl = "";

    public string ToJSONString() => adBaseData is { } ad ? QRXInternalAdJson.Write(ad.WriteFields, kochavaurl, impressionUrl) : "";
}
