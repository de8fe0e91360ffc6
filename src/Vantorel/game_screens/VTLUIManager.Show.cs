using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Game.Screens;

public partial class VTLUIManager
{
    /// <summary>Whether the power-up manager exists and has a configuration for a power-up type (replaceable for tests).</summary>
    public Func<PowerupTypes, bool> powerupConfigurationExists = type => PowerUpManager.instance?.GetPowerUpConfig(type) is not null;

    /// <summary>The show operations by the name a developer passes to --popup (<see cref="VTLPopupRegistry"/>'s lines).</summary>
    public static IReadOnlyDictionary<string, Action<VTLUIManager>> ShowOperationsByName => VTLPopupRegistry.ShowOperationsByName;

    /// <summary>The developer reveal's rewards: 100 diamonds, 2 blockers and 15 minutes of the earthquake.</summary>
    internal static IReadOnlyList<BonusReward> SampleRevealRewards() => new BonusReward[]
    {
        new BonusDiamondReward { rewardAmount = 100, rewardSprite = "reward_diamonds_large" },
        new BonusPowerupReward { powerupType = PowerupTypes.Blockers, quantity = 2, rewardSprite = "powerup_barriers" },
        new BonusBoosterReward { boostType = BoostType.Earthquake, numMinutes = 15, rewardSprite = "boost_earthquake" },
    };

    /// <summary>The level the developer option --popup LevelSelectPopup shows (--popup-level); the highest unlocked one when unset.</summary>
    private static readonly RuntimeLocal<int?> developerLevel = new();
    public static int? developerPopupLevel { get => developerLevel.Value; set => developerLevel.Value = value; }

    // ----- one operation per popup -----

    /// <summary>
    /// The level-start popup of the level's stage type (the picture, extra-hard, hard or default variant), with the
    /// level's name and best stars, and for a picture stage its pixel preview.
    /// </summary>
    public void ShowLevelSelectPopup(int levelIndex)
    {
        if (BuildPopup(LevelStartEntry(levelIndex)) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(VTLPopupRegistry.LevelStart);
            return;
        }
        levelStartScreenController = popup;
        if (popup is LevelStartController levelStart)
        {
            var logic = VTLGameLogic.instance;
            levelStart.SetLevel(levelIndex);
            levelStart.SetNumStarsEarned(logic?.GetNumStarsFromLevelIndex(levelIndex) ?? 0);
            if (logic?.GetStageFromLevelIndex(levelIndex) is { stageType: StageType.Picture } stage)
                levelStart.SetPixelImageSprite(PixelArtPreviewUtils.GetPixelPreviewSprite(stage));
        }
        ShowView(view, VTLPopupRegistry.LevelStart);
    }

    /// <summary>Whether the level's level-start popup can be shown; when not, the stage button deals the level at once.</summary>
    public bool IsLevelStartPopupAvailable(int levelIndex) => IsAvailable(LevelStartEntry(levelIndex));

    public QRXStringBackedAsset? LevelStartEntry(int levelIndex) => definitions.For(VTLPopupRegistry.LevelStart.Definitions[
        (VTLGameLogic.instance?.GetStageFromLevelIndex(levelIndex)?.stageType ?? StageType.Default) switch
        {
            StageType.Hard => 1,
            StageType.ExtraHard => 2,
            StageType.Picture => 3,
            _ => 0,
        }]);

    /// <summary>The variant of an end-of-stage popup by stage type: Hard and ExtraHard share the challenge one; none outside 0..3.</summary>
    public static T? EndOfStageEntry<T>(StageType type, T? plain, T? challenge, T? picture) where T : class
        => type switch
        {
            StageType.Default => plain,
            StageType.Hard or StageType.ExtraHard => challenge,
            StageType.Picture => picture,
            _ => null,
        };

    internal static StageType currentStageType => VTLEndOfStageFlow.previewStageType ?? VTLGameLogic.instance?.GetCurrentStageType() ?? StageType.Default;

