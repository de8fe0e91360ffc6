using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Progress;

/// <summary>What the game remembers of one stage.</summary>
public sealed class VTLStageProgressData
{
    public int numWins;
    public int numLosses;
    public int highestStarsEarned;
    public int bestScore;
    /// <summary>Lost attempts made while the stage had never been won.</summary>
    public int numReplays;

    /// <summary>Applies one finished attempt: best score and stars are maxima; a win or a loss is counted.</summary>
    public void UpdateData(StageResults results)
    {
        bestScore = Math.Max(bestScore, results.score);
        highestStarsEarned = Math.Max(highestStarsEarned, results.starsEarned);
        if (results.win) numWins++;
        else
        {
            numLosses++;
            if (numWins == 0) numReplays++;
        }
    }

    public void InjectMaxStars() => highestStarsEarned = 3;
}

/// <summary>The last finished attempt of a stage.</summary>
public sealed class StageResults
{
    public bool win;
    public int score;
    /// <summary>0 to 3; always 0 for a lost attempt.</summary>
    public int starsEarned;
    /// <summary>The record's best stars before this attempt was applied.</summary>
    public int previousStarRecord;
    public int diamondsFound;

    /// <summary>The experience <see cref="starsEarned"/> is worth, or 0 without a progression manager.</summary>
    public int xpEarned => VTLProgressionManager.gameInstance?.CalculateXpGained(starsEarned) ?? 0;
}

/// <summary>
/// The per-stage records (one per level index, stored together as one JSON text under "VTLProgress") and the
/// count of stages dealt. Owned by the game logic, made anew and loaded at every load.
/// </summary>
public sealed class VTLPlayerProgress : QRXISaveable
{
    public const string PROGRESS_KEY = "VTLProgress";
    public const string NUM_STAGES_DEALT_KEY = "VTLNumStagesDealt";
    /// <summary>A stored progress text that could not be read is kept here, so it is never overwritten.</summary>
    public const string UNREADABLE_PROGRESS_KEY = "VTLProgressUnreadable";

    private readonly List<string> keyOrder = new();
    public readonly Dictionary<string, VTLStageProgressData> progressData = new(StringComparer.Ordinal);
    public int numStagesDealt;
    private string? unreadableProgress;

    public void IncrementStagesDealt() => numStagesDealt++;

    public int GetNumStagesDealt() => numStagesDealt;

    public static string KeyOf(int levelIndex) => levelIndex.ToString(CultureInfo.InvariantCulture);

    public void AddProgressData(string levelIndexString, VTLStageProgressData record)
    {
        if (!progressData.ContainsKey(levelIndexString)) keyOrder.Add(levelIndexString);
        progressData[levelIndexString] = record;
    }

    public void AddProgressData(int levelIndex, VTLStageProgressData record) => AddProgressData(KeyOf(levelIndex), record);

    public VTLStageProgressData? GetProgressData(string levelIndexString) => progressData.GetValueOrDefault(levelIndexString);

    public VTLStageProgressData? GetProgressData(int levelIndex) => GetProgressData(KeyOf(levelIndex));

    public static string GetProgressKeyFromChapterStage(int chapterIndex, int stageIndex) => KeyOf(chapterIndex * 10 + stageIndex);

    public float GetTotalCompletedGames() => progressData.Count;

    public float GetTotalStarCountForAllLevels() => progressData.Values.Sum(r => (long)Math.Clamp(r.highestStarsEarned, 0, MaxStars));

    public void LoadMyData(QRXIStorageReader reader)
    {
        LoadProgressJSON(reader.GetString(PROGRESS_KEY, ""));
        numStagesDealt = reader.GetInt(NUM_STAGES_DEALT_KEY, 0);
        string earlier = reader.GetString(UNREADABLE_PROGRESS_KEY, "");
        if (earlier.Length > 0) unreadableProgress ??= earlier;
    }

