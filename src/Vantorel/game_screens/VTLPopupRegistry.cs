using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using D = Vantorel.Game.Screens.OrbalonLazyLoadingDefinitions;

namespace Vantorel.Game.Screens;

/// <summary>
/// The game's popups, one line each: the show operations by name (--popup), the built-popups list, the names
/// PopupShown reports and the templates the content installs all come from these lines (<see cref="VTLPopupEntry"/>).
/// A popup that needs only a plain show is its own file (controller, elements, template), a line here and its texts.
/// The lines are in the order --popup lists them.
/// </summary>
public static class VTLPopupRegistry
{
    public static readonly VTLPopupEntry LevelStart = new("LevelSelectPopup", "LevelStart", LevelStartController.Register,
        nameof(D.defaultLevelStartMenuControllerPath), nameof(D.hardLevelStartMenuControllerPath),
        nameof(D.extraHardLevelStartMenuControllerPath), nameof(D.pictureLevelStartMenuControllerPath))
    {
        Show = ui => ui.ShowLevelSelectPopup(VTLUIManager.developerPopupLevel ?? VTLGameLogic.instance?.highestUnlockedLevelIndex ?? 0),
    };

    public static readonly VTLPopupEntry BoostsInfo = new("BoostersInfoPopup", "BoostsInfo", BoostsInfoTemplates.Register,
        nameof(D.BoosterInfoPopupControllerPath)) { Show = ui => ui.ShowBoostersInfoPopup() };

    public static readonly VTLPopupEntry LevelContinue = EndOfStage("LevelContinueScreen", null, nameof(D.levelContinueControllerPath),
        null, ui => ui.ShowLevelContinueScreen);
    public static readonly VTLPopupEntry LevelContinueChallenge = EndOfStage("LevelContinueScreenChallenge", null,
        nameof(D.challengeLevelContinueControllerPath), StageType.Hard, ui => ui.ShowLevelContinueScreen);
    public static readonly VTLPopupEntry LevelContinuePicture = EndOfStage("LevelContinueScreenPicture", null,
        nameof(D.pictureLevelContinueControllerPath), StageType.Picture, ui => ui.ShowLevelContinueScreen);
    public static readonly VTLPopupEntry LevelFailed = EndOfStage("LevelFailedScreen", "LevelFailed", nameof(D.levelFailedControllerPath),
        null, ui => ui.ShowLevelFailedScreen);
    public static readonly VTLPopupEntry LevelFailedChallenge = EndOfStage("LevelFailedScreenChallenge", "LevelFailed",
        nameof(D.levelFailedChallengeControllerPath), StageType.Hard, ui => ui.ShowLevelFailedScreen);
    public static readonly VTLPopupEntry LevelFailedPicture = EndOfStage("LevelFailedScreenPicture", "LevelFailed",
        nameof(D.levelFailedPictureControllerPath), StageType.Picture, ui => ui.ShowLevelFailedScreen);
    public static readonly VTLPopupEntry Results = EndOfStage("ResultsScreen", "Results", nameof(D.resultsScreenControllerPath),
        null, ui => ui.ShowResultsScreen);
    public static readonly VTLPopupEntry ResultsChallenge = EndOfStage("ResultsScreenChallenge", "Results",
        nameof(D.resultsScreenControllerChallengePath), StageType.Hard, ui => ui.ShowResultsScreen);
    public static readonly VTLPopupEntry ResultsPicture = EndOfStage("ResultsScreenPicture", "Results",
        nameof(D.resultsScreenControllerPicturePath), StageType.Picture, ui => ui.ShowResultsScreen);

    public static readonly VTLPopupEntry NewBrick = new("NewBrickPopup", "NewBrickPopup", TutorialPopupTemplates.Register,
        nameof(D.newBrickPopupControllerPath)) { Show = ui => ui.ShowNewBrickPopup(VTLUIManager.SampleTutorial(), null, null) };

    public static readonly VTLPopupEntry PowerUp = new("PowerUpPopup", "PowerUpPopup", TutorialPopupTemplates.Register,
        nameof(D.powerUpPopUpControllerPath)) { Show = ui => ui.ShowPowerUpPopup(PowerupTypes.SpinyBall, null, null) };

    public static readonly VTLPopupEntry DisplayFooter = new("DisplayFooter", "DisplayFooter", DisplayFooterController.Register,
        nameof(D.displayFooterControllerPath)) { Show = ui => ui.ShowDisplayFooter(), Listed = false };

    public static readonly VTLPopupEntry WelcomeBack = new("WelcomeBackPopup", "WelcomeBack", WelcomeBackPopupController.Register,
        nameof(D.welcomeBackPopupControllerPath))
    {
        Show = ui => ui.ShowWelcomeBackPopup(new IncentiveNotificationData("", "24h", 50), false),
    };

    public static readonly VTLPopupEntry Quit = new("QuitPopup", "Quit Popup", MenuTemplates.RegisterQuitPopup,
        nameof(D.quitPopupControllerPath)) { Show = ui => ui.ShowQuitPopup() };

