using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>One authored page of a paginated popup; the cross-fade drives its canvas group.</summary>
public class HNZPaginatedPopupPage : MonoBehaviour
{
    public CanvasGroup? group;
    public Text? pageTextLabel;
    public RawImage? pageImage;
    public QRXTextButton? pageButton;

    public string pageText
    {
        get => pageTextLabel ? pageTextLabel!.text : "";
        set { if (pageTextLabel) pageTextLabel!.text = value; }
    }

    public string pageButtonLabelText
    {
        get => pageButton?.label is { } l ? l.text : "";
        set { if (pageButton?.label is { } l) l.text = value; }
    }

    public void SetAlpha(float alpha)
    {
        if (group) group!.alpha = alpha;
    }
}

/// <summary>
/// A paginated popup's element set for one layout: the pages, the header, the previous, next and close buttons, the
/// page dots or counter. Pages cross-fade in 0.35 s; a horizontal swipe turns a page when one event's movement
/// passes the threshold (in 1/160 inch).
/// </summary>
public class HNZPaginatedPopupElements : QRXMultiLayoutElementBase, IDragHandler, IEndDragHandler
{
    public const float PAGE_ANIMATION_TIME = 0.35f;

    public CanvasGroup? rootGroup;
    public Text? header;
    public QRXTextButton? closeButton;
    public Button? prevButton, nextButton;
    public Text? pageCount;
    public Image? pageDotPrefab;
    public Color pageDotActiveColor = Color.White, pageDotInactiveColor = Color.White;
    public RectTransform? pageDotGroup;
    public float pageTurnDragThreshold = 10f;
    [NonSerialized] public bool pageTurnedViaDrag;
    public List<Image> pageDots = new();
    public List<HNZPaginatedPopupPage> pages = new();
    [NonSerialized] public int currentPageIndex;
    [NonSerialized] private QRXCanvasGroupAlphaTweener? outTweener, inTweener;
    [NonSerialized] protected Action? onNextAction, onPreviousAction;

    public CanvasGroup? GetRootGroup() => rootGroup;
    public void SetHeaderText(string text) { if (header) header!.text = text; }
    public QRXTextButton? GetCloseButton() => closeButton;
    public List<HNZPaginatedPopupPage> GetPages() => pages;
    public HNZPaginatedPopupPage? GetDisplayedPage() => currentPageIndex >= 0 && currentPageIndex < pages.Count ? pages[currentPageIndex] : null;
    public int GetCurrentPageIndex() => currentPageIndex;
    public bool IsAnimatingNextPage() => inTweener is not null;
    public void SetPrevButtonActive(bool active) { if (prevButton) prevButton!.gameObject.SetActive(active); }
    public void SetNextButtonActive(bool active) { if (nextButton) nextButton!.gameObject.SetActive(active); }
    public void SetOnNextButtonPressed(Action? action) => onNextAction = action;
    public void SetOnPreviousButtonPressed(Action? action) => onPreviousAction = action;

    public virtual void Init(Action onClose, Action onNext, Action onPrevious)
    {
        SetPages(pages);
        closeButton?.onClick.AddListener(() => onClose());
        onNextAction = onNext;
        onPreviousAction = onPrevious;
        nextButton?.onClick.AddListener(() => onNextAction?.Invoke());
        prevButton?.onClick.AddListener(() => onPreviousAction?.Invoke());
    }

