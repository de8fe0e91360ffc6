using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Shell;

/// <summary>
/// One rewarded-video flow: what the analytics say of it and what each outcome does. <see cref="grant"/> takes
/// whether a video was watched (false when none could be shown and the reward is granted anyway).
/// </summary>
public sealed class RewardedVideoFlow
{
    public string placement = "";
    public string detail = "";
    public int value;
    /// <summary>Grants the reward; the argument says whether a video was watched to the end.</summary>
    public Action<bool> grant = _ => { };
    /// <summary>No network, or a request refused because it came too soon: what the flow locked is unlocked.</summary>
    public Action? onDismiss;
    /// <summary>Runs as soon as the video was skipped, before the message.</summary>
    public Action? onSkipped;
    /// <summary>The no-skipping message's confirm action.</summary>
    public Action? onSkippedConfirm;
    /// <summary>Runs as soon as no video could be shown, before the message (or the grant without ads).</summary>
    public Action? onNotShown;
    /// <summary>With ads switched on and no video shown, the ad-not-available message is shown before the grant.</summary>
    public bool messageBeforeGrantWhenNotShown = true;

    public QRXRewardedAdEventParams EventParams() => new VTLRewardedAdEventParams(placement, detail, value);
}

// The answers to the buttons that pay with diamonds or a rewarded video: the continues, the extra balls, a
// power-up, the results' bonus diamonds, the daily bonus, a booster and the ball offers; the ad cool-down and the
// interstitial entry point (no interstitial is ever shown).
public partial class VTLGameLogic
{
    public const string CONTINUE_PLACEMENT = "LEVEL_CONTINUE";
    public const string EXTRA_BALLS_PLACEMENT = "LEVEL_START";
    public const string RESULTS_BONUS_PLACEMENT = "RESULTS_BONUS_DIAMONDS";
    public const string DAILY_BONUS_PLACEMENT = "DAILYBONUS_RV";
    public const string BOOSTER_PLACEMENT = "BOOSTER_RV";
    public const string TRY_BALL_PLACEMENT = "BALL_SHOP";
    public const string EARN_BALL_PLACEMENT = "BALLSHOP_RV";
    public const string CONTINUE_SPENT_SOURCE = "Continue";
    public const string CONTINUE_SPENT_DETAIL = "StageContinue";

    public float adCooldown = 30f;
    public bool hasAdCooldown;
    public QRXTimerBase? adCooldownTimer;
    /// <summary>The interstitial timer: no interstitial is ever started, so this stays false.</summary>
    public bool hasAdTimer;
    public QRXTimerBase? adDelayTimer;
    public bool watchedRVForExtraBalls;

    private static IRewardedVideoPopups? popups => QRXSeam<IRewardedVideoPopups>.instance;

    // ----- the common pattern -----

    /// <summary>
    /// Runs one video flow: without a network the internet-required message (its dismissal runs the flow's dismiss
    /// action); otherwise a rewarded video whose outcome is exactly one of rewarded (grant), skipped (the
    /// no-skipping message with the confirm action) or not shown (with ads on the ad-not-available message, then the
    /// grant; without ads the grant at once). A request refused because it came too soon runs the dismiss action,
    /// so a popup that locked itself is unlocked.
    /// </summary>
    public void RunRewardedVideoFlow(RewardedVideoFlow flow)
    {
        var ui = QRXUIManager.instance;
        if (!QRXUtil.IsInternetAvailable())
        {
            if (ui is not null) ui.ShowInternetConnectionRequired(flow.onDismiss);
            else flow.onDismiss?.Invoke();
            return;
        }
        var ads = QRXAdManager.instance;
        if (ads is null)
        {
            flow.onNotShown?.Invoke();
            flow.grant(false);
            return;
        }
        ads.DisplayRewardedVideo(null,
            () => flow.grant(true),
            () =>
            {
                flow.onSkipped?.Invoke();
                if (ui is not null) ui.ShowNoSkippingAdMessage(flow.onSkippedConfirm);
                else flow.onSkippedConfirm?.Invoke();
            },
            () =>
            {
                flow.onNotShown?.Invoke();
                if (ads.AreAdsEnabled() && flow.messageBeforeGrantWhenNotShown && ui is not null)
                    ui.ShowAdNotAvailableMessage(() => flow.grant(false));
                else flow.grant(false);
            },
            flow.EventParams(),
            () =>
            {
                QRXLogger.LogWarning($"VTLGameLogic - the video for {flow.placement} was refused (asked again too soon); nothing is granted.");
                flow.onDismiss?.Invoke();
            });
    }

    private static void CountWatchedVideo()
    {
        if (VTLGameEngine.CurrentStageState is { } state) state.watchedRVCount++;
    }

    private static void Play(HNZAudioHook? hook)
    {
        if (hook is not null) QRXAudioManager.instance?.PlayAudioHook(hook, null, 0f, 1);
    }

    private static void LogEvent(QRXIAnalyticsEvent analyticsEvent) => QRXAnalyticsManager.instance?.LogEvent(analyticsEvent);

