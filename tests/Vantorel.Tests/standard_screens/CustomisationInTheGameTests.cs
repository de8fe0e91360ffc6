/*
 * Checks that the normal game makes no customisation screens, and plays through those screens in
 * their developer scenes. The tests use the inherited host to load a scene, step simulated time
 * and send keys or taps, then find the live controllers by type and read their state. Time must be
 * stepped after each input, because screens open, close and apply over several frames. Tests that
 * end by joining the logged errors also fail on an error that left the screens looking right.
 */
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>The normal game never makes the customisation screens or the swap hint; the developer scene shows the selector.</summary>
public sealed class CustomisationInTheGameTests : InstalledGameTest
{
    [Fact]
    public void ANormalRun_MakesNoPicker_Preview_AvatarSelector_Carousel_OrSwapHint()
    {
        world.StartAsTheProgramDoes();
        host.StepSeconds(3);
        Assert.Empty(GameObject.FindObjectsOfType<HNZCustomizePickerController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZCustomizePreviewController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZAvatarSelectorController>(true));
        Assert.Empty(GameObject.FindObjectsOfType<HNZCarouselScroller>(true));
        Assert.Empty(GameObject.FindObjectsOfType<OrbalonSwapTutorialController>(true));
        Assert.Empty(world.Problems);
    }

    [Fact]
    public void TheDeveloperScene_ShowsTheSelectorOnItsStartingAvatar_AndDoneReportsIt()
    {
        host.LoadScene(Vantorel.Game.Screens.CustomisationScene.SceneName);
        host.StepSeconds(1);
        var selector = Assert.Single(GameObject.FindObjectsOfType<HNZAvatarSelectorController>(true));
        var set = selector.instancedLayouts[0];
        // The scene starts the selector at index 2, which the steps below count from.
        Assert.Equal(2, set.lastKnownDataIndex);
        Assert.InRange(set.carousel!.ActiveCells.Count, 3, 5);
        // 0.95 of the width lies in the right-hand strip, so the carousel slides one avatar on,
        // from index 2 to index 3, and the header then ends in #4.
        set.OnCarouselTappedAt(0.95f);
        host.StepSeconds(1);
        set.OnDoneButtonPressed();
        Assert.EndsWith("#4", set.headerText!.text);
        Assert.Equal("", string.Join("\n", host.Runtime.Log.Where(r => r.Level >= LogLevel.Error).Select(r => r.Message)));
    }

    [Fact]
    public void TheDeveloperScene_ClosesTheSelectorOnEscape_AndATapOnTheEmptySceneOpensItAgain()
    {
        host.LoadScene(Vantorel.Game.Screens.CustomisationScene.SceneName);
        host.StepSeconds(1);
        var ui = Assert.IsAssignableFrom<QRXUIManager>(QRXUIManager.instance);
        var first = Assert.Single(GameObject.FindObjectsOfType<HNZAvatarSelectorController>(true));
        Assert.True(ui.IsViewDisplayed(first));

        host.PressKey(KeyCode.Escape);
        host.StepSeconds(1);
        // The variable still holds its reference, so this relies on the engine object's conversion
        // to bool, which is false once the object is destroyed.
        Assert.False(first);
        Assert.False(ui.IsViewDisplayed());

        host.Tap(new System.Numerics.Vector2(host.Runtime.Screen.Width / 2f, host.Runtime.Screen.Height / 2f));
        host.StepSeconds(1);
        // Single also proves that the closed selector is gone: a leftover one would make two.
        var again = Assert.Single(GameObject.FindObjectsOfType<HNZAvatarSelectorController>(true));
        Assert.True(ui.IsViewDisplayed(again));
        Assert.Equal(2, again.instancedLayouts[0].lastKnownDataIndex);
        Assert.Equal("", string.Join("\n", host.Runtime.Log.Where(r => r.Level >= LogLevel.Error).Select(r => r.Message)));
    }

