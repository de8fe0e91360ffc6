/*
 * Adds a scrolling row to the open and close motion through the base class's hooks. OnTrayWillOpen
 * picks the buttons and counts the pips, OnTrayOpen starts the hint slide, and OnTrayClose
 * finishes it. Until hasAutoScrolled is set no impression is counted, so the buttons passing by
 * during the first slide are left out. Scroll events light the pips, count impressions and renew a
 * countdown that Update runs down to release the frame rate.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>
/// A tray layout whose buttons scroll sideways: at most max(5, the manager's high-priority count) ready buttons
/// show, page pips light as it scrolls, a first opening slides the row once as a hint, and each opening counts a
/// button's impression once when its mark comes into view. The full frame rate is held while it scrolls and let go
/// 0.2 s after the last scroll.
/// </summary>
public class HNZCrossPromoTrayScrollingElement : HNZCrossPromoTrayElements
{
    public const float COUNTDOWN_TIMER_DURATION = 0.2f, AUTOSCROLL_SECONDS = 1f;
    public const int MIN_SHOWN_BUTTONS = 5;

    public GameObject? pipParent;
    public Color pipOnColor = Color.White, pipOffColor = new(1f, 1f, 1f, 0.35f);
    public List<Image> allPips = new();
    public ScrollRect? scroll;
    public RectTransform? scrollingContent;
    public bool hasAutoScrolled, hasSetUpPips;
    [NonSerialized] public List<Image>? pipsInUse;
    [NonSerialized] public List<HNZCrossPromoButton>? activeButtons;
    [NonSerialized] public HashSet<HNZCrossPromoButton>? seenButtons;
    /// <summary>Whether the pointer is held down on the tray (the scroll view's drag by default).</summary>
    [NonSerialized] public Func<bool>? pointerHeldOnTray;

    private bool autoScrolling;
    /// <summary>
    /// A negative limiterCountdown means that no hold is running; zero or more is the time left on
    /// one.
    /// </summary>
    private float autoScrollElapsed, autoScrollFrom, limiterCountdown = -1f;
    private Func<bool>? frameRateBlocker;

    public List<Image> pips => pipsInUse ??= new List<Image>();
    public List<HNZCrossPromoButton> activeCrossPromoButtons => activeButtons ??= new List<HNZCrossPromoButton>();
    public HashSet<HNZCrossPromoButton> seenCrossPromoButtons => seenButtons ??= new HashSet<HNZCrossPromoButton>();
    public bool isAutoScrolling => autoScrolling;
    public bool holdsFrameRate => limiterCountdown >= 0f;

    public override void Init(Action? onReady, Action? onClosed)
    {
        base.Init(onReady, onClosed);
        trayIsForResultsScreen = false;
        // Kept in a field so that adding and removing the blocker pass the same delegate.
        frameRateBlocker ??= CrossPromoTrayFrameRateBlocker;
        SetActivePip(0);
        if (scroll is { } s && s)
        {
            s.onValueChanged.AddListener(OnScroll);
            scrollingContent = s.content;
        }
        if (scrollingContent is { } content && content) content.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// One ready button is enough, since the rest are left out when the tray opens. With no buttons
    /// this is false, so such a layout keeps the whole tray from becoming ready.
    /// </summary>
    public override bool IsCrossPromoTrayReady() => crossPromoButtons.Any(b => b.IsCrossPromoButtonReady());

    public override void OnTrayWillOpen()
    {
        // Cleared at each opening, before the return below, so that a button can be counted again
        // every time the tray is opened.
        seenCrossPromoButtons.Clear();
        if (hasSetUpPips) return;
        activeCrossPromoButtons.Clear();
        activeCrossPromoButtons.AddRange(crossPromoButtons);
        int limit = Math.Max(MIN_SHOWN_BUTTONS, HNZCrossPromoManager.instance?.numHighPriorityPromos ?? 0);
        for (int i = 0; i < crossPromoButtons.Count; i++)
        {
            var button = crossPromoButtons[i];
            // The limit applies to the position in the list, not to the number shown. With a limit
            // of 5 and the third button not ready, four show and the sixth does not move up.
            bool shown = i < limit && button.IsCrossPromoButtonReady();
            button.gameObject.SetActive(shown);
            if (!shown) activeCrossPromoButtons.Remove(button);
        }
        InitializePips();
    }

    public void InitializePips()
    {
        UpdatePipAmount();
        hasSetUpPips = true;
    }

    public void UpdatePipAmount()
    {
        // Needs the active list filled first: the first button's width stands for all of them in
        // the count.
        if (activeCrossPromoButtons.Count == 0 || activeCrossPromoButtons[0].transform is not RectTransform first) return;
        int count = HNZCrossPromoPips.Count(first.rect.Width, trayRootContainer?.rect.Width ?? 0f, leftPadding, spacing, activeCrossPromoButtons.Count);
        // Setting the flag also lets impressions through at once. This runs before the opening
        // motion, so they are counted as soon as the motion ends.
        if (count == 0) hasAutoScrolled = true; // everything fits: nothing to scroll
        pipsInUse = HNZCrossPromoPips.Show(allPips, count);
    }

    public void SetActivePip(int index) => HNZCrossPromoPips.Light(allPips, index, pipOnColor, pipOffColor);

    /// <summary>How far the row can move: its width beyond the view's.</summary>
    private float ScrollRange => Math.Max(0f, (scrollingContent?.rect.Width ?? 0f) - ViewWidth);
    private float ViewWidth => (trayContentContainer?.transform as RectTransform)?.rect.Width ?? 0f;

    public override void OnTrayOpen()
    {
        base.OnTrayOpen();
        if (scrollingContent is not { } content || !content || hasAutoScrolled) return;
        // The row starts half its width along (as far as it goes) and slides back to its start.
        autoScrollFrom = -Math.Min(0.5f * content.rect.Width, ScrollRange);
        autoScrollElapsed = 0f;
        autoScrolling = true;
        // Puts the row at its starting offset right away, without waiting for the next Update.
        StepAutoScroll(0f);
    }

    public override void OnTrayClose() => KillAutoScroll();

    /// <summary>A running slide ends at once at its end, and counts as done.</summary>
    public void KillAutoScroll()
    {
        if (!autoScrolling) return;
        // Adding the whole duration takes the progress to 1 wherever the slide stands, so the row
        // lands at 0 and the buttons in view there are counted, even when the tray is closing.
        StepAutoScroll(AUTOSCROLL_SECONDS);
    }

    private void StepAutoScroll(float dt)
    {
        autoScrollElapsed += dt;
        float t = Math.Clamp(autoScrollElapsed / AUTOSCROLL_SECONDS, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        // With a row 1000 wide and a view of 600, the slide starts at -400, the lesser of 500 and
        // 400; at half time the eased value is 0.75 and the row is at -100.
        if (scrollingContent is { } content && content) content.anchoredPosition = new Vector2(autoScrollFrom * (1f - eased), 0f);
        if (t < 1f) return;
        autoScrolling = false;
        // Must be set before the call below, which counts nothing while it is false.
        hasAutoScrolled = true;
        TriggerImpressionOnVisibleButtons();
    }

    protected override void Update()
    {
        base.Update();
        if (autoScrolling) StepAutoScroll(Time.UnscaledDeltaTime);
        if (limiterCountdown >= 0f)
        {
            limiterCountdown -= Time.UnscaledDeltaTime;
            if (limiterCountdown < 0f) ReleaseFrameRate();
        }
    }

    public override void TriggerImpressionOnVisibleButtons()
    {
        if (!hasAutoScrolled || scrollingContent is not { } content || !content) return;
        // The row moves to negative X as it scrolls, so the sign is turned to get the view's left
        // edge along the row.
        float left = -content.anchoredPosition.X;
        int n = activeCrossPromoButtons.Count;
        for (int i = 0; i < n; i++)
        {
            var button = activeCrossPromoButtons[i];
            // Add runs only for a button in view, so one still out of sight is not marked as seen
            // and can be counted later.
            if (!HNZCrossPromoPips.IsVisible(i, n, content.rect.Width, left, ViewWidth) || !seenCrossPromoButtons.Add(button)) continue;
            button.ImpressionAction();
        }
    }

    public void OnScroll(Vector2 value)
    {
        // Tested before the countdown is renewed, so the blocker is added once per stretch of
        // scrolling. Scrolls at 0 s and 0.1 s add it once and hold it until about 0.3 s.
        if (!holdsFrameRate) QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(frameRateBlocker ??= CrossPromoTrayFrameRateBlocker);
        limiterCountdown = COUNTDOWN_TIMER_DURATION;
        if (pips.Count > 0) SetActivePip(HNZCrossPromoPips.Active(value.X, pips.Count));
        if ((pointerHeldOnTray ?? (() => scroll is { isDragging: true }))())
        {
            // A drag by the user takes over from the hint. Ending the slide first also sets
            // hasAutoScrolled, so the count at the end of this method can go through.
            KillAutoScroll();
            if (!hasSentAnalyticsEvent)
            {
                // Reset by the base OnTrayOpen, so a drag is reported once per opening.
                hasSentAnalyticsEvent = true;
                HNZCrossPromoManager.instance?.trayScrolled.Trigger();
            }
        }
        TriggerImpressionOnVisibleButtons();
    }

    private void ReleaseFrameRate()
    {
        limiterCountdown = -1f;
        if (frameRateBlocker is not null) QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(frameRateBlocker);
    }

    /// <summary>
    /// The answer never changes; the hold ends when the delegate is removed from the limiter.
    /// </summary>
    public bool CrossPromoTrayFrameRateBlocker() => true;

    protected override void OnDestroy()
    {
        // A hold still running would leave the limiter with a delegate to this destroyed element,
        // as Update no longer counts it down.
        if (holdsFrameRate) ReleaseFrameRate();
        base.OnDestroy();
    }
}