    public virtual void SetPages(List<HNZPaginatedPopupPage> newPages)
    {
        pages = newPages;
        FinishFades();
        currentPageIndex = 0;
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (!page) continue;
            page.SetAlpha(i == 0 ? 1f : 0f);
            page.gameObject.SetActive(i == 0);
            if (pageDotGroup && pageDotPrefab)
            {
                var dot = EngineObject.Instantiate(pageDotPrefab!.gameObject, pageDotGroup, false).GetComponent<Image>()!;
                dot.gameObject.SetActive(true);
                pageDots.Add(dot);
            }
        }
        UpdateNavigation();
    }

    public virtual void UpdateNavigation()
    {
        if (pageCount) pageCount!.text = LocKey.HNZ_PAGE_COUNT.Format(currentPageIndex + 1, pages.Count);
        for (int i = 0; i < pageDots.Count; i++) if (pageDots[i]) pageDots[i].color = i == currentPageIndex ? pageDotActiveColor : pageDotInactiveColor;
        if (prevButton) prevButton!.interactable = currentPageIndex != 0;
        if (nextButton) nextButton!.interactable = currentPageIndex != pages.Count - 1;
    }

    public virtual void ShowNextPage()
    {
        if (IsAnimatingNextPage() || currentPageIndex >= pages.Count - 1) return;
        var outgoing = GetDisplayedPage();
        currentPageIndex++;
        SwapPages(outgoing, GetDisplayedPage());
        UpdateNavigation();
    }

    public virtual void ShowPreviousPage()
    {
        if (IsAnimatingNextPage() || currentPageIndex <= 0) return;
        var outgoing = GetDisplayedPage();
        currentPageIndex--;
        SwapPages(outgoing, GetDisplayedPage());
        UpdateNavigation();
    }

    public virtual void ShowPage(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        currentPageIndex = index;
        if (inTweener is { } running) running.Remove(true, true);
        for (int i = 0; i < pages.Count; i++)
        {
            if (!pages[i]) continue;
            pages[i].SetAlpha(i == index ? 1f : 0f);
            pages[i].gameObject.SetActive(i == index);
        }
        UpdateNavigation();
    }

    private void FinishFades()
    {
        outTweener?.Remove(true, true);
        inTweener?.Remove(true, true);
        outTweener = inTweener = null;
    }

    private void SwapPages(HNZPaginatedPopupPage? outgoing, HNZPaginatedPopupPage? incoming)
    {
        FinishFades();
        if (!gameObject.ActiveInHierarchy)
        {
            if (outgoing) { outgoing!.SetAlpha(0f); outgoing.gameObject.SetActive(false); }
            if (incoming) { incoming!.SetAlpha(1f); incoming.gameObject.SetActive(true); }
            return;
        }
        if (outgoing && outgoing!.group is { } outGroup)
        {
            QRXCanvasGroupAlphaTweener? fadeOut = null;
            fadeOut = new QRXCanvasGroupAlphaTweener(1f, 0f, outGroup, PAGE_ANIMATION_TIME, 0f, TweenEasing.IOSEaseInOut, () =>
            {
                if (outgoing) outgoing.gameObject.SetActive(false);
                if (outTweener == fadeOut) outTweener = null;
            });
            outTweener = fadeOut;
            fadeOut.Start();
        }
        else if (outgoing) outgoing!.gameObject.SetActive(false);
        if (!incoming) return;
        incoming!.gameObject.SetActive(true);
        incoming.SetAlpha(0f);
        if (incoming.group is not { } inGroup)
        {
            incoming.SetAlpha(1f);
            return;
        }
        QRXCanvasGroupAlphaTweener? fadeIn = null;
        fadeIn = new QRXCanvasGroupAlphaTweener(0f, 1f, inGroup, PAGE_ANIMATION_TIME, 0f, TweenEasing.IOSEaseInOut, () =>
        {
            if (inTweener == fadeIn) inTweener = null;
        });
        inTweener = fadeIn;
        fadeIn.Start();
    }

    /// <summary>One event's movement decides: mostly horizontal and at least the threshold (scaled by the screen's dpi over 160).</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsAnimatingNextPage() || pageTurnedViaDrag) return;
        var d = eventData.delta;
        if (MathF.Abs(d.X) <= MathF.Abs(d.Y) || MathF.Abs(d.X) < pageTurnDragThreshold * QRXUtil.GetScreenDPI() / 160f) return;
        pageTurnedViaDrag = true;
        if (d.X >= 0) onPreviousAction?.Invoke();
        else onNextAction?.Invoke();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => pageTurnedViaDrag = false;
}

/// <summary>
/// A dialog showing one of several authored pages at a time. The popup never dismisses itself: its close actions
/// must; once dismissed it destroys its own object.
/// </summary>
public abstract class HNZPaginatedPopupController : QRXMultiLayoutUI<HNZPaginatedPopupElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIPopup
{
    [NonSerialized] protected Action? onCloseButtonPressed, onPrevButtonPressed, onNextButtonPressed;
    public CanvasGroup? rootGroup;
    [NonSerialized] private bool dimmerClosesAtPush;

    public CanvasGroup? GetCanvasGroupRoot() => rootGroup;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        ForEachLayout(e => e.Init(OnCloseButtonPressed, OnNextButtonPressed, OnPreviousButtonPressed));
    }

    public void SetHeader(string text) => ForEachLayout(e => e.SetHeaderText(text));
    public void SetOnCloseButtonPressed(Action action) => onCloseButtonPressed += action;
    public void SetOnNextButtonPressed(Action? action) => onNextButtonPressed = action;
    public void SetOnPreviousButtonPressed(Action? action) => onPrevButtonPressed = action;
    public void ShowPage(int index) => ForEachLayout(e => e.ShowPage(index));
    public int GetCurrentPageIndex() => currentlyDisplayedElement?.GetCurrentPageIndex() ?? 0;
    public int GetPageCount() => currentlyDisplayedElement?.GetPages().Count ?? 0;

    public virtual void SetCloseButtonInteractable(bool interactable)
        => ForEachLayout(e => { if (e.closeButton) e.closeButton!.interactable = interactable; });

    public bool CanBeDismissed() => currentlyDisplayedElement?.closeButton is not { } close || !close || close.interactable;

    public virtual void OnCloseButtonPressed()
    {
        if (onCloseButtonPressed is not null && CanBeDismissed()) onCloseButtonPressed();
    }

    public virtual void OnNextButtonPressed()
    {
        if (currentlyDisplayedElement?.IsAnimatingNextPage() == true) return;
        ForEachLayout(e => e.ShowNextPage());
        onNextButtonPressed?.Invoke();
        QRXAudioManager.instance?.PlayAudioHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound);
    }

    public virtual void OnPreviousButtonPressed()
    {
        if (currentlyDisplayedElement?.IsAnimatingNextPage() == true) return;
        ForEachLayout(e => e.ShowPreviousPage());
        onPrevButtonPressed?.Invoke();
        QRXAudioManager.instance?.PlayAudioHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound);
    }

    /// <summary>Whether the dimmer reports taps is decided when the popup is pushed: only when it could be dismissed then.</summary>
    public virtual void ViewWillBeShown() => dimmerClosesAtPush = CanBeDismissed();
    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() { }
    public virtual void ViewWasDismissed() => EngineObject.Destroy(gameObject);

    public bool HandleBackButtonPressed()
    {
        OnCloseButtonPressed();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => dimmerClosesAtPush;
    public void ViewDismissedByClickingDimmer() => OnCloseButtonPressed();
}

