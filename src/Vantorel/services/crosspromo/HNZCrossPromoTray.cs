using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>One promotion button bound to a placement tag of the cross-promotion manager.</summary>
public class HNZCrossPromoButton : MonoBehaviour
{
    public string crossPromoTag = "";
    public Button? button;
    public Text? label;
    public RawImage? image;
    public RectTransform? buttonImageTransform;
    [NonSerialized] public QRXEvent<HNZCrossPromoButton>? buttonReadyField;
    private bool listening;

    public QRXEvent<HNZCrossPromoButton> buttonReady => buttonReadyField ??= new QRXEvent<HNZCrossPromoButton>();

    public void Init()
    {
        if (HNZCrossPromoManager.instance is not { } manager) return;
        gameObject.SetActive(false);
        if (IsCrossPromoButtonReady()) SetupCrossPromoButton();
        if (!listening)
        {
            manager.CrossPromoAdReady.Subscribe(HandleCrossPromoAdReady);
            listening = true;
        }
    }

    public bool IsCrossPromoButtonReady() => HNZCrossPromoManager.instance is { } m && m.IsCrossPromoAdReady(crossPromoTag);

    public void SetupCrossPromoButton()
    {
        if (IsCrossPromoButtonReady() && HNZCrossPromoManager.instance is { } manager)
        {
            gameObject.SetActive(true);
            if (image is { } i && i) i.texture = manager.GetCrossPromoSpotImage(crossPromoTag);
            if (label is { } l && l) l.text = manager.GetCrossPromoButtonText(crossPromoTag);
            if (button is { } b && b)
            {
                b.onClick.RemoveListener(ClickAction);
                b.onClick.AddListener(ClickAction);
            }
        }
        else gameObject.SetActive(false);
        buttonReady.Trigger(this);
    }

    private void HandleCrossPromoAdReady(string tag)
    {
        if (tag == crossPromoTag) SetupCrossPromoButton();
    }

    public void ImpressionAction() => HNZCrossPromoManager.instance?.CrossPromoSpotImpression(crossPromoTag);
    public void ClickAction() => HNZCrossPromoManager.instance?.CrossPromoAdClick(crossPromoTag);
    public void LoadNewPlacement() => HNZCrossPromoManager.instance?.ReloadCrossPromoAd(crossPromoTag);

    protected override void OnDestroy()
    {
        if (listening && HNZCrossPromoManager.instance is { } manager) manager.CrossPromoAdReady.Unsubscribe(HandleCrossPromoAdReady);
        listening = false;
    }
}

/// <summary>
/// One layout of a tray: its buttons, its closed and opened positions, and the open and close motion (position
/// and alpha together, QuadOut). A toggle during a motion reverses it from where it stands.
/// </summary>
public class HNZCrossPromoTrayElements : QRXMultiLayoutElementBase
{
    public List<HNZCrossPromoButton> crossPromoButtons = new();
    public Vector2 closedPosition, openedPosition;
    public RectTransform? trayRootContainer;
    public GameObject? trayContentContainer;
    public RectTransform? trayContentRect;
    public CanvasGroup? canvasGroup;
    /// <summary>The row's left padding and spacing (the pips' visible count reads them).</summary>
    public float leftPadding, spacing;
    public bool opened = true, tweening, trayClosing;
    public bool trayIsForResultsScreen, hasSentAnalyticsEvent;
    [NonSerialized] public Action? onTrayReady, onTrayClosed;

    private Vector2 tweenFrom, tweenTo;
    private float alphaFrom, alphaTo, tweenDuration, tweenElapsed;

    public virtual void Init(Action? onReady, Action? onClosed)
    {
        onTrayReady = onReady;
        onTrayClosed = onClosed;
        ToggleCrossPromoTray(0f);
        foreach (var button in crossPromoButtons)
        {
            button.buttonReady.Subscribe(HandleButtonReady);
            button.Init();
        }
        trayContentContainer?.SetActive(false);
    }

    private void HandleButtonReady(HNZCrossPromoButton button)
    {
        if (IsCrossPromoTrayReady()) onTrayReady?.Invoke();
        button.buttonReady.Unsubscribe(HandleButtonReady);
    }

    public virtual bool IsCrossPromoTrayReady() => crossPromoButtons.All(b => b.IsCrossPromoButtonReady());