    public void ShowBoostersInfoPopup() => ShowSimple(VTLPopupRegistry.BoostsInfo, boostsInfoPopupController,
        p => boostsInfoPopupController = p);

    /// <summary>
    /// The new-brick tutorial, filled from the definition; <paramref name="onDismiss"/> runs when it has been
    /// dismissed. When it is not available the tutorial goes on as if it had been dismissed.
    /// </summary>
    public void ShowNewBrickPopup(object? tutorialDefinition, Action? onDismiss, Action? onViewShown)
        => ShowNewBrickPopup(tutorialDefinition as VTLTutorialDefinition, onDismiss is null ? null : _ => onDismiss(), onViewShown);

    public void ShowNewBrickPopup(VTLTutorialDefinition? tutorialDefinition, Action<bool>? onDismiss, Action? onViewShown)
    {
        // One popup at a time: a stage dealt under its level-start popup explains its new bricks once that popup has
        // gone, and not at all when the player left the stage from it.
        if (levelStartScreenController is LevelStartController { isDismissing: false } levelStart && levelStartScreenController && IsViewDisplayed(levelStart))
        {
            levelStart.AddOnDismissListener(_ => StartCoroutine(NewBrickPopupAfterLevelStart(tutorialDefinition, onDismiss, onViewShown)));
            return;
        }
        if (BuildPopup(VTLPopupRegistry.NewBrick) is not NewBrickPopUpController popup)
        {
            LogNotAvailable(VTLPopupRegistry.NewBrick);
            onViewShown?.Invoke();
            onDismiss?.Invoke(true);
            return;
        }
        newBrickPopupController = popup;
        if (tutorialDefinition is not null) popup.Populate(tutorialDefinition);
        if (onDismiss is not null) popup.AddOnDismissListener(onDismiss);
        ShowView(popup, VTLPopupRegistry.NewBrick, onViewShown);
    }

    /// <summary>A frame after the level-start popup went (its close abandons the stage after it): the tutorial, if the stage is still played.</summary>
    private System.Collections.IEnumerator NewBrickPopupAfterLevelStart(VTLTutorialDefinition? tutorialDefinition, Action<bool>? onDismiss, Action? onViewShown)
    {
        yield return null;
        if (VTLGameLogic.instance is { isGameInProgress: true } && StageController.Instance is { } stage && stage)
            ShowNewBrickPopup(tutorialDefinition, onDismiss, onViewShown);
        else VTLGameLogic.instance?.newBrickPopupManager.tutorialsToShow.Clear();
    }

    public bool CloseNewBrickPopup()
    {
        if (GetTopDisplayedView() is not NewBrickPopUpController { isDismissing: false } popup) return false;
        popup.OnExitButtonPressed();
        return true;
    }

    void INewBrickPopupUI.ShowNewBrickPopup(VTLTutorialDefinition tutorialDefinition, Action<bool> argOnDismiss, Action? argOnViewShown)
        => ShowNewBrickPopup(tutorialDefinition, argOnDismiss, argOnViewShown);

    /// <summary>The tutorial --popup shows: the first of the authored brick groups.</summary>
    internal static VTLTutorialDefinition? SampleTutorial() => VTLNewBrickTutorialsSO.LoadDefault()?.brickGroups.FirstOrDefault()?.tutorial;

    /// <summary>The power-up offer for the type's configuration (never opened by the game itself).</summary>
    public void ShowPowerUpPopup(PowerupTypes powerupType, Action? onDismiss, Action? onViewShown)
    {
        if (BuildPopup(VTLPopupRegistry.PowerUp) is not PowerUpPopUpController popup)
        {
            LogNotAvailable(VTLPopupRegistry.PowerUp);
            onViewShown?.Invoke();
            onDismiss?.Invoke();
            return;
        }
        DestroyUnlessOnStack(powerUpPopUpController);
        powerUpPopUpController = popup;
        popup.SetPowerUp(PowerUpManager.instance?.GetPowerUpConfig(powerupType));
        if (onDismiss is not null) popup.AddOnDismissListener(_ => onDismiss());
        ShowView(popup, VTLPopupRegistry.PowerUp, onViewShown);
    }

