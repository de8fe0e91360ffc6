using Vantorel.Core;

namespace Vantorel.Game.Playfield;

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
