using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The JSON form of a stage state: no whitespace, members in declaration order, floats that read back to the same
/// 32-bit value and always carry a decimal point or an exponent, enumerations as numbers, the attempt identifier as
/// a lowercase 36-character GUID, brick kinds and palettes by asset name. Reading matches member names exactly or
/// ignoring case and skips members the state does not have.
/// </summary>
public static class StageStateJson
{
    private static readonly Lazy<JsonSerializerOptions> options = new(() =>
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.Strict,
        };
        foreach (var c in StageState.JSONConverters) o.Converters.Add(c);
        o.Converters.Add(new Float32Converter());
        return o;
    });

    public static JsonSerializerOptions Options => options.Value;

    public static string Serialize(StageState state) => JsonSerializer.Serialize(state, Options);

    /// <summary>Reads a stage state; text that is not valid JSON, or values of the wrong type, raise <see cref="JsonException"/>.</summary>
    public static StageState Deserialize(string text)
    {
        var state = JsonSerializer.Deserialize<StageState>(text, Options) ?? throw new JsonException("The stage state is null.");
        state.Layout ??= new BrickLayout();
        state.Layout.AllBricks ??= new List<BrickEntity?>();
        state.powerupsUsed ??= new List<PowerupTypes>();
        state.boostsUsed ??= new List<BoostType>();
        state.powerupsClaimed ??= new List<(PowerupTypes, SourceTypes, int)>();
        DropNonFiniteValues(state);
        LimitEntities(state);
        return state;
    }

    /// <summary>
    /// Bricks whose position is not a finite number ("NaN", "Infinity" read back) could never be hit nor reach the death
    /// line, so the stage could neither be won nor lost: they are dropped, and a launch point that is not finite goes
    /// back to the middle. Both are logged. (A brick's size is its kind's whole-number width, checked with the content.)
    /// </summary>
    private static void DropNonFiniteValues(StageState state)
    {
        static bool Finite(BrickEntity b) => float.IsFinite(b.Position.x) && float.IsFinite(b.Position.y);
        int dropped = state.Layout.AllBricks.RemoveAll(b => b is not null && !Finite(b));
        if (dropped > 0)
            QRXLogger.LogError($"The stage state held {dropped} brick(s) whose position is not a finite number; they were dropped.");
        if (!float.IsFinite(state.LastShotXPosition))
        {
            QRXLogger.LogError($"The stage state's launch point ({state.LastShotXPosition.ToString(CultureInfo.InvariantCulture)}) is not a finite number; it goes back to the middle.");
            state.LastShotXPosition = 0f;
        }
    }

    /// <summary>Rows a stage state may reach: far more than any stage has (the longest has 19), few enough to load at once.</summary>
    public const int MaxRows = 100;

    /// <summary>The most entities a state of this grid keeps: a brick and a prop in every cell of <see cref="MaxRows"/> rows.</summary>
    public static int MaxEntities(VTLVisibleGrid grid) => 2 * Math.Clamp(grid.Across, 1, 64) * MaxRows;

    /// <summary>A state holding more entities than its grid can hold keeps the first ones; the rest are dropped with a logged error.</summary>
    private static void LimitEntities(StageState state)
    {
        var bricks = state.Layout.AllBricks;
        int max = MaxEntities(state.GetGrid());
        if (bricks.Count <= max) return;
        QRXLogger.LogError($"StageStateJson - the stage state holds {bricks.Count} entities, more than its grid can hold ({max}); the first {max} are kept.");
        bricks.RemoveRange(max, bricks.Count - max);
    }

    /// <summary>
    /// The stage state of a text, or null with the reason logged (text that is not a stage state, or values out of
    /// their types): nothing the text holds makes this throw.
    /// </summary>
    public static StageState? TryDeserialize(string text, string what)
    {
        try { return Deserialize(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException
                                      or FormatException or OverflowException or IndexOutOfRangeException)
        {
            QRXLogger.LogError($"{what}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The shortest text that reads back to the same float, with ".0" added when it would look like an integer.</summary>
    public static string FormatFloat(float value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.') || text.Contains('E') || text.Contains('e') ? text : text + ".0";
    }

    private sealed class Float32Converter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                return reader.GetString() switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    var s => throw new JsonException($"\"{s}\" is not a number"),
                };
            }
            return reader.GetSingle();
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            if (float.IsNaN(value)) writer.WriteStringValue("NaN");
            else if (float.IsPositiveInfinity(value)) writer.WriteStringValue("Infinity");
            else if (float.IsNegativeInfinity(value)) writer.WriteStringValue("-Infinity");
            else writer.WriteRawValue(FormatFloat(value), skipInputValidation: true);
        }
    }
}
