/*
 * Checks the popups that reward or teach the player: the level-up variants, the new-brick
 * tutorials and the power-up offer. Each test calls Start for a running world, opens a popup
 * through the UI manager or by playing until the game opens it, and then reads the texts and
 * pictures of the displayed layout. Closing is asked for through buttons, the dimmer or the back
 * key, followed by host steps, since a dismissal takes frames to finish. A level-up popup that
 * awards power-ups also refuses to close until allowDismiss turns true, so those tests wait for it
 * first.
 */
using System.Text.Json;
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The level-up variants, the new-brick tutorials and the power-up offer, in the program's world.</summary>
public sealed class LevelUpAndTutorialPopupTests : InstalledGameTest
{
    /// <summary>
    /// Tutorials are dropped unless a test asks to keep them, so that a new player's first brick
    /// popup does not come up over the popup being tested.
    /// </summary>
    private VTLUIManager Start(bool keepTutorials = false)
    {
        world.StartAsTheProgramDoes(keepTutorials);
        return VTLUIManager.gameInstance!;
    }

    private List<JsonElement> UsageEvents(string name, string service = "Usage")
    {
        return UsageEventLog.Events(world, name, service);
    }

    private static string? Parameter(JsonElement row, string key) =>
        row.GetProperty("parameters").EnumerateArray().FirstOrDefault(p => p.GetProperty("key").GetString() == key) is { ValueKind: JsonValueKind.Object } p
            ? p.GetProperty("value").ToString() : null;

    /// <summary>
    /// Inactive children are fetched and then filtered by ActiveInHierarchy, so labels in hidden
    /// parts of a popup do not count as shown.
    /// </summary>
    private static IEnumerable<string> Texts(Component root) => root.GetComponentsInChildren<Text>(true).Where(t => t.gameObject.ActiveInHierarchy).Select(t => t.text);

    // ----- level up -----

    [Theory]
    [InlineData(2, "LevelUpDiamondsEarned", "Level 2!", "+50")]     // the first diamonds of the table
    [InlineData(3, "LevelUpPowerUpEarned", "Level 3!", "+3")]       // the first power-up: 3 spiny balls
    [InlineData(4, "LevelUpBoosterEarned", null, null)]             // the first boost: no level, no amount
    public void ALevelUp_OpensTheVariantOfItsReward_WithItsLevelAndAmount(int level, string popupName, string? levelText, string? amount)
    {
        var ui = Start();
        ui.ShowLevelUpPopup(level);
        var popup = Assert.IsType<LevelUpPopUpController>(ui.levelUpPopUpController);
        Assert.True(ui.IsLevelUpPopupShowing());
        var set = popup.currentlyDisplayedElement!;
        // A null expectation means that the variant's layout has no such label: the
        // null-conditional read then gives null, as for level 4, where neither level nor amount is
        // shown.
        Assert.Equal(levelText, set._levelText?.text);
        Assert.Equal(amount, set._numDiamondsRewarded?.text);
        Assert.NotNull(set._largeIcon!.sprite);
        Assert.Contains(UsageEvents("PopupShown"), e => Parameter(e, "parameter_popup_name") == popupName);
        if (popupName == "LevelUpBoosterEarned")
            Assert.Equal(LocKey.NEW_VTL_POWERUP_UNLOCK.Format(LocKey.VTL_BOOSTS_FIREBALL.Get()), set._newPowerUpText!.text);
        // Looks for leftover key names and placeholders in the visible texts, which would mean
        // that a string was shown without being translated or filled in.
        Assert.DoesNotContain(Texts(popup), t => t.Contains("$$$_") || t.Contains("BOOST_") || t.Contains("VTL_"));

        host.StepFrames(30);
        if (popupName == "LevelUpPowerUpEarned")
        {
            // The three icons are still flying to the footer: the popup stays.
            Assert.False(popup.allowDismiss);
            // Pressed too early on purpose: the request is dropped and not remembered, so the
            // button has to be pressed again after allowDismiss turns true.
            set._confirmButton!.onClick.Invoke();
            host.Step();
            Assert.False(popup.isDismissing);
            Assert.True(host.StepUntil(() => popup.allowDismiss, 600));
        }
        set._confirmButton!.onClick.Invoke();
        host.StepFrames(30);
        Assert.False(ui.IsLevelUpPopupShowing());
        Assert.False(popup); // destroyed after its dismissal
    }

