/*
 * Writes a house video's creative and click link into a JSON object that its caller opens and
 * closes.
 */
using System.Text.Json;

namespace Vantorel.Ads;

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
