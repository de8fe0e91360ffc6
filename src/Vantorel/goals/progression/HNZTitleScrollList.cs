/*
 * Turns the progression manager's titles into row data and keeps the rows, the selection and the
 * gender toggle in step. Init comes first: it picks the gender, builds the rows and connects the
 * scroller, which then gets its cells from GetCellView, where each is bound to a row. A click runs
 * from the cell's button through viewClicked to SelectRow, which edits the row objects and raises
 * titleSelected. The list stores neither title nor gender in the manager; it only raises events.
 * Rows are a snapshot, so a new level shows after GenerateListData runs again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Goals;

/// <summary>One row widget of the title list: the name, the unlock level of a locked row, the new badge and the check mark.</summary>
public class HNZTitleScrollListCell : MonoBehaviour
{
    public enum TitleState { Unlocked = 0, Selected = 1, Locked = 2 }

    /// <summary>One row's data.</summary>
    public sealed class CellViewData
    {
        public TitleState cellStatus;
        public string titleName = "";
        public string lvlUnlock = "";
        public HNZTitleData source = null!;
        public bool isNew;
    }

    public GameObject? selectedCheck, newBadge;
    public Image? selectedCellBG;
    public Button? buttonCell;
    public Text? titleName, titleLvl;
    public Color normalBGColor = Color.White, selectedBGColor = Color.White, textColorNormal = Color.White, textColorLocked = Color.White;
    [NonSerialized] public Action<HNZTitleScrollListCell>? viewClicked;
    [NonSerialized] public CellViewData? data;

    private bool wired;

    /// <summary>
    /// Runs each time a recycled cell is given a row. The button listener is added once and looks
    /// up viewClicked at click time, so rebinding swaps the callback without stacking a second
    /// listener.
    /// </summary>
    public void Bind(CellViewData row, Action<HNZTitleScrollListCell> onClicked)
    {
        data = row;
        viewClicked = onClicked;
        if (!wired && buttonCell)
        {
            buttonCell!.onClick.AddListener(() => viewClicked?.Invoke(this));
            wired = true;
        }
        Refresh();
    }

    public void Refresh()
    {
        if (data is null) return;
        bool locked = data.cellStatus == TitleState.Locked, selected = data.cellStatus == TitleState.Selected;
        if (titleName)
        {
            titleName!.text = data.titleName;
            titleName.color = locked ? textColorLocked : textColorNormal;
        }
        if (titleLvl)
        {
            titleLvl!.gameObject.SetActive(locked);
            titleLvl.text = data.lvlUnlock;
        }
        newBadge?.SetActive(data.isNew);
        selectedCheck?.SetActive(selected);
        if (selectedCellBG) selectedCellBG!.color = selected ? selectedBGColor : normalBGColor;
        // A locked row's button is disabled here; SelectRow checks the state again for callers
        // that do not come through the button.
        if (buttonCell) buttonCell!.interactable = !locked;
    }
}

/// <summary>
/// The list of player titles under the progression bar: one row per earned title (the worn one checked, unseen ones
/// badged), then the next title to earn with its name masked and its level, and a female / male toggle above the
/// rows. The rows are plain data shown through a few recycled cells.
/// </summary>
public class HNZTitleScrollList : MonoBehaviour, IRecyclingListDataSource
{
    public const int NUM_LOCKED_TITLES_TO_DISPLAY = 1;

    public RectTransform? tabAreaParent, scrollAreaParent, resizeTransform;
    public QRXToggleGroup? toggleGender;
    public RecyclingListView? scroller;
    public HNZTitleScrollListCell? cellPrefab;
    public float minimumHeight, tabAreaHeight;
    public int maxItemsBeforeScrolling = 4;
    /// <summary>
    /// A fraction of one row, not a percentage: 0.5 adds half a row of height as a hint that the
    /// list goes on.
    /// </summary>
    public float nextItemTeasePercentage = 0.5f;

    [NonSerialized] public Action<HNZTitleData>? titleSelected;
    [NonSerialized] public Action<QRXGender>? genderSelected;
    [NonSerialized] public Action<float>? scrollPercentChanged;

    public float currMinHeight { get; private set; }
    public QRXGender currentGender { get; private set; } = QRXGender.Female;
    public IReadOnlyList<HNZTitleScrollListCell.CellViewData> listData => rows;

    private readonly List<HNZTitleScrollListCell.CellViewData> rows = new();
    private HNZTitleScrollListCell.CellViewData? selectedCellData;
    private bool initialized;

    private static HNZProgressionManager? progMan => HNZProgressionManager.instance;
    /// <summary>
    /// One height serves for each row, taken from the prefab's rectangle. It is 0 without a prefab,
    /// which sends scroll targets to 0 and keeps ReportScroll silent.
    /// </summary>
    private float cellHeight => cellPrefab?.transform is RectTransform rt ? rt.sizeDelta.Y : 0f;

    public void Init()
    {
        var m = progMan;
        currentGender = m is null ? QRXGender.Female : m.titleGender == QRXGender.Unknown ? m.fallbackGender : m.titleGender;
        // The label order fixes the indices, 0 for female and 1 for male; HandleToggleChanged and
        // ReloadListData rely on the same order.
        if (toggleGender && !toggleGender!.IsInitialized())
            toggleGender.Populate(new[] { LocKey.HNZ_PROGRESSION_FEMALE.Get(), LocKey.HNZ_PROGRESSION_MALE.Get() }, currentGender == QRXGender.Male ? 1 : 0, 0);
        GenerateListData();
        if (scroller)
        {
            scroller!.dataSource = this;
            // Init may run again to rebuild the rows; without this check each run would add
            // another listener and scrolling would be reported several times.
            if (!initialized) scroller.onValueChanged.AddListener(_ => ReportScroll());
        }
        if (toggleGender && !initialized) toggleGender!.onSelectionChanged = HandleToggleChanged;
        initialized = true;
        UpdateMinHeight();
    }

    private void UpdateMinHeight()
        => currMinHeight = minimumHeight + (tabAreaParent && tabAreaParent!.gameObject.ActiveSelf ? tabAreaHeight : 0f);

    /// <summary>The rows at the shown level: every earned title, then the first one still to earn, masked.</summary>
    public void GenerateListData()
    {
        rows.Clear();
        selectedCellData = null;
        if (progMan is not { } m) return;
        // While a level change is still queued for animation this is the level before it, so a
        // title just earned stays masked until the queue moves on.
        rows.AddRange(BuildRows(m, m.GetDeltaCurrentLevel()));
        selectedCellData = rows.FirstOrDefault(r => r.cellStatus == HNZTitleScrollListCell.TitleState.Selected);
        if (resizeTransform)
        {
            // With the defaults and rows 60 high, 3 rows add 180 to the minimum height, while 4 or
            // more add 4.5 * 60 = 270 and the rest is reached by scrolling.
            float h = rows.Count < maxItemsBeforeScrolling
                ? currMinHeight + rows.Count * cellHeight
                : currMinHeight + (maxItemsBeforeScrolling + nextItemTeasePercentage) * cellHeight;
            resizeTransform!.sizeDelta = new Vector2(resizeTransform.sizeDelta.X, h);
        }
    }

    /// <summary>
    /// Rows follow the order of the title data. With titles at levels 1, 5, 10 and 20 and a shown
    /// level of 5, the result is the first two readable and the third masked with level 10; the
    /// loop stops before the fourth.
    /// </summary>
    public static List<HNZTitleScrollListCell.CellViewData> BuildRows(HNZProgressionManager m, uint shownLevel)
    {
        var result = new List<HNZTitleScrollListCell.CellViewData>();
        var available = new HashSet<HNZTitleData>(m.GetTitlesAvailableForLevel(shownLevel));
        int locked = 0;
        foreach (var title in m.GetAllTitles())
        {
            var row = new HNZTitleScrollListCell.CellViewData { source = title, titleName = m.GetPlayerTitleForData(title), isNew = m.IsTitleNew(title) };
            // Tested before availability, so the worn title is shown as selected even when its
            // level lies above the shown one.
            if (title.titleId == m.titleId) row.cellStatus = HNZTitleScrollListCell.TitleState.Selected;
            else if (available.Contains(title)) row.cellStatus = HNZTitleScrollListCell.TitleState.Unlocked;
            else
            {
                row.cellStatus = HNZTitleScrollListCell.TitleState.Locked;
                row.titleName = MaskTitle(row.titleName, LocKey.HNZ_PROGRESSION_LOCKED_TITLE_CHAR.Get());
                row.lvlUnlock = LocKey.HNZ_PROGRESSION_BAR_LEVEL.Format(title.levelEarned.ToString(CultureInfo.InvariantCulture));
            }
            result.Add(row);
            // The count rises only for locked rows, and the row is already added when the loop
            // ends, so the locked title itself is kept.
            if (row.cellStatus == HNZTitleScrollListCell.TitleState.Locked && ++locked >= NUM_LOCKED_TITLES_TO_DISPLAY) break;
        }
        return result;
    }

    /// <summary>Every whitespace character becomes a space, every other character (a surrogate pair counting as one) the mask.</summary>
    public static string MaskTitle(string name, string mask)
    {
        var sb = new StringBuilder(name.Length * Math.Max(1, mask.Length));
        for (int i = 0; i < name.Length; i++)
        {
            // The extra step past the low half makes a pair yield one mask instead of two. An
            // unpaired half falls through and is masked like any other character.
            if (char.IsHighSurrogate(name[i]) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { sb.Append(mask); i++; continue; }
            sb.Append(char.IsWhiteSpace(name[i]) ? " " : mask);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Redraws the existing rows and sets the toggle from the manager's gender; it does not rebuild
    /// them, so call GenerateListData first when levels or titles have changed.
    /// </summary>
    public void ReloadListData()
    {
        if (progMan is { } m) currentGender = m.titleGender;
        toggleGender?.SetToggleActive(currentGender == QRXGender.Male ? 1 : 0);
        scroller?.ReloadData();
    }

    /// <summary>The toggle: the other gender renames every earned row (the masked row keeps its mask).</summary>
    public void HandleToggleChanged(int index)
    {
        if (toggleGender && !toggleGender!.gameObject.ActiveInHierarchy) return;
        var gender = index != 0 ? QRXGender.Male : QRXGender.Female;
        if (progMan is { } m0 && gender == m0.titleGender) return;
        currentGender = gender;
        // Must come before the renaming below: GetPlayerTitleForData reads the manager's gender,
        // so the names change only if a subscriber has stored the new one by now.
        genderSelected?.Invoke(gender);
        if (progMan is { } m)
            foreach (var row in rows)
                if (row.cellStatus != HNZTitleScrollListCell.TitleState.Locked) row.titleName = m.GetPlayerTitleForData(row.source);
        scroller?.RefreshActiveCellViews();
    }

    private void HandleCellClicked(HNZTitleScrollListCell cell)
    {
        if (cell.data is { } row) SelectRow(row);
    }

    /// <summary>A click on a row: the previous selection becomes a plain earned row, this one selected and seen.</summary>
    public void SelectRow(HNZTitleScrollListCell.CellViewData row)
    {
        if (row.cellStatus == HNZTitleScrollListCell.TitleState.Locked) return;
        // Clearing the old selection before setting the new one lets a click on the already
        // selected row end as selected; the other order would leave it unchecked.
        if (selectedCellData is not null) selectedCellData.cellStatus = HNZTitleScrollListCell.TitleState.Unlocked;
        row.cellStatus = HNZTitleScrollListCell.TitleState.Selected;
        row.isNew = false;
        selectedCellData = row;
        scroller?.RefreshActiveCellViews();
        titleSelected?.Invoke(row.source);
    }

    public void ScrollToSelectedItem()
    {
        if (!scroller) return;
        int index = selectedCellData is null ? 0 : rows.IndexOf(selectedCellData);
        // Leaves about half the unscrolled rows above the selection: with a maximum of 4, index 5
        // scrolls to row 3, and index 1 is held at 0.
        scroller!.ScrollPosition = Math.Max(0, index - maxItemsBeforeScrolling / 2) * cellHeight;
    }

    /// <summary>
    /// Takes a fraction of the full content height, the same measure ReportScroll sends out: 0.5
    /// with 10 rows of 60 gives position 300.
    /// </summary>
    public void ScrollToPercent(float p)
    {
        if (scroller) scroller!.ScrollPosition = p * rows.Count * cellHeight;
    }

    public void StopScrolling() => scroller?.StopMovement();

    /// <summary>Whether the list is moving (its owner keeps the frame rate up meanwhile).</summary>
    public bool TitlesListFrameRateBlocker() => scroller && (scroller!.isDragging || scroller.velocity.LengthSquared() > 1f);

    public void SetTabAreaVisible(bool visible)
    {
        if (tabAreaParent) tabAreaParent!.gameObject.SetActive(visible);
        if (scrollAreaParent)
        {
            var top = scrollAreaParent!.offsetMax;
            // With the tabs hidden the top inset mirrors the bottom one: an offsetMin.Y of 12
            // gives an offsetMax.Y of -12.
            scrollAreaParent.offsetMax = new Vector2(top.X, visible ? -(tabAreaHeight - top.Y) : -scrollAreaParent.offsetMin.Y);
        }
        // Has to follow SetActive, because the minimum height counts the tab area only while that
        // object is active.
        UpdateMinHeight();
    }

    private void ReportScroll()
    {
        float total = rows.Count * cellHeight;
        // The total is 0 with no rows or no cell height; the check prevents a division by zero.
        if (scroller && total > 0) scrollPercentChanged?.Invoke(scroller!.ScrollPosition / total);
    }

    // ----- the scroller's data source -----

    public int GetNumberOfCells(RecyclingListView list) => rows.Count;
    public float GetCellViewSize(RecyclingListView list, int dataIndex) => cellHeight;

    public RectTransform GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
    {
        var view = list.GetCellView((RectTransform)cellPrefab!.transform);
        // The handler receives the cell and reads its data when clicked, so a reused cell selects
        // the row it shows now, not an earlier one.
        view.GetComponent<HNZTitleScrollListCell>()?.Bind(rows[dataIndex], HandleCellClicked);
        return view;
    }
}