    [Fact]
    public void AWinThatCrossesALevel_OpensItsLevelUpPopup_WhenTheExperienceIsAwarded()
    {
        var ui = Start();
        var progression = VTLProgressionManager.gameInstance!;
        // The win's experience then only has to add one point or more to cross into level 2,
        // whatever the stage awards.
        progression.currentXP = 299; // one point short of level 2
        var player = new GameObject("Player").AddComponent<GameShell.ScriptedPlayer>();
        var logic = VTLGameLogic.instance!;
        // The scripted player gets up to 60 × 60 × 5 = 18,000 steps to finish the stage, and the
        // failure message tells how many volleys it fired.
        Assert.True(host.StepUntil(() => logic.mostRecentStageResults is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        Assert.True(logic.mostRecentStageResults!.win);
        // Winning leaves the experience pending: the level-up is foreseen here but happens when
        // the award animation runs, so the popup must not be expected before StartAddXPAnimation.
        Assert.True(progression.WillLevelUp());
        Destroy(player.gameObject);

        progression.StartAddXPAnimation(); // as the results screen does when its experience lands
        Assert.True(host.StepUntil(() => ui.IsLevelUpPopupShowing(), 200));
        Assert.Contains(UsageEvents("PopupShown"), e => Parameter(e, "parameter_popup_name") == "LevelUpDiamondsEarned");
        Assert.Equal("Level 2!", ((LevelUpPopUpController)ui.levelUpPopUpController!).currentlyDisplayedElement!._levelText!.text);
    }

    private static void Destroy(GameObject o) => EngineObject.Destroy(o);

    [Fact]
    public void ClosingWaitsForThePowerUpFlight_AndASecondCloseWhileLeavingDoesNothing()
    {
        var ui = Start();
        // Opens the variant directly with its power-up and count, so the test does not depend on
        // which level the reward table gives it to.
        ui.ShowLevelUpPowerUpEarnedPopup(PowerUpManager.instance!.GetPowerUpConfig(PowerupTypes.SpinyBall), 3);
        var popup = Assert.IsType<LevelUpPopUpController>(ui.levelUpPopUpController);
        Assert.Equal(3, popup.numberPowerupawarded);
        Assert.False(popup.allowDismiss); // its three icons are on their way to the footer
        int dismissals = 0;
        popup.AddOnDismissListener(_ => dismissals++);

        // The back key returns true although the popup stays, which keeps the key from passing on
        // to whatever lies beneath.
        Assert.True(ui.OnAndroidBackButtonPressed()); // reported as handled, but nothing closes
        popup.ViewDismissedByClickingDimmer();
        popup.currentlyDisplayedElement!._exitButton!.onClick.Invoke();
        host.StepFrames(30);
        Assert.True(ui.IsViewDisplayed(popup));

        Assert.True(host.StepUntil(() => popup.allowDismiss, 600), "The flight to the footer did not complete.");
        // Two requests in a row after the flight has landed: the first starts the dismissal and
        // the second must find isDismissing set, so the listener counts 1.
        popup.OnExitButtonPressed();
        popup.OnExitButtonPressed();
        Assert.True(popup.isDismissing);
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed(popup));
        Assert.Equal(1, dismissals);
    }

    [Fact]
    public void TheBuiltInPlayersHand_LooksPastTheFooterOverALevelUpPopup_AndClosesItOnceItsFlightHasLanded()
    {
        var ui = Start();
        ui.ShowLevelUpPowerUpEarnedPopup(PowerUpManager.instance!.GetPowerUpConfig(PowerupTypes.SpinyBall), 3);
        var popup = Assert.IsType<LevelUpPopUpController>(ui.levelUpPopUpController);
        host.StepFrames(2);
        Assert.IsAssignableFrom<IAutoplayOverlay>(ui.GetTopDisplayedView()); // the footer the icons fly to is on top
        var hand = VTLAutoPopupHand.Open();
        // Cleared inside the wait below, which looks at the popup after each step. A dismissal
        // seen while allowDismiss is still false means that the hand closed it before the icons
        // landed; checking once the popup has gone would be too late to tell.
        bool landedFirst = true;
        Assert.True(host.StepUntil(() =>
        {
            if (popup.isDismissing && !popup.allowDismiss) landedFirst = false;
            return !ui.IsViewDisplayed(popup);
        }, 1200), "The hand never closed the popup.");
        Assert.True(landedFirst);
        // One answer in all shows that the hand waited for the flight and did not keep pressing a
        // popup that would not close.
        Assert.Equal(1, hand.Answers);
        Destroy(hand.gameObject);
    }

    [Fact]
    public void TheNewBallsVariant_SpreadsItsPicturesOverTheCollection_AndItsButtonOpensTheBallShop()
    {
        var ui = Start();
        var collection = ((VTLBallManager)QRXSeam<IBallCollection>.instance!).GetBallCollectionAtLevel(3)!;
        ui.ShowLevelUpNewBallsEarnedPopup(collection);
        var popup = Assert.IsType<LevelUpPopUpController>(ui.levelUpPopUpController);
        var images = popup.currentlyDisplayedElement!.ballImages;
        // Four pictures share six entries, so entries 2 and 5 are left out. Taking simply the
        // first four would give 0, 1, 2 and 3 and fail the comparison below.
        Assert.Equal(4, images.Length);
        // Image i shows entry i × 6 / 4: entries 0, 1, 3 and 4.
        var expected = new[] { 0, 1, 3, 4 }.Select(i => collection.entries[i].ballTemplate!.mainSprite!.sprite).ToArray();
        Assert.Equal(expected, images.Select(i => i.sprite).ToArray());

        host.StepFrames(30);
        popup.currentlyDisplayedElement._confirmButton!.onClick.Invoke();
        host.StepFrames(30);
        Assert.IsType<VTLBallShopController>(ui.ballShopController);
        Assert.True(ui.IsViewDisplayed((QRXIPresentableUIView)ui.ballShopController!));
    }

    // ----- new-brick tutorials -----

    [Fact]
    public void ANewPlayer_MeetsTheFirstStagesNewBrick_WithItsPopupBeforeTheFirstVolley()
    {
        // Tutorials are kept here because the popup under test is the one that the first stage
        // raises by itself.
        var ui = Start(keepTutorials: true);
        Assert.True(host.StepUntil(() => ui.GetTopDisplayedView() is NewBrickPopUpController, 300));
        var popup = (NewBrickPopUpController)ui.GetTopDisplayedView()!;
        var set = popup.currentlyDisplayedElement!;
        Assert.Equal(LocKey.TUTORIAL_EXTRA_BALL_TITLE.Get(), set._title!.text);
        Assert.Equal(LocKey.TUTORIAL_EXTRA_BALL_DESC.Get(), set._bodyText!.text);
        Assert.NotEmpty(set._brickHolder!.GetComponentsInChildren<Image>()); // the brick drawn by its own template
        Assert.Contains("Brick_ExtraBall1", VTLGameLogic.instance!.newBrickPopupManager.encounteredBricks);

        // The stage waits for its first shot until the popup is closed.
        host.StepFrames(60);
        Assert.True(ui.IsViewDisplayed(popup));
        // Even the zero point of the screen counts as covered by UI while the popup is up, so a
        // press there cannot become a shot.
        Assert.True(VTLUIManager.gameInstance!.IsScreenPointBlockedByUI(default));

        popup.ViewDismissedByClickingDimmer();
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed());
        // Closing by the dimmer is logged as one "Close" click, under the popup name "Level Start"
        // and not under the name of the tutorial.
        var click = Assert.Single(UsageEvents("PopupClicked", "Warehouse"));
        Assert.Equal(("Level Start", "Close"), (Parameter(click, "parameter_popup_name"), Parameter(click, "parameter_popup_option")));
    }

