/*
 * Checks how the level-start popup chooses, pays for and hands over boosts and extra balls, and
 * how the generic confirmation popup closes and reports itself. A test calls Start first to bring
 * up the program's world at a chosen player level, then Show to open the popup and let its buttons
 * settle; tests that play from the stage-select screen call GoToStageSelect in between. The tests
 * then press buttons directly, step the host so that animations and updates run, and read the
 * outcome from the wallet, the game logic, the stage state and the delivered event rows. The
 * wallet and game logic are reached through singletons, so they have content only once Start has
 * run.
 */
using System.Numerics;
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Platform;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The level-start popup, its boost buttons and the generic confirmation popup in the program's world.</summary>
public sealed class LevelStartPopupTests : ClockedGameTest
{
    /// <summary>
    /// The clock begins at a fixed moment and moves when a test assigns now, which lets the
    /// unlimited-boost test run a window out without waiting.
    /// </summary>
    public LevelStartPopupTests() : base(new DateTime(2027, 3, 1, 12, 0, 0)) { }

    /// <summary>
    /// Experience is set to that of the first point of the wanted level: level 1 gives 0 and level
    /// 20 gives 19 times XP_PER_LEVEL. It has to be set before the popup opens, because the boost
    /// buttons take their locked or unlocked state from it.
    /// </summary>
    private VTLUIManager Start(int playerLevel = 20)
    {
        world.StartAsTheProgramDoes();
        // every boost unlocked (the last unlocks at level 14 in the default table)
        VTLProgressionManager.gameInstance!.currentXP = (playerLevel - 1) * VTLProgressionManager.XP_PER_LEVEL;
        return (VTLUIManager)QRXUIManager.instance!;
    }

    /// <summary>
    /// Looked up again on each access, so it follows the instance that Start created and must not
    /// be used before it.
    /// </summary>
    private static VTLGameLogic logic => VTLGameLogic.instance!;
    private static BrickDiamondWallet wallet => logic.diamondWallet;

    /// <summary>
    /// Returns with two frames already stepped, so a test reads button states and the rolling offer
    /// after their first update and not as they were built.
    /// </summary>
    private LevelStartController Show(VTLUIManager ui, int level)
    {
        ui.ShowLevelSelectPopup(level);
        var popup = Assert.IsType<LevelStartController>(ui.levelStartScreenController);
        host.StepFrames(2); // the boost buttons take their first state
        return popup;
    }

    /// <summary>
    /// Searches the layout now displayed. Single throws when the boost has no button or has two, so
    /// a wrong layout fails here and not in a later assertion.
    /// </summary>
    private static VTLBoostButton Button(LevelStartController popup, BoostType type)
        => popup.currentlyDisplayedElement!.vtlBoostButtons.Single(b => b.boostConfiguration!.boostType == type);

    private List<JsonElement> UsageEvents(string name) => Events(name, "Usage");

    /// <summary>The delivered rows of an event for one service (the warehouse keeps every column, usage the last ten).</summary>
    private List<JsonElement> Events(string name, string service)
    {
        return UsageEventLog.Events(world, name, service);
    }

    /// <summary>
    /// Gives null when the row lacks the key: FirstOrDefault then yields a default JsonElement,
    /// whose kind is Undefined and so fails the Object pattern. Numbers and strings both come back
    /// as text, which is why costs are compared through ToString.
    /// </summary>
    private static string? Parameter(JsonElement row, string key) =>
        row.GetProperty("parameters").EnumerateArray().FirstOrDefault(p => p.GetProperty("key").GetString() == key) is { ValueKind: JsonValueKind.Object } p
            ? p.GetProperty("value").ToString() : null;

    /// <summary>
    /// Leaves the dealt stage and waits, for at most 600 steps, until the stage-select screen is
    /// current and its transition has ended, so that a popup is not opened in the middle of a
    /// screen change.
    /// </summary>
    private void GoToStageSelect()
    {
        logic.AbandonGame();
        Assert.True(host.StepUntil(() => logic.screenController?.currentScreen is VTLStageSelectScreen
                                         && logic.screenController.isAnimatingScreenTransition != true, 600));
    }

