/*
 * Checks the tracking prompt in an installed game world: asking for it shows nothing and the
 * status reads 3, while a completion sent through the ad manager still runs the waiting callback
 * and sets a flag that a save carries into a restarted world. Both tests reach the popup through
 * the static app manager, so a world must be started before Popup is called.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.Standard;

namespace Vantorel.Tests.Ads;

/// <summary>The tracking prompt, which never shows on this platform, and the flag its completion saves.</summary>
public sealed class UserTrackingPopupTests : IDisposable
{
    private readonly InstalledGameWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reads the static instance anew on each call, so after a restart it returns the new world's
    /// popup.
    /// </summary>
    private static HNZUserTrackingPopup Popup() => Assert.IsType<HNZUserTrackingPopup>(HNZStandardAppManager.hnzInstance!.userTrackingPopup);

    [Fact]
    public void NothingShows_WhateverIsAsked_AndTheStatusIsThree()
    {
        world.StartAsTheProgramDoes();
        var popup = Popup();
        int dismissed = 0;
        foreach (bool prePopup in new[] { true, false })
            Assert.False(HNZStandardAppManager.hnzInstance!.AttemptToShowUserTrackingPopup(() => dismissed++, prePopup));
        Assert.False(popup.ShouldShow());
        Assert.Equal(0, dismissed);
        Assert.Equal(3, QRXAdManager.instance!.GetTrackingAuthorizationStatus());
        Assert.Equal(LocKey.HNZ_USER_TRACKING_PRE_POPUP_DEFAULT_BODY.Format("Vantorel"), popup.GetPrePopupBody());
    }

    [Fact]
    public void ACompletedPrompt_RunsTheCallbackOnce_AndItsFlagSurvivesARestart()
    {
        world.StartAsTheProgramDoes();
        var popup = Popup();
        int dismissed = 0, completed = 0;
        // The callback is kept although no prompt appears, and the completion below runs it.
        popup.AttemptToShow(() => dismissed++, false);
        popup.onPopupComplete.Subscribe(() => completed++);
        popup.ShowPopup();
        popup.ShowPopup(); // the completion step is held once
        var ads = QRXAdManager.instance!;
        // The second completion must find nothing left to run: both counters stay at 1.
        ads.OnTrackingPopupComplete(null, EventArgs.Empty);
        ads.OnTrackingPopupComplete(null, EventArgs.Empty);
        world.Host.StepFrames(5);
        Assert.True(popup.hasShownPopup);
        Assert.Equal(1, dismissed);
        Assert.Equal(1, completed);

        QRXAppManager.instance!.SaveApplicationState(true, false, true);
        using var again = world.Restart();
        again.StartAsTheProgramDoes();
        Assert.True(Popup().hasShownPopup);
    }
}
