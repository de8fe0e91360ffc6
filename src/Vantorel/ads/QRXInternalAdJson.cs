using System.Text;
using System.Text.Json;

namespace Vantorel.Ads;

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
