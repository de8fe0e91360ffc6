/*
 * Drives the chapter list through the game's own shell, started by a fixture over an in-memory
 * store. Each test calls StartAt with the highest unlocked level, which seeds the store, starts
 * the game, opens the chapter screen and refreshes it. The cells are then read through Elements
 * and Cell, so nothing about them can be asked before StartAt has run. Levels and chapters are
 * counted from 0, with ten levels to a chapter, while the number shown on a cell is one higher.
 */
using Vantorel.Core;
using Vantorel.Engine.UI;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>The chapter-select screen: the cells listed, their looks, taps, the re-centring and the recycling of cells.</summary>
public sealed class ChapterSelectScreenTests : IDisposable
{
    private readonly GameShellFixture f = new();

    public void Dispose() => f.Dispose();

    private VTLChapterSelectScreenElements Elements => f.Screens.chapterSelectScreen!.controller!.currentlyDisplayedElement;

    /// <summary>
    /// Ten levels make a chapter, so highest 34 is stored as chapter 34 / 10 = 3. The records
    /// callback runs after the start, when the logic exists, and before the refresh, so the cells
    /// are filled from the stars it adds.
    /// </summary>
    private void StartAt(int highest, Action<VTLGameLogic>? records = null)
    {
        var store = new QRXDictionaryStorage();
        store.SetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, highest);
        store.SetInt(VTLGameLogic.LEVEL_INDEX_KEY, highest);
        store.SetInt(VTLGameLogic.CURR_CHAPTER_INDEX_KEY, highest / 10);
        f.Start(store);
        records?.Invoke(f.Logic);
        f.Screens.TransitionToChapterSelectScreen(false, null);
        Elements.RefreshInfo();
    }

    /// <summary>
    /// Stores one win under the absolute level index, so level 12 belongs to chapter index 1. The
    /// score is the same for all of them; only the stars matter here.
    /// </summary>
    private static void Stars(VTLGameLogic logic, int level, int stars)
    {
        var record = new VTLStageProgressData();
        record.UpdateData(new StageResults { win = true, score = 10, starsEarned = stars });
        logic.playerProgress.AddProgressData(level, record);
    }

    private VTLChapterButton Cell(int chapter) => Elements.GetChapterButton(chapter)!;

    [Fact]
    public void ANewPlayer_SeesTenCells_TheFirstOpenAndPulsing_TheRestLocked()
    {
        StartAt(0);
        // The list runs ten cells from the player's own chapter: 0 + 10 here, 3 + 10 = 13 at level
        // 34 and 490 + 10 = 500 at level 4900.
        Assert.Equal(10, Elements.GetNumberOfCells(Elements.scroller!));
        var first = Cell(0);
        Assert.True(first.isChapterUnlocked);
        Assert.True(first.activePulse!.gameObject.ActiveSelf);
        Assert.Equal(VTLChapterButton.highestColor, first.outline!.color);
        Assert.False(first.linkLine!.gameObject.ActiveSelf);
        for (int c = 1; c < 10; c++)
        {
            var cell = Cell(c);
            Assert.False(cell.isChapterUnlocked);
            Assert.Equal(VTLChapterButton.LockedTitle, cell.title!.text);
            Assert.True(cell.lockShade!.gameObject.ActiveSelf);
            Assert.False(cell.starContainer!.gameObject.ActiveSelf || cell.activePulse!.gameObject.ActiveSelf || cell.linkLine!.gameObject.ActiveSelf);
            Assert.Equal((c + 1).ToString(), cell.number!.text);
        }
    }

    /// <summary>
    /// The chapters' pictures are placed by their anchor offsets (0.35 to 0.6): the window onto the picture keeps its
    /// place inside every cell's frame, and the picture, taller than the window, covers it whatever the offset.
    /// </summary>
    [Fact]
    public void EveryCellsPicture_CoversItsWindow_WhichStaysInsideTheFrame()
    {
        StartAt(0);
        var offsets = new HashSet<float>();
        for (int c = 0; c < 10; c++)
        {
            var cell = Cell(c);
            var frame = cell.outline!.rectTransform.WorldRect;
            var window = cell.art!.WorldRect;
            var picture = ((RectTransform)cell.background!.transform).WorldRect;
            // Twice the gap at the lower edge equals the whole height difference, so the window
            // sits centred in its frame. With a frame 100 high and a window 80 high, the gap must
            // be 10.
            Assert.Equal(frame.Height - window.Height, (window.Y - frame.Y) * 2f, 2);
            // The 0.01 leaves room for float rounding at both edges.
            Assert.True(picture.Y <= window.Y + 0.01f && picture.YMax >= window.YMax - 0.01f, $"chapter {c + 1}: {picture} does not cover {window}");
            offsets.Add(cell.background.transform is RectTransform r ? r.pivot.Y : 0f);
        }
        // Without differing offsets, the coverage check above would have tried one placement only.
        Assert.True(offsets.Count > 1, "the chapters' anchor offsets differ");
    }

    [Fact]
    public void AtLevel34_ThirteenCells_LinkLinesOnChapters1To3_AndThePulseOnChapter4()
    {
        StartAt(34);
        Assert.Equal(13, Elements.GetNumberOfCells(Elements.scroller!));
        // Chapters already passed have a line to the next one. The current chapter, index 3, is
        // open but has no line yet, and it alone pulses.
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(0, 5).Select(c => Cell(c).linkLine!.gameObject.ActiveSelf));
        Assert.Equal(new[] { false, false, false, true, false }, Enumerable.Range(0, 5).Select(c => Cell(c).activePulse!.gameObject.ActiveSelf));
        Assert.Equal(new[] { true, true, true, true, false }, Enumerable.Range(0, 5).Select(c => Cell(c).isChapterUnlocked));
        Assert.Equal(ShellUI.ChapterName(3, f.Logic.GetChapter(3)), Cell(3).title!.text);
    }

    [Fact]
    public void ThirtyStarsShowGold_AndARepeatedChapterHasItsOwnStars()
    {
        int authored = f.Logic.GetGameplayConfig()!.Chapters!.chapters.Count;
        int repeat = authored; // the first index past the authored chapters: the content of chapter 1 again
        // The third level of the repeated chapter is the furthest one, so the cells at indexes 1,
        // 2 and at the repeat are all unlocked and show their star counts.
        StartAt(repeat * 10 + 2, logic =>
        {
            for (int s = 0; s < 10; s++) Stars(logic, 10 + s, 3); // chapter 2: 30 stars
            // One level with 2 stars and nine with 3 give 2 + 27 = 29, one short of gold.
            for (int s = 0; s < 10; s++) Stars(logic, 20 + s, s == 0 ? 2 : 3); // chapter 3: 29
        });
        // The first index past the authored chapters wraps to index 1, not 0. Both cells share one
        // chapter object and title, yet stars are kept by level index, so the repeat starts at
        // 0/30.
        Assert.Same(f.Logic.GetChapter(1), f.Logic.GetChapter(repeat));
        Assert.Equal("30/30", Cell(1).starCount!.text);
        Assert.True(Cell(1).showsGoldStar);
        Assert.Equal("29/30", Cell(2).starCount!.text);
        Assert.False(Cell(2).showsGoldStar);
        Assert.Equal("0/30", Cell(repeat).starCount!.text);
        Assert.Equal((repeat + 1).ToString(), Cell(repeat).number!.text);
        Assert.Equal(Cell(1).title!.text, Cell(repeat).title!.text);
    }

    [Fact]
    public void ALockedTap_OnlyPlaysItsSound_AnOpenOneOpensItsStages()
    {
        // Level 12 makes chapter 1 current, so cell 5 is locked while cells 0 and 1 are open.
        StartAt(12);
        Cell(5).button!.Press();
        Assert.Same(f.Screens.chapterSelectScreen, f.Screens.currentScreen);
        Assert.Equal(1, f.Logic.currentChapterIndex);

        f.UI.Calls.Clear();
        Cell(0).button!.Press();
        Assert.Equal(0, f.Logic.currentChapterIndex);
        Assert.Same(f.Screens.stageSelectScreen, f.Screens.currentScreen);
        Cell(1).button!.Press(); // during the slide: nothing
        Assert.Equal(0, f.Logic.currentChapterIndex);
        // Lets the slide finish before the stage buttons are read. Chapter 0 must then list levels
        // 0 to 9.
        f.Frames(60, 0.05f);
        Assert.Equal(Enumerable.Range(0, 10), f.Screens.stageSelectScreen!.controller!.currentlyDisplayedElement.stageButtons.Select(b => b.levelIndex));
    }

    [Fact]
    public void EachRefresh_CentresTheCurrentChapter()
    {
        StartAt(64);
        var list = Elements.scroller!;
        // Scrolled away from chapter 6 first, so only the refresh can bring it back into view.
        list.ScrollPosition = 0;
        Elements.RefreshInfo();
        Assert.True(list.ActiveCells.TryGetValue(6, out var cell), "The current chapter's cell is not on screen.");
        float viewHeight = list.viewport!.rect.Height;
        // Cells hang below the content's top with negative Y, so the sign is turned before the
        // scroll offset is taken off. A cell at Y -3000 with the list scrolled to 2700 starts 300
        // below the view's top.
        float top = -cell.anchoredPosition.Y - list.ScrollPosition;
        float centre = top + cell.rect.Height / 2;
        Assert.InRange(centre, viewHeight * 0.3f, viewHeight * 0.6f);
    }

    /// <summary>Five hundred chapters: only a screenful of cells is alive, however far the list is scrolled.</summary>
    [Fact]
    public void FiveHundredChapters_KeepAScreenfulOfCellsAlive()
    {
        StartAt(490 * 10);
        var list = Elements.scroller!;
        Assert.Equal(500, list.NumberOfCells);
        int most = 0;
        // Tries 251 positions, from 0 to 249250, and keeps the largest number of live cells seen.
        for (float y = 0; y < 500 * 500; y += 997)
        {
            list.ScrollPosition = y;
            most = Math.Max(most, list.ActiveCells.Count);
        }
        float cell = Elements.GetCellViewSize(list, 0) + list.spacing;
        // Whole cells that fit, plus one cut off at either end. A view 1000 high with 300 per
        // cell, spacing included, allows 3 + 2 = 5.
        Assert.InRange(most, 1, (int)(list.viewport!.rect.Height / cell) + 2);
        // Counts the content's children, not just the active cells, so cells created afresh on
        // each jump instead of being reused would show up here.
        Assert.True(list.content!.ChildCount <= most + 2, $"{list.content.ChildCount} cells made for {most} on screen.");
    }
}
