using Vantorel.Core;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Tests.ui_toolkit;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

/// <summary>The back key and the welcome-back popup go through the interface manager, also while the game's own is not there.</summary>
public sealed class BackKeyRoutingTests : IDisposable
{
    private readonly ViewTestWorld w = new();

    public void Dispose() => w.Host.Dispose();

    /// <summary>Without the game's interface manager a shown popup keeps the key from the screen (it used to act under the popup).</summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)] // the popup does not handle it, and no screen acts under it either
    public void WithoutTheGamesInterface_AShownViewTakesTheBackKey(bool popupShown, bool popupConsumes, bool taken)
    {
        if (popupShown)
        {
            var popup = w.View("Popup");
            popup.backConsumes = popupConsumes;
            w.UI.ShowView(popup);
            w.Frames(10);
        }
        Assert.Equal(taken, OrbalonAppManager.InterfaceTakesBackKey(null, w.UI));
        Assert.Equal(popupShown, w.Log.Contains("Popup: back"));
    }
}

public sealed class WelcomeBackWithoutInterfaceTests : ShellTestBase
{
    /// <summary>With no game interface nothing can show: the data waits and the prompt is not reported shown.</summary>
    [Fact]
    public void WithoutTheGamesInterface_TheWelcomeBackDataWaits_AndIsNotReportedShown()
    {
        QRXSeam<IUIManager>.instance = null;
        Start();
        host.StepFrames(2, Frame);
        app.OnEnteredFromIncentiveNotification("We miss you", "", 30);
        Assert.False(app.CheckShowWelcomeBackPrompt(false));
        Assert.Equal(new IncentiveNotificationData("We miss you", "", 30), app.RecentNotificationData);

        QRXSeam<IUIManager>.instance = ui;
        Assert.True(app.CheckShowWelcomeBackPrompt(false));
        Assert.Null(app.RecentNotificationData);
        Assert.Equal(new[] { new IncentiveNotificationData("We miss you", "", 30) }, ui.welcomeBack);
    }
}

public sealed class LaunchLinkABTestTests : ShellTestBase
{
    /// <summary>A launch link's "abtest" and "abbucket" reach the A/B tests: parked until the saved state is loaded, at once afterwards; a link without both does nothing.</summary>
    [Fact]
    public void ALaunchLinksABParameters_ReachTheABTests()
    {
        NativeUtilities.LaunchUrl = "vantorel://launch?abtest=T1&abbucket=B";
        Start();
        host.StepFrames(2, Frame);
        var ab = log.lines.Where(l => l.StartsWith("ab.initialize") || l.StartsWith("ab.linkCollapse")).ToArray();
        Assert.Equal(new[] { "ab.initialize True", "ab.linkCollapse T1 B" }, ab);

        NativeUtilities.LaunchUrl = "vantorel://parameters?abtest=T2";
        host.Focus(true);
        NativeUtilities.LaunchUrl = "vantorel://parameters?abtest=T3&abbucket=C";
        host.Focus(true);
        Assert.Equal(new[] { "ab.linkCollapse T1 B", "ab.linkCollapse T3 C" }, log.Of("ab.linkCollapse"));
    }
}

public sealed class PerformanceMonitorWiringTests : ShellTestBase
{
    /// <summary>The application manager's monitor asks the interface manager whether a view shows (nothing set it before, so it measured under popups).</summary>
    [Fact]
    public void TheMonitorMeasuresNothing_WhileTheInterfaceManagerShowsAView()
    {
        var views = QRXInterfaceRoot.Build<RecordingUIManager>();
        Start();
        host.StepFrames(2, Frame);
        var monitor = app.PerformanceMonitor!;
        Assert.NotNull(monitor.isAnyViewDisplayed);
        Assert.False(monitor.isAnyViewDisplayed!());

        var rt = Vantorel.Engine.UI.UIObjects.CreateRect("Popup", views.uiRoot!, new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 100));
        rt.gameObject.SetActive(false);
        views.ShowView(rt.gameObject.AddComponent<TestView>());
        Assert.True(monitor.isAnyViewDisplayed!());
    }
}
