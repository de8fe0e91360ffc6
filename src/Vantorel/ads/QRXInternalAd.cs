/*
 * Writes a house image ad's creatives and click links as string members into a JSON object that
 * the caller, QRXInternalAdJson.Write, opens first and closes after adding its own links.
 */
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
