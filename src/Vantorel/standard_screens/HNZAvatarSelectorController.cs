/*
 * Drives one avatar selector popup across several instanced layouts, so that texts, avatars and
 * callbacks are the same whichever layout is on screen. Setters write straight into the layouts
 * that exist at the time of the call; only the back callback and the starting index are kept here.
 * SetData must come before ViewWillBeShown, which initialises the layouts and moves them to that
 * index. From then on an index change reported by one layout is passed to them all, while
 * frame-rate and presentation queries go to the displayed layout alone.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The avatar selector popup. The owner gives it the avatars, the starting index, its texts and callbacks, shows it
/// and dismisses it: done, edit and back only report.
/// </summary>
public class HNZAvatarSelectorController : QRXMultiLayoutUI<HNZAvatarSelectorElements>, QRXIPopup, QRXIDimmableView
{
    public const string ShownBeforeDataError = "Avatar Selector Controller (v2) was shown before SetData() was called";

    public QRXBackgroundDimmer? _dimmer;
    [NonSerialized] public Action? onBackButtonPressed;
    [NonSerialized] public int startingDataIndex;
    /// <summary>
    /// Tells a chosen index of 0 from one that was never set, since startingDataIndex is 0 by
    /// default.
    /// </summary>
    [NonSerialized] public bool hasDataBeenSet;
    /// <summary>
    /// Null until ViewWasShown; kept so that dismissal removes the same delegate that was
    /// registered.
    /// </summary>
    [NonSerialized] private Func<bool>? blocker;

    public QRXBackgroundDimmer? dimmer => _dimmer;
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }

    private void ForEachSet(Action<HNZAvatarSelectorElements> action) { foreach (var set in instancedLayouts) if (set) action(set); }

    public void LoadWithAvatarDefinitions(List<HNZAvatarDefinition> argAvatars) => ForEachSet(s => s.avatars = argAvatars);
    public void SetData(int argStartingDataIndex) { startingDataIndex = argStartingDataIndex; hasDataBeenSet = true; }
    public void SetTitleText(string argText) => ForEachSet(s => { if (s.titleText is not null) s.titleText.text = argText; });
    public void SetHeaderText(string argText) => ForEachSet(s => { if (s.headerText is not null) s.headerText.text = argText; });
    public void SetEditNameText(string nickname) => ForEachSet(s => { if (s.editNameText is not null) s.editNameText.text = nickname; });
    public void SetEditNameVisible(bool argIsVisible) => ForEachSet(s => s.editNameContainer?.SetActive(argIsVisible));
    public void DisablePlayerNameEditBox() => ForEachSet(s => s.editNameButtonContainer?.gameObject.SetActive(false));
    public void SetOnDoneButtonPressed(Action<int>? argOnDoneButtonPressed) => ForEachSet(s => s.onDoneButtonPressed = argOnDoneButtonPressed);
    public void SetOnEditNameButtonPressed(Action? argOnEditNameButtonPressed) => ForEachSet(s => s.onEditNameButtonPressed = argOnEditNameButtonPressed);
    public void SetOnBackButtonPressed(Action? argOnBackButtonPressed) => onBackButtonPressed = argOnBackButtonPressed;
    public void OnBackButtonPressed() => onBackButtonPressed?.Invoke();
    /// <summary>
    /// Returns true even when no back callback is set, so the press counts as handled and the popup
    /// stays open.
    /// </summary>
    public bool HandleBackButtonPressed() { OnBackButtonPressed(); return true; }

    /// <summary>Keeps every layout on the avatar the one being used has reached.</summary>
    public void OnLastKnownDataIndexChanged(int argLastKnownDataIndex) => ForEachSet(s => s.SetLastKnownDataIndex(argLastKnownDataIndex, false));

    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        base.DoUpdate(argDeltaTime);
        ForEachSet(s => s.DoUpdate(argDeltaTime.deltaRealTime));
    }

    public bool ShouldBlockFrameRateLimiter() => currentlyDisplayedElement?.ShouldBlockFrameRateLimiter() ?? false;

    public void ViewWillBeShown()
    {
        // Only logs: without SetData the popup still opens, at index 0.
        if (!hasDataBeenSet) QRXLogger.LogError(ShownBeforeDataError);
        // A separate pass from the jumps, so every layout is initialised before any of them moves
        // and an index report can reach the others.
        ForEachSet(s => s.Init(OnLastKnownDataIndexChanged));
        ForEachSet(s => s.JumpToDataIndex(startingDataIndex, 0f, HNZScrollerTweenType.Immediate, false));
    }

    public void ViewWasShown()
    {
        blocker ??= ShouldBlockFrameRateLimiter;
        QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(blocker);
    }

    public void ViewWillBeDismissed() { }

    public void ViewWasDismissed()
    {
        // Comes before Destroy, so the limiter is not left holding a delegate to a destroyed
        // controller.
        if (blocker is not null) QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(blocker);
        Destroy(gameObject);
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
}
