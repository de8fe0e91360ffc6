using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// A developer session around the stage controller: it deals one level (numbered from 0 across chapters) straight
/// into a stage scene, stands in for the game logic and the end-of-stage screens (a won or lost stage is dealt again,
/// a continue offer is declined), and with autoplay lets the built-in player shoot through the touches.
/// </summary>
public sealed class StageDevSession : MonoBehaviour, IStageGameLogic, IStageInterface, IPlayfieldGameLogic, IPlayfieldScore, IStageShotScore
{
    public int levelIndex;
    public bool autoplay;
    public int seed;

    [NonSerialized] private StageScene? scene;
    [NonSerialized] private ChapterConfig? chapter;
    [NonSerialized] private bool dealPending;
    [NonSerialized] private int bricksThisShot;

    /// <summary>Points of a destroyed brick before the shot's bonus.</summary>
    public const int BasicBrickValue = 10;

    public int Wins { get; private set; }
    public int Losses { get; private set; }
    public StageAutoPlayer? Player { get; private set; }
    public StageScene? Scene => scene;

    /// <summary>Opens level <paramref name="index"/> in the current scene.</summary>
    public static StageDevSession Open(int index, bool autoplay, int seed)
    {
        var go = new GameObject("StageDevSession");
        go.SetActive(false);
        var session = go.AddComponent<StageDevSession>();
        session.levelIndex = index;
        session.autoplay = autoplay;
        session.seed = seed;
        go.SetActive(true);
        return session;
    }

    protected override void Awake()
    {
        PlayfieldRandom.Source = new Random(seed);
        QRXSeam<IStageGameLogic>.instance = this;
        QRXSeam<IStageInterface>.instance = this;
        QRXSeam<IPlayfieldGameLogic>.instance = this;
        QRXSeam<IPlayfieldScore>.instance = this;
        QRXSeam<IStageShotScore>.instance = this;
        QRXSeam<IPlayfieldSounds>.instance ??= PlayfieldTuning.CreateSounds();
        if (autoplay)
        {
            Player = gameObject.AddComponent<StageAutoPlayer>();
            Player.seed = seed;
        }
        Deal();
    }

    protected override void Update()
    {
        // The built-in player is the one playing: a window without keyboard focus (a desktop without a window
        // manager, as under a virtual display) must not stop it, though the stage refuses touches without focus.
        var application = EngineRuntime.Current.Application;
        if (autoplay && !application.IsFocused)
        {
            EngineLog.Info("Developer stage: the window has no focus; the built-in player plays on.");
            EngineRuntime.Current.SendApplicationFocus(true);
        }
        if (dealPending && StageController.Instance is null) Deal();
    }

    private void Deal()
    {
        dealPending = false;
        var config = GameplayConfig.LoadDefault();
        chapter = config?.GetChapter(levelIndex / ChapterConfig.StagesPerChapter);
        var asset = chapter?.GetStage(levelIndex % ChapterConfig.StagesPerChapter);
        var state = asset is not null ? new StageState(asset) : new StageState { RuntimeBallCount = 1 };
        VTLGameEngine.InitWithStageState(state);
        var grid = state.GetGrid();
        if (scene is null) scene = StageSceneBuilder.Build();
        else scene = new StageScene
        {
            Camera = scene.Camera,
            CameraController = scene.CameraController,
            Metrics = scene.Metrics,
            Controller = StageSceneBuilder.BuildController(scene.CameraController, scene.Metrics),
        };
        scene.CameraController.CachedVisibleGrid = grid;
        if (GetCurrentChapterColorPalette() is { } palette) scene.Camera.backgroundColor = palette.backgroundColor;
        EngineLog.Info($"Developer stage: level {levelIndex}, {state.Layout.AllBricks.Count} bricks, {state.RuntimeBallCount} balls.");
    }

    // ----- the game logic, as the stage sees it -----

    public ChapterConfig? currentChapter => chapter;
    public Ball2D? currentBallTemplate => null;
    public void OnGameLost(bool wasAbandoned) { }
    public void OnGameContinued() { }

    public void RecordGame(bool win)
    {
        if (win) Wins++;
        else Losses++;
        EngineLog.Info($"Developer stage: level {levelIndex} {(win ? "won" : "lost")} ({Wins} won, {Losses} lost).");
        VTLGameEngine.FinishGameplay();
        dealPending = true;
    }

    public void OnShotTaken() { }
    public void AnimateInSupershotBalls(int numBallsToAnimate, Engine.Color ballColor) { }
    public void EndTryBallDemo() { }

    public VTLColorPaletteBaseSO? GetCurrentChapterColorPalette() => chapter?.colorPalette;
    public GameplayConfig? currentGamePlayConfig => GameplayConfig.LoadDefault();

    // ----- a stand-in score -----

    public void OnBrickDestroyed() => bricksThisShot++;
    public void UpdateScoreForBrickDestroyed() { }
    public int GetPointValueForDestroyedBrick() => Math.Min(BasicBrickValue + 5 * bricksThisShot - 5, 50);
    public void ResetBricksDestroyedByShot() => bricksThisShot = 0;
    public void UpdateScoreForShotComplete() { }

    // ----- the screens -----

    public bool IsScreenPointWithinPlayfieldInputArea(System.Numerics.Vector2 point) => true;
    public bool IsScreenPointBlockedByHeader(System.Numerics.Vector2 point) => false;
    public bool IsScreenPointBlockedByButtons(System.Numerics.Vector2 point) => false;
    public bool IsScreenPointBlockedByUI(System.Numerics.Vector2 point) => false;
    public bool IsAnyViewDisplayed() => false;
    public void ShowResultsScreen() { }
    public void ShowLevelFailedScreen() { }
    /// <summary>The offer is declined at once.</summary>
    public void ShowLevelContinueScreen() => StageController.Instance?.GameLost();
    public void StartSupershotBanner(Engine.Color underlayColor) { }
    public void UpdateScoreMeter() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(QRXSeam<IStageGameLogic>.instance, this)) QRXSeam<IStageGameLogic>.instance = null;
        if (ReferenceEquals(QRXSeam<IStageInterface>.instance, this)) QRXSeam<IStageInterface>.instance = null;
        if (ReferenceEquals(QRXSeam<IPlayfieldGameLogic>.instance, this)) QRXSeam<IPlayfieldGameLogic>.instance = null;
        if (ReferenceEquals(QRXSeam<IPlayfieldScore>.instance, this)) QRXSeam<IPlayfieldScore>.instance = null;
        if (ReferenceEquals(QRXSeam<IStageShotScore>.instance, this)) QRXSeam<IStageShotScore>.instance = null;
    }
}