    [Fact]
    public void ThePickerScene_HasATabPerCategory_ATapPreviewsTheChoices_AndApplyPutsTheOptionInUse()
    {
        host.LoadScene(Vantorel.Game.Screens.CustomisationPickerScene.SceneName);
        host.StepSeconds(1);
        var picker = Assert.Single(GameObject.FindObjectsOfType<HNZCustomizePickerController>(true));
        var set = picker.instancedLayouts[0];
        var tabs = set.tabView!.activeToggles;
        Assert.Equal(new[] { "Background", "Card back", "Card face" }, tabs.Select(t => t.label!.text));
        Assert.Equal(8, set.activeItemViews.Count);

        // Setting the toggle stands for a tap on the tab; the picker hears of it through the
        // toggle's change.
        tabs[1].isOn = true;
        host.StepSeconds(0.5);
        Assert.Same(picker.categories[1], picker.selectedCategory);
        Assert.Equal(4, set.activeItemViews.Count);
        var chosen = set.activeItemViews[2];
        chosen.OnTapped();
        host.StepSeconds(1);
        var preview = Assert.Single(GameObject.FindObjectsOfType<HNZCustomizePreviewController>(true));
        // One tap was made, yet the preview holds an option for each of the three categories; the
        // tapped option stands in for its own category.
        Assert.Equal(3, preview.displayedOptions.Count);
        Assert.Same(chosen.option, preview.displayedOptions[picker.categories[1]]);
        // Opening the preview applies nothing: the category's active option is still a different
        // one until Apply.
        Assert.NotEqual(chosen.option!.uniqueId, picker.categories[1].activeOption!.uniqueId);

        // The back key closes the preview as its cancel does; a second tap previews again.
        host.PressKey(KeyCode.Escape);
        host.StepSeconds(1);
        // Compared with == because the engine treats a destroyed object as equal to null;
        // Assert.Null would look at the reference, which is still held.
        Assert.True(preview == null);
        chosen.OnTapped();
        host.StepSeconds(1);
        preview = Assert.Single(GameObject.FindObjectsOfType<HNZCustomizePreviewController>(true));
        preview.OnApplyButtonPressed();
        // Applying is not immediate, so the wait covers both the delay before the option is put in
        // use and the closing of the preview.
        host.StepSeconds(1.5);
        Assert.Equal(chosen.option.uniqueId, picker.categories[1].activeOption!.uniqueId);
        // The same item object is still in the grid, so applying did not rebuild the items.
        Assert.Same(chosen, set.selectedItemView);
        Assert.True(preview == null);
        Assert.Equal("", string.Join("\n", host.Runtime.Log.Where(r => r.Level >= LogLevel.Error).Select(r => r.Message)));
    }

    [Fact]
    public void TheSwapHintScene_ShowsTheHintInThePlayersLanguage_AndATapHidesIt()
    {
        host.LoadScene(Vantorel.Game.Screens.CustomisationPickerScene.SwapHintSceneName);
        host.StepSeconds(1);
        var hint = Assert.Single(GameObject.FindObjectsOfType<OrbalonSwapTutorialController>(true));
        Assert.True(hint.isShowing);
        Assert.Equal(1f, hint.Opacity, 3);
        // Compared with the looked-up text rather than a literal, so the test holds in whichever
        // language is set.
        Assert.Equal(LocKey.FTUE_TAP_TO_SWAP.Get(), hint.instructionText!.text);
        host.Tap(new System.Numerics.Vector2(270, 480));
        host.StepSeconds(1);
        // The hint is switched off, not destroyed, so its fields can still be read here.
        Assert.False(hint.isShowing);
        Assert.False(hint.gameObject.ActiveSelf);
    }
    [Fact]
    public void TheSwapHintsLine_StaysInsideThePortraitWindow_InEveryLanguage()
    {
        // Collects the languages that are too wide instead of stopping at the first, so one run
        // lists them all with their widths.
        var outside = new List<string>();
        foreach (var code in QRXLocalization.LanguageCodes)
        {
            QRXLocalization.SetLanguage(code);
            host.LoadScene(Vantorel.Game.Screens.CustomisationPickerScene.SwapHintSceneName);
            host.StepSeconds(1);
            // The scene is loaded again for each language in the same host, so Single also
            // requires that the previous load's hint is gone.
            var hint = Assert.Single(GameObject.FindObjectsOfType<OrbalonSwapTutorialController>(true));
            var view = Assert.Single(GameObject.FindObjectsOfType<Camera>(true)).WorldRect;
            var text = hint.instructionText!;
            float width = text.PreferredSize.X * text.transform.LocalScale.X * (1f + hint.textPulseScaleDelta);
            // A tenth of the view's width is kept free, which is 5 % on each side for a centred
            // line.
            if (width > view.Width * 0.9f) outside.Add($"{code}: {width:0.00} of {view.Width:0.00}");
        }
        Assert.Empty(outside);
    }
}