    [Fact]
    public void EveryAuthoredTutorial_HasATitleInEveryLanguage_AndDrawsItsBrickWithItsOwnTemplate()
    {
        var ui = Start();
        var authored = VTLNewBrickTutorialsSO.LoadDefault()!;
        foreach (var group in authored.brickGroups)
        {
            var tutorial = group.tutorial!;
            // A header name that matches no key comes back as INVALID_KEY, so a misspelt name in
            // the authored data fails here and is not shown raw to a player.
            Assert.NotEqual(LocKey.INVALID_KEY, LocString.KeyOfName(tutorial.headerKey));
            ui.ShowNewBrickPopup(tutorial, null, null);
            var set = ((NewBrickPopUpController)ui.newBrickPopupController!).currentlyDisplayedElement!;
            Assert.NotEmpty(set._brickHolder!.GetComponentsInChildren<Image>());
            Assert.False(set._image!.enabled, tutorial.name + " shows its fallback image instead of its brick");
            // Removed without its closing animation, so that the next group's popup opens on an
            // empty screen.
            ui.DismissAllViewsImmediately();
            host.StepFrames(2);
        }
        Assert.All(authored.conditions, c => Assert.NotEqual(LocKey.INVALID_KEY, LocString.KeyOfName(c.tutorial!.headerKey)));
    }

