using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The badge collection: the badges earned in one calendar year as tiles, newest first, with arrows to the years
/// before and after. Badges not viewed before use the new-tile look once; showing a year marks its weeks viewed.
/// </summary>
public class HNZWeeklyEventsBadgesScreenController : MonoBehaviour
{
    public GameObject? badgeScreenEmptyContainer, badgeScreenWithBadgesContainer;
    public Button? badgePageLeftArrowButton, badgePageRightArrowButton;
    public QRXTextButton? buttonClose;
    public Text? badgeScreenYearText;
    public RectTransform? badgeScreenTilesContainer;
    public ScrollRect? badgeScreenScrollRect;
    public HNZEventBadgeTile? badgeScreenTile, badgeScreenNewTile;
    public readonly List<HNZEventBadgeTile> badgeScreenTiles = new(), badgeScreenNewTiles = new();
    public RectTransform? topMaskRect, bottomMaskRect;

    /// <summary>What the close button and the back key do (the interface dismisses the screen).</summary>
    public Action? onClose;

    public DateTime badgePageYearShown { get; private set; }

    /// <summary>Wires the arrows and the close button; called once after creation.</summary>
    public void Configure()
    {
        badgePageLeftArrowButton?.onClick.AddListener(() => SetBadgePageYearShown(badgePageYearShown.AddYears(-1)));
        badgePageRightArrowButton?.onClick.AddListener(() => SetBadgePageYearShown(badgePageYearShown.AddYears(1)));
        buttonClose?.onClick.AddListener(() => onClose?.Invoke());
        badgeScreenTile?.gameObject.SetActive(false);
        badgeScreenNewTile?.gameObject.SetActive(false);
    }

    /// <summary>Before showing: the year of the current event's start.</summary>
    public void ViewWillBeShown()
    {
        if (HNZWeeklyEventsManager.instance is { } manager) SetBadgePageYearShown(manager.currentEventStartDate);
    }

    /// <summary>The back key closes the screen (consumed).</summary>
    public bool HandleBackButtonPressed()
    {
        onClose?.Invoke();
        return true;
    }

    public void SetBadgePageYearShown(DateTime year)
    {
        if (HNZWeeklyEventsManager.instance is not { } manager) return;
        badgePageYearShown = year;
        if (badgeScreenScrollRect) badgeScreenScrollRect!.verticalNormalizedPosition = 1f;
        if (badgeScreenYearText) badgeScreenYearText!.text = year.Year.ToString(CultureInfo.InvariantCulture);
        var archives = manager.archives;
        SetArrow(badgePageLeftArrowButton, archives.GetOldestViewableYear(QRXDateTime.Now).Year < year.Year);
        SetArrow(badgePageRightArrowButton, year.Year < QRXDateTime.Now.Year);

        foreach (var tile in badgeScreenTiles.Concat(badgeScreenNewTiles)) tile.gameObject.SetActive(false);
        int seen = 0, fresh = 0, placed = 0;
        foreach (var week in archives.GetWeekArchivesForYear(year).OrderByDescending(w => w.startDate))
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
        archives.SetYearViewed(year);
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
    public void HandleLayoutChanged(float canvasHeight, Rect safeArea)
    {
        if (topMaskRect) topMaskRect!.sizeDelta = new System.Numerics.Vector2(topMaskRect.sizeDelta.X, canvasHeight - (safeArea.Y + safeArea.Height));
        if (bottomMaskRect) bottomMaskRect!.sizeDelta = new System.Numerics.Vector2(bottomMaskRect.sizeDelta.X, safeArea.Y);
        if (badgeScreenScrollRect) badgeScreenScrollRect!.verticalNormalizedPosition = 1f;
    }
}
