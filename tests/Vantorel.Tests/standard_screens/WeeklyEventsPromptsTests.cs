/*
 * Checks the weekly-events prompts, the objective-failed box and the badge collection by opening
 * them on a real interface manager and pressing their buttons. Two recorders stand on either side:
 * a fake events manager, reached through a seam, supplies the event data and logs reports, while a
 * derived interface manager logs play-menu dismissals and saga-map openings. Each keeps its own
 * list, so order can be checked within a list but not between the two. The last class loads the
 * developer scene in a headless host and walks through its first two prompts.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Screens;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A weekly-events manager as the prompts see it, recording what they ask of it.</summary>
public sealed class FakePromptsWeeklyEvents : IWeeklyEventsManager
{
    /// <summary>
    /// Calls are kept in the order they arrive, as text with their arguments, so a test can compare
    /// whole sequences.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Tests set these before opening or pressing anything. With the defaults, the event is
    /// running, unfinished and has its resources.
    /// </summary>
    public bool delayed, completed, dealInProgress, willEase, resourcesLoaded = true;
    public DateTime delayedStart = new(2026, 3, 9);

    public bool isFeatureEnabled => true;
    public bool ShouldShowPlayfieldButton() => false;
    public bool AttemptToShowStartupPrompt() => false;
    public bool AttemptToShowEndEventPrompt() => false;
    public bool AttemptToShowWeeklyEventsEndingSoonPopup() => false;
    public void AttemptBadgeCollectionRestoreFromUrl(string code, string hash) { }

    /// <summary>
    /// Each kind has a different place name, so a title shows which event a prompt asked for. Only
    /// the delayed event follows resourcesLoaded; the other two always count as loaded.
    /// </summary>
    public HNZWeeklyEventsPromptEvent? GetPromptEvent(HNZWeeklyEventsPromptEventKind which) => which switch
    {
        HNZWeeklyEventsPromptEventKind.Previous => new("previous", "Coral Bay", new DateTime(2026, 2, 22), true),
        HNZWeeklyEventsPromptEventKind.DelayedStart => new("delayed", "Frost Peak", delayedStart, resourcesLoaded),
        _ => new("current", "Sun Dunes", new DateTime(2026, 3, 1), true),
    };

    public bool ShouldWeeklyEventsBeDelayed() => delayed;
    public bool eventCompleted => completed;
    public bool IsWeeklyEventsDealInProgress() => dealInProgress;
    /// <summary>
    /// Both arguments are ignored, and the fixed text lets a test recognise the time left at the
    /// end of a box's main text.
    /// </summary>
    public string GetTimeLeftString(bool addLabel, bool eventButtonTimer) => "2d 4h";
    public string GetBlockerMessageBoxImagePath() => "img_messagebox_warning";
    public string GetDealObjectiveText() => "Break 30 bricks";
    public bool WillNextDealEase() => willEase;
    public void ReplayOrEaseDealObjective() => calls.Add("replay-or-ease");
    public void ReportMissingGameHook(string operation) => calls.Add("missing " + operation);
    public void ReportPopupShown(string popupName) => calls.Add("shown " + popupName);
    public void ReportPopupClicked(string popupName, string popupOption) => calls.Add($"clicked {popupName} {popupOption}");
    public void ReportSagaMapButtonClicked(string buttonEvent) => calls.Add("map button " + buttonEvent);
}

/// <summary>A standard interface manager whose weekly-events prompts are message boxes, recording the play-menu dismissals.</summary>
public sealed class PromptsUIManager : HNZStandardUIManager
{
    public readonly HNZStandardLazyLoadingDefinitions definitions = OrbalonLazyLoadingDefinitions.CreateDefault();
    public readonly List<string> calls = new();
    public override HNZStandardLazyLoadingDefinitions? prefabDefs => definitions;

    /// <summary>
    /// The new-event prompt is pointed at the plain message-box template, so it can be read through
    /// the same layout fields as the other prompts.
    /// </summary>
    public PromptsUIManager() => definitions.weeklyEventNewEventPromptPath = definitions.messageBoxPath;

    /// <summary>
    /// These empty overrides keep the standard screens from being built, so the top view in a test
    /// is the prompt it opened, or null.
    /// </summary>
    protected override void CreateToolbar() { }
    protected override void CreateHeader() { }
    protected override void CreatePlayMenu() { }
    protected override void CreateResultsScreen() { }
    protected override void CreateSettingsMenu() { }
    protected override void CreateBasicVictoryUI() { }
    protected override void CreateExperienceAnimationUI() { }
    protected override void CreateHintTextBanner() { }

    /// <summary>
    /// The base method isn't called: the request is only written down, and no menu or map has to
    /// exist.
    /// </summary>
    public override void DismissPlayMenu() => calls.Add("dismiss play menu");
    public override void ShowWeeklyEventSagaMap(bool unlockNextLevel) => calls.Add("saga map " + (unlockNextLevel ? "unlock" : "no unlock"));
}

/// <summary>The weekly-events prompts and the objective-failed box, against a recording weekly-events manager.</summary>
public sealed class WeeklyEventsPromptsTests : StandardUIManagerTest<PromptsUIManager>
{
    private readonly FakePromptsWeeklyEvents events = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the fake exists when it is put into
    /// the seam, ahead of any test opening a prompt.
    /// </summary>
    public WeeklyEventsPromptsTests() => QRXSeam<IWeeklyEventsManager>.instance = events;

    /// <summary>
    /// Null both when nothing is displayed and when the top view isn't a message box.
    /// </summary>
    private HNZMessageBoxController? Top => ui.GetTopDisplayedView() as HNZMessageBoxController;

    /// <summary>
    /// Attribute arguments must be constants, so the test rows name an operation by text and look
    /// up the delegate here. The blocker's argument 12 is what its expected title "Level 12" comes
    /// from.
    /// </summary>
    private static readonly Dictionary<string, Action<HNZStandardUIManager>> Operations = new()
    {
        ["new event"] = u => u.ShowWeeklyEventsNewEventPrompt(),
        ["coming soon"] = u => u.ShowWeeklyEventsComingSoonPopup(),
        ["ended"] = u => u.ShowEndEventPopup(),
        ["blocker"] = u => u.ShowWeeklyEventSagaMapBlockerPopup(12),
        ["ending soon"] = u => u.ShowWeeklyEventsEndingSoonPopup(),
    };

    /// <summary>
    /// Opens each prompt and compares its first layout with the row. An empty title, play or close
    /// text skips that comparison, yet the title must still be non-empty; an empty main text
    /// matches anything, since every string starts with it.
    /// </summary>
    [Theory]
    // operation, title, main text begins, play button ("" = none), close button, popup name
    [InlineData("new event", "Welcome to Sun Dunes!", "A new event has started in Sun Dunes!", "Play now", "Try later", "ObjectiveEventFirstPrompt")]
    [InlineData("coming soon", "Coming soon!", "The event in Frost Peak starts on ", "", "Awesome!", "ObjectiveEventComingSoonPrompt")]
    [InlineData("ended", "Coral Bay is over", "", "Play now", "Not now", "ObjectiveEventHasEnded")]
    [InlineData("blocker", "Level 12", "", "", "Close", "NoAvailableObjectiveLevel")]
    [InlineData("ending soon", "Ending soon!", "", "Play now", "", "ObjectiveEventEndingSoon")]
    public void EachPrompt_ShowsItsTextsAndButtons_AndReportsItselfShownOnce(string operation, string title, string mainStart,
        string play, string close, string popupName)
    {
        Operations[operation](ui);
        var box = Top!;
        var set = box.instancedLayouts[0];
        if (title != "") Assert.Equal(title, set.titleText!.text);
        Assert.False(string.IsNullOrEmpty(set.titleText!.text));
        Assert.StartsWith(mainStart, set.mainText!.text);
        // Only the new-event and ending-soon prompts put the time left on a last line of their
        // own; for the other three the ending must be absent.
        Assert.Equal(operation is "new event" or "ending soon", set.mainText.text.EndsWith("\n2d 4h"));
        Assert.Equal(operation != "coming soon", set.button2!.gameObject.ActiveSelf);
        if (play != "") Assert.Equal(play, set.button2.label!.text);
        if (close != "") Assert.Equal(close, set.button1!.label!.text);
        // The expected date goes through the same formatter as the box, so the check doesn't
        // depend on the culture of the machine.
        if (operation == "coming soon") Assert.Contains(QRXUtil.GetCultureAppropriateDateTimeString(events.delayedStart), set.mainText.text);
        Seconds(1f);
        // A second of frames has passed, so a report repeated on later frames would make a second
        // match and fail the check.
        Assert.Single(events.calls, "shown " + popupName);
    }

    /// <summary>
    /// Play on the new-event prompt reports the click, then depends on the state. A deal in
    /// progress ends it there, a completed event only dismisses the play menu, and otherwise the
    /// menu is dismissed twice before the saga map or, for a delayed event, the coming-soon popup
    /// opens. The "shown-box" mark stands for that popup and isn't a recorded call.
    /// </summary>
    [Theory]
    // operation, button pressed (1 close, 2 play), manager state, what the manager and the interface hear
    [InlineData("new event", 2, "", "clicked ObjectiveEventFirstPrompt PlayNow|dismiss play menu|dismiss play menu|saga map no unlock")]
    [InlineData("new event", 2, "completed", "clicked ObjectiveEventFirstPrompt PlayNow|dismiss play menu")]
    [InlineData("new event", 2, "deal", "clicked ObjectiveEventFirstPrompt PlayNow")]
    [InlineData("new event", 2, "delayed", "clicked ObjectiveEventFirstPrompt PlayNow|dismiss play menu|dismiss play menu|shown-box")]
    [InlineData("new event", 1, "", "clicked ObjectiveEventFirstPrompt TryLater")]
    [InlineData("coming soon", 1, "", "clicked ObjectiveEventComingSoonPrompt Awesome")]
    [InlineData("ended", 2, "", "clicked ObjectiveEventHasEnded PlayNow|dismiss play menu|saga map no unlock")]
    [InlineData("ended", 1, "", "clicked ObjectiveEventHasEnded NotNow")]
    [InlineData("blocker", 2, "", "missing OnWeeklyEventSagaMapBlockerPopupPlayButtonPressed|clicked NoAvailableObjectiveLevel UnlockLevels|map button ClickedUnlockEventsButton")]
    [InlineData("blocker", 1, "", "clicked NoAvailableObjectiveLevel Close")]
    [InlineData("ending soon", 2, "", "dismiss play menu|saga map no unlock|clicked ObjectiveEventEndingSoon PlayNow")]
    [InlineData("ending soon", 1, "", "clicked ObjectiveEventEndingSoon NotNow")]
    public void EachButton_RunsItsActionsInOrder_AndDismissesThePrompt(string operation, int button, string state, string expected)
    {
        // At most one flag becomes true; an empty state leaves all three false.
        events.completed = state == "completed";
        events.dealInProgress = state == "deal";
        events.delayed = state == "delayed";
        Operations[operation](ui);
        var box = Top!;
        Seconds(1f);
        // Drops the report made on opening, so that what remains was caused by the button.
        events.calls.Clear();
        var set = box.instancedLayouts[0];
        (button == 1 ? set.button1 : set.button2)!.onClick.Invoke();
        // the manager's and the interface's calls, each in its own order
        var expectedCalls = expected.Split('|').Where(c => c != "shown-box").ToList();
        // The expected list is split by prefix to match the two recorders. For "ending soon" with
        // play, the click is looked for in the manager's list, and "dismiss play menu" then "saga
        // map no unlock" in the interface's. Reports starting with "shown" are left out because
        // the delayed case opens a second popup that reports itself.
        Assert.Equal(expectedCalls.Where(c => !c.StartsWith("dismiss") && !c.StartsWith("saga")), events.calls.Where(c => !c.StartsWith("shown")));
        Assert.Equal(expectedCalls.Where(c => c.StartsWith("dismiss") || c.StartsWith("saga")), ui.calls);
        Assert.False(ui.IsViewDisplayed(box));
        // a delayed event turns "play" into the coming-soon popup
        Assert.Equal(expected.EndsWith("shown-box"), Top is { } next && next != box);
    }

    [Fact]
    public void TheComingSoonPopup_WithoutItsEventResources_LogsAndShowsNothing()
    {
        events.resourcesLoaded = false;
        ui.ShowWeeklyEventsComingSoonPopup();
        Assert.Null(ui.GetTopDisplayedView());
        Assert.Contains(host.Runtime.Log, r => r.Message.Contains("eventResources is not loaded for this week"));
    }

    [Theory]
    [InlineData(false, "Retry", "EventObjectiveFailed Retry")]
    [InlineData(true, "New level", "EventObjectiveFailed NewDeal")]
    public void TheObjectiveFailedBox_OffersARetryOrANewDeal_AndAsksTheManagerToReplayOrEase(bool ease, string button, string click)
    {
        events.willEase = ease;
        var box = ui.ShowWeeklyEventDealObjectiveFailedPopup()!;
        Assert.Equal("shown EventObjectiveFailed", Assert.Single(events.calls));
        var set = box.instancedLayouts[0];
        // The manager's answer about easing picks the closing sentence as well as the button text
        // and the click name, so all three must agree.
        var follow = (ease ? LocKey.HNZ_DEAL_OBJECTIVE_DIFFERENT_DEAL : LocKey.HNZ_DEAL_OBJECTIVE_TRY_AGAIN).Get();
        Assert.Equal("Break 30 bricks\n" + LocKey.HNZ_DEAL_OBJECTIVE_FAIL_POPUP_BODY.Get() + " " + follow, set.mainText!.text);
        Assert.Equal(button, set.button1!.label!.text);
        Assert.False(set.button2!.gameObject.ActiveSelf);
        set.button1.onClick.Invoke();
        // The whole list is compared: the replay or ease request must come before the click
        // report, and each may happen only once.
        Assert.Equal(new[] { "shown EventObjectiveFailed", "replay-or-ease", "clicked " + click }, events.calls);
        Assert.False(ui.IsViewDisplayed(box));
    }

    [Fact]
    public void TheGameHooks_ThatOnlyAGameWithTheFeatureFills_ReportTheirAbsence_AndTheSoftFailBoxShowsNothing()
    {
        // The soft-fail call only reports its missing hook. The game-won call accepts two nulls,
        // shows no box and goes on to the saga map with unlocking on, which is where "saga map
        // unlock" comes from.
        ui.ShowWeeklyEventSoftFailPopup();
        ui.ShowWeeklyEventsGameWonPopup(null, null);
        Assert.Null(ui.GetTopDisplayedView());
        Assert.Equal(new[] { "missing CreateWeeklyEventSoftFailPopup" }, events.calls);
        Assert.Equal(new[] { "saga map unlock" }, ui.calls);
    }

    [Theory]
    [InlineData(null, "there is no template for the badge collection")]
    [InlineData("messageBox", "the badge collection's template has no badge collection")]
    public void TheBadgeCollection_WithoutAUsableTemplate_IsLoggedAndNothingShows(string? template, string error)
    {
        // Two ways to have no usable template: no path at all, or the path of a message box, which
        // loads but carries no badge collection.
        ui.definitions.weeklyEventsBadgeScreenPath = template is null ? null : ui.definitions.messageBoxPath;
        int objects = GameObject.FindObjectsOfType<HNZMessageBoxController>().Count;
        ui.ShowWeeklyEventsBadgeScreen();
        Seconds(0.5f);
        Assert.Null(ui.GetTopDisplayedView());
        Assert.Null(ui.weeklyEventsBadgesScreenController);
        // The count was taken before the attempt, so an equal number now means that the wrongly
        // typed box wasn't left behind in the scene.
        Assert.Equal(objects, GameObject.FindObjectsOfType<HNZMessageBoxController>().Count);
        Assert.Contains(host.Runtime.Log, r => r.Level >= LogLevel.Error && r.Message.Contains(error));
    }

    [Fact]
    public void TheBadgeCollection_IsMadeOnce_ShownOnce_AndShownAgainAfterItLeaves()
    {
        ui.definitions.weeklyEventsBadgeScreenPath = new QRXStringBackedAsset(WeeklyEventTemplates.BadgesScreenPath);
        ui.ShowWeeklyEventsBadgeScreen();
        // The second request comes before any frame has run and must neither make another screen
        // nor display the view twice.
        ui.ShowWeeklyEventsBadgeScreen();
        Seconds(0.5f);
        var screen = ui.weeklyEventsBadgesScreenController!;
        Assert.Same(screen.view, ui.GetTopDisplayedView());
        Assert.Single(ui.GetDisplayedViews());
        // Unlike the terms box, this screen does close on the back button. Its object is kept, and
        // the next request shows the same view again.
        Assert.True(ui.OnAndroidBackButtonPressed());
        Seconds(0.5f);
        Assert.Null(ui.GetTopDisplayedView());
        ui.ShowWeeklyEventsBadgeScreen();
        Seconds(0.5f);
        Assert.Same(screen.view, ui.GetTopDisplayedView());
        // After three requests there is still one controller in the scene.
        Assert.Single(GameObject.FindObjectsOfType<Vantorel.SagaMap.HNZWeeklyEventsBadgesScreenController>());
    }
}

/// <summary>The developer scene of the weekly-events prompts.</summary>
public sealed class EventPromptsSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960, 160f);

    /// <summary>
    /// The game is installed into the host's runtime before the test loads a scene; the host field
    /// is already set by then.
    /// </summary>
    public EventPromptsSceneTests() => VantorelGame.Install(host.Runtime);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheDeveloperScene_ShowsThePromptsInTurn_FromTheTables()
    {
        host.LoadScene(EventPromptsScene.SceneName);
        host.StepSeconds(1);
        var scene = HNZStandardUIManager.hnzInstance!;
        var first = Assert.IsType<HNZMessageBoxController>(scene.GetTopDisplayedView());
        // The expected title is built from the text tables, place name included, so rewording a
        // table entry doesn't break the test.
        Assert.Equal(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(LocKey.HNZ_EVENT_LOCATION_BALI_TITLE.Get()), first.instancedLayouts[0].titleText!.text);
        // Closing the first prompt is what brings up the second, so the scene needs time to step
        // before the next look.
        first.instancedLayouts[0].button1!.onClick.Invoke();
        host.StepSeconds(1);
        var second = Assert.IsType<HNZMessageBoxController>(scene.GetTopDisplayedView());
        Assert.Equal(LocKey.HNZ_DEAL_OBJECTIVE_COMING_SOON_POPUP_HEADER.Get(), second.instancedLayouts[0].titleText!.text);
        // The log covers the whole run, so an error during loading or between the prompts fails
        // the test too.
        Assert.DoesNotContain(host.Runtime.Log, r => r.Level >= LogLevel.Error);
    }
}
