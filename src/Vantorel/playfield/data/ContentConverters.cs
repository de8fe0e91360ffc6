/*
 * Turns colours and gradients in content JSON into engine values and back. The VTLColor converter
 * hands its work to the colour converter and relies on conversion between the two colour types.
 * The gradient converter passes the caller's options to the serializer, so the colours inside a
 * gradient go through the converters registered there. Malformed input mostly raises
 * JsonException, which PlayfieldContent rethrows as a ContentException naming the file.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Engine;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Playfield;

// The JSON forms of colours and gradients in content files.

/// <summary>A colour as "#RRGGBB" or "#RRGGBBAA", or as {"r":…,"g":…,"b":…,"a":…} (a defaults to 1).</summary>
internal sealed class ContentColorConverter : JsonConverter<EngineColor>
{
    public override EngineColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString() ?? "";
            // The '#' is demanded before parsing, so a text without it is refused whatever
            // TryParseHtml would make of it.
            if (!text.StartsWith('#') || !EngineColor.TryParseHtml(text, out var c)) throw new JsonException($"\"{text}\" is not a colour (#RRGGBB or #RRGGBBAA)");
            return c;
        }
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("must be a colour (#RRGGBB, #RRGGBBAA or {r,g,b,a})");
        // Members left out keep these values: {"g":1} gives 0, 1, 0, 1. No range is checked, so 2
        // is passed on as 2.
        float r = 0, g = 0, b = 0, a = 1;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var member = reader.GetString();
            reader.Read();
            float v = reader.GetSingle();
            switch (member)
            {
                case "r": r = v; break;
                case "g": g = v; break;
                case "b": b = v; break;
                case "a": a = v; break;
                default: throw new JsonException($"a colour has no member \"{member}\"");
            }
        }
        return new EngineColor(r, g, b, a);
    }

    /// <summary>
    /// An alpha of 1 or more is dropped by keeping the first seven characters, "#RRGGBB"; a lower
    /// alpha keeps the full text.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, EngineColor value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.A >= 1f ? value.ToHtml()[..7] : value.ToHtml());
}

internal sealed class ContentVTLColorConverter : JsonConverter<VTLColor>
{
    /// <summary>
    /// One shared instance is enough, as the converter holds no state.
    /// </summary>
    private static readonly ContentColorConverter Inner = new();

    public override VTLColor Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Inner.Read(ref reader, typeof(EngineColor), options);

    public override void Write(Utf8JsonWriter writer, VTLColor value, JsonSerializerOptions options) =>
        Inner.Write(writer, value.Color, options);
}

/// <summary>
/// A gradient as {"mode":"Blend"|"Fixed","colorKeys":[{"color":…,"time":…}],"alphaKeys":[{"alpha":…,"time":…}]}
/// (alpha keys optional: opaque), or as an array of colours spread evenly from 0 to 1.
/// </summary>
internal sealed class ContentGradientConverter : JsonConverter<Gradient>
{
    /// <summary>
    /// Serves both key lists. The nullable fields let Read tell a missing colour or alpha from
    /// black or 0; a missing time simply becomes 0.
    /// </summary>
    private sealed class KeyDocument
    {
        public EngineColor? color;
        public float? alpha;
        public float time;
    }

    /// <summary>
    /// The field names are the JSON member names, so renaming one changes the file format.
    /// </summary>
    private sealed class GradientDocument
    {
        public GradientMode mode = GradientMode.Blend;
        public List<KeyDocument> colorKeys = new();
        public List<KeyDocument> alphaKeys = new();
    }

    public override Gradient Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.StartArray)
        {
            var colors = JsonSerializer.Deserialize<List<EngineColor>>(ref reader, options) ?? new();
            if (colors.Count == 0) throw new JsonException("a gradient needs at least one colour");
            // Three colours give a step of 0.5 and times 0, 0.5 and 1; a single colour takes 0 to
            // avoid dividing by zero. Each colour's own alpha becomes an alpha key at the same
            // time.
            float step = colors.Count == 1 ? 0f : 1f / (colors.Count - 1);
            return new Gradient(colors.Select((c, i) => new GradientColorKey(c, i * step)), colors.Select((c, i) => new GradientAlphaKey(c.A, i * step)));
        }
        var doc = JsonSerializer.Deserialize<GradientDocument>(ref reader, options) ?? throw new JsonException("a gradient cannot be null");
        if (doc.colorKeys.Count == 0) throw new JsonException("a gradient needs at least one colour key");
        // Both lists are checked, and the ends 0 and 1 are allowed.
        foreach (var k in doc.colorKeys.Concat(doc.alphaKeys))
            if (k.time is < 0f or > 1f) throw new JsonException($"key time {k.time} is outside 0..1");
        // These two checks make the unwrapping of color and alpha below valid.
        if (doc.colorKeys.Any(k => k.color is null)) throw new JsonException("every colour key needs a colour");
        if (doc.alphaKeys.Any(k => k.alpha is null)) throw new JsonException("every alpha key needs an alpha");
        return new Gradient(
            doc.colorKeys.Select(k => new GradientColorKey(k.color!.Value, k.time)),
            doc.alphaKeys.Select(k => new GradientAlphaKey(k.alpha!.Value, k.time)),
            doc.mode);
    }

    /// <summary>
    /// Writes the object form even for a gradient that was read from an array.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Gradient value, JsonSerializerOptions options)
    {
        var doc = new GradientDocument
        {
            mode = value.mode,
            colorKeys = value.ColorKeys.Select(k => new KeyDocument { color = k.color, time = k.time }).ToList(),
            alphaKeys = value.AlphaKeys.Select(k => new KeyDocument { alpha = k.alpha, time = k.time }).ToList(),
        };
        JsonSerializer.Serialize(writer, doc, options);
    }
}