    // ----- continues -----

    public int ContinueDiamondCost => GetGameplayConfig()?.ContinueDiamondCost ?? 200;

    public bool CanAffordDiamondContinue() => diamondWallet.DiamondAmount >= ContinueDiamondCost;

    /// <summary>
    /// The continue for diamonds: when affordable, the field slides up, the popup goes (unlocked once it has gone),
    /// the cost is taken without a spend event and the gameplay screen shows the diamonds being spent.
    /// </summary>
    public void OnDiamondContinueGameButtonPressed()
    {
        LogEvent(new VTLAnalyticEvents.StageContinuePromptClickedContinue());
        if (!CanAffordDiamondContinue()) return;
        StageController.Instance?.SlidePlayfieldUpOnContinue();
        var popup = popups?.continuePopup;
        popup?.Dismiss(() => popup.SetCanvasGroupInteractable(true));
        diamondWallet.RemoveDiamonds(ContinueDiamondCost, CONTINUE_SPENT_SOURCE, CONTINUE_SPENT_DETAIL, false);
        (screenController?.brickGameplayScreen as BrickGameplayScreen)?.PerformDiamondsSpentSequence();
    }

    /// <summary>The continue by video: three rows back up when the video pays out (or none can be shown).</summary>
    public void OnRVContinueButtonPressed()
    {
        LogEvent(new VTLAnalyticEvents.StageContinuePromptClickedContinue());
        var popup = popups?.continuePopup;
        popup?.SetCanvasGroupInteractable(false);
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = CONTINUE_PLACEMENT,
            detail = "LINES",
            value = 3,
            onDismiss = () => popup?.SetCanvasGroupInteractable(true),
            onSkipped = () => popup?.StopTheTimer(),
            onSkippedConfirm = () =>
            {
                popup?.SetCanvasGroupInteractable(true);
                popup?.ResetTimer();
            },
            onNotShown = () => popup?.StopTheTimer(),
            grant = watched =>
            {
                StageController.Instance?.SlidePlayfieldUpOnContinue();
                RestartAdCoolDown();
                if (watched) CountWatchedVideo();
                popup?.Dismiss(() => popup.SetCanvasGroupInteractable(true));
            },
        });
    }

    // ----- the level-start popup's extra balls -----

    public void OnExtraBallsMiniGameButtonPressed()
    {
        var popup = popups?.levelStartVideoPopup;
        int tier = popup?.selectedTierIndex ?? 0;
        LogEvent(new VTLAnalyticEvents.StageStartPromptClickedBonusBalls());
        if (QRXUtil.IsInternetAvailable()) VTLAudioHooks.instance?.playButtonExtraBallsSounds.PlayAtClampedPosition(tier);
        popup?.SetInteractable(false);
        void Grant(bool _)
        {
            if (popup is null) return;
            popup.Dismiss(() =>
            {
                watchedRVForExtraBalls = true;
                RestartAdCoolDown();
                popup.Play();
                popup.SetInteractable(true);
            });
        }
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = EXTRA_BALLS_PLACEMENT,
            detail = "BALLS",
            value = popup?.availableExtraBalls ?? 0,
            onDismiss = () => popup?.SetInteractable(true),
            onSkippedConfirm = () => popup?.SetInteractable(true),
            grant = Grant,
        });
    }

    /// <summary>The level-start popup's play without the extra-balls video: no interstitial is shown in this game.</summary>
    public void OnInterstitialFlowButtonPressed() { }

    // ----- a power-up during a stage -----

    /// <summary>
    /// The power-up's video (the power-up manager's flow: the stock grows only when the video pays out or none can
    /// be shown); a grant restarts the ad cool-down and then runs <paramref name="onGranted"/>.
    /// </summary>
    public void OnGetPowerUpButtonPressed(VTLPowerupConfiguration config, Action? onGranted = null)
        => PowerUpManager.instance?.RequestPowerupVideo(config, () =>
        {
            RestartAdCoolDown();
            onGranted?.Invoke();
        });

    // ----- the results popup's bonus diamonds -----

    public void OnDiamondMinigameButtonPressed()
    {
        var popup = popups?.resultsPopup;
        diamondsFromRVforStage = popup?.numBonusDiamonds ?? 0;
        int multiplier = popup?.selectedMultiplier ?? 0;
        LogEvent(new VTLAnalyticEvents.StageWonPromptClickedBonusDiamonds(multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        QRXAudioManager.instance?.StopAllAudio(false);
        VTLAudioHooks.instance?.diamondMinigameMultiplierButtonSounds.PlayAtClampedPosition(popup?.currentDiamondMultiplierIndex ?? 0);
        void Unfreeze()
        {
            if (popup is not null) popup.minigamePaused = false;
        }
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = RESULTS_BONUS_PLACEMENT,
            detail = "DIAMONDS",
            value = diamondsFromRVforStage,
            onDismiss = Unfreeze,
            // A skipped video leaves the offer running again once its message is closed (it stayed frozen, and its
            // button dead, for the rest of the popup).
            onSkippedConfirm = Unfreeze,
            grant = watched =>
            {
                if (watched) CountWatchedVideo();
                AwardResultsBonusDiamonds(popup);
            },
        });
    }

    /// <summary>
    /// The results' bonus: on the gameplay screen it is credited now (counted for the stage), its burst plays and the
    /// next level is dealt; elsewhere the game-won transition runs and the completed stage's button credits it.
    /// Then the results popup goes and the ad cool-down restarts.
    /// </summary>
    public void AwardResultsBonusDiamonds(IResultsBonusPopup? popup)
    {
        var screens = screenController;
        if (screens?.currentScreen is { } current && ReferenceEquals(current, screens.brickGameplayScreen))
        {
            int amount = diamondsFromRVforStage;
            diamondWallet.AddRewardedDiamonds(amount, DiamondRewardSource.RV, true);
            popups?.PlayDiamondBurst(amount);
            diamondsFromRVforStage = 0;
            ContinuousChapterGameplay();
        }
        else screens?.PerformGameWonTransition();
        popup?.Dismiss();
        RestartAdCoolDown();
    }

    // ----- the daily bonus -----

    public void OnDailyBonusRVClicked()
    {
        var popup = popups?.dailyBonusVideoPopup;
        int day = QRXSeam<IDailyBonusDays>.instance?.nextClaimDay ?? 0;
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = DAILY_BONUS_PLACEMENT,
            detail = day.ToString(System.Globalization.CultureInfo.InvariantCulture),
            value = popup?.videoMultiplier ?? 0,
            grant = _ =>
            {
                popup?.GrantMultipliedRewards();
                RestartAdCoolDown();
            },
        });
    }

    public void OnDailyBonusAlternateRVClicked()
    {
        var popup = popups?.dailyBonusVideoPopup;
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = DAILY_BONUS_PLACEMENT,
            detail = "Diamonds",
            value = popup?.alternativeDiamondQuantity ?? 0,
            grant = _ =>
            {
                popup?.CreditAlternativeDiamonds();
                RestartAdCoolDown();
            },
        });
    }

    // ----- a booster of the level-start popup -----

    public void OnBoosterRVButtonClicked(Action? onRvClaim, BoostType boostType)
    {
        void Claim()
        {
            onRvClaim?.Invoke();
            RestartAdCoolDown();
        }
        QRXAudioManager.instance?.StopAllAudio(false);
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = BOOSTER_PLACEMENT,
            detail = boostType.ToString(),
            value = 1,
            grant = _ => Claim(),
        });
    }

    // ----- the ball offers (only for balls the player does not own: every ball is owned, so they do not start) -----

    /// <summary>The ball shop's try button: the grant starts the demo with the button's ball and refreshes the button.</summary>
    public void OnTryBallForRVPressed(string buttonObjectName, Action startDemoAndRefresh)
        => RunBallOffer(TRY_BALL_PLACEMENT, buttonObjectName, true, startDemoAndRefresh, null);

    /// <summary>The ball-sale popup's try button: the grant starts the demo with the entry's ball, then the popup's dismiss action.</summary>
    public void OnReTryBallPressedBallSalePopup(BallCollectionEntrySO entry, Action startDemo, Action? dismiss)
        => RunBallOffer(TRY_BALL_PLACEMENT, entry.name, true, () =>
        {
            startDemo();
            dismiss?.Invoke();
        }, null);

    /// <summary>
    /// The ball shop's earn-by-video button: paid out, the ball is earned (<paramref name="awardBall"/>) and then
    /// selected (<paramref name="selectBall"/>); with no video the ball is earned only.
    /// </summary>
    public void OnBallShopRVButtonClicked(Action awardBall, Action selectBall)
        => RunBallOffer(EARN_BALL_PLACEMENT, "BALL", false, awardBall, selectBall);

    private void RunBallOffer(string placement, string detail, bool withSound, Action grant, Action? afterWatched)
    {
        if (withSound) Play(VTLAudioHooks.instance?.watchAdRVButtonSound);
        RunRewardedVideoFlow(new RewardedVideoFlow
        {
            placement = placement,
            detail = detail,
            value = 1,
            grant = watched =>
            {
                grant();
                RestartAdCoolDown();
                if (watched) afterWatched?.Invoke();
            },
        });
    }

    // ----- the ad cool-down -----

    /// <summary>A granted reward starts the cool-down again: <see cref="adCooldown"/> seconds of game time.</summary>
    public void RestartAdCoolDown()
    {
        hasAdCooldown = true;
        adCooldownTimer?.Stop();
        adCooldownTimer = new QRXCountdownTimer(adCooldown, _ => hasAdCooldown = false);
        adCooldownTimer.Start();
    }

    public bool IsHighEnoughPlayerLevelToShowAds() => highestUnlockedLevelIndex >= levelIndexForShowingAds;
}
