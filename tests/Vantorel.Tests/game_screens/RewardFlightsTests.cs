/*
 * Drives the diamond display, the experience display and the reward flights inside a started
 * program and checks what they show while frames are stepped by hand. A test starts the world
 * through Start, puts a display or a recording footer under the root canvas, launches a flight on
 * the UI manager and then steps the host. Time moves as the host steps, so a flight's state
 * between two steps can be asserted exactly. RecordingFooter is both the footer and its one
 * button, and it keeps the amounts it was told to show, so a test can compare the whole count-up.
 * The wallet, power-up stock and progression belong to the running program, so tests set the
 * starting values they depend on.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>A footer with one power-up button, recording what the button shows.</summary>
internal sealed class RecordingFooter : MonoBehaviour, IPowerupFlightFooter, IPowerupFlightButton
{
    /// <summary>
    /// Amounts in the order they arrived, with nothing removed, so a repeated or missing count
    /// shows up when a test compares the whole list.
    /// </summary>
    public readonly List<int> shown = new();
    public Image? icon;
    public BaseManualPowerup? target;
    public PowerupTypes type;

    /// <summary>
    /// Answers with itself for its own type and with null for another type, which tells the caller
    /// that there is no button to fly to.
    /// </summary>
    public IPowerupFlightButton? PrepareFlightTarget(PowerupTypes argType) => argType == type ? this : null;
    public Image? powerupIcon => icon;
    public BaseManualPowerup? powerup => target;
    public void ShowAmount(int amount) => shown.Add(amount);
}

/// <summary>The diamond and experience displays and the reward flights, in the program's world.</summary>
public sealed class RewardFlightsTests : InstalledGameTest
{
    /// <summary>
    /// The program has to be started before the manager is read, because the start puts the
    /// instance in place; the type assertion also guards against a base manager being installed
    /// instead.
    /// </summary>
    private (VTLUIManager ui, VTLGameLogic logic) Start()
    {
        var logic = world.StartAsTheProgramDoes();
        return (Assert.IsType<VTLUIManager>(QRXUIManager.instance), logic);
    }

    /// <summary>
    /// Parent for the displays and footers the tests build, so they lie under the same canvas as
    /// the program's own UI.
    /// </summary>
    private static RectTransform Root(VTLUIManager ui) => ui.GetUIRootCanvas()!.item1!.rectTransform;

    /// <summary>A footer with the power-up's button at the bottom; the stock was <paramref name="stock"/> before an award of <paramref name="award"/>.</summary>
    private static RecordingFooter Footer(VTLUIManager ui, PowerupTypes type, int stock, int award, Vector2 position)
    {
        // The stock is set directly and the award goes through IncreaseAmount, which records the
        // stock before it and applies the cap: 12 with an award of 5 and a cap of 15 gives amount
        // 15 and previousAmount 12.
        var powerup = PowerUpManager.instance!.GetPowerUpData(type)!;
        powerup.amount = stock;
        powerup.IncreaseAmount(award);
        var rect = UIObjects.CreateRect("Footer", Root(ui), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), position, new Vector2(160f, 160f));
        var footer = rect.gameObject.AddComponent<RecordingFooter>();
        (footer.type, footer.target, footer.icon) = (type, powerup, rect.gameObject.AddComponent<Image>());
        footer.icon.sprite = VTLRewardIcons.Get(VTLRewardIcons.PowerupIconName(type));
        // Registers the recorder as the manager's current footer; the flight finds its button
        // through it, so this must come before AnimatePowerUpsToFooter.
        ui.displayFooterController = footer;
        return footer;
    }

    [Fact]
    public void At450XP_TheBarIsHalfFull_ReadsLevel2_AndShowsTheIconOfTableEntry1()
    {
        var (ui, _) = Start();
        var progression = VTLProgressionManager.gameInstance!;
        // Both values are set because the bar and label follow displayedXP, which is kept apart
        // from currentXP. The expected reading puts 450 points one full level and half of the next
        // along.
        progression.currentXP = progression.displayedXP = 450;
        var display = XPDisplay.Build(Root(ui), new Vector2(0.5f, 0.5f), Vector2.Zero);
        display.RefreshDisplay();
        Assert.Equal(0.5f, display.xpProgressSlider!.value, 4);
        Assert.Equal("LEVEL 2", display.levelText!.text);
        // The table is indexed from zero, so the icon expected during level 2 is the one of its
        // second entry.
        var entry1 = progression.levelUpRewardsConfig!.LevelUpRewards[1];
        Assert.True(display.LevelUpReward!.gameObject.ActiveSelf);
        Assert.Same(VTLRewardIcons.Get(entry1.rewardSprite), display.LevelUpReward.sprite);
        Assert.True(display.isShowing);
        display.VanishImmediately();
        Assert.False(display.isShowing);
    }

    /// <summary>
    /// The display refreshes every frame (an end-of-stage popup left open): unchanged it allocates nothing (the label's
    /// composing closure was made at every refresh, used or not), and a new level still rewrites the label.
    /// </summary>
    [Fact]
    public void TheExperienceDisplaysRefresh_AllocatesNothingUnchanged_AndFollowsANewLevel()
    {
        var (ui, _) = Start();
        var progression = VTLProgressionManager.gameInstance!;
        progression.currentXP = progression.displayedXP = 450;
        var display = XPDisplay.Build(Root(ui), new Vector2(0.5f, 0.5f), Vector2.Zero);
        display.RefreshDisplay();
        // A second refresh before measuring leaves the one-time work, such as writing the label
        // for the first time, out of the count.
        display.RefreshDisplay();
        // The counter covers the current thread alone, so allocations made elsewhere in the
        // process do not disturb the expected zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) display.RefreshDisplay();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Changing displayedXP while currentXP stays at 450 shows that the label follows the
        // displayed value.
        progression.displayedXP = VTLProgressionManager.XP_PER_LEVEL * 4;
        display.RefreshDisplay();
        Assert.Equal(XPDisplay.LevelLabel(VTLProgressionManager.GetLevelFromXP(progression.displayedXP)), display.levelText!.text);
        Assert.NotEqual("LEVEL 2", display.levelText.text);
    }

    [Fact]
    public void OnTheResultsScreen_TheDisplayShowsTheBalanceBeforeTheStagesAwards_AndCountsUp()
    {
        var (ui, logic) = Start();
        var wallet = logic.diamondWallet;
        // Entries left from the start would be subtracted as well, so the list is emptied and then
        // filled by hand with 20 and 10, which add up to the 30 diamonds just awarded.
        wallet.ResultsScreenTransactions.Clear();
        wallet.AddRewardedDiamonds(30, DiamondRewardSource.LevelUp, false);
        wallet.ResultsScreenTransactions.AddRange(new[] { 20, 10 });
        var display = DiamondDisplay.Build(Root(ui), Vector2.One, Vector2.Zero);
        display.Init();
        Assert.Equal(wallet.DiamondAmount.ToString(), display.currencyText!.text); // no results screen showing
        display.ShowPreAwardResultsAmount();
        Assert.Equal((wallet.DiamondAmount - 30).ToString(), display.currencyText.text);
        // With a balance of B the display began at B - 30; counting the first award of 20 brings
        // it to B - 10, leaving the second award of 10 still to come.
        display.IterateResultsDiamondDisplay(20);
        Assert.Equal((wallet.DiamondAmount - 10).ToString(), display.currencyText.text);
        // A refresh from the wallet reaches the display and ends the staged count, so the full
        // balance is shown although the award of 10 was not counted up.
        wallet.RefreshCurrencyDisplay();
        Assert.Equal(wallet.DiamondAmount.ToString(), display.currencyText.text);
        display.UpdateCoinAmountText(-5); // a negative amount shows the balance
        Assert.Equal(wallet.DiamondAmount.ToString(), display.currencyText.text);
    }

    [Fact]
    public void ADiamondFlight_SlidesAHiddenDisplayInFirst_RunsEachCallbackOnce_AndAFlightOfZeroRunsNone()
    {
        var (ui, logic) = Start();
        var gameplay = Assert.IsType<BrickGameplayScreen>(logic.screenController!.currentScreen);
        var display = DiamondDisplay.Build(Root(ui), Vector2.One, Vector2.Zero);
        // The flight looks for its target on the current gameplay screen, so the display built
        // here takes the place of the screen's own.
        gameplay.inGameDiamondDisplay = display;
        host.Step();
        // Hidden by hand so that the flight further down has to slide the display in before it can
        // start; the next assertion confirms that precondition.
        display.VanishImmediately();
        Assert.False(display.isShowing);

        var calls = new List<string>();
        ui.PlayDiamondParticles(Vector3.Zero, 0, () => calls.Add("hit"), () => calls.Add("done"));
        Assert.Empty(calls);
        host.Step(); // destruction takes effect at the end of the frame
        // Passing true searches inactive objects too, so a source object that was merely hidden
        // would still be found.
        Assert.DoesNotContain(ui.fxTransform.GetComponentsInChildren<RectTransform>(true), r => r.gameObject.Name == "DiamondSourceTransform");

        ui.PlayDiamondParticles(new Vector3(270f, 480f, 0f), 8, () => calls.Add("hit"), () => calls.Add("done"));
        Assert.True(display.isShowing);
        Assert.Empty(ui.activeProgressionParticles); // waits for the slide
        host.StepSeconds(0.55, 0.02);
        var flight = Assert.Single(ui.activeProgressionParticles);
        Assert.Same(display.currencyIconTargetTransfrom, flight.destinationTransform);
        // The wait ends at the second call. Eight diamonds are flown, yet the list holds one hit
        // and one done, so the callbacks belong to the flight and not to the single diamond.
        Assert.True(host.StepUntil(() => calls.Count == 2, 200, 0.02));
        Assert.Equal(new[] { "hit", "done" }, calls);
        Assert.Empty(ui.activeProgressionParticles);
        host.Step();
        // An engine object converts to false once it is destroyed, although the C# reference is
        // still set; the step before this lets the destruction take effect.
        Assert.False(flight);
        Assert.DoesNotContain(ui.fxTransform.GetComponentsInChildren<RectTransform>(true), r => r.gameObject.Name == "DiamondSourceTransform");
    }

    [Fact]
    public void WithNoDisplay_BothFlightsRunTheirCallbacksAtOnce_AndLogWhatIsMissing()
    {
        var (ui, logic) = Start();
        var gameplay = Assert.IsType<BrickGameplayScreen>(logic.screenController!.currentScreen);
        var inGame = Assert.IsType<DiamondDisplay>(gameplay.inGameDiamondDisplay); // built hidden at the first update
        Assert.False(inGame.isShowing);
        gameplay.inGameDiamondDisplay = null;
        var calls = new List<string>();
        ui.PlayDiamondParticles(Vector3.Zero, 5, () => calls.Add("d-hit"), () => calls.Add("d-done"));
        ui.PlayExperienceParticles(ui.fxTransform, 40, () => calls.Add("x-hit"), () => calls.Add("x-done"));
        // No frame is stepped between the calls and this check, so the callbacks must have run
        // inside the calls themselves, hit before done.
        Assert.Equal(new[] { "d-hit", "d-done", "x-hit", "x-done" }, calls);
        Assert.Contains(host.Runtime.Log, r => r.Message == "No Available Diamond Display Found");
        Assert.Contains(host.Runtime.Log, r => r.Message == "No Available XP Display Found");
        Assert.False(ui.IsScreenWithXPDisplay());
    }

    [Fact]
    public void FivePowerupsOntoTwelveOfFifteen_ThreeLandCountingUp_TwoHopAwayFromTheStart_AndTheButtonEndsOnTheStock()
    {
        var (ui, _) = Start();
        var footer = Footer(ui, PowerupTypes.SpinyBall, 12, 5, new Vector2(300f, 200f));
        var powerup = footer.target!;
        Assert.Equal((15, 12, 15), (powerup.amount, powerup.previousAmount, powerup.inventoryCap));

        bool done = false;
        var start = Root(ui).TransformPoint(new Vector3(-600f, 400f, 0f)); // left of the button: rejected icons hop right
        var sequence = ui.AnimatePowerUpsToFooter(PowerupTypes.SpinyBall, null, start, 5, null, () => done = true);
        // Preparing the flight already sets the button back to the stock before the award, so it
        // does not give away the final 15 before an icon lands.
        Assert.Equal(new[] { 12 }, footer.shown);
        sequence.StartSequence();
        // The button's position is converted into the effect layer's own space, because the icons'
        // LocalPosition is compared with it below.
        var end = ui.fxTransform.InverseTransformPoint(footer.icon!.transform.Position);

        // The sum is 2.4 seconds: the five icons leave 0.2 apart, so the last one starts 0.8 after
        // the first, and the remaining 1.6 covers its flight and part of the hop.
        host.StepSeconds(0.2f * 4 + 1.2f + 0.4f, 0.02); // every icon has reached the button; the last two are hopping
        Assert.Equal(new[] { 12, 13, 14, 15 }, footer.shown);
        // Passing false leaves out inactive icons, so the three that landed are not counted among
        // those still hopping.
        var hopping = ui.fxTransform.GetComponentsInChildren<RectTransform>(false).Where(r => r.gameObject.Name == "PowerupParticle").ToList();
        Assert.Equal(2, hopping.Count);
        Assert.All(hopping, r => Assert.True(r.LocalPosition.X > end.X + 50f));
        Assert.False(done);

        Assert.True(host.StepUntil(() => done, 200, 0.02));
        // The extra 15 comes with completion, when the button is set to the real stock once more.
        Assert.Equal(new[] { 12, 13, 14, 15, 15 }, footer.shown);
        Assert.DoesNotContain(ui.fxTransform.GetComponentsInChildren<RectTransform>(true), r => r && r.gameObject.Name == "PowerupParticle");
        // Counts the icons that were accepted: three fit between 12 and the cap of 15, and the two
        // rejected ones are left out.
        Assert.Equal(3, ui.numberOfPowerupItemsMoved);
    }

    [Fact]
    public void APowerupFlightWithNoFooterButton_LogsTheErrorAndCompletesAtOnce()
    {
        var (ui, _) = Start();
        bool done = false;
        ui.AnimatePowerUpsToFooter(PowerupTypes.Blockers, null, Vector3.Zero, 2, null, () => done = true);
        // The callback has run although StartSequence was not called and no frame was stepped, so
        // a caller waiting for it cannot hang on a missing button.
        Assert.True(done);
        Assert.Contains(host.Runtime.Log, r => r.Message == "Powerup Button not found for: Blockers");
    }

    [Fact]
    public void ARevealShowsItsItems_MovesThemToTheirCounters_AndATapEndsIt_CancelsTheFlights_AndRefreshesTheBalance()
    {
        var (ui, logic) = Start();
        var blockers = PowerUpManager.instance!.blockers;
        // Stock 2 followed by an award of 3 gives the button an earlier amount of 2, which is what
        // it must read while the icons are still under way.
        blockers.amount = 2;
        blockers.IncreaseAmount(3);
        int balanceEvents = 0;
        logic.diamondWallet.onCurrencySet += _ => balanceEvents++;

        var rewards = new BonusReward[]
        {
            new BonusDiamondReward { rewardAmount = 25, rewardSprite = "reward_diamonds_small" },
            new BonusPowerupReward { powerupType = PowerupTypes.Blockers, quantity = 3, rewardSprite = "powerup_barriers" },
            new BonusBoosterReward { boostType = BoostType.FireBallProp, numMinutes = 15, rewardSprite = "boost_fireball" },
        };
        // The second argument multiplies the quantities shown: 25 diamonds read 50, 3 blockers
        // read x6 and 15 minutes read 30m.
        var reveal = ui.PlayRewardReveal(rewards, 2);
        Assert.Equal(new[] { "50", "x6", "30m" }, reveal.items.Select(v => v.qtyText!.text));
        Assert.True(ui.fxInputInterceptor.gameObject.ActiveSelf);
        host.StepSeconds(ReceiveItemsSequence.RevealAt + 0.4, 0.02);
        Assert.All(reveal.items, v => Assert.True(v.gameObject.ActiveSelf));
        // Together with the step before, this brings the clock to 0.1 seconds past MoveAt, when
        // the items have been sent off but their flights are still running.
        host.StepSeconds(ReceiveItemsSequence.MoveAt - ReceiveItemsSequence.RevealAt - 0.3, 0.02);
        Assert.Equal(2, reveal.numberOfItemsMoved); // the boost time stays
        Assert.True(reveal.powerupParticleRewards!.isPlaying);
        // the reveal showed the display footer; its blockers button counts up from the stock before the award
        var footer = Assert.IsType<DisplayFooterController>(ui.displayFooterController);
        var button = footer.currentlyDisplayedElement!.ActiveButtons.Single(b => b.powerupType == PowerupTypes.Blockers);
        Assert.True(button.isUpdatingElsewhere);
        Assert.Equal("2", button.qtyCurrentText!.text);

        // a real press on the tap catcher
        var centre = new Vector2(270f, 480f);
        // Press and release are stepped separately so that the input is seen as down in one frame
        // and up in a later one, as a real tap is.
        host.TouchDown(centre);
        host.Step();
        host.TouchUp(centre);
        host.Step();
        Assert.False(reveal);
        Assert.False(ui.fxInputInterceptor.gameObject.ActiveSelf);
        Assert.False(reveal.powerupParticleRewards.isPlaying);
        // Other updates may raise the event too, so the test asks for at least one refresh and not
        // for an exact number.
        Assert.True(balanceEvents >= 1);
        Assert.DoesNotContain(ui.fxTransform.GetComponentsInChildren<RectTransform>(true), r => r && r.gameObject.Name == "PowerupParticle" && r.gameObject.ActiveSelf);
    }
}
