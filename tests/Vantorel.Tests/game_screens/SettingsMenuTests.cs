/*
 * Runs the settings menu, the quit popup, the legal and user-data menus, the help and the generic
 * list menus in a started program and checks what is displayed, stored and logged. Tests open
 * menus with the back key, by a direct show call or by invoking a button, then step frames so that
 * animations and destruction can finish. A new player starts inside a stage, so the back key gives
 * the pause menu; tests of the map's variant first clear isGameInProgress and switch the stage
 * off. Logged events are read back through small helpers, and counts of them are exact, so an
 * additional log line fails a test.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.GameScreens;

/// <summary>The settings menu as the pause menu of a stage and as the map's options, the quit popup and the legal menus, in the program's world.</summary>
public sealed class SettingsMenuTests : InstalledGameTest
{
    /// <summary>
    /// Starts the program and returns its UI manager; the first level is then running, which
    /// PressBackForMenu relies on.
    /// </summary>
    private VTLUIManager Start()
    {
        world.StartAsTheProgramDoes();
        return Assert.IsType<VTLUIManager>(QRXUIManager.instance);
    }

    private List<JsonElement> Events(string name) => UsageEventLog.Events(world, name);
    /// <summary>PopupClicked as the warehouse takes it (the usage service keeps only its last ten keys, which leave the option out).</summary>
    private List<JsonElement> Clicks() => UsageEventLog.Events(world, "PopupClicked", "Warehouse");
    private static string? Parameter(JsonElement row, string key) => UsageEventLog.Parameter(row, key);

    /// <summary>
    /// Opens the pause menu as a player would and returns it. It needs a running stage and no view
    /// on display, because with a view up the back key closes that view instead.
    /// </summary>
    private OrbalonSettingsMenuController PressBackForMenu(VTLUIManager ui)
    {
        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        var menu = Assert.IsType<OrbalonSettingsMenuController>(ui.settingsMenuController);
        Assert.True(ui.IsViewDisplayed(menu));
        return menu;
    }

    [Fact]
    public void TheBackKeyDuringAStage_OpensThePauseMenu_ThatHoldsTheStage_AndTheBackKeyAgainClosesIt_AndOnceMoreOpensANewOne()
    {
        var ui = Start();
        var logic = VTLGameLogic.instance!;
        Assert.True(logic.isGameInProgress); // a new player starts on the first level
        var stage = StageController.Instance!;

        var menu = PressBackForMenu(ui);
        Assert.Equal("Settings In Game", menu.popupName);
        Assert.True(stage.isPaused);
        var set = menu.currentlyDisplayedElement!;
        // The stage variant shows the footer buttons and hides the music switch and the legal
        // button; the map variant is tested for the reverse.
        Assert.True(set.footerButtons!.activeSelf());
        Assert.False(set.musicSettingToggle!.gameObject.ActiveSelf);
        Assert.False(set.legalButton!.gameObject.ActiveSelf);
        // The level index counts from zero, so index 0 is titled as level 1.
        Assert.Equal(LocKey.LEVEL_NUMBER.Format(logic.levelIndex + 1), set.headerLabel!.text);
        // PopupShown carries the name without spaces, while popupName, which the PopupClicked
        // events use, is "Settings In Game"; the two must not be unified.
        Assert.Equal("SettingsInGame", Parameter(Events("PopupShown").Last(), "parameter_popup_name"));

        ui.ShowSettingsMenu(); // the application pausing again while it is up stacks nothing
        Assert.Same(menu, ui.settingsMenuController);

        host.PressKey(KeyCode.Escape);
        host.Step();
        Assert.False(stage.isPaused); // resumed when the dismissal starts
        // Thirty frames let the closing animation finish; the controller exists until then, and
        // its destruction is checked after it.
        host.StepFrames(30);
        Assert.False(menu); // destroyed after its dismissal
        Assert.False(ui.IsViewDisplayed());

        var second = PressBackForMenu(ui);
        Assert.NotSame(menu, second);
        Assert.True(stage.isPaused);
        // The menu has been opened twice but closed once, since the second one is still up, so
        // exactly one Close is expected here.
        var closes = Events("SettingSelected").Where(e => Parameter(e, "parameter_settingselection") == "Close").ToList();
        Assert.Single(closes);
    }

    [Fact]
    public void OpeningTheMenuLogsNothing_AndTheSoundSwitchStoresAndLogsFalseThenTrue_AndTheSettingSurvivesARestart()
    {
        var ui = Start();
        var menu = PressBackForMenu(ui);
        // The switches are filled from the stored settings while the menu is built, and that must
        // not be logged as if the player had changed them.
        Assert.Empty(Events("SettingSelected"));
        Assert.Empty(Events("PopupClicked"));
        var toggle = menu.currentlyDisplayedElement!.soundEffectsSettingToggle!;
        Assert.True(toggle.isOn);

        toggle.isOn = false;
        Assert.False(OrbalonUserSettings.instance.areSoundsEnabled);
        Assert.Equal(menu.currentlyDisplayedElement.settingsDisabledOpacity, menu.currentlyDisplayedElement.soundEffectsSettingIcon!.color);
        // With the change above this makes off, on, off: three logged values, and a final state of
        // off that the restart check below depends on.
        toggle.isOn = true;
        toggle.isOn = false;
        var values = Events("SettingSelected").Where(e => Parameter(e, "parameter_settingselection") == "Sound")
            .Select(e => Parameter(e, "parameter_settingselectionvalue")).ToList();
        Assert.Equal(new[] { "False", "True", "False" }, values);
        var soundClicks = Clicks().Where(e => Parameter(e, "parameter_popup_option") == "Sound").ToList();
        Assert.Equal(3, soundClicks.Count);
        Assert.All(soundClicks, e => Assert.Equal("Settings In Game", Parameter(e, "parameter_popup_name")));

        // The state must be saved before the restart, because the second program learns of the
        // switch from what was stored.
        Assert.True(QRXAppManager.instance!.SaveApplicationState(true, false, false));
        using var again = world.Restart();
        again.StartAsTheProgramDoes();
        Assert.False(OrbalonUserSettings.instance.areSoundsEnabled);
        var reopened = (OrbalonSettingsMenuController?)null;
        again.Host.PressKey(KeyCode.Escape);
        again.Host.StepFrames(2);
        // The restarted program has its own UI manager, so the menu is looked up through
        // gameInstance and not through the earlier ui variable.
        reopened = Assert.IsType<OrbalonSettingsMenuController>(VTLUIManager.gameInstance!.settingsMenuController);
        Assert.False(reopened.currentlyDisplayedElement!.soundEffectsSettingToggle!.isOn);
    }

    [Fact]
    public void SoundSwitchedOffInThePauseMenu_SilencesTheNextHits_AndSwitchedOnAgainBringsThemBack()
    {
        // This start also supplies a player that keeps firing volleys, so bricks break without
        // input from the test; its volley count goes into the failure messages.
        var (logic, player) = GameShell.FirstStageEndToEndTests.StartProgram(world);
        var recording = AudioSystem.Of(host.Runtime).Recording!;
        var ui = VTLUIManager.gameInstance!;

        // Changes the sound through the pause menu and closes it again. The final check matters,
        // since a menu left open would keep the stage paused and no brick would break.
        void Switch(bool on)
        {
            var menu = PressBackForMenu(ui);
            menu.currentlyDisplayedElement!.soundEffectsSettingToggle!.isOn = on;
            host.PressKey(KeyCode.Escape);
            host.StepFrames(30);
            Assert.False(ui.IsViewDisplayed());
        }

        Switch(false);
        // Cleared after the switch has been set, so that sounds played before the change do not
        // count.
        recording.Clear();
        int bricks = logic.totalBricksBroken;
        // Waits for at least three more broken bricks or for the stage to end, whichever comes
        // first; without the second condition a stage that ends early would run into the limit.
        Assert.True(host.StepUntil(() => logic.totalBricksBroken > bricks + 2 || logic.mostRecentStageResults is not null, 60 * 60 * 3, 0.02), $"volleys {player.volleys}");
        Assert.DoesNotContain(recording.PlayedClips, c => c.Contains("brickHit"));

        Switch(true);
        recording.Clear();
        bricks = logic.totalBricksBroken;
        // The same wait with the sound on proves that the silence above came from the switch and
        // not from a recording that misses hits.
        Assert.True(host.StepUntil(() => logic.totalBricksBroken > bricks + 2 || logic.mostRecentStageResults is not null, 60 * 60 * 3, 0.02), $"volleys {player.volleys}");
        Assert.Contains(recording.PlayedClips, c => c.Contains("brickHit"));
    }

    [Fact]
    public void ReplayFromThePauseMenu_ReportsOneReplayQuitAndOneCompletion_AndDealsTheLevelAgain()
    {
        var ui = Start();
        var logic = VTLGameLogic.instance!;
        int level = logic.levelIndex;
        var menu = PressBackForMenu(ui);
        // Kept so that the test can tell a newly dealt stage from the old one merely being
        // resumed.
        var oldStage = StageController.Instance;
        menu.OnReplayButtonPressed();
        host.StepFrames(30);

        var quits = Events("StageQuit");
        // Replaying ends the current attempt, which is reported as one quit of type "replay" and
        // one completion; a second event would count the attempt twice.
        Assert.Single(quits);
        Assert.Single(Events("StageCompleted"));
        Assert.Equal("replay", Parameter(quits[0], "parameter_quit_type"));
        // The list holds Replay alone, so the menu closing as a result of the button is not logged
        // as a Close.
        Assert.Equal(new[] { "Replay" }, Events("SettingSelected").Select(e => Parameter(e, "parameter_settingselection")));
        Assert.True(logic.isGameInProgress);
        Assert.Equal(level, logic.levelIndex);
        Assert.NotSame(oldStage, StageController.Instance);
        Assert.False(StageController.Instance!.isPaused);
        Assert.False(ui.IsViewDisplayed(menu));
    }

    [Fact]
    public void TheMapButton_LeavesTheStage_AndOnTheStageSelectScreenTheBackKeyOffersToQuit_AndTheBackKeyAgainClosesIt()
    {
        var ui = Start();
        var menu = PressBackForMenu(ui);
        menu.OnMapButtonPressed();
        // All three conditions are needed: the stage select screen is current, its transition has
        // finished and the pause menu is gone. Otherwise the back key pressed below could reach
        // the menu or a screen still moving.
        Assert.True(host.StepUntil(() => VTLScreenController.instance?.currentScreen is VTLStageSelectScreen
            && VTLScreenController.instance.isAnimatingScreenTransition == false && !ui.IsViewDisplayed(), 600));
        Assert.False(VTLGameLogic.instance!.isGameInProgress);
        // The attempt is given up and recorded as such: one saga-map quit and one completion, no failure.
        var quits = Events("StageQuit");
        Assert.Single(quits);
        Assert.Equal("saga map", Parameter(quits[0], "parameter_quit_type"));
        Assert.Single(Events("StageCompleted"));
        Assert.Empty(Events("StageFailed"));
        Assert.Equal(new[] { "Saga Map" }, Events("SettingSelected").Select(e => Parameter(e, "parameter_settingselection")));

        host.PressKey(KeyCode.Escape);
        host.StepFrames(2);
        var quit = Assert.IsType<QuitPopupController>(ui.quitPopupController);
        Assert.True(ui.IsViewDisplayed(quit));
        Assert.Equal("Quit Popup", Events("PopupShown").Select(e => Parameter(e, "parameter_popup_name")).Last());
        // Lets the quit popup finish opening before the back key is pressed again to close it.
        host.StepFrames(30);
        host.PressKey(KeyCode.Escape);
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed());
        Assert.False(quit);
    }

    /// <summary>
    /// Off, the switch still leaves a one-segment aim line: it is the advanced aim line, and its row says so in every
    /// language, within the row.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 600)]
    [InlineData(360, 640)]
    public void TheAimLineSwitch_IsLabelledAsTheAdvancedAimLine_InEveryLanguage_WithinItsRow(int width, int height)
    {
        // The size is set before the program starts, so the whole UI is laid out for it from the
        // beginning.
        host.Resize(width, height);
        var ui = Start();
        var menu = PressBackForMenu(ui);
        var label = menu.currentlyDisplayedElement!.aimlineSettingToggle!.transform.Parent!.GetComponentsInChildren<Text>()
            .First(t => t.gameObject.Name == "Label");
        // English last: the fonts' fallback list is the process's, and a CJK language would stay on it for later tests.
        foreach (var language in QRXLocalization.supportedLanguageCodes.Except(new[] { QRXLocalization.SystemMode, QRXLocalization.LongestMode, "EN" }).Append("EN"))
        {
            // The language changes while the menu is open, so the label must follow without being
            // rebuilt; two frames let the text and its layout update.
            QRXLocalization.SetLanguage(language);
            host.StepFrames(2);
            Assert.Equal(LocKey.VTL_SETTINGS_AIM_LINE.Get(), label.text);
            // Other languages are compared with their own localized text; the English wording is
            // pinned to a literal, so a change of meaning there is noticed.
            if (language == "EN") Assert.Equal("Advanced aim line", label.text);
            var box = label.rectTransform.rect;
            var drawn = label.textBounds;
            // The drawn text may exceed its box by at most one unit, which absorbs rounding in the
            // text measurement.
            Assert.True(drawn.Width <= box.Width + 1f && drawn.Height <= box.Height + 1f, $"{language}: \"{label.text}\" ({drawn.Width}×{drawn.Height}) is larger than its box ({box.Width}×{box.Height})");
            // The label's rightmost corner must lie left of the switch's leftmost corner, compared
            // in world coordinates because the two have different rectangles.
            float labelRight = label.rectTransform.GetWorldCorners().Max(c => c.X);
            float switchLeft = menu.currentlyDisplayedElement!.aimlineSettingToggle!.GetComponent<RectTransform>()!.GetWorldCorners().Min(c => c.X);
            Assert.True(labelRight < switchLeft, $"{language}: the label runs under the switch ({labelRight} > {switchLeft})");
        }
    }

    [Fact]
    public void TheMapVariant_HidesTheInStageParts_HasAWorkingMusicSwitch_AndALanguageChoice()
    {
        var ui = Start();
        // Clearing the flag and switching the stage object off makes the next show build the map
        // variant without travelling to the map screen.
        VTLGameLogic.instance!.isGameInProgress = false;
        StageController.Instance?.gameObject.SetActive(false);
        ui.ShowSettingsMenu();
        var menu = Assert.IsType<OrbalonSettingsMenuController>(ui.settingsMenuController);
        var set = menu.currentlyDisplayedElement!;
        Assert.Equal("Settings Saga Map", menu.popupName);
        Assert.False(set.footerButtons!.activeSelf());
        Assert.False(set.playButton!.gameObject.ActiveSelf);
        Assert.False(set.moreGamesButton!.gameObject.ActiveSelf);
        Assert.True(set.legalButton!.gameObject.ActiveSelf);
        // The title is read after a frame has run, since the localized text is applied during the
        // step.
        host.Step();
        Assert.Equal(LocKey.HNZ_SETTINGS.Get(), set.headerLabel!.text);

        Assert.True(OrbalonUserSettings.instance.isMusicEnabled);
        Assert.True(set.musicSettingToggle!.isOn);
        set.musicSettingToggle!.isOn = false;
        Assert.False(OrbalonUserSettings.instance.isMusicEnabled);
        host.Step();
        Assert.Equal("False", Parameter(Events("SettingSelected").Single(e => Parameter(e, "parameter_settingselection") == "Music"),
            "parameter_settingselectionvalue"));

        Assert.True(set.languageRow!.activeSelf());
        set.languageButton!.onClick.Invoke();
        // One press of the language button moves on to German and loads it at once; the visible
        // texts are checked after the next step.
        Assert.Equal("DE", QRXLocalization.currentLoadedLanguage);
        host.Step();
        Assert.Equal("Deutsch", set.languageButton.label!.text);
        Assert.Equal(LocKey.HNZ_SETTINGS.Get(), set.headerLabel.text); // the title follows the language
        // Shows that the title really was translated; the comparison above would also hold if the
        // German text were the English one.
        Assert.NotEqual(LocKey.HNZ_SETTINGS.GetEnglish(), set.headerLabel.text);
    }

    /// <summary>
    /// The user-data entry needs both a regime and a rights manager: GDPR with a manager gives
    /// three entries, GDPR without one gives two, and no regime gives two even with a manager.
    /// </summary>
    [Theory]
    [InlineData(QRXUserDataRightsDesignation.None, true, new[] { "PrivacyPolicy", "TermsOfService" })]
    [InlineData(QRXUserDataRightsDesignation.GDPR, true, new[] { "PrivacyPolicy", "TermsOfService", "UserData" })]
    [InlineData(QRXUserDataRightsDesignation.CCPA, true, new[] { "PrivacyPolicy", "TermsOfService", "UserData" })]
    [InlineData(QRXUserDataRightsDesignation.GDPR, false, new[] { "PrivacyPolicy", "TermsOfService" })]
    public void TheLegalMenu_HasTheUserDataEntryOnlyUnderARegimeWithARightsManager(QRXUserDataRightsDesignation regime, bool manager, string[] ids)
        => Assert.Equal(ids, HNZStandardUIManager.LegalMenuEntries(regime, manager, null).Select(e => e.ID));

    /// <summary>
    /// Portability and deletion come first in all three cases; GDPR adds revocation and CCPA adds
    /// the Californian entry, in last place. The comparison includes the order.
    /// </summary>
    [Theory]
    [InlineData(QRXUserDataRightsDesignation.None, new[] { "userDataPortability", "userDataDeleteMyData" })]
    [InlineData(QRXUserDataRightsDesignation.GDPR, new[] { "userDataPortability", "userDataDeleteMyData", "userDataRevocation" })]
    [InlineData(QRXUserDataRightsDesignation.CCPA, new[] { "userDataPortability", "userDataDeleteMyData", "californiaRights" })]
    public void TheUserDataMenu_EndsWithTheRegimesOwnEntry(QRXUserDataRightsDesignation regime, string[] ids)
        => Assert.Equal(ids, HNZStandardUIManager.UserDataMenuEntries(regime).Select(e => e.ID));

    [Fact]
    public void TheLegalMenu_OpensOverTheSettingsOnAPhone_WithEnglishTitlesUnderAnotherLanguage_AndItsDoneButtonClosesIt()
    {
        var ui = Start();
        // Set before the menus are built, so that English titles in the legal menu cannot be left
        // over from an earlier language.
        QRXLocalization.SetLanguage("FR");
        VTLGameLogic.instance!.isGameInProgress = false;
        StageController.Instance?.gameObject.SetActive(false);
        ui.ShowSettingsMenu();
        var menu = (OrbalonSettingsMenuController)ui.settingsMenuController!;
        menu.currentlyDisplayedElement!.legalButton!.onClick.Invoke();
        var legal = ui.legalSettings!;
        Assert.True(ui.IsViewDisplayed(legal));
        Assert.True(ui.IsViewDisplayed(menu)); // a phone stacks them
        var set = legal.currentlyDisplayedElement!;
        Assert.Equal("Legal", set.titleLabel!.text);
        // The names are checked in the models and again in the drawn labels below, so a row that
        // translates or drops its model's name is caught.
        Assert.Equal(new[] { "Privacy Policy", "Terms of Service", "My data" },
            set.entryViews.Select(v => ((HNZListViewEntryModelSettingBase)v!.dataModel!).name));
        Assert.Equal(new[] { "Privacy Policy", "Terms of Service", "My data" },
            set.entryViews.Select(v => ((HNZListViewEntryViewLink)v!).nameLabel!.text));
        // The done button follows the language although the titles around it stay English.
        Assert.Equal(LocKey.HNZ_DONE.Get(), set.doneButtonLabel!.text);
        // The settings menu's close button stands out above the legal panel; the dimmer beneath the legal menu takes the press.
        host.StepFrames(30);
        var close = (RectTransform)menu.currentlyDisplayedElement!.closeButton!.transform;
        var corners = close.GetWorldCorners();
        // Corners 0 and 2 are diagonally opposite, so their mean is the button's centre: (10, 20)
        // and (50, 60) would give a tap at (30, 40).
        host.Tap(new System.Numerics.Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        host.StepFrames(30);
        Assert.True(ui.IsViewDisplayed(menu));
        Assert.True(ui.IsViewDisplayed(legal));

        // Returning true means the key was used up. It goes to the topmost view, so the legal menu
        // closes and the settings menu beneath it stays.
        Assert.True(ui.OnAndroidBackButtonPressed());
        host.StepFrames(30);
        Assert.False(legal);
        Assert.True(ui.IsViewDisplayed(menu));
    }

    [Fact]
    public void Help_WithTheDeveloperOptionOn_ShowsOnlyTheWarning_ButLogsItsTwoEvents()
    {
        var ui = Start();
        var menu = PressBackForMenu(ui);
        // The flag is static and outlives this test, so the finally block resets it even if the
        // button's handler throws; otherwise help would stay blocked for later tests.
        Vantorel.Platform.NativeUtilities.DontKeepActivities = true;
        try { menu.currentlyDisplayedElement!.helpButton!.onClick.Invoke(); }
        finally { Vantorel.Platform.NativeUtilities.DontKeepActivities = false; }
        var box = Assert.IsType<HNZMessageBoxController>(ui.GetTopDisplayedView());
        Assert.Equal(LocKey.HNZ_TURN_OFF_DONT_KEEP_ACTIVITIES.Format("Vantorel"), box.instancedLayouts[0].mainText!.text);
        // The click is logged although help itself did not open, and Single fails if the warning
        // added a click of its own.
        Assert.Equal("Help", Parameter(Clicks().Single(), "parameter_popup_option"));
        Assert.Equal("Help", Parameter(Events("SettingSelected").Single(), "parameter_settingselection"));
    }

    /// <summary>
    /// Help asks the desk for replies, then (none waiting) opens the help: dimmed over the pause menu on a phone, so
    /// that none of the menu's buttons around it can be pressed, and its rows whole inside their scroll view.
    /// </summary>
    [Fact]
    public void Help_AsksForReplies_ThenTheDeskShowsItsHelp_OverTheDimmedMenu_WithItsRowsWhole()
    {
        var ui = Start();
        var menu = PressBackForMenu(ui);
        menu.currentlyDisplayedElement!.helpButton!.onClick.Invoke();
        host.StepFrames(2); // the unread count is answered on the main thread
        var help = Assert.IsType<HNZListViewController>(ui.GetTopDisplayedView());
        Assert.Equal(new[] { "faqs" }, ((QRXLocalSupportDesk)QRXCustomerServiceManager.instance!.desk).screensShown);

        // Gives the opening animation time to end, so that the controls are examined in their
        // final positions.
        host.StepFrames(60);
        // Lists the controls a press can reach, by object path. The help's controls must be among
        // them and those of the pause menu must not, because the dimmer covers them.
        var reachable = UIControlMap.OnScreen(host.Runtime).Select(c => c.Path).ToList();
        Assert.Contains(reachable, p => p.Contains(nameof(HNZListViewController)));
        Assert.DoesNotContain(reachable, p => p.Contains(nameof(OrbalonSettingsMenuController)));

        var set = help.currentlyDisplayedElement!;
        var view = set.scrollArea!.WorldRect;
        Assert.NotEmpty(set.entryViews);
        foreach (var row in set.entryViews)
        {
            var r = ((RectTransform)row!.transform).WorldRect;
            // Both edges of the row must lie inside the scroll view; half a unit is allowed for
            // rounding.
            Assert.True(r.YMin >= view.YMin - 0.5f && r.YMax <= view.YMax + 0.5f, $"{row.gameObject.Name} {r} lies outside its view {view}");
        }
    }

    [Fact]
    public void HelpLongPressed_WritesTheSupportEmail()
    {
        var ui = Start();
        var menu = PressBackForMenu(ui);
        // The long press is raised directly, without holding a touch, so this checks the action
        // and not the press timing.
        menu.currentlyDisplayedElement!.helpButton!.onLongPress.Invoke();
        string url = Assert.Single(host.Runtime.Application.OpenedUrls);
        // Compares the beginning of the link up to the body, because the body's content is not
        // part of what this test fixes.
        Assert.StartsWith("mailto:support@quillfern.com?subject=Vantorel%20Support&body=", url);
    }

    /// <summary>Four link rows (the help menu's) stand whole in the list's viewport: the last one's bottom edge was cut off.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void AListMenuOfFourRows_ShowsThemWhole(int width, int height)
    {
        var ui = Start();
        // Here the window is resized after the start and before the list is built, so the list has
        // to use the new size.
        host.Resize(width, height);
        var entries = Enumerable.Range(1, 4).Select(i => (HNZListViewEntryModelBase)new HNZListViewEntryModelLink { ID = "row" + i, name = "Row " + i }).ToList();
        var list = HNZStandardUIManager.hnzInstance!.CreateAndShowListView("Help", entries, null, LocKey.HNZ_DONE, true)!;
        host.StepFrames(40);
        var set = list.currentlyDisplayedElement!;
        // Corners 0 and 1 are the lower and upper end of the viewport's left side, so their Y
        // values are the limits for the rows' corners.
        var viewport = set.scrollArea!.GetWorldCorners();
        Assert.Equal(4, set.entryViews.Count);
        foreach (var row in set.entryViews)
            foreach (var c in ((RectTransform)row!.transform).GetWorldCorners())
                Assert.InRange(c.Y, viewport[0].Y - 0.5f, viewport[1].Y + 0.5f);
    }

    [Fact]
    public void ADimmerTap_ClosesLikeTheCloseButton_AndTheStageEndingWhileTheMenuIsUpUnpausesIt()
    {
        var ui = Start();
        var menu = PressBackForMenu(ui);
        menu.ViewDismissedByClickingDimmer();
        host.StepFrames(30);
        Assert.False(ui.IsViewDisplayed());
        // The tap on the dimmer is logged under the same option as the close button, and exactly
        // once.
        Assert.Equal("Close", Parameter(Clicks().Single(), "parameter_popup_option"));

        PressBackForMenu(ui);
        Assert.True(StageController.Instance!.isPaused);
        VTLGameLogic.instance!.OnGameLost(false);
        // Checked before any frame is stepped: losing the stage must release the pause at once and
        // not wait for the menu's closing animation.
        Assert.False(StageController.Instance!.isPaused);
        host.StepFrames(30);
        // The controller field may be empty once the menu is gone; the fallback to the first menu,
        // which is closed as well, keeps null out of the call.
        Assert.False(ui.IsViewDisplayed(ui.settingsMenuController as QRXIPresentableUIView ?? menu));
    }

    [Fact]
    public void OnATablet_TheSettingsLegalAndUserDataMenusReplaceOneAnother()
    {
        var ui = Start();
        // The tablet answer is replaced before the first menu opens, because the choice between
        // stacking and replacing is made when a menu is shown.
        ui.isTabletScreen = () => true;
        VTLGameLogic.instance!.isGameInProgress = false;
        StageController.Instance?.gameObject.SetActive(false);
        ui.ShowSettingsMenu();
        var settings = (OrbalonSettingsMenuController)ui.settingsMenuController!;
        settings.currentlyDisplayedElement!.legalButton!.onClick.Invoke();
        var legal = ui.legalSettings!;
        // The settings menu no longer counts as displayed as soon as the legal menu replaces it,
        // even though its closing animation still needs the frames stepped below.
        Assert.False(ui.IsViewDisplayed(settings)); // leaving
        Assert.True(ui.IsViewDisplayed(legal));
        host.StepFrames(30);

        ui.ShowUserDataRightsSettings();
        var rights = ui.userDataRightsSettings!;
        Assert.False(ui.IsViewDisplayed(legal));
        host.StepFrames(30);
        rights.OnDoneButtonPressed(); // back to a fresh legal menu
        host.StepFrames(30);
        Assert.False(rights);
        // Going back builds a new legal menu and does not revive the old one, so references to a
        // replaced menu must not be kept.
        Assert.NotSame(legal, ui.legalSettings);
        Assert.True(ui.IsViewDisplayed(ui.legalSettings!));

        ui.legalSettings!.OnDoneButtonPressed(); // back to the settings menu, built again
        host.StepFrames(30);
        var again = Assert.IsType<OrbalonSettingsMenuController>(ui.settingsMenuController);
        Assert.NotSame(settings, again);
        Assert.True(ui.IsViewDisplayed(again));
        // After going down two menus and back up, one view is left, so no replaced menu lingers
        // underneath.
        Assert.Single(ui.GetDisplayedViews());
    }

    [Fact]
    public void AListMenu_BuildsItsRows_LeavesAHoleForAModelWithoutATemplate_AndARadioSwitchCannotBeSwitchedOff()
    {
        var ui = Start();
        bool radio = true, plain = false;
        // Counts the setter calls of both switches together, so a rejected change that still
        // reached its setter would show up.
        int sets = 0;
        var models = new List<HNZListViewEntryModelBase>
        {
            new HNZListViewEntryModelLink { ID = "a", name = "A" },
            new HNZListViewEntryModelToggleGroup { ID = "none" }, // no template for segmented choices in this game
            new HNZListViewEntryModelToggle { ID = "radio", name = "R", displayAsRadioButton = true, getCheckBoxValue = () => radio, setCheckBoxValue = v => { radio = v; sets++; } },
            new HNZListViewEntryModelToggle { ID = "plain", name = "P", getCheckBoxValue = () => plain, setCheckBoxValue = v => { plain = v; sets++; } },
        };
        var list = ui.CreateAndShowListView("T", models, null, null, true)!;
        var rows = list.currentlyDisplayedElement!.entryViews;
        Assert.Equal(4, rows.Count);
        // The hole keeps the rows in step with the models, so rows[2] is still the radio switch;
        // code that walks the rows must expect null.
        Assert.Null(rows[1]);
        Assert.Contains(host.Runtime.Log, r => r.Message.Contains("Could not find prefab that matches type HNZListViewEntryViewToggleGroup."));
        // No button label was passed, and the list falls back to the localized Done.
        Assert.Equal(LocKey.HNZ_DONE.Get(), list.currentlyDisplayedElement.doneButtonLabel!.text);

        var radioRow = (HNZListViewEntryViewToggle)rows[2]!;
        // Tries to switch the chosen radio button off. The view must put it back on without
        // calling the setter, which is why sets ends at 1, from the plain switch.
        radioRow.radioCheckBox!.isOn = false;
        Assert.True(radio);
        Assert.True(radioRow.radioCheckBox.isOn);
        var plainRow = (HNZListViewEntryViewToggle)rows[3]!;
        plainRow.checkBox!.isOn = true;
        Assert.True(plain);
        Assert.Equal(1, sets);
        // The model without a template is skipped when the entries are visited, so its ID "none"
        // is missing here.
        Assert.Equal(new[] { "a", "radio", "plain" }, Collect(list));
    }

    [Fact]
    public void AHeader_FoldsTheRowsUpToTheNextHeader_AndATapWhileItAnimatesDoesNothing()
    {
        var ui = Start();
        var changes = new List<bool>();
        // The callback appends each reported state to the list, so a change reported twice is
        // visible.
        var first = new HNZListViewEntryModelHeader { ID = "h1", header = "One", isCollapsible = true, collapsibleStatusChanged = changes.Add };
        var models = new List<HNZListViewEntryModelBase>
        {
            first, new HNZListViewEntryModelLink { ID = "a", name = "A" }, new HNZListViewEntryModelLink { ID = "b", name = "B" },
            new HNZListViewEntryModelHeader { ID = "h2", header = "Two" }, new HNZListViewEntryModelLink { ID = "c", name = "C" },
        };
        var list = ui.CreateAndShowListView("T", models, null, null, true)!;
        var rows = list.currentlyDisplayedElement!.entryViews;
        var header = (HNZListViewEntryViewHeader)rows[0]!;
        var container = header.collapsibleContainer!;
        // Rows a and b belong to the first header because the second header ends its section; row
        // c goes into the container of the second.
        Assert.Equal(2, container.transform.ChildCount);
        Assert.Equal(1, ((HNZListViewEntryViewHeader)rows[3]!).collapsibleContainer!.transform.ChildCount);
        // The open height is remembered so that unfolding can be checked to restore exactly it.
        float open = container.GetContainerHeight();
        Assert.True(open > 0f);

        header.ToggleCollapsibleContainer();
        Assert.True(container.isTweenInProgress);
        header.ToggleCollapsibleContainer(); // ignored while the section animates
        Assert.True(first.isCollapsed);
        // Two toggles but one change: the second arrived during the animation and was dropped,
        // otherwise the section would be open again.
        Assert.Equal(new[] { true }, changes);
        host.StepFrames(30);
        Assert.False(container.isTweenInProgress);
        Assert.Equal(0f, container.layoutElement!.minHeight, 3);

        // Addresses the header by its ID through the list and not through its view; the section
        // opens again and regains its former height.
        list.ToggleHeaderCollapseState("h1", false);
        host.StepFrames(30);
        Assert.False(first.isCollapsed);
        Assert.Equal(open, container.layoutElement.minHeight, 3);
        ((HNZListViewEntryViewHeader)rows[3]!).ToggleCollapsibleContainer(); // not collapsible: nothing
        Assert.False(((HNZListViewEntryModelHeader)models[3]).isCollapsed);
    }

    /// <summary>
    /// The scroll offset is 100 and the viewport runs from 0 to 500. A row from -50 moves the
    /// offset to 100 - 50 = 50; one ending at 580 is 80 too low, giving 180; aligned with the top,
    /// its start at 480 gives 580; a row inside leaves 100.
    /// </summary>
    [Theory]
    [InlineData(-50f, 50f, false, 50f)] // above the viewport: its top comes to the viewport's top
    [InlineData(480f, 580f, false, 180f)] // below: its bottom comes to the bottom
    [InlineData(480f, 580f, true, 580f)] // below, aligned with the top
    [InlineData(100f, 200f, true, 100f)] // inside: nothing moves
    public void FocusingARow_ScrollsItIntoTheViewport(float rowTop, float rowBottom, bool alignWithTop, float expected)
        => Assert.Equal(expected, HNZListViewElements.FocusTarget(100f, (rowTop, rowBottom), (0f, 500f), alignWithTop));

    /// <summary>
    /// Gathers the IDs in the order in which the list visits its entry models, so a test can check
    /// order and omissions in one comparison.
    /// </summary>
    private static List<string> Collect(HNZListViewController list)
    {
        var ids = new List<string>();
        list.ForEachEntryModel(m => ids.Add(m.ID));
        return ids;
    }
}

/// <summary>
/// Lets the tests write activeSelf() as a call on a game object; it forwards to the engine's
/// ActiveSelf property.
/// </summary>
internal static class GameObjectTestExtensions
{
    public static bool activeSelf(this GameObject go) => go.ActiveSelf;
}
