using Vantorel.Tests.ui_toolkit;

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
        QRXSeam<VTLIUIManager>.instance = null;
        Start();
        host.StepFrames(2, Frame);
        app.OnEnteredFromIncentiveNotification("We miss you", "", 30);
        Assert.False(app.CheckShowWelcomeBackPrompt(false));
        Assert.Equal(new IncentiveNotificationData("We miss you", "", 30), app.RecentNotificationData);

        QRXSeam<VTLIUIManager>.instance = ui;
        Assert.True(app.CheckShowWelcomeBackPrompt(false));
        Assert.Null(app.RecentNotificationData);
        Assert.Equal(new[] { new IncentiveNotificationData("We miss you", "", 30) }, ui.welcomeBack);
    }
}
