/*
 * Opens each ball purchase confirmation through VTLUIManager in a world started as the program
 * starts it, then reads the displayed element's texts and buttons and presses them. Start supplies
 * the manager and a ball for each test and has to run first, because both singletons are read
 * after the world is up. Frames are stepped after opening and after pressing, since a popup shows
 * and closes over several frames. The last test calls the particle helper directly, without a
 * popup.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The two ball purchase confirmations, which no path of the game opens: texts, buttons, particles and the close on a layout change.</summary>
public sealed class BallPurchaseConfirmationTests : InstalledGameTest
{
    /// <summary>
    /// Picks a skin that is not a starting ball and has no brick particles of its own, so that the
    /// particle test can add that component itself and know which effect is copied.
    /// </summary>
    private (VTLUIManager ui, BallCollectionEntrySO ball) Start()
    {
        world.StartAsTheProgramDoes();
        var ui = Assert.IsType<VTLUIManager>(QRXUIManager.instance);
        var balls = (VTLBallManager)QRXSeam<IBallCollection>.instance!;
        var ball = balls.ballShopConfig!.GetAllEntries().First(e => !e.isStartingBall && e.ballTemplate?.GetComponent<ReplaceBrickDestroyParticlesBall2D>() is null);
        return (ui, ball);
    }

    [Theory]
    [InlineData(true, "buy")]
    [InlineData(false, "try")]
    public void TheBallConfirmation_ShowsThePriceAndTheBall_AndEachButtonRunsItsActionThenCloses(bool canAfford, string press)
    {
        var (ui, ball) = Start();
        var pressed = new List<string>();
        var popup = ui.ShowBallPurchaseConfirmation(() => pressed.Add("buy"), () => pressed.Add("try"), ball, canAfford)!;
        host.StepFrames(20);
        var set = popup.currentlyDisplayedElement!;
        Assert.Equal("BallPurchaseConfirmation", popup.popupName);
        Assert.Equal(ball.diamondCost.ToString(System.Globalization.CultureInfo.InvariantCulture), set.leftButtonText!.text);
        Assert.Equal(ball.GetDisplayName(), set.headerText!.text);
        // Affordability governs the left, buying button alone; the right one stays usable. That is
        // why the case without enough diamonds presses "try".
        Assert.Equal((canAfford, true), (set.leftButton!.interactable, set.rightButton!.interactable));
        var icon = set.GetBodyVisuals()!.GetComponent<GenericBodyVisual>()!.icon!;
        Assert.Same(ball.ballTemplate!.mainSprite!.sprite, icon.sprite);

        (press == "buy" ? set.leftButton : set.rightButton).Press();
        Assert.Equal(new[] { press }, pressed);
        host.StepFrames(40);
        Assert.False(ui.IsViewDisplayed(popup));
    }

    [Fact]
    public void TheVideoBallConfirmation_HasOneButtonForTheVideo_AndALayoutChangeClosesIt()
    {
        var (ui, ball) = Start();
        int bought = 0;
        var popup = ui.ShowBallPurchaseRVConfirmation(() => bought++, ball, false)!;
        host.StepFrames(20);
        var set = popup.currentlyDisplayedElement!;
        Assert.True(set.singleButtonsGroup!.gameObject.ActiveSelf);
        Assert.False(set.twoButtonsGroup!.gameObject.ActiveSelf);
        Assert.True(set.singleButton!.interactable); // affordability plays no part
        Assert.Equal(LocKey.VTL_FREE.Get(), set.singleButtonText!.text);

        // The resize alone must close the popup, and the count below shows that closing this way
        // does not run the video action.
        host.Resize(1000, 600);
        host.StepFrames(40);
        Assert.False(ui.IsViewDisplayed(popup));
        Assert.Equal(0, bought);
    }

    [Fact]
    public void ABallWithItsOwnBrickParticles_ShowsThemLoopingInAHolderScaledBy250()
    {
        var (_, ball) = Start();
        var template = ball.ballTemplate!;
        var effect = new GameObject("Override").AddComponent<ParticleSystem>();
        // Both settings are the opposite of what is expected of the copy, so the checks below
        // prove that AddBallParticles sets them and does not just inherit them.
        effect.loop = false;
        effect.stopAction = ParticleSystemStopAction.Destroy;
        template.gameObject.AddComponent<ReplaceBrickDestroyParticlesBall2D>().overrideParticles = effect;
        var visuals = EngineObject.Instantiate(Resources.Load<GameObject>(GenericBodyVisual.TemplateKey)!);

        var copy = VTLUIManager.AddBallParticles(visuals, template)!;
        Assert.True(copy.loop);
        Assert.Equal(ParticleSystemStopAction.None, copy.stopAction);
        Assert.Equal(250f, copy.transform.Parent!.LocalScale.X);
        // Without a ball template there is nothing to copy, and the result is null instead of an
        // exception.
        Assert.Null(VTLUIManager.AddBallParticles(visuals, null));
    }
}
