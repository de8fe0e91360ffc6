/*
 * Runs the gameplay screen end to end in a headless host. The constructor seeds the playfield's
 * random source and starts the program, so a test begins with the loading done and the game flow's
 * own screen in hand. Tests that play a stage first step frames until it waits for a touch, then
 * act through touches, the screen or the stage controller, and compare the engine's current stage
 * state, as JSON or by its counters and bricks. The world, host, logic and screen members follow
 * the latest start, so one test can restart the program halfway and go on with the same helpers.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.Playfield;

/// <summary>
/// The gameplay screen in an installed world, started as the program starts (the loading screen, then the main scene
/// as the program builds it: managers, the game flow with this screen, the application manager) and the real stage.
/// Frames are 0.02 s, one physics step each.
/// </summary>
public sealed class GameplayScreenTests : IDisposable
{
    private readonly InstalledGameWorld first = new();
    private InstalledGameWorld? restarted;
    /// <summary>
    /// Once a restart is stored, everything read through this property, the host included, belongs
    /// to the second world.
    /// </summary>
    private InstalledGameWorld world => restarted ?? first;
    private HeadlessHost host => world.Host;
    private BrickGameplayScreen screen = null!;
    private VTLGameLogic logic = null!;

    public GameplayScreenTests()
    {
        // Seeded before the start, because the start itself may already draw from this source and
        // the deals should repeat from run to run.
        PlayfieldRandom.Source = new Random(11);
        StartProgram();
    }

    public void Dispose()
    {
        // The restarted world was made from the first one, so it is disposed before it.
        restarted?.Dispose();
        first.Dispose();
    }

    /// <summary>The game started in the current world as the program starts it: the loading screen, then the first screen.</summary>
    private void StartProgram()
    {
        // Both fields are replaced on each start. A reference copied into a local before a restart
        // still points into the old world.
        logic = world.StartAsTheProgramDoes();
        screen = (BrickGameplayScreen)logic.screenController!.brickGameplayScreen!;
    }

    /// <summary>
    /// Looked up on each use, since an undo replaces the controller and hiding the screen clears
    /// the instance. A test that needs the earlier controller must keep it in a local.
    /// </summary>
    private StageController Live => StageController.Instance ?? throw new InvalidOperationException("There is no live stage controller.");

    private void RunUntilAwaitingTouch()
    {
        // The pattern is false while there is no instance, so a stage still being built just keeps
        // the wait going. The limit of 3000 frames is 60 s of game time.
        Assert.True(host.StepUntil(() => StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH }, 3000),
            $"The stage never waited for a touch (state {StageController.Instance?.fingerPlaySequence}).");
    }

    /// <summary>A finger put down above the launch point, held a few frames and lifted: one volley.</summary>
    private void Shoot()
    {
        var c = Live;
        var from = c.LaunchPointMarker!.transform.Position.XY();
        // The aim is 0.8 to the right and 3 up, so the volley flies upward at a slant. It is
        // turned into a pixel below because touches are given in screen coordinates, and the same
        // pixel serves for down and up so that the finger does not drag.
        var aim = from + new Vector2(0.8f, 3f);
        var p = c.CameraController!.cam!.WorldToScreenPoint(new Vector3(aim, 0f));
        var pixel = new Vector2(p.X, p.Y);
        host.TouchDown(pixel, 3);
        host.StepFrames(5);
        host.TouchUp(pixel, 3);
        host.Step();
    }

    /// <summary>
    /// Serialised text lets two states be compared by value even after a resume or restart has
    /// replaced the state object.
    /// </summary>
    private static string Snapshot() => StageStateJson.Serialize(VTLGameEngine.CurrentStageState!);

    [Fact]
    public void ANewPlayer_GetsLevelZeroDealtOnTheGameplayScreen_WithItsBricksRealised()
    {
        Assert.Same(screen, logic.screenController!.currentScreen);
        RunUntilAwaitingTouch();
        Assert.Same(Live, screen.InstantiatedStageController);
        // The count takes the controllers that convert to true; the undo test relies on the same
        // conversion turning false for a controller that has been replaced.
        Assert.Equal(VTLGameEngine.CurrentStageState!.Layout.AllBricks.Count, Live.AllBrickControllers.Count(b => b));
        Assert.Same(logic.newBrickPopupManager, QRXSeam<IStageTutorials>.instance);
        Assert.NotNull(Live.encouragementManager);
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void BricksCountedByTheScore_ReachTheStagesEncouragementTexts()
    {
        RunUntilAwaitingTouch();
        var manager = (VTLEncouragementManager)Live.encouragementManager!;
        // The bricks are reported to the score and not to the manager, so a text appears only if
        // the two are connected.
        for (int i = 0; i < manager.numBricksPerEncouragment; i++) logic.score.OnBrickDestroyed();
        var text = manager.GetComponentInChildren<BrickPopupTextEffect>();
        Assert.NotNull(text);
        Assert.Contains(text.textComponent!.text, VTLEncouragementManager.MessageKeys.Select(k => k.Get()));
        Assert.InRange(text.transform.Position.Y, 1f, 4f);
    }

    /// <summary>
    /// The stage's floating texts come from their template's pool: a text taken again after one ended grows, fades and
    /// cheers once as the first did, frame by frame, and goes back to the pool at its end.
    /// </summary>
    [Fact]
    public void AFloatingTextTakenAgainFromItsPool_PlaysAsTheFirstDid()
    {
        RunUntilAwaitingTouch();
        var manager = (VTLEncouragementManager)Live.encouragementManager!;
        var pool = ObjectPool.Of(manager.encouragementTextTemplate!.gameObject);
        List<string> Play()
        {
            // Reseeded at the start of each play, so both draw the same random numbers; otherwise
            // message and position could differ between the two recordings.
            PlayfieldRandom.Source = new Random(5);
            manager.SpawnText();
            var text = manager.GetComponentInChildren<BrickPopupTextEffect>()!;
            var frames = new List<string>();
            // The loop ends when the text stops converting to true, at the latest after 200 frames
            // (4 s). Each frame is recorded before the step, so the first entry shows the text as
            // spawned.
            for (int i = 0; i < 200 && text; i++)
            {
                // The sound flag is written last because the check on the cheer looks at how a
                // line ends. Invariant formatting keeps the decimals the same under any culture.
                frames.Add(FormattableString.Invariant($"{text.textComponent!.text} {text.transform.Position} {text.transform.LocalScale.X:0.0000} {text.textComponent.color.A:0.0000} {text.soundPlayed}"));
                host.Step();
            }
            Assert.False(text, "The text never ended.");
            return frames;
        }

        var first = Play();
        // Ready plus resting copies, counted while none is in use. The same total after the second
        // play means that no further copy was made.
        int made = pool.ReadyCount + pool.RestingCount;
        Assert.Equal(1, pool.RestingCount);
        var again = Play();
        Assert.Equal(first, again);
        Assert.Equal(made, pool.ReadyCount + pool.RestingCount); // the same copy, taken again
        Assert.Contains(first, f => f.EndsWith("True")); // its cheer played
        Assert.Empty(world.Problems);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(null, 0)]
    public void Dealing_BuildsAFreshStateWithTheWinsOfTheLevelsRecord(int? recordedWins, int expected)
    {
        screen.DestroyThyself();
        logic.levelIndex = 3;
        // With null no record is added at all, so the expected 0 covers a level that has no
        // progress yet.
        if (recordedWins is int wins) logic.playerProgress.AddProgressData(3, new VTLStageProgressData { numWins = wins });
        screen.HandleDealNewGame();
        var state = VTLGameEngine.CurrentStageState!;
        Assert.Equal(expected, state.numWinOnGameStart);
        Assert.Equal(0, state.shotsTaken);
        Assert.Equal(logic.GetStageFromLevelIndex(3)!.StartingLayout.AllBricks.Count, state.Layout.AllBricks.Count);
    }

    [Fact]
    public void AResumedStage_KeepsItsSavedCountersAndBricks()
    {
        RunUntilAwaitingTouch();
        screen.DestroyThyself();
        host.Step();
        var state = new StageState(logic.GetStageFromLevelIndex(0)!);
        state.shotsTaken = 4;
        state.undosUsed = 1;
        state.continuesUsed = 1;
        state.nearDeathsSeen = 2;
        state.numWinOnGameStart = 5;
        // One brick fewer than the level deals: a resume that dealt the level afresh would fail
        // the brick count.
        state.Layout.AllBricks.RemoveAt(0);
        // HandleResumeGame takes no argument and picks up the engine's current state, so the state
        // has to be installed first.
        VTLGameEngine.InitWithStageState(state);
        // Taken before the resume, so that any change made to the saved values while the stage is
        // built shows up in the last comparison.
        string before = StageStateJson.Serialize(state);

        screen.HandleResumeGame();
        RunUntilAwaitingTouch();
        var now = VTLGameEngine.CurrentStageState!;
        Assert.Equal((4, 1, 1, 2, 5), (now.shotsTaken, now.undosUsed, now.continuesUsed, now.nearDeathsSeen, now.numWinOnGameStart));
        Assert.Equal(state.Layout.AllBricks.Count, Live.AllBrickControllers.Count(b => b));
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void AnUndoWhileAiming_IsDroppedWithoutAFade()
    {
        RunUntilAwaitingTouch();
        var controller = Live;
        controller.SignalUndo();
        // 40 frames are 0.8 s, longer than the half-second fade. A fade that had started would be
        // over by now, which is why the controller must also be the same one.
        host.StepFrames(40);
        Assert.False(controller.UndoIntentSignalled);
        Assert.Same(controller, StageController.Instance);
        Assert.Null(controller.GetComponentInChildren<FadeAndContinue>());
    }

    [Fact]
    public void AnUndoWhileBallsFly_FadesOnceForHalfASecond_AndRebuildsTheStageOverTheSnapshot()
    {
        RunUntilAwaitingTouch();
        string beforeShot = Snapshot();
        var first = Live;
        Shoot();
        // An undo is dropped while the stage waits for a touch, so the request may only be raised
        // once the balls are being observed.
        Assert.True(host.StepUntil(() => first.fingerPlaySequence == StageController.FingerPlaySequenceType.OBSERVING, 200));
        host.StepFrames(10);

        var controllers = new HashSet<StageController>();
        var fades = new HashSet<FadeAndContinue>();
        int frames = 0;
        // The request stays raised every frame of the fade: still one fade and one rebuild.
        while (ReferenceEquals(StageController.Instance, first) && frames < 100)
        {
            first.SignalUndo();
            host.Step();
            frames++;
            // The step may have destroyed the old controller, hence the check before its children
            // are read. The set counts a fade seen on many frames once.
            if (first) foreach (var f in first.GetComponentsInChildren<FadeAndContinue>()) fades.Add(f);
            if (ReferenceEquals(StageController.Instance, first)) Assert.False(first.ready);
        }
        // At 0.02 s a frame this allows about 25 to 30 frames from the first request to the new
        // controller.
        Assert.InRange(frames * 0.02, 0.5, 0.6);
        Assert.Single(fades);

        // The request is kept up for another 0.6 s, long enough for a second fade to finish. A
        // second rebuild would put another controller in the set.
        for (int i = 0; i < 30; i++)
        {
            StageController.Instance?.SignalUndo();
            if (StageController.Instance is { } c) controllers.Add(c);
            host.Step();
        }
        Assert.Single(controllers);
        Assert.False(first);
        RunUntilAwaitingTouch();
        var state = VTLGameEngine.CurrentStageState!;
        Assert.Equal(1, state.undosUsed);
        var restored = StageStateJson.Deserialize(beforeShot);
        // Only the bricks are compared, because the undo counter has gone up and the full text
        // would no longer match.
        Assert.Equal(restored.Layout.AllBricks.Select(b => (b!.Position, b.Health)), state.Layout.AllBricks.Select(b => (b!.Position, b.Health)));
    }

    [Fact]
    public void HidingTheScreen_SwitchesTheStageOffAndTheBarsOut_ShowingBringsThemBackWithTheStageAsItWas()
    {
        RunUntilAwaitingTouch();
        var controller = Live;
        screen.HideImmediately();
        Assert.False(controller.gameObject.ActiveSelf);
        Assert.False(screen.gameplayHeaderCanvasGroup!.gameObject.ActiveSelf);
        Assert.Equal(0f, screen.gameplayFooterCanvasGroup!.alpha);
        // The stage object still exists but is inactive, and an inactive stage gives up the
        // instance. Code that runs while the screen is hidden must expect null here.
        Assert.Null(StageController.Instance);

        screen.ShowImmediately();
        Assert.True(controller.gameObject.ActiveSelf);
        Assert.Equal(1f, screen.gameplayHeaderCanvasGroup.alpha);
        Assert.False(screen.recallFooterCanvasGroup!.gameObject.ActiveSelf);
        // The very same controller is back, so showing the screen reactivates the stage and does
        // not rebuild it.
        Assert.Same(controller, StageController.Instance);
    }

    [Fact]
    public void KilledMidStageAndStartedAgain_TheStageResumesWithTheSameBricksFromTheSave()
    {
        RunUntilAwaitingTouch();
        host.StepSeconds(1.2, 0.02); // the player aims a while: the next save is more than a second after the first
        Shoot();
        RunUntilAwaitingTouch(); // the stage saved the application state before this shot
        string atSave = Snapshot();
        Assert.Equal(1, VTLGameEngine.CurrentStageState!.shotsTaken);

        // Killed: no quit, no pause, nothing more is saved. The program starts again over the same saves.
        restarted = first.Restart();
        StartProgram();
        Assert.Same(screen, logic.screenController!.currentScreen);
        Assert.True(logic.isGameInProgress);
        RunUntilAwaitingTouch();
        // Equal text means that bricks and counters alike came back from the save, including the
        // one shot taken.
        Assert.Equal(atSave, Snapshot());
        Assert.Equal(VTLGameEngine.CurrentStageState!.Layout.AllBricks.Count, Live.AllBrickControllers.Count(b => b));
    }

    [Fact]
    public void TheUndoFade_CallsBackOnceWhenOpaque()
    {
        int called = 0;
        var parent = new GameObject("Parent").transform;
        // 0.1 s is five frames of 0.02 s. The callback must still be waiting after five and have
        // run by seven, which leaves room for rounding at the boundary; five further frames show
        // that it does not repeat.
        var fade = FadeAndContinue.Create(parent, () => called++, 0.1f)!;
        Assert.Equal(0f, fade.Image_BackgroundFader!.color.A);
        host.StepFrames(5);
        Assert.Equal(0, called);
        host.StepFrames(2);
        Assert.Equal(1, called);
        Assert.Equal(1f, fade.Image_BackgroundFader.color.A);
        host.StepFrames(5);
        Assert.Equal(1, called);
    }
}
