using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Platform;
using Vantorel.Tests.core.audio;
using Vantorel.UI;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Tests.Playfield.Stage;

/// <summary>The game's services around a stage, recording what the stage asks of them.</summary>
public sealed class RecordingStageShell : IStageGameLogic, IStageShotScore, IStageInterface, IStageFooter, IStagePowerUps, IStageSounds
{
    public readonly List<string> Calls = new();
    public bool ViewShown;
    /// <summary>Screen points at or above this height are over the header.</summary>
    public float HeaderBottom = float.PositiveInfinity;
    /// <summary>What the continue offer does when shown (nothing by default: the offer stays up).</summary>
    public Action? OnContinueOffered;

    public int Count(string call) => Calls.Count(c => c == call);

    public ChapterConfig? currentChapter => null;
    /// <summary>The ball skin in use (null: the stage's default ball).</summary>
    public Ball2D? BallSkin;
    public Ball2D? currentBallTemplate => BallSkin;
    public void OnGameLost(bool wasAbandoned) => Calls.Add($"OnGameLost({wasAbandoned})");
    public void OnGameContinued() => Calls.Add("OnGameContinued");
    public void RecordGame(bool win) => Calls.Add($"RecordGame({win})");
    public void OnShotTaken() => Calls.Add("OnShotTaken");
    public void AnimateInSupershotBalls(int numBallsToAnimate, EngineColor ballColor) => Calls.Add($"AnimateInSupershotBalls({numBallsToAnimate})");
    public void EndTryBallDemo() => Calls.Add("EndTryBallDemo");

    public void ResetBricksDestroyedByShot() => Calls.Add("ResetBricksDestroyedByShot");
    public void UpdateScoreForShotComplete() => Calls.Add("UpdateScoreForShotComplete");

    public bool IsScreenPointWithinPlayfieldInputArea(Vector2 point) => true;
    public bool IsScreenPointBlockedByHeader(Vector2 point) => point.Y >= HeaderBottom;
    public bool IsScreenPointBlockedByButtons(Vector2 point) => false;
    public bool IsScreenPointBlockedByUI(Vector2 point) => false;
    public bool IsAnyViewDisplayed() => ViewShown;
    public void ShowResultsScreen() => Calls.Add("ShowResultsScreen");
    public void ShowLevelFailedScreen() => Calls.Add("ShowLevelFailedScreen");
    public void ShowLevelContinueScreen()
    {
        Calls.Add("ShowLevelContinueScreen");
        OnContinueOffered?.Invoke();
    }
    public void StartSupershotBanner(EngineColor underlayColor) => Calls.Add("StartSupershotBanner");
    public void UpdateScoreMeter() { }

    public void BindActions(Action recallBallsAction, Action? undoAction, Action fastForwardAction) => Calls.Add("BindActions");
    public void SetShotInProgress(bool inProgress) { }
    public void ShowRecallOnLayouts(bool show) { }
    public void ShowUndoOnLayouts(bool show) { }
    public readonly List<string> SpeedLabels = new();
    public void SetFastForwardDisplay(string text) => SpeedLabels.Add(text);

    public bool paddleInUse { get; set; }
    public PowerupEffect? paddleEffectTemplate => null;
    public Action? undoButtonHandler => null;
    public void ResetShotPowerups() { }
    public void ResetPowerupAfterStage() => Calls.Add("ResetPowerupAfterStage");
    public void HandleBurnAudioLoop() { }

    public QRXAudioHook? recallButton { get; } = Hook("recallButton");
    public QRXAudioHook? recallAuto { get; } = Hook("recallAuto");
    public QRXAudioHook? fastForwardButton { get; } = Hook("fastForwardButton");
    public QRXAudioHook? supershotSound { get; } = Hook("supershotSound");
    public QRXAudioHook? warnAboutToDieSound { get; } = Hook("warnAboutToDieSound");
    public QRXAudioHook? bricksMoveUpReplaySound { get; } = Hook("bricksMoveUpReplaySound");
    public QRXAudioHook? levelShowWinTextSound { get; } = Hook("levelShowWinTextSound");

