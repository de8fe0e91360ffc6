using Vantorel.Engine;

namespace Vantorel.Tests.Playfield.Live;

public sealed class StageDevSessionTests : IDisposable
{
    private readonly InstalledGameWorld world = new();
    private HeadlessHost host => world.Host;

    public StageDevSessionTests() => host.LoadScene(VantorelGame.BootScene);

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheBuiltInPlayer_ShootsRealVolleysThroughTheTouchInput()
    {
        var session = StageDevSession.Open(0, autoplay: true, seed: 3);
        var state = VTLGameEngine.CurrentStageState!;
        int startHealth = state.Layout.AllBricks.Sum(b => b!.Health);

        Assert.True(host.StepUntil(() => state.shotsTaken >= 2 || session.Deals > 1, 60 * 50, 0.02), $"shots {state.shotsTaken}");
        Assert.True(session.VolleysShot >= 2);
        Assert.True(session.Deals > 1 || state.Layout.AllBricks.Sum(b => b!.Health) < startHealth, "the balls did no damage");
        Assert.Empty(world.Problems);
    }

    [Theory]
    [InlineData(-2.66f, -4.5f)]
    [InlineData(2.66f, 4.5f)]
    public void AFlatAimAtALowBrickBesideAWall_KeepsTheFingerOnTheScreen_AndShoots(float launchX, float brickX)
    {
        var session = StageDevSession.Open(0, autoplay: true, seed: 2);
        var state = VTLGameEngine.CurrentStageState!;
        var kind = BrickVizSORepository.PickSquare()!;
        state.Layout.AllBricks.Clear();
        state.Layout.AllBricks.Add(new BrickEntity(new VTLVector2(brickX, 1.5f), 500, kind));
        state.LastShotXPosition = launchX;

        Assert.True(host.StepUntil(() => state.shotsTaken >= 1, 300, 0.02), $"touches {session.VolleysShot}, shots {state.shotsTaken}");
    }
}
