/*
 * Checks that showing and dismissing the results screen calls back whether or not there is a
 * screen to animate. With none set, both callbacks run inside the calls; with one set, a second of
 * frames lets the tween finish first.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The standard interface manager's results-screen show and dismiss, with and without a results screen.</summary>
public sealed class StandardResultsScreenTests : StandardUIManagerTest<PromptsUIManager>
{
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
        // A message box serves as the screen, since resultsScreen takes a game object and the
        // manager finds the view on it.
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

        // A fresh box that was not shown has no tween to wait for, so the callback must arrive
        // without stepping a frame.
        ui.resultsScreen = ui.CreateMessageBox()!.gameObject;
        ui.DismissResultsScreen(() => heard.Add("not up"));
        Assert.Equal("not up", heard[^1]);
    }
}
