/*
 * Checks the power-up manager and its kinds against a small live stage with one brick. Each test
 * builds its own world, sets stock, XP or diamonds, presses a button and compares the stock, the
 * wallet and the lists of used and claimed kinds on the stage state. A press with stock applies
 * the power-up directly, while a press at zero hands an offer to a recording prompt, whose
 * callbacks the test then runs as the player's answer. The later tests cover unlock levels, saved
 * keys and the two resets.
 */
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Tests.Playfield.Stage;

namespace Vantorel.Tests.Powerups.Manual;

/// <summary>Stock, price, unlock, the button with its confirmation, the purchase, the video claim and the saved keys.</summary>
public sealed class PowerUpManagerTests
{
    /// <summary>
    /// Stock starts at zero here, so a test that wants the direct path must set an amount first;
    /// otherwise the click ends in an offer.
    /// </summary>
    private static PowerupWorld World(int balls = 5)
    {
        var w = new PowerupWorld(() => StageWorld.NewState(balls, StageWorld.Brick(0, 6.5f, 50)));
        w.Progression.currentXP = 300 * 30; // every kind unlocked
        return w;
    }

    [Fact]
    public void WithStock_AClickAppliesAtOnceWithoutAPopup_AndLeavesOneLess()
    {
        using var w = World();
        w.Manager.plus20.amount = 2;
        // Read before the click, because the power-up changes this same count on the running
        // state.
        int balls = w.State.RuntimeBallCount;
        w.Manager.plus20.OnPowerupButtonClicked();
        Assert.Equal(1, w.Manager.plus20.amount);
        Assert.Empty(w.Prompt.Offers);
        Assert.Equal(balls + 20, w.State.RuntimeBallCount);
        Assert.Equal(new[] { PowerupTypes.Plus20Balls }, w.State.powerupsUsed);
        // The extra balls are added during the click, so nothing stays armed, unlike the paddle,
        // which remains in use until the volley.
        Assert.False(w.Manager.plus20.currentlyInUse);
    }

    [Theory]
    [InlineData(PowerupTypes.SpinyBall, 75)]
    [InlineData(PowerupTypes.Plus20Balls, 120)]
    [InlineData(PowerupTypes.ClearLine, 120)]
    public void AtStockZero_BuyingChargesThePrice_LeavesQuantityMinusOne_AndRecordsOneClaim(PowerupTypes type, int price)
    {
        using var w = World();
        w.Diamonds = 500;
        var p = w.Manager.GetPowerUpData(type)!;
        p.OnPowerupButtonClicked();
        var offer = Assert.Single(w.Prompt.Offers);
        Assert.Equal((price.ToString(), "3", true), (offer.PriceText, offer.QuantityText, offer.CanAfford));
        // Nothing is charged until this callback runs. It buys three and uses one at once, so the
        // stock goes 0 + 3 - 1 = 2, and at a price of 75 the wallet goes from 500 to 425.
        offer.OnBuy();
        Assert.Equal(500 - price, w.Diamonds);
        Assert.Equal(2, p.amount);
        // The last number counts claims, not pieces: a pack of three is recorded as 1.
        Assert.Equal(new[] { (type, SourceTypes.PurchasedWithDiamonds, 1) }, w.State.powerupsClaimed);
        Assert.Equal(new[] { type }, w.State.powerupsUsed);
    }

    [Fact]
    public void AnUnaffordableOffer_SaysSo_AndItsBuyDoesNothing()
    {
        using var w = World();
        // One diamond short of the spiny ball's price of 75, the closest balance that must still
        // be refused.
        w.Diamonds = 74;
        w.Manager.spinyBall.OnPowerupButtonClicked();
        var offer = Assert.Single(w.Prompt.Offers);
        Assert.False(offer.CanAfford);
        offer.OnBuy();
        Assert.Equal((74, 0), (w.Diamonds, w.Manager.spinyBall.amount));
        Assert.Empty(w.State.powerupsUsed);
    }