    private static QRXAudioHook Hook(string name) => new(AudioClip.CreateSilent(name, 0.05f, 1000), false);
}

/// <summary>
/// A headless world playing one stage: the application manager with the timer, input, tween and audio managers,
/// the play-field camera and walls, and a stage controller over the given state. Frames are 0.02 s, so every frame
/// runs exactly one fixed step.
/// </summary>
public sealed class StageWorld : IDisposable
{
    public const float FrameSeconds = 0.02f;

    private readonly TestWorld world;
    public HeadlessHost Host => world.Host;
    public readonly RecordingStageShell Shell = new();
    public readonly StageScene Scene;

    public StageController Controller => Scene.Controller;
    public StageState State => VTLGameEngine.CurrentStageState!;

    public StageWorld(Func<StageState> state, int seed = 1, Action<StageController>? configure = null, bool withServices = true)
    {
        var builder = TestWorld.Create(540, 960).WithFrameTime(FrameSeconds).WithFreshPlatform().WithSeed(seed)
            .WithPlayfieldTemplates().WithDataFolder();
        if (withServices)
            builder.WithSeam<IStageGameLogic>(Shell).WithSeam<IStageShotScore>(Shell).WithSeam<IStageInterface>(Shell)
                .WithSeam<IStageFooter>(Shell).WithSeam<IStagePowerUps>(Shell).WithSeam<IStageSounds>(Shell);
        world = builder
            .WithManager<QRXStorageManager>().WithManager<QRXTimerManager>().WithManager<QRXInputManager>()
            .WithManager<QRXTweenManager>().WithManager<TestAudioManager>().WithManager<StageWorldAppManager>()
            .WithStage(state).Build();
        Audio = world.Manager<TestAudioManager>();
        Scene = StageSceneBuilder.Build();
        configure?.Invoke(Scene.Controller);
    }

    public TestAudioManager Audio { get; }

    /// <summary>Runs frames until the stage waits for the first touch.</summary>
    public StageWorld Ready()
    {
        Assert.True(Host.StepUntil(() => Controller.ready && Controller.fingerPlaySequence == StageController.FingerPlaySequenceType.AWAITING_TOUCH, 1000, FrameSeconds),
            $"the stage did not become ready to aim: ready {Controller.ready}, {Controller.fingerPlaySequence}; log: {Describe()}");
        Host.Step();
        return this;
    }

    public void Frames(int count) => Host.StepFrames(count, FrameSeconds);

    public bool RunUntil(Func<bool> condition, int maxFrames = 20_000) => Host.StepUntil(condition, maxFrames, FrameSeconds);

    /// <summary>The screen pixel that aims from the launch point in <paramref name="direction"/>.</summary>
    public Vector2 AimPoint(Vector2 direction)
    {
        var launch = Controller.LaunchPointMarker!.transform.Position;
        return Scene.ScreenPointOf(new Vector2(launch.X, launch.Y) + Vector2.Normalize(direction) * 4f);
    }

    /// <summary>Puts a finger down at <paramref name="pixel"/>, holds it a few frames and lifts it there.</summary>
    public void Shoot(Vector2 pixel, int holdFrames = 3)
    {
        Host.TouchDown(pixel);
        Frames(holdFrames);
        Host.TouchUp(pixel);
        Host.Step();
    }

    public void ShootTowards(Vector2 direction) => Shoot(AimPoint(direction));

    /// <summary>Shoots and runs until the stage waits for the next touch (or has ended).</summary>
    public void PlayVolley(Vector2 direction, int maxFrames = 20_000)
    {
        ShootTowards(direction);
        Assert.True(RunUntil(() => !Controller || Controller.fingerPlaySequence is StageController.FingerPlaySequenceType.AWAITING_TOUCH
            or StageController.FingerPlaySequenceType.GAMEPLAY_HAS_TERMINATED, maxFrames), "the volley did not end");
    }

    /// <summary>How many times a sound of the shell's table has started playing.</summary>
    public int PlayCount(QRXAudioHook? hook) => AudioSystem.Of(Host.Runtime).Recording!.PlayedClips.Count(c => c == hook?.clip?.name);

