/*
 * Builds one fresh game world, puts the game logic and its screens in it, and replaces the
 * neighbours with fakes that a test can read or set. The constructor registers those fakes before
 * the world is built, then makes the gameplay screen and last the logic that drives it. A test
 * calls Start to load and run the first update, moves time on with Frame or Frames, and reads the
 * call lists, which keep the order of the calls. Disposing the fixture disposes the world.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// A fresh world with the game flow built as the game builds it (real content: the default gameplay configuration
/// and its chapters), the timer and tween managers driven by <see cref="Frame"/>, and recording stand-ins of the
/// neighbours: analytics, the interface manager, the live stage, the boosts and the power-ups.
/// </summary>
public sealed class GameShellFixture : IDisposable
{
    private readonly TestWorld world;
    public HeadlessHost Host => world.Host;
    public readonly QRXTimerManager Timers;
    public readonly QRXTweenManager Tweens;
    public readonly FakeGameplayScreen Gameplay;
    public readonly RecordingAnalytics Analytics = new();
    public readonly RecordingUI UI = new();
    public readonly FakeStage Stage = new();
    public readonly FakeBoosts Boosts = new();
    public readonly RecordingPowerups Powerups = new();
    /// <summary>
    /// Not readonly, because a reload destroys the logic and puts its successor here; Start, Save
    /// and Screens then act on the new one.
    /// </summary>
    public VTLGameLogic Logic = null!;

    /// <summary>
    /// The order matters: managers and seams go to the builder before Build, the gameplay screen
    /// needs the finished world, and the logic is built around that screen. With withUI false the
    /// UI recorder is not registered.
    /// </summary>
    public GameShellFixture(int width = 1080, int height = 1920, bool withUI = true)
    {
        var builder = TestWorld.Create(width, height).WithSeed(11)
            .WithManager<QRXTimerManager>().WithManager<QRXTweenManager>()
            .WithSeam<IStageAnalytics>(Analytics).WithSeam<IStageControl>(Stage)
            .WithSeam<IBoostSelection>(Boosts).WithSeam<IPowerupReset>(Powerups);
        if (withUI) builder.WithSeam<IGameUI>(UI);
        world = builder.Build();
        Timers = world.Manager<QRXTimerManager>();
        Tweens = world.Manager<QRXTweenManager>();
        Gameplay = new GameObject("Gameplay").AddComponent<FakeGameplayScreen>();
        Logic = GameShellSceneBuilder.Build(Gameplay);
    }

    public VTLScreenController Screens => Logic.screenController!;

    /// <summary>Loads the logic from a store (empty: a fresh install) and runs its first update.</summary>
    public void Start(QRXDictionaryStorage? store = null)
    {
        // The load comes first because the first update acts on its result: with an empty store it
        // deals level 0.
        Logic.LoadMyData(store ?? new QRXDictionaryStorage());
        Logic.DoFirstUpdate();
    }

    public QRXDictionaryStorage Save()
    {
        // A new store for each save, so a key found in it was written by this save and not left
        // from an earlier one.
        var store = new QRXDictionaryStorage();
        Logic.SaveMyData(store);
        return store;
    }

    public void Frame(float seconds = 1f / 60f)
    {
        // Moves the timer and tween managers alone, timers first; the host itself is not stepped.
        // Frame(0.5f) takes a running timer from 42.5 to 43.
        var vals = new QRXTimeVals(seconds, seconds);
        Timers.DoUpdate(vals);
        Tweens.DoUpdate(vals);
    }

    /// <summary>
    /// Gives many small updates instead of one long one: Frames(30) covers about half a second. A
    /// count of zero or less does nothing.
    /// </summary>
    public void Frames(int count, float seconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(seconds);
    }

    public IEnumerable<string> Errors => world.Errors;

    public void Dispose() => world.Dispose();
}

/// <summary>The gameplay screen as the screen controller drives it: builds the level's stage state, resumes, destroys.</summary>
public sealed class FakeGameplayScreen : VTLScreenBase, IGameplayScreen
{
    public readonly List<string> Calls = new();
    public bool shown;
    public OrbalonScreenLayoutValues? lastLayout;

    public override void DoFirstUpdate() => Calls.Add("first");
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void ShowImmediately() => shown = true;
    public override void HideImmediately() => shown = false;
    public override void UpdateLayout(OrbalonScreenLayoutValues argLayoutValues) { lastLayout = argLayoutValues; base.UpdateLayout(argLayoutValues); }
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }

    /// <summary>
    /// Sets up the state of the logic's current level and serializes it at once, in that order. The
    /// snapshot thus holds the opening layout, whatever happens to the live state later.
    /// </summary>
    public void HandleDealNewGame()
    {
        Calls.Add("deal " + VTLGameLogic.instance!.levelIndex);
        var stage = VTLGameLogic.instance.GetCurrentStage()!;
        VTLGameEngine.InitWithStageState(new StageState(stage));
        VTLGameEngine.SerializeCurrentStageState();
    }

    /// <summary>
    /// Builds no state, since the load has already given the engine the saved one.
    /// </summary>
    public void HandleResumeGame() => Calls.Add("resume");

    public void DestroyThyself()
    {
        Calls.Add("destroy");
        VTLGameEngine.FinishGameplay();
    }
}

/// <summary>
/// Writes each call as one line of text into a single list, so a test can compare the order of
/// different events, such as StageStarted after InitialScene.
/// </summary>
public sealed class RecordingAnalytics : IStageAnalytics
{
    public readonly List<string> Events = new();
    public readonly List<VTLStageStartParameters> Starts = new();

    public void InitialScene(bool isOnGameplayScreen) => Events.Add("InitialScene " + isOnGameplayScreen);
    /// <summary>
    /// The event line holds the start point alone, so the whole parameters go to Starts. Both lists
    /// grow together: Starts[0] belongs to the first StageStarted line.
    /// </summary>
    public void StageStarted(VTLStageStartParameters parameters) { Starts.Add(parameters); Events.Add("StageStarted " + parameters.startPoint); }
    public void StageQuit(string quitType) => Events.Add("StageQuit " + quitType);
    public void StageFailed() => Events.Add("StageFailed");
    public void StageCompleted() => Events.Add("StageCompleted");
    public void StageWon() => Events.Add("StageWon");
    public void ChapterCompleted() => Events.Add("ChapterCompleted");
    public void LogMilestoneEventIfEligible(int levelIndex) => Events.Add("Milestone " + levelIndex);
    public void CurrencyEarned(int amount, string source) => Events.Add($"CurrencyEarned {amount} {source}");
    public void RewardMeterEarned(int amount) => Events.Add("RewardMeterEarned " + amount);
    public void CurrencySpent(int amount, string source, string details) => Events.Add($"CurrencySpent {amount} {source} {details}");
}

/// <summary>
/// Most calls are logged as text, while border and inputArea keep the latest values and are null
/// until then. ShowLevelSelectPopup leaves levelStartShowing alone; a test sets that itself to
/// choose the answer.
/// </summary>
public sealed class RecordingUI : IGameUI
{
    public readonly List<string> Calls = new();
    public bool levelStartScreenShouldShowOnStartup { get; set; }
    public int levelStartScreenOnStartupLevelIndex { get; set; }
    public bool levelStartShowing;
    public (float board, float camera)? border;
    public (float left, float right, float bottom, float top)? inputArea;

    public void DismissSettingsMenu() => Calls.Add("DismissSettingsMenu");
    public void DismissAllPreStagePopups() => Calls.Add("DismissAllPreStagePopups");
    public void ShowLevelSelectPopup(int levelIndex) => Calls.Add("ShowLevelSelectPopup " + levelIndex);
    public bool IsLevelStartPopupShowing() => levelStartShowing;
    public void AnimateScoreMeterUpdates(int previousScore) => Calls.Add("AnimateScore " + previousScore);
    public void UpdateBorderSize(float boardWidth, float cameraWidthWorldSpace) => border = (boardWidth, cameraWidthWorldSpace);
    public void UpdatePlayfieldInputArea(float left, float right, float bottom, float top) => inputArea = (left, right, bottom, top);
    public void TryShowBannerAd() => Calls.Add("TryShowBannerAd");
    public void ShowBannerAd(bool show) => Calls.Add("ShowBannerAd " + show);
    public void HideCrossPromoTray() => Calls.Add("HideCrossPromoTray");
    public bool ShowCrossPromoTrayIfAble() { Calls.Add("ShowCrossPromoTrayIfAble"); return false; }
    public void SetGameplayLetterBoxAlpha(float alpha) => Calls.Add("LetterBox " + alpha);
    public void UpdateGameplayBackgroundColorForChapter() => Calls.Add("Background");
    public void DismissCurrentToast() => Calls.Add("DismissToast");
}

public sealed class FakeStage : IStageControl
{
    public readonly List<string> Calls = new();
    public readonly List<Action> ReadyListeners = new();
    public bool counterVisible = true;
    public int copies => made.Count;
    public readonly List<Transform> made = new();
    public VTLBallFlightTuning tuning = new(1f, 0.5f, 1f, 1f, 0.4f);

    /// <summary>
    /// Listeners wait in the list until the test calls RunReadyListeners, so the test decides when
    /// the stage becomes ready.
    /// </summary>
    public void RegisterOnReadyListener(Action onReady) => ReadyListeners.Add(onReady);
    /// <summary>
    /// Loops over a copy, because a listener that registers another would change the list during
    /// the loop and make it throw. Clearing keeps a second run from repeating the same listeners.
    /// </summary>
    public void RunReadyListeners() { foreach (var a in ReadyListeners.ToArray()) a(); ReadyListeners.Clear(); }
    public void AddBoost(VTLBoostConfigurationBase boost) => Calls.Add("AddBoost " + boost.boostType);
    public void AwardBoosts() => Calls.Add("AwardBoosts");
    public void StartBoostSequence() => Calls.Add("StartBoostSequence");
    public void CancelWarnLine() => Calls.Add("CancelWarnLine");
    public void CancelWinSequence() => Calls.Add("CancelWinSequence");
    public void OnBrickDestroyedForEncouragement() => Calls.Add("Encouragement");
    public void SetLaunchBallsCounterVisible(bool visible) { counterVisible = visible; Calls.Add("Counter " + visible); }
    public Vector3 LaunchPointLocalPosition => new(1f, 0.5f, 0f);
    public VTLBallFlightTuning FlightTuning => tuning;

    /// <summary>
    /// Makes a real object in the test world and ignores the colour. It stays in made, so copies
    /// still counts a ball that has since been destroyed.
    /// </summary>
    public Transform? CreateFlightBallCopy(Color color)
    {
        var copy = new GameObject("BallCopy").transform;
        made.Add(copy);
        return copy;
    }
}

public sealed class FakeBoosts : IBoostSelection
{
    public readonly List<VTLBoostConfigurationBase> All = new()
    {
        new FireBallBoostConfig { boostType = BoostType.FireBallProp, boostName = "FireBall" },
        new EarthquakeBoostConfig { boostType = BoostType.Earthquake, boostName = "Earthquake" },
        new LightningBallBoostConfig { boostType = BoostType.LightningBallProp, boostName = "Lightning" },
        new WormholeBoostConfig { boostType = BoostType.Portals, boostName = "Wormhole" },
    };
    /// <summary>
    /// Matched by boost type, not by object. It starts empty, so no boost is unlimited until a test
    /// adds its type.
    /// </summary>
    public readonly HashSet<BoostType> Unlimited = new();
    public readonly List<BoostType> Started = new();

    public IEnumerable<VTLBoostConfigurationBase> GetAllConfigurations() => All;
    public bool IsUnlimitedBoost(VTLBoostConfigurationBase boost) => Unlimited.Contains(boost.boostType);
    public void OnGameStart(VTLBoostConfigurationBase boost) => Started.Add(boost.boostType);
}

/// <summary>
/// Counts the resets, so a test can tell a single reset from none or a repeated one.
/// </summary>
public sealed class RecordingPowerups : IPowerupReset
{
    public int resets;
    public void ResetPowerupAfterStage() => resets++;
}
