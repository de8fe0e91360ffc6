/*
 * Runs the daily-bonus and welcome-back popups in a started game and judges them by the wallet,
 * the bonus manager's saved fields and the popup's own state. Tests start the game, set the last
 * claim and the clock, and only then show the popup, because its panels and timer are built from
 * those values. The daily-bonus tests go through ShowBonus and the welcome-back ones through
 * ShowWelcome, or through the app manager when the pending notification itself is under test.
 * Payment is checked apart from closing, since a reward is credited before the popup has gone.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The daily-bonus and welcome-back popups in the program's world, with the clock set by the test.</summary>
public sealed class DailyBonusPopupTests : ClockedGameTest
{
    /// <summary>
    /// Noon leaves room to put a claim one hour back and still be on the same day, after that day's
    /// 03:00 opening.
    /// </summary>
    public DailyBonusPopupTests() : base(new DateTime(2027, 3, 1, 12, 0, 0)) { }

    /// <summary>
    /// These three look the instance up at each use, so they can only be used once the game has
    /// started.
    /// </summary>
    private static VTLGameLogic logic => VTLGameLogic.instance!;
    private static BrickDiamondWallet wallet => logic.diamondWallet;
    private static DailyBonusManager bonus => DailyBonusManager.instance!;

    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        return (VTLUIManager)QRXUIManager.instance!;
    }

    /// <summary>
    /// Set the clock, the last claim and any replacement reward config before this call. The two
    /// frames let the popup come up before a test reads its panels.
    /// </summary>
    private DailyBonusController ShowBonus(VTLUIManager ui)
    {
        ui.ShowDailyBonusPopup();
        var popup = Assert.IsType<DailyBonusController>(ui.dailyBonusController);
        host.StepFrames(2);
        return popup;
    }

    /// <summary>
    /// Gives each day one diamond reward of the same amount. Day 2 also gets a power-up, put in
    /// front of its diamonds, so one panel has something to draw beside the diamonds.
    /// </summary>
    private static DailyBonusConfig DiamondsOnly(int amount)
    {
        var config = new DailyBonusConfig();
        foreach (var day in config.GetAllRewards()) day.Add(new BonusDiamondReward { rewardAmount = amount, rewardSprite = "reward_diamonds_small" });
        config.day2Rewards.Insert(0, new BonusPowerupReward { powerupType = PowerupTypes.SpinyBall, quantity = 1, rewardSprite = "powerup_spinyball" });
        return config;
    }

    private List<JsonElement> Events(string name, string service = "Warehouse")
    {
        return UsageEventLog.Events(world, name, service);
    }

    /// <summary>
    /// Waits for both the screen and the end of its transition, because the current screen can
    /// already be the new one while the animation still runs. The wait is bounded, so a transition
    /// that hangs fails the test.
    /// </summary>
    private void GoToStageSelect()
    {
        logic.AbandonGame();
        Assert.True(host.StepUntil(() => logic.screenController?.currentScreen is VTLStageSelectScreen
                                         && logic.screenController.isAnimatingScreenTransition != true, 600));
    }

    [Fact]
    public void AfterClaimingDaySeven_TheNextBuildHasTheFirstPanelActive_AndNoneClaimed()
    {
        var ui = Start();
        // Six days claimed means index 5 is the last claimed panel and index 6 the one on offer.
        // The claim lies two days back so that the next one is already open.
        bonus.lastBonusClaimedDay = 6;
        bonus.lastBonusClaimedTime = now.AddDays(-2);
        var popup = ShowBonus(ui);
        var panels = popup.currentlyDisplayedElement!.rewardContainers;
        Assert.Equal(7, panels.Count);
        Assert.Equal(DailyRewardContainer.State.Claimed, panels[5].state);
        Assert.Equal(DailyRewardContainer.State.Active, panels[6].state);

        popup.OnGetBonusClicked();
        // Claiming day seven wraps the counter to 0 instead of storing 7, which is why the next
        // popup starts again at the first panel.
        Assert.Equal(0, bonus.lastBonusClaimedDay);
        // The old popup has to be gone first, so that the next ShowBonus reads a new build and not
        // the one that is leaving.
        Assert.True(host.StepUntil(() => !ui.IsDailyBonusPopupShowing(), 200));

        popup = ShowBonus(ui);
        panels = popup.currentlyDisplayedElement!.rewardContainers;
        Assert.Equal(DailyRewardContainer.State.Active, panels[0].state);
        Assert.DoesNotContain(panels, p => p.state == DailyRewardContainer.State.Claimed);
        Assert.False(panels[0].activeSunburstImage!.ActiveSelf); // no claim open yet
        var set = popup.currentlyDisplayedElement;
        // With no claim open, the left button shows the timer and the right one the offer of
        // diamonds.
        Assert.True(set.leftButtonTimerState!.ActiveSelf);
        Assert.True(set.rightButtonDiamondState!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, "26:00:00")] // a claim at 01:00 opens at 03:00 the next day: the hours are not cut to the day
    [InlineData(23, 0, "04:00:00")]
    [InlineData(1, 30, "25:30:00")]
    public void TheTimer_ShowsTheTotalHoursToTheNextClaim(int claimHour, int minutesLater, string expected)
    {
        var ui = Start();
        now = new DateTime(2027, 3, 1, claimHour, 0, 0);
        bonus.lastBonusClaimedTime = now;
        // The last claim keeps the earlier time while the clock moves on. A claim at 23:00 leaves
        // four hours to 03:00; one at 01:00 looked at half an hour later leaves 25:30 of the 26
        // hours.
        now = now.AddMinutes(minutesLater);
        var popup = ShowBonus(ui);
        Assert.Equal(expected, popup.currentlyDisplayedElement!.timerText!.text);
    }

    [Fact]
    public void ADiamondsOnlyDay_HasAnEmptyPanel_AndTheDoubledClaimPaysTwice()
    {
        var ui = Start();
        // The config is replaced before the popup is shown, since the panels are filled from it.
        bonus.rewardConfig = DiamondsOnly(25);
        var popup = ShowBonus(ui);
        var panels = popup.currentlyDisplayedElement!.rewardContainers;
        Assert.Empty(panels[0].rewardViewParent!.Children);
        Assert.Single(panels[1].rewardViewParent!.Children); // the power-up shows, its diamonds do not

        int before = wallet.DiamondAmount;
        ((IDailyBonusVideoPopup)popup).GrantMultipliedRewards();
        // Day 1 holds 25 diamonds, so the doubled claim pays 2 x 25 = 50. The claim also moves the
        // counter to 1, and that closes the way to a second payment.
        Assert.Equal(before + 50, wallet.DiamondAmount);
        Assert.Equal(1, bonus.lastBonusClaimedDay);
        ((IDailyBonusVideoPopup)popup).GrantMultipliedRewards(); // no claim is open any more
        Assert.Equal(before + 50, wallet.DiamondAmount);
    }

    [Fact]
    public void TheDiamondsVideo_Pays50AtOnce_AndClosesThePopupWhenTheFirstDiamondLands()
    {
        var ui = Start(); // on the gameplay screen the diamonds fly to its diamond display
        Assert.NotNull(ui.GetCurrentDiamondDisplay());
        // Claimed an hour ago, so no daily claim is open and the popup offers the diamonds
        // instead.
        bonus.lastBonusClaimedTime = now.AddHours(-1);
        var popup = ShowBonus(ui);
        host.StepFrames(30);
        int before = wallet.DiamondAmount;
        ((IDailyBonusVideoPopup)popup).CreditAlternativeDiamonds();
        // The wallet is credited in the call itself; the flight that follows is only for show and
        // must not pay again.
        Assert.Equal(before + 50, wallet.DiamondAmount);
        Assert.False(popup.isDismissing); // the diamonds are still flying
        Assert.True(host.StepUntil(() => popup.isDismissing, 300), "The popup did not close at the first landing.");
        Assert.NotEmpty(ui.activeProgressionParticles); // the flight goes on after the popup started to leave
    }

    [Fact]
    public void TheWholePanelButton_ClaimsOnlyWhileAClaimIsOpen()
    {
        var ui = Start();
        // Claimed at 11:00 with the clock at 12:00: the next claim opens at 03:00 tomorrow, so the
        // press must do nothing.
        bonus.lastBonusClaimedTime = now.AddHours(-1);
        var popup = ShowBonus(ui);
        int before = wallet.DiamondAmount;
        popup.currentlyDisplayedElement!.wholePanelButton!.Press();
        Assert.Equal(before, wallet.DiamondAmount);
        Assert.False(popup.isDismissing);

        // The same popup stays open while the clock moves past the opening time, so the button has
        // to check the clock at the press and not when the popup was built.
        now = now.AddDays(1);
        popup.currentlyDisplayedElement.wholePanelButton.Press();
        Assert.True(popup.isDismissing);
        Assert.Equal(1, bonus.lastBonusClaimedDay);
    }

    [Fact]
    public void AStartOnANewDay_ShowsTheDailyBonusAmongTheStartUpPrompts()
    {
        world.StartAsTheProgramDoes();
        // The state is saved before the clock moves, so that the restarted game finds a last visit
        // two days old.
        QRXAppManager.instance!.SaveApplicationState(true, false, true);
        now = now.AddDays(2);
        using var second = world.Restart();
        second.StartAsTheProgramDoes();
        // The UI manager is fetched after the restart and frames are stepped on the second world's
        // host; the inherited host belongs to the first world.
        var ui = (VTLUIManager)QRXUIManager.instance!;
        Assert.True(second.Host.StepUntil(() => ui.IsDailyBonusPopupShowing(), 300), "No daily bonus after a start on a new day.");
    }

    // ----- welcome back -----

    private WelcomeBackPopupController ShowWelcome(VTLUIManager ui, int amount, bool delayed = false)
    {
        // The reward is paid while the popup comes up, so a test must read the wallet before
        // calling this.
        ui.ShowWelcomeBackPopup(new IncentiveNotificationData("Come back!", "24h", amount), delayed);
        var popup = Assert.IsType<WelcomeBackPopupController>(ui.welcomeBackPopupController);
        host.StepFrames(2);
        return popup;
    }

    [Fact]
    public void WelcomeBack_PaysOnce_KeepsTheBackKeyUntilItMayClose_AndLogsOneAcceptance()
    {
        var ui = Start();
        GoToStageSelect();
        int before = wallet.DiamondAmount;
        var popup = ShowWelcome(ui, 30);
        Assert.Equal(before + 30, wallet.DiamondAmount);
        Assert.Equal("+30", popup.currentlyDisplayedElement!._numDiamondsRewarded!.text);

        popup.allowDismiss = false; // as while its flight runs
        Assert.True(ui.OnAndroidBackButtonPressed()); // swallowed
        popup.OnExitButtonPressed();
        popup.ViewDismissedByClickingDimmer();
        Assert.False(popup.isDismissing);

        // Ends the hold on closing. Three requests to leave follow, by the exit button, by
        // proceeding and by the back key, yet there must be one payment and one logged event.
        popup.OnRewardFinished();
        popup.OnExitButtonPressed();
        popup.TryToProceed();
        Assert.True(ui.OnAndroidBackButtonPressed());
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed(popup));
        Assert.Equal(before + 30, wallet.DiamondAmount);
        Assert.Single(Events("NotificationRewardAccepted"));
    }

    [Fact]
    public void WelcomeBack_DuringAStage_BurstsAndCanBeClosedAtOnce()
    {
        var ui = Start(); // a new player's first stage
        var popup = ShowWelcome(ui, 20);
        // Already true after the two frames of ShowWelcome, without the test reporting the reward
        // as finished.
        Assert.True(popup.allowDismiss);
        popup.OnExitButtonPressed();
        Assert.True(popup.isDismissing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(1_000_000)]
    public void ANotificationRewardOutsideTheCap_IsNotPaid_AndItsDataIsDropped(int amount)
    {
        Start();
        var app = (OrbalonAppManager)QRXAppManager.instance!;
        int before = wallet.DiamondAmount;
        app.OnEnteredFromIncentiveNotification("m", "24h", amount);
        Assert.False(app.CheckShowWelcomeBackPrompt(false));
        // A refused amount is dropped for good, unlike a popup that could not be built, whose data
        // is kept in the next test.
        Assert.Null(app.RecentNotificationData);
        Assert.Equal(before, wallet.DiamondAmount);
    }

    [Fact]
    public void ThePendingNotification_IsClearedOnlyOnceThePopupHasPaid()
    {
        var ui = Start();
        var app = (OrbalonAppManager)QRXAppManager.instance!;
        int before = wallet.DiamondAmount;
        app.OnEnteredFromIncentiveNotification("m", "24h", 40);
        var entry = ui.definitions.welcomeBackPopupControllerPath;
        // Without its path the popup fails to build, so nothing is paid and the data must survive.
        // The path is put back below to show that the retry pays.
        ui.definitions.welcomeBackPopupControllerPath = null; // the popup cannot be built
        Assert.False(app.CheckShowWelcomeBackPrompt(false));
        Assert.NotNull(app.RecentNotificationData); // kept for the next chance
        Assert.Equal(before, wallet.DiamondAmount);

        ui.definitions.welcomeBackPopupControllerPath = entry;
        Assert.True(app.CheckShowWelcomeBackPrompt(false));
        Assert.Null(app.RecentNotificationData); // paid when it appeared
        Assert.Equal(before + 40, wallet.DiamondAmount);
        // The data went with the payment, so a further check finds nothing to show and the wallet
        // stays at 40 more than before.
        Assert.False(app.CheckShowWelcomeBackPrompt(false));
        Assert.Equal(before + 40, wallet.DiamondAmount);
    }
}
