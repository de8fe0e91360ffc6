using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

// The end of a stage: the continue, level-failed and results popups, the in-game popup box, the reward flights of
// those popups and what the rewarded-video flows ask of the popups.
public partial class VTLUIManager : IRewardedVideoPopups
{
    /// <summary>The banner of the level intro and of the supershot.</summary>
    public InGamePopupBox? inGamePopupBox;

    // ----- the show operations -----

    /// <summary>The continue offer, in order: the game is failing, one more continue seen, StageContinuePrompt, the popup (no PopupShown).</summary>
    public void ShowLevelContinueScreen()
    {
        if (IsDeveloperStage) return;
        VTLGameLogic.instance?.OnGameFailing();
        if (StageController.State is { } state) state.continuesSeen++;
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageContinuePrompt());
        DestroySlot(levelContinueScreenController);
        var entry = EndOfStageEntry(currentStageType, definitions.levelContinueControllerPath,
            definitions.challengeLevelContinueControllerPath, definitions.pictureLevelContinueControllerPath);
        if (BuildPopup(entry) is not LevelContinueScreenController popup)
        {
            LogNotAvailable("LevelContinue");
            // Nothing to offer the continue with: the stage is lost as if the offer had been declined.
            StageController.Instance?.GameLost();
            return;
        }
        levelContinueScreenController = popup;
        var logic = VTLGameLogic.instance;
        popup.SetupButtonActions(() => StageController.Instance?.GameLost(),
            logic is null ? null : logic.OnRVContinueButtonPressed,
            logic is null ? null : logic.OnDiamondContinueGameButtonPressed);
        ShowView(popup, null, null, true, true);
    }

    public void ShowLevelFailedScreen()
    {
        if (IsDeveloperStage) return;
        DestroySlot(levelFailedScreenController);
        var entry = EndOfStageEntry(currentStageType, definitions.levelFailedControllerPath,
            definitions.levelFailedChallengeControllerPath, definitions.levelFailedPictureControllerPath);
        if (BuildPopup(entry) is not LevelFailedScreenController popup)
        {
            LogNotAvailable("LevelFailed");
            return;
        }
        levelFailedScreenController = popup;
        var screens = VTLGameLogic.instance?.screenController;
        Action toMap = () => screens?.PerformGameLostTransition();
        popup.SetupButtonActions(toMap, toMap, () => VTLGameLogic.instance?.ReplayGame());
        ShowView(popup, "LevelFailed");
    }

    public void ShowResultsScreen()
    {
        if (IsDeveloperStage) return;
        DestroySlot(orbalonResultsScreenController);
        var entry = EndOfStageEntry(currentStageType, definitions.resultsScreenControllerPath,
            definitions.resultsScreenControllerChallengePath, definitions.resultsScreenControllerPicturePath);
        if (BuildPopup(entry) is not VTLResultsScreenController popup)
        {
            LogNotAvailable("Results");
            return;
        }
        orbalonResultsScreenController = popup;
        var logic = VTLGameLogic.instance;
        popup.SetupButtonActions(logic is null ? null : logic.OnDiamondMinigameButtonPressed,
            () => VTLGameLogic.instance?.screenController?.PerformGameWonTransition());
        ShowView(popup, "Results");
    }

    /// <summary>
    /// A developer session (--stage, --dev-stage) plays its own stages and deals again by itself when one ends:
    /// the game's end-of-stage popups are not shown over it.
    /// </summary>
    private static bool IsDeveloperStage => GameObject.FindObjectOfType<StageDevSession>() is not null;

    /// <summary>The variant the developer preview (--popup) asks for, instead of the current stage's.</summary>
    private static readonly RuntimeLocal<StageType?> previewStage = new();
    private static StageType? previewStageType { get => previewStage.Value; set => previewStage.Value = value; }

    /// <summary>
    /// The developer preview of an end-of-stage popup: the variant of <paramref name="stageType"/> (the current stage's
    /// when none), with sample results of a three-star win or a loss when no stage has finished yet.
    /// </summary>
    public void PreviewEndOfStage(StageType? stageType, Action show)
    {
        if (VTLGameLogic.instance is { mostRecentStageResults: null } logic)
        {
            bool win = show == ShowResultsScreen;
            logic.mostRecentStageResults = new StageResults { win = win, starsEarned = win ? 3 : 0, previousStarRecord = win ? 1 : 0, diamondsFound = 12 };
        }
        previewStageType = stageType;
        try { show(); }
        finally { previewStageType = null; }
    }

    // ----- the in-game popup box -----

    /// <summary>The supershot banner, its text underlay in the chapter palette's supershot colour.</summary>
    public void StartSupershotBanner(EngineColor underlayColor)
        => EnsurePopupBox()?.GetPopupTween(0f, underlayColor, LocKey.VTL_SUPERSHOT.Get())?.Start();

    /// <summary>
    /// The level intro banner, started by the level-start popup's play: the name of the level played (from the
    /// stage-select screen it is dealt only after the banner has started, so the current level is not yet that one).
    /// </summary>
    public void StartLevelIntroBanner(int levelIndex)
        => EnsurePopupBox()?.GetPopupTween(0f, EngineColor.Clear, VTLGameLogic.instance?.GetStageName(levelIndex))?.Start();

    private InGamePopupBox? EnsurePopupBox()
    {
        if (inGamePopupBox is not null && inGamePopupBox) return inGamePopupBox;
        var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
        if (parent is null) return null;
        inGamePopupBox = InGamePopupBox.Create(parent);
        return inGamePopupBox;
    }

    // ----- the reward flights of the end-of-stage popups -----

    /// <summary>
    /// Diamonds fly from <paramref name="from"/> into the current diamond display; <paramref name="onArrived"/> runs
    /// when they have landed (at once with nothing to fly).
    /// </summary>
    public void PlayEndStageDiamondFlight(RectTransform from, int amount, Action onArrived)
    {
        if (amount <= 0)
        {
            onArrived();
            return;
        }
        PlayDiamondParticles(from, amount, null, onArrived);
    }

    /// <summary>
    /// Experience flies from <paramref name="from"/> into the current experience display: the first arrival starts
    /// the progression's add-experience animation, <paramref name="onAllArrived"/> runs when all have landed.
    /// </summary>
    public void PlayEndStageExperienceFlight(RectTransform from, int amount, Action onAllArrived)
        => PlayExperienceParticles(from, amount, () =>
        {
            var progression = VTLProgressionManager.gameInstance;
            if (progression is not null && !progression.AnimationPlaying()) progression.StartAddXPAnimation();
        }, onAllArrived);

    // ----- what the rewarded-video flows ask -----

    public IContinueOfferPopup? continuePopup => Displayed(levelContinueScreenController) as IContinueOfferPopup;
    public IResultsBonusPopup? resultsPopup => Displayed(orbalonResultsScreenController) as IResultsBonusPopup;
    public IExtraBallsOfferPopup? levelStartVideoPopup => Displayed(levelStartScreenController) as IExtraBallsOfferPopup;
    public IDailyBonusVideoPopup? dailyBonusVideoPopup => Displayed(dailyBonusController) as IDailyBonusVideoPopup;

    private MonoBehaviour? Displayed(MonoBehaviour? slot)
        => slot is QRXIPresentableUIView view && slot && IsViewDisplayed(view) ? slot : null;

    /// <summary>The diamond burst of a credited reward, at its default place.</summary>
    public void PlayDiamondBurst(int amount) => PlayDiamondParticlesBurst(amount, Vector3.Zero);
}
