/*
 * Adds a scrolling row and a choice of opening animation to the base tray for the results screen.
 * When the opening motion ends, the base class counts the impressions and then calls OnTrayOpen,
 * which picks the animation; Update steps it until it ends or CancelOpenTweenSequence stops it.
 * The running field says which animation is active, and bouncing holds each moving button's rest
 * position and delay. Whether a button in view may be counted is asked of
 * attemptPromoImpressionAction, so nothing is remembered here between scrolls.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>
/// The results tray's scrolling strip: its buttons' tags carry "results-", pips, the open animation of each opening
/// (a scroll hint, a bounce of the first five buttons with input blocked until it ends, or none) and impressions of
/// the buttons that come into view, each index at most once an opening (the owner keeps the flags).
/// </summary>
public class HNZCrossPromoTrayScrollingResultsElement : HNZCrossPromoTrayElements
{
    public const string RESULTS_SCREEN_TAG_PREFIX = "results-";
    public const int PULSE_ANIMATION_BUTTON_COUNT = 5;
    public const float SCROLL_OPEN_SECONDS = 1f;

    public GameObject? trayBackground;
    public Image? trayBackgroundImg;
    public GameObject? inputBlocker;
    public bool pipsEnabled = true;
    public GameObject? pipParent;
    public Color pipOnColor = Color.White, pipOffColor = new(1f, 1f, 1f, 0.35f);
    public List<Image> allPips = new();
    [NonSerialized] public List<Image>? pipsInUse;
    [NonSerialized] public List<HNZCrossPromoButton>? activeButtons;
    /// <summary>
    /// Called with an index into activeCrossPromoButtons, and only for a button in view; true lets
    /// the impression be counted. While it is null, no button impressions are counted.
    /// </summary>
    [NonSerialized] public Func<int, bool>? attemptPromoImpressionAction;
    public ScrollRect? scroll;
    public RectTransform? scrollingContent;
    public bool shouldAutoScroll;
    public bool hasSetUpPips;
    [NonSerialized] public ResultsTrayOpenAnimTypeSelector? resultsTrayOpenAnimSelector;

    // The bounce's settings (the owner's).
    public float startAnimDelay = 0.15f, buttonAnimHeight1 = 60f, buttonAnimHeight2 = 30f, buttonDropHeight = 12f;
    public float buttonAnimUp1Duration = 0.18f, buttonAnimUp2Duration = 0.14f, buttonAnimDropDuration = 0.12f, buttonAnimInBetweenDelay = 0.08f;

    private enum Opening { None, Scroll, Bounce }
    private Opening running;
    private float openElapsed;
    private readonly List<(RectTransform rect, Vector2 start, float delay)> bouncing = new();

    public List<HNZCrossPromoButton> activeCrossPromoButtons => activeButtons ??= new List<HNZCrossPromoButton>();
    public List<Image> pips => pipsInUse ??= new List<Image>();
    public bool isAnimatingOpen => running != Opening.None;

    public override void Init(Action? onReady, Action? onClosed)
    {
        trayIsForResultsScreen = true;
        // Done before base.Init, so the buttons already carry the prefixed tag when they are
        // started. The StartsWith test keeps a repeated Init from adding the prefix twice.
        foreach (var button in crossPromoButtons)
            if (!button.crossPromoTag.StartsWith(RESULTS_SCREEN_TAG_PREFIX, StringComparison.Ordinal)) button.crossPromoTag = RESULTS_SCREEN_TAG_PREFIX + button.crossPromoTag;
        if (scroll is { } s && s)
        {
            s.onValueChanged.AddListener(OnScroll);
            scrollingContent = s.content;
        }
        if (pipsEnabled && pipParent is { } parent)
        {
            parent.SetActive(true);
            SetActivePip(0);
        }
        base.Init(onReady, onClosed);
    }

    /// <summary>
    /// One ready button is enough, unlike the base class, which waits for all; with no buttons it
    /// is false.
    /// </summary>
    public override bool IsCrossPromoTrayReady() => crossPromoButtons.Any(b => b.IsCrossPromoButtonReady());

    public ResultsTrayOpenAnimType SelectOpenAnimation()
    {
        // A selector decides alone when set; then shouldAutoScroll wins over the manager's pulse
        // setting. Without a manager the comparison with true fails and the result is None.
        if (resultsTrayOpenAnimSelector is { } selector) return selector(this);
        if (shouldAutoScroll) return ResultsTrayOpenAnimType.Scroll;
        return HNZCrossPromoManager.instance?.pulseAnimationOnResultsScreenPromo == true ? ResultsTrayOpenAnimType.Bounce : ResultsTrayOpenAnimType.None;
    }

    public override void OnTrayWillOpen()
    {
        activeCrossPromoButtons.Clear();
        activeCrossPromoButtons.AddRange(crossPromoButtons);
        inputBlocker?.SetActive(false);
        if (pipsEnabled && hasSetUpPips) return;
        foreach (var button in crossPromoButtons)
        {
            bool ready = button.IsCrossPromoButtonReady();
            button.gameObject.SetActive(ready);
            // Hidden buttons leave the list as well, so that its indices match the places in the
            // visible row, which the visibility test relies on.
            if (!ready) activeCrossPromoButtons.Remove(button);
        }
        if (scrollingContent is { } content && content) content.anchoredPosition = Vector2.Zero;
        if (pipsEnabled)
        {
            // Comes after the filtering, since the pip count is worked out from the number of
            // active buttons.
            UpdatePipAmount();
            hasSetUpPips = true;
        }
    }

    public void UpdatePipAmount()
    {
        if (activeCrossPromoButtons.Count == 0 || activeCrossPromoButtons[0].transform is not RectTransform first) return;
        int count = HNZCrossPromoPips.Count(first.rect.Width, trayRootContainer?.rect.Width ?? 0f, leftPadding, spacing, activeCrossPromoButtons.Count);
        pipsInUse = HNZCrossPromoPips.Show(allPips, count);
    }

    public void SetActivePip(int index) => HNZCrossPromoPips.Light(allPips, index, pipOnColor, pipOffColor);

    public override void OnTrayOpen()
    {
        base.OnTrayOpen();
        // Must come before the positions are recorded below: a bounce cut short would otherwise
        // leave a button's raised position to be taken as its rest. It also sets running to None,
        // which is what stays when no animation is chosen.
        CancelOpenTweenSequence();
        switch (SelectOpenAnimation())
        {
            case ResultsTrayOpenAnimType.Scroll:
                running = Opening.Scroll;
                break;
            case ResultsTrayOpenAnimType.Bounce:
                inputBlocker?.SetActive(true);
                bouncing.Clear();
                // Button i starts at 0.15 + 0.08 * i, so the fifth starts at 0.47 s and, with a
                // 0.56 s bounce, ends at about 1.03 s. Fewer active buttons shorten this.
                for (int i = 0; i < Math.Min(PULSE_ANIMATION_BUTTON_COUNT, activeCrossPromoButtons.Count); i++)
                    if (activeCrossPromoButtons[i].buttonImageTransform is { } rect && rect)
                        bouncing.Add((rect, rect.anchoredPosition, startAnimDelay + i * buttonAnimInBetweenDelay));
                running = Opening.Bounce;
                break;
        }
        openElapsed = 0f;
        // The first step is taken at once, so a scroll hint begins displaced in this same frame. A
        // bounce with no button to move ends here and takes the input blocker down again.
        if (running != Opening.None) StepOpening(0f);
    }

    public override void OnTrayClose() => CancelOpenTweenSequence();

    protected override void Update()
    {
        base.Update();
        if (running != Opening.None) StepOpening(Time.UnscaledDeltaTime);
    }

    private void StepOpening(float dt)
    {
        openElapsed += dt;
        if (running == Opening.Scroll)
        {
            // Without a row there is nothing to slide, so the animation ends here and does not
            // stay marked as running.
            if (scrollingContent is not { } content || !content)
            {
                running = Opening.None;
                return;
            }
            float t = Math.Clamp(openElapsed / SCROLL_OPEN_SECONDS, 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t);
            // The row starts a quarter of its width along and eases back to 0: with a width of
            // 1200 it is at -300 at first and at -75 at half time.
            content.anchoredPosition = new Vector2(-0.25f * content.rect.Width * (1f - eased), 0f);
            if (t >= 1f) running = Opening.None;
            return;
        }
        bool any = false;
        foreach (var (rect, start, delay) in bouncing)
        {
            float offset = BounceOffset(openElapsed - delay, out bool done);
            // The offset is added to the recorded rest position, not to the current one, so steps
            // do not add up and a finished bounce, with offset 0, lands exactly where it began.
            if (rect) rect.anchoredPosition = start + new Vector2(0f, offset);
            // Counted by time even for a button that no longer exists, so the end of the animation
            // and the release of input do not depend on it.
            any |= !done;
        }
        if (any) return;
        running = Opening.None;
        inputBlocker?.SetActive(false);
    }

    /// <summary>The bounce's height at a time after its start: rise, drop, second rise, settle (each QuadOut).</summary>
    public float BounceOffset(float time, out bool done)
    {
        done = false;
        // Still waiting for its delay: done stays false, so the animation is not ended before the
        // later buttons have moved.
        if (time <= 0f) return 0f;
        (float from, float to, float duration)[] legs =
        {
            (0f, buttonAnimHeight1, buttonAnimUp1Duration),
            (buttonAnimHeight1, -buttonDropHeight, buttonAnimDropDuration),
            (-buttonDropHeight, buttonAnimHeight2, buttonAnimUp2Duration),
            (buttonAnimHeight2, 0f, buttonAnimDropDuration),
        };
        foreach (var (from, to, duration) in legs)
        {
            // The time left over from earlier legs is compared here. At 0.24 s, 0.06 s remain for
            // the 0.12 s drop, so t is 0.5 and the height is 60 - 72 * 0.75 = 6. A leg of zero
            // length fails the test and is passed over, which also avoids dividing by zero.
            if (time < duration)
            {
                float t = time / duration;
                return from + (to - from) * (1f - (1f - t) * (1f - t));
            }
            time -= duration;
        }
        done = true;
        return 0f;
    }

    /// <summary>A running open animation stops; the buttons go back where they started and input is let through.</summary>
    public void CancelOpenTweenSequence()
    {
        // Only a bounce has positions to restore; a scroll hint that is stopped leaves the row
        // where it stands. With nothing running, the call just clears the list and takes the
        // blocker down, so opening, closing and destruction can all use it.
        if (running == Opening.Bounce)
            foreach (var (rect, start, _) in bouncing) if (rect) rect.anchoredPosition = start;
        bouncing.Clear();
        running = Opening.None;
        inputBlocker?.SetActive(false);
    }

    public override void TriggerImpressionOnVisibleButtons()
    {
        if (attemptPromoImpressionAction is null || !gameObject.ActiveInHierarchy) return;
        float x = scrollingContent?.anchoredPosition.X ?? 0f;
        float view = (trayContentContainer?.transform as RectTransform)?.rect.Width ?? 0f;
        float width = scrollingContent?.rect.Width ?? 0f;
        int n = activeCrossPromoButtons.Count;
        // The visibility test comes first, so the owner is not asked about a button out of view
        // and can still allow it when it scrolls in.
        for (int i = 0; i < n; i++)
            if (HNZCrossPromoPips.IsVisible(i, n, width, -x, view) && attemptPromoImpressionAction(i)) activeCrossPromoButtons[i].ImpressionAction();
    }

    public void OnScroll(Vector2 value)
    {
        if (pipsEnabled && pips.Count > 0) SetActivePip(HNZCrossPromoPips.Active(value.X, pips.Count));
        if (scroll is { isDragging: true } && !hasSentAnalyticsEvent)
        {
            // The flag is cleared by the base OnTrayOpen, so one opening reports at most one drag
            // however often the row is moved.
            hasSentAnalyticsEvent = true;
            HNZCrossPromoManager.instance?.trayScrolled.Trigger();
        }
        TriggerImpressionOnVisibleButtons();
    }

    public void OnTrayClickedDuringAnimation() => HNZCrossPromoManager.instance?.trayClickedDuringAnimation.Trigger();

    /// <summary>
    /// Measures the background, whereas GetHeightOfTray measures the root container. Gives 0
    /// without a background or when its transform is not a RectTransform.
    /// </summary>
    public float GetResultsTrayHeight() => (trayBackground?.transform as RectTransform)?.rect.Height ?? 0f;

    public void SetTrayBackgroundColor(Color color)
    {
        if (trayBackgroundImg is { } img && img) img.color = color;
    }

    protected override void OnDestroy()
    {
        // Ends a running bounce before the base class is torn down, so that an input blocker
        // switched on for it does not stay on.
        CancelOpenTweenSequence();
        base.OnDestroy();
    }
}
