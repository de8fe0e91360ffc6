using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The month calendar shown after a daily challenge is won: read-only (no day can be picked), with the month's name
/// as its header, the month's background and the trophy meter. A crown flies to <see cref="GetDayIconForDate"/>.
/// </summary>
public class HNZDailyChallengesEndGameCalendarElements : HNZDailyChallengesCalendarView, QRXIMultiLayoutElement
{
    public QRXLayout _layoutType = new();
    public QRXPresentationParams? presentationParams;
    public Transform? presentationTarget;
    public Text? headerLabel;
    public HNZTrophyMeterView? _trophyMeter;
    public HNZThemedDailyChallengeUI? themedElements;

    public virtual QRXLayout layoutType => _layoutType;
    public HNZTrophyMeterView? trophyMeter => _trophyMeter;

    /// <summary>The calendar's selection (a new month rebuilds the grid), then the month's name and background.</summary>
    public override void SelectDay(DateTime date)
    {
        base.SelectDay(date);
        foreach (var icon in activeCalendarDays) icon.interactable = false;
        int m = date.Month;
        if (headerLabel is not null) LocalizeText.Show(headerLabel, LocText.Of(() => QRXLocalization.GetMonthName(m, true)));
        themedElements?.SetTheme((QRXMonth)m);
    }

    /// <summary>The grid's icon of that day (index day − 1), or none outside the shown month.</summary>
    public HNZDailyChallengeDayIcon? GetDayIconForDate(DateTime date)
    {
        int index = date.Day - 1;
        return date.Year == selectedDay.Year && date.Month == selectedDay.Month && index >= 0 && index < activeCalendarDays.Count ? activeCalendarDays[index] : null;
    }

    public void UnloadResources() => themedElements?.UnloadCurrentTheme();

    public QRXPresentationParams? GetPresentationParams() => presentationParams;
    public Transform? GetPresentationTarget() => presentationTarget;
}

/// <summary>
/// The end-of-game calendar's view: it swallows the back key and unloads its pictures once dismissed. Its element sets
/// are built in place (<see cref="HNZDailyChallengePopupBuilder.BuildEndGameCalendar"/>), so setting it up only
/// shows the set of the layout.
/// </summary>
public class HNZDailyChallengesEndGameCalendarController : QRXMultiLayoutUI<HNZDailyChallengesEndGameCalendarElements>, QRXIPopup, QRXIDimmableView
{
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        if (layoutTemplates.Count == 0 && instancedLayouts.Count > 0) HandleLayoutChanged(currentLayout);
        else base.Init(currentLayout, supportedLayouts);
    }

    public void ViewWillBeShown() { }
    public void ViewWasShown() { }
    public void ViewWillBeDismissed() { }
    public void ViewWasDismissed() => ForEachLayout(set => set.UnloadResources());
    public bool HandleBackButtonPressed() => true;
    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public bool ShouldDoSafeAreaDim() => false;
}

/// <summary>
/// The pieces of the victory after a won daily challenge: the day's crown (plain or jeweled) or a new trophy, grown in
/// from nothing, a ghost copy of the crown, and the embedded end-of-game calendar. The order and timing are the
/// game's sequence.
/// </summary>
public class HNZDailyChallengeVictoryAnimation : HNZVictoryAnimation
{
    public QRXHotSwapImageBank? crownImageBank;
    public RectTransform? iconRoot;
    public QRXHotSwapImage? iconView;
    public GameObject? iconParticles;
    public HNZTrophyViewProxy? trophyView;
    public RawImage? trophyImage;
    public CanvasGroup? ghostCrownCanvasGroup;
    public Image? ghostCrown;
    public HNZDailyChallengesEndGameCalendarController? calendarController;

    /// <summary>The calendar set up with the same layouts, then hidden until the sequence shows it.</summary>
    public override void Init(QRXLayout currentLayout, QRXLayout supportedLayouts)
    {
        base.Init(currentLayout, supportedLayouts);
        if (calendarController is null) return;
        calendarController.Init(currentLayout, supportedLayouts);
        calendarController.gameObject.SetActive(false);
    }

    /// <summary>The icon at scale zero in its place, ready to grow in.</summary>
    public void ResetScaler()
    {
        if (iconRoot is null) return;
        iconRoot.LocalScale = new Vector3(0f, 0f, 1f);
        iconRoot.LocalPosition = Vector3.Zero;
    }

    /// <summary>The crown whose picture number is the crown's value; the trophy hidden.</summary>
    public void SetCrownView(Enum argCrown)
    {
        ResetScaler();
        trophyView?.gameObject.SetActive(false);
        trophyImage?.gameObject.SetActive(false);
        if (iconView is null) return;
        iconView.gameObject.SetActive(true);
        if (crownImageBank is not null) iconView.bank = crownImageBank;
        iconView.SwapTo(Convert.ToInt32(argCrown, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The month's trophy in its colour with wreaths (and the flat picture in its finish); the crown hidden.</summary>
    public void SetTrophyView(int monthId, HNZDailyChallengeTrophyType argTrophy)
    {
        ResetScaler();
        iconView?.gameObject.SetActive(false);
        if (trophyView is not null)
        {
            trophyView.gameObject.SetActive(true);
            trophyView.LoadTrophy((QRXMonth)monthId, argTrophy, true);
        }
        if (trophyImage is not null && HNZDailyChallengeManager.instance?.trophies is { } trophies)
        {
            trophyImage.gameObject.SetActive(true);
            trophyImage.material = trophies.GetMaterialForTrophyType(argTrophy);
        }
    }

    public override void HandleLayoutChanged(QRXLayout layout) => calendarController?.HandleLayoutChanged(layout);
}
