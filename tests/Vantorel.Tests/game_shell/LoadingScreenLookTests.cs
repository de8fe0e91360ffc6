using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>The loading screen as the program opens it: its art, and a bar that follows the boot's steps.</summary>
public sealed class LoadingScreenLookTests : IDisposable
{
    private readonly InstalledGameWorld world = new();
    private HeadlessHost host => world.Host;

    public void Dispose() => world.Dispose();

    private static RectTransform Find(string name) =>
        GameObject.Find("LoadingScreen")!.GetComponentsInChildren<RectTransform>(true).Single(r => r.gameObject.Name == name);

    /// <summary>
    /// The fill never runs back, is short of full while the main scene's first update has not run, and is full when
    /// the fade begins; it never shows a share the boot has not reached.
    /// </summary>
    [Fact]
    public void TheBar_FollowsTheBootsSteps_AndIsFullWhenTheFadeBegins()
    {
        host.LoadScene(VantorelGame.BootScene);
        var controller = HNZLoadingScreenController.instance!;
        var bar = Find("ProgressBar").GetComponent<LoadingProgressBar>()!;
        var group = Find("LoadingScreen").GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, bar.shown);

        float last = 0f;
        bool sawPartWay = false;
        while (group.alpha >= 1f && host.Runtime.Time.FrameCount < 2000)
        {
            host.Step(0.02);
            Assert.True(bar.shown >= last, $"the bar ran back from {last} to {bar.shown}");
            Assert.True(bar.shown <= controller.loadingProgress + 1e-6f, $"the bar shows {bar.shown} of {controller.loadingProgress}");
            if (QRXAppManager.instance is not { FirstUpdatePerformed: true }) Assert.True(controller.loadingProgress < HNZLoadingScreenController.PROGRESS_FIRST_UPDATE);
            sawPartWay |= bar.shown is > 0.05f and < 0.95f;
            last = bar.shown;
        }
        Assert.True(group.alpha < 1f, "the loading screen never faded");
        Assert.Equal(1f, controller.loadingProgress);
        Assert.True(sawPartWay, "the bar never showed a share between empty and full");
        host.StepFrames(30);
        Assert.True(bar.shown > 0.99f, $"the bar stopped at {bar.shown}");
        Assert.Equal(1f, Find("Fill").anchorMax.X, 2);
    }

    /// <summary>The logo, the bar and the loading text stay inside the window at every shape, landscape too.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(400, 1200)]
    [InlineData(360, 640)]
    public void TheArtAndTheBar_AreInsideTheWindow(int width, int height)
    {
        host.Resize(width, height);
        host.LoadScene(VantorelGame.BootScene);
        host.StepFrames(2);
        foreach (var name in new[] { "Emblem", "Title", "ProgressBar", "LoadingText" })
        {
            var corners = new Vector3[4];
            Find(name).GetWorldCorners(corners);
            foreach (var c in corners)
            {
                Assert.InRange(c.X, -0.5f, width + 0.5f);
                Assert.InRange(c.Y, -0.5f, height + 0.5f);
            }
        }
        Assert.NotNull(Find("Background").GetComponent<Image>()!.sprite);
        Assert.NotNull(Find("Emblem").GetComponent<Image>()!.sprite);
    }
}