    public bool IsTrayOpen() => opened || tweening;
    public bool IsTrayInteractable() => opened && !tweening;
    public bool IsTrayClosed() => opened == tweening;

    public void ToggleCrossPromoTray(float duration)
    {
        if (!opened && !tweening)
        {
            trayContentContainer?.SetActive(true);
            OnTrayWillOpen();
        }
        if (tweening) opened = !opened; // ended where it stands, as if it had finished
        tweenFrom = trayRootContainer?.anchoredPosition ?? Vector2.Zero;
        tweenTo = opened ? closedPosition : openedPosition;
        alphaFrom = canvasGroup?.alpha ?? 1f;
        alphaTo = opened ? 0f : 1f;
        tweenDuration = duration;
        tweenElapsed = 0f;
        trayClosing = opened;
        tweening = true;
        if (duration <= 0f) Step(0f);
    }

    protected override void Update()
    {
        if (tweening) Step(Time.UnscaledDeltaTime);
    }

    private void Step(float dt)
    {
        tweenElapsed += dt;
        float t = tweenDuration <= 0f ? 1f : Math.Clamp(tweenElapsed / tweenDuration, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        if (trayRootContainer is { } root && root) root.anchoredPosition = Vector2.Lerp(tweenFrom, tweenTo, eased);
        if (canvasGroup is { } group && group) group.alpha = alphaFrom + (alphaTo - alphaFrom) * (t * t * (3f - 2f * t));
        if (t >= 1f) TweenFinished();
    }

    private void TweenFinished()
    {
        tweening = false;
        trayClosing = false;
        opened = !opened;
        if (!opened)
        {
            trayContentContainer?.SetActive(false);
            OnTrayClose();
            onTrayClosed?.Invoke();
            return;
        }
        if (!gameObject.ActiveInHierarchy) return;
        if (HNZCrossPromoManager.instance is { } manager)
        {
            if (trayIsForResultsScreen) manager.ResultsTrayOpenImpression();
            else manager.TrayOpenImpression();
        }
        TriggerImpressionOnVisibleButtons();
        OnTrayOpen();
    }

    public void ForceCrossPromoTrayClosed()
    {
        if (IsTrayOpen() && !trayClosing) ToggleCrossPromoTray(0.25f);
    }

    public void SetTrayOpenPosition(Vector2 position)
    {
        openedPosition = position;
        if (IsTrayOpen() && !trayClosing && trayRootContainer is { } root && root) root.anchoredPosition = position;
    }

    public Vector2 GetOpenedPosition() => openedPosition;
    public float GetHeightOfTray() => trayRootContainer?.rect.Height ?? 0f;

    /// <summary>Whether the tray is open and the point on it, as the interface's camera sees it (a screen overlay without an interface manager).</summary>
    public bool IsScreenPointOnTray(Vector2 point)
        => IsTrayOpen() && trayContentRect is { } rect && rect
           && (QRXUIManager.instance is { } ui ? ui.IsPointInRectTransform(point, rect) : RectTransformUtility.RectangleContainsScreenPoint(rect, point, null));

    public virtual void TriggerImpressionOnVisibleButtons()
    {
        foreach (var button in crossPromoButtons) button.ImpressionAction();
    }

    public virtual void OnTrayOpen() => hasSentAnalyticsEvent = false;
    public virtual void OnTrayClose() { }
    public virtual void OnTrayWillOpen() { }
}

/// <summary>The page pips of a scrolling tray: how many show, and which is lit.</summary>
public static class HNZCrossPromoPips
{
    /// <summary>
    /// How many buttons fit: floor((trayWidth − (buttonWidth + leftPadding)) / (buttonWidth + spacing)) + 1; then 3
    /// pips when twice that is below the active count, 2 when it is below it, else 0 (everything fits).
    /// </summary>
    public static int Count(float buttonWidth, float trayWidth, float leftPadding, float spacing, int active)
    {
        if (active <= 0) return 0;
        int visible = (int)MathF.Floor((trayWidth - (buttonWidth + leftPadding)) / (buttonWidth + spacing)) + 1;
        return 2 * visible < active ? 3 : visible < active ? 2 : 0;
    }

