using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Standard;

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
        Assert.Equal(2, set.lastKnownDataIndex);
        Assert.InRange(set.carousel!.ActiveCells.Count, 3, 5);
        set.OnCarouselTappedAt(0.95f);
        host.StepSeconds(1);
        set.OnDoneButtonPressed();
        Assert.EndsWith("#4", set.headerText!.text);
        Assert.Equal("", string.Join("\n", host.Runtime.Log.Where(r => r.Level >= LogLevel.Error).Select(r => r.Message)));
    }
}
