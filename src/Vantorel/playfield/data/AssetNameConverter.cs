using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Writes an asset reference as the asset's name (null when empty) and reads a non-empty name back through a
/// lookup; null, an empty string, any other value or a name no asset carries read as none.
/// </summary>
public sealed class AssetNameConverter<T>(Func<string, T?> lookup, string unhandledTypeMessage) : JsonConverter<T>
    where T : VTLAsset
{
    public override bool CanConvert(Type typeToConvert) => typeof(T).IsAssignableFrom(typeToConvert);

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (!typeof(T).IsAssignableFrom(typeToConvert)) throw new NotImplementedException(unhandledTypeMessage + typeToConvert.Name);
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return string.IsNullOrEmpty(text) ? null : lookup(text);
        }
        reader.Skip();
        return null;
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        if (value is null) writer.WriteNullValue();
        else writer.WriteStringValue(value.name);
    }

    public override bool HandleNull => true;
}
