/*
 * Runs whole stages through StageDevSession in a headless host, with the built-in player doing the
 * shooting. The boot scene is loaded first, so a session opens under its loading screen, and Open
 * steps the host until the first deal. From there the tests wait for a condition with a limit
 * instead of trusting fixed timing. The session counts deals and volleys, while shots and brick
 * health are read from the engine's current state.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class StageDevSessionTests : IDisposable
{
    private readonly InstalledGameWorld world = new();
    private HeadlessHost host => world.Host;

    /// <summary>
    /// xUnit runs this before each test case, every InlineData row included, so each one starts
    /// from a newly loaded boot scene.
    /// </summary>
    public StageDevSessionTests() => host.LoadScene(VantorelGame.BootScene);

    public void Dispose() => world.Dispose();

    /// <summary>A session opened under the boot scene's loading screen, stepped until its first deal.</summary>
    private StageDevSession Open(int seed)
    {
        var session = StageDevSession.Open(0, autoplay: true, seed: seed);
        Assert.True(host.StepUntil(() => session.Deals > 0, 60 * 30, 0.02), "the stage was never dealt");
        return session;
    }

    /// <summary>The stage starts when the loading screen has gone: the built-in player never aims under it.</summary>
    [Fact]
    public void UnderTheLoadingScreen_TheStageWaitsUntilTheScreenHasFadedOut()
    {
        var session = StageDevSession.Open(0, autoplay: true, seed: 3);
        Assert.True(HNZLoadingScreenController.isLoadingScreenUp);
        int framesUnder = 0;
        // The limit of 1800 steps ends the loop if the screen never goes away.
        while (HNZLoadingScreenController.isLoadingScreenUp && framesUnder < 60 * 30)
        {
            Assert.Equal(0, session.Deals);
            Assert.Null(StageController.Instance);
            host.Step(0.02);
            framesUnder++;
        }
        // Without this lower bound, a screen that vanished at once would let the test pass with
        // hardly any of the loop's checks made.
        Assert.True(framesUnder > 10, $"the loading screen was up {framesUnder} frames");
        host.StepFrames(2, 0.02);
        Assert.Equal(1, session.Deals);
        Assert.NotNull(StageController.Instance);
    }

    [Fact]
    public void TheBuiltInPlayer_ShootsRealVolleysThroughTheTouchInput()
    {
        var session = Open(3);
        var state = VTLGameEngine.CurrentStageState!;
        int startHealth = state.Layout.AllBricks.Sum(b => b!.Health);

        // The variable keeps the first deal's state. A new deal may come before its second shot,
        // so that ends the wait too, and the damage check below accepts it as well.
        Assert.True(host.StepUntil(() => state.shotsTaken >= 2 || session.Deals > 1, 60 * 50, 0.02), $"shots {state.shotsTaken}");
        Assert.True(session.VolleysShot >= 2);
        Assert.True(session.Deals > 1 || state.Layout.AllBricks.Sum(b => b!.Health) < startHealth, "the balls did no damage");
        Assert.Empty(world.Problems);
    }

    private static int Health(StageState state) => state.Layout.AllBricks.Sum(b => b!.Health);

    /// <summary>The undo power-up used while the balls fly: the stage is built again over the state before the volley.</summary>
    [Fact]
    public void AnUndoAskedForDuringAVolley_BuildsTheStageAgainOverTheStateBeforeIt()
    {
        var session = Open(3);
        var first = session.Controller!;
        int startHealth = Health(VTLGameEngine.CurrentStageState!);
        // Waiting for lost health gives the undo something to restore; otherwise the health check
        // at the end would pass without proving anything.
        Assert.True(host.StepUntil(() => first.isUndoPossible() && Health(VTLGameEngine.CurrentStageState!) < startHealth, 60 * 30, 0.02),
            "no volley hurt a brick");

        first.SignalUndo();
        // The old controller may still be ready, so a different instance is required too.
        Assert.True(host.StepUntil(() => session.Controller is { ready: true } c && !ReferenceEquals(c, first), 60 * 10, 0.02),
            "the stage was not built again");
        // The state is fetched from the engine again, not kept from before the undo. Building the
        // stage again for an undo does not count as a deal.
        Assert.Equal(startHealth, Health(VTLGameEngine.CurrentStageState!));
        Assert.Equal(0, VTLGameEngine.CurrentStageState!.shotsTaken);
        Assert.Equal(1, session.Deals);
        Assert.Empty(world.Problems);
    }

    [Theory]
    [InlineData(-2.66f, -4.5f)]
    [InlineData(2.66f, 4.5f)]
    public void AFlatAimAtALowBrickBesideAWall_KeepsTheFingerOnTheScreen_AndShoots(float launchX, float brickX)
    {
        var session = Open(2);
        var state = VTLGameEngine.CurrentStageState!;
        var kind = BrickVizSORepository.PickSquare()!;
        // The layout is swapped in the running stage's state after the deal, and no controller is
        // built here for the new brick. It lies 1.84 to the outer side of the launch point and
        // only 1.5 high, which calls for a flat aim.
        state.Layout.AllBricks.Clear();
        state.Layout.AllBricks.Add(new BrickEntity(new VTLVector2(brickX, 1.5f), 500, kind));
        state.LastShotXPosition = launchX;

        // The message shows both counts, so a failure tells a touch that launched nothing from no
        // touch at all.
        Assert.True(host.StepUntil(() => state.shotsTaken >= 1, 300, 0.02), $"touches {session.VolleysShot}, shots {state.shotsTaken}");
    }
}