    [Fact]
    public void QueuedTutorials_ShowOneAfterAnother()
    {
        var ui = Start();
        var manager = VTLGameLogic.instance!.newBrickPopupManager;
        var blockers = PlayfieldContent.TryLoad<VTLTutorialDefinition>(VTLTutorialDefinition.FolderName, "Tutorial_Blocker")!;
        var fire = PlayfieldContent.TryLoad<VTLTutorialDefinition>(VTLTutorialDefinition.FolderName, "Tutorial_Burning")!;
        // The queue is filled by hand, in the order in which the popups must appear;
        // ExplainNewBrick then shows the first, and closing each one brings up the next.
        manager.tutorialsToShow.AddRange(new[] { blockers, fire });

        manager.ExplainNewBrick();
        var first = Assert.IsType<NewBrickPopUpController>(ui.GetTopDisplayedView());
        Assert.Equal(LocKey.TUTORIAL_BLOCKER_TITLE.Get(), first.currentlyDisplayedElement!._title!.text);
        // The second tutorial must wait in the queue and not stack on top of the first.
        Assert.Single(ui.GetDisplayedViews());

        host.StepFrames(30);
        first.currentlyDisplayedElement._dismissButton!.onClick.Invoke();
        first.OnExitButtonPressed(); // a second request while leaving does nothing
        host.StepFrames(30);
        var second = Assert.IsType<NewBrickPopUpController>(ui.GetTopDisplayedView());
        Assert.NotSame(first, second);
        Assert.Equal(LocKey.TUTORIAL_BURNING_TITLE.Get(), second.currentlyDisplayedElement!._title!.text);
        Assert.Single(ui.GetDisplayedViews());

        Assert.True(ui.OnAndroidBackButtonPressed());
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed());
        // Closing the last popup leaves the queue empty, so a later call does not explain the same
        // bricks again.
        Assert.Empty(manager.tutorialsToShow);
    }

    [Fact]
    public void APopupWithoutABrick_ShowsItsImage_AndOneWithoutABody_StillShowsTitleAndPicture()
    {
        var ui = Start();
        // The header is not a key name and is shown as typed, while the description is given as a
        // key name. No brick is set, so the picture has to come from the image name.
        var definition = new VTLTutorialDefinition { headerText = "Plain title", description = "TUTORIAL_BLOCKER_DESC", image = "diamond" };
        ui.ShowNewBrickPopup(definition, null, null);
        var popup = Assert.IsType<NewBrickPopUpController>(ui.newBrickPopupController);
        var set = popup.currentlyDisplayedElement!;
        Assert.Equal("Plain title", set._title!.text); // shown as written
        Assert.Equal(PlayfieldSprites.Get("diamond"), set._image!.sprite);

        // Simulates a layout without a body label: SetText must skip the missing label and still
        // write the title.
        set._bodyText = null;
        popup.SetText("Other", "ignored");
        Assert.Equal("Other", set._title.text);
    }

    // ----- the power-up offer -----

    [Fact]
    public void ThePowerUpOffer_ShowsItsPowerUp_AndAVideoClaimRecordsTheQuantityGiven()
    {
        var ui = Start();
        ui.ShowPowerUpPopup(PowerupTypes.SpinyBall, null, null);
        var popup = Assert.IsType<PowerUpPopUpController>(ui.powerUpPopUpController);
        var config = PowerUpManager.instance!.GetPowerUpConfig(PowerupTypes.SpinyBall)!;
        var set = popup.currentlyDisplayedElement!;
        Assert.Equal(LocKey.VTL_POWERUP_NAME_SPINYBALL.Get(), set._powerUpText!.text);
        Assert.Equal(LocKey.VTL_WATCH_RV_POWERUP_BODY.Format(config.QuantityGiven), set._bodyText!.text);

        // Taken before the claim, because the power-up is granted inside WatchAdForPowerUp with no
        // step in between.
        int before = PowerUpManager.instance.GetStock(PowerupTypes.SpinyBall);
        // Ads off: no video can be shown, so the power-up is granted at once.
        typeof(QRXAdManager).GetProperty(nameof(QRXAdManager.mediationController))!.SetValue(QRXAdManager.instance, null);
        popup.WatchAdForPowerUp();
        // The stock stops at the inventory cap: with a cap of 10, a stock of 9 and 3 given, it
        // ends at 10 and not 12. The claim recorded on the stage is compared with the full
        // quantity given, without that limit.
        Assert.Equal(Math.Min(before + config.QuantityGiven, PowerUpManager.instance.spinyBall.inventoryCap), PowerUpManager.instance.GetStock(PowerupTypes.SpinyBall));
        Assert.Contains((PowerupTypes.SpinyBall, SourceTypes.CurrencyNotEnoughRV, config.QuantityGiven), VTLGameEngine.CurrentStageState!.powerupsClaimed);
        Assert.True(ui.IsViewDisplayed(popup)); // it stays open until closed
    }
}
