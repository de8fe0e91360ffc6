using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Standard;

/// <summary>How a scroller glides to a jump's target.</summary>
public enum HNZScrollerTweenType { Immediate = 0, Linear = 1, EaseOutQuad = 2 }

/// <summary>What a carousel asks of the code that fills it: the recycling scroller's three questions and a decoration step.</summary>
public interface HNZICarouselScrollerDelegate
{
    int GetNumberOfCells(HNZCarouselScroller scroller);
    float GetCellViewSize(HNZCarouselScroller scroller, int dataIndex);
    /// <summary>A cell for a data index, usually taken from <see cref="HNZCarouselScroller.GetCellView"/>; null for none.</summary>
    HNZCarouselScrollerCellView? GetCellView(HNZCarouselScroller scroller, int dataIndex, int cellIndex);
    /// <summary>Distance runs from 0 (at the centre) to 1 (at or beyond an edge).</summary>
    void DecorateCellView(HNZCarouselScroller scroller, HNZCarouselScrollerCellView argCellView, float argDistance, int dataIndex, int cellIndex);
}

/// <summary>A cell view of the carousel; its data index is set each time it is placed.</summary>
public class HNZCarouselScrollerCellView : MonoBehaviour
{
    public int dataIndex = -1;
    public int cellIndex;
}

/// <summary>
/// A horizontal, endlessly wrapping list that keeps only the visible cells alive (cells that leave the view are
/// switched off and handed out again). Cells lie on a strip: cell k covers [k × size, (k + 1) × size) and shows data
/// index k modulo the number of cells; the scroll position is the strip coordinate of the view's left edge.
/// Drags move the strip, a release keeps the flick's momentum, and with snapping on the strip then glides to the cell
/// nearest to where the momentum would have brought it to rest. A wheel notch moves one cell.
/// Each visible cell is scaled and faded by its distance from the centre through the delegate.
/// </summary>
public class HNZCarouselScroller : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerClickHandler, IInitializePotentialDragHandler
{
    /// <summary>Per second, the share of its speed a released strip keeps.</summary>
    public const float DecelerationRate = 0.135f;
    /// <summary>Speeds (canvas units per second) below this count as still.</summary>
    public const float RestSpeed = 1f;

    public RectTransform? content;
    public bool snapping;
    public HNZScrollerTweenType snapTweenType = HNZScrollerTweenType.EaseOutQuad;
    public float snapTweenTime = 0.3f;
    /// <summary>Where the snapped cell sits: the share of the view (0 left, 1 right) and of the cell.</summary>
    public float snapJumpToOffset = 0.5f;
    public bool snapUseCellSpacing;
    public Action? onDragEndedAction;
    public Action<PointerEventData>? onPointerClickAction;

    [NonSerialized] private HNZICarouselScrollerDelegate? _carouselDelegate;
    [NonSerialized] private float position, velocity, prevPosition;
    [NonSerialized] private bool dragging, tweening;
    [NonSerialized] private float tweenFrom, tweenTo, tweenElapsed, tweenDuration;
    [NonSerialized] private HNZScrollerTweenType tweenType;
    [NonSerialized] private Action? tweenStep, tweenDone;
    [NonSerialized] private Vector2 dragStartLocal;
    [NonSerialized] private float dragStartPosition;
    [NonSerialized] private int cellCount;
    [NonSerialized] private float cellSize;
    [NonSerialized] private readonly SortedDictionary<int, HNZCarouselScrollerCellView> active = new();
    [NonSerialized] private readonly Dictionary<HNZCarouselScrollerCellView, Stack<HNZCarouselScrollerCellView>> pools = new();
    [NonSerialized] private readonly Dictionary<HNZCarouselScrollerCellView, HNZCarouselScrollerCellView> templateOf = new();
    [NonSerialized] private int made;

    /// <summary>Setting it also makes it the data source and reloads.</summary>
    public HNZICarouselScrollerDelegate? carouselDelegate
    {
        get => _carouselDelegate;
        set { _carouselDelegate = value; ReloadData(position); }
    }

    public RectTransform rectTransform => (RectTransform)transform;
    /// <summary>The view's width along the strip.</summary>
    public float ScrollRectSize => rectTransform.rect.Width;
    public float ScrollPosition { get => position; set { position = value; UpdateVisibleCells(); } }
    public float Velocity { get => velocity; set => velocity = value; }
    public bool IsScrolling => dragging || MathF.Abs(velocity) > RestSpeed;
    public bool IsTweening => tweening;
    public bool IsDragging => dragging;
    public int NumberOfCells => cellCount;
    public float CellSize => cellSize;
    /// <summary>Visible cells by strip index, left to right.</summary>
    public IReadOnlyDictionary<int, HNZCarouselScrollerCellView> ActiveCells => active;
    /// <summary>How many cell objects were ever made (recycled ones are reused, not made).</summary>
    public int CellViewsMade => made;

