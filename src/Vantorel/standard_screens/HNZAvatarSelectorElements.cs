/*
 * Feeds avatar cells to a wrapping carousel and keeps lastKnownDataIndex, the one record of which
 * avatar is chosen. Init must run first, with avatars already filled: it makes this object the
 * scroller's delegate, and the scroller then calls back for the count, size, cells and decoration.
 * Taps go through SlideCarouselToNextIndex to JumpToDataIndex, which records the target before the
 * glide begins; after drags and wheel turns DoUpdate reads the centre once the strip stops
 * gliding. The done button snaps and reports from that same record, and OnEnable uses it to put
 * the strip back after a disable.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// One layout of the avatar selector: a wrapping carousel of avatars (tap a side strip to slide one, drag or turn the
/// wheel to glide, snap after a drag), an optional nickname row and a done button that reports the centred avatar.
/// </summary>
public class HNZAvatarSelectorElements : QRXMultiLayoutElementBase, HNZICarouselScrollerDelegate
{
    /// <summary>
    /// The values are added to a data index, so they must stay -1 and 1.
    /// </summary>
    public enum MoveDirection { Left = -1, Right = 1 }

    public const string InvalidCellViewError = "Invalid cell sent to GetCellView";
    public const string InvalidDecorateError = "Invalid cell sent to DecorateCellView";

    public HNZAvatarSelectorCell? cellPrefab;
    public HNZCarouselScroller? carousel;
    public RectTransform? carouselTransform;
    public Text? titleText, headerText;
    public GameObject? editNameContainer;
    public Text? editNameText;
    public QRXTextButton? doneButton;
    public RectTransform? editNameButtonContainer;
    public Button? editNameButton;
    /// <summary>
    /// Share of the width taken by each side strip, so 0.3 leaves the middle 0.4 without effect.
    /// </summary>
    public float sideTouchAreaSizeRatio = 0.3f;
    public AnimationCurve cellScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public AnimationCurve cellAlphaCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public float carouselSlideTweenTime = 0.25f;
    public HNZScrollerTweenType carouselSlideTweenType = HNZScrollerTweenType.EaseOutQuad;

    [NonSerialized] public int lastKnownDataIndex = -1;
    /// <summary>
    /// Starts far from any real position so that the first DoUpdate sees a difference and schedules
    /// a decoration.
    /// </summary>
    [NonSerialized] public float lastKnownScrollPosition = float.MinValue;
    /// <summary>
    /// Countdown in DoUpdate calls to the next decoration: -1 means idle, 0 means due on the next
    /// call.
    /// </summary>
    [NonSerialized] public int pendingScrollPosUpdateCount = -1;
    [NonSerialized] public float savedCellViewSize;
    /// <summary>
    /// Set by OnDisable and cleared by OnEnable, so the very first enable does not resync.
    /// </summary>
    [NonSerialized] public bool currentlyDisabled;
    [NonSerialized] public CanvasGroup? carouselCanvasGroup;
    [NonSerialized] public Action<int>? onDoneButtonPressed;
    [NonSerialized] public Action? onEditNameButtonPressed;
    [NonSerialized] public Action<int>? onLastKnownIndexChanged;
    /// <summary>
    /// The scroller reads the count only in ReloadData, so replacing this list later needs a reload
    /// before the number of cells changes.
    /// </summary>
    [NonSerialized] public List<HNZAvatarDefinition>? avatars;
    [NonSerialized] private bool initialised;

    private bool CarouselHasSize => carousel is not null && carousel.ScrollRectSize > 0f;

    public void Init(Action<int>? argOnLastKnownDataIndexChanged)
    {
        doneButton?.onClick.RemoveAllListeners();
        doneButton?.onClick.AddListener(OnDoneButtonPressed);
        editNameButton?.onClick.RemoveAllListeners();
        editNameButton?.onClick.AddListener(OnEditNameButtonPressed);
        onLastKnownIndexChanged = argOnLastKnownDataIndexChanged;
        // Measured before the delegate is assigned, because that setter reloads at once and asks
        // for the cell size.
        savedCellViewSize = cellPrefab?.transform is RectTransform cell ? cell.rect.Width : 0f;
        if (carousel is null) return;
        carouselTransform = carousel.rectTransform;
        carousel.carouselDelegate = this;
        if (carousel.content is { } first) first.anchoredPosition = Vector2.Zero;
        // The delegate setter has already reloaded, but from the scroller's current position; this
        // call puts the strip at 0.
        carousel.ReloadData(0f);
        carouselCanvasGroup = carousel.gameObject.GetComponent<CanvasGroup>() ?? carousel.gameObject.AddComponent<CanvasGroup>();
        // EndDrag calls this while the flick's velocity is still set, and Snap uses that velocity
        // to work out where the strip would come to rest.
        carousel.onDragEndedAction = carousel.Snap;
        carousel.onPointerClickAction = OnCarouselClicked;
        initialised = true;
    }

    // ----- data source -----

    public int GetNumberOfCells(HNZCarouselScroller scroller) => avatars?.Count ?? 0;
    public float GetCellViewSize(HNZCarouselScroller scroller, int dataIndex) => savedCellViewSize;

    public HNZCarouselScrollerCellView? GetCellView(HNZCarouselScroller scroller, int dataIndex, int cellIndex)
    {
        if (cellPrefab is null) return null;
        if (scroller.GetCellView(cellPrefab) is not HNZAvatarSelectorCell cell)
        {
            QRXLogger.LogError(InvalidCellViewError);
            return null;
        }
        if (avatars is { } list && dataIndex >= 0 && dataIndex < list.Count) cell.SetImage(list[dataIndex].GetAvatarSprite());
        return cell;
    }

    public void DecorateCellView(HNZCarouselScroller scroller, HNZCarouselScrollerCellView argCellView, float argDistance, int dataIndex, int cellIndex)
    {
        if (argCellView is not HNZAvatarSelectorCell cell)
        {
            QRXLogger.LogError(InvalidDecorateError);
            return;
        }
        // Distance is 0 at the centre and 1 at an edge, so the default linear curve gives 0.75 at
        // distance 0.25.
        cell.SetAlpha(cellAlphaCurve.Evaluate(argDistance));
        cell.SetScale(cellScaleCurve.Evaluate(argDistance));
    }

    // ----- the centre -----

    public int NumberOfCells => carousel?.NumberOfCells ?? 0;

    /// <summary>
    /// Finds the cell under the middle of the view and wraps its strip index. With cells 100 wide,
    /// a view of 300, position 450 and 5 avatars, the middle is 600, strip index 6, data index 1.
    /// </summary>
    public int GetCurrDataIndexFromCarousel()
    {
        if (carousel is null) return lastKnownDataIndex;
        int index = carousel.GetCellViewIndexAtPosition(carousel.ScrollPosition + carousel.ScrollRectSize / 2f);
        int n = NumberOfCells;
        return n > 0 ? HNZCarouselScroller.Mod(index, n) : index;
    }

    /// <summary>
    /// Wraps the index (-1 of 5 becomes 4) and stops when nothing changed, so the callback and the
    /// tick come once per change. Without cells the index is stored as given.
    /// </summary>
    public void SetLastKnownDataIndex(int newIndex, bool playUpdateSound)
    {
        int n = NumberOfCells;
        if (n > 0) newIndex = HNZCarouselScroller.Mod(newIndex, n);
        if (newIndex == lastKnownDataIndex) return;
        lastKnownDataIndex = newIndex;
        onLastKnownIndexChanged?.Invoke(newIndex);
        if (playUpdateSound) PlayHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.carouselScrollTick);
    }

    /// <summary>
    /// Must be called regularly by the owner. A moved strip sets the countdown to 2, and the third
    /// call after that records the position and decorates; the next idle call compares again.
    /// </summary>
    public virtual void DoUpdate(float argDeltaTime)
    {
        if (!isActiveAndEnabled || !CarouselHasSize || carousel is null) return;
        bool wasDue = pendingScrollPosUpdateCount == 0;
        bool idle = pendingScrollPosUpdateCount < 0;
        pendingScrollPosUpdateCount--;
        if (wasDue)
        {
            pendingScrollPosUpdateCount = -1;
            lastKnownScrollPosition = carousel.ScrollPosition;
            carousel.DecorateActiveCells();
        }
        if (wasDue || idle)
            pendingScrollPosUpdateCount = Approximately(carousel.ScrollPosition, lastKnownScrollPosition) ? -1 : 2;
        // Skipped during a glide, since cells passing the centre would overwrite the target that
        // JumpToDataIndex has already recorded.
        if (!carousel.IsTweening) SetLastKnownDataIndex(GetCurrDataIndexFromCarousel(), true);
    }

    /// <summary>
    /// The tolerance grows with the values: near 1000 it is about 0.001. The tiny floor makes two
    /// zeros count as equal under the strict comparison.
    /// </summary>
    private static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    // ----- moving -----

    public void JumpToDataIndex(int dataIndexToJumpTo, float tweenTime, HNZScrollerTweenType tweenType, bool playUpdateSound)
    {
        // Recorded even when the carousel is inactive or has no width, so that a later resync can
        // move the strip there.
        SetLastKnownDataIndex(dataIndexToJumpTo, false);
        if (carousel is null || !carousel.isActiveAndEnabled || !CarouselHasSize) return;
        carousel.Velocity = 0f;
        // The same offset for view and cell lines up their matching points, at 0.5 their centres.
        // The scroller picks the nearest copy, so going from index 4 to 0 of 5 moves one cell
        // right, not four left.
        carousel.JumpToDataIndex(dataIndexToJumpTo, carousel.snapJumpToOffset, carousel.snapJumpToOffset, carousel.snapUseCellSpacing,
            tweenType, tweenTime, null, playUpdateSound ? GetScrollTickSoundUpdateCallback() : null);
    }

    /// <summary>A tap on the carousel: the side strips slide one avatar that way; the middle does nothing.</summary>
    public void OnCarouselClicked(PointerEventData eventData)
    {
        if (carousel is null || carousel.IsDragging) return;
        var rect = RectTransformExtensions.GetScreenSpaceRect(carouselTransform ?? carousel.rectTransform, eventData.pressEventCamera);
        OnCarouselTappedAt(rect.Width > 0f ? (eventData.position.X - rect.X) / rect.Width : 0f);
    }

    /// <summary>A tap at the share <paramref name="fraction"/> of the carousel's width.</summary>
    public void OnCarouselTappedAt(float fraction)
    {
        if (carousel is not null && carousel.IsDragging) return;
        fraction = Math.Clamp(fraction, 0f, 1f);
        // Both comparisons are strict, so a tap exactly on a strip's inner border does nothing.
        if (fraction < sideTouchAreaSizeRatio) OnMoveArrowTapped(MoveDirection.Left);
        else if (fraction > 1f - sideTouchAreaSizeRatio) OnMoveArrowTapped(MoveDirection.Right);
    }

    public void OnMoveArrowTapped(MoveDirection argDirection)
    {
        SlideCarouselToNextIndex(argDirection);
        PlayHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.carouselArrowTap);
    }

    /// <summary>
    /// Counts from the recorded index, not from the centre, so a second tap during a glide goes one
    /// avatar further. From 0 of 5, Left gives (-1 + 5) % 5 = 4.
    /// </summary>
    public void SlideCarouselToNextIndex(MoveDirection argDirection)
    {
        int n = NumberOfCells;
        int target = lastKnownDataIndex + (int)argDirection;
        if (n > 0) target = (target + n) % n;
        JumpToDataIndex(target, carouselSlideTweenTime, carouselSlideTweenType, false);
    }

    /// <summary>Snaps at once, then reports the identifier of the avatar last recorded at the centre (none without one).</summary>
    public void OnDoneButtonPressed()
    {
        SnapImmediately();
        if (avatars is { } list && lastKnownDataIndex >= 0 && lastKnownDataIndex < list.Count)
            onDoneButtonPressed?.Invoke(list[lastKnownDataIndex].uniqueId);
    }

    /// <summary>
    /// Borrows the snap setting for one call: with Immediate the scroller finishes inside Snap, so
    /// the old type can be restored straight after. A glide under way is dropped in favour of the
    /// cell now at the centre, which is why the index is read again afterwards.
    /// </summary>
    public void SnapImmediately()
    {
        if (carousel is null) return;
        var kept = carousel.snapTweenType;
        carousel.snapTweenType = HNZScrollerTweenType.Immediate;
        carousel.Snap();
        carousel.snapTweenType = kept;
        SetLastKnownDataIndex(GetCurrDataIndexFromCarousel(), false);
    }

    public void OnEditNameButtonPressed() => onEditNameButtonPressed?.Invoke();

    // ----- activation -----

    protected override void OnDisable() => currentlyDisabled = true;

    protected override void OnEnable()
    {
        if (!currentlyDisabled || !initialised) return;
        currentlyDisabled = false;
        // Without a width the centre cannot be worked out, so the resync waits a frame.
        if (CarouselHasSize) ResyncCarouselWithLastKnownDataIndex();
        else DelayResyncCarousel(1);
    }

    public void ResyncCarouselWithLastKnownDataIndex()
    {
        if (carousel is null || carousel.IsTweening || lastKnownDataIndex < 0) return;
        JumpToDataIndex(lastKnownDataIndex, 0f, HNZScrollerTweenType.Immediate, false);
        carousel.RefreshActiveCellViews();
        // An immediate jump only places the cells, and reused ones still carry the scale and alpha
        // of their former place.
        carousel.DecorateActiveCells();
    }

    /// <summary>
    /// Hides the carousel until the strip is in place, so the wrong avatar does not show meanwhile.
    /// Without a timer manager the resync runs within this call.
    /// </summary>
    public void DelayResyncCarousel(int argNumFrames)
    {
        if (carouselCanvasGroup is not null) carouselCanvasGroup.alpha = 0f;
        if (QRXTimerManager.instance is not { } timers) { Resync(); return; }
        timers.StartFrameTimer(argNumFrames, _ => Resync());

        void Resync()
        {
            if (!this || !isActiveAndEnabled) return;
            ResyncCarouselWithLastKnownDataIndex();
            if (carouselCanvasGroup is not null) carouselCanvasGroup.alpha = 1f;
        }
    }

    /// <summary>A per-step callback that plays one tick each time the centred avatar changes during a glide.</summary>
    public Action GetScrollTickSoundUpdateCallback()
    {
        // Captured per callback, so the avatar at the start makes no tick and each glide keeps its
        // own record, apart from lastKnownDataIndex.
        int recorded = GetCurrDataIndexFromCarousel();
        return () =>
        {
            int now = GetCurrDataIndexFromCarousel();
            if (now == recorded) return;
            recorded = now;
            PlayHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.carouselScrollTick);
        };
    }

    /// <summary>
    /// The 0.1 limit is lower than the scroller's own RestSpeed, so a strip too slow for
    /// IsScrolling can still count as moving here.
    /// </summary>
    public bool ShouldBlockFrameRateLimiter()
        => carousel is not null && (MathF.Abs(carousel.Velocity) > 0.1f || carousel.IsTweening || carousel.IsScrolling);

    private static void PlayHook(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }
}
