/*
 * Shows and dismisses popups, runs the dimmer and the loading indicator frame by frame, and checks
 * alphas, sibling order, callbacks and view state after given times. A world frame lasts 0.05 s,
 * and the first frame after a start only joins. The dimmer waits 0.1 s and then fades for 0.2 s,
 * so a full change takes seven frames, and the tests run eight or more to be past it. The loading
 * indicator counts its running operations, blocks input from the first one and asks for its view
 * through a delegate.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Tests.ui_toolkit;

/// <summary>The shared dimmer under the newest popup, taps on it, the counted loading indicator and the input blocker.</summary>
public sealed class DimmerAndLoadingTests : IDisposable
{
    private readonly ViewTestWorld world = new();
    private QRXUIManager UI => world.UI;
    private QRXBackgroundDimmerShared Dimmer => world.Dimmer;
    private float DimmerAlpha => Dimmer.target!.color.A;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Comparable only between objects under the same parent: the dimmer is directly below a popup
    /// when its index is one less.
    /// </summary>
    private int SiblingIndex(Component c) => c.transform.GetSiblingIndex();

    [Fact]
    public void TheSharedDimmerFollowsTheNewestPopupAndJumpsInsteadOfFadingTwice()
    {
        var first = world.Popup("First");
        UI.ShowView(first);
        Assert.True(Dimmer.gameObject.ActiveSelf);
        Assert.Equal(SiblingIndex(first) - 1, SiblingIndex(Dimmer));
        Assert.Equal(0f, DimmerAlpha);
        world.Frames(3); // joins; the 0.1 s delay
        Assert.Equal(0f, DimmerAlpha);
        world.Frames(2); // half of the 0.2 s fade
        // A wide range, since only the moment within the fade matters here and not the exact shape
        // of its curve.
        Assert.InRange(DimmerAlpha, 0.1f, 0.7f);
        world.Frames(3);
        Assert.Equal(0.75f, DimmerAlpha, 4);

        var second = world.Popup("Second");
        UI.ShowView(second);
        Assert.Equal(SiblingIndex(second) - 1, SiblingIndex(Dimmer));
        Assert.Equal(0.75f, DimmerAlpha, 4);
        // Checks each frame, because a fade restarted for the second popup would dip and could be
        // back at 0.75 by the end.
        for (int i = 0; i < 6; i++)
        {
            world.Frame();
            Assert.Equal(0.75f, DimmerAlpha, 4);
        }

        UI.DismissView(second);
        // The first popup is still open, so the dimmer moves back under it at full strength
        // instead of fading out.
        Assert.Equal(SiblingIndex(first) - 1, SiblingIndex(Dimmer));
        Assert.Equal(0.75f, DimmerAlpha, 4);

        UI.DismissView(first);
        world.Frames(3);
        Assert.Equal(0.75f, DimmerAlpha, 4); // still within the delay
        world.Frames(5);
        Assert.Equal(0f, DimmerAlpha);
        // The graphic is switched off at the end of the fade, not merely left transparent.
        Assert.False(Dimmer.target!.enabled);
        Assert.False(Dimmer.HasUsers());
    }

    [Fact]
    public void ATapOnTheDimmerReachesOnlyTheNewestPopupThatAsksForIt()
    {
        var below = world.Popup("Below", dismissOnDimmerTap: true);
        var top = world.Popup("Top", dismissOnDimmerTap: true);
        UI.ShowView(below);
        UI.ShowView(top);
        world.Frames(8);
        world.Host.Tap(new Vector2(20, 20)); // a corner of the screen, outside both popups
        Assert.Equal(1, top.dimmerTaps);
        Assert.Equal(0, below.dimmerTaps);

        // The newest popup does not ask for taps, and it still stops them: the popup below it,
        // which does ask, gets none.
        var deaf = world.Popup("Deaf");
        UI.ShowView(deaf);
        Dimmer.OnEventTriggerClicked();
        Assert.Equal(1, top.dimmerTaps);
        Assert.Equal(0, deaf.dimmerTaps);
    }

    [Fact]
    public void APopupThatDimsOnlyOnTabletsLeavesThePhoneUndimmed()
    {
        var popup = world.Popup("TabletOnly");
        // Has to be set before ShowView, which is where the popup would register with the dimmer.
        popup.dimOnlyOnTablet = true;
        UI.ShowView(popup);
        Assert.False(Dimmer.HasUsers());
        // Dismissing a popup that never registered must not disturb the dimmer's users.
        UI.DismissView(popup);
        Assert.False(Dimmer.HasUsers());
    }

    [Fact]
    public void ClearingATransparentDimmerIsInstant()
    {
        Dimmer.gameObject.SetActive(true);
        int done = 0;
        // A fade is requested, but the alpha is already 0, so the callback runs within the call
        // and no frames are needed.
        Dimmer.Clear(false, () => done++);
        Assert.Equal(1, done);
        Assert.False(Dimmer.target!.enabled);
    }

    [Fact]
    public void ADimWithItsCompletion_InstantOrFaded_CallsItOnce()
    {
        Dimmer.gameObject.SetActive(true);
        int instant = 0, faded = 0;
        Dimmer.Dim(true, () => instant++);
        Assert.Equal(1, instant);
        // Returns the alpha to 0 at once, so the second Dim has a real fade to run.
        Dimmer.Clear(true);
        Dimmer.Dim(false, () => faded++);
        world.Frames(10);
        Assert.Equal(1, faded);
        Assert.Equal(0.75f, DimmerAlpha, 4);
    }

    [Fact]
    public void AFadeStartedFromADimmerCompletionRunsToItsOwnCompletion()
    {
        Dimmer.gameObject.SetActive(true);
        int cleared = 0;
        // The clear starts while the dim is still finishing, so the dim's clean-up must not cancel
        // the fade that its own callback has just begun.
        Dimmer.Dim(false, () => Dimmer.Clear(false, () => cleared++));
        world.Frames(8);
        Assert.Equal(0.75f, DimmerAlpha, 4); // the clear waits out its delay
        // 0.6 s, well over the 0.3 s that the clear needs for its delay and fade.
        world.Frames(12);
        Assert.Equal(1, cleared);
        Assert.Equal(0f, DimmerAlpha);
        Assert.False(Dimmer.target!.enabled);
    }

    [Fact]
    public void CustomEndColoursReachBothDimmers()
    {
        UI.SetBackgroundDimmerColor(new Color(0.2f, 0f, 0f, 0.5f));
        Assert.Equal(new Color(0.2f, 0f, 0f, 0.5f), Dimmer.GetEndColor());
        UI.ResetBackgroundDimmerColor();
        // Resetting goes back to the shared default constant, not to the colour that was set
        // before.
        Assert.Equal(QRXBackgroundDimmer.DEFAULT_GLOBAL_END_COLOR, Dimmer.GetEndColor());
    }

    // ----- the loading indicator -----

    private (QRXLoadingIndicator indicator, List<bool> visibility) Indicator()
    {
        var rt = UIObjects.CreateRect("Loading", world.Root);
        // Deactivated before the component is added, so the indicator starts hidden and first
        // appears through its delegate.
        rt.gameObject.SetActive(false);
        var indicator = rt.gameObject.AddComponent<QRXLoadingIndicator>();
        indicator.inputBlocker = UIObjects.CreateRect("Blocker", rt).gameObject;
        indicator.visuals = UIObjects.CreateRect("Visuals", rt).gameObject;
        var cancel = UIObjects.CreateRect("Cancel", rt);
        cancel.gameObject.AddComponent<Image>();
        indicator.cancelButton = cancel.gameObject.AddComponent<Button>();
        var visibility = new List<bool>();
        // Records each request and passes it on to the UI manager, so the tests can check both the
        // calls and the view that results.
        indicator.setVisibilityDelegate = show =>
        {
            visibility.Add(show);
            if (show) UI.ShowView(indicator);
            else UI.DismissView(indicator);
        };
        return (indicator, visibility);
    }

    [Fact]
    public void LoadingIdsCountFromOne_AndTheIndicatorStaysUpUntilTheLastStop()
    {
        var (indicator, visibility) = Indicator();
        Assert.Equal(new uint[] { 1, 2, 3 }, new[] { indicator.StartLoading(null), indicator.StartLoading(null), indicator.StartLoading(null) });
        // Input is blocked from the first start, while the visuals wait for the delay so that
        // short operations do not flash them.
        Assert.True(indicator.inputBlocker!.ActiveSelf);
        Assert.False(indicator.visuals!.ActiveSelf);
        world.Frames(12); // joins, then 0.5 s
        // Three starts lead to a single request to show.
        Assert.Equal(new[] { true }, visibility);
        Assert.True(indicator.visuals.ActiveSelf);
        Assert.True(UI.IsViewDisplayed(indicator));

        // Operations may stop in a different order from the one they started in; the view goes
        // only when the last one has ended.
        indicator.StopLoading(2);
        indicator.StopLoading(3);
        Assert.True(UI.IsViewDisplayed(indicator));
        indicator.StopLoading(1);
        Assert.Equal(new[] { true, false }, visibility);
        Assert.False(UI.IsViewDisplayed(indicator));
        Assert.False(indicator.inputBlocker.ActiveSelf);

        // Ids keep counting after the indicator has emptied, so an old id cannot stop a newer
        // operation.
        Assert.Equal(4u, indicator.StartLoading(null));
        world.Frames(12);
        Assert.Equal(new[] { true, false, true }, visibility);
    }

    [Fact]
    public void AnOperationShorterThanTheDelayBlocksInputButNeverShowsTheIndicator()
    {
        var (indicator, visibility) = Indicator();
        uint id = indicator.StartLoading(null, 1f);
        // 0.45 s, short of the 1 s delay given to StartLoading.
        world.Frames(10);
        Assert.True(indicator.inputBlocker!.ActiveSelf);
        indicator.StopLoading(id);
        world.Frames(20);
        // The stop still sends one request to hide, but none to show came before it or follows
        // once the delay would have passed.
        Assert.Equal(new[] { false }, visibility);
        Assert.False(UI.IsViewDisplayed(indicator));
        Assert.False(indicator.inputBlocker.ActiveSelf);
    }

    [Fact]
    public void ANormalStopDoesNotRunTheCancelCallback_ACancelRunsTheRunningOnes()
    {
        var (indicator, _) = Indicator();
        var cancelled = new List<string>();
        uint a = indicator.StartLoading(() => cancelled.Add("a"));
        indicator.StartLoading(() => cancelled.Add("b"));
        indicator.StopLoading(a);
        Assert.Empty(cancelled);

        indicator.cancelButton!.Press();
        // Operation a has already stopped, so only b's callback runs; the cancel then ends
        // everything and reopens input.
        Assert.Equal(new[] { "b" }, cancelled);
        Assert.Equal(0, indicator.runningOperations);
        Assert.False(indicator.inputBlocker!.ActiveSelf);
        // An id that was never issued and one already stopped are both ignored, so the count stays
        // at 0.
        indicator.StopLoading(0);
        indicator.StopLoading(a);
        Assert.Equal(0, indicator.runningOperations);
    }

    [Fact]
    public void ANonCancellableOperationHidesTheCancelButtonUntilItStops_WhileTheBackKeyIsStillConsumed()
    {
        var (indicator, _) = Indicator();
        var cancelled = new List<uint>();
        uint plain = indicator.StartLoading(() => cancelled.Add(1));
        uint locked = indicator.StartLoading(() => cancelled.Add(2), argCancelable: false);
        // One operation that cannot be cancelled is enough to hide the button for all that are
        // running.
        Assert.False(indicator.cancelButton!.gameObject.ActiveSelf);
        // Returning true consumes the key, so it does not act on the views behind, though nothing
        // is cancelled.
        Assert.True(indicator.HandleBackButtonPressed());
        Assert.Empty(cancelled);
        Assert.Equal(2, indicator.runningOperations);

        indicator.StopLoading(locked);
        Assert.True(indicator.cancelButton.gameObject.ActiveSelf);
        Assert.True(indicator.HandleBackButtonPressed());
        // Only the cancellable operation is left, so the back key now works as a cancel and runs
        // its callback.
        Assert.Equal(new uint[] { 1 }, cancelled);
        Assert.NotEqual(plain, locked);
    }

    [Fact]
    public void TheInputBlockerStartsOpenAndBlocksAboveItsSiblings()
    {
        var rt = UIObjects.CreateRect("Blocker", world.Root);
        rt.Stretch();
        var hit = rt.gameObject.AddComponent<QRXNonDrawableGraphic>();
        var blocker = rt.gameObject.AddComponent<QRXInputBlocker>();
        blocker.inputBlocker = hit;
        blocker.UnblockInput();
        // Created after the blocker, so it lies above it and would catch the touch if the blocker
        // kept its place.
        var below = UIObjects.CreateRect("Below", world.Root);
        below.Stretch();
        below.gameObject.AddComponent<Image>();
        Assert.False(hit.enabled);
        blocker.BlockInput(false);
        Assert.True(hit.enabled);
        // Blocking moves the object to the last sibling position, which puts it on top for the
        // raycast below.
        Assert.Equal(world.Root.ChildCount - 1, rt.GetSiblingIndex());
        Assert.Same(rt.gameObject, UISystem.For(world.Host.Runtime).RaycastTopmost(new Vector2(270, 480)).gameObject);
    }
}
