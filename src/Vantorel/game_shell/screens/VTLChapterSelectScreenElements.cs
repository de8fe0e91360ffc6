/*
 * Builds the chapter-select screen and feeds its recycling list with cells. Build creates the
 * tree, sets this object as the list's data source and makes the cell template; RefreshInfo then
 * loads the chapters and jumps to the current one. During a reload the list asks back for the cell
 * count, the cell height and the filled cells. The chapter batch is the shared state behind those
 * answers, so it must be filled before the list is reloaded or an index is converted. LateUpdate
 * repeats the layout when the screen's size changes.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Shell;

/// <summary>
/// The chapter-select screen's elements: a title, the places of the experience and diamond displays and a recycling
/// list of chapter cells (every chapter up to the furthest unlocked plus <see cref="futureChaptersMinCount"/> locked
/// ones). The element set is the list's data source; only the cells on screen are alive. Each refresh rebuilds the
/// list and scrolls it to the current chapter.
/// </summary>
public class VTLChapterSelectScreenElements : MonoBehaviour, IRecyclingListDataSource
{
    /// <summary>
    /// Used both as the header's height and as the list's top inset, so that the two meet without
    /// overlapping.
    /// </summary>
    public const float HeaderHeight = 300f;
    public const float MaxColumnWidth = 1200f;

    public float buttonAspectRatio = 2.7f;
    public int futureChaptersMinCount = 10;
    public bool invertedChapterScrollView;
    /// <summary>Where the current chapter's cell sits after the jump: a fraction of the view and of the cell.</summary>
    public float activeChapterScrollerOffset = 0.45f, activeChapterCellOffset = 0.5f;
    public RecyclingListView? scroller;
    public RectTransform? chapterButtonPrefab, column;
    public RectTransform? xpDisplaySlot, diamondDisplaySlot;
    public DiamondDisplay? diamondDisplay;
    public XPDisplay? xpDisplay;
    public VTLChapterBackdrop? background;
    public List<ChapterConfig?> chapterBatch = new();

    /// <summary>
    /// No real size is negative, so the first LateUpdate with a list always lays out.
    /// </summary>
    [NonSerialized] private Vector2 laidOutSize = new(-1, -1);

    private static VTLGameLogic? Logic => VTLGameLogic.instance;

    /// <summary>The chapters 0 .. highest unlocked + batch size - 1 from the cycling lookup.</summary>
    public static List<ChapterConfig?> GetChapterBatch(VTLGameLogic logic, int batchSize)
    {
        // With chapter index 4 as the furthest and a batch of 10 this gives 14 entries, 0 to 13:
        // five open chapters and nine locked ones.
        int count = logic.highestUnlockedChapterIndex + batchSize;
        var list = new List<ChapterConfig?>(count);
        for (int i = 0; i < count; i++) list.Add(logic.GetChapter(i));
        return list;
    }

    /// <summary>
    /// Reloads everything and jumps to the current chapter, so the player's scroll position is
    /// lost; LateUpdate is the path that keeps it. Does nothing without game logic or a list.
    /// </summary>
    public void RefreshInfo()
    {
        var logic = Logic;
        if (logic is null || scroller is null) return;
        if (column is not null) column.sizeDelta = new Vector2(MathF.Min(((RectTransform)transform).rect.Width, MaxColumnWidth), 0);
        chapterBatch = GetChapterBatch(logic, futureChaptersMinCount);
        background?.Show(VTLChapterBackground.For(logic.currentChapter ?? logic.GetChapter(logic.currentChapterIndex)), "chapters");
        // The cell height is worked out from the list's width, so the new column width has to be
        // applied before the reload.
        Canvas.ForceUpdateCanvases();
        // Starts from the end where chapter 0 lies: position 0 normally, 1 when the order is
        // inverted.
        scroller.ReloadData(invertedChapterScrollView ? 1f : 0f);
        int target = ToDataIndex(logic.currentChapterIndex);
        var limiter = QRXAppManager.instance?.frameRateLimiter;
        // Holds the frame-rate limiter off just for the jump. Adding and removing pass the same
        // static method, so the removal finds the blocker that was added.
        limiter?.AddFrameRateLimiterBlocker(JumpBlocker);
        scroller.JumpToDataIndex(target, activeChapterScrollerOffset, activeChapterCellOffset);
        limiter?.RemoveFrameRateLimiterBlocker(JumpBlocker);
    }

    private static bool JumpBlocker() => true;

    /// <summary>
    /// Mirrors the index when the list is inverted: of 14 chapters, chapter 4 sits at 9. The same
    /// sum turns 9 back into 4, which is how GetCellView reverses it.
    /// </summary>
    private int ToDataIndex(int chapterIndex) => invertedChapterScrollView ? chapterBatch.Count - 1 - chapterIndex : chapterIndex;

    // ----- the list's data source -----

    public int GetNumberOfCells(RecyclingListView list) => chapterBatch.Count;

    public float GetCellViewSize(RecyclingListView list, int dataIndex)
    {
        float width = (list.content ?? (RectTransform)list.transform).rect.Width - list.padding.horizontal;
        // A column of 1200 less the padding of 120 leaves 1080, and 1080 / 2.7 gives a height of
        // 400. The limits keep a cell at least 120 high and the divisor away from zero. All cells
        // get the same height, as the index is not used.
        return MathF.Max(120f, width / MathF.Max(0.5f, buttonAspectRatio));
    }

    /// <summary>
    /// Gives the list a cell filled for the data index. The cell may have shown another chapter
    /// before, so it is named and filled afresh each time.
    /// </summary>
    public RectTransform GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(chapterButtonPrefab!);
        var button = cell.GetComponent<VTLChapterButton>()!;
        int chapterIndex = invertedChapterScrollView ? chapterBatch.Count - 1 - dataIndex : dataIndex;
        // The batch entry only supplies the object's name here; SetChapterData looks the chapter
        // up again by its index.
        var chapter = chapterIndex >= 0 && chapterIndex < chapterBatch.Count ? chapterBatch[chapterIndex] : null;
        cell.gameObject.Name = chapter?.displayName ?? "Chapter";
        // Has to come before SetChapterData, which computes the link line's length from it.
        button.spacerHeight = list.spacing;
        button.SetChapterData(chapterIndex);
        return cell;
    }

    private void CellViewVisibilityChanged(RectTransform cell, int dataIndex, bool visible)
    {
        if (!visible) cell.GetComponent<VTLChapterButton>()?.OnWillHide();
    }

    /// <summary>The cell of a chapter (made for it when it is not on screen); none when it is not a chapter button.</summary>
    public VTLChapterButton? GetChapterButton(int chapterIndex)
    {
        // Before the first refresh the batch is empty, so every index is turned away here.
        if (scroller is null || chapterIndex < 0 || chapterIndex >= chapterBatch.Count) return null;
        int dataIndex = ToDataIndex(chapterIndex);
        if (scroller.ActiveCells.TryGetValue(dataIndex, out var shown)) return shown.GetComponent<VTLChapterButton>();
        // Off screen, a cell is taken from the list and filled, so a chapter can be pressed by
        // code without scrolling to it.
        return GetCellView(scroller, dataIndex, dataIndex).GetComponent<VTLChapterButton>();
    }

    public void PlayUnlockEffect()
    {
        var logic = Logic;
        if (logic is null) return;
        int chapter = logic.highestUnlockedChapterIndex;
        // The bursts need a live cell, so nothing plays when the furthest chapter is scrolled out
        // of view. The marker below is cleared either way.
        if (scroller is not null && scroller.ActiveCells.TryGetValue(ToDataIndex(chapter), out var cell) && cell.transform is RectTransform rect)
        {
            VTLUIBurst.Play(rect, Vector2.Zero, VTLSelectArt.Gold, 24);
            // The white bursts sit 30% of the width to each side of the centre, 324 units on a
            // cell 1080 wide.
            VTLUIBurst.Play(rect, new Vector2(-rect.rect.Width * 0.3f, 0), Color.White, 14);
            VTLUIBurst.Play(rect, new Vector2(rect.rect.Width * 0.3f, 0), Color.White, 14);
        }
        logic.recentlyUnlockedChapterIndex = -1;
    }

    /// <summary>
    /// Watches for a new screen size, after a rotation for example, and lays the list out again,
    /// because cell heights depend on its width.
    /// </summary>
    protected override void LateUpdate()
    {
        var size = ((RectTransform)transform).rect.Size;
        // With no list the size is not recorded, so the layout is tried again on the next frame.
        if (size == laidOutSize || scroller is null) return;
        laidOutSize = size;
        if (column is not null) column.sizeDelta = new Vector2(MathF.Min(size.X, MaxColumnWidth), 0);
        Canvas.ForceUpdateCanvases();
        if (Logic is not null && chapterBatch.Count > 0)
        {
            // The reload goes back to the start, so the position is saved and put back; the
            // chapters themselves are not loaded again.
            float position = scroller.ScrollPosition;
            scroller.ReloadData(0f);
            scroller.ScrollPosition = position;
        }
    }

    // ----- building -----

    public static VTLChapterSelectScreenElements Build(RectTransform root)
    {
        var rect = UIObjects.CreateRect("ChapterSelectElements", root);
        rect.Stretch();
        var e = rect.gameObject.AddComponent<VTLChapterSelectScreenElements>();
        var backdrop = UIObjects.CreateRect("Background", rect);
        backdrop.Stretch();
        e.background = backdrop.gameObject.AddComponent<VTLChapterBackdrop>();
        var shade = UIObjects.CreateRect("Shade", rect);
        shade.Stretch();
        var shadeImage = shade.gameObject.AddComponent<Image>();
        shadeImage.color = new Color(0.05f, 0.02f, 0.12f, 0.35f);
        shadeImage.raycastTarget = false;

        var column = UIObjects.CreateRect("Column", rect, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(MathF.Min(root.rect.Width, MaxColumnWidth), 0));
        e.column = column;
        var view = UIObjects.CreateRect("ChapterList", column);
        view.Stretch(0, 0, 0, HeaderHeight);
        view.gameObject.AddComponent<EmptyGraphic>();
        view.gameObject.AddComponent<RectMask2D>();
        var list = view.gameObject.AddComponent<RecyclingListView>();
        list.horizontal = false;
        list.movementType = ScrollRect.MovementType.Elastic;
        list.spacing = 70f;
        // The left and right padding of 60 each is what GetCellViewSize subtracts from the width.
        list.padding = new RectOffset(60, 60, 40, 120);
        var content = UIObjects.CreateRect("Content", view, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        list.content = content;
        list.viewport = view;
        list.dataSource = e;
        list.cellViewVisibilityChanged += e.CellViewVisibilityChanged;
        e.scroller = list;

        var header = UIObjects.CreateRect("Header", column, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, HeaderHeight), new Vector2(0.5f, 1));
        // Positions are the slots' centres, written as margin plus half the size: this one starts
        // 40 from the left and 30 from the top, and ends 160 down.
        e.xpDisplaySlot = UIObjects.CreateRect("XPDisplaySlot", header, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40 + 215, -30 - 65), new Vector2(430, 130));
        e.diamondDisplaySlot = UIObjects.CreateRect("DiamondDisplaySlot", header, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40 - 180, -30 - 65), new Vector2(360, 130));
        (e.diamondDisplay, e.xpDisplay) = VTLStageSelectScreenElements.BuildDisplays(e.xpDisplaySlot, e.diamondDisplaySlot);
        var title = VTLTheme.Label(header, "Title", VTLTextStyle.Title);
        // The top inset of 170 puts the title below the two displays, and with 10 at the bottom it
        // leaves a band 120 high in the header of 300.
        title.rectTransform.Stretch(40, 10, 40, 170);
        title.fontSize = 120;
        LocalizeText.Attach(title, LocKey.VTL_CHAPTERS);

        var template = VTLChapterButton.BuildTemplate(rect);
        // The template lives inside the visible tree, so it is switched off to keep it from
        // showing as a stray cell.
        template.gameObject.SetActive(false);
        e.chapterButtonPrefab = template;
        return e;
    }
}
