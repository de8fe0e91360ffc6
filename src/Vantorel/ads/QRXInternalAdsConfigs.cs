using System.Text;
using System.Text.Json;

namespace Vantorel.Ads;

/// <summary>A house image ad as the mediation plug-in takes it.</summary>
public sealed class QRXInternalAd
{
    public string creative = "", lcreative = "", lcreativeTablet = "", clickurl = "", altclickurl = "";

    internal void WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteString("creative", creative);
        writer.WriteString("lcreative", lcreative);
        writer.WriteString("lcreativeTablet", lcreativeTablet);
        writer.WriteString("clickurl", clickurl);
        writer.WriteString("altclickurl", altclickurl);
    }
}

/// <summary>A house rewarded video.</summary>
public sealed class QRXInternalRewardedVideoAd
{
    public string creative = "", clickurl = "";

    internal void WriteFields(Utf8JsonWriter writer)
    {
        writer.WriteString("creative", creative);
        writer.WriteString("clickurl", clickurl);
    }
}

/// <summary>The JSON object of one house ad: its base fields, then "kochavaurl" and "impurl", with no blanks.</summary>
internal static class QRXInternalAdJson
{
    /// <summary>Every value goes through a JSON writer, so quotes, backslashes and newlines in them are escaped.</summary>
    public static string Write(Action<Utf8JsonWriter> writeFields, string kochavaurl, string impressionUrl)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writeFields(writer);
            writer.WriteString("kochavaurl", kochavaurl);
            writer.WriteString("impurl", impressionUrl);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>{ "name":[a, b] } over the non-empty entries; the empty text for none.</summary>
    public static string List(string memberName, IEnumerable<string>? entries)
    {
        var texts = entries?.ToList();
        if (texts is null || texts.Count == 0) return "";
        return "{ \"" + memberName + "\":[" + string.Join(", ", texts.Where(t => t.Length > 0)) + "] }";
    }
}

/// <summary>One house image ad with its attribution and impression links.</summary>
public sealed class QRXInternalImageAdsConfig
{
    public string appName = "";
    public QRXInternalAd? adBaseData;
    public string kochavaurl = "", impressionUrl = "";

    public string ToJSONString() => adBaseData is { } ad ? QRXInternalAdJson.Write(ad.WriteFields, kochavaurl, impressionUrl) : "";
}

/// <summary>One house video ad with its attribution and impression links.</summary>
public sealed class QRXInternalVideoAdsConfig
{
    public string appName = "";
    public QRXInternalRewardedVideoAd? adBaseData;
    public string kochavaurl = "", impressionUrl = "";

    public string ToJSONString() => adBaseData is { } ad ? QRXInternalAdJson.Write(ad.WriteFields, kochavaurl, impressionUrl) : "";
}

/// <summary>The house ads of the game in the form the mediation plug-in takes (nothing in this game hands them over).</summary>
public sealed class QRXInternalAdsConfigs
{
    public string internalAdsImageDirectory = "", internalAdsVideoDirectory = "";
    public QRXInternalImageAdsConfig[]? ads;
    public QRXInternalVideoAdsConfig[]? videoAds;

    public string ToImageAdsJSONString() => ads is { Length: > 0 } list ? QRXInternalAdJson.List("ads", list.Select(a => a.ToJSONString())) : "";

    public string ToVideoAdsJSONString() => videoAds is { Length: > 0 } list ? QRXInternalAdJson.List("videos", list.Select(a => a.ToJSONString())) : "";
}