/// <summary>A paginated popup of the standard layer with no additions (help pages of a feature).</summary>
public class HNZPaginatedPopup : HNZPaginatedPopupController { }

/// <summary>
/// The first-time help's element set: kept open until the end, its close button waits for the last page, and 4 s
/// without a turn flash the next button (or, from the last page on, the close button).
/// </summary>
public class HNZFTUEHelpElements : HNZPaginatedPopupElements
{
    public const float FLASH_COUNTDOWN = 4f;

    public bool keepOpenUntilEnd;
    [NonSerialized] public bool reachedFinalPage;
    [NonSerialized] public QRXCountdownTimer? flashCountdownTimer;
    public QRXImageFlasher? nextButtonFlasher, closeButtonFlasher;

    public override void SetPages(List<HNZPaginatedPopupPage> newPages)
    {
        reachedFinalPage = false;
        base.SetPages(newPages);
    }

    public override void UpdateNavigation()
    {
        base.UpdateNavigation();
        if (currentPageIndex == pages.Count - 1) reachedFinalPage = true;
        if (closeButton) closeButton!.interactable = reachedFinalPage || !keepOpenUntilEnd;
        RestartFlashCountdown();
    }

    private void RestartFlashCountdown()
    {
        if (!keepOpenUntilEnd) return;
        StopFlashing();
        flashCountdownTimer = new QRXCountdownTimer(FLASH_COUNTDOWN, _ =>
        {
            flashCountdownTimer = null;
            if (!this) return;
            Flash(nextButtonFlasher, !reachedFinalPage);
            Flash(closeButtonFlasher, reachedFinalPage);
        });
        flashCountdownTimer.Start();
    }

    private static void Flash(QRXImageFlasher? flasher, bool on)
    {
        if (flasher) flasher!.SetFlashing(on, 0.8f, 1.5f, 0.2f, true);
    }

    private void StopFlashing()
    {
        Flash(nextButtonFlasher, false);
        Flash(closeButtonFlasher, false);
        flashCountdownTimer?.Stop();
        flashCountdownTimer = null;
    }

    public void OnViewDismissed() => StopFlashing();
}

/// <summary>The first-time help popup: its background fades in and out over 0.2 s and it can stay open until the last page.</summary>
public class HNZFTUEHelpController : HNZPaginatedPopupController
{
    public static readonly Color BACKGROUND_START_COLOR = new(0f, 0f, 0f, 0f);
    public const float BACKGROUND_FADE = 0.2f;

    [NonSerialized] public Color backgroundEndColor;
    public Image? backgroundImage;
    [NonSerialized] private QRXUIGraphicColorTweener? backgroundTweener;

    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        if (backgroundImage) backgroundEndColor = backgroundImage!.color;
    }

    /// <summary>Takes effect at the next navigation update, so owners show page 0 after it.</summary>
    public void SetKeepOpenUntilEnd(bool keep) => ForEachLayout(e => { if (e is HNZFTUEHelpElements help) help.keepOpenUntilEnd = keep; });

    private void FadeBackground(Color from, Color to)
    {
        EndBackgroundTween();
        if (!backgroundImage) return;
        QRXUIGraphicColorTweener? tween = null;
        tween = new QRXUIGraphicColorTweener(from, to, backgroundImage, BACKGROUND_FADE, 0f, TweenEasing.IOSEaseOut, () =>
        {
            if (backgroundTweener == tween) backgroundTweener = null;
        });
        backgroundTweener = tween;
        tween.Start();
    }

    private void EndBackgroundTween()
    {
        var running = backgroundTweener;
        backgroundTweener = null;
        running?.Remove(true, false);
    }

    public override void ViewWillBeShown()
    {
        base.ViewWillBeShown();
        FadeBackground(BACKGROUND_START_COLOR, backgroundEndColor);
    }

    public override void ViewWasShown() => EndBackgroundTween();

    public override void ViewWillBeDismissed() => FadeBackground(backgroundEndColor, BACKGROUND_START_COLOR);

    public override void ViewWasDismissed()
    {
        ForEachLayout(e => (e as HNZFTUEHelpElements)?.OnViewDismissed());
        EndBackgroundTween();
        base.ViewWasDismissed();
    }
}