    public void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetString(PROGRESS_KEY, GetProgressJSON());
        writer.SetInt(NUM_STAGES_DEALT_KEY, numStagesDealt);
        if (unreadableProgress is not null) writer.SetString(UNREADABLE_PROGRESS_KEY, unreadableProgress);
    }

    /// <summary>
    /// An empty text gives no records. A text that is not the stored form is logged, the records that can be read
    /// are kept, and the whole text is kept aside under its own key so that no save overwrites it. A record is kept
    /// only under a level index from 0 to <see cref="VTLGameLogic.MAX_LEVEL_INDEX"/>; its counts are clamped to 0 or
    /// more and its stars to 0..3, with one logged error for the whole text. Nothing the text holds makes it throw.
    /// </summary>
    public void LoadProgressJSON(string? json)
    {
        keyOrder.Clear();
        progressData.Clear();
        if (string.IsNullOrEmpty(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the progress is not a JSON object");
            bool skipped = false;
            int clamped = 0;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Object || !IsLevelKey(member)) { skipped = true; continue; }
                AddRecord(member, ref skipped, ref clamped);
            }
            if (clamped > 0)
                QRXLogger.LogError($"VTLPlayerProgress - {clamped} stored values were out of range (stars 0 to {MaxStars}, counts 0 or more) and were clamped");
            if (skipped) KeepUnreadable(json, "some records could not be read");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            KeepUnreadable(json, e.GetType().Name + ": " + e.Message);
        }
    }

    private void AddRecord(JsonProperty member, ref bool skipped, ref int clamped)
    {
        var r = new VTLStageProgressData
        {
            numWins = ReadCount(member.Value, "numWins", int.MaxValue, ref skipped, ref clamped),
            numLosses = ReadCount(member.Value, "numLosses", int.MaxValue, ref skipped, ref clamped),
            highestStarsEarned = ReadCount(member.Value, "highestStarsEarned", MaxStars, ref skipped, ref clamped),
            bestScore = ReadCount(member.Value, "bestScore", int.MaxValue, ref skipped, ref clamped),
            numReplays = ReadCount(member.Value, "numReplays", int.MaxValue, ref skipped, ref clamped),
        };
        // A key repeated in the text: the later record wins, as it would in any JSON reader.
        AddProgressData(member.Name, r);
    }

    /// <summary>The most stars a stage gives.</summary>
    public const int MaxStars = 3;

    /// <summary>A record's name: a level index written as the game writes it ("0", "17"), at most the highest level there can be.</summary>
    private static bool IsLevelKey(JsonProperty member)
    {
        string name;
        // A name holding a lone surrogate cannot become a string: it is no level's, and the other records still count.
        try { name = member.Name; }
        catch (InvalidOperationException) { return false; }
        if (name.Length is 0 or > 10 || (name.Length > 1 && name[0] == '0')) return false;
        foreach (char c in name)
            if (c is < '0' or > '9') return false;
        return long.Parse(name, CultureInfo.InvariantCulture) <= VTLGameLogic.MAX_LEVEL_INDEX;
    }

    private void KeepUnreadable(string json, string why)
    {
        QRXLogger.LogError("VTLPlayerProgress - the stored stage records could not be read (" + why + "); they are kept under \""
            + UNREADABLE_PROGRESS_KEY + "\" and the readable records are used");
        unreadableProgress = json;
    }

    private static int ReadCount(JsonElement record, string name, int max, ref bool skipped, ref int clamped)
    {
        if (!record.TryGetProperty(name, out var v)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n))
        {
            if (n >= 0 && n <= max) return (int)n;
            clamped++;
            return n < 0 ? 0 : max;
        }
        skipped = true;
        return 0;
    }

    /// <summary>The records as one compact JSON object, in the order their keys were first stored.</summary>
    public string GetProgressJSON()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var key in keyOrder)
        {
            var r = progressData[key];
            if (!first) sb.Append(',');
            first = false;
            sb.Append(JsonSerializer.Serialize(key)).Append(":{")
              .Append("\"numWins\":").Append(r.numWins.ToString(CultureInfo.InvariantCulture))
              .Append(",\"numLosses\":").Append(r.numLosses.ToString(CultureInfo.InvariantCulture))
              .Append(",\"highestStarsEarned\":").Append(r.highestStarsEarned.ToString(CultureInfo.InvariantCulture))
              .Append(",\"bestScore\":").Append(r.bestScore.ToString(CultureInfo.InvariantCulture))
              .Append(",\"numReplays\":").Append(r.numReplays.ToString(CultureInfo.InvariantCulture))
              .Append('}');
        }
        return sb.Append('}').ToString();
    }
}
