using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// A new player on the real stage: the game flow deals level 0 on the gameplay screen, a scripted player shoots
/// volleys through the touch input until the stage is won, the win is recorded and the next level is dealt.
/// </summary>
public sealed class FirstStageEndToEndTests : IDisposable
{
    private readonly InstalledGameWorld world = new();
    private HeadlessHost host => world.Host;

    public FirstStageEndToEndTests() => PlayfieldRandom.Source = new Random(5);

    public void Dispose() => world.Dispose();

    [Fact]
    public void ANewPlayer_WinsLevelZero_AndTheNextLevelIsDealt()
    {
        host.LoadScene(VantorelGame.MainScene);
        host.StepFrames(3); // the application manager starts the input, timer and tween managers
        var gameplay = new GameObject("Gameplay").AddComponent<StageSceneGameplayScreen>();
        var logic = GameShellSceneBuilder.Build(gameplay);
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        logic.LoadMyData(new QRXDictionaryStorage());
        logic.DoFirstUpdate();
        Assert.Same(gameplay, logic.screenController!.currentScreen);
        Assert.Equal(0, logic.levelIndex);
        host.StepFrames(2);
        Assert.NotNull(StageController.Instance);

        Assert.True(host.StepUntil(() => logic.mostRecentStageResults is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        var results = logic.mostRecentStageResults!;
        Assert.True(results.win, $"lost after {player.volleys} volleys");
        Assert.True(results.starsEarned >= 1);
        Assert.Equal(1, logic.highestUnlockedLevelIndex);
        Assert.Equal(1, logic.playerProgress.GetProgressData(0)!.numWins);
        Assert.True(logic.score.currentTotalScore > 0);
        Assert.True(logic.totalShotsTaken >= 1 && logic.totalBricksBroken > 0);

        host.Step();
        logic.screenController.PerformGameWonTransition(); // the results popup's next button
        Assert.Equal(1, logic.levelIndex);
        Assert.True(logic.isGameInProgress);
        host.StepFrames(5);
        Assert.NotNull(StageController.Instance);
        Assert.Empty(world.Problems);
    }
}

/// <summary>The gameplay screen over the real stage: a stage scene built on the game logic's current level.</summary>
public sealed class StageSceneGameplayScreen : VTLScreenBase, VTLIGameplayScreen
{
    private StageScene? scene;

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void ShowImmediately() { }
    public override void HideImmediately() { }
    public override void SetCameraOrthographicSize(float argOrthoSize) { }
    public override void OnScreenTransitionStateChanged(bool argIsPlaying) { }

    public void HandleDealNewGame()
    {
        DestroyThyself();
        var stage = VTLGameLogic.instance!.GetCurrentStage()!;
        VTLGameEngine.InitWithStageState(new StageState(stage));
        scene = StageSceneBuilder.Build();
    }

    public void HandleResumeGame() => scene = StageSceneBuilder.Build();

    public void DestroyThyself()
    {
        if (scene is null) return;
        if (scene.Controller) Destroy(scene.Controller.gameObject);
        Destroy(scene.CameraController.gameObject);
        Destroy(scene.Metrics.gameObject);
        scene = null;
        VTLGameEngine.FinishGameplay();
    }
}

/// <summary>A player who waits a moment, then puts a finger down aimed at the lowest brick, holds it and lifts it.</summary>
public sealed class ScriptedPlayer : MonoBehaviour
{
    private const int Finger = 3;
    public int volleys;
    private int wait, hold;
    private Vector2 pixel;

    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        if (hold > 0)
        {
            input.SetTouch(Finger, pixel, --hold > 0);
            if (hold == 0) volleys++;
            return;
        }
        var c = StageController.Instance;
        if (c is null || !c.ready || c.fingerPlaySequence != StageController.FingerPlaySequenceType.AWAITING_TOUCH) { wait = 0; return; }
        if (++wait < 15 || c.CameraController?.cam is not { } cam || c.LaunchPointMarker is not { } marker) return;
        wait = 0;
        var from = marker.transform.Position.XY();
        var to = c.GetLowestPositionBrick(true)?.GetPosition() ?? from + new Vector2(0, 5);
        float angle = Math.Clamp(MathF.Atan2(to.Y - from.Y, to.X - from.X), 0.3f, MathF.PI - 0.3f);
        var aim = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 3f;
        var screen = cam.WorldToScreenPoint(new Vector3(aim, 0f));
        pixel = new Vector2(screen.X, screen.Y);
        hold = 5;
        input.SetTouch(Finger, pixel, true);
    }
}
