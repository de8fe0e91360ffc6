using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Shell;

/// <summary>Texts of the select screens.</summary>
internal static class ShellUI
{
    /// <summary>
    /// A chapter's name in the current language (VTL_CHAPTER_NAME_01 … by the chapter's place among the authored
    /// chapters, so a repeated chapter keeps its name), else the name its content gives.
    /// </summary>
    public static string ChapterName(int chapterIndex, ChapterConfig? chapter)
    {
        int authored = VTLGameLogic.instance?.GetGameplayConfig()?.Chapters?.chapters.Count ?? 0;
        int place = authored > 0 ? VTLChapterCollection.CycleRepeatAllButFirst(chapterIndex, authored) : chapterIndex;
        var key = LocString.KeyOfName($"VTL_CHAPTER_NAME_{place + 1:00}");
        return key != LocKey.INVALID_KEY ? key.Get() : chapter?.displayName ?? "";
    }
}
