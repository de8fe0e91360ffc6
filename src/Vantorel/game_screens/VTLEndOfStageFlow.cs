using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>
/// The end of a stage for the interface manager: the continue offer, the level-failed and results popups (each in
/// the variant of the stage's type, or the one a developer preview asks for), and the reward flights of those popups.
/// A developer session's stages end without them.
/// </summary>
public sealed class VTLEndOfStageFlow
{
    private readonly VTLUIManager ui;

    public VTLEndOfStageFlow(VTLUIManager ui) => this.ui = ui;

    /// <summary>The continue offer, in order: the game is failing, one more continue seen, StageContinuePrompt, the popup (no PopupShown).</summary>
    public void ShowLevelContinueScreen()
    {
        if (IsDeveloperStage) return;
        VTLGameLogic.instance?.OnGameFailing();
        if (StageController.State is { } state) state.continuesSeen++;
        QRXAnalyticsManager.instance?.LogEvent(new VTLAnalyticEvents.StageContinuePrompt());
        VTLUIManager.DestroySlot(ui.levelContinueScreenController);
        var entry = VTLUIManager.EndOfStageEntry(VTLUIManager.currentStageType, VTLPopupRegistry.LevelContinue,
            VTLPopupRegistry.LevelContinueChallenge, VTLPopupRegistry.LevelContinuePicture);
        if (entry is null || ui.BuildPopup(entry) is not LevelContinueScreenController popup)
        {
            VTLUIManager.LogNotAvailable("LevelContinue");
            // Nothing to offer the continue with: the stage is lost as if the offer had been declined.
            StageController.Instance?.GameLost();
            return;
        }
        ui.levelContinueScreenController = popup;
        var logic = VTLGameLogic.instance;
        popup.SetupButtonActions(() => StageController.Instance?.GameLost(),
            logic is null ? null : logic.OnRVContinueButtonPressed,
            logic is null ? null : logic.OnDiamondContinueGameButtonPressed);
        ui.ShowView(popup, entry);
    }

    public void ShowLevelFailedScreen()
    {
        if (IsDeveloperStage) return;
        VTLUIManager.DestroySlot(ui.levelFailedScreenController);
        var entry = VTLUIManager.EndOfStageEntry(VTLUIManager.currentStageType, VTLPopupRegistry.LevelFailed,
            VTLPopupRegistry.LevelFailedChallenge, VTLPopupRegistry.LevelFailedPicture);
        if (entry is null || ui.BuildPopup(entry) is not LevelFailedScreenController popup)
        {
            VTLUIManager.LogNotAvailable(VTLPopupRegistry.LevelFailed);
            return;
        }
        ui.levelFailedScreenController = popup;
        var screens = VTLGameLogic.instance?.screenController;
        Action toMap = () => screens?.PerformGameLostTransition();
        popup.SetupButtonActions(toMap, toMap, () => VTLGameLogic.instance?.ReplayGame());
        ui.ShowView(popup, entry);
    }

    public void ShowResultsScreen()
    {
        if (IsDeveloperStage) return;
        VTLUIManager.DestroySlot(ui.orbalonResultsScreenController);
        var entry = VTLUIManager.EndOfStageEntry(VTLUIManager.currentStageType, VTLPopupRegistry.Results,
            VTLPopupRegistry.ResultsChallenge, VTLPopupRegistry.ResultsPicture);
        if (entry is null || ui.BuildPopup(entry) is not VTLResultsScreenController popup)
        {
            VTLUIManager.LogNotAvailable(VTLPopupRegistry.Results);
            return;
        }
        ui.orbalonResultsScreenController = popup;
        var logic = VTLGameLogic.instance;
        popup.SetupButtonActions(logic is null ? null : logic.OnDiamondMinigameButtonPressed,
            () => VTLGameLogic.instance?.screenController?.PerformGameWonTransition());
        ui.ShowView(popup, entry);
    }

    /// <summary>
    /// A developer session (--stage, --dev-stage) plays its own stages and deals again by itself when one ends:
    /// the game's end-of-stage popups are not shown over it.
    /// </summary>
    private static bool IsDeveloperStage => GameObject.FindObjectOfType<StageDevSession>() is not null;

    /// <summary>The variant the developer preview (--popup) asks for, instead of the current stage's.</summary>
    private static readonly RuntimeLocal<StageType?> previewStage = new();
    internal static StageType? previewStageType { get => previewStage.Value; set => previewStage.Value = value; }

    /// <summary>
    /// The developer preview of an end-of-stage popup: the variant of <paramref name="stageType"/> (the current stage's
    /// when none), with sample results of a three-star win or a loss when no stage has finished yet.
    /// </summary>
    public void PreviewEndOfStage(StageType? stageType, Action show)
    {
        if (VTLGameLogic.instance is { mostRecentStageResults: null } logic)
        {
            bool win = show == ui.ShowResultsScreen;
            logic.mostRecentStageResults = new StageResults { win = win, starsEarned = win ? 3 : 0, previousStarRecord = win ? 1 : 0, diamondsFound = 12 };
        }
        previewStageType = stageType;
        try { show(); }
        finally { previewStageType = null; }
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
        ui.PlayDiamondParticles(from, amount, null, onArrived);
    }

    /// <summary>
    /// Experience flies from <paramref name="from"/> into the current experience display: the first arrival starts
    /// the progression's add-experience animation, <paramref name="onAllArrived"/> runs when all have landed.
    /// </summary>
    public void PlayEndStageExperienceFlight(RectTransform from, int amount, Action onAllArrived)
        => ui.PlayExperienceParticles(from, amount, () =>
        {
            var progression = VTLProgressionManager.gameInstance;
            if (progression is not null && !progression.AnimationPlaying()) progression.StartAddXPAnimation();
        }, onAllArrived);
}
