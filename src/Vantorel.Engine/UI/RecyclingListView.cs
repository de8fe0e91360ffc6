using System.Numerics;

namespace Vantorel.Engine.UI;

/// <summary>What a recycling list asks of the code that fills it.</summary>
public interface IRecyclingListDataSource
{
    int GetNumberOfCells(RecyclingListView list);
    /// <summary>Height of a cell in canvas units.</summary>
    float GetCellViewSize(RecyclingListView list, int dataIndex);
    /// <summary>The cell for an index: usually <see cref="RecyclingListView.GetCellView"/> of a template, then filled.</summary>
    RectTransform GetCellView(RecyclingListView list, int dataIndex, int cellIndex);
}

/// <summary>
/// A vertical scroll view that keeps only the visible cells alive: cells that scroll out are switched off and
/// handed out again for the cells that scroll in. Positions run from the top: a scroll position of 0 shows the first
/// cell at the top, the largest shows the last cell at the bottom.
/// </summary>
public class RecyclingListView : ScrollRect
{
    public IRecyclingListDataSource? dataSource;
    public float spacing;
    public RectOffset padding = new();

    /// <summary>Raised when a cell becomes visible (true) or is recycled (false), with its data index.</summary>
    public event Action<RectTransform, int, bool>? cellViewVisibilityChanged;

    // Made on first use, so a copy of the list starts with its own empty ones.
    [NonSerialized] private List<float>? offsetsField, sizesField;
    [NonSerialized] private Dictionary<int, RectTransform>? activeField;
    [NonSerialized] private Dictionary<RectTransform, RectTransform>? templateOfField;
    [NonSerialized] private Dictionary<RectTransform, Stack<RectTransform>>? poolsField;
    [NonSerialized] private int cellCounter;

    private List<float> offsets => offsetsField ??= new();
    private List<float> sizes => sizesField ??= new();
    private Dictionary<int, RectTransform> active => activeField ??= new();
    private Dictionary<RectTransform, RectTransform> templateOf => templateOfField ??= new(ReferenceEqualityComparer.Instance);
    private Dictionary<RectTransform, Stack<RectTransform>> pools => poolsField ??= new(ReferenceEqualityComparer.Instance);

    public int NumberOfCells => sizes.Count;
    public IReadOnlyDictionary<int, RectTransform> ActiveCells => active;
    public int StartDataIndex => active.Count == 0 ? -1 : active.Keys.Min();
    public int EndDataIndex => active.Count == 0 ? -1 : active.Keys.Max();

    private float ViewHeight => (viewport is not null && viewport ? viewport : (RectTransform)transform).rect.Height;
    private float ContentHeight => sizes.Count == 0 ? padding.vertical : offsets[^1] + sizes[^1] + padding.bottom;

    /// <summary>How far the content is scrolled down from the top.</summary>
    public float ScrollPosition
    {
        get => content is null ? 0 : content.anchoredPosition.Y;
        set
        {
            if (content is null) return;
            float max = MathF.Max(0, ContentHeight - ViewHeight);
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, Math.Clamp(value, 0, max));
            StopMovement();
            UpdateVisibleCells();
        }
    }

    /// <summary>A cell made from <paramref name="template"/>: a recycled one when there is one, else a new copy.</summary>
    public RectTransform GetCellView(RectTransform template)
    {
        if (pools.TryGetValue(template, out var pool))
            while (pool.Count > 0)
            {
                var cell = pool.Pop();
                if (!cell) continue;
                cell.gameObject.SetActive(true);
                return cell;
            }
        var copy = EngineObject.Instantiate(template.gameObject, content).transform as RectTransform
            ?? throw new InvalidOperationException("A cell template needs a rect transform.");
        copy.gameObject.SetActive(true);
        templateOf[copy] = template;
        copy.gameObject.Name = $"{template.gameObject.Name} {cellCounter++}";
        return copy;
    }

    /// <summary>Asks the data source for the cells again and scrolls to a fraction (0 top, 1 bottom) of the way down.</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (var (index, cell) in active.ToArray()) Recycle(index, cell);
        active.Clear();
        offsets.Clear();
        sizes.Clear();
        int n = dataSource?.GetNumberOfCells(this) ?? 0;
        float y = padding.top;
        for (int i = 0; i < n; i++)
        {
            float s = MathF.Max(0, dataSource!.GetCellViewSize(this, i));
            offsets.Add(y);
            sizes.Add(s);
            y += s + spacing;
        }
        if (content is not null)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, ContentHeight);
        }
        ScrollPosition = MathUtil.Clamp01(scrollPositionFactor) * MathF.Max(0, ContentHeight - ViewHeight);
    }

    /// <summary>Scrolls so that the point <paramref name="cellOffset"/> (0 top .. 1 bottom) of a cell sits at <paramref name="scrollerOffset"/> of the view.</summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f)
    {
        if (sizes.Count == 0) return;
        dataIndex = Math.Clamp(dataIndex, 0, sizes.Count - 1);
        ScrollPosition = offsets[dataIndex] + cellOffset * sizes[dataIndex] - scrollerOffset * ViewHeight;
    }

    /// <summary>Asks the data source to fill every visible cell again.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var (index, cell) in active.ToArray())
        {
            Recycle(index, cell);
            active.Remove(index);
        }
        UpdateVisibleCells();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisibleCells();
    }

    private void UpdateVisibleCells()
    {
        if (content is null || dataSource is null || sizes.Count == 0) return;
        float top = ScrollPosition, bottom = top + ViewHeight;
        int first = FirstIndexEndingAfter(top);
        int last = first;
        while (last + 1 < sizes.Count && offsets[last + 1] < bottom) last++;
        foreach (var (index, cell) in active.ToArray())
            if (index < first || index > last) { Recycle(index, cell); active.Remove(index); }
        for (int i = first; i <= last && i < sizes.Count; i++)
        {
            if (active.ContainsKey(i)) continue;
            var cell = dataSource.GetCellView(this, i, i);
            if (cell.Parent != content) cell.SetParent(content, false);
            cell.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -offsets[i]), new Vector2(-padding.horizontal, sizes[i]));
            cell.anchoredPosition = new Vector2((padding.left - padding.right) / 2f, -offsets[i]);
            active[i] = cell;
            cellViewVisibilityChanged?.Invoke(cell, i, true);
        }
    }

    private int FirstIndexEndingAfter(float y)
    {
        int lo = 0, hi = sizes.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (offsets[mid] + sizes[mid] <= y) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Recycle(int index, RectTransform cell)
    {
        if (!cell) return;
        cell.gameObject.SetActive(false);
        if (templateOf.TryGetValue(cell, out var template))
        {
            if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Stack<RectTransform>();
            pool.Push(cell);
        }
        cellViewVisibilityChanged?.Invoke(cell, index, false);
    }
}
