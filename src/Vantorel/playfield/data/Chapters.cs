using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;
using Vantorel.Services;

namespace Vantorel.Game.Playfield;

/// <summary>The ordered stages of one chapter.</summary>
[AssetFolder(FolderName)]
public sealed partial class ChapterConfig : VTLAsset
{
    public const string FolderName = "Chapters";
    public const string InvalidChapterID = "InvalidChapterID";
    /// <summary>Stages a chapter holds: level indices count ten to a chapter.</summary>
    public const int StagesPerChapter = 10;

    [JsonInclude] private List<StageAsset> stages = new();
    public string displayName = "Display Name";
    public VTLColorPaletteBaseSO? colorPalette;
    /// <summary>Name of the chapter's background.</summary>
    [JsonPropertyName("background")] public string? backgroundName;
    [JsonInclude] private string? chapterID;

    public void ConfigureWithName(string nm)
    {
        name = nm;
        chapterID = name + "-" + QRXDateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
    }

    public string GetChapterID() => string.IsNullOrEmpty(chapterID) ? InvalidChapterID : chapterID;

    public void SetStages(IEnumerable<StageAsset> newStages) => stages = newStages.ToList();

    /// <summary>The stage at the index modulo the number of stages (a negative index counts back from the end); none without stages.</summary>
    public StageAsset? GetStage(int index) => stages.Count == 0 ? null : stages[PlayfieldMath.Modulo(index, stages.Count)];

    public int GetNumStages() => stages.Count;

    public int GetIndexOfStage(string stageName)
    {
        int i = stages.FindIndex(s => s.name == stageName);
        if (i < 0) throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "{0} stage not found in {1}", stageName, name));
        return i;
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (stages.Count != StagesPerChapter) yield return (nameof(stages), $"holds {stages.Count} stages; a chapter holds {StagesPerChapter}");
        if (colorPalette is null) yield return (nameof(colorPalette), "every chapter needs a palette");
        if (string.IsNullOrEmpty(chapterID)) yield return (nameof(chapterID), "is missing");
        var repeated = stages.GroupBy(s => s.name).FirstOrDefault(g => g.Count() > 1);
        if (repeated is not null) yield return (nameof(stages), $"names \"{repeated.Key}\" more than once");
    }
}

/// <summary>The ordered chapters of the game. Chapter 0 is met once; later indices cycle over chapters 1 to N-1.</summary>
[AssetFolder(FolderName)]
public sealed class VTLChapterCollection : VTLAsset
{
    public const string FolderName = "ChapterCollections";

    public List<ChapterConfig> chapters = new();

    /// <summary>Index 0 gives the first chapter; any other index i chapter i mod (N-1), a remainder of 0 giving the last. With one chapter every index gives it; with none, none.</summary>
    public ChapterConfig? GetChapter(int chapterIndex)
    {
        if (chapters.Count > 0) return chapters[CycleRepeatAllButFirst(chapterIndex, chapters.Count)];
        QRXLogger.LogError($"VTLChapterCollection {name} - no chapters, so there is no chapter {chapterIndex}");
        return null;
    }

    /// <summary>The list position <see cref="GetChapter"/> uses for a list of <paramref name="count"/> elements.</summary>
    public static int CycleRepeatAllButFirst(int index, int count)
    {
        if (index == 0 || count <= 1) return 0;
        int r = PlayfieldMath.Modulo(index, count - 1);
        return r == 0 ? count - 1 : r;
    }

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (chapters.Count < 2) yield return (nameof(chapters), "needs at least two chapters (the first is met once, the others repeat)");
        var ids = chapters.GroupBy(c => c.GetChapterID()).FirstOrDefault(g => g.Count() > 1);
        if (ids is not null) yield return (nameof(chapters), $"two chapters share the id \"{ids.Key}\"");
    }
}
