using System.Numerics;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;

namespace Vantorel.Game.Shell;

/// <summary>
/// Places the game flow in a scene: the game logic with its progression manager and screen controller, the
/// layout and timing assets, and the chapter-select and stage-select screens on a canvas of their own. The
/// gameplay screen is made by the play field and handed in.
/// </summary>
public static class GameShellSceneBuilder
{
    public const string PhonePortraitLayout = "PhonePortrait";
    public const string TabletPortraitLayout = "TabletPortrait";
    public const string TabletLandscapeLayout = "TabletLandscape";
    public static readonly Vector2 SelectCanvasReference = new(1080, 1920);

    public static VTLGameLogic Build(VTLScreenBase? gameplayScreen = null) => Steps(gameplayScreen).Last()!;

    /// <summary>How many steps <see cref="Steps"/> takes.</summary>
    public const int StepCount = 5;

    /// <summary>
    /// The build in <see cref="StepCount"/> steps (a window's loading screen may draw a frame between two): null after
    /// each but the last, the game logic after the last. With <paramref name="selectScreensOnFirstUse"/> the select
    /// screens' contents are built and set up when first used (<see cref="VTLScreenController.selectScreensOnFirstUse"/>).
    /// </summary>
    public static IEnumerable<VTLGameLogic?> Steps(VTLScreenBase? gameplayScreen = null, bool selectScreensOnFirstUse = false)
    {
        var go = new GameObject("GameLogic");
        go.AddComponent<VTLProgressionManager>().levelUpRewardsConfig = LevelUpRewardsConfig.LoadDefault();
        yield return null;
        var balls = VTLBallManager.CreateDefault();
        QRXSeam<IBallCollection>.instance = balls;
        QRXSeam<IBallSkinInfo>.instance = balls;
        yield return null;
        var controller = go.AddComponent<VTLScreenController>();
        controller.phonePortraitPlayfieldParameters = LoadLayout<OrbalonScreenLayoutParametersPortrait>(PhonePortraitLayout);
        controller.tabletPortraitPlayfieldParameters = LoadLayout<OrbalonScreenLayoutParametersPortrait>(TabletPortraitLayout);
        controller.tabletLandscapePlayfieldParameters = LoadLayout<OrbalonScreenLayoutParametersLandscape>(TabletLandscapeLayout);
        controller.transitionAnimationParams = OrbalonScreenTransitionAnimationParameters.LoadDefault();
        controller.brickGameplayScreen = gameplayScreen;
        controller.selectScreensOnFirstUse = selectScreensOnFirstUse;

        var canvas = UIObjects.CreateCanvas("SelectScreensCanvas", SelectCanvasReference, 0f, sortingOrder: 10);
        // The canvas is at least the reference size both ways: the screens' portrait column always fits, and a wider
        // or taller window shows more of the chapter's background around it.
        if (canvas.GetComponent<CanvasScaler>() is { } scaler)
        {
            scaler.screenMatchMode = ScreenMatchMode.Expand;
            scaler.Handle();
        }
        UIObjects.EnsureEventSystem();
        yield return null;
        controller.chapterSelectScreen = Screen<VTLChapterSelectScreen, VTLChapterSelectController>(go, canvas, "ChapterSelect",
            (s, c) => s.controller = c, selectScreensOnFirstUse);
        yield return null;
        controller.stageSelectScreen = Screen<VTLStageSelectScreen, StageSelectController>(go, canvas, "StageSelect",
            (s, c) => s.controller = c, selectScreensOnFirstUse);

        var logic = go.AddComponent<VTLGameLogic>();
        logic.screenController = controller;
        logic.scoringParameters = VTLScoringParameters.LoadDefault();
        yield return logic;
    }

    private static T? LoadLayout<T>(string name) where T : OrbalonScreenLayoutParameters =>
        PlayfieldContent.TryLoad<T>(OrbalonScreenLayoutParameters.FolderName, name);

    /// <summary>
    /// A select screen with its controller on a rectangle of the canvas, hidden. The controller builds the screen's
    /// contents when first enabled: at once, unless <paramref name="contentsOnFirstUse"/> (then its rectangle is
    /// switched off before the controller is added, and the contents wait for the screen's first showing).
    /// </summary>
    private static TScreen Screen<TScreen, TController>(GameObject owner, Canvas canvas, string name, Action<TScreen, TController> wire,
        bool contentsOnFirstUse)
        where TScreen : VTLScreenBase, new() where TController : MonoBehaviour, new()
    {
        var screenObject = new GameObject(name + "Screen");
        screenObject.transform.SetParent(owner.transform, false);
        var screen = screenObject.AddComponent<TScreen>();
        var rect = UIObjects.CreateRect(name + "Controller", canvas.rectTransform);
        rect.Stretch();
        var background = rect.gameObject.AddComponent<Image>();
        background.color = VTLTheme.PanelInset;
        rect.gameObject.AddComponent<CanvasGroup>();
        if (contentsOnFirstUse) rect.gameObject.SetActive(false);
        var controller = rect.gameObject.AddComponent<TController>();
        rect.gameObject.SetActive(false);
        wire(screen, controller);
        return screen;
    }
}