    public void ShowDisplayFooter() => ShowSimple(VTLPopupRegistry.DisplayFooter, displayFooterController, p => displayFooterController = p);

    /// <summary>The welcome-back popup with the notification's reward; with <paramref name="delayAnimation"/> its flight waits for the loading screen.</summary>
    public void ShowWelcomeBackPopup(IncentiveNotificationData notificationData, bool delayAnimation)
        => ShowSimple(VTLPopupRegistry.WelcomeBack, welcomeBackPopupController, p =>
        {
            welcomeBackPopupController = p;
            if (p is not WelcomeBackPopupController popup) return;
            popup.SetNotificationData(notificationData);
            popup.delayAnimation = delayAnimation;
        });

    public bool IsWelcomeBackPopupShowing() => welcomeBackPopupController is QRXIPresentableUIView view && welcomeBackPopupController && IsViewDisplayed(view);

    public void ShowQuitPopup() => ShowSimple(VTLPopupRegistry.Quit, quitPopupController, p => quitPopupController = p);

    /// <summary>The daily-bonus popup, unless one is already showing (the start-up prompts and a resume may both ask).</summary>
    public void ShowDailyBonusPopup()
    {
        if (IsDailyBonusPopupShowing()) return;
        if (ShowSimple(VTLPopupRegistry.DailyBonus, dailyBonusController, p => dailyBonusController = p)) ShowBannerAd(false);
    }

    /// <summary>
    /// The ball shop. During a stage it opens only while a game is in progress and the volley is neither over nor
    /// awarding its boosts; on the select screens it always opens.
    /// </summary>
    public void ShowBallShopPopup()
    {
        if (!CanOpenBallShop()) return;
        if (!ShowSimple(VTLPopupRegistry.BallShop, ballShopController, p => ballShopController = p)) return;
        ShowBannerAd(false);
        (ballShopController as VTLBallShopController)?.Refresh();
    }

    public static bool CanOpenBallShop()
    {
        if (StageController.Instance is not { } stage) return true;
        return VTLGameLogic.instance?.isGameInProgress == true && !IsStageWindingUp(stage);
    }

    private static bool IsStageWindingUp(StageController stage) => stage.fingerPlaySequence is
        StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED or StageController.FingerPlaySequenceType.AWARDING_BOOSTS;

    /// <summary>
    /// The settings menu, named "SettingsInGame" during a game and "SettingsSagaMap" outside one. Nothing happens when
    /// one is already showing, or during a stage that is over, awarding its boosts or about to show another view.
    /// </summary>
    public override void ShowSettingsMenu()
    {
        if (!CanOpenSettings()) return;
        bool inGame = VTLGameLogic.instance?.isGameInProgress == true;
        if (HNZAudioManager.hnzInstance?.hnzAudioHooks?.defaultButtonTapSound is { } tap) QRXAudioManager.instance?.PlayAudioHook(tap, null, 0f, 1);
        if (BuildPopup(VTLPopupRegistry.Settings) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(SettingsPopupName(inGame));
            return;
        }
        settingsMenuController = popup;
        (popup as OrbalonSettingsMenuController)?.SetIsShownInGame(inGame);
        (popup as OrbalonSettingsMenuController)?.UpdateCustomerSupportBadge(customerServiceBadged); // a reply that came before the menu was made
        ShowView(view, SettingsPopupName(inGame));
    }

    /// <summary>The game's message box from its light or dark template, not shown (only the dormant goals feature asks).</summary>
    public OrbalonMessageBoxController? CreateOrbalonMessageBox(bool useDarkTheme)
        => Instantiate<OrbalonMessageBoxController>((useDarkTheme ? definitions.darkMessageBoxPath : definitions.lightMessageBoxPath)?.LoadFromResources<GameObject>(),
            "game message box");