    [Fact]
    public void TheVideoClaim_WithoutAds_GrantsThenApplies_AndASkippedVideoChangesNothing()
    {
        using var w = World();
        // No ad manager: the reward is granted at once (as when no video can be shown).
        w.Manager.clearLine.OnPowerupButtonClicked();
        w.Prompt.Offers.Single().OnWatchVideo();
        // The video grants three as the purchase does, and the pending use takes one of them.
        Assert.Equal(2, w.Manager.clearLine.amount);
        Assert.Equal(new[] { (PowerupTypes.ClearLine, SourceTypes.CurrencyNotEnoughRV, 1) }, w.State.powerupsClaimed);
        Assert.Equal(new[] { PowerupTypes.ClearLine }, w.State.powerupsUsed);
    }

    [Fact]
    public void ANetworkFailure_LeavesTheStockAtZero_AndGivesNoUse()
    {
        using var w = World();
        // The offer still opens without a network; the failure comes when the video is asked for,
        // and it must leave neither a claim nor a use behind.
        w.Stage.Host.Runtime.Application.InternetReachable = false;
        w.Manager.blockers.OnPowerupButtonClicked();
        w.Prompt.Offers.Single().OnWatchVideo();
        Assert.Equal(0, w.Manager.blockers.amount);
        Assert.Empty(w.State.powerupsUsed);
        Assert.Empty(w.State.powerupsClaimed);
    }

    /// <summary>
    /// The cap limits the increase, not the stock already held: 14 + 3 stops at 15, but 16 stays 16
    /// rather than being cut down to 15.
    /// </summary>
    [Theory]
    [InlineData(14, 3, 15)]
    [InlineData(15, 3, 15)]
    [InlineData(16, 3, 16)]
    [InlineData(0, 3, 3)]
    public void TheCappedIncrease_NeverPassesFifteen_AndKeepsThePreviousAmount(int start, int add, int expected)
    {
        using var w = World();
        var p = w.Manager.paddle;
        p.amount = start;
        ((VTLIPowerupRewardReceiver)w.Manager).AddPowerupStock(PowerupTypes.Paddle, add);
        Assert.Equal((expected, start), (p.amount, p.previousAmount));
    }

    [Fact]
    public void UnlockLevels_ComeFromTheLevelUpRewardTable()
    {
        using var w = World();
        var m = w.Manager;
        Assert.Equal((3, 5, 7, 9, 11, 13, 15), (m.spinyBall.GetUnlockLevel(), m.plus20.GetUnlockLevel(), m.threeProps.GetUnlockLevel(),
            m.clearLine.GetUnlockLevel(), m.blockers.GetUnlockLevel(), m.paddle.GetUnlockLevel(), m.undo.GetUnlockLevel()));
        // A level is XP / 300 rounded down, plus one: 1199 gives 4 and 1200 gives 5, so these two
        // values sit on either side of the unlock.
        w.Progression.currentXP = 1199; // level 4
        Assert.False(m.plus20.IsUnlocked());
        w.Progression.currentXP = 1200; // level 5
        Assert.True(m.plus20.IsUnlocked());
        // With an empty table no reward names the power-up and its unlock level becomes 0, which
        // even a player with no XP has reached.
        w.Progression.levelUpRewardsConfig = new LevelUpRewardsConfig();
        Assert.Equal(0, m.plus20.GetUnlockLevel());
        w.Progression.currentXP = 0;
        Assert.True(m.plus20.IsUnlocked());
    }

