/*
 * Builds the weekly-event interface pieces on a test canvas and drives their time by hand, so
 * animation, sound and countdown can be checked at exact moments. The constructor prepares the
 * tween manager, the canvas and the templates that the views are made from. Strip assembles a bare
 * objective header, and Button starts the event and returns an initialised playfield button.
 * Header animations move on only when a test calls Advance, and the button when it calls DoUpdate.
 * Views made from templates are configured first, then told they will be shown, and after that
 * read the manager that the base class provides.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>The weekly-event interface pieces in the game's layouts: objective strip, badge collection, prompt, event button.</summary>
public sealed class WeeklyEventsInterfaceTests : WeeklyEventsTestBase
{
    /// <summary>
    /// Parent of the interface objects the tests build. Its size of 2048 by 3641 is the source of
    /// the off-screen and centre positions expected of the intro.
    /// </summary>
    private readonly RectTransform root;

    /// <summary>
    /// Runs before each test. The templates have to be registered before Make, PlayfieldButton or
    /// Resources.Load can find the screens by path.
    /// </summary>
    public WeeklyEventsInterfaceTests()
    {
        new GameObject("Tweens").AddComponent<QRXTweenManager>();
        root = UIObjects.CreateCanvas("Canvas", new Vector2(2048, 3641), 0).rectTransform;
        WeeklyEventTemplates.Register(world.Runtime);
    }

    /// <summary>
    /// Makes a header with just the parts the animations need: a container, a gleam and a progress
    /// label. The container hangs 430 units below the top edge, which is its resting place and
    /// where the intro must bring it back.
    /// </summary>
    private HNZObjectiveHeaderElements Strip(out RectTransform container)
    {
        var strip = UIObjects.CreateRect("Strip", root);
        strip.Stretch();
        container = UIObjects.CreateRect("Container", strip, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(1800, 300));
        // Kept inactive while the component is added and its references are set, so anything it
        // does on activation finds them in place.
        strip.gameObject.SetActive(false);
        var elements = strip.gameObject.AddComponent<HNZObjectiveHeaderElements>();
        elements.objectiveContainer = container;
        elements.objectiveGleamContainer = UIObjects.CreateRect("Gleam", container);
        elements.objectiveProgressLabel = UIObjects.CreateRect("Progress", container).gameObject.AddComponent<Text>();
        strip.gameObject.SetActive(true);
        return elements;
    }

    /// <summary>
    /// Checks the timetable first and then the motion it produces. The dimmer clears at 4 seconds,
    /// while the second gleam is still running until 4.1.
    /// </summary>
    [Fact]
    public void TheIntro_RunsItsPhasesAtTheirTimes_AndClearsTheDimmerAtFourSeconds()
    {
        var steps = HNZObjectiveHeaderElements.IntroSteps(new HNZObjectiveHeaderAnimations()).ToDictionary(s => s.name, s => (s.start, s.end));
        Assert.Equal((0.05f, 1.55f), steps["FlyIn"]);
        // Rounded to three places because these times are sums of floats and may miss the decimal
        // value by a tiny amount.
        Assert.Equal((1.65f, 2.15f), (MathF.Round(steps["Gleam"].start, 3), MathF.Round(steps["Gleam"].end, 3)));
        Assert.Equal((2.5f, 3.5f), steps["Rise"]);
        Assert.Equal((4f, 4f), steps["ClearDimmer"]);
        Assert.Equal((3.6f, 4.1f), (MathF.Round(steps["SecondGleam"].start, 3), MathF.Round(steps["SecondGleam"].end, 3)));

        var strip = Strip(out var container);
        var dimmer = WeeklyEventScene.BuildDimmer(root, "Dimmer");
        float? clearedAt = null;
        // Keeps only the first time the clear begins, in case the callback is called again.
        dimmer.SetOnClearTweenStartedCallback(_ => clearedAt ??= strip.sequenceTime);
        strip.PlayObjectiveIntroAnimation(dimmer);
        var positions = new List<(float t, Vector2 p, bool gleam)>();
        // A hundred steps of 0.05 make 5 seconds, beyond the last step's end at 4.1, so the
        // sequence must have finished by itself.
        for (int i = 0; i < 100; i++)
        {
            strip.Advance(0.05f);
            positions.Add((strip.sequenceTime, container.anchoredPosition, strip.objectiveGleamContainer!.gameObject.ActiveSelf));
        }
        // Takes the first sample at or after the given time. The 0.001 allows for the error that
        // adding 0.05 over and over builds up; without it a lookup could fall one sample late.
        Vector2 At(float t) => positions.First(x => x.t >= t - 0.001f).p;
        // The strip starts a full canvas width to the left and reaches the middle at 1.55.
        Assert.Equal(-2048f, At(0.05f).X, 1f);
        Assert.Equal(0f, At(1.55f).X, 1f);
        // Half the canvas height below the top edge is the centre of the screen, -1820.5. The rise
        // then takes the container to its resting place at -430.
        Assert.Equal(-3641f / 2, At(2.5f).Y, 1f);
        Assert.Equal(-430f, At(3.5f).Y, 1f);
        // 1.6 lies before the first gleam, which runs from 1.65 to 2.15, and 1.9 lies inside it.
        Assert.False(positions.First(x => x.t >= 1.6f - 0.001f).gleam);
        Assert.True(positions.First(x => x.t >= 1.9f - 0.001f).gleam);
        // The time is read once per step of 0.05, so it can be out by about one step.
        Assert.Equal(4f, clearedAt!.Value, 0.06f);
        Assert.False(strip.IsTweenSequencePlaying());
    }

    /// <summary>
    /// Supplies silent clips for the two intro sounds, so a played clip can be recognised by its
    /// name.
    /// </summary>
    private sealed class StripAudio : HNZAudioManager
    {
        public HNZAudioHooks hooks = new()
        {
            weeklyEventObjectiveHeaderIntroIn = new HNZAudioHook(AudioClip.CreateSilent("introIn", 1f, 1000), false),
            weeklyEventObjectiveHeaderIntroUp = new HNZAudioHook(AudioClip.CreateSilent("introUp", 1f, 1000), false),
        };
        public override HNZAudioHooks? hnzAudioHooks => hooks;
    }

    /// <summary>
    /// Each sound belongs to the start of a motion. Ending the sequence early must not set off the
    /// sounds of motions that were still to come.
    /// </summary>
    [Fact]
    public void TheIntro_SoundsAsTheFlyInAndTheRiseBegin_ButNotWhenEndedAtOnce()
    {
        new GameObject("Audio").AddComponent<StripAudio>();
        var played = AudioSystem.Of(world.Runtime).Recording!;
        var strip = Strip(out _);
        var heard = new List<(string clip, float t)>();
        strip.PlayObjectiveIntroAnimation(null);
        while (strip.IsTweenSequencePlaying())
        {
            // The number of clips before the step picks out those the step added. They are stamped
            // with the time after it, so each may read up to one step late, hence the tolerance of
            // 0.051.
            int before = played.PlayedClips.Count();
            strip.Advance(0.05f);
            heard.AddRange(played.PlayedClips.Skip(before).Select(c => (c, strip.sequenceTime)));
        }
        Assert.Equal(new[] { "introIn", "introUp" }, heard.Select(h => h.clip));
        Assert.Equal(0.05f, heard[0].t, 0.051f);
        Assert.Equal(2.5f, heard[1].t, 0.051f);

        // A layout change ends an intro at once: the rise not begun yet is not heard.
        played.Clear();
        strip.PlayObjectiveIntroAnimation(null);
        // One second is inside the fly-in and well before the rise at 2.5, so just the first sound
        // has been played when the layout changes.
        strip.Advance(1f);
        strip.HandleScreenSizeChanged();
        Assert.Equal(new[] { "introIn" }, played.PlayedClips);
        // The completion has no sound of its own.
        played.Clear();
        strip.PlayObjectiveCompleteAnimation(null, null);
        // The limit of 200 steps, 10 seconds, keeps a sequence that fails to end from hanging the
        // test.
        for (int i = 0; i < 200 && strip.IsTweenSequencePlaying(); i++) strip.Advance(0.05f);
        Assert.Empty(played.PlayedClips);
    }

    /// <summary>
    /// The tap changes the speed for what is left and doesn't restart or skip anything. For a
    /// sequence of 4.1 seconds tapped at 1 second, the remaining 3.1 take 0.775.
    /// </summary>
    [Fact]
    public void ATapOnTheDimmer_RunsTheRestFourTimesAsFast()
    {
        var strip = Strip(out _);
        var dimmer = WeeklyEventScene.BuildDimmer(root, "Dimmer");
        strip.PlayObjectiveIntroAnimation(dimmer);
        strip.Advance(1f);
        dimmer.OnEventTriggerClicked();
        Assert.Equal(4f, strip.speedMultiplier);
        // The handler is removed by the first tap, so a second one can't raise the speed further.
        Assert.Null(dimmer.onClicked);
        float total = strip.sequenceSteps.Max(s => s.end);
        // Stops 0.01 seconds short of the computed end, where it must still be playing; the next
        // 0.02 carry it past.
        strip.Advance((total - 1f) / 4f - 0.01f);
        Assert.True(strip.IsTweenSequencePlaying());
        strip.Advance(0.02f);
        Assert.False(strip.IsTweenSequencePlaying());
    }

    /// <summary>
    /// Whoever waits for the completion must still be told when a layout change cuts it short. The
    /// callback therefore runs, and runs once, although just one second was played.
    /// </summary>
    [Fact]
    public void TheCompletion_EndsWithItsCallback_AndALayoutChangeEndsItAtOnce()
    {
        var strip = Strip(out _);
        int done = 0;
        strip.PlayObjectiveCompleteAnimation(null, () => done++);
        strip.Advance(1f);
        strip.HandleScreenSizeChanged();
        Assert.Equal(1, done);
        Assert.False(strip.IsTweenSequencePlaying());
    }

    /// <summary>
    /// Both ways out are covered, a layout change and playing to the end, because the sparkles have
    /// to be switched off in each.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCompletionsSparkles_ShowFromTheirStep_AndEndWithTheCompletion(bool endedAtOnce)
    {
        var strip = Strip(out var container);
        var sparkles = UIObjects.CreateRect("Sparkles", container).gameObject;
        strip.achievedObjectiveParticles = sparkles;
        strip.PlayObjectiveCompleteAnimation(null, null);
        Assert.False(sparkles.ActiveSelf);
        // The start time is looked up by step name, so the test still holds when the timing of the
        // completion is changed.
        float from = strip.sequenceSteps.Single(s => s.name == HNZObjectiveHeaderElements.Particles).start;
        strip.Advance(from + 0.01f);
        Assert.True(sparkles.ActiveSelf);
        if (endedAtOnce) strip.HandleScreenSizeChanged();
        else
            for (int i = 0; i < 400 && strip.IsTweenSequencePlaying(); i++) strip.Advance(0.05f);
        Assert.False(strip.IsTweenSequencePlaying());
        Assert.False(sparkles.ActiveSelf);
    }

    /// <summary>
    /// A maximum of 0 means there is none to show, so 3 is displayed alone and not as "3/0".
    /// </summary>
    [Theory]
    [InlineData(2, 10, 7, "7/10")]
    [InlineData(2, 0, 3, "3")]
    public void TheStatHeader_ShowsCountOfMaximum_OrTheCountAlone(int goalId, int value, int count, string text)
    {
        Start();
        var objective = new HNZDealObjective { dealNumber = 1, goalId = goalId, statValue = value };
        objective.RetrieveBackingGoal(manager, false);
        objective.backingGoal!.GetGoalStatOfType<HNZGoalStatInt>()!.SetPendingValue(count);
        Assert.Equal(text, HNZObjectiveHeaderElements.ProgressText(objective.backingGoal));
    }

    /// <summary>
    /// 100 seconds against a limit of 90 would leave -10; the header shows zero minutes and zero
    /// seconds instead.
    /// </summary>
    [Fact]
    public void ATimeObjectiveOvershot_ShowsNoTimeLeft_AndTheSameKindKeepsItsHeader()
    {
        Start();
        var objective = new HNZDealObjective { dealNumber = 1, goalId = 3, statValue = 90 };
        objective.RetrieveBackingGoal(manager, false);
        var goal = objective.backingGoal!;
        goal.GetGoalStatOfType<HNZGoalStatTimeLimit>()!.SetElapsedSeconds(100);
        Assert.Equal(LocKey.HNZ_TIME_VALUE_MINUTES.Format(0, 0), HNZObjectiveHeaderElements.ProgressText(goal));

        var strip = Strip(out _);
        strip.ConfigureObjectiveDisplay(goal, false);
        // Configuring the same kind again must keep the display that is already up.
        // displaySwitches stays at 1, which shows that the second call changed nothing.
        strip.ConfigureObjectiveDisplay(goal, false);
        Assert.Equal((HNZObjectiveHeaderDisplayKind.Time, 1), (strip.activeDisplay!.Value, strip.displaySwitches));
        Assert.Equal(LocKey.HNZ_TIME_VALUE_MINUTES.Format(0, 0), strip.objectiveProgressLabel!.text);
    }

    /// <summary>
    /// Records a week that ends one second before the next one starts, with 6 deals and not
    /// completed. Tests vary just the date, the badge and whether it has been viewed.
    /// </summary>
    private void Week(DateTime start, HNZWeeklyEventBadgeStatus badge, bool viewed = false)
        => manager.archives.SetDataForWeek(start, start.AddDays(7).AddSeconds(-1), manager.GetWeekIndexForDate(start), badge, viewed, 6, false, HNZWeeklyEventType.HOLIDAY);

    /// <summary>
    /// The four records cover the cases a page can meet: a new badge and a viewed one in 2024, a
    /// week without a badge in 2023, and 2022 as the oldest year.
    /// </summary>
    [Fact]
    public void TheBadgeCollection_PagesByYear_ShowsNewBadgesOnce_AndDisablesTheArrowsAtBothEnds()
    {
        Start();
        manager.eventChangedStartDate = HNZWeeklyEventsManager.dateFeatureIntroduced;
        Week(new DateTime(2024, 1, 7), HNZWeeklyEventBadgeStatus.FirstBadge);
        Week(new DateTime(2024, 1, 14), HNZWeeklyEventBadgeStatus.SecondBadge, viewed: true);
        Week(new DateTime(2023, 6, 4), HNZWeeklyEventBadgeStatus.NONE);
        Week(new DateTime(2022, 3, 6), HNZWeeklyEventBadgeStatus.FirstBadge);
        var view = WeeklyEventTemplates.Make<HNZWeeklyEventsBadgesScreenController>(WeeklyEventTemplates.BadgesScreenPath, root);
        view.Configure();
        view.ViewWillBeShown();
        var screen = view.currentlyDisplayedElement!;

        // Counts active tiles only, since the pools may keep tiles that are not in use at the
        // moment.
        int Active(List<HNZEventBadgeTile> pool) => pool.Count(t => t.gameObject.ActiveSelf);
        Assert.Equal(2024, view.badgePageYearShown.Year);
        Assert.Equal((1, 1), (Active(screen.badgeScreenNewTiles), Active(screen.badgeScreenTiles)));
        var first = screen.badgeScreenTilesContainer!.GetChild(0).GetComponent<HNZEventBadgeTile>()!;
        Assert.Equal(QRXUtil.GetCultureAppropriateDateTimeString(new DateTime(2024, 1, 14)), first.dateText!.text); // newest first
        // The current year is the last page, so there is nothing to the right, while the records
        // from 2022 leave older pages to the left.
        Assert.False(screen.badgePageRightArrowButton!.interactable);
        Assert.True(screen.badgePageLeftArrowButton!.interactable);

        // Showing the page marked its badges as viewed. On the second visit the new tile is gone
        // and both badges use the ordinary one.
        view.SetBadgePageYearShown(new DateTime(2024, 1, 1));
        Assert.Equal((0, 2), (Active(screen.badgeScreenNewTiles), Active(screen.badgeScreenTiles)));

        screen.badgePageLeftArrowButton.onClick.Invoke();
        Assert.Equal(2023, view.badgePageYearShown.Year);
        // 2023 has a record but no badge, so its page is reached and shows the empty message.
        // Years are not skipped for lack of badges.
        Assert.True(screen.badgeScreenEmptyContainer!.ActiveSelf);
        Assert.False(screen.badgeScreenWithBadgesContainer!.ActiveSelf);

        screen.badgePageLeftArrowButton.onClick.Invoke();
        Assert.Equal(2022, view.badgePageYearShown.Year);
        // The oldest recorded year ends the paging to the left.
        Assert.False(screen.badgePageLeftArrowButton.interactable);
        Assert.True(screen.badgePageRightArrowButton.interactable);
        Assert.False(screen.badgeScreenEmptyContainer.ActiveSelf);
    }

    /// <summary>
    /// Measures the tiles of both device layouts in world space, because the ring, year and name
    /// have different parents and their local rectangles can't be compared.
    /// </summary>
    [Fact]
    public void EveryBadgeTile_KeepsItsYearClearOfTheBadgesRing_AndOfTheName_OnPhoneAndTablet()
    {
        Start();
        foreach (var device in new[] { "Phone", "Tablet" })
        {
            var set = Resources.Load<GameObject>(WeeklyEventTemplates.BadgesScreenPath + "_" + device)!.GetComponent<HNZWeeklyEventsBadgesScreenElements>()!;
            foreach (var tile in new[] { set.badgeScreenTile!, set.badgeScreenNewTile! })
            {
                // Sized as the grid sizes its cells.
                var cell = (RectTransform)tile.transform;
                // With both anchors at one point, sizeDelta is the tile's actual size and doesn't
                // depend on the parent.
                cell.anchorMin = cell.anchorMax = new Vector2(0.5f, 0.5f);
                cell.sizeDelta = set.badgeScreenTilesContainer!.GetComponent<GridLayoutGroup>()!.cellSize;
                var badge = (RectTransform)tile.badgeWidget!.transform;
                var ring = ((RectTransform)badge.Find("Well")!).WorldRect;
                var year = tile.badgeWidget.yearLabel!;
                string where = $"{device} {tile.gameObject.Name}";
                Assert.False(year.rectTransform.WorldRect.Overlaps(ring), $"{where}: the year {year.rectTransform.WorldRect} rides on the ring {ring}.");
                Assert.False(year.rectTransform.WorldRect.Overlaps(tile.eventNameText!.rectTransform.WorldRect), $"{where}: the year overlaps the name.");
                // A font size above the height of its rectangle would cut the line or let it spill
                // out.
                Assert.True(year.fontSize <= year.rectTransform.rect.Height, $"{where}: the year's {year.fontSize} units overflow its {year.rectTransform.rect.Height}-unit line.");
                // The ring's far corner is tested one unit inwards, so a ring that ends exactly on
                // the tile's edge still passes.
                Assert.True(cell.WorldRect.Contains(ring.Min) && cell.WorldRect.Contains(ring.Max - Vector2.One), $"{where}: the ring leaves the tile.");
            }
        }
    }

    /// <summary>
    /// An empty text is how a caller leaves a button out; there is no separate flag for it.
    /// </summary>
    [Theory]
    [InlineData("Play", "Close", true, true)]
    [InlineData("Play", "", true, false)]
    [InlineData("", "", false, false)]
    public void APromptButton_WithNoText_IsHidden(string play, string close, bool playShown, bool closeShown)
    {
        Start();
        var view = WeeklyEventTemplates.Make<HNZWeeklyEventsPromptController>(WeeklyEventTemplates.PromptPath, root);
        var pressed = new List<string>();
        view.Configure("T", "B", play, close, "", false, manager.GetCurrentEventDefinition(), () => pressed.Add("play"), () => pressed.Add("close"), null, false);
        var prompt = view.currentlyDisplayedElement!;
        Assert.Equal((playShown, closeShown), (prompt.playButton!.gameObject.ActiveSelf, prompt.closeButton!.gameObject.ActiveSelf));
        // Invoked directly, whether or not the button is shown: hiding changes only its
        // visibility, and the callbacks stay connected in each row.
        prompt.playButton.onClick.Invoke();
        prompt.closeButton.onClick.Invoke();
        Assert.Equal(new[] { "play", "close" }, pressed);
        // The countdown was turned off in Configure, so its root is hidden. The badge still
        // carries the year in which the event started.
        Assert.False(prompt.countdownRoot!.ActiveSelf);
        Assert.Equal(manager.currentEventStartDate.Year.ToString(), prompt.badge!.yearLabel!.text);
    }

    /// <summary>
    /// A name without an extension gets .png and one with an extension is kept. A name that climbs
    /// out of the image folder gives null and no path.
    /// </summary>
    [Theory]
    [InlineData("badge_meadow", "Resources/Images/badge_meadow.png")]
    [InlineData("event.jpg", "Resources/Images/event.jpg")]
    [InlineData("../secret", null)]
    public void APromptImage_GetsPngAppended_WithoutAnExtension(string image, string? path)
        => Assert.Equal(path, HNZWeeklyEventsPromptController.ImagePath(image));

    /// <summary>
    /// Updates come far more often than the text changes, so the label is written only when a new
    /// second shows. countdownWrites counts those writes.
    /// </summary>
    [Fact]
    public void ThePromptCountdown_ChangesAtMostOnceASecond_AndARefreshShowsTheNewEvent()
    {
        Start();
        var view = WeeklyEventTemplates.Make<HNZWeeklyEventsPromptController>(WeeklyEventTemplates.PromptPath, root);
        view.Configure("Blocked", "B", "Play", "", "", true, manager.GetCurrentEventDefinition(), null, null, null, false);
        view.ViewWillBeShown();
        var prompt = view.currentlyDisplayedElement!;
        Frame(0);
        // Twelve steps of 0.25 cover 3 seconds, with a refresh asked for in each. That allows one
        // write a second and one more for the first display, hence 3 to 4.
        for (int i = 0; i < 12; i++)
        {
            now = now.AddSeconds(0.25);
            Frame(0.25f);
            view.RefreshCountdown();
        }
        Assert.InRange(view.countdownWrites, 3, 4);
        Assert.Equal(manager.GetTimeLeftString(true, false), prompt.textCountdownTimer!.text);

        // A forced refresh while the prompt is open replaces the "Blocked" title and the body with
        // the texts for the event now running.
        manager.RefreshEventIfNeeded(true);
        string location = manager.GetCurrentEventDefinition()!.GetEventLocationName();
        Assert.Equal(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(location), prompt.titleText!.text);
        Assert.Equal(LocKey.HNZ_NEW_EVENT_PROMPT_BODY.Format(location), prompt.mainText!.text);
        view.ViewWillBeDismissed();
        // A marker text. After the dismissal the view must no longer react to refreshes, so the
        // marker has to survive the next one.
        prompt.titleText.text = "x";
        manager.RefreshEventIfNeeded(true);
        Assert.Equal("x", prompt.titleText.text);
    }

    /// <summary>
    /// The event is started before Init so that the button finds a running event and shows itself.
    /// </summary>
    private HNZWeeklyEventsPlayfieldButtonController Button()
    {
        Start();
        var button = WeeklyEventTemplates.PlayfieldButton(root);
        button.Init();
        return button;
    }

    /// <summary>
    /// Asking for the button to be visible isn't enough: with all deals of the event completed it
    /// stays hidden.
    /// </summary>
    [Fact]
    public void TheEventButton_IsHiddenOnceTheEventIsCompleted()
    {
        var button = Button();
        Assert.True(button.buttonRoot!.ActiveSelf);
        manager.dealsCompleted = manager.dealsInCurrentEvent;
        button.SetButtonVisible(true);
        Assert.False(button.buttonRoot.ActiveSelf);
    }

    /// <summary>
    /// The button sits on the side away from the playing hand, and its position is zero inside
    /// whichever container holds it, so moving it across leaves no offset behind.
    /// </summary>
    [Theory]
    [InlineData(true, "LeftContainer")]
    [InlineData(false, "RightContainer")]
    public void TheEventButton_SitsInTheLeftContainerInRightHandedMode(bool rightHanded, string container)
    {
        var button = Button();
        button.isRightHanded = () => rightHanded;
        button.HandleHandednessChanged();
        Assert.Equal(container, button.buttonRoot!.transform.Parent!.gameObject.Name);
        Assert.Equal(Vector2.Zero, ((RectTransform)button.buttonRoot.transform).anchoredPosition);
    }

    /// <summary>
    /// The tray and the button are shown together only in landscape. The orientation comes from the
    /// interface and the tray's state from the manager, and both are set before visibility is asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(LayoutOrientations.Portrait, false)]
    [InlineData(LayoutOrientations.Landscape, true)]
    public void WithTheCrossPromotionTrayOpen_TheButtonShowsOnlyInLandscape(LayoutOrientations orientation, bool shown)
    {
        var button = Button();
        ui.orientation = orientation;
        manager.crossPromoTrayOpen = true;
        button.SetButtonVisible(true);
        Assert.Equal(shown, button.buttonRoot!.ActiveSelf);
    }

    /// <summary>
    /// Covers two things the button does in DoUpdate: the timer's label and the sliding of its
    /// group with the toolbar.
    /// </summary>
    [Fact]
    public void TheEventButtonTimer_ShowsOutOfTime_WithoutItsContainer_AndFollowsTheToolbar()
    {
        var button = Button();
        // A zero time step refreshes the label without moving any animation.
        button.DoUpdate(QRXTimeVals.ZERO);
        Assert.True(button.badgeWidget!.timerContainer!.ActiveSelf);
        now = manager.nextEventRefreshTime.AddSeconds(5);
        // Five seconds past the refresh time during a winning sequence, the event has run out but
        // the timer must not yet count for a new one.
        manager.winningSequence = true;
        Frame();
        Frame();
        button.DoUpdate(QRXTimeVals.ZERO);
        Assert.Equal(LocKey.HNZ_EVENT_TIMER_OUT_OF_TIME.Get(), button.badgeWidget.timerLabel!.text);
        Assert.False(button.badgeWidget.timerContainer.ActiveSelf);

        var group = button.groupContainer!;
        Assert.Equal(220f, group.anchoredPosition.Y);
        button.OnToolbarToggled(false);
        // An eighth of a second is enough to leave 220 but not to finish, so the group is caught
        // between its two ends.
        button.DoUpdate(new QRXTimeVals(0.125f, 0.125f));
        float halfway = group.anchoredPosition.Y;
        Assert.InRange(halfway, 1f, 219f);
        button.OnToolbarToggled(true);
        button.DoUpdate(new QRXTimeVals(0.01f, 0.01f));
        // Turning round in mid-slide must continue from the current height. A jump to either end
        // would fall outside the 5 units allowed for a step of 0.01 seconds.
        Assert.InRange(group.anchoredPosition.Y, halfway, halfway + 5f);
        // Long enough to finish the slide, which must end at 220 and not go beyond it.
        button.DoUpdate(new QRXTimeVals(0.3f, 0.3f));
        Assert.Equal(220f, group.anchoredPosition.Y, 0.01f);
    }
}
