/*
 * Presents one earned level and reports when the player closes the dialog. SetData fills the
 * layouts and stores the callback, and ViewWasShown then starts a countdown whose end triggers the
 * bar's title refresh and the sounds. The done button and the back key meet in HandleClose, which
 * runs the callback. From ViewWillBeShown until ViewWasDismissed a blocker is registered with the
 * frame rate limiter, and the dismissal hooks stop the countdown, remove the blocker and destroy
 * the object.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Goals;

/// <summary>
/// The framework's level-up dialog: the new level, an optional reward picture and line, a celebration on every
/// significant level, and shortly after it shows the bar's title refresh with the level-up sound. Made for one
/// showing and destroyed when dismissed; the done button and the back key both close it.
/// </summary>
public class HNZLevelUpController : QRXMultiLayoutUI<HNZLevelUpElements>, QRXIPopup, QRXIDimmableView
{
    public float delayBeforeAutoProgressionRefresh = 0.6f;
    public QRXCountdownTimer? countdownNewTitle { get; private set; }
    private Action? handleDismissedCallback;
    private Texture2D? rewardTexture;
    /// <summary>
    /// Kept in a field so that ViewWasDismissed removes the very delegate that ViewWillBeShown
    /// added.
    /// </summary>
    private Func<bool>? blocker;

    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }

    private static HNZAudioHooks? hooks => HNZAudioManager.hnzInstance?.hnzAudioHooks;

    public void SetData(uint argLevelEarned, Texture2D? argRewardTexture, string? argRewardText, Action? argDoneCallback)
    {
        // Without a manager the comparison is null == true, which is false, so the level is shown
        // without a celebration.
        bool significant = HNZProgressionManager.instance?.GetIsOnSignificantLevel(argLevelEarned) == true;
        rewardTexture = argRewardTexture;
        ForEachLayout(set =>
        {
            set.LoadData(argLevelEarned, significant, argRewardTexture, argRewardText);
            set.SetCloseCallback(HandleClose);
        });
        handleDismissedCallback = argDoneCallback;
    }

    public void OverrideLevelText(uint argLevelEarned, LocKey argLevelUpText) => ForEachLayout(set => set.OverrideLevelText(argLevelEarned, argLevelUpText));

    public void TitleListShown() => ForEachLayout(set => set.StopSignificantLevelCelebration());

    /// <summary>
    /// Runs the stored callback and does not dismiss the view itself; that is left to whoever
    /// supplied the callback.
    /// </summary>
    private void HandleClose() => handleDismissedCallback?.Invoke();

    public void ViewWillBeShown()
    {
        blocker ??= () => this;
        QRXAppManager.instance?.frameRateLimiter?.AddFrameRateLimiterBlocker(blocker);
    }

    public void ViewWasShown()
    {
        countdownNewTitle = new QRXCountdownTimer(delayBeforeAutoProgressionRefresh, _ =>
        {
            // The countdown has ended, so the field is cleared and neither DoUpdate nor
            // ViewWillBeDismissed touches it again.
            countdownNewTitle = null;
            HNZStandardUIManager.hnzInstance?.ShowProgressionAutomaticTitle();
            PlaySound(hooks?.progressionLevelUpPopup);
            if (HNZProgressionManager.instance is { } m && m.GetIsOnSignificantLevel(m.playerLevel)) PlaySound(hooks?.progressionLevelUpPopupCelebration);
        });
        // A timer manager takes over the countdown if there is one; otherwise it is started here
        // and DoUpdate advances it, so it has one driver and does not run at double speed.
        if (QRXTimerManager.instance is { } timers) timers.StartTimer(countdownNewTitle);
        else countdownNewTitle.Start();
    }

    /// <summary>Advances the refresh countdown when no timer manager does.</summary>
    public override void DoUpdate(QRXTimeVals argDeltaTime)
    {
        if (countdownNewTitle is { } c && QRXTimerManager.instance is null) c.DoUpdate(argDeltaTime);
    }

    public void ViewWillBeDismissed()
    {
        // Closing before the 0.6 delay has passed stops the countdown, so neither the title
        // refresh nor the sounds follow.
        countdownNewTitle?.Stop();
        countdownNewTitle = null;
    }

    public void ViewWasDismissed()
    {
        if (blocker is not null) QRXAppManager.instance?.frameRateLimiter?.RemoveFrameRateLimiterBlocker(blocker);
        rewardTexture = null;
        if (this && gameObject) Destroy(gameObject);
    }

    public bool HandleBackButtonPressed()
    {
        HandleClose();
        return true;
    }

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();

    private static void PlaySound(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook);
    }
}