    [Theory]
    [InlineData(29, new[] { 3, 5, 8 })]
    [InlineData(30, new[] { 5, 10, 15 })] // equal to LowBallCountMax: the medium tier
    [InlineData(69, new[] { 5, 10, 15 })]
    [InlineData(70, new[] { 10, 20, 30 })]
    public void TheExtraBallTier_FollowsTheStartBallCount(int startBalls, int[] expected)
    {
        // The four rows sit on both sides of each boundary: 29 is the last low count, 30 to 69 is
        // the medium tier and 70 is the first high one.
        var config = Assert.IsType<RVExtraBalls>(PlayfieldContent.TryLoad<VTLBoostConfigurationBase>(VTLBoostConfigurationBase.FolderName, "RVExtraBalls"));
        Assert.Equal(expected, config.ExtraAmountsFor(startBalls));
    }

    [Fact]
    public void TheOffer_RollsThroughTheAmounts_AndIsHiddenWhenThereAreNone()
    {
        var ui = Start();
        var popup = Show(ui, 0);
        var amounts = popup.GetAvailableExtraBallAmounts();
        Assert.NotEmpty(amounts);
        // The index wraps round the list: with three amounts, 4 modulo 3 is 1, the second amount.
        Assert.Equal(amounts[1], popup.LookupExtraBallAmount(amounts.Length + 1)); // modulo the count
        Assert.Equal(1, popup.currentExtraBallIndex); // the first update stepped at once
        Assert.Equal("+" + amounts[1], popup.currentlyDisplayedElement!.extraDiamondButtonText!.text);

        // A config with no amounts leaves nothing to take a remainder by, so the lookup has to
        // answer 0, and the next update has to hide the button and not offer "+0".
        popup.rvExtraBallsBoostConfig = new RVExtraBalls();
        Assert.Equal(0, popup.LookupExtraBallAmount(3));
        popup.UpdateMinigame();
        Assert.False(popup.currentlyDisplayedElement._playButtonExtraBalls!.gameObject.ActiveSelf);
    }

