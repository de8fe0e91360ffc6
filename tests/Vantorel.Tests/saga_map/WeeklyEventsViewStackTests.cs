/*
 * Drives the weekly-event prompts and the badge collection through a CoreUIManager stack built by
 * hand on the base class's world. The constructor registers the view templates, creates the tween,
 * screen and stack managers and starts the weekly-events manager; each test then shows or
 * instantiates views, presses buttons and reads back state. Time passes for the views through Run,
 * so a slide or a dismissal needs a Run before its result can be checked. Tests about badge tiles
 * write weeks into the manager's archives before configuring the badge screen and choosing a year.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>The weekly-event views on the interface manager's stack: the back key, their order, their layouts, the fixed new-event prompt and the scrolling badge collection.</summary>
public sealed class WeeklyEventsViewStackTests : WeeklyEventsTestBase
{
    private readonly QRXTweenManager tweens;
    private readonly QRXAppScreenManager screen;
    private readonly CoreUIManager stack;

    public WeeklyEventsViewStackTests()
    {
        // Registration comes first because the helpers and tests later make or load views by these
        // template paths.
        WeeklyEventTemplates.Register(world.Runtime);
        var managers = new GameObject("managers");
        tweens = managers.AddComponent<QRXTweenManager>();
        screen = managers.AddComponent<QRXAppScreenManager>();
        stack = QRXInterfaceRoot.Build<CoreUIManager>();
        screen.DoFirstUpdate();
        stack.DoFirstUpdate();
        // Without a store the weekly events load from an empty one. Running this here lets every
        // test ask for the current event definition, which the prompt helper passes on.
        Start();
    }

    /// <summary>Steps the managers and the world by game time, in frames of <paramref name="frame"/> seconds.</summary>
    private void Run(float seconds, float frame = 0.05f)
    {
        // The small margin absorbs float error in the summed t, which could otherwise add a frame:
        // 0.5 s in 0.05 s frames is meant to be ten. A remainder is rounded up to a whole frame,
        // so 0.1 s in 0.04 s frames makes three, and zero seconds makes none.
        for (float t = 0; t < seconds - 1e-4f; t += frame)
        {
            var vals = new QRXTimeVals(frame, frame);
            screen.DoUpdate(vals);
            // Tweens advance before the stack, so the stack's update in a frame comes after that
            // frame's movement.
            tweens.DoUpdate(vals);
            stack.DoUpdate(vals);
            world.Host.Step(frame);
        }
    }

    private HNZWeeklyEventsBadgesScreenController Badges()
    {
        // Configured but not shown; the caller puts it on the stack. Archive weeks a test wants to
        // see are written before this call.
        var badges = WeeklyEventTemplates.Make<HNZWeeklyEventsBadgesScreenController>(WeeklyEventTemplates.BadgesScreenPath);
        badges.Configure();
        return badges;
    }

    private HNZWeeklyEventsPromptController Prompt(Action<HNZWeeklyEventsPromptController> onClose)
    {
        // The closing action hands the prompt back to the caller, who cannot name the variable it
        // is still declaring. The lambda runs only on a later press, when the local has long been
        // assigned.
        var prompt = WeeklyEventTemplates.Make<HNZWeeklyEventsPromptController>(WeeklyEventTemplates.PromptPath);
        prompt.Configure("T", "B", "Play", "Close", "", false, manager.GetCurrentEventDefinition(), null, () => onClose(prompt), null, false);
        return prompt;
    }

    /// <summary>
    /// Covers the three ways out of the stack: the back key refused by a prompt, the back key
    /// accepted by the badge collection, and each view's own close button.
    /// </summary>
    [Fact]
    public void TheBackKey_ClosesTheBadgeCollection_ButAPromptOnTopKeepsItAndItself_UntilThePromptIsClosed()
    {
        var badges = Badges();
        stack.ShowView(badges);
        Run(0.5f);
        var prompt = Prompt(p => stack.DismissView(p, null, null, true, true, true));
        stack.ShowView(prompt);
        Run(0.5f);
        // False means the key closed nothing. The half second that follows would let a wrongly
        // started dismissal finish, so the check of both views afterwards is meaningful.
        Assert.False(stack.OnAndroidBackButtonPressed());
        Run(0.5f);
        Assert.True(stack.IsViewDisplayed(prompt) && stack.IsViewDisplayed(badges));

        // Closing works through the action given to the helper, which dismisses the prompt from
        // the stack; only then does the back key reach the badge collection.
        prompt.currentlyDisplayedElement!.closeButton!.onClick.Invoke();
        Run(0.5f);
        Assert.False(stack.IsViewDisplayed(prompt));
        Assert.True(stack.OnAndroidBackButtonPressed());
        Run(0.5f);
        Assert.False(stack.IsViewDisplayed());

        // The same instance is shown again after its dismissal, so a view must survive being taken
        // off the stack here.
        stack.ShowView(badges);
        Run(0.5f);
        badges.currentlyDisplayedElement!.buttonClose!.onClick.Invoke();
        Run(0.5f);
        Assert.False(stack.IsViewDisplayed());
        Assert.False(badges.clickingDimmerDismissesView || prompt.clickingDimmerDismissesView || badges.onlyDimTablet || prompt.onlyDimTablet);
    }

    /// <summary>
    /// Measures both slides frame by frame. The panel rests at y 0, and a position lower than half
    /// the canvas height counts as off the screen.
    /// </summary>
    [Fact]
    public void EachView_SlidesInFromBelowInTheEntranceTime_WithAnOvershoot_AndOutInTheExitTime()
    {
        var views = new (string name, QRXIPresentableUIView view)[]
        {
            ("prompt", Prompt(_ => { })),
            ("new event", WeeklyEventTemplates.Make<HNZWeeklyEventsNewEventPromptController>(WeeklyEventTemplates.NewEventPromptPath)),
            ("badges", Badges()),
        };
        float canvasHeight = stack.GetCanvasSize().Y;
        foreach (var (name, view) in views)
        {
            var panel = view.GetPresentationTarget()!;
            // Serves as a flag: the callback adds one element when the entrance has ended, and the
            // loop below stops on a non-empty list.
            var shownAt = new List<float>();
            stack.ShowView(view, null, () => shownAt.Add(0));
            // Checked before any frame has run: the panel has to be off the screen as soon as
            // ShowView returns, or it would flash at its resting place.
            Assert.True(panel.LocalPosition.Y < -canvasHeight / 2, $"{name} starts at {panel.LocalPosition.Y}, not below the screen");
            float t = 0, highest = float.MinValue;
            // The two-second cap turns a callback that never comes into a failed range check
            // instead of an endless loop.
            while (shownAt.Count == 0 && t < 2f)
            {
                Run(0.02f, 0.02f);
                t += 0.02f;
                // Sampled after each 0.02 s frame, since the rise above 0 is gone again by the
                // time the slide has ended.
                highest = Math.Max(highest, panel.LocalPosition.Y);
            }
            // A tween's first frame takes no time, and the frames' sum in floats may need one more.
            Assert.InRange(t, ThemeTokens.EntranceSeconds, ThemeTokens.EntranceSeconds + 0.041f);
            Assert.True(highest > 1f, $"{name} rose only to {highest}: no overshoot");
            Assert.Equal(0f, panel.LocalPosition.Y, 0.01f);

            stack.DismissView(view, null, null, true, true, false);
            t = 0;
            // The view stays on the stack while it slides out, so leaving the stack marks the end
            // of the exit.
            while (stack.IsViewOnStack(view) && t < 2f)
            {
                Run(0.02f, 0.02f);
                t += 0.02f;
            }
            // The allowance is two frames of 0.02 s plus a thousandth for rounding, as for the
            // entrance.
            Assert.InRange(t, ThemeTokens.ExitSeconds, ThemeTokens.ExitSeconds + 0.041f);
            Assert.True(panel.LocalPosition.Y < -canvasHeight / 2, $"{name} ends at {panel.LocalPosition.Y}, not below the screen");
        }
    }

    /// <summary>
    /// First checks that each template offers a phone and a tablet layout, in that order, then that
    /// a prompt initialised for one device instantiates that layout alone.
    /// </summary>
    [Theory]
    [InlineData(LayoutDevices.Phone)]
    [InlineData(LayoutDevices.Tablet)]
    public void EachView_MakesTheElementSetOfTheDevice_AndConfiguresEveryLayout(LayoutDevices device)
    {
        foreach (var path in new[] { WeeklyEventTemplates.PromptPath, WeeklyEventTemplates.NewEventPromptPath, WeeklyEventTemplates.BadgesScreenPath })
        {
            var template = Resources.Load<GameObject>(path)!;
            // Each controller has its own layoutTemplates, hence the switch by type. An unknown
            // controller yields an empty list and so fails the comparison, and Single demands
            // exactly one multi-layout component per template.
            Assert.Equal(new[] { LayoutDevices.Phone, LayoutDevices.Tablet }, template.GetComponents<Component>().OfType<QRXIMultiLayoutUI>().Single() switch
            {
                HNZWeeklyEventsPromptController p => p.layoutTemplates.Select(l => l.layoutType.device),
                HNZWeeklyEventsNewEventPromptController n => n.layoutTemplates.Select(l => l.layoutType.device),
                HNZWeeklyEventsBadgesScreenController b => b.layoutTemplates.Select(l => l.layoutType.device),
                _ => Array.Empty<LayoutDevices>(),
            });
        }
        // Instantiated directly so that the test can pass the device to Init itself; Init has to
        // come before Configure, which fills the layouts it made.
        var prompt = EngineObject.Instantiate(Resources.Load<GameObject>(WeeklyEventTemplates.PromptPath)!.GetComponent<HNZWeeklyEventsPromptController>()!);
        prompt.Init(new QRXLayout(), new QRXLayout { device = device });
        var set = Assert.Single(prompt.instancedLayouts);
        Assert.Equal(device, set.layoutType.device);
        // The close text is empty and its action null, unlike in the helper, and the close button
        // must then be inactive.
        prompt.Configure("Title", "Body", "Play", "", "", false, manager.GetCurrentEventDefinition(), null, null, null, false);
        Assert.Equal(("Title", "Body", false), (set.titleText!.text, set.mainText!.text, set.closeButton!.gameObject.ActiveSelf));
    }

    [Fact]
    public void TheNewEventPrompt_WritesItsOwnTexts_PlayRunsOnlyTheLastAction_AndTryLaterDismissesIt()
    {
        var prompt = WeeklyEventTemplates.Make<HNZWeeklyEventsNewEventPromptController>(WeeklyEventTemplates.NewEventPromptPath);
        var heard = new List<string>();
        prompt.SetOnPlayButtonPressed(() => heard.Add("first"));
        // Replaces the first action instead of adding to it, so only "play" may be heard later.
        prompt.SetOnPlayButtonPressed(() => heard.Add("play"));
        stack.ShowView(prompt);
        Run(0.5f);
        var set = prompt.currentlyDisplayedElement!;
        string location = manager.GetCurrentEventDefinition()!.GetEventLocationName();
        Assert.Equal(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(location), set.titleText!.text);
        Assert.Equal(LocKey.HNZ_NEW_EVENT_PROMPT_BODY.Format(location), set.mainText!.text);
        Assert.Equal((LocKey.HNZ_PLAY_NOW.Get(), LocKey.HNZ_TRY_LATER.Get()), (set.playButton!.label!.text, set.closeButton!.label!.text));
        Assert.True(set.countdownRoot!.ActiveSelf);
        // The clock stands still unless a test sets it, so the label and the string asked for here
        // describe the same moment.
        Assert.Equal(manager.GetTimeLeftString(true, false), set.textCountdownTimer!.text);

        // Shown again while still on the stack: if this hooked the buttons a second time, one
        // press would put "play" in the list twice.
        stack.ShowView(prompt);
        set.playButton.onClick.Invoke();
        Assert.Equal(new[] { "play" }, heard);
        Assert.False(prompt.HandleBackButtonPressed());
        // The prompt is still open after Play, and a single press dismisses it although ShowView
        // was called twice.
        set.closeButton.onClick.Invoke();
        Run(0.5f);
        Assert.False(stack.IsViewDisplayed(prompt));
    }

    /// <summary>An analytics manager whose one provider writes each usage event into the shared list as "name key=value…".</summary>
    private sealed class RecordingAnalytics : QRXAnalyticsManager, QRXIAnalyticsProvider
    {
        /// <summary>
        /// Tests add their own entries to this list too, which makes the order of an action and its
        /// report checkable.
        /// </summary>
        public List<string> heard = new();
        protected override void InitializeProviders(Action argOnInitialized)
        {
            // The manager registers itself as its provider and reports completion at once, as
            // there is nothing to wait for.
            AddProvider(this);
            argOnInitialized();
        }
        public void LogEventIfSupported(QRXIAnalyticsEvent argEvent)
        {
            if (argEvent is not QRXIFlurryEvent e) return;
            var p = new OrderedDictionary<string, string>();
            e.FillFlurryParameters(p);
            // Parameters outside the popup ones are dropped, so expected strings need not list
            // them; the rest keep the order in which the event filled them. An event without popup
            // parameters leaves just its name.
            heard.Add(string.Join(" ", new[] { e.flurryEventName }.Concat(p.Where(kv => kv.Key.StartsWith("parameter_popup")).Select(kv => $"{kv.Key}={kv.Value}"))));
        }
        void QRXIAnalyticsProvider.DoUpdate(QRXTimeVals argTimeVals) { }
        public void RegisterUserIdentifiers(IDictionary<string, string> argIdentifierDictionary) { }
    }

    [Fact]
    public void TheNewEventPrompt_ReportsEachShowing_AndEachChoiceAfterItsAction()
    {
        // The prompt is not handed this manager, so it is created and given its first update
        // before the prompt is shown.
        var analytics = new GameObject("analytics").AddComponent<RecordingAnalytics>();
        analytics.DoFirstUpdate();
        var heard = analytics.heard;
        const string shown = "PopupShown parameter_popup_name=ObjectiveEventFirstPrompt";
        const string play = "PopupClicked parameter_popup_name=ObjectiveEventFirstPrompt parameter_popup_option=PlayNow";
        const string later = "PopupClicked parameter_popup_name=ObjectiveEventFirstPrompt parameter_popup_option=TryLater";
        var prompt = WeeklyEventTemplates.Make<HNZWeeklyEventsNewEventPromptController>(WeeklyEventTemplates.NewEventPromptPath);
        prompt.SetOnPlayButtonPressed(() => heard.Add("play action"));
        stack.ShowView(prompt);
        Run(0.1f);
        Assert.Empty(heard); // shown once its slide-in has ended
        Run(0.4f);
        Assert.Equal(new[] { shown }, heard);

        var set = prompt.currentlyDisplayedElement!;
        set.playButton!.onClick.Invoke();
        // The action's entry stands before the report's, and Play leaves the prompt open, so Try
        // Later can still be pressed below.
        Assert.Equal(new[] { shown, "play action", play }, heard);
        set.closeButton!.onClick.Invoke();
        Run(0.5f);
        Assert.Equal(new[] { shown, "play action", play, later }, heard);
        Assert.False(stack.IsViewDisplayed(prompt));

        // Shown again: reported again, and its buttons still report once each.
        heard.Clear();
        stack.ShowView(prompt);
        Run(0.5f);
        prompt.currentlyDisplayedElement!.closeButton!.onClick.Invoke();
        Run(0.5f);
        Assert.Equal(new[] { shown, later }, heard);
    }

    /// <summary>
    /// Uses world corners so that rectangles under different parents can be compared; taking
    /// minimum and maximum makes the order of the corners irrelevant.
    /// </summary>
    private static (float bottom, float top) Span(RectTransform rect)
    {
        var c = rect.GetWorldCorners();
        return (c.Min(p => p.Y), c.Max(p => p.Y));
    }

    [Theory]
    [InlineData(LayoutDevices.Phone)]
    [InlineData(LayoutDevices.Tablet)]
    public void OnEveryTile_TheYearStandsBetweenTheBadgesRingAndTheName(LayoutDevices device)
    {
        // The four weeks start on 4 June, 28, 21 and 14 May, all within 2023, and each ends one
        // second before the next begins.
        var start = new DateTime(2023, 6, 4);
        for (int week = 0; week < 4; week++)
            manager.archives.SetDataForWeek(start.AddDays(-7 * week), start.AddDays(-7 * week + 7).AddSeconds(-1), manager.GetWeekIndexForDate(start.AddDays(-7 * week)),
                HNZWeeklyEventBadgeStatus.SecondBadge, week % 2 == 0, 6, false, HNZWeeklyEventType.HOLIDAY);
        var template = Resources.Load<GameObject>(WeeklyEventTemplates.BadgesScreenPath)!.GetComponent<HNZWeeklyEventsBadgesScreenController>()!;
        var badges = EngineObject.Instantiate(template, stack.uiRoot, false);
        badges.Init(new QRXLayout(), new QRXLayout { device = device });
        badges.Configure();
        badges.SetBadgePageYearShown(new DateTime(2023, 1, 1));
        Run(0.1f);
        var set = badges.currentlyDisplayedElement!;
        // Both tile lists are read because the flag stored with the weeks alternates; the count of
        // four holds whichever list a tile lands in.
        var tiles = set.badgeScreenTiles.Concat(set.badgeScreenNewTiles).Where(t => t.gameObject.ActiveSelf).ToList();
        Assert.Equal(4, tiles.Count);
        foreach (var tile in tiles)
        {
            var well = (RectTransform)tile.badgeWidget!.transform.Find("Well")!;
            var (wellBottom, wellTop) = Span(well);
            var (yearBottom, yearTop) = Span(tile.badgeWidget.yearLabel!.rectTransform);
            var (_, nameTop) = Span(tile.eventNameText!.rectTransform);
            var (_, tileTop) = Span((RectTransform)tile.transform);
            // With y growing upwards, the three checks demand from top to bottom: tile top, ring,
            // year, name. Each allows 0.01 for rounding.
            Assert.True(yearTop <= wellBottom + 0.01f, $"{device}: the year (top {yearTop}) rides on the ring (bottom {wellBottom})");
            Assert.True(yearBottom >= nameTop - 0.01f, $"{device}: the year (bottom {yearBottom}) runs into the name (top {nameTop})");
            Assert.True(wellTop <= tileTop + 0.01f, $"{device}: the ring (top {wellTop}) leaves the tile (top {tileTop})");
        }
    }

    [Theory]
    [InlineData(LayoutDevices.Phone)]
    [InlineData(LayoutDevices.Tablet)]
    public void InGerman_EveryEventsNameOnATile_WrapsBetweenWordsOrAfterAHyphen(LayoutDevices device)
    {
        // The language is static state, so it is set before the tiles are made, and the finally
        // block restores English for later tests even when an assertion throws.
        QRXLocalization.SetLanguage("DE");
        try
        {
            // A week of 2023 for every event definition, so every name is on a tile.
            var start = new DateTime(2023, 1, 1);
            int definitions = manager.weeklyEventsData!.eventDefinitions.Count;
            // The cap keeps every week inside 2023: week 51 runs from 24 to 30 December, while
            // week 52 would start on 31 December and reach into 2024.
            for (int week = 0; week < Math.Min(definitions, 52); week++)
                manager.archives.SetDataForWeek(start.AddDays(7 * week), start.AddDays(7 * week + 7).AddSeconds(-1), week,
                    HNZWeeklyEventBadgeStatus.FirstBadge, true, 6, false, HNZWeeklyEventType.HOLIDAY);
            var template = Resources.Load<GameObject>(WeeklyEventTemplates.BadgesScreenPath)!.GetComponent<HNZWeeklyEventsBadgesScreenController>()!;
            var badges = EngineObject.Instantiate(template, stack.uiRoot, false);
            badges.Init(new QRXLayout(), new QRXLayout { device = device });
            badges.Configure();
            badges.SetBadgePageYearShown(start);
            Run(0.1f);
            var set = badges.currentlyDisplayedElement!;
            var names = set.badgeScreenTiles.Where(t => t.gameObject.ActiveSelf).Select(t => t.eventNameText!).ToList();
            // Guards the check below, which would pass without examining anything if no tiles were
            // shown.
            Assert.True(names.Count >= 30, $"{names.Count} tiles");
            var splits = new List<string>();
            foreach (var name in names)
            {
                var layout = name.CurrentLayout()!;
                // A line holds only a range into the layout's runs, so its text is joined from
                // RunCount runs beginning at FirstRun.
                var lines = layout.Lines.Select(l => string.Concat(layout.Runs.Skip(l.FirstRun).Take(l.RunCount).Select(r => r.Text))).ToList();
                // Compares each line with the one before, so a name on one line adds nothing. A
                // break such as "Oster-|fest" is accepted, while "Oster|fest" is collected;
                // gathering them all shows every bad name in one failure.
                for (int i = 1; i < lines.Count; i++)
                    if (!(lines[i - 1].EndsWith(' ') || lines[i - 1].EndsWith('-') || lines[i].StartsWith(' ')))
                        splits.Add($"{lines[i - 1]}|{lines[i]}");
            }
            Assert.True(splits.Count == 0, $"{device}: names split inside a word: {string.Join(", ", splits)}");
        }
        finally { QRXLocalization.SetLanguage("EN"); }
    }

    [Fact]
    public void AYearWithMoreBadgesThanFit_Scrolls_AndShowingAYearReturnsToTheTop()
    {
        // Counting back 15 weeks, the first three start in January 2024 and the other twelve from
        // 31 December back to 15 October 2023, enough to overfill the 2023 page.
        var start = new DateTime(2024, 1, 21);
        for (int week = 0; week < 15; week++)
            manager.archives.SetDataForWeek(start.AddDays(-7 * week), start.AddDays(-7 * week + 7).AddSeconds(-1), manager.GetWeekIndexForDate(start.AddDays(-7 * week)),
                HNZWeeklyEventBadgeStatus.FirstBadge, true, 6, false, HNZWeeklyEventType.HOLIDAY);
        var badges = Badges();
        stack.ShowView(badges);
        Run(0.5f);
        badges.SetBadgePageYearShown(new DateTime(2023, 1, 1));
        Run(0.1f);
        var set = badges.currentlyDisplayedElement!;
        var scroll = set.badgeScreenScrollRect!;
        // A precondition for the rest: if the content fitted the viewport, there would be nothing
        // to scroll.
        Assert.True(set.badgeScreenTilesContainer!.rect.Height > scroll.viewport!.rect.Height, $"content {set.badgeScreenTilesContainer.rect.Height}, view {scroll.viewport.rect.Height}");
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // A normalised position of 1 is the top, so this negative wheel step must bring the value
        // below 1.
        scroll.OnScroll(new PointerEventData(null) { scrollDelta = new System.Numerics.Vector2(0, -3) });
        Run(0.5f);
        Assert.True(scroll.verticalNormalizedPosition < 0.99f, $"at {scroll.verticalNormalizedPosition}");
        // The year is the one already shown, and no frame runs before the check, so the return to
        // the top must happen within the call, even without a change of year.
        badges.SetBadgePageYearShown(new DateTime(2023, 1, 1));
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }
}
