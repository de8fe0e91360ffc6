using Vantorel.Engine;

namespace Vantorel;

/// <summary>What a level-up opens: one of the four level-up popups, the reward's own award animation, or nothing.</summary>
public enum LevelUpChoice { None, PowerUpPopup, DiamondsPopup, BoosterPopup, NewBallsPopup, AwardAnimation }

/// <summary>The goals menu (dormant goals feature) as the interface manager wires it.</summary>
public interface IGoalsMenu
{
    Action? onTutorialRequested { get; set; }
    Action? onDonePressed { get; set; }
    void AwardGoalsIfNeeded();
}

/// <summary>The goals tutorial (dormant goals feature): its close button's action.</summary>
public interface IGoalsTutorial
{
    Action? onClosePressed { get; set; }
}

public partial class VTLUIManager
{
    /// <summary>Whether the power-up manager exists and has a configuration for a power-up type (replaceable for tests).</summary>
    public Func<PowerupTypes, bool> powerupConfigurationExists = type => PowerUpManager.instance?.GetPowerUpConfig(type) is not null;

    /// <summary>
    /// The show operations by the name a developer passes to --popup (the operation's name without "Show"), each with
    /// the current player state and sample values where the operation needs them.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<VTLUIManager>> ShowOperationsByName = new Dictionary<string, Action<VTLUIManager>>(StringComparer.Ordinal)
    {
        ["LevelSelectPopup"] = ui => ui.ShowLevelSelectPopup(developerPopupLevel ?? VTLGameLogic.instance?.highestUnlockedLevelIndex ?? 0),
        ["BoostersInfoPopup"] = ui => ui.ShowBoostersInfoPopup(),
        ["LevelContinueScreen"] = ui => ui.PreviewEndOfStage(null, ui.ShowLevelContinueScreen),
        ["LevelContinueScreenChallenge"] = ui => ui.PreviewEndOfStage(StageType.Hard, ui.ShowLevelContinueScreen),
        ["LevelContinueScreenPicture"] = ui => ui.PreviewEndOfStage(StageType.Picture, ui.ShowLevelContinueScreen),
        ["LevelFailedScreen"] = ui => ui.PreviewEndOfStage(null, ui.ShowLevelFailedScreen),
        ["LevelFailedScreenChallenge"] = ui => ui.PreviewEndOfStage(StageType.Hard, ui.ShowLevelFailedScreen),
        ["LevelFailedScreenPicture"] = ui => ui.PreviewEndOfStage(StageType.Picture, ui.ShowLevelFailedScreen),
        ["ResultsScreen"] = ui => ui.PreviewEndOfStage(null, ui.ShowResultsScreen),
        ["ResultsScreenChallenge"] = ui => ui.PreviewEndOfStage(StageType.Hard, ui.ShowResultsScreen),
        ["ResultsScreenPicture"] = ui => ui.PreviewEndOfStage(StageType.Picture, ui.ShowResultsScreen),
        ["NewBrickPopup"] = ui => ui.ShowNewBrickPopup(null, null, null),
        ["PowerUpPopup"] = ui => ui.ShowPowerUpPopup(PowerupTypes.SpinyBall, null, null),
        ["DisplayFooter"] = ui => ui.ShowDisplayFooter(),
        ["WelcomeBackPopup"] = ui => ui.ShowWelcomeBackPopup(new IncentiveNotificationData("", "24h", 50), false),
        ["QuitPopup"] = ui => ui.ShowQuitPopup(),
        ["DailyBonusPopup"] = ui => ui.ShowDailyBonusPopup(),
        ["BallShopPopup"] = ui => ui.ShowBallShopPopup(),
        ["SettingsMenu"] = ui => ui.ShowSettingsMenu(),
        ["LevelUpPopup"] = ui => ui.ShowLevelUpPopup(2),
        ["TryBallPopup"] = ui => ui.ShowTryBallPopup(1, false),
        ["BallSalePopup"] = ui => ui.ShowBallSalePopup(1, false),
        ["BallShopPromo"] = ui => ui.ShowBallShopPromo(false),
        ["PowerupPurchaseConfirmation"] = ui => ui.ShowPowerupPurchaseConfirmation(null, null, "75", LocKey.VTL_POWERUP_SPINNING.Get(),
            LocKey.VTL_WATCH_RV_POWERUP_BODY.Format(LocKey.VTL_POWERUP_SPINNING.Get()), VTLRewardIcons.PowerupIconName(PowerupTypes.SpinyBall), "3", true),
        ["BoosterPurchaseConfirmation"] = ui => ui.ShowBoosterPurchaseConfirmation(null, null, "40", LocKey.VTL_BOOSTS_FIREBALL.Get(),
            LocKey.VTL_BOOSTS_FIREBALL_DESC.Get(), "boost_fireball", true),
        ["GoalsUI"] = ui => ui.ShowGoalsUI(null),
        // Developer checks of the standard layer's boxes and menus (they report no PopupShown).
        ["InternetConnectionRequired"] = ui => ui.ShowInternetConnectionRequired(),
        ["AdNotAvailableMessage"] = ui => ui.ShowAdNotAvailableMessage(),
        ["RatePrompt"] = ui => new HNZStandardAppRaterUIProvider().ShowInGameAppRaterPrompt((_, _) => { }),
        ["LegalSettings"] = ui => ui.ShowLegalSettings(),
        ["TermsOfServicePrompt"] = ui => new HNZTermsOfServiceUpdatePrompt().Show(),
        ["GoalsTutorialPopup"] = ui => ui.ShowGoalsTutorialPopup(null),
        // Developer checks of the reward flights (no show operation of their own).
        ["DiamondParticles"] = ui => ui.PlayDiamondParticles(ui.fxTransform.TransformPoint(System.Numerics.Vector3.Zero), 40, null, null),
        ["RewardReveal"] = ui => ui.PlayRewardReveal(SampleRevealRewards(), 1),
    };

