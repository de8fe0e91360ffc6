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
        DropStacked(state);
        RepairCounts(state);
        return state;
    }

    /// <summary>
    /// Bricks whose position is not a finite number ("NaN", "Infinity" read back) could never be hit nor reach the death
    /// line, so the stage could neither be won nor lost: they are dropped. A launch point that is not finite goes
    /// back to the middle; one outside the field (balls launched there fly off it) is brought to the nearest column
    /// centre inside it. Both are logged. (A brick's size is its kind's whole-number width, checked with the content.)
    /// </summary>
    private static void DropNonFiniteValues(StageState state)
    {
        static bool Finite(BrickEntity b) => float.IsFinite(b.Position.x) && float.IsFinite(b.Position.y);
        int dropped = state.Layout.AllBricks.RemoveAll(b => b is not null && !Finite(b));
        if (dropped > 0)
            QRXLogger.LogError($"The stage state held {dropped} brick(s) whose position is not a finite number; they were dropped.");
        // A brick far outside the field could never be reached either, and the field's physics spans every body.
        var grid = state.GetGrid();
        int far = state.Layout.AllBricks.RemoveAll(b => b is not null && !IsNearTheField(grid, b.Position));
        if (far > 0)
            QRXLogger.LogError($"The stage state held {far} brick(s) far outside the field (beyond {MaxRows} rows, or columns off its sides); they were dropped.");
        if (!float.IsFinite(state.LastShotXPosition))
        {
            QRXLogger.LogError($"The stage state's launch point ({state.LastShotXPosition.ToString(CultureInfo.InvariantCulture)}) is not a finite number; it goes back to the middle.");
            state.LastShotXPosition = 0f;
        }
        float limit = MaxLaunchX(state.GetGrid());
        if (Math.Abs(state.LastShotXPosition) > limit)
        {
            float x = Math.Clamp(state.LastShotXPosition, -limit, limit);
            QRXLogger.LogError($"The stage state's launch point ({state.LastShotXPosition.ToString(CultureInfo.InvariantCulture)}) lies outside the field; it is moved to {x.ToString(CultureInfo.InvariantCulture)}.");
            state.LastShotXPosition = x;
        }
    }

    /// <summary>Entities one place may hold: a brick and a prop.</summary>
    public const int MaxAtOnePlace = 2;

    /// <summary>
    /// Whether a brick at this place can belong to a stage of the grid: within one grid width of the middle, and
    /// from one grid height below the death line to <see cref="MaxRows"/> rows above it.
    /// </summary>
    public static bool IsNearTheField(VTLVisibleGrid grid, VTLVector2 position)
    {
        int across = Math.Clamp(grid.Across, 1, 64), down = Math.Clamp(grid.Down, 1, MaxRows);
        return Math.Abs(position.x) <= across && position.y >= -down && position.y <= MaxRows + down;
    }

    /// <summary>The farthest a launch point may lie from the middle: the centre of the outermost column.</summary>
    public static float MaxLaunchX(VTLVisibleGrid grid) => Math.Max(0, Math.Clamp(grid.Across, 1, 64) * 0.5f - 0.5f);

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
    /// A cell holds a brick and a prop at most: more entities at one place are dropped (logged), since a stack of many
    /// only costs every ball that meets it (the fuzz tool found 503 bricks in one cell taking seconds a volley).
    /// </summary>
    private static void DropStacked(StageState state)
    {
        var atPlace = new Dictionary<VTLVector2, int>();
        int stacked = state.Layout.AllBricks.RemoveAll(b =>
        {
            if (b is null) return false;
            int n = atPlace.GetValueOrDefault(b.Position) + 1;
            atPlace[b.Position] = n;
            return n > MaxAtOnePlace;
        });
        if (stacked > 0)
            QRXLogger.LogError($"The stage state held {stacked} brick(s) stacked on others at one place (a cell holds {MaxAtOnePlace} at most); they were dropped.");
    }

    /// <summary>
    /// The most balls a volley of this grid may throw: a stage of <see cref="MaxRows"/> rows with an extra ball in
    /// every cell, far more than any stage reaches (the most start balls are under a hundred). Every ball of a volley
    /// is an object made before it leaves, so a larger count read back would only fill memory.
    /// </summary>
    public static int MaxBalls(VTLVisibleGrid grid) => Math.Clamp(grid.Across, 1, 64) * MaxRows;

    /// <summary>
    /// Counts out of what the stage can hold are brought back into range, each with a logged error: the balls (and
    /// the rewarded extra balls added to them) to 0 … <see cref="MaxBalls"/>, the diamonds found to what the stage's
    /// cells can hold, the other counters to no less than 0. A ball count of 0 or less is the sanity check's (1).
    /// </summary>
    private static void RepairCounts(StageState state)
    {
        var grid = state.GetGrid();
        int balls = MaxBalls(grid), cells = MaxEntities(grid);
        state.RuntimeBallCount = InRange(state.RuntimeBallCount, int.MinValue, balls, nameof(StageState.RuntimeBallCount));
        state.rvBallsCount = InRange(state.rvBallsCount, 0, balls, nameof(StageState.rvBallsCount));
        state.foundDiamonds = InRange(state.foundDiamonds, 0, cells, nameof(StageState.foundDiamonds));
        state.shotsTaken = InRange(state.shotsTaken, 0, int.MaxValue, nameof(StageState.shotsTaken));
        state.supershotsEarned = InRange(state.supershotsEarned, 0, int.MaxValue, nameof(StageState.supershotsEarned));
        state.supershotsTaken = InRange(state.supershotsTaken, 0, int.MaxValue, nameof(StageState.supershotsTaken));
        state.nearDeathsSeen = InRange(state.nearDeathsSeen, 0, int.MaxValue, nameof(StageState.nearDeathsSeen));
        state.undosUsed = InRange(state.undosUsed, 0, int.MaxValue, nameof(StageState.undosUsed));
        state.continuesSeen = InRange(state.continuesSeen, 0, int.MaxValue, nameof(StageState.continuesSeen));
        state.continuesUsed = InRange(state.continuesUsed, 0, int.MaxValue, nameof(StageState.continuesUsed));
        state.manualRecallsUsed = InRange(state.manualRecallsUsed, 0, int.MaxValue, nameof(StageState.manualRecallsUsed));
        state.watchedRVCount = InRange(state.watchedRVCount, 0, int.MaxValue, nameof(StageState.watchedRVCount));
        state.numWinOnGameStart = InRange(state.numWinOnGameStart, 0, int.MaxValue, nameof(StageState.numWinOnGameStart));
    }

    private static int InRange(int value, int min, int max, string name)
    {
        if (value >= min && value <= max) return value;
        int repaired = Math.Clamp(value, min, max);
        string why = value > max ? $"more than the stage can hold ({max.ToString(CultureInfo.InvariantCulture)})" : $"below {min.ToString(CultureInfo.InvariantCulture)}";
        QRXLogger.LogError($"The stage state's {name} is {value.ToString(CultureInfo.InvariantCulture)}, {why}; {repaired.ToString(CultureInfo.InvariantCulture)} is used.");
        return repaired;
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
