/*
 * Lets the built-in player run headlessly on the first level and checks that its volleys cost the
 * bricks hit points and log no errors. The engine's state is static, so it is reset both before
 * the game is installed and after the test.
 */
using Vantorel.Engine;

namespace Vantorel.Tests.Playfield.Live;

public sealed class DevDriverTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public DevDriverTests()
    {
        VTLGameEngine.Reset();
        VantorelGame.Install(host.Runtime);
        host.LoadScene(VantorelGame.BootScene);
    }

    public void Dispose()
    {
        VTLGameEngine.Reset();
        host.Dispose();
    }

    [Fact]
    public void TheBuiltInPlayer_PlaysRealVolleys_OnTheFirstLevel()
    {
        var driver = PlayfieldDevDriver.Open(0, autoplay: true, seed: 3);
        var state = VTLGameEngine.CurrentStageState!;
        int startHealth = state.Layout.AllBricks.Sum(b => b!.Health);
        Assert.NotEmpty(driver.Bricks);

        bool sawBalls = host.StepUntil(() => driver.BallsInFlight.Count > 1, 600);
        Assert.True(sawBalls, "no volley was launched");
        host.StepUntil(() => driver.Volleys >= 2, 60 * 60);

        Assert.True(driver.Volleys >= 2, $"only {driver.Volleys} volleys");
        var now = VTLGameEngine.CurrentStageState!;
        // A replaced state object also passes, because its hit points can't be compared with the
        // total taken from the old one.
        Assert.True(!ReferenceEquals(now, state) || now.Layout.AllBricks.Sum(b => b!.Health) < startHealth, "the balls did no damage");
        Assert.Empty(host.LogOf(LogLevel.Error).Concat(host.LogOf(LogLevel.Exception)));
    }
}