    /// <summary>Asks the delegate for the cell count and size again and shows the strip from <paramref name="scrollPosition"/>.</summary>
    public void ReloadData(float scrollPosition = 0f)
    {
        foreach (var k in active.Keys.ToList()) Recycle(k);
        cellCount = _carouselDelegate?.GetNumberOfCells(this) ?? 0;
        cellSize = cellCount > 0 ? MathF.Max(1f, _carouselDelegate!.GetCellViewSize(this, 0)) : 0f;
        position = scrollPosition;
        UpdateVisibleCells();
    }

    /// <summary>The strip index of the cell under a strip coordinate.</summary>
    public int GetCellViewIndexAtPosition(float stripPosition) => cellSize > 0 ? (int)MathF.Floor(stripPosition / cellSize) : 0;

    public int DataIndexOf(int cellIndex) => cellCount > 0 ? Mod(cellIndex, cellCount) : cellIndex;

    public static int Mod(int a, int n) => ((a % n) + n) % n;

    /// <summary>A cell made from <paramref name="template"/>: a recycled one when there is one, else a new copy.</summary>
    public HNZCarouselScrollerCellView GetCellView(HNZCarouselScrollerCellView template)
    {
        if (pools.TryGetValue(template, out var pool))
            while (pool.Count > 0)
            {
                var cell = pool.Pop();
                if (!cell) continue;
                cell.gameObject.SetActive(true);
                return cell;
            }
        var parent = content ? content! : transform;
        var copy = EngineObject.Instantiate(template.gameObject, parent).GetComponent<HNZCarouselScrollerCellView>()
            ?? throw new InvalidOperationException("A carousel cell template needs a cell view.");
        copy.gameObject.SetActive(true);
        copy.gameObject.Name = $"{template.gameObject.Name} {made++}";
        templateOf[copy] = template;
        return copy;
    }