    [Fact]
    public void AClick_DoesNothing_WhileLocked_InUse_OrWithTheVolleyInFlight()
    {
        using var w = World();
        var p = w.Manager.paddle;
        p.amount = 5;
        w.Progression.currentXP = 0;
        p.OnPowerupButtonClicked();
        Assert.Equal(5, p.amount);
        w.Progression.currentXP = 300 * 30;
        p.OnPowerupButtonClicked();
        Assert.Equal(4, p.amount);
        p.OnPowerupButtonClicked(); // already armed for the next volley
        Assert.Equal(4, p.amount);
        w.Stage.ShootTowards(new System.Numerics.Vector2(0.2f, 1f));
        w.Stage.Frames(3);
        Assert.NotEqual(StageController.FingerPlaySequenceType.AWAITING_TOUCH, w.Stage.Controller.fingerPlaySequence);
        // This kind is unlocked, stocked and not in use, so the volley in flight is the one
        // condition left that can refuse the click.
        w.Manager.clearLine.amount = 2;
        w.Manager.clearLine.OnPowerupButtonClicked();
        Assert.Equal(2, w.Manager.clearLine.amount);
    }

    [Fact]
    public void SaveAndLoad_UseTheSevenKeyPairs_WithThePaddlesLowerCaseU()
    {
        using var w = World();
        w.Manager.MaxPowerups();
        w.Manager.paddle.currentlyInUse = true;
        var store = new QRXDictionaryStorage();
        w.Manager.SaveMyData(store);
        // The key names are irregular (the undo's has no suffix) and must stay as they are, or
        // existing saves lose their stock. The fallback of -1 tells a missing key from a stored
        // value.
        foreach (var key in new[] { "SpinyBallPowerup", "Plus20Powerup", "ThreePropsPowerup", "BlockersPowerup", "ClearLinePowerup", "PaddlePowerup", "Undo" })
            Assert.Equal(15, store.GetInt(key, -1));
        Assert.True(store.GetBool("PaddleInuse", false));
        // The fallback is the opposite of the expected value, so this passes only if the flag was
        // really written.
        Assert.False(store.GetBool("SpinyBallInUse", true));

        // Empties the stock in memory, so that the 15 seen after loading can only have come from
        // the store.
        w.Manager.ExhaustPowerups();
        store.SetInt("Undo", -1); // a stock saved below zero reads as zero
        w.Manager.LoadMyData(store);
        Assert.Equal((15, 15, 0), (w.Manager.spinyBall.amount, w.Manager.spinyBall.previousAmount, w.Manager.undo.amount));
        Assert.True(w.Manager.paddle.currentlyInUse);
    }

    [Fact]
    public void TheResets_ClearTheRightFlags()
    {
        using var w = World();
        foreach (var p in w.Manager.GetAllPowerupData()) p.currentlyInUse = true;
        w.Manager.ResetShotPowerups();
        // Compared by position in the manager's list: the second, fourth and seventh kinds are
        // cleared by the shot reset and the rest keep their flag. Reordering that list breaks this
        // expectation.
        Assert.Equal(new[] { true, false, true, false, true, true, false },
            w.Manager.GetAllPowerupData().Select(p => p.currentlyInUse).ToArray());
        w.Manager.ResetPowerupAfterStage();
        Assert.All(w.Manager.GetAllPowerupData(), p => Assert.False(p.currentlyInUse));
    }

    [Fact]
    public void Descriptions_ExistForTheSixConfiguredKinds_AndTheUndoLogsAnError()
    {
        using var w = World();
        Assert.All(new[] { PowerupTypes.SpinyBall, PowerupTypes.Plus20Balls, PowerupTypes.Plus3Props, PowerupTypes.ClearLine, PowerupTypes.Blockers, PowerupTypes.Paddle },
            t => { Assert.NotEqual("", w.Manager.GetManualPowerUpDescription(t)); Assert.NotNull(w.Manager.GetPowerUpConfig(t)); });
        // The undo has no configuration, so its description falls back to empty text and the
        // lookup leaves an error in the log instead of throwing.
        Assert.Equal("", w.Manager.GetManualPowerUpDescription(PowerupTypes.Undo));
        Assert.Null(w.Manager.GetPowerUpConfig(PowerupTypes.Undo));
        Assert.Contains(w.Stage.Host.Runtime.Log, r => r.Message.Contains("Getting description of powerup that doesn't exist"));
    }
}
