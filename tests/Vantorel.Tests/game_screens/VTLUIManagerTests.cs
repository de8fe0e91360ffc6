/*
 * Checks the popup manager from two sides: one class boots the installed game and drives the live
 * manager, the other calls static rules, the definitions table and the motion curves with no
 * world. In the first class each test begins with Start, because the managers are singletons read
 * from the running program. The test then shows a popup or sets state directly, steps frames where
 * motion matters, and reads the result from the manager, the usage events or the log.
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

/// <summary>The game's interface manager in the program's world: showing with PopupShown, popups not built yet, the guards and the variants.</summary>
public sealed class VTLUIManagerTests : InstalledGameTest
{
    /// <summary>
    /// Boots the program and proves that the base singleton and the three seams hold one object, so
    /// a call through any of them reaches the manager returned here. A test that reads a singleton
    /// must call this first.
    /// </summary>
    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        Assert.Same(ui, QRXSeam<IGameUI>.instance);
        Assert.Same(ui, QRXSeam<IUIManager>.instance);
        Assert.Same(ui, QRXSeam<VTLIProgressionUI>.instance);
        return ui;
    }

    private List<JsonElement> UsageEvents(string name) => UsageEventLog.Events(world, name);
    private static string? Parameter(JsonElement row, string key) => UsageEventLog.Parameter(row, key);

    [Fact]
    public void TheBoostsInformation_IsShownWithPopupShown_AndTheBackKeyClosesItAfterItsExitMotion()
    {
        var ui = Start();
        ui.ShowBoostersInfoPopup();
        var popup = Assert.IsType<BoostsInfoPopUpController>(ui.boostsInfoPopupController);
        Assert.True(ui.IsViewDisplayed(popup));
        Assert.True(ui.IsAnyViewDisplayed());
        host.StepFrames(30); // the entrance settles at full size
        Assert.Equal(1f, popup.currentlyDisplayedElement!.motion!.target!.LocalScale.X, 3);

        // Single fails on a second match, so a NewBrickPopup event is filtered out before the
        // count; exactly one other PopupShown must remain.
        var shown = Assert.Single(UsageEvents("PopupShown"), e => Parameter(e, "parameter_popup_name") != "NewBrickPopup");
        Assert.Equal("BoostsInfo", Parameter(shown, "parameter_popup_name"));
        Assert.NotNull(Parameter(shown, "parameter_daily_login_day_collected"));

        Assert.True(ui.OnAndroidBackButtonPressed());
        Assert.True(ui.IsViewDisplayed(popup)); // still leaving
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed());
    }

    [Fact]
    public void APopupNotBuiltYet_IsReportedAsNotAvailable_AndItsShowCompletes()
    {
        var ui = Start();
        int done = 0;
        int shownBefore = UsageEvents("PopupShown").Count;
                ui.ShowGoalsUI(() => done++);
        Assert.False(ui.IsViewDisplayed());
        // No frame is stepped after the call, so the callback must run before ShowGoalsUI returns,
        // and once only; a caller waiting on it would otherwise be stuck.
        Assert.Equal(1, done);
        Assert.Contains(host.Runtime.Log, r => r.Message.Contains("\"Goals\" is not available"));
        Assert.Equal(shownBefore, UsageEvents("PopupShown").Count);
    }

    [Fact]
    public void TheBallShopAndSettingsGuards_HoldDuringAStageThatIsOverOrAwardingBoosts()
    {
        var ui = Start();
        var stage = StageController.Instance;
        Assert.NotNull(stage); // a new player starts on level 0
        VTLGameLogic.instance!.isGameInProgress = true;
        Assert.True(VTLUIManager.CanOpenBallShop());
        Assert.True(ui.CanOpenSettings());
        foreach (var state in new[] { StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED, StageController.FingerPlaySequenceType.AWARDING_BOOSTS })
        {
            stage!.fingerPlaySequence = state;
            Assert.False(VTLUIManager.CanOpenBallShop());
            Assert.False(ui.CanOpenSettings());
        }
        // Leaves the two refusing states, so that the next refusal comes from the cleared
        // isGameInProgress alone.
        stage!.fingerPlaySequence = StageController.FingerPlaySequenceType.AWAITING_TOUCH;
        VTLGameLogic.instance.isGameInProgress = false;
        Assert.False(VTLUIManager.CanOpenBallShop()); // the stage's game is over

        ui.ShowBoostersInfoPopup();
        Assert.False(ui.CanOpenSettings()); // another view is showing during the stage
    }

    [Fact]
    public void TheLevelUpChoice_OpensAPopupOnlyAtTheFirstLevelOfEachKind()
    {
        Start();
        var progression = VTLProgressionManager.gameInstance!;
        var diamonds = new BonusDiamondReward { rewardAmount = 50 };
        var moreDiamonds = new BonusDiamondReward { rewardAmount = 80 };
        var booster = new BonusBoosterReward { boostType = BoostType.FireBallProp, numMinutes = 15 };
        var powerup = new BonusPowerupReward { powerupType = PowerupTypes.SpinyBall, quantity = 3 };
        // Entry order sets the level: 2 takes entry 0, 3 the booster, 4 the power-up, 5 the second
        // diamonds, and 6 wraps round to entry 0. The two diamond rewards differ in amount but are
        // one kind, so only level 2 opens their popup.
        progression.levelUpRewardsConfig = new LevelUpRewardsConfig { LevelUpRewards = { diamonds, booster, powerup, moreDiamonds } };

        // The predicate answers whether a power-up type has a configuration. It decides only the
        // power-up case: diamonds and booster get their popup below even with none.
        Func<PowerupTypes, bool> none = _ => false, all = _ => true;
        Assert.Equal(LevelUpChoice.DiamondsPopup, VTLUIManager.ChooseLevelUp(diamonds, 2, none));
        Assert.Equal(LevelUpChoice.BoosterPopup, VTLUIManager.ChooseLevelUp(booster, 3, none));
        Assert.Equal(LevelUpChoice.PowerUpPopup, VTLUIManager.ChooseLevelUp(powerup, 4, all));
        Assert.Equal(LevelUpChoice.AwardAnimation, VTLUIManager.ChooseLevelUp(powerup, 4, none)); // no configuration: falls through
        Assert.Equal(LevelUpChoice.AwardAnimation, VTLUIManager.ChooseLevelUp(moreDiamonds, 5, none)); // diamonds again
        Assert.Equal(LevelUpChoice.AwardAnimation, VTLUIManager.ChooseLevelUp(diamonds, 6, none)); // the cycle's second round
        Assert.Equal(LevelUpChoice.None, VTLUIManager.ChooseLevelUp(null, 2, all));
    }

    [Fact]
    public void TheOpenLevelStartPopupState_IsReadBackAtTheNextStart()
    {
        var ui = Start();
        using var store = new QRXDictionaryStorage();
        store.SetBool(VTLUIManager.LEVEL_START_SCREEN_SHOWING_KEY, true);
        store.SetInt(VTLUIManager.LEVEL_START_SCREEN_CURR_LEVEL_KEY, 7);
        ui.LoadMyData(store);
        Assert.True(ui.levelStartScreenShouldShowOnStartup);
        Assert.Equal(7, ui.levelStartScreenOnStartupLevelIndex);

        // Saving records what is on screen now, not the values just loaded, so the same store goes
        // from true and 7 to false and 0 on the next load.
        ui.SaveMyData(store); // no level-start popup is displayed
        ui.LoadMyData(store);
        Assert.False(ui.levelStartScreenShouldShowOnStartup);
        Assert.Equal(0, ui.levelStartScreenOnStartupLevelIndex);
    }
}

/// <summary>The pure parts: variants by stage type, the settings name, the definitions table and the motion curves.</summary>
public sealed class VTLUIManagerRulesTests
{
    private static readonly QRXStringBackedAsset Plain = new("plain"), Challenge = new("challenge"), Picture = new("picture");

    /// <summary>
    /// Hard and ExtraHard share the challenge variant. The cast value 7 matches no variant and must
    /// give null, which the ?. below carries into the comparison.
    /// </summary>
    [Theory]
    [InlineData(StageType.Default, "plain")]
    [InlineData(StageType.Hard, "challenge")]
    [InlineData(StageType.ExtraHard, "challenge")]
    [InlineData(StageType.Picture, "picture")]
    [InlineData((StageType)7, null)]
    public void EndOfStagePopups_PickTheirVariantByStageType(StageType type, string? expected)
        => Assert.Equal(expected, VTLUIManager.EndOfStageEntry(type, Plain, Challenge, Picture)?.assetPath);

    [Theory]
    [InlineData(true, "SettingsInGame")]
    [InlineData(false, "SettingsSagaMap")]
    public void TheSettingsMenuIsNamedByWhetherAGameIsInProgress(bool inGame, string name) => Assert.Equal(name, VTLUIManager.SettingsPopupName(inGame));

    [Fact]
    public void TheDefinitionsTable_Has39Entries_EachResolvingUnderThePopupsFolder()
    {
        var entries = OrbalonLazyLoadingDefinitions.CreateDefault().Entries().ToList();
        // The count and the first and last names pin the table's size and its two ends, so adding
        // or removing an entry means changing these lines too.
        Assert.Equal(39, entries.Count);
        Assert.Equal("settingsMenuControllerPath", entries[0].name);
        Assert.Equal("crossPromoTrayPrefab", entries[^1].name);
        Assert.All(entries, e => Assert.Equal(OrbalonLazyLoadingDefinitions.ResourceKeyFor(e.name), e.path!.GetFixedPath()));
    }

    [Fact]
    public void TheEntrance_OvershootsAndSettles_AndTheExitEndsInvisible()
    {
        Assert.Equal((VTLTheme.EntranceStartScale, 0f), VTLTheme.EntranceAt(0f));
        var end = VTLTheme.EntranceAt(VTLTheme.EntranceSeconds);
        Assert.Equal(1f, end.scale, 4);
        Assert.Equal(1f, end.alpha);
        // Samples the curve at 101 points, from 0 to the full duration in hundredths (i = 50 is
        // the half-way time). As the end value is 1, a peak of at least 1.02 can only come from an
        // overshoot on the way; 1.15 caps it.
        float peak = Enumerable.Range(0, 101).Max(i => VTLTheme.EntranceAt(VTLTheme.EntranceSeconds * i / 100f).scale);
        Assert.InRange(peak, 1.02f, 1.15f);
        Assert.Equal((VTLTheme.ExitEndScale, 0f), VTLTheme.ExitAt(VTLTheme.ExitSeconds));
    }
}