    /// <summary>Asks the delegate to fill every visible cell again.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var k in active.Keys.ToList()) Recycle(k);
        UpdateVisibleCells();
    }

    /// <summary>Scales and fades every visible cell by its distance from the centre.</summary>
    public virtual void DecorateActiveCells()
    {
        float half = ScrollRectSize / 2f;
        if (half <= 0f || _carouselDelegate is null) return;
        int place = 0;
        foreach (var (k, cell) in active)
            _carouselDelegate.DecorateCellView(this, cell, CalculateElementDistance(cell), cell.dataIndex, place++);
    }

    /// <summary>0 at the view's centre, 1 at or beyond an edge.</summary>
    public virtual float CalculateElementDistance(HNZCarouselScrollerCellView argObject)
    {
        float half = ScrollRectSize / 2f;
        if (half <= 0f) return 1f;
        float d = MathF.Abs(((RectTransform)argObject.transform).anchoredPosition.X);
        return MathF.Min(half, d) / half;
    }

    /// <summary>
    /// Glides so that the point <paramref name="cellOffset"/> of a cell showing <paramref name="dataIndex"/> sits at the
    /// share <paramref name="scrollerOffset"/> of the view; of the cells showing it, the nearest one is taken.
    /// </summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset, float cellOffset, bool useSpacing, HNZScrollerTweenType type, float time, Action? done, Action? step)
    {
        _ = useSpacing; // cells lie edge to edge: there is no spacing to count
        if (cellCount <= 0) return;
        StopSnapTween();
        float anchor = position + scrollerOffset * ScrollRectSize - cellOffset * cellSize;
        int here = (int)MathF.Round(anchor / cellSize);
        int k = here + Mod(dataIndex - DataIndexOf(here), cellCount);
        if (k - here > cellCount / 2f) k -= cellCount;
        float target = k * cellSize + cellOffset * cellSize - scrollerOffset * ScrollRectSize;
        StartTween(target, type, time, step, done);
    }

    /// <summary>Glides to the cell nearest to where the current momentum would bring the strip to rest.</summary>
    public void Snap()
    {
        if (cellCount <= 0) return;
        float rest = position + velocity * -1f / MathF.Log(DecelerationRate);
        velocity = 0f;
        int k = GetCellViewIndexAtPosition(rest + snapJumpToOffset * ScrollRectSize);
        float target = k * cellSize + snapJumpToOffset * cellSize - snapJumpToOffset * ScrollRectSize;
        StartTween(target, snapTweenType, snapTweenTime, null, null);
    }

    public void StopSnapTween() { tweening = false; tweenStep = tweenDone = null; }

    /// <summary>Ends a glide: the strip goes to its target at once.</summary>
    public void FinishSnapTween()
    {
        if (!tweening) return;
        position = tweenTo;
        var done = tweenDone;
        StopSnapTween();
        UpdateVisibleCells();
        OnSnapTweenEnded();
        done?.Invoke();
    }

    protected virtual void OnSnapTweenEnded() => snapping = false;

    private void StartTween(float target, HNZScrollerTweenType type, float time, Action? step, Action? done)
    {
        velocity = 0f;
        (tweenFrom, tweenTo, tweenElapsed, tweenDuration, tweenType, tweenStep, tweenDone) = (position, target, 0f, time, type, step, done);
        tweening = true;
        if (type == HNZScrollerTweenType.Immediate || time <= 0f) FinishSnapTween();
    }

    // ----- pointer -----

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = 0f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.pressPosition, eventData.pressEventCamera, out dragStartLocal);
        BeginDrag();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local)) return;
        DragTo(dragStartPosition - (local.X - dragStartLocal.X));
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    public void OnScroll(PointerEventData eventData)
    {
        var d = eventData.scrollDelta;
        Wheel(MathF.Abs(d.Y) > MathF.Abs(d.X) ? -d.Y : d.X);
    }

    public void OnPointerClick(PointerEventData eventData) => onPointerClickAction?.Invoke(eventData);

    /// <summary>A drag starts: a glide stops where it stands and snapping turns off.</summary>
    public void BeginDrag()
    {
        if (tweening) StopSnapTween();
        snapping = false;
        dragging = true;
        velocity = 0f;
        dragStartPosition = prevPosition = position;
    }

    /// <summary>The finger has moved the strip to this scroll position.</summary>
    public void DragTo(float scrollPosition)
    {
        if (!dragging) return;
        ScrollPosition = scrollPosition;
    }

    /// <summary>The finger lifts: snapping turns on, the cells are refreshed and the owner is told.</summary>
    public void EndDrag()
    {
        if (!dragging) return;
        dragging = false;
        snapping = true;
        RefreshActiveCellViews();
        onDragEndedAction?.Invoke();
    }

    /// <summary>Wheel notches (positive brings in what lies to the right): one cell per notch, glided to.</summary>
    public void Wheel(float notches)
    {
        if (dragging || cellCount <= 0 || notches == 0f) return;
        int steps = (int)MathF.Round(notches, MidpointRounding.AwayFromZero);
        if (steps == 0) steps = MathF.Sign(notches);
        float target = tweening ? tweenTo : position;
        int centre = GetCellViewIndexAtPosition(target + snapJumpToOffset * ScrollRectSize) + steps;
        StartTween(centre * cellSize + snapJumpToOffset * cellSize - snapJumpToOffset * ScrollRectSize, snapTweenType, snapTweenTime, tweenStep, null);
    }

    // ----- frame -----

    protected override void LateUpdate() => Step(EngineRuntime.Current.Time.UnscaledDeltaTime);

    /// <summary>One frame: the glide or the momentum moves the strip, then the moving cells are decorated.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        if (tweening)
        {
            tweenElapsed += dt;
            float t = tweenDuration <= 0f ? 1f : MathF.Min(1f, tweenElapsed / tweenDuration);
            float eased = tweenType == HNZScrollerTweenType.EaseOutQuad ? 1f - (1f - t) * (1f - t) : t;
            ScrollPosition = tweenFrom + (tweenTo - tweenFrom) * eased;
            tweenStep?.Invoke();
            if (t >= 1f) FinishSnapTween();
        }
        else if (dragging)
        {
            velocity += ((position - prevPosition) / dt - velocity) * MathF.Min(1f, dt * 10f);
        }
        else if (velocity != 0f)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < RestSpeed) velocity = 0f;
            ScrollPosition = position + velocity * dt;
        }
        prevPosition = position;
        if ((IsScrolling || tweening) && _carouselDelegate is not null) DecorateActiveCells();
    }

    private void UpdateVisibleCells()
    {
        if (_carouselDelegate is null || cellCount <= 0 || cellSize <= 0f) return;
        float width = ScrollRectSize;
        int first = GetCellViewIndexAtPosition(position);
        int last = GetCellViewIndexAtPosition(position + MathF.Max(width, cellSize) - 0.001f);
        foreach (var k in active.Keys.Where(k => k < first || k > last).ToList()) Recycle(k);
        for (int k = first; k <= last; k++)
        {
            if (!active.TryGetValue(k, out var cell))
            {
                var made = _carouselDelegate.GetCellView(this, DataIndexOf(k), k - first);
                if (made is null) continue;
                cell = made;
                cell.dataIndex = DataIndexOf(k);
                cell.cellIndex = k;
                active[k] = cell;
            }
            if (cell.transform is RectTransform rt)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
                rt.anchoredPosition = new Vector2(k * cellSize + cellSize / 2f - position - width / 2f, 0f);
            }
        }
    }

    private void Recycle(int k)
    {
        if (!active.Remove(k, out var cell) || !cell) return;
        cell.gameObject.SetActive(false);
        if (!templateOf.TryGetValue(cell, out var template)) return;
        if (!pools.TryGetValue(template, out var pool)) pools[template] = pool = new Stack<HNZCarouselScrollerCellView>();
        pool.Push(cell);
    }
}