    /// <summary>Runs frames until the stage is in <paramref name="state"/>.</summary>
    public void RunUntilState(StageController.FingerPlaySequenceType state, int maxFrames = 20_000) =>
        Assert.True(RunUntil(() => Controller && Controller.fingerPlaySequence == state, maxFrames), $"the stage never reached {state}");

    /// <summary>A ball without a body (it never moves and never leaves by itself).</summary>
    public static Ball2D StillBall(float x, float y)
    {
        var go = new GameObject("StillBall");
        go.transform.Position = new Vector3(x, y, 0f);
        return go.AddComponent<Ball2D>();
    }

    public string Describe() => string.Join(" | ", Host.Runtime.Log.Select(r => r.Level + ": " + r.Message));

    public IEnumerable<string> Errors => world.Errors;

    public void Dispose() => world.Dispose();

    // ----- states -----

    public static BrickVizSO Square => BrickVizSORepository.PickSquare()!;

    /// <summary>Registers a visible grid in the current world.</summary>
    public static void RegisterGrid(string name, int across, int down, int topGap) =>
        EngineRuntime.Current.Resources.Register(VTLVisibleGridSORepository.FolderName + "/" + name,
            new VTLVisibleGridSO { name = name, VisibleGrid = new VTLVisibleGrid { Across = across, Down = down, TopGap = topGap } });

    /// <summary>Registers a brick kind in the current world.</summary>
    public static BrickVizSO RegisterKind(string name, BrickType type, PresenceImplication implication, bool fatal, bool damageSoaker = true)
    {
        var kind = new BrickVizSO
        {
            name = name,
            templateData = new BrickVizTemplateData { brickType = type, implication = implication, fatalOnBottomLine = fatal, damageSoaker = damageSoaker, coreSprite = "brick_square" },
        };
        EngineRuntime.Current.Resources.Register(BrickVizSORepository.FolderName + "/" + name, kind);
        return kind;
    }

    public static BrickEntity Brick(float x, float y, int health, BrickVizSO? kind = null) =>
        new(new VTLVector2(x, y), health, kind ?? Square) { color = new VTLColor(EngineColor.White) };

    /// <summary>A state on the default grid (10 across, 15 down) with the launch point at x = 0.</summary>
    public static StageState NewState(int balls, params BrickEntity[] bricks)
    {
        var s = new StageState { RuntimeBallCount = balls, visibleGridName = "DEFAULT", colorPaletteName = "DEFAULT" };
        s.Layout.AllBricks.AddRange(bricks);
        return s;
    }
}

/// <summary>The application manager of a stage world: the core orders, then the audio manager and the main-thread queue.</summary>
public sealed class StageWorldAppManager : QRXAppManager
{
    /// <summary>The game's managers, after the core's, in the order of their first update, per-frame update, save and load.</summary>
    private static IEnumerable<QRXIManager?> GameManagers()
    {
        yield return QRXAudioManager.instance;
        yield return QRXThreadManager.instance;
    }

    public const string AppTitle = "Vantorel";

    /// <summary>The product's store identifier (a setting).</summary>
    public static string appStoreId = "com.vantorel.game";

    protected override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        foreach (var manager in GameManagers()) manager?.DoFirstUpdate();
    }

    protected override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        foreach (var manager in GameManagers()) manager?.DoUpdate(argTimeVals);
    }

    protected override void SaveMyData(QRXIStorageWriter argWriter)
    {
        base.SaveMyData(argWriter);
        foreach (var manager in GameManagers()) manager?.SaveMyData(argWriter);
    }

    protected override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        foreach (var manager in GameManagers()) manager?.LoadMyData(argReader);
    }

    protected override void OnEngineSplashScreenDismissed() => Screen.Orientation = ScreenOrientation.Portrait;
    public override string GetAppTitle() => AppTitle;
    public override string GetAppStoreID() => appStoreId;
    public override void LaunchSource(string argLaunchSource) => QRXLogger.Log("Launch source: " + argLaunchSource);
    protected override void HandleLaunchFromNotification() { }
}
