/*
 * Shows one page of a list in a single layout and keeps its dots, counter and arrow buttons in
 * line with the current index. Buttons and swipes both end in the stored next and previous
 * actions, whose owner is expected to call ShowNextPage or ShowPreviousPage in return. Those
 * methods move the index, let SwapPages fade the two pages and then refresh the navigation. A
 * running fade-in blocks further turns, while ShowPage jumps straight to an index. Init must run
 * before the buttons do anything.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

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
    /// <summary>
    /// Limits a drag to one page turn; it is set by the turn and cleared when the drag ends.
    /// </summary>
    [NonSerialized] public bool pageTurnedViaDrag;
    public List<Image> pageDots = new();
    public List<HNZPaginatedPopupPage> pages = new();
    [NonSerialized] public int currentPageIndex;
    /// <summary>
    /// A non-null inTweener is what marks a page turn as running, so each path that ends a fade-in
    /// has to clear it.
    /// </summary>
    [NonSerialized] private QRXCanvasGroupAlphaTweener? outTweener, inTweener;
    [NonSerialized] protected Action? onNextAction, onPreviousAction;

    public CanvasGroup? GetRootGroup() => rootGroup;
    public void SetHeaderText(string text) { if (header) header!.text = text; }
    /// <summary>A header from the tables, written again at each change of language.</summary>
    public void SetHeaderText(LocText text) { if (header) LocalizeText.Show(header!, text); }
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
        // Lays out the authored pages first; a later SetPages call may bring another list.
        SetPages(pages);
        closeButton?.onClick.AddListener(() => onClose());
        onNextAction = onNext;
        onPreviousAction = onPrevious;
        // The listener reads the field at each press, so SetOnNextButtonPressed can swap the
        // action later without adding a second listener.
        nextButton?.onClick.AddListener(() => onNextAction?.Invoke());
        prevButton?.onClick.AddListener(() => onPreviousAction?.Invoke());
    }

    public virtual void SetPages(List<HNZPaginatedPopupPage> newPages)
    {
        pages = newPages;
        // Old fades go first, or they could keep changing the alpha of pages that are set up
        // below.
        FinishFades();
        currentPageIndex = 0;
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (!page) continue;
            // Only page 0 starts visible and active; the others wait inactive at alpha 0.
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
        // The index counts from 0 and the text from 1, so index 2 of 5 pages is formatted with 3
        // and 5.
        if (pageCount) pageCount!.text = LocKey.HNZ_PAGE_COUNT.Format(currentPageIndex + 1, pages.Count);
        for (int i = 0; i < pageDots.Count; i++) if (pageDots[i]) pageDots[i].color = i == currentPageIndex ? pageDotActiveColor : pageDotInactiveColor;
        // The arrows go dead at the ends rather than wrapping; with a single page both are
        // disabled.
        if (prevButton) prevButton!.interactable = currentPageIndex != 0;
        if (nextButton) nextButton!.interactable = currentPageIndex != pages.Count - 1;
    }

    public virtual void ShowNextPage()
    {
        // There is no wrap-around; an empty list also stops here, since 0 >= -1.
        if (IsAnimatingNextPage() || currentPageIndex >= pages.Count - 1) return;
        // Must be read before the index moves, because GetDisplayedPage looks the page up by that
        // index.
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
        // An index outside the list is ignored and the current page stays.
        if (index < 0 || index >= pages.Count) return;
        currentPageIndex = index;
        if (inTweener is { } running) running.Remove(true, true);
        for (int i = 0; i < pages.Count; i++)
        {
            if (!pages[i]) continue;
            // Sets every existing page outright, with no fade, so the result does not depend on
            // which page was shown before.
            pages[i].SetAlpha(i == index ? 1f : 0f);
            pages[i].gameObject.SetActive(i == index);
        }
        UpdateNavigation();
    }

    private void FinishFades()
    {
        outTweener?.Remove(true, true);
        inTweener?.Remove(true, true);
        // Clearing both fields here lets IsAnimatingNextPage turn false whether or not a
        // completion callback did it.
        outTweener = inTweener = null;
    }

    private void SwapPages(HNZPaginatedPopupPage? outgoing, HNZPaginatedPopupPage? incoming)
    {
        FinishFades();
        // A layout that is not active gets the end state at once. It starts no tween, so its
        // inTweener stays null and it is ready for the next turn.
        if (!gameObject.ActiveInHierarchy)
        {
            if (outgoing) { outgoing!.SetAlpha(0f); outgoing.gameObject.SetActive(false); }
            if (incoming) { incoming!.SetAlpha(1f); incoming.gameObject.SetActive(true); }
            return;
        }
        if (outgoing && outgoing!.group is { } outGroup)
        {
            QRXCanvasGroupAlphaTweener? fadeOut = null;
            // The completion switches the faded page off and clears the field only if it still
            // holds this very tweener, so a late completion cannot wipe out a newer fade.
            fadeOut = new QRXCanvasGroupAlphaTweener(1f, 0f, outGroup, PAGE_ANIMATION_TIME, 0f, TweenEasing.IOSEaseInOut, () =>
            {
                if (outgoing) outgoing.gameObject.SetActive(false);
                if (outTweener == fadeOut) outTweener = null;
            });
            // Stored before Start, so a completion that came during Start would still find its own
            // tweener in the field and clear it.
            outTweener = fadeOut;
            fadeOut.Start();
        }
        else if (outgoing) outgoing!.gameObject.SetActive(false);
        if (!incoming) return;
        incoming!.gameObject.SetActive(true);
        incoming.SetAlpha(0f);
        // Without a canvas group there is nothing to fade: the page is simply active, and no
        // running turn is recorded.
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
        // With a threshold of 10 on a 320 dpi screen, one event must move at least 20 across. A
        // delta of (-24, 6) passes, (-24, 30) is mostly vertical and fails, and slow drags made of
        // small deltas do not add up.
        if (MathF.Abs(d.X) <= MathF.Abs(d.Y) || MathF.Abs(d.X) < pageTurnDragThreshold * QRXUtil.GetScreenDPI() / 160f) return;
        pageTurnedViaDrag = true;
        // Moving right goes back and moving left goes on. The actions are called instead of the
        // page methods, so the owner can turn its other layouts too.
        if (d.X >= 0) onPreviousAction?.Invoke();
        else onNextAction?.Invoke();
    }

    public virtual void OnEndDrag(PointerEventData eventData) => pageTurnedViaDrag = false;
}