    public static string SettingsPopupName(bool gameInProgress) => VTLPopupRegistry.Settings.AnalyticsName + (gameInProgress ? "InGame" : "SagaMap");

    public bool CanOpenSettings()
    {
        if (settingsMenuController is QRXIPresentableUIView menu && settingsMenuController && IsViewDisplayed(menu)) return false;
        if (StageController.Instance is { } stage && (IsStageWindingUp(stage) || WillAnyViewBeShowing())) return false;
        return true;
    }

    // ----- the level-up choice -----

    public void ShowLevelUpPopup(int playerLevel)
    {
        var progression = VTLProgressionManager.gameInstance;
        if (progression is null) return;
        var reward = progression.GetReward(playerLevel);
        var choice = ChooseLevelUp(reward, playerLevel, powerupConfigurationExists);
        switch (choice)
        {
            case LevelUpChoice.PowerUpPopup:
                ShowLevelUpPowerUpEarnedPopup(PowerUpManager.instance?.GetPowerUpConfig(((BonusPowerupReward)reward!).powerupType), playerLevel, reward!.GetRewardAmount());
                break;
            case LevelUpChoice.DiamondsPopup:
                ShowDiamondsEarnedPopup(reward!.GetRewardAmount(), playerLevel, reward);
                break;
            case LevelUpChoice.BoosterPopup:
                ShowLevelUpBoosterEarnedPopup(((BonusBoosterReward)reward!).boostType, reward);
                break;
            case LevelUpChoice.AwardAnimation:
                reward!.PlayAwardAnimation();
                break;
        }
    }

    /// <summary>
    /// A power-up reward with a configuration opens the power-up popup; at the reward kind's unlock level a diamond
    /// reward opens the diamonds popup and a boost-time reward the boost popup; any other reward plays its own award
    /// animation. Every ball is unlocked in this game, so the new-balls popup is never chosen.
    /// </summary>
    public static LevelUpChoice ChooseLevelUp(BonusReward? reward, int playerLevel, Func<PowerupTypes, bool> powerupConfigurationExists)
    {
        if (reward is null) return LevelUpChoice.None;
        if (reward is BonusPowerupReward powerup && powerupConfigurationExists(powerup.powerupType)) return LevelUpChoice.PowerUpPopup;
        if (playerLevel == reward.GetUnlockLevel())
        {
            if (reward is BonusDiamondReward) return LevelUpChoice.DiamondsPopup;
            if (reward is BonusBoosterReward) return LevelUpChoice.BoosterPopup;
        }
        return LevelUpChoice.AwardAnimation;
    }

    /// <summary>The power-up variant: the quantity, its flight to the footer, the power-up's name, description and icon, the level.</summary>
    public void ShowLevelUpPowerUpEarnedPopup(VTLPowerupConfiguration? configuration, int playerLevel, int? quantity = null)
    {
        if (configuration is null) return;
        if (BuildLevelUp(VTLPopupRegistry.LevelUpPowerUpEarned) is not { } popup) return;
        int n = quantity ?? VTLProgressionManager.gameInstance?.GetReward(playerLevel)?.GetRewardAmount() ?? configuration.QuantityGiven;
        popup.SetTextNumberRewards(n);
        popup.AnimateRewardUnlockedPowerups(configuration, n);
        var powerupType = configuration.PowerupType;
        popup.SetEarnedDescription(LocText.Of(() => PowerUpManager.instance?.GetManualPowerUpDescription(powerupType) ?? ""));
        popup.SetEarnedText(LocalizedOrSelf(configuration.PowerupName));
        popup.SetLevelExitButton();
        popup.SetConfirmButtonToExit();
        popup.ChangeRewardIcon(VTLRewardIcons.Get(VTLRewardIcons.PowerupIconName(configuration.PowerupType)));
        popup.SetLevelText(playerLevel);
        ShowView(popup, VTLPopupRegistry.LevelUpPowerUpEarned);
    }

