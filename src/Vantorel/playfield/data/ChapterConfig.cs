using System.Globalization;
using System.Text.Json.Serialization;
using Vantorel.Core;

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

    /// <summary>
    /// The stage at the index modulo the number of stages (a negative index counts back from the end); none without
    /// stages. A stage whose file is read on first use (<see cref="PlayfieldContent.ReadsStagesOnFirstUse"/>) is read
    /// now, or its logged stand-in when the file cannot be used.
    /// </summary>
    public StageAsset? GetStage(int index)
    {
        if (stages.Count == 0) return null;
        int i = PlayfieldMath.Modulo(index, stages.Count);
        if (stages[i].readOnFirstUse is { } read) stages[i] = read();
        return stages[i];
    }

    /// <summary>Whether the stage at the index (as <see cref="GetStage"/> takes it) has been read; false without stages.</summary>
    public bool IsStageRead(int index) => stages.Count > 0 && stages[PlayfieldMath.Modulo(index, stages.Count)].readOnFirstUse is null;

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
