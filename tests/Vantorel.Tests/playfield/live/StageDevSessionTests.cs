using Vantorel.Engine;

namespace Vantorel.Tests.Playfield.Live;

public sealed class StageDevSessionTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960) { DefaultFrameTime = 0.02 };

    public StageDevSessionTests()
    {
        VTLGameEngine.Reset();
        PlayfieldEdgeLimit.ResetPublishedValues();
        VantorelGame.Install(host.Runtime);
        host.Runtime.Application.PersistentDataPath = Directory.CreateTempSubdirectory("vantorel-dev-").FullName;
        host.LoadScene(VantorelGame.BootScene);
    }

    public void Dispose()
    {
        VTLGameEngine.Reset();
        var folder = host.Runtime.Application.PersistentDataPath;
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void TheBuiltInPlayer_ShootsRealVolleysThroughTheTouchInput()
    {
        var session = StageDevSession.Open(0, autoplay: true, seed: 3);
        var state = VTLGameEngine.CurrentStageState!;
        int startHealth = state.Layout.AllBricks.Sum(b => b!.Health);

        Assert.True(host.StepUntil(() => state.shotsTaken >= 2 || session.Deals > 1, 60 * 50, 0.02), $"shots {state.shotsTaken}");
        Assert.True(session.VolleysShot >= 2);
        Assert.True(session.Deals > 1 || state.Layout.AllBricks.Sum(b => b!.Health) < startHealth, "the balls did no damage");
        Assert.Empty(host.LogOf(LogLevel.Error).Concat(host.LogOf(LogLevel.Exception)).Select(r => r.Message));
    }
}