    /// <summary>The diamonds variant: the amount, the reward's icon, the level; the diamond flight starts when the entrance has played.</summary>
    public void ShowDiamondsEarnedPopup(int diamonds, int playerLevel, BonusReward? reward)
    {
        if (BuildLevelUp(VTLPopupRegistry.DiamondsEarned) is not { } popup) return;
        popup.SetTextNumberRewards(diamonds);
        popup.SetEarnedDiamondAmount(diamonds);
        popup.ChangeRewardIcon(VTLRewardIcons.Get(reward?.rewardSprite is { Length: > 0 } sprite ? sprite : "reward_diamonds_small"));
        popup.SetLevelExitButton();
        popup.SetConfirmButtonToExit();
        popup.SetLevelText(playerLevel);
        popup.flyDiamondsWhenShown = true;
        ShowView(popup, VTLPopupRegistry.DiamondsEarned);
    }

    /// <summary>
    /// The boost variant: the boost's icon, name and what it does; no level. The boost configuration's own name
    /// is its save key, so the name shown is the boost's localised name and the description its line of help.
    /// </summary>
    public void ShowLevelUpBoosterEarnedPopup(BoostType boostType, BonusReward? reward = null)
    {
        if (BuildLevelUp(VTLPopupRegistry.LevelUpBoosterEarned) is not { } popup) return;
        var config = VTLBoostManager.instance?.GetAllConfigurations().FirstOrDefault(c => c.boostType == boostType);
        string icon = config?.uiSprite is { Length: > 0 } ui ? ui : reward?.rewardSprite ?? BoostIconName(boostType);
        popup.ChangeRewardIcon(VTLRewardIcons.Get(icon));
        popup.SetLevelExitButton();
        popup.SetConfirmButtonToExit();
        popup.SetEarnedDescription(BoostHelpKey(boostType) is { } help ? help : "");
        popup.SetEarnedText(BoostInfo.DescriptionKey(boostType) is { } name ? name : boostType.ToString());
        ShowView(popup, VTLPopupRegistry.LevelUpBoosterEarned);
    }

    public static string BoostIconName(BoostType type) => type switch
    {
        BoostType.FireBallProp => "boost_fireball",
        BoostType.Earthquake => "boost_earthquake",
        BoostType.LightningBallProp => "boost_lightningball",
        BoostType.Portals => "boost_portal",
        _ => "",
    };

    public static LocKey? BoostHelpKey(BoostType type) => type switch
    {
        BoostType.FireBallProp => LocKey.VTL_BOOSTS_FIREBALL_DESC,
        BoostType.Earthquake => LocKey.VTL_BOOSTS_EARTHQUAKE_DESC,
        BoostType.LightningBallProp => LocKey.VTL_BOOSTS_LIGHTNINGBALL_DESC,
        BoostType.Portals => LocKey.VTL_BOOSTS_PORTAL_DESC,
        _ => null,
    };

    /// <summary>The new-balls variant (no path of this game reaches it: every ball is unlocked).</summary>
    public void ShowLevelUpNewBallsEarnedPopup(BallCollectionSO? collection)
    {
        if (BuildLevelUp(VTLPopupRegistry.LevelUpNewBallsEarned) is not { } popup) return;
        popup.SetLevelExitToBallShopButton();
        popup.SetLevelExitButton();
        popup.SetEarnedBallImages(collection);
        ShowView(popup, VTLPopupRegistry.LevelUpNewBallsEarned);
    }

    private LevelUpPopUpController? BuildLevelUp(VTLPopupEntry entry)
    {
        if (BuildPopup(entry) is LevelUpPopUpController popup)
        {
            levelUpPopUpController = popup;
            return popup;
        }
        LogNotAvailable(entry);
        return null;
    }