    public static readonly VTLPopupEntry DailyBonus = new("DailyBonusPopup", "DailyBonus", DailyBonusController.Register,
        nameof(D.dailyBonusPopupControllerPath)) { Show = ui => ui.ShowDailyBonusPopup() };

    public static readonly VTLPopupEntry BallShop = new("BallShopPopup", "BallShop", BallShopTemplates.Register,
        nameof(D.ballshopPopupControllerPath)) { Show = ui => ui.ShowBallShopPopup() };

    /// <summary>Reported with where it opens: "SettingsInGame" or "SettingsSagaMap".</summary>
    public static readonly VTLPopupEntry Settings = new("SettingsMenu", "Settings", MenuTemplates.RegisterSettingsMenu,
        nameof(D.settingsMenuControllerPath)) { Show = ui => ui.ShowSettingsMenu() };

    /// <summary>The level-up choice: it opens one of the four level-up popups below, or plays the reward's animation.</summary>
    public static readonly VTLPopupEntry LevelUp = new("LevelUpPopup", null, null) { Show = ui => ui.ShowLevelUpPopup(2), Listed = true };

    public static readonly VTLPopupEntry LevelUpPowerUpEarned = new("LevelUpPowerUpEarnedPopup", "LevelUpPowerUpEarned",
        LevelUpPopupTemplates.Register, nameof(D.levelUpPowerupEarnedPopUpControllerPath))
    {
        Show = ui => ui.ShowLevelUpPowerUpEarnedPopup(PowerUpManager.instance?.GetPowerUpConfig(PowerupTypes.SpinyBall), 3),
    };

    public static readonly VTLPopupEntry DiamondsEarned = new("DiamondsEarnedPopup", "LevelUpDiamondsEarned", LevelUpPopupTemplates.Register,
        nameof(D.levelUpPopUpControllerPath))
    {
        Show = ui => ui.ShowDiamondsEarnedPopup(50, 2, VTLProgressionManager.gameInstance?.GetReward(2)),
    };

    public static readonly VTLPopupEntry LevelUpBoosterEarned = new("LevelUpBoosterEarnedPopup", "LevelUpBoosterEarned",
        LevelUpPopupTemplates.Register, nameof(D.levelUpBoosterEarnedPopUpControllerPath))
    {
        Show = ui => ui.ShowLevelUpBoosterEarnedPopup(BoostType.FireBallProp),
    };

    public static readonly VTLPopupEntry LevelUpNewBallsEarned = new("LevelUpNewBallsEarnedPopup", "LevelUpBallsEarned",
        LevelUpPopupTemplates.Register, nameof(D.levelUpNewBallsEarnedPopUpControllerPath))
    {
        Show = ui => ui.ShowLevelUpNewBallsEarnedPopup(VTLUIManager.BallManager?.GetBallCollectionAtLevel(3)),
    };

    // The three ball offers never open in this game (every skin is owned); the developer option shows them with sample skins.
    public static readonly VTLPopupEntry TryBall = new("TryBallPopup", "TryBall", BallOfferTemplates.Register, nameof(D.tryBallControllerPath))
    {
        Show = ui => ui.ShowTryBallPopup(VTLUIManager.SampleOfferBalls()),
    };

    public static readonly VTLPopupEntry BallSale = new("BallSalePopup", "TryBall", BallOfferTemplates.Register, nameof(D.ballSaleControllerPath))
    {
        Show = ui => ui.ShowBallSalePopup(VTLUIManager.SampleOfferBalls()),
    };

    public static readonly VTLPopupEntry BallShopPromo = new("BallShopPromo", "BallShopPromo", BallOfferTemplates.Register,
        nameof(D.ballShopPromoControllerPath)) { Show = ui => ui.ShowBallShopPromo(VTLUIManager.SamplePromoBalls()) };

    public static readonly VTLPopupEntry PowerupPurchase = new("PowerupPurchaseConfirmation", "PowerupPurchaseConfirmation",
        GenericPopupController.Register, nameof(D.genericPopupControllerPath))
    {
        Show = ui => ((IPowerupPurchasePrompt)ui).ShowPowerupPurchaseConfirmation(VTLUIManager.SamplePowerupOffer(PowerupTypes.SpinyBall)),
    };

    public static readonly VTLPopupEntry BoosterPurchase = new("BoosterPurchaseConfirmation", "BoosterPurchaseConfirmation",
        GenericPopupController.Register, nameof(D.genericPopupControllerPath))
    {
        Show = ui => ui.ShowBoosterPurchaseConfirmation(null, null, "40", LocKey.VTL_BOOSTS_FIREBALL, LocKey.VTL_BOOSTS_FIREBALL_DESC,
            "boost_fireball", true),
    };

    public static readonly VTLPopupEntry BallPurchase = new("BallPurchaseConfirmation", "BallPurchaseConfirmation",
        GenericPopupController.Register, nameof(D.genericPopupControllerPath))
    {
        Show = ui => { if (VTLUIManager.SampleOfferBalls().FirstOrDefault() is { } ball) ui.ShowBallPurchaseConfirmation(null, null, ball, true); },
    };