    /// <summary>The pip of a horizontal scroll value: i − 1 for the first i in 1..count with value &lt; i / count, else the last.</summary>
    public static int Active(float scrollX, int count)
    {
        for (int i = 1; i <= count; i++)
            if (scrollX < i / (float)count) return i - 1;
        return Math.Max(0, count - 1);
    }

    /// <summary>Whether button i of n is in view: its mark (i + 0.75) / n × contentWidth lies strictly between left and left + viewWidth.</summary>
    public static bool IsVisible(int i, int n, float contentWidth, float left, float viewWidth)
    {
        float mark = (i + 0.75f) / n * contentWidth;
        return left < mark && mark < left + viewWidth;
    }

    public static void Light(List<Image> pips, int index, Color on, Color off)
    {
        for (int i = 0; i < pips.Count; i++) if (pips[i] is { } pip && pip) pip.color = i == index ? on : off;
    }

    public static List<Image> Show(List<Image> all, int count)
    {
        var shown = new List<Image>();
        for (int i = 0; i < all.Count; i++)
        {
            all[i].gameObject.SetActive(i < count);
            if (i < count) shown.Add(all[i]);
        }
        return shown;
    }
}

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
        frameRateBlocker ??= CrossPromoTrayFrameRateBlocker;
        SetActivePip(0);
        if (scroll is { } s && s)
        {
            s.onValueChanged.AddListener(OnScroll);
            scrollingContent = s.content;
        }
        if (scrollingContent is { } content && content) content.anchoredPosition = Vector2.Zero;
    }

    public override bool IsCrossPromoTrayReady() => crossPromoButtons.Any(b => b.IsCrossPromoButtonReady());

    public override void OnTrayWillOpen()
    {
        seenCrossPromoButtons.Clear();
        if (hasSetUpPips) return;
        activeCrossPromoButtons.Clear();
        activeCrossPromoButtons.AddRange(crossPromoButtons);
        int limit = Math.Max(MIN_SHOWN_BUTTONS, HNZCrossPromoManager.instance?.numHighPriorityPromos ?? 0);
        for (int i = 0; i < crossPromoButtons.Count; i++)
        {
            var button = crossPromoButtons[i];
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
        if (activeCrossPromoButtons.Count == 0 || activeCrossPromoButtons[0].transform is not RectTransform first) return;
        int count = HNZCrossPromoPips.Count(first.rect.Width, trayRootContainer?.rect.Width ?? 0f, leftPadding, spacing, activeCrossPromoButtons.Count);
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
        StepAutoScroll(0f);
    }

    public override void OnTrayClose() => KillAutoScroll();

    /// <summary>A running slide ends at once at its end, and counts as done.</summary>
    public void KillAutoScroll()
    {
        if (!autoScrolling) return;
        StepAutoScroll(AUTOSCROLL_SECONDS);
    }

    private void StepAutoScroll(float dt)
    {
        autoScrollElapsed += dt;
        float t = Math.Clamp(autoScrollElapsed / AUTOSCROLL_SECONDS, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        if (scrollingContent is { } content && content) content.anchoredPosition = new Vector2(autoScrollFrom * (1f - eased), 0f);
        if (t < 1f) return;
        autoScrolling = false;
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
        float left = -content.anchoredPosition.X;
        int n = activeCrossPromoButtons.Count;
        for (int i = 0; i < n; i++)
        {
            var button = activeCrossPromoButtons[i];
            if (!HNZCrossPromoPips.IsVisible(i, n, content.rect.Width, left, ViewWidth) || !seenCrossPromoButtons.Add(button)) continue;
            button.ImpressionAction();
        }
    }

    public void OnScroll(Vector2 value)
    {
        if (!holdsFrameRate) QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(frameRateBlocker ??= CrossPromoTrayFrameRateBlocker);
        limiterCountdown = COUNTDOWN_TIMER_DURATION;
        if (pips.Count > 0) SetActivePip(HNZCrossPromoPips.Active(value.X, pips.Count));
        if ((pointerHeldOnTray ?? (() => scroll is { isDragging: true }))())
        {
            KillAutoScroll();
            if (!hasSentAnalyticsEvent)
            {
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

    public bool CrossPromoTrayFrameRateBlocker() => true;

    protected override void OnDestroy()
    {
        if (holdsFrameRate) ReleaseFrameRate();
        base.OnDestroy();
    }
}

/// <summary>
/// The tray of the maker's other apps: one element set per layout, ready once every set is, toggled open and shut
/// together, and (when <see cref="closeIfTouchedOutsideTray"/>) folded away by a touch that starts and ends outside
/// it. The game makes one and never opens it.
/// </summary>
public class HNZCrossPromoTrayController : QRXMultiLayoutUI<HNZCrossPromoTrayElements>
{
    public const float TOGGLE_SECONDS = 0.25f;

    public bool closeIfTouchedOutsideTray = true;
    public bool isTrayReady { get; private set; }
    /// <summary>Raised once when every layout is ready; its listeners are then dropped.</summary>
    public readonly QRXEvent trayReady = new();
    /// <summary>Raised on each toggle with whether the tray was open before it.</summary>
    public readonly QRXEvent<bool> onCrossPromoTrayToggled = new();
    [NonSerialized] public Action? onTrayClosed;
    private bool startedTouchInTray;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        foreach (var element in instancedLayouts) element.Init(HandleTrayElementReady, HandleTrayElementClosed);
        HandleTrayElementReady(); // a tray whose sets were ready at once
    }

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        if (!closeIfTouchedOutsideTray || currentlyDisplayedElement is not { } shown || !shown || !shown.IsTrayInteractable()) return;
        var point = Input.MousePosition;
        if (Input.GetMouseButtonDown(0) && shown.IsScreenPointOnTray(point)) startedTouchInTray = true;
        if (!Input.GetMouseButtonUp(0)) return;
        if (!startedTouchInTray && !shown.IsScreenPointOnTray(point))
        {
            ForceCloseTray();
            onCrossPromoTrayToggled.Trigger(true);
        }
        startedTouchInTray = false;
    }

    public bool IsTrayBlockingInput(Vector2 screenPoint)
        => currentlyDisplayedElement is { } shown && shown && shown.IsTrayInteractable() && shown.IsScreenPointOnTray(screenPoint);

    public void RegisterCallbackForWhenTrayIsReady(Action? action)
    {
        if (action is null) return;
        if (isTrayReady) action();
        else trayReady.Subscribe(action);
    }

    public void RegisterCallbackForWhenTrayIsClosed(Action action) => onTrayClosed += action;

    public void ToggleTrayVisible()
    {
        bool wasOpen = currentlyDisplayedElement is { } shown && shown && shown.IsTrayOpen();
        foreach (var element in instancedLayouts)
        {
            if (!element) continue;
            if (ReferenceEquals(element, currentlyDisplayedElement) && !element.gameObject.ActiveSelf) element.gameObject.SetActive(true);
            element.ToggleCrossPromoTray(TOGGLE_SECONDS);
        }
        onCrossPromoTrayToggled.Trigger(wasOpen);
    }

    public void ForceCloseTray()
    {
        foreach (var element in instancedLayouts) if (element) element.ForceCrossPromoTrayClosed();
    }

    public bool IsTrayReady() => isTrayReady;
    public bool IsTrayVisible() => instancedLayouts.Any(e => e && e.IsTrayOpen());
    public bool IsTrayClosed() => currentlyDisplayedElement is not { } shown || !shown || shown.IsTrayClosed();
    public float GetHeightOfCurrentTrayElement() => Current()?.GetHeightOfTray() ?? 0f;
    public Vector2 GetOpenedPositionOfCurrentTrayElement() => Current()?.GetOpenedPosition() ?? Vector2.Zero;

    public void SetTrayOpenPosition(Vector2 position)
    {
        foreach (var element in instancedLayouts) if (element) element.SetTrayOpenPosition(position);
    }

    private HNZCrossPromoTrayElements? Current()
        => QRXUIManager.currentLayout is { } layout ? GetMatchingLayout(layout) : currentlyDisplayedElement;

    private void HandleTrayElementReady()
    {
        if (isTrayReady || instancedLayouts.Count == 0 || !instancedLayouts.All(e => e && e.IsCrossPromoTrayReady())) return;
        isTrayReady = true;
        trayReady.Trigger();
        trayReady.ClearAll();
    }

    private void HandleTrayElementClosed() => onTrayClosed?.Invoke();

    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        if (currentlyDisplayedElement is HNZCrossPromoTrayScrollingElement scrolling && scrolling) scrolling.UpdatePipAmount();
    }
}