    // ----- the ball offers (no path of this game reaches them: every skin is owned) -----

    internal static VTLBallManager? BallManager => QRXSeam<IBallCollection>.instance as VTLBallManager;

    /// <summary>The skins the last try-ball request offered.</summary>
    public List<BallCollectionEntrySO?> promoBalls = new();

    /// <summary>The ball manager's next three trial skins for the stage; shown unless one is missing.</summary>
    public void ShowTryBallPopup(int stageNumber, bool delayAnimation)
    {
        promoBalls = BallManager?.GetNextDemoBallEntries(stageNumber) ?? new();
        ShowTryBallPopup(promoBalls);
    }

    public void ShowTryBallPopup(IReadOnlyList<BallCollectionEntrySO?> balls)
    {
        if (balls.Count != 3 || balls.Any(b => b is null)) return;
        if (BuildPopup(VTLPopupRegistry.TryBall) is not TryBallController popup)
        {
            LogNotAvailable(VTLPopupRegistry.TryBall);
            return;
        }
        tryBallShopController = popup;
        ShowView(popup, VTLPopupRegistry.TryBall);
        popup.ActivateBallButtons(balls[0]!, balls[1]!, balls[2]!);
    }

    /// <summary>The sale of the last offered skins: only with three, none missing and none already owned.</summary>
    public void ShowBallSalePopup(int stageNumber, bool delayAnimation)
    {
        var owned = BallManager?.GetPlayerSelectableBallEntries() ?? new();
        if (promoBalls.Count != 3 || promoBalls.Any(b => b is null || owned.Contains(b))) return;
        ShowBallSalePopup(promoBalls);
    }

    public void ShowBallSalePopup(IReadOnlyList<BallCollectionEntrySO?> balls)
    {
        if (balls.Count != 3 || balls.Any(b => b is null)) return;
        if (BuildPopup(VTLPopupRegistry.BallSale) is not BallSaleController popup)
        {
            LogNotAvailable(VTLPopupRegistry.BallSale);
            return;
        }
        ballSaleController = popup;
        ShowView(popup, VTLPopupRegistry.BallSale);
        popup.ActivateBallButtons(balls[0]!, balls[1]!, balls[2]!);
    }

    /// <summary>
    /// The promotion, built; shown only when the ball manager offers more available skins than it has pictures,
    /// with that many distinct random ones.
    /// </summary>
    public void ShowBallShopPromo(bool delayAnimation)
    {
        var available = BallManager?.GetPlayerAvailableBallEntries() ?? new();
        if (BuildPopup(VTLPopupRegistry.BallShopPromo) is not BallShopPromoController popup)
        {
            LogNotAvailable(VTLPopupRegistry.BallShopPromo);
            return;
        }
        ballShopPromoController = popup;
        int images = popup.currentlyDisplayedElement?._ballImages.Length ?? 0;
        if (available.Count <= images) return;
        var picks = available.OrderBy(_ => PlayfieldRandom.Range(0, int.MaxValue)).Take(images).ToList();
        ShowBallShopPromo(picks);
    }

    public void ShowBallShopPromo(IReadOnlyList<BallCollectionEntrySO> balls)
    {
        if (ballShopPromoController is not BallShopPromoController popup || !popup || IsViewDisplayed(popup))
        {
            if (BuildPopup(VTLPopupRegistry.BallShopPromo) is not BallShopPromoController built)
            {
                LogNotAvailable(VTLPopupRegistry.BallShopPromo);
                return;
            }
            ballShopPromoController = popup = built;
        }
        ShowView(popup, VTLPopupRegistry.BallShopPromo);
        popup.PassOnBallShopImages(balls.Select(b => b.ballTemplate?.mainSprite?.sprite).ToList());
    }