    /// <summary>The drawn box of every text under <paramref name="root"/>, in <paramref name="space"/>'s local units.</summary>
    private static (float x0, float y0, float x1, float y1) DrawnBox(RectTransform root, RectTransform space)
    {
        // The box starts inside out, so the first corner measured sets all four sides.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var text in root.gameObject.GetComponentsInChildren<Text>(true))
        {
            var b = text.textBounds;
            // Two opposite corners are enough because the minimum and maximum are taken after the
            // transform. Going through world space and back puts texts with different parents and
            // scales into the same units, so their boxes can be compared.
            foreach (var corner in new[] { new Vector3(b.X, b.Y, 0f), new Vector3(b.XMax, b.YMax, 0f) })
            {
                var p = space.InverseTransformPoint(text.rectTransform.TransformPoint(corner));
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        return (x0, y0, x1, y1);
    }

    [Fact]
    public void TheRollingAmount_KeepsItsSize_AndStaysClearOfTheCaption_OnEveryLayoutAndInEveryLanguage()
    {
        var ui = Start();
        var popup = Show(ui, 0);
        var config = popup.rvExtraBallsBoostConfig!;
        // The largest amount of all three tiers stands in for whatever the roll may show; with the
        // tiers tested above it is "+30".
        string widest = "+" + new[] { config.LowBallCountExtraAmounts, config.MediumBallCountExtraAmounts, config.HighBallCountExtraAmounts }
            .SelectMany(a => a).Max();
        // Problems are gathered and not asserted one by one, so a single run names each language
        // and layout that fails, up to the first 20 in the message.
        var faults = new List<string>();
        foreach (var language in QRXLocalization.LanguageCodes)
        {
            QRXLocalization.SetLanguage(language);
            host.StepFrames(2);
            // Visits the layouts that are not displayed as well, since each has its own button,
            // caption and drum.
            popup.ForEachLayout(set =>
            {
                var face = ((VTLThemeButton)set._playButtonExtraBalls!).face!;
                var room = set.extraDiamondTextParent!.Parent as RectTransform ?? set.extraDiamondTextParent;
                var amount = set.extraDiamondButtonText!;
                var caption = face.Find("Caption")!.GetComponentInChildren<Text>()!;
                // Measured again for each language, because the translated caption can change in
                // height. Only its top edge matters, as the amount rolls above it.
                var (_, _, _, captionTop) = DrawnBox((RectTransform)caption.transform, face);
                amount.text = widest;
                var layout = amount.CurrentLayout()!;
                // An amount that does not fit shows up in one of three ways: it wraps to a second
                // line, it is wider than its room, or the text is drawn at a smaller size than the
                // one set.
                if (layout.Lines.Count != 1 || layout.Width > room.rect.Width || amount.fontSizeUsed != amount.fontSize)
                    faults.Add($"{language} {set.Name}: {widest} laid {layout.Width:0} wide in {layout.Lines.Count} line(s) at {amount.fontSizeUsed} in a room {room.rect.Width:0} wide");
                // Samples the roll at 21 positions from 0 to 1. The limit is slightly above 1
                // because adding 0.05f repeatedly gathers rounding error that could otherwise drop
                // the last position.
                for (float t = 0f; t <= 1.0001f; t += 0.05f)
                {
                    set.drum!.Apply(t);
                    var (x0, y0, x1, y1) = DrawnBox(set.extraDiamondTextParent!, face);
                    if (y0 <= captionTop) faults.Add($"{language} {set.Name} at {t:0.00}: the amount reaches {y0:0}, the caption's top is {captionTop:0}");
                    var r = face.rect;
                    // The left, right and top edges are checked against the button; the bottom is
                    // covered by the stricter caption check before it.
                    if (x0 < r.X || x1 > r.XMax || y1 > r.YMax) faults.Add($"{language} {set.Name} at {t:0.00}: the amount leaves the button");
                }
                set.drum!.Apply(0.5f);
                Assert.Equal(set.extraDiamondTextParent!.LocalScale.X, set.extraDiamondTextParent.LocalScale.Y, 3); // mid-roll: faced front, unsquashed
                Assert.Same(amount.font, amount.GetComponent<VTLTextShadow>()!.shadow!.font); // the drop shadow is of the bold digits too
            });
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    [Fact]
    public void PlayFromStageSelect_DealsTheStage_AndItGetsTheChosenBoostsWhenReady_ReportingOnlyTheBoughtOnesAsSpent()
    {
        var ui = Start();
        GoToStageSelect();
        var popup = Show(ui, 2);
        var fire = Button(popup, BoostType.FireBallProp);
        var quake = Button(popup, BoostType.Earthquake);
        Assert.Equal(VTLBoostButton.State.Unselected, fire.currentState);
        int before = wallet.DiamondAmount;
        // One boost is bought and the other claimed by video, so the wallet must fall by the cost
        // of the first alone.
        fire.OnPurchase();
        quake.OnRVClaim();
        Assert.Equal(before - fire.boostConfiguration!.diamondCost, wallet.DiamondAmount);

        popup.PlayGameWithoutExtraBalls();
        Assert.Equal(2, logic.levelIndex);
        Assert.False(ui.inGamePopupBox?.isPlaying ?? false); // boosts chosen: their sequence, not the intro banner
        // From stage select the stage is not dealt yet when play is pressed, so the chosen boosts
        // wait and are applied once it is ready. State may be null until then, hence the
        // null-conditional test.
        Assert.True(host.StepUntil(() => StageController.State?.boostsUsed.Count > 0, 600), "The dealt stage never got its boosts.");
        Assert.Equal(new[] { BoostType.FireBallProp, BoostType.Earthquake }, StageController.State!.boostsUsed);

        // Two boosts were used but one spend is reported, since the video claim cost nothing. The
        // report belongs to playing and not to buying: the closing test below expects no such
        // event after a purchase that was refunded.
        var spent = Assert.Single(UsageEvents("CurrencySpent"));
        Assert.Equal(fire.boostConfiguration.diamondCost.ToString(), Parameter(spent, "parameter_num_currency_spent"));
        Assert.Equal("Boosts", Parameter(spent, "parameter_currency_location_spent"));
        Assert.Equal("BoosterUsed", Parameter(spent, "parameter_currency_spent_details"));
        Assert.False(ui.IsLevelStartPopupShowing());
    }

    [Fact]
    public void PlayFromStageSelect_WithoutBoosts_StartsTheIntroBannerNamingTheLevelPlayed()
    {
        var ui = Start();
        GoToStageSelect();
        Assert.Equal(0, logic.levelIndex);
        // The popup is for stage 2 while the current index is still 0, so a banner that took its
        // name before the index changed would show the wrong stage.
        var popup = Show(ui, 2);
        popup.PlayGameWithoutExtraBalls();
        var box = ui.inGamePopupBox!;
        Assert.True(box.isPlaying);
        Assert.Equal(logic.GetStageName(2), box.popupText!.text);
        Assert.Equal(2, logic.levelIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheExtraBallsVideo_NotShown_ItsMessageClosedByItsButtonOrTheBackKey_PlaysTheStage(bool backKey)
    {
        // With ads set to none the request for the video ends in a message box, and the stage must
        // start from the closing of that message.
        DesktopAds.Mode = DesktopAdsMode.None;
        var ui = Start();
        GoToStageSelect();
        var popup = Show(ui, 2);
        host.StepFrames(30);
        popup.PlayGameWithExtraBalls();
        // Waits for the box to finish animating as well as to be on top, so that the button or
        // back key acts on a settled view.
        Assert.True(host.StepUntil(() => ui.GetTopDisplayedView() is HNZMessageBoxController box && !ui.IsViewAnimating(), 600),
            "The ad-not-available message did not come up.");
        var message = (HNZMessageBoxController)ui.GetTopDisplayedView()!;
        if (backKey) Assert.True(ui.OnAndroidBackButtonPressed());
        else message.currentlyDisplayedElement!.OnButton1Clicked();
        // The popup locked itself for the video: closing the message either way goes on with the stage.
        Assert.True(host.StepUntil(() => !ui.IsLevelStartPopupShowing(), 600), "The level-start popup stayed up, locked.");
        Assert.True(logic.watchedRVForExtraBalls);
        Assert.Equal(2, logic.levelIndex);
    }

    [Fact]
    public void PlayOverAStageAlreadyDealt_GivesItTheBoostsAtOnce()
    {
        var ui = Start();
        Assert.NotNull(StageController.Instance); // a new player's first level is dealt
        host.StepFrames(30);
        var popup = Show(ui, 0);
        // Claimed without payment; the stage already exists, so no step is needed between PlayGame
        // and the boost appearing in its state.
        Button(popup, BoostType.Portals).OnRVClaim();
        popup.PlayGame();
        Assert.Contains(BoostType.Portals, StageController.State!.boostsUsed);
        Assert.Null(logic.stageStartParameters); // applied and spent at once
    }

    [Fact]
    public void Closing_RefundsOnlyTheBoostsBoughtWithDiamonds_Untracked_AndOnlyTheCloseButtonAbandonsTheDealtStage()
    {
        var ui = Start();
        host.StepFrames(30);
        int before = wallet.DiamondAmount;

        var popup = Show(ui, 0);
        Button(popup, BoostType.FireBallProp).OnPurchase();
        Button(popup, BoostType.Earthquake).OnRVClaim();
        Assert.True(ui.OnAndroidBackButtonPressed());
        // The balance returns exactly to its start: a missing refund would leave it lower, and a
        // refund for the video-claimed boost would leave it higher.
        Assert.Equal(before, wallet.DiamondAmount);
        Assert.True(logic.isGameInProgress); // the back key leaves the stage in progress
        host.StepFrames(30);
        Assert.False(ui.IsLevelStartPopupShowing());

        popup = Show(ui, 0);
        popup.OnExitButtonPressed();
        Assert.False(logic.isGameInProgress); // the close button abandons it
        Assert.Empty(UsageEvents("CurrencyEarned"));
        Assert.Empty(UsageEvents("CurrencySpent"));
    }

    [Fact]
    public void ABoostButton_WonByVideoStaysChosen_ABoughtOneIsGivenBack_AndAnUnlimitedWindowEndingTurnsItUnselected()
    {
        var ui = Start(playerLevel: 1);
        // Added before the popup opens so that the button's first state already sees the window,
        // whose one minute appears as "01:00" below.
        VTLBoostManager.instance!.AddUnlimitedBoostTime(BoostType.Portals, 1);
        var popup = Show(ui, 0);

        var fire = Button(popup, BoostType.FireBallProp);
        Assert.Equal(VTLBoostButton.State.Locked, fire.currentState); // not unlocked at level 1
        fire.OnClick();
        Assert.Same(popup, ui.GetTopDisplayedView()); // a locked boost does nothing

        var portal = Button(popup, BoostType.Portals);
        Assert.Equal(VTLBoostButton.State.Unlimited, portal.currentState); // the window overrides the lock
        host.StepFrames(1);
        Assert.Equal("01:00", portal.timeLeftText!.text);
        // Two minutes pass the end of the one-minute window, and a single frame is enough for the
        // button to notice.
        now = now.AddMinutes(2);
        host.StepFrames(1);
        Assert.Equal(VTLBoostButton.State.Unselected, portal.currentState);

        int before = wallet.DiamondAmount;
        portal.OnRVClaim();
        portal.OnClick();
        Assert.Equal(VTLBoostButton.State.Selected, portal.currentState);
        Assert.Equal(before, wallet.DiamondAmount);

        var quake = Button(popup, BoostType.Earthquake);
        // The state is forced because the player is at level 1, where this boost is not unlocked
        // yet and could not be bought.
        quake.currentState = VTLBoostButton.State.Unselected;
        quake.OnPurchase();
        Assert.Equal(before - quake.boostConfiguration!.diamondCost, wallet.DiamondAmount);
        quake.OnClick();
        Assert.Equal(VTLBoostButton.State.Unselected, quake.currentState);
        Assert.Equal(before, wallet.DiamondAmount);
    }

    [Fact]
    public void AnUnselectedBoost_OpensItsPurchaseConfirmation_WhoseBuyButtonIsDisabledWhenUnaffordable()
    {
        var ui = Start();
        var popup = Show(ui, 0);
        var fire = Button(popup, BoostType.FireBallProp);
        // Emptying the wallet makes any price unaffordable, so the buy button must be disabled
        // while the video button stays usable.
        wallet.RemoveDiamonds(wallet.DiamondAmount, "", "", false);
        fire.OnClick();
        var confirm = Assert.IsType<GenericPopupController>(ui.GetTopDisplayedView());
        var set = confirm.currentlyDisplayedElement!;
        Assert.False(set.leftButton!.interactable);
        Assert.True(set.rightButton!.interactable);
        Assert.Equal(fire.boostConfiguration!.diamondCost.ToString(), set.leftButtonText!.text);
        Assert.Equal(LocKey.VTL_BOOSTS_FIREBALL.Get(), set.headerText!.text);

        set.rightButton.Press(); // the video (no ad manager answer here: granted as no video could be shown)
        host.StepFrames(40);
        Assert.False(ui.IsViewDisplayed(confirm));
    }

    [Fact]
    public void TheGenericPopup_DismissesOnce_AndADimmerTapLogsTheCloseClickFirst()
    {
        var ui = Start();
        var popup = ui.ShowGenericPopup(new GenericPopupSettings { popupName = "TestConfirm", headerText = "H", bodyText = "B" }, null, null)!;
        // Records the value of each dismissal call, so the list shows both how many times the
        // listener ran and which request won. Had Dismiss(false) also got through, a false would
        // follow the true.
        var exits = new List<bool>();
        popup.AddOnDismissListener(exits.Add);
        popup.ViewDismissedByClickingDimmer();
        popup.Dismiss(false);
        popup.OnExitButtonPressed();
        Assert.Equal(new[] { true }, exits);
        var click = Assert.Single(Events("PopupClicked", "Warehouse"));
        Assert.Equal(("TestConfirm", "Close"), (Parameter(click, "parameter_popup_name"), Parameter(click, "parameter_popup_option")));
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed(popup));
        Assert.False(popup); // destroyed once gone
    }

    [Fact]
    public void TheGenericPopup_ButtonModesAndOverrides()
    {
        var ui = Start();
        var settings = new GenericPopupSettings
        {
            popupName = "Modes", leftButtonMode = GenericPopupSettings.LeftButtonMode.Diamonds, rightButtonMode = GenericPopupSettings.RightButtonMode.RV,
            leftButtonText = "L", rightButtonText = "R", showDiamondDisplay = false,
        };
        var popup = ui.ShowGenericPopup(settings, null, null)!;
        var set = popup.currentlyDisplayedElement!;
        Assert.True(set.leftButtonIcon!.gameObject.ActiveSelf);
        Assert.True(set.rightRvIcon!.gameObject.ActiveSelf);
        Assert.False(set.diamondDisplay!.container!.ActiveSelf);
        // Null leaves a label as it was, so the left text stays "L" and the right one alone
        // changes.
        popup.OverrideButtonText(null, "R2", null);
        Assert.Equal(("L", "R2"), (set.leftButtonText!.text, set.rightButtonText!.text));
        popup.OverrideButtonsInteractable(false, true);
        Assert.False(set.leftButton!.interactable);
        Assert.Equal(set.unaffordableColor, set.leftButtonText.color);
    }
}
