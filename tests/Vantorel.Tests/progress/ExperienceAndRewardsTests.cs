/*
 * Follows experience, level-up rewards and the diamond wallet from the end of a stage to the
 * popups and the analytics. Recorders placed on the seams stand in for the progression screens and
 * the reward receivers, so the order of calls can be compared as text. Experience is held twice,
 * as the real amount, which changes at once, and as the displayed amount, which the animation
 * brings up to it; several tests set both to start from a known gap. The wallet and reward tests
 * read balances, stage totals and reported events after each operation.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Services;
using Vantorel.Tests.Analytics;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Progress;

/// <summary>The level-up popups and displays as the experience side asks for them.</summary>
internal sealed class RecordingProgressionUI : VTLIProgressionUI
{
    public readonly List<string> Calls = new();
    public bool levelUpShowing;

    public bool IsLevelUpPopupShowing() => levelUpShowing;
    /// <summary>
    /// The flag stays true until a test clears it, like a popup nobody closes, and this is what
    /// holds back a second popup in the same animation.
    /// </summary>
    public void ShowLevelUpPopup(int level) { Calls.Add("LevelUp " + level); levelUpShowing = true; }
    public void RefreshCurrentXPDisplay() => Calls.Add("RefreshXP");
    public void RefreshChapterSelect() => Calls.Add("RefreshChapters");
}

/// <summary>
/// One instance serves both seams, so boosts and power-ups land in a single list in the order they
/// were claimed.
/// </summary>
internal sealed class RecordingRewardReceiver : VTLIBoostRewardReceiver, VTLIPowerupRewardReceiver
{
    public readonly List<string> Calls = new();
    public void AddUnlimitedBoostMinutes(BoostType boostType, int minutes) => Calls.Add($"Boost {boostType} {minutes}");
    public void AddPowerupStock(PowerupTypes powerupType, int quantity) => Calls.Add($"Powerup {powerupType} {quantity}");
}

/// <summary>Experience and its award animation, the level-up rewards and their table, the wallet's guards.</summary>
public sealed class ExperienceAndRewardsTests
{
    /// <summary>
    /// Looks up the current instance on every use, so it is valid only after a fixture has been
    /// created in the test.
    /// </summary>
    private static VTLProgressionManager Progression => VTLProgressionManager.gameInstance!;

    [Fact]
    public void AWinFrom280_Gives305_ClaimsTheLevel2RewardOnce_AndTheAnimationAsksForOneLevelUp()
    {
        using var f = new AnalyticsFixture();
        var ui = new RecordingProgressionUI();
        QRXSeam<VTLIProgressionUI>.instance = ui;
        f.Shell.Start();
        f.DealState();
        // Both amounts start 20 short of level 2, which begins at 300; a one-star win adds 25 and
        // crosses it.
        Progression.currentXP = Progression.displayedXP = 280;
        int before = f.Logic.diamondWallet.DiamondAmount;
        var first = (BonusDiamondReward)Progression.GetReward(2)!;

        // With thresholds of 100, 200 and 300, the score of 150 below passes only the first,
        // whatever the dealt stage would have asked for.
        var d = f.Logic.score.currentScoreData;
        (d.starScore1Override, d.starScore2Override, d.starScore3Override) = (100, 200, 300);
        f.Logic.score._SetCurrentTotalScore(150); // a one-star win
        f.Logic.RecordGame(true);
        // Recording the game moves the real amount and pays the reward at once, while the
        // displayed amount waits for the animation. The reward is thus not lost if the animation
        // never runs.
        Assert.Equal((305, 280), (Progression.currentXP, Progression.displayedXP));
        Assert.True(Progression.WillLevelUp());
        Assert.Equal(before + first.rewardAmount + f.Logic.mostRecentStageResults!.diamondsFound, f.Logic.diamondWallet.DiamondAmount);
        Assert.Equal(first.rewardAmount, f.Logic.diamondWallet.ResultsScreenTransactions[0]);
        Assert.Contains(f.Recorder.delivered, d => d.Has("parameter_currency_location_earned") && (d["parameter_currency_location_earned"] as string) == "LevelUp");

        Progression.StartAddXPAnimation();
        // The second start must be refused with an error; a second run could ask for the popup
        // twice.
        Progression.StartAddXPAnimation();
        Assert.Contains("XP animation already running!", f.Errors);
        Assert.True(Progression.AnimationPlaying());
        f.Shell.Frames(90);
        Assert.False(Progression.AnimationPlaying());
        Assert.Equal(305, Progression.displayedXP);
        Assert.Equal(new[] { "LevelUp 2" }, ui.Calls);
        Assert.Single(f.Recorder.received.OfType<VTLAnalyticEvents.LevelUp>());
    }

    [Fact]
    public void OneAnimationAcrossTwoLevels_OpensOnePopup_AndALossAddsFive()
    {
        using var f = new GameShellFixture();
        var ui = new RecordingProgressionUI();
        QRXSeam<VTLIProgressionUI>.instance = ui;
        f.Start();
        Progression.displayedXP = Progression.currentXP = 290;
        Progression.AddExperienceAfterStage(0, false);
        Assert.Equal(295, Progression.currentXP);
        // From a displayed 290 the animation passes 300 and 600. The popup opened at the first
        // crossing already names the final level, 610 / 300 + 1 = 3.
        Progression.currentXP = 610;
        Progression.StartAddXPAnimation();
        f.Frames(90);
        Assert.Equal(new[] { "LevelUp 3" }, ui.Calls); // the popup of the first crossing is still showing at the second
    }

    [Fact]
    public void SupportOperations_RaiseButNeverLower_AndSaveAtOnce()
    {
        using var f = new GameShellFixture();
        var ui = new RecordingProgressionUI();
        QRXSeam<VTLIProgressionUI>.instance = ui;
        f.Start();
        Progression.currentXP = 900;
        // A target below the current XP changes nothing and does not refresh the display, so a
        // support request cannot take progress away.
        Progression.RatchetExperienceUpFromCS(600);
        Assert.Equal(900, Progression.currentXP);
        Assert.Empty(ui.Calls);
        Progression.RatchetExperienceUpFromCS(3 * 300 + 1);
        Assert.Equal(901, Progression.currentXP);

        int balance = f.Logic.diamondWallet.DiamondAmount;
        int shown = -1;
        f.Logic.diamondWallet.onCurrencySet += b => shown = b;
        Progression.GiveCurrencyFromCS(500);
        // The gift reaches the balance and the currency listener, but it is kept out of the
        // stage's earnings and raises no currency event.
        Assert.Equal((balance + 500, balance + 500, 0), (f.Logic.diamondWallet.DiamondAmount, shown, f.Logic.diamondWallet.diamondsEarnedForCurrentStage));
        Assert.DoesNotContain(f.Analytics.Events, e => e.StartsWith("Currency"));

        Progression.UnlockStageOrHigherFromCS(4);
        Assert.Equal(4, f.Logic.highestUnlockedLevelIndex);
        // One refresh from the ratchet that took effect and one from the stage unlock; the ignored
        // ratchet and the gift add none.
        Assert.Equal(new[] { "RefreshXP", "RefreshChapters" }, ui.Calls);
    }

    [Fact]
    public void Wallet_TrackedSpendsAndMeterEarnings_AreReportedAsTheyHappen_NegativeAmountsRefused_AndTheBalanceSaturates()
    {
        using var f = new GameShellFixture();
        f.Start();
        var w = f.Logic.diamondWallet;
        Assert.Equal(100, w.DiamondAmount);
        w.AddRewardedDiamonds(20, DiamondRewardSource.Debug, false);
        // Drops whatever the start and the setup reported, so the list below holds only the
        // operations under test.
        f.Analytics.Events.Clear();
        // Only 120 diamonds are there, so the balance stops at 0 while the full 150 is recorded as
        // spent. Adding 30 and then 500 gives the 530 expected below; the 500 is untracked and
        // leaves the stage's earnings at 30.
        w.RemoveDiamonds(150, "BallShop", "Ball", true);
        w.AddRewardedDiamonds(30, DiamondRewardSource.StarMeter, true);
        w.AddRewardedDiamonds(500, DiamondRewardSource.CustomerService, false);
        Assert.Equal((530, 150, 30), (w.DiamondAmount, w.diamondsSpentOnCurrentStage, w.diamondsEarnedForCurrentStage));
        Assert.Equal(new[] { "CurrencySpent 150 BallShop Ball", "RewardMeterEarned 30" }, f.Analytics.Events);

        w.AddRewardedDiamonds(-5, DiamondRewardSource.Debug, true);
        w.RemoveDiamonds(-5, "Debug", "x", true);
        Assert.Equal(530, w.DiamondAmount);
        Assert.Equal(2, f.Errors.Count(e => e.Contains("negative amount")));
        // Added to 530 and to 30, this amount would overflow both the balance and the stage's
        // earnings, so each must stop at the largest int instead of turning negative.
        w.AddRewardedDiamonds(int.MaxValue, DiamondRewardSource.Debug, true);
        Assert.Equal((int.MaxValue, int.MaxValue), (w.DiamondAmount, w.diamondsEarnedForCurrentStage));
    }

    [Fact]
    public void Rewards_TextClaimAmountAndUnlockLevels()
    {
        using var f = new GameShellFixture();
        var receiver = new RecordingRewardReceiver();
        QRXSeam<VTLIBoostRewardReceiver>.instance = receiver;
        QRXSeam<VTLIPowerupRewardReceiver>.instance = receiver;
        f.Start();
        var diamonds = new BonusDiamondReward { rewardAmount = 50 };
        var spiny = new BonusPowerupReward { powerupType = PowerupTypes.SpinyBall, quantity = 3 };
        var quake = new BonusBoosterReward { boostType = BoostType.Earthquake, numMinutes = 15 };
        var bundle = new BonusMultipleReward { rewards = { diamonds, spiny } };
        // The argument multiplies the reward: 50 becomes 100, 3 becomes x6 and 15 minutes become
        // 30m. A bundle has no text of its own, and its amount is the number of rewards inside it.
        Assert.Equal(("100", "x6", "30m", "", 2), (diamonds.GetRewardText(2), spiny.GetRewardText(2), quake.GetRewardText(2), bundle.GetRewardText(1), bundle.GetRewardAmount()));
        QRXLocalization.SetLanguage("JA");
        Assert.Equal(("100", "×6", "30分"), (diamonds.GetRewardText(2), spiny.GetRewardText(2), quake.GetRewardText(2)));
        QRXLocalization.SetLanguage("DE");
        Assert.Equal(("x6", "30 Min."), (spiny.GetRewardText(2), quake.GetRewardText(2)));
        // The language is set through a static call, so English is restored for the code that
        // follows.
        QRXLocalization.SetLanguage("EN");

        int balance = f.Logic.diamondWallet.DiamondAmount;
        diamonds.Claim(BonusRewardSource.DailyBonus, 2);
        Assert.Equal(balance + 100, f.Logic.diamondWallet.DiamondAmount);
        Assert.Equal(new[] { 100 }, f.Logic.diamondWallet.ResultsScreenTransactions);
        Assert.Contains("CurrencyEarned 100 DailyBonus", f.Analytics.Events);
        // A bundle claims its parts one by one: the diamonds go to the wallet, so only the
        // power-up shows up at the receiver.
        bundle.Claim(BonusRewardSource.LevelUpReward, 1);
        quake.Claim(BonusRewardSource.LevelUpReward, 2);
        Assert.Equal(new[] { "Powerup SpinyBall 3", "Boost Earthquake 30" }, receiver.Calls);

        // The first row belongs to level 2, so the row at index i unlocks at level i + 2, and a
        // reward outside the table reports 0. Past the end the table repeats: level 6 gives (6 -
        // 2) % 4 = 0, the first row again.
        Progression.levelUpRewardsConfig = new LevelUpRewardsConfig { LevelUpRewards = { diamonds, spiny, new BonusDiamondReward { rewardAmount = 5 }, quake } };
        Assert.Equal((2, 3, 5, 0), (diamonds.GetUnlockLevel(), spiny.GetUnlockLevel(), quake.GetUnlockLevel(), bundle.GetUnlockLevel()));
        Assert.Same(diamonds, Progression.GetReward(6));
        Assert.Same(quake, Progression.GetReward(5));
    }

    [Fact]
    public void TheAuthoredTable_LoadsWithTheGame_AndCyclesThroughEveryKind()
    {
        using var f = new GameShellFixture();
        var table = Progression.levelUpRewardsConfig;
        Assert.NotNull(table);
        // Compared as sets against the enum, so a new reward type without a row in the table fails
        // here.
        Assert.Equal(Enum.GetValues<RewardType>().ToHashSet(), table!.LevelUpRewards.Select(r => r.GetRewardType()).ToHashSet());
        // A power-up counts whether it is a row of its own or sits inside a bundle, so both
        // sources are joined before the comparison.
        var powerups = table.LevelUpRewards.OfType<BonusPowerupReward>().Select(r => r.powerupType)
            .Concat(table.LevelUpRewards.OfType<BonusMultipleReward>().SelectMany(b => b.rewards.OfType<BonusPowerupReward>()).Select(r => r.powerupType));
        Assert.Equal(Enum.GetValues<PowerupTypes>().Where(p => p is not PowerupTypes.INVALID and not PowerupTypes.MAXIMUM).ToHashSet(), powerups.ToHashSet());
        Assert.Same(table.LevelUpRewards[0], Progression.GetReward(2 + table.LevelUpRewards.Count));
        Assert.Empty(f.Errors);
    }
}
