using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The screen on which stages are played. It builds the stage state when a new stage is dealt and creates the stage
/// controller that plays it (for a new and a resumed stage alike); it carries out an undo by fading the field out
/// and rebuilding the controller over the undo snapshot; and it shows and hides the gameplay header and footer.
/// </summary>
public class BrickGameplayScreen : VTLScreenBase, IGameplayScreen
{
    /// <summary>Seconds of the fade before an undo is carried out.</summary>
    public const float UndoFadeTime = 0.5f;

    public GameObject? stageControllerTemplate;
    public StageController? InstantiatedStageController;
    public CanvasGroup? gameplayHeaderCanvasGroup;
    public CanvasGroup? gameplayFooterCanvasGroup;
    public CanvasGroup? recallFooterCanvasGroup;
    public IDiamondDisplay? inGameDiamondDisplay;

    private static IGameplayUI? gameUI => QRXSeam<IGameplayUI>.instance;
    private static IGameScreenHeader? gameScreenHeaderController => gameUI?.gameScreenHeader;
    private static IGameScreenFooter? gameScreenFooterController => gameUI?.gameScreenFooterController;

    [NonSerialized] private FadeAndContinue? undoFade;

    private StageController? LiveController => InstantiatedStageController is { } c && c ? c : null;

    // ----- called by the screen controller -----

    public void HandleDealNewGame()
    {
        LoadConfig();
        SetupScreen();
    }

    /// <summary>The game logic has already made the saved state current: only the controller is made.</summary>
    public void HandleResumeGame() => SetupScreen();

    public void DestroyThyself()
    {
        if (LiveController is { } controller) Destroy(controller.gameObject);
        InstantiatedStageController = null;
        VTLGameEngine.FinishGameplay();
    }

    // ----- the screen's operations -----

    public override void DoFirstUpdate()
    {
        gameScreenFooterController?.DoFirstUpdate();
        gameScreenHeaderController?.DoFirstUpdate();
    }

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        gameScreenFooterController?.DoUpdate(argTimeVals);
        gameScreenHeaderController?.DoUpdate(argTimeVals);
    }

    public override void ShowImmediately()
    {
        if (LiveController is { } controller) controller.gameObject.SetActive(true);
        ToggleScreenImmediately(true);
    }

    public override void HideImmediately()
    {
        if (LiveController is { } controller) controller.gameObject.SetActive(false);
        ToggleScreenImmediately(false);
    }

    public override void UpdateLayout(OrbalonScreenLayoutValues argLayoutValues)
    {
        base.UpdateLayout(argLayoutValues);
        gameUI?.SetHeaderHeight(argLayoutValues.headerHeight);
        gameScreenFooterController?.HandleScreenSizeChanged();
    }

    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }

    // ----- building the stage -----

    /// <summary>A fresh state of the game logic's current level, its wins at the start taken from the level's record, made current.</summary>
    public void LoadConfig()
    {
        var logic = QRXSeam<IGameplayScreenGameLogic>.instance;
        if (logic is null)
        {
            QRXLogger.LogError("BrickGameplayScreen.LoadConfig - there is no game logic; no stage is dealt.");
            return;
        }
        int level = logic.currentLevelIndex;
        var asset = logic.GetStageFromLevelIndex(level);
        if (asset is null) QRXLogger.LogError($"BrickGameplayScreen.LoadConfig - there is no stage for level {level}; an empty field is dealt.");
        var state = asset is not null ? new StageState(asset) : new StageState();
        state.numWinOnGameStart = logic.GetNumWins(level);
        VTLGameEngine.InitWithStageState(state);
    }

    /// <summary>The header's ball-shop badges, then a stage controller from the template under this screen.</summary>
    public void SetupScreen()
    {
        gameScreenHeaderController?.UpdateBallShopBadges();
        if (QRXSeam<IGameplayScreenGameLogic>.instance is { } logic) QRXSeam<IStageTutorials>.instance = logic.stageTutorials;
        if (stageControllerTemplate is null || !stageControllerTemplate)
        {
            QRXLogger.LogError("BrickGameplayScreen.SetupScreen - there is no stage-controller template.");
            return;
        }
        var copy = Instantiate(stageControllerTemplate, transform);
        copy.SetActive(true);
        InstantiatedStageController = copy.GetComponent<StageController>();
    }

    public void ToggleScreenImmediately(bool argIsShown)
    {
        foreach (var group in new[] { gameplayHeaderCanvasGroup, gameplayFooterCanvasGroup })
        {
            if (group is null || !group) continue;
            group.gameObject.SetActive(argIsShown);
            group.alpha = argIsShown ? 1f : 0f;
        }
        if (!argIsShown) return;
        gameScreenHeaderController?.UpdateScoreMeterStarPositions();
        gameScreenFooterController?.ForceUpdateLayouts();
    }

    // ----- undo -----

    /// <summary>An undo request is honoured only while balls are emitted or watched: one fade, then the rebuild.</summary>
    protected override void Update()
    {
        if (StageController.Instance is not { } live) return;
        if (!live.CheckAndClearUndoIntent()) return;
        // One fade per undo: a request raised again while the fade runs is dropped.
        if (undoFade is not null && undoFade) return;
        if (LiveController is not { } controller) return;
        controller.ready = false;
        undoFade = FadeAndContinue.Create(controller.transform, PerformUndo, UndoFadeTime);
    }

    /// <summary>Marks the undo level pending and rebuilds the stage controller, which applies it before it realises the state.</summary>
    public void PerformUndo()
    {
        VTLGameEngine.ActivateUndo();
        if (LiveController is { } controller)
        {
            controller.gameObject.SetActive(false);
            Destroy(controller.gameObject);
        }
        InstantiatedStageController = null;
        SetupScreen();
    }

    // ----- diamonds -----

    /// <summary>After diamonds were spent during a stage: the counter shows the new balance with a pulse, then slides out.</summary>
    public void PerformDiamondsSpentSequence()
    {
        var display = inGameDiamondDisplay;
        if (display is null) return;
        if (!display.initialized)
        {
            display.Init();
            display.VanishImmediately();
        }
        QRXSeam<IGameplayScreenGameLogic>.instance?.RefreshCurrencyDisplay();
        if (display.isShowing) display.CurrencyPulseAnimation(() => OnPulseEnded(display));
        else display.Show(() => display.CurrencyPulseAnimation(() => OnPulseEnded(display)));
    }

    private static void OnPulseEnded(IDiamondDisplay display)
    {
        if (!display.isPulsing) display.Vanish(null);
    }
}
