/*
 * Plays a stage to its end, once won by a scripted player and once lost by force, and follows the
 * game until the next stage waits for a touch. Each test starts the program, waits with StepUntil
 * for the overlay and then for a ready stage, and finally reads the level index and the recorded
 * wins and losses. The waits have step limits, so a flow that stalls fails instead of hanging.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.GameScreens;

/// <summary>
/// The program's world without the game's popups: the interim end-of-stage overlays carry the flow on after a
/// win (the next level) and after a loss (the continue declined, the loss recorded, the level replayed).
/// </summary>
public sealed class InterimStageOutcomeTests : IDisposable
{
    private readonly InstalledGameWorld world = new();
    private HeadlessHost host => world.Host;

    /// <summary>
    /// A fixed seed makes the play field's random choices repeat from run to run. The world already
    /// exists here, because field initialisers run before the constructor's body.
    /// </summary>
    public InterimStageOutcomeTests() => PlayfieldRandom.Source = new Random(5);

    public void Dispose() => world.Dispose();

    private VTLGameLogic StartProgram()
    {
        var logic = world.StartAsTheProgramDoes();
        // Until the end-of-stage popups exist, the game's interface manager falls back to the interim overlays.
        Assert.IsType<VTLUIManager>(QRXSeam<IStageInterface>.instance);
        return logic;
    }

    private static InterimOutcomeOverlay? Overlay => GameObject.FindObjectOfType<InterimOutcomeOverlay>();

    /// <summary>
    /// True once a ready stage waits for the player's touch. Passing a finished stage as other
    /// stops that old controller from being taken for its replay.
    /// </summary>
    private static bool AwaitingTouch(StageController? other = null) =>
        StageController.Instance is { ready: true, fingerPlaySequence: StageController.FingerPlaySequenceType.AWAITING_TOUCH } c
        && !ReferenceEquals(c, other);

    [Fact]
    public void AWonStage_ShowsStageCleared_ThenTheNextLevelIsDealtWithoutInput()
    {
        var logic = StartProgram();
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        // At most 18000 steps of 0.02 s, which is 360 s of game time for the player to clear the
        // field.
        Assert.True(host.StepUntil(() => logic.mostRecentStageResults is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        Assert.True(logic.mostRecentStageResults!.win);
        // The win is recorded as the field is cleared; "Stage cleared!" follows the win animation.
        Assert.True(host.StepUntil(() => Overlay is not null, 60 * 5, 0.02));
        Assert.Equal(InterimStageOutcome.WonText, Overlay?.Text);
        Assert.Equal(0, logic.levelIndex);

        Assert.True(host.StepUntil(() => logic.levelIndex == 1 && AwaitingTouch(), 60 * 5, 0.02));
        Assert.Null(Overlay);
        Assert.True(logic.isGameInProgress);
        Assert.Equal(1, logic.playerProgress.GetProgressData(0)!.numWins);
        Assert.Empty(world.Problems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALostStage_ShowsOutOfRoom_ThenRecordsOneLossAndReplaysTheLevel(bool tap)
    {
        var logic = StartProgram();
        Assert.True(host.StepUntil(() => AwaitingTouch(), 3000, 0.02));
        var lost = StageController.Instance!;
        // The loss is forced by setting the flag and starting the end animations, so no volleys
        // have to be played.
        lost.gameOver = true;
        lost.StartGameEndAnimations();
        Assert.True(host.StepUntil(() => Overlay is not null, 100, 0.02));
        Assert.Equal(InterimStageOutcome.LostText, Overlay!.Text);
        // While the overlay is up the loss has not been recorded; that comes when the flow carries
        // on.
        Assert.Null(logic.mostRecentStageResults);

        int frames = 0;
        if (tap)
        {
            host.StepFrames(20);
            host.TouchDown(new Vector2(270, 480), 1);
            host.Step();
            host.TouchUp(new Vector2(270, 480), 1);
        }
        // The condition runs once per step, so it also counts the frames. With a tap, the count
        // must stay below the overlay's full display time divided by the 0.02 s step.
        Assert.True(host.StepUntil(() => { frames++; return AwaitingTouch(lost); }, 60 * 5, 0.02));
        if (tap) Assert.True(frames < InterimStageOutcome.OverlaySeconds / 0.02, $"the tap was not taken ({frames} frames)");

        Assert.Equal(0, logic.levelIndex);
        var record = logic.playerProgress.GetProgressData(0)!;
        Assert.Equal((0, 1), (record.numWins, record.numLosses));
        Assert.True(logic.isGameInProgress);
        Assert.Equal(0, VTLGameEngine.CurrentStageState!.shotsTaken);
        Assert.Null(Overlay);
        // Runs on for 200 frames so that a loss recorded a second time, late, would show.
        host.StepFrames(200);
        Assert.Equal(1, logic.playerProgress.GetProgressData(0)!.numLosses);
        Assert.Empty(world.Problems);
    }
}
