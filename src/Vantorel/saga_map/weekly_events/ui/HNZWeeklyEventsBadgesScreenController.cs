using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>The badge collection's element set for one layout: the year between its arrows, the tiles in a scroll view, the close button.</summary>
public class HNZWeeklyEventsBadgesScreenElements : QRXMultiLayoutElementBase
{
    public GameObject? badgeScreenEmptyContainer, badgeScreenWithBadgesContainer;
    public Button? badgePageLeftArrowButton, badgePageRightArrowButton;
    public QRXTextButton? buttonClose;
    public Text? badgeScreenYearText;
    public RectTransform? badgeScreenTilesContainer;
    public ScrollRect? badgeScreenScrollRect;
    public HNZEventBadgeTile? badgeScreenTile, badgeScreenNewTile;
    public List<HNZEventBadgeTile> badgeScreenTiles = new(), badgeScreenNewTiles = new();
    public RectTransform? topMaskRect, bottomMaskRect;

    /// <summary>Shows the year's badges on this layout (newest first; seen and new tiles from their pools).</summary>
    public void ShowYear(DateTime year, bool leftEnabled, bool rightEnabled, IEnumerable<HNZWeeklyEventsWeekArchive> weeks)
    {
        if (badgeScreenScrollRect) badgeScreenScrollRect!.verticalNormalizedPosition = 1f;
        if (badgeScreenYearText) badgeScreenYearText!.text = year.Year.ToString(CultureInfo.InvariantCulture);
        SetArrow(badgePageLeftArrowButton, leftEnabled);
        SetArrow(badgePageRightArrowButton, rightEnabled);
        foreach (var tile in badgeScreenTiles.Concat(badgeScreenNewTiles)) tile.gameObject.SetActive(false);
        int seen = 0, fresh = 0, placed = 0;
        foreach (var week in weeks)
        {
            if (week.badgeEarnedStatus == HNZWeeklyEventBadgeStatus.NONE) continue;
            var tile = week.viewed ? Take(badgeScreenTiles, badgeScreenTile, seen++) : Take(badgeScreenNewTiles, badgeScreenNewTile, fresh++);
            if (tile is null) continue;
            tile.SetEvent(week);
            tile.transform.SetSiblingIndex(placed++);
            tile.gameObject.SetActive(true);
        }
        if (badgeScreenEmptyContainer) badgeScreenEmptyContainer!.SetActive(placed == 0);
        if (badgeScreenWithBadgesContainer) badgeScreenWithBadgesContainer!.SetActive(placed > 0);
    }

    /// <summary>An arrow is pressable or not, and a disabled one is faded (when it has a canvas group).</summary>
    private static void SetArrow(Button? arrow, bool enabled)
    {
        if (arrow is null || !arrow) return;
        arrow.interactable = enabled;
        if (arrow.GetComponent<CanvasGroup>() is { } group) group.alpha = enabled ? 1f : 0.35f;
    }

    /// <summary>The pool's tile at that place, a new copy of the template when the pool runs out.</summary>
    private HNZEventBadgeTile? Take(List<HNZEventBadgeTile> pool, HNZEventBadgeTile? template, int index)
    {
        if (index < pool.Count) return pool[index];
        if (template is null || !template || badgeScreenTilesContainer is null) return null;
        var copy = EngineObject.Instantiate(template.gameObject, badgeScreenTilesContainer).GetComponent<HNZEventBadgeTile>()!;
        pool.Add(copy);
        return copy;
    }

    /// <summary>The masks cover the safe area's insets (interface units) and the tiles return to the top.</summary>
    public void FitToSafeArea(float canvasHeight, Rect safeArea)
    {
        if (topMaskRect) topMaskRect!.sizeDelta = new System.Numerics.Vector2(topMaskRect.sizeDelta.X, canvasHeight - (safeArea.Y + safeArea.Height));
        if (bottomMaskRect) bottomMaskRect!.sizeDelta = new System.Numerics.Vector2(bottomMaskRect.sizeDelta.X, safeArea.Y);
        if (badgeScreenScrollRect) badgeScreenScrollRect!.verticalNormalizedPosition = 1f;
    }
}

/// <summary>
/// The badge collection: the badges earned in one calendar year as tiles, newest first, with arrows to the years
/// before and after. Badges not viewed before use the new-tile look once; showing a year marks its weeks viewed.
/// A view on the interface manager's stack: it dims on phones and tablets, ignores taps on the dimmer, and the
/// close button and the back key dismiss it (animated).
/// </summary>
public class HNZWeeklyEventsBadgesScreenController : QRXMultiLayoutUI<HNZWeeklyEventsBadgesScreenElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIPopup,
    IWeeklyEventsBadgeScreen
{
    public QRXIPresentableUIView view => this;

    /// <summary>What the close button and the back key do; by default the screen is dismissed from the interface manager's stack.</summary>
    [NonSerialized] public Action? onClose;

    public DateTime badgePageYearShown { get; private set; }

    /// <summary>Wires the arrows and the close button on every layout; called once after creation.</summary>
    public void Configure() => ForEachLayout(e =>
    {
        e.badgePageLeftArrowButton?.onClick.AddListener(() => SetBadgePageYearShown(badgePageYearShown.AddYears(-1)));
        e.badgePageRightArrowButton?.onClick.AddListener(() => SetBadgePageYearShown(badgePageYearShown.AddYears(1)));
        e.buttonClose?.onClick.AddListener(Close);
        e.badgeScreenTile?.gameObject.SetActive(false);
        e.badgeScreenNewTile?.gameObject.SetActive(false);
    });

    private void Close()
    {
        if (onClose is { } close) close();
        else QRXUIManager.instance?.DismissView(this, null, null, true, true, true);
    }

    /// <summary>Before showing: the year of the current event's start; the other layouts at their presented place.</summary>
    public void ViewWillBeShown()
    {
        if (HNZWeeklyEventsManager.instance is { } manager) SetBadgePageYearShown(manager.currentEventStartDate);
        ForEachLayout(e => { if (e != currentlyDisplayedElement) e.ForceElementsToPresented(); });
    }

    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() { }

    /// <summary>The back key closes the screen (consumed).</summary>
    public bool HandleBackButtonPressed()
    {
        Close();
        return true;
    }

    public void SetBadgePageYearShown(DateTime year)
    {
        if (HNZWeeklyEventsManager.instance is not { } manager) return;
        badgePageYearShown = year;
        var archives = manager.archives;
        bool left = archives.GetOldestViewableYear(QRXDateTime.Now).Year < year.Year, right = year.Year < QRXDateTime.Now.Year;
        var weeks = archives.GetWeekArchivesForYear(year).OrderByDescending(w => w.startDate).ToList();
        ForEachLayout(e => e.ShowYear(year, left, right, weeks));
        archives.SetYearViewed(year);
    }

    /// <summary>After the base handling, the masks cover the safe area's insets and the tiles return to the top.</summary>
    public override void HandleLayoutChanged(QRXLayout argCurrentLayout)
    {
        base.HandleLayoutChanged(argCurrentLayout);
        if (QRXUIManager.instance is not { } ui) return;
        HandleLayoutChanged(ui.GetCanvasSize().Y, ui.GetSafeAreaInUISpace());
    }

    public void HandleLayoutChanged(float canvasHeight, Rect safeArea) => ForEachLayout(e => e.FitToSafeArea(canvasHeight, safeArea));

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;
}
