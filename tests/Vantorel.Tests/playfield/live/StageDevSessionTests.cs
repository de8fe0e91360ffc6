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
}
