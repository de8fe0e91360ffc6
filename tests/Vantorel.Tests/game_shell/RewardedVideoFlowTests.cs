/*
 * Drives the game logic's button handlers for rewarded videos and diamond continues, and checks
 * what the player, the popup and the analytics end up with. Each test first calls Arrange, which
 * builds an ads fixture for one outcome, a recording interface manager, the logic, a stage state
 * and the popups it will look up. The test then hands a fake popup to the shared Popups object,
 * presses a button and lets Settle pump frames until the outcome has arrived. Only then are the
 * wallet, the stage state, the fakes and the recorded analytics read. The stage state and the
 * popup seam are static, so Arrange sets them again for each case.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Tests.Ads;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// The game logic's video flows over the desktop stand-in of the ad plug-in: what each outcome grants, which message
/// shows, whether the stage's watched-video count rises, what the analytics are told, and that the popup that locked
/// itself ends usable again.
/// </summary>
public sealed class RewardedVideoFlowTests : IDisposable
{
    /// <summary>An interface manager that records the three ad messages and confirms each at once.</summary>
    private sealed class RecordingUI : CoreUIManager
    {
        /// <summary>
        /// Keeps the messages in the order shown. Each override adds its text and then confirms
        /// within the same call, so what the logic does on confirmation has already run when a test
        /// reads the list.
        /// </summary>
        public readonly List<string> messages = new();
        public override void ShowInternetConnectionRequired(Action? onDismiss = null) { messages.Add("internet required"); onDismiss?.Invoke(); }
        public override void ShowAdNotAvailableMessage(Action? onConfirm = null) { messages.Add("ad not available"); onConfirm?.Invoke(); }
        public override void ShowNoSkippingAdMessage(Action? onConfirm = null) { messages.Add("no skipping"); onConfirm?.Invoke(); }
    }

    private sealed class FakeContinuePopup : IContinueOfferPopup
    {
        /// <summary>
        /// The popup starts unlocked with its timer running, so a changed value can only come from
        /// the logic. Dismissing does not touch interactable, which lets a test see a popup that
        /// was closed while still locked.
        /// </summary>
        public bool interactable = true, timerRunning = true, dismissed;
        public int timerResets;
        public void SetCanvasGroupInteractable(bool value) => interactable = value;
        public void StopTheTimer() => timerRunning = false;
        public void ResetTimer() { timerRunning = true; timerResets++; }
        public void Dismiss(Action? onDismissed = null) { dismissed = true; onDismissed?.Invoke(); }
    }

    private sealed class FakeResultsPopup : IResultsBonusPopup
    {
        /// <summary>
        /// The amount the popup offers is the amount credited: the test expects 24 more diamonds,
        /// not 24 × 3 = 72, although selectedMultiplier is 3.
        /// </summary>
        public int numBonusDiamonds { get; set; } = 24;
        public int selectedMultiplier => 3;
        public int currentDiamondMultiplierIndex => 1;
        /// <summary>
        /// Starts paused, so reading false later proves that the logic let the offer run again.
        /// </summary>
        public bool minigamePaused { get; set; } = true;
        public int dismissals;
        public void Dismiss() => dismissals++;
    }

    private sealed class Popups : IRewardedVideoPopups
    {
        /// <summary>
        /// Null until a test sets it. It can be swapped between two presses, which the
        /// repeated-request test relies on.
        /// </summary>
        public IContinueOfferPopup? continuePopup { get; set; }
        public IResultsBonusPopup? resultsPopup { get; set; }
        public IExtraBallsOfferPopup? levelStartVideoPopup => null;
        public IDailyBonusVideoPopup? dailyBonusVideoPopup => null;
        public int bursts;
        public void PlayDiamondBurst(int amount) => bursts++;
    }

    /// <summary>
    /// The outcomes that Arrange can set up. The last three share the no-fill mode and differ in
    /// whether ads were started and whether the network is reachable.
    /// </summary>
    public enum Case { Rewarded, Skipped, NotShownAdsOn, NotShownAdsOff, NoNetwork }

    /// <summary>
    /// Arrange disposes this first fixture and puts its own in its place, so Dispose releases
    /// whichever one is current at the end.
    /// </summary>
    private AdsFixture f = new();
    private RecordingUI ui = null!;
    private VTLGameLogic logic = null!;
    private readonly Popups popups = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Must run before anything else in a test, because ui and logic are null until it has. A fresh
    /// StageState keeps the watched count of one case out of the next.
    /// </summary>
    private void Arrange(Case c)
    {
        var mode = c switch { Case.Rewarded => DesktopAdsMode.Fill, Case.Skipped => DesktopAdsMode.Skip, _ => DesktopAdsMode.None };
        f.Dispose();
        f = new AdsFixture(AdsFixture.Document, mode);
        // Leaving the ads unstarted is what sets NotShownAdsOff apart from NotShownAdsOn.
        if (c != Case.NotShownAdsOff) f.Start();
        ui = QRXInterfaceRoot.Build<RecordingUI>();
        logic = new GameObject("GameLogic").AddComponent<VTLGameLogic>();
        VTLGameEngine.InitWithStageState(new StageState());
        QRXSeam<IRewardedVideoPopups>.instance = popups;
        // The network is cut only after the fixture has started, so the ads start the same way as
        // in NotShownAdsOn and just the request meets the missing network.
        if (c == Case.NoNetwork) f.Host.Runtime.Application.InternetReachable = false;
    }

    /// <summary>
    /// Waits for the test's own condition and also for the ad to close and the reward to be
    /// processed. With the condition alone, the assertions could run while the flow is still
    /// finishing.
    /// </summary>
    private void Settle(Func<bool> done) => f.PumpUntil(() => done() && !f.Ads.isShowingAd && !f.Ads.isRewardProcessing, "the video's outcome");

    /// <summary>
    /// A video that could not be shown still grants the continue, with a message if ads are on and
    /// silently if they are off. The watched count rises only for the video that was really
    /// rewarded.
    /// </summary>
    [Theory]
    [InlineData(Case.Rewarded, true, null, 1)]
    [InlineData(Case.Skipped, false, "no skipping", 0)]
    [InlineData(Case.NotShownAdsOn, true, "ad not available", 0)]
    [InlineData(Case.NotShownAdsOff, true, null, 0)]
    [InlineData(Case.NoNetwork, false, "internet required", 0)]
    public void TheVideoContinue(Case c, bool granted, string? message, int watched)
    {
        Arrange(c);
        var popup = new FakeContinuePopup();
        popups.continuePopup = popup;
        logic.OnRVContinueButtonPressed();
        // The popup starts interactable, so the second half of the condition holds the wait only
        // because the press locks the popup. It covers the outcomes that unlock it without
        // dismissing it.
        Settle(() => popup.dismissed || popup.interactable);

        Assert.Equal(granted, popup.dismissed);
        // The cool-down follows the grant, not the video: it also starts when no video could be
        // shown.
        Assert.Equal(granted, logic.hasAdCooldown);
        Assert.Equal(message is null ? Array.Empty<string>() : new[] { message }, ui.messages);
        Assert.Equal(watched, VTLGameEngine.CurrentStageState!.watchedRVCount);
        Assert.True(popup.interactable, "the popup stays locked");
        // A skipped video restarts the ring when its message is confirmed; without a network it stays stopped.
        Assert.Equal(c == Case.Skipped ? 1 : 0, popup.timerResets);
        if (c is Case.NotShownAdsOn or Case.NotShownAdsOff) Assert.False(popup.timerRunning);
        // The request row is read only where ads were started and the network was reachable. The
        // reward appears twice in it, as the detail LINES_3 and as the bare amount 3.
        if (c is not (Case.NotShownAdsOff or Case.NoNetwork))
        {
            var requested = f.RvRows().First(r => r.name == "RVRequested");
            Assert.Equal(("LEVEL_CONTINUE", "LINES_3", "3"), (requested["parameter_Entry_Point"], requested["parameter_Reward_Detail"], requested["parameter_Gained_Reward"]));
        }
        // Logged once for the click in each case, even when nothing is granted. The service is
        // part of the filter, so a delivery of the same event to another service does not count as
        // a second one.
        Assert.Single(f.Recorder.delivered, d => d.name == "StageContinuePromptClickedContinue" && d.service == QRXAnalyticsService.Warehouse);
    }

    /// <summary>The stage context of a video's parameters: the videos watched are counted only while a stage is dealt.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVideosParameters_CarryTheChapterAndStage_AndTheVideosWatchedOnlyWithAStage(bool withStage)
    {
        // The level index counts from 0 and a chapter holds ten stages, so index 9 is still
        // chapter 1, as its stage 10.
        Arrange(Case.Rewarded);
        logic.levelIndex = 9;
        if (withStage) VTLGameEngine.CurrentStageState!.watchedRVCount = 2;
        else VTLGameEngine.InitWithStageState(null!);
        var map = new Vantorel.Game.Progress.VTLRewardedAdEventParams("BOOSTER_RV", "Earthquake", 1).ToDictionary();
        Assert.Equal((1, 10), ((int)map["parameter_current_chapter_number"]!, (int)map["parameter_current_stage"]!));
        // Without a stage the key is absent altogether, not present with 0.
        Assert.Equal(withStage, map.TryGetValue("parameter_rv_watched_stage", out var watched));
        if (withStage) Assert.Equal(2, watched);
    }

    [Fact]
    public void AVideoRequestedAgainWithinASecond_IsRefused_AndUnlocksThePopupItLocked()
    {
        Arrange(Case.Rewarded);
        var first = new FakeContinuePopup();
        popups.continuePopup = first;
        logic.OnRVContinueButtonPressed();
        var second = new FakeContinuePopup();
        popups.continuePopup = second;
        // Pressed again with no frame in between, so the second request falls within the first
        // one's second. The popup was swapped beforehand to show that the refusal unlocks the
        // popup of its own press.
        logic.OnRVContinueButtonPressed();
        Assert.True(second.interactable);
        Assert.False(second.dismissed);
        // The first video still dismisses the first popup although the seam now returns the
        // second, so a flow must keep hold of the popup it began with.
        Settle(() => first.dismissed);
        Assert.Equal(1, VTLGameEngine.CurrentStageState!.watchedRVCount);
    }

    /// <summary>
    /// The rows sit around a cost of 200: exactly 200 is enough and leaves 0, 250 leaves 50, and
    /// 199 is refused and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(200, true, 0)]
    [InlineData(250, true, 50)]
    [InlineData(199, false, 199)]
    public void TheDiamondContinue_ChargesTheCostWithoutASpendEvent(int balance, bool continued, int left)
    {
        Arrange(Case.NotShownAdsOff);
        logic.diamondWallet.diamondAmount = balance;
        var popup = new FakeContinuePopup();
        popups.continuePopup = popup;
        Assert.Equal(continued, logic.CanAffordDiamondContinue());
        // Pressed even when the continue can't be afforded, so the handler has to check the
        // balance itself.
        logic.OnDiamondContinueGameButtonPressed();
        Assert.Equal(left, logic.diamondWallet.DiamondAmount);
        Assert.Equal(continued, popup.dismissed);
        Assert.True(popup.interactable);
        // Stays 0 even when 200 diamonds were charged, in line with the missing CurrencySpent
        // event below.
        Assert.Equal(0, logic.diamondWallet.diamondsSpentOnCurrentStage);
        // Pumps before the absence is checked, so that an event delivered a little later would
        // still be caught.
        f.Pump();
        Assert.DoesNotContain(f.Recorder.delivered, d => d.name == "CurrencySpent");
        Assert.Single(f.Recorder.delivered, d => d.name == "StageContinuePromptClickedContinue" && d.service == QRXAnalyticsService.Warehouse);
    }

    [Theory]
    [InlineData(Case.Rewarded, 1)]
    [InlineData(Case.NotShownAdsOn, 0)]
    public void TheResultsBonus_OnTheGameplayScreen_IsCreditedOnce(Case c, int watched)
    {
        Arrange(c);
        // The logic gets a controller that already stands on the gameplay screen, since this test
        // covers the bonus taken from there.
        var screens = new VTLScreenController();
        var gameplay = new GameObject("Gameplay").AddComponent<BrickGameplayScreen>();
        screens.brickGameplayScreen = gameplay;
        screens.currentScreen = gameplay;
        logic.screenController = screens;
        int before = logic.diamondWallet.DiamondAmount;
        var results = new FakeResultsPopup();
        popups.resultsPopup = results;
        // Keeps the state object from before the press, so the watched count is read from the
        // stage just played even if the flow puts another in its place.
        var finished = VTLGameEngine.CurrentStageState!;
        // Chapter 23 / 10 + 1 = 3 and stage 23 % 10 + 1 = 4, which the request row must carry.
        logic.levelIndex = 23;
        logic.OnDiamondMinigameButtonPressed();
        Settle(() => results.dismissals > 0);

        // Credited exactly once: a second credit would give before + 48.
        Assert.Equal(before + 24, logic.diamondWallet.DiamondAmount);
        Assert.Equal(0, logic.diamondsFromRVforStage);
        Assert.Equal(1, results.dismissals);
        Assert.Equal(1, popups.bursts);
        Assert.True(logic.hasAdCooldown);
        Assert.Equal(watched, finished.watchedRVCount);
        var requested = f.RvRows().First(r => r.name == "RVRequested");
        Assert.Equal(("RESULTS_BONUS_DIAMONDS", "DIAMONDS_24"), (requested["parameter_Entry_Point"], requested["parameter_Reward_Detail"]));
        // The stage it was asked from: chapter 3, stage 4, no video watched before in the attempt.
        Assert.Equal(("3", "4", "0"), (requested["parameter_parameter_current_chapter_number"], requested["parameter_parameter_current_stage"],
            requested["parameter_parameter_rv_watched_stage"]));
        f.Pump();
        Assert.Single(f.Recorder.delivered, d => d.name == "StageWonPromptClickedBonusDiamonds" && d.service == QRXAnalyticsService.Warehouse);
    }

    /// <summary>Without a network, and after a skipped video once its message is closed, the offer runs again (a skip used to leave it frozen) and nothing is credited.</summary>
    [Theory]
    [InlineData(Case.NoNetwork, "internet required")]
    [InlineData(Case.Skipped, "no skipping")]
    public void TheResultsBonus_NotWatched_LetsTheOfferRunAgain_AndCreditsNothing(Case c, string message)
    {
        Arrange(c);
        int before = logic.diamondWallet.DiamondAmount;
        var results = new FakeResultsPopup();
        popups.resultsPopup = results;
        logic.OnDiamondMinigameButtonPressed();
        // Nothing is dismissed in these cases, so the message is the sign that the flow has ended.
        // Its confirmation has run by then too.
        Settle(() => ui.messages.Count > 0);
        Assert.False(results.minigamePaused);
        Assert.Equal(before, logic.diamondWallet.DiamondAmount);
        Assert.Equal(0, results.dismissals);
        Assert.Equal(new[] { message }, ui.messages);
    }

    /// <summary>
    /// As with the continue, a video that can't be shown because ads are off still claims the
    /// booster, while a skipped one does not.
    /// </summary>
    [Theory]
    [InlineData(Case.Rewarded, 1)]
    [InlineData(Case.Skipped, 0)]
    [InlineData(Case.NotShownAdsOff, 1)]
    public void ABoosterVideo_ClaimsThroughTheCallersAction_AndRestartsTheCoolDown(Case c, int claims)
    {
        Arrange(c);
        int claimed = 0;
        logic.OnBoosterRVButtonClicked(() => claimed++, BoostType.Earthquake);
        // A skipped video never claims, so waiting for the claim alone would not end. The message
        // ends the wait in that case.
        Settle(() => claimed > 0 || ui.messages.Count > 0);
        Assert.Equal(claims, claimed);
        Assert.Equal(claims > 0, logic.hasAdCooldown);
    }

    [Fact]
    public void TheCoolDown_EndsAfterItsSecondsOfGameTime()
    {
        Arrange(Case.NotShownAdsOff);
        // Set before the restart, so that the cool-down begins with these 2 seconds.
        logic.adCooldown = 2f;
        logic.RestartAdCoolDown();
        // 90 frames are 1.5 seconds, short of the 2. The 40 frames further down bring the total to
        // 130 / 60, about 2.17 seconds, just past the end.
        for (int i = 0; i < 90; i++) f.Pump(1f / 60f);
        Assert.True(logic.hasAdCooldown);
        for (int i = 0; i < 40; i++) f.Pump(1f / 60f);
        Assert.False(logic.hasAdCooldown);
        logic.OnInterstitialFlowButtonPressed();
        Assert.False(logic.hasAdTimer);
    }
}
