using Vantorel.Engine.UI;
using Vantorel.Goals;
using Vantorel.Standard;

namespace Vantorel.Tests.goals;

public sealed class ProgressionBarTests : IDisposable
{
    private readonly ProgressionUIWorld w = new();
    public void Dispose() => w.Dispose();

    private void ShowBar(bool interactable = false)
    {
        w.ui.ShowProgressionUI(interactable, null);
        w.Frames(30);
    }

    [Fact]
    public void TheBar_ShowsTheManagersState_AndNoDarkeningWhileTheListIsClosed()
    {
        ShowBar();
        var e = w.shown;
        Assert.True(e.gameObject.ActiveInHierarchy);
        Assert.Equal("Rookie", e.textCurrentTitle!.text);
        Assert.Equal("Level 1", e.barLvlLabel!.text);
        Assert.Equal("40/100 XP", e.barXPLabel!.text);
        Assert.Equal(0.4f, e.fillAmount, 3);
        Assert.Equal(0f, e.titlesDarkeningBG!.alpha);
        Assert.False(e.titleList!.gameObject.ActiveSelf);
    }
}
public sealed class ProgressionDebugTests
{
    [Fact]
    public void Debug()
    {
        using var host = new Vantorel.Engine.HeadlessHost(540, 960, 160f);
        VantorelGame.Install(host.Runtime);
        host.LoadScene("Progression");
        host.StepSeconds(1.5f);
        var ui = (HNZStandardUIManager)Vantorel.UI.QRXUIManager.instance!;
        var bar = (HNZProgressionController)ui.progressionBarController!;
        var msgs = string.Join(" | ", bar.instancedLayouts.Select(e => $"{e.gameObject.Name} act={e.gameObject.ActiveSelf} dark={e.titlesDarkeningBG!.alpha} ds={e.dataSource is not null}"));
        throw new Exception(msgs + " errors: " + string.Join(";", host.LogOf(Vantorel.Engine.LogLevel.Error).Select(r => r.Message)));
    }
}