    /// <summary>The developer reveal's rewards: 100 diamonds, 2 blockers and 15 minutes of the earthquake.</summary>
    private static IReadOnlyList<BonusReward> SampleRevealRewards() => new BonusReward[]
    {
        new BonusDiamondReward { rewardAmount = 100, rewardSprite = "reward_diamonds_large" },
        new BonusPowerupReward { powerupType = PowerupTypes.Blockers, quantity = 2, rewardSprite = "powerup_barriers" },
        new BonusBoosterReward { boostType = BoostType.Earthquake, numMinutes = 15, rewardSprite = "boost_earthquake" },
    };

    /// <summary>The level the developer option --popup LevelSelectPopup shows (--popup-level); the highest unlocked one when unset.</summary>
    public static int? developerPopupLevel;

    // ----- one operation per popup -----

    /// <summary>
    /// The level-start popup of the level's stage type (the picture, extra-hard, hard or default variant), with the
    /// level's name and best stars, and for a picture stage its pixel preview.
    /// </summary>
    public void ShowLevelSelectPopup(int levelIndex)
    {
        var entry = LevelStartEntry(levelIndex);
        if (BuildPopup(entry) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable("LevelStart");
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
        ShowView(view, "LevelStart");
    }

    /// <summary>Whether the level's level-start popup can be shown; when not, the stage button deals the level at once.</summary>
    public bool IsLevelStartPopupAvailable(int levelIndex) => IsAvailable(LevelStartEntry(levelIndex));

    public QRXStringBackedAsset? LevelStartEntry(int levelIndex) =>
        (VTLGameLogic.instance?.GetStageFromLevelIndex(levelIndex)?.stageType ?? StageType.Default) switch
        {
            StageType.Picture => definitions.pictureLevelStartMenuControllerPath,
            StageType.ExtraHard => definitions.extraHardLevelStartMenuControllerPath,
            StageType.Hard => definitions.hardLevelStartMenuControllerPath,
            _ => definitions.defaultLevelStartMenuControllerPath,
        };

    /// <summary>The variant of an end-of-stage popup by stage type: Hard and ExtraHard share the challenge one; none outside 0..3.</summary>
    public static QRXStringBackedAsset? EndOfStageEntry(StageType type, QRXStringBackedAsset? plain, QRXStringBackedAsset? challenge, QRXStringBackedAsset? picture)
        => type switch
        {
            StageType.Default => plain,
            StageType.Hard or StageType.ExtraHard => challenge,
            StageType.Picture => picture,
            _ => null,
        };

    private static StageType currentStageType => previewStageType ?? VTLGameLogic.instance?.GetCurrentStageType() ?? StageType.Default;

    public void ShowBoostersInfoPopup() => ShowSimple(definitions.BoosterInfoPopupControllerPath, "BoostsInfo",
        p => boostsInfoPopupController = p);

    /// <summary>The new-brick tutorial; when it is not available the tutorial goes on as if it had been dismissed.</summary>
    public void ShowNewBrickPopup(object? tutorialDefinition, Action? onDismiss, Action? onViewShown)
    {
        if (!ShowSimple(definitions.newBrickPopupControllerPath, "NewBrickPopup", p => newBrickPopupController = p, onViewShown))
        {
            onViewShown?.Invoke();
            onDismiss?.Invoke();
        }
    }

    public void ShowPowerUpPopup(PowerupTypes powerupType, Action? onDismiss, Action? onViewShown)
    {
        if (!ShowSimple(definitions.powerUpPopUpControllerPath, "PowerUpPopup", p => powerUpPopUpController = p, onViewShown))
        {
            onViewShown?.Invoke();
            onDismiss?.Invoke();
        }
    }

    public void ShowDisplayFooter() => ShowSimple(definitions.displayFooterControllerPath, "DisplayFooter", p => displayFooterController = p);

    /// <summary>The welcome-back popup with the notification's reward; with <paramref name="delayAnimation"/> its flight waits for the loading screen.</summary>
    public void ShowWelcomeBackPopup(IncentiveNotificationData notificationData, bool delayAnimation)
        => ShowSimple(definitions.welcomeBackPopupControllerPath, "WelcomeBack", p =>
        {
            welcomeBackPopupController = p;
            if (p is not WelcomeBackPopupController popup) return;
            popup.SetNotificationData(notificationData);
            popup.delayAnimation = delayAnimation;
        });

    public bool IsWelcomeBackPopupShowing() => welcomeBackPopupController is QRXIPresentableUIView view && welcomeBackPopupController && IsViewDisplayed(view);

    public void ShowQuitPopup() => ShowSimple(definitions.quitPopupControllerPath, "Quit Popup", p => quitPopupController = p);

    /// <summary>The daily-bonus popup, unless one is already showing (the start-up prompts and a resume may both ask).</summary>
    public void ShowDailyBonusPopup()
    {
        if (IsDailyBonusPopupShowing()) return;
        if (ShowSimple(definitions.dailyBonusPopupControllerPath, "DailyBonus", p => dailyBonusController = p)) ShowBannerAd(false);
    }

    /// <summary>
    /// The ball shop. During a stage it opens only while a game is in progress and the volley is neither over nor
    /// awarding its boosts; on the select screens it always opens.
    /// </summary>
    public void ShowBallShopPopup()
    {
        if (!CanOpenBallShop()) return;
        if (ShowSimple(definitions.ballshopPopupControllerPath, "BallShop", p => ballShopController = p)) ShowBannerAd(false);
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
        if (BuildPopup(definitions.settingsMenuControllerPath) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(SettingsPopupName(inGame));
            return;
        }
        settingsMenuController = popup;
        (popup as OrbalonSettingsMenuController)?.SetIsShownInGame(inGame);
        ShowView(view, SettingsPopupName(inGame));
    }

    /// <summary>The game's message box from its light or dark template, not shown (only the dormant goals feature asks).</summary>
    public OrbalonMessageBoxController? CreateOrbalonMessageBox(bool useDarkTheme)
        => Instantiate<OrbalonMessageBoxController>((useDarkTheme ? definitions.darkMessageBoxPath : definitions.lightMessageBoxPath)?.LoadFromResources<GameObject>(),
            "game message box");

    public static string SettingsPopupName(bool gameInProgress) => string.Format("Settings{0}", gameInProgress ? "InGame" : "SagaMap");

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
                ShowSimple(definitions.levelUpPowerupEarnedPopUpControllerPath, "LevelUpPowerUpEarned", p => levelUpPopUpController = p);
                break;
            case LevelUpChoice.DiamondsPopup:
                ShowSimple(definitions.levelUpPopUpControllerPath, "LevelUpDiamondsEarned", p => levelUpPopUpController = p);
                break;
            case LevelUpChoice.BoosterPopup:
                ShowSimple(definitions.levelUpBoosterEarnedPopUpControllerPath, "LevelUpBoosterEarned", p => levelUpPopUpController = p);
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

    // ----- the ball popups and the goals (no template yet); the purchase confirmations are in GenericPopup.cs -----

    public void ShowTryBallPopup(int stageNumber, bool delayAnimation)
        => ShowSimple(definitions.tryBallControllerPath, "TryBall", p => tryBallShopController = p);

    public void ShowBallSalePopup(int stageNumber, bool delayAnimation)
        => ShowSimple(definitions.ballSaleControllerPath, "TryBall", p => ballSaleController = p);

    public void ShowBallShopPromo(bool delayAnimation)
        => ShowSimple(definitions.ballShopPromoControllerPath, "BallShopPromo", p => ballShopPromoController = p);

    /// <summary>
    /// The goals menu of the dormant goals feature: its tutorial request opens the goals tutorial, its done button
    /// runs <paramref name="onDonePressed"/>, each reported as a PopupClicked of "Goals"; when it is not available,
    /// <paramref name="onDonePressed"/> runs at once.
    /// </summary>
    public void ShowGoalsUI(Action? onDonePressed)
    {
        if (BuildPopup(definitions.goalsPrefab) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable("Goals");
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
        ShowView(view, "Goals");
    }

    /// <summary>The goals tutorial: its close button reports PopupClicked ("Goals Info", "Close"), closes it and runs <paramref name="onDonePressed"/>.</summary>
    public void ShowGoalsTutorialPopup(Action? onDonePressed)
    {
        if (BuildPopup(definitions.goalsTutorialPrefab) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable("GoalsInfo");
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
        ShowView(view, "GoalsInfo");
    }

    // ----- shared steps -----

    /// <summary>Builds the entry's popup, stores it in its slot and shows it under the name; false (logged) when it is not available.</summary>
    private bool ShowSimple(QRXStringBackedAsset? entry, string popupName, Action<MonoBehaviour> store, Action? onViewShown = null)
    {
        if (BuildPopup(entry) is not { } popup || popup is not QRXIPresentableUIView view)
        {
            LogNotAvailable(popupName);
            return false;
        }
        store(popup);
        ShowView(view, popupName, null, onViewShown);
        return true;
    }

    private static void DestroySlot(MonoBehaviour? slot)
    {
        if (slot is not null && slot) Destroy(slot.gameObject);
    }
}
