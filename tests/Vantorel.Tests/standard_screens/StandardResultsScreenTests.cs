using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The standard interface manager's results-screen show and dismiss, with and without a results screen.</summary>
public sealed class StandardResultsScreenTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960, 160f);
    private readonly QRXTimerManager timers;
    private readonly QRXTweenManager tweens;
    private readonly PromptsUIManager ui;

    public StandardResultsScreenTests()
    {
        VantorelGame.Install(host.Runtime);
        var managers = new GameObject("managers");
        timers = managers.AddComponent<QRXTimerManager>();
        var screen = managers.AddComponent<QRXAppScreenManager>();
        tweens = managers.AddComponent<QRXTweenManager>();
        ui = QRXInterfaceRoot.Build<PromptsUIManager>();
        screen.DoFirstUpdate();
        ui.DoFirstUpdate();
    }

    public void Dispose() => host.Dispose();

    private void Seconds(float s)
    {
        for (float t = 0; t < s - 1e-4f; t += 0.05f)
        {
            var vals = new QRXTimeVals(0.05f, 0.05f);
            timers.DoUpdate(vals);
            tweens.DoUpdate(vals);
            ui.DoUpdate(vals);
            host.Step(0.05f);
        }
    }

    [Fact]
    public void WithoutAResultsScreen_NothingShows_AndBothCallbacksRunAtOnce()
    {
        var heard = new List<string>();
        Assert.Null(ui.ShowResultsScreen(() => heard.Add("shown")));
        ui.DismissResultsScreen(() => heard.Add("dismissed"));
        Assert.Equal(new[] { "shown", "dismissed" }, heard);
        Assert.False(ui.IsViewDisplayed());
    }

    [Fact]
    public void TheResultsScreen_Shows_ThenDismisses_EachCallbackAtTheEndOfItsTween_AndADismissWhenNotUpStillCallsBack()
    {
        var screen = ui.CreateMessageBox()!;
        ui.resultsScreen = screen.gameObject;
        var heard = new List<string>();
        Assert.Same(screen, ui.ShowResultsScreen(() => heard.Add("shown")));
        Assert.True(ui.IsViewDisplayed(screen));
        Seconds(1f);
        Assert.Equal(new[] { "shown" }, heard);

        ui.DismissResultsScreen(() => heard.Add("dismissed"));
        Assert.False(ui.IsViewDisplayed(screen));
        Seconds(1f);
        Assert.Equal(new[] { "shown", "dismissed" }, heard);

        ui.resultsScreen = ui.CreateMessageBox()!.gameObject;
        ui.DismissResultsScreen(() => heard.Add("not up"));
        Assert.Equal("not up", heard[^1]);
    }
}
