using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.DailyAndLeagues;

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