    public static readonly VTLPopupEntry BallPurchaseRV = new("BallPurchaseRVConfirmation", "BallPurchaseForRVConfirmation",
        GenericPopupController.Register, nameof(D.genericPopupControllerPath))
    {
        Show = ui => { if (VTLUIManager.SampleOfferBalls().FirstOrDefault() is { } ball) ui.ShowBallPurchaseRVConfirmation(null, ball, true); },
    };

    // The dormant goals feature's menu and tutorial: no templates of this game.
    public static readonly VTLPopupEntry Goals = new("GoalsUI", "Goals", null, nameof(D.goalsPrefab))
    {
        Show = ui => ui.ShowGoalsUI(null), Listed = false,
    };

    // Developer checks of the standard layer's boxes and menus (built with the menus' templates; they report no PopupShown).
    public static readonly VTLPopupEntry InternetConnectionRequired = Standard("InternetConnectionRequired", ui => ui.ShowInternetConnectionRequired());
    public static readonly VTLPopupEntry AdNotAvailableMessage = new("AdNotAvailableMessage", null, null) { Show = ui => ui.ShowAdNotAvailableMessage() };
    public static readonly VTLPopupEntry RatePrompt = Standard("RatePrompt",
        _ => new HNZStandardAppRaterUIProvider().ShowInGameAppRaterPrompt((_, _) => { }));
    public static readonly VTLPopupEntry LegalSettings = Standard("LegalSettings", ui => ui.ShowLegalSettings());
    public static readonly VTLPopupEntry TermsOfServicePrompt = Standard("TermsOfServicePrompt", _ => new HNZTermsOfServiceUpdatePrompt().Show());

    public static readonly VTLPopupEntry GoalsTutorial = new("GoalsTutorialPopup", "GoalsInfo", null, nameof(D.goalsTutorialPrefab))
    {
        Show = ui => ui.ShowGoalsTutorialPopup(null), Listed = false,
    };

    // Developer checks of the reward flights (no popup and no show operation of their own).
    public static readonly VTLPopupEntry DiamondParticles = new("DiamondParticles", null, null)
    {
        Show = ui => ui.PlayDiamondParticles(ui.fxTransform.TransformPoint(System.Numerics.Vector3.Zero), 40, null, null),
    };

    public static readonly VTLPopupEntry RewardReveal = new("RewardReveal", null, null)
    {
        Show = ui => ui.PlayRewardReveal(VTLUIManager.SampleRevealRewards(), 1),
    };

    // ----- what the lines give -----

    /// <summary>Every line, in the order above.</summary>
    public static readonly IReadOnlyList<VTLPopupEntry> All = typeof(VTLPopupRegistry)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.FieldType == typeof(VTLPopupEntry)).OrderBy(f => f.MetadataToken)
        .Select(f => (VTLPopupEntry)f.GetValue(null)!).ToArray();

    /// <summary>The show operations by the name a developer passes to --popup, with sample values where they need them.</summary>
    public static readonly IReadOnlyDictionary<string, Action<VTLUIManager>> ShowOperationsByName =
        All.ToDictionary(e => e.Name, e => e.ShowOperation, StringComparer.Ordinal);

    /// <summary>The show operations (names as --popup takes them) whose popups the game builds.</summary>
    public static readonly IReadOnlyList<string> BuiltPopups = All.Where(e => e.Listed).Select(e => e.Name).ToArray();

    /// <summary>
    /// The popups a run of the game's stages opens, every variant (a stage's start, end and level up, the new brick's
    /// popup, the display footer): their templates are built while the main scene is, behind the loading screen, not
    /// when a stage first ends a new way.
    /// </summary>
    public static readonly IReadOnlyList<VTLPopupEntry> StageRun = new[]
    {
        LevelStart, LevelContinue, LevelContinueChallenge, LevelContinuePicture, LevelFailed, LevelFailedChallenge,
        LevelFailedPicture, Results, ResultsChallenge, ResultsPicture, NewBrick, DisplayFooter, DiamondsEarned,
        LevelUpPowerUpEarned, LevelUpBoosterEarned,
    };

    /// <summary>The line of a --popup name; none when there is no such line.</summary>
    public static VTLPopupEntry? Find(string name) => All.FirstOrDefault(e => e.Name == name);

    /// <summary>Registers every line's templates with the world's resources (a family's registration once).</summary>
    public static void RegisterTemplates(EngineRuntime runtime)
    {
        foreach (var template in All.Select(e => e.Template).OfType<Action<EngineRuntime>>().Distinct()) template(runtime);
    }

    /// <summary>A continue, level-failed or results variant: --popup previews it as the stage type's (none: the plain stage).</summary>
    private static VTLPopupEntry EndOfStage(string name, string? analyticsName, string definition, StageType? previewed,
        Func<VTLUIManager, Action> show)
        => new(name, analyticsName, VTLEndStageTemplates.Register, definition) { Show = ui => ui.PreviewEndOfStage(previewed, show(ui)) };

    /// <summary>A box or menu of the standard layer (built from the menus' templates), listed with the built popups.</summary>
    private static VTLPopupEntry Standard(string name, Action<VTLUIManager> show) => new(name, null, null) { Show = show, Listed = true };
}
