/*
 * Checks the game's banner holder from three sides: what is on screen, what the layout would
 * permit, and which calls reach the ads plug-in. Start brings the game up and hands each test the
 * UI manager it works on. AssertHidden is the shared check, repeated after a change of window size
 * or a popup, so that a state which only holds at start-up is not enough.
 */
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The game's banner holder: its rule never holds, so it stays hidden, its spacer stays 0 and each application dismisses the plug-in's banner.</summary>
public sealed class BannerHolderTests : InstalledGameTest
{
    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        return Assert.IsType<VTLUIManager>(QRXUIManager.instance);
    }

    /// <summary>
    /// The label goes only to the two checks on active objects. The two heights are compared
    /// exactly, since a hidden banner must reserve no space at all.
    /// </summary>
    private static void AssertHidden(VTLUIManager ui, string where)
    {
        var holder = ui.brickBannerHolder!;
        Assert.False(holder.gameObject.ActiveSelf, where);
        Assert.False(holder.bannerAdBackground!.gameObject.ActiveSelf, where);
        Assert.Equal(0f, holder.GetBannerAdHeight());
        Assert.Equal(0f, ui.bannerSpacer!.preferredHeight);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(768, 1024)]
    [InlineData(360, 800)]
    public void AfterStartUp_TheHolderIsHiddenAndTheSpacerZero_OnEveryLayout_EvenWithEveryOtherConditionMet(int width, int height)
    {
        var ui = Start();
        AssertHidden(ui, "after start-up");
        host.Resize(width, height);
        // Frames run after the resize so that the check sees the state the game settles into.
        host.StepFrames(5);
        AssertHidden(ui, $"at {width}x{height}");

        // The player far enough, the gameplay screen, no loading screen, no ball shop: still no banner.
        var logic = VTLGameLogic.instance!;
        logic.levelIndexForShowingAds = 0;
        Assert.Same(logic.screenController!.brickGameplayScreen, logic.screenController.currentScreen);
        Assert.False(ui.brickBannerHolder!.ShouldShowBannerAd());
        ui.ShowBoostersInfoPopup();
        host.StepFrames(5);
        ui.DismissAllViewsImmediately();
        host.StepFrames(3);
        AssertHidden(ui, "after a popup came and went");
    }

    [Theory]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Portrait, true)]
    [InlineData(LayoutDevices.Phone, LayoutOrientations.Landscape, true)]
    [InlineData(LayoutDevices.Tablet, LayoutOrientations.Portrait, true)]
    [InlineData(LayoutDevices.Tablet, LayoutOrientations.Landscape, false)]
    public void BannersAreSupported_ExceptOnATabletInLandscape(LayoutDevices device, LayoutOrientations orientation, bool supported)
    {
        var ui = Start();
        var layout = QRXUIManager.currentLayout!;
        // The live layout is overwritten and no frame is stepped before the read, so the holder
        // has to work out its answer from these two fields when asked.
        layout.device = device;
        layout.orientation = orientation;
        Assert.Equal(supported, ui.brickBannerHolder!.areBannerAdsSupported);
        Assert.Equal(QRXBannerAdPosition.TopCenter, ui.brickBannerHolder.GetBannerAdPosition());
    }

    [Fact]
    public void EachPoppedView_DismissesThePluginsBannerOnce_AndNoBannerIsEverAskedFor()
    {
        var ui = Start();
        ui.ShowBoostersInfoPopup();
        host.StepFrames(3);
        // Start-up and the popup may already have logged calls, so only the difference counts. No
        // frame runs before the second count: the call must come from within the dismissal itself.
        int before = DesktopAds.Calls.Count(c => c == "clearBanner");
        ui.DismissAllViewsImmediately();
        Assert.Equal(before + 1, DesktopAds.Calls.Count(c => c == "clearBanner"));
        host.StepFrames(3);
        // The trailing space matches entries that begin with the word and carry something after
        // it; "clearBanner" does not match.
        Assert.DoesNotContain(DesktopAds.Calls, c => c.StartsWith("banner ", StringComparison.Ordinal));
    }
}