    /// <summary>Sample skins for the developer option: the first skin of each size beyond the starting ones.</summary>
    /// <summary>The offer a power-up's button makes when none is in stock: its configuration's name, description, icon and quantity.</summary>
    internal static PowerupPurchaseOffer SamplePowerupOffer(PowerupTypes type)
    {
        var config = PowerUpManager.instance?.GetPowerUpConfig(type);
        return new PowerupPurchaseOffer(type, "75", (config?.QuantityGiven ?? 3).ToString(System.Globalization.CultureInfo.InvariantCulture),
            config?.PowerupName ?? "", config?.description ?? "", config?.PowerupIcon ?? VTLRewardIcons.PowerupIconName(type), true, () => { }, () => { });
    }

    internal static List<BallCollectionEntrySO?> SampleOfferBalls()
    {
        var all = BallManager?.ballShopConfig?.GetAllEntries().Where(e => !e.isStartingBall).ToList() ?? new();
        return new[] { VTLBallParameters.BallSize.SMALL, VTLBallParameters.BallSize.MEDIUM, VTLBallParameters.BallSize.LARGE }
            .Select(size => all.FirstOrDefault(e => e.ballSize == size) ?? all.FirstOrDefault()).ToList();
    }

    internal static List<BallCollectionEntrySO> SamplePromoBalls()
        => BallManager?.ballShopConfig?.GetAllEntries().Where(e => !e.isStartingBall).Take(4).ToList() ?? new();

    // ----- the purchase confirmations and the goals (no template yet) -----

    /// <summary>
    /// The goals menu of the dormant goals feature: its tutorial request opens the goals tutorial, its done button
    /// runs <paramref name="onDonePressed"/>, each reported as a PopupClicked of "Goals"; when it is not available,
    /// <paramref name="onDonePressed"/> runs at once.
    /// </summary>
    public void ShowGoalsUI(Action? onDonePressed)
    {
        if (BuildPopup(VTLPopupRegistry.Goals) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(VTLPopupRegistry.Goals);
            onDonePressed?.Invoke();
            return;
        }
        goalsController = popup;
        if (popup is IGoalsMenu menu)
        {
            menu.onTutorialRequested = () =>
            {
                ShowGoalsTutorialPopup(null);
                QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Goals", "Info"));
            };
            menu.onDonePressed = () =>
            {
                onDonePressed?.Invoke();
                QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Goals", "Close"));
            };
            menu.AwardGoalsIfNeeded();
        }
        ShowView(view, VTLPopupRegistry.Goals);
    }

    /// <summary>The goals tutorial: its close button reports PopupClicked ("Goals Info", "Close"), closes it and runs <paramref name="onDonePressed"/>.</summary>
    public void ShowGoalsTutorialPopup(Action? onDonePressed)
    {
        if (BuildPopup(VTLPopupRegistry.GoalsTutorial) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(VTLPopupRegistry.GoalsTutorial);
            onDonePressed?.Invoke();
            return;
        }
        QRXAudioManager.instance?.PlayAudioHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound, null, 0f, 1);
        if (popup is IGoalsTutorial tutorial)
            tutorial.onClosePressed = () =>
            {
                QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.PopupClicked("Goals Info", "Close"));
                QRXAudioManager.instance?.PlayAudioHook(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowOutSound, null, 0f, 1);
                DismissView(view);
                onDonePressed?.Invoke();
            };
        ShowView(view, VTLPopupRegistry.GoalsTutorial);
    }

    // ----- shared steps (the presenter's) -----

    private bool ShowSimple(VTLPopupEntry entry, MonoBehaviour? previous, Action<MonoBehaviour> store, Action? onViewShown = null)
        => Presenter.ShowSimple(entry, previous, store, onViewShown);

    internal static void DestroySlot(MonoBehaviour? slot) => VTLPopupPresenter.DestroySlot(slot);

    private void DestroyUnlessOnStack(MonoBehaviour? slot) => Presenter.DestroyUnlessOnStack(slot);
}
