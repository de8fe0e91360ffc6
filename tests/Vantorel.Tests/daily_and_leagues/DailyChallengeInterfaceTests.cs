/*
 * Drives the daily challenge's popup, trophy room, end-of-game calendar and help inside a game
 * world whose frames the tests step by hand. Fixture starts that world, creates the manager with a
 * fixed clock and builds the popup. A test then writes day results straight into the manager's
 * archives, shows a view, acts through its buttons, toggles, drags or keys, and reads back labels,
 * icons, events and the log. Results are mostly stored before the view is shown or the day
 * selected; a grid already on screen is brought up to date with Refresh. The weekday spacers and
 * the background crop are checked as plain calculations.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;
using S = Vantorel.DailyAndLeagues.HNZDailyChallengeDayStatus;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>
/// The daily challenge's screens over the running game: the month grid and its pooled icons, the background's crop,
/// the trophy meter's earned animation, month navigation with its messages and the swipe, the day details.
/// </summary>
public sealed class DailyChallengeInterfaceTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly InstalledGameWorld world = new();
        public readonly TestDailyChallengeManager dc;
        public readonly FakeTimeProvider clock;
        public readonly HNZDailyChallengeController popup;
        /// <summary>
        /// Read from the popup at each use, with no null check of its own: if there are no
        /// elements, the failure appears in the test that touches them.
        /// </summary>
        public HNZDailyChallengeElements E => popup.elements!;
        public QRXUIManager UI => QRXUIManager.instance!;

        /// <summary>
        /// The order matters: the world must run before the UI manager's root canvas can be used,
        /// and the popup comes last because it is handed the finished manager. The manager loads
        /// from an empty storage, so a test starts without results. The clock stands at ten in the
        /// morning, so the current time is not equal to the midnight dates the tests pass as days.
        /// </summary>
        public Fixture(DateTime today)
        {
            world.StartAsTheProgramDoes();
            var go = new GameObject("DailyChallenge");
            dc = go.AddComponent<TestDailyChallengeManager>();
            var assets = HNZDailyChallengeAssets.LoadDefault()!;
            (dc.uiImages, dc.themes, dc.trophies, dc.audioHooks) = (assets.uiImages, assets.themes, assets.trophies, assets.audioHooks);
            clock = new FakeTimeProvider(today.AddHours(10));
            dc.LoadMyData(new QRXDictionaryStorage());
            dc.Init(clock);
            dc.DoFirstUpdate();
            popup = HNZDailyChallengePopupBuilder.Build(UI.GetUIRootCanvas()!.item1!.rectTransform, dc);
        }

        /// <summary>
        /// Selects the day first, so the popup opens on that day's month, then steps two frames so
        /// that the tests read the screen after it has been updated.
        /// </summary>
        public void Show(DateTime day)
        {
            popup.SelectDay(day);
            UI.ShowView(popup);
            world.Host.StepFrames(2);
        }

        /// <summary>
        /// Gives null when the top view is no message box, so comparing it with a text also proves
        /// that a box is open and lies on top.
        /// </summary>
        public string? MessageBoxText() => (UI.GetTopDisplayedView() as HNZMessageBoxController)?.instancedLayouts[0].mainText?.text;

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void TheGrid_HasAsManySpacersAsDay1sWeekday_29IconsInALeapFebruary_AndNoNewIconForMarch()
    {
        // The grid's week starts on Sunday, so the number of spacers equals the weekday's number:
        // 0 for Sunday up to 6 for Saturday.
        Assert.Equal(0, HNZDailyChallengesCalendarView.SpacersBefore(new DateTime(2026, 3, 1))); // a Sunday
        Assert.Equal(6, HNZDailyChallengesCalendarView.SpacersBefore(new DateTime(2025, 11, 1))); // a Saturday
        using var f = new Fixture(new DateTime(2028, 3, 15));
        var view = f.E.calendar!;
        f.Show(new DateTime(2028, 2, 10));
        Assert.Equal(29, view.activeCalendarDays.Count);
        Assert.Equal(2, view.activeSpacers.Count); // 1 February 2028 is a Tuesday
        f.E.SelectNextMonth();
        Assert.Equal(new DateTime(2028, 3, 15), view.selectedDay);
        Assert.Equal(31, view.activeCalendarDays.Count);
        Assert.Equal(3, view.activeSpacers.Count);
        // Without reuse, February's 29 icons and March's 31 would add up to 60. The count staying
        // at the monthly maximum shows that March took its icons from the pool.
        Assert.Equal(HNZDailyChallengesCalendarView.MAX_DAYS_PER_MONTH, view.iconsMade);

        // today marked, later days cannot be picked, crowns instead of numbers
        var icons = view.activeCalendarDays;
        Assert.Equal(new[] { 15 }, icons.Where(i => i.IsCurrentDay).Select(i => i.DayOfMonth));
        // The list is in day order from zero, so index 14 is the 15th, which is today and can be
        // picked, and index 15 is tomorrow, which cannot.
        Assert.True(icons[14].interactable);
        Assert.False(icons[15].interactable);
        f.dc.archives.SetStatusForDay(new DateTime(2028, 3, 2), S.CompletedOnTime);
        f.dc.archives.SetStatusForDay(new DateTime(2028, 3, 3), S.CompletedLate);
        f.dc.archives.SetStatusForDay(new DateTime(2028, 3, 4), S.Attempted);
        // The statuses went into the archives behind the grid's back, so it is refreshed by hand.
        // A day completed on time then trades its number for the jeweled crown and a late one for
        // the plain crown, while a day only attempted keeps its number.
        view.Refresh();
        Assert.Equal((false, true, (int)CrownImages.JeweledCrown), (icons[1].label!.enabled, icons[1].crownImage!.targetImage!.enabled, icons[1].crownImage!.currentHotSwapIndex));
        Assert.Equal((false, true, (int)CrownImages.Crown), (icons[2].label!.enabled, icons[2].crownImage!.targetImage!.enabled, icons[2].crownImage!.currentHotSwapIndex));
        Assert.Equal((true, false, "4"), (icons[3].label!.enabled, icons[3].crownImage!.targetImage!.enabled, icons[3].label!.text));
    }

    /// <summary>
    /// The longer side of the rectangle keeps the full picture and the other is cut to the ratio of
    /// the sides. For 600 by 900 the width becomes 600 / 900 = 2/3, and the remaining third is
    /// split evenly, which gives the left offset of 1/6. The second row is the same with the axes
    /// swapped, and a square cuts nothing.
    /// </summary>
    [Theory]
    [InlineData(600, 900, 1f / 6, 1f, 2f / 3, 1f)]
    [InlineData(900, 600, 1f, 1f / 6, 1f, 2f / 3)]
    [InlineData(500, 500, 0f, 1f, 1f, 1f)]
    public void TheBackground_IsCutToTheRectanglesProportionsAroundItsCentre(float w, float h, float x, float y, float width, float height)
    {
        var uv = HNZThemedDailyChallengeUI.UvRectFor(w, h);
        // Thirds and sixths have no exact float value, so the four numbers are compared within a
        // small tolerance.
        Assert.Equal(new[] { x, y, width, height }, new[] { uv.X, uv.Y, uv.Width, uv.Height }, (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void TheMeter_PlaysTheBronzeAnimationOnceAt10Crowns_AndNothingAt11()
    {
        using var f = new Fixture(new DateTime(2026, 3, 28));
        f.Show(new DateTime(2026, 3, 28));
        var meter = f.E.trophyMeter!;
        var month = new DateTime(2026, 3, 1);
        // Stores one crown, then waits for the meter's callback, for at most 200 steps, so the
        // checks that follow read a bar at rest. The flag is new in each call; a callback from an
        // earlier crown cannot end a later wait.
        void Crown(int day)
        {
            f.dc.archives.SetStatusForDay(month.AddDays(day - 1), S.CompletedOnTime);
            bool done = false;
            meter.AnimateState(month, 0, () => done = true);
            Assert.True(f.world.Host.StepUntil(() => done, 200), "The bar did not finish.");
        }
        // Nine crowns stay one short of bronze, so nothing has played and the bar stands at 9 of
        // March's 31 days. The tenth reaches the limit and plays the animation once; the eleventh
        // starts above it and must not play it again.
        for (int d = 1; d <= 9; d++) Crown(d);
        Assert.Equal(0, meter.bronzeTrophyMeterTrophy!.earnedAnimationsPlayed);
        Assert.Equal(9f / 31, meter.progressBar!.value, 4);
        Crown(10);
        Assert.Equal(1, meter.bronzeTrophyMeterTrophy.earnedAnimationsPlayed);
        Assert.True(meter.bronzeTrophyMeterTrophy.decorativeEffects!.ActiveSelf);
        Crown(11);
        Assert.Equal(1, meter.bronzeTrophyMeterTrophy.earnedAnimationsPlayed);
        Assert.Equal(0, meter.silverTrophyMeterTrophy!.earnedAnimationsPlayed + meter.goldTrophyMeterTrophy!.earnedAnimationsPlayed);
        Assert.Equal("11/31", meter.crownCountLabel!.text);
        // Gold asks for a crown on each day of the month, so its label follows the month's length,
        // here 31.
        Assert.Equal("31", meter.goldTrophyMeterTrophy.crownRequirementLabel!.text);
        Assert.Empty(f.world.Problems);
    }

    [Fact]
    public void MonthNavigation_ShowsFebruarysLatestUncompletedDay_ThenThePastMonthMessage_AndTheFutureMonthMessageFromMarch()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        // With the 28th completed, the step back to February has to pass over it and land on the
        // 27th, the latest day still open.
        f.dc.archives.SetStatusForDay(new DateTime(2026, 2, 28), S.CompletedLate);
        f.Show(new DateTime(2026, 3, 15));
        var months = new List<DateTime>();
        // Subscribed after the popup is shown, so the list holds just the month changes that the
        // buttons cause.
        f.popup.onMonthSelected.Subscribe(months.Add);

        f.E.nextMonthButton!.onClick.Invoke();
        Assert.Equal(LocKey.HNZ_DAILY_CHALLENGE_NO_FUTURE_MONTH.Get(), f.MessageBoxText());
        // The box has to go before the next step, because MessageBoxText reads the top view and
        // would otherwise still find the old message there.
        f.UI.DismissViewImmediately(f.UI.GetTopDisplayedView()!, false);

        f.E.previousMonthButton!.onClick.Invoke();
        Assert.Equal(new DateTime(2026, 2, 27), f.popup.selectedDay);
        // The event carries the first of the month, not the day that was selected. The refused
        // step to January below adds no entry and leaves the selection where it was.
        Assert.Equal(new[] { new DateTime(2026, 2, 1) }, months);
        Assert.Equal("February", f.E.headerLabel!.text);
        f.E.previousMonthButton.onClick.Invoke();
        Assert.Equal(LocKey.HNZ_DAILY_CHALLENGE_NO_PAST_MONTH.Get(), f.MessageBoxText());
        Assert.Equal(new DateTime(2026, 2, 27), f.popup.selectedDay);
        Assert.Single(months);
    }

    [Fact]
    public void ASlowSwipeChangesNothing_AFastOneChangesExactlyOneMonth()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        f.Show(new DateTime(2026, 3, 15));
        // The threshold is scaled by screen density with 160 dots per inch as the base, so at 320
        // a drag must cover twice as many pixels.
        float threshold = f.E.changeMonthDragThreshold * Screen.Dpi / 160f;
        // Together these drags cover 18 times the threshold, yet none reaches it alone. The month
        // must stay, which shows that single movements are judged and not their sum.
        for (int i = 0; i < 20; i++) f.E.OnCalendarDrag(new Vector2(threshold * 0.9f, 0)); // a long but slow drag
        f.E.OnCalendarDragEnd();
        Assert.Equal(new DateTime(2026, 3, 15), f.popup.selectedDay);
        f.E.OnCalendarDrag(new Vector2(threshold, threshold * 1.2f)); // more up than sideways
        Assert.Equal(3, f.popup.selectedDay.Month);
        // A drag to the right leads to the earlier month. The upright drag before it was refused
        // without using up the swipe, since this one works with no drag end in between. The next
        // drag belongs to the same swipe for the same reason, and the selection stays on
        // February's last day.
        f.E.OnCalendarDrag(new Vector2(threshold * 2, 0));
        f.E.OnCalendarDrag(new Vector2(threshold * 2, 0)); // the same swipe: no second month
        Assert.Equal(new DateTime(2026, 2, 28), f.popup.selectedDay);
    }

    [Fact]
    public void TheDayDetails_TodayUnsolvedPlay_AndALateCompletionSolvedInTheUnsolvedColourWithRedeal()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        f.dc.archives.SetStatusForDay(new DateTime(2026, 3, 10), S.CompletedLate);
        f.Show(new DateTime(2026, 3, 15));
        var e = f.E;
        Assert.Equal((LocKey.HNZ_DAILY_CHALLENGES_TODAY.Get(), true), (e.todayLabel!.text, e.todayLabel.gameObject.ActiveSelf));
        Assert.Equal(LocKey.HNZ_UNSOLVED.Get(), e.solvedStateLabel!.text);
        Assert.Equal(LocKey.HNZ_PLAY.Get(), e.playButtonLabel!.text);
        Assert.Equal(LocKey.QRX_MONTH_AND_DATE.Format("Mar", 15), e.dateLabel!.text);

        // Switching the toggle on stands in for a tap, so the selection must travel from the icon
        // to the popup and on to the details. Index 9 is the 10th.
        e.calendar!.activeCalendarDays[9].isOn = true; // the player picks 10 March
        Assert.Equal(new DateTime(2026, 3, 10), f.popup.selectedDay);
        Assert.False(e.todayLabel.gameObject.ActiveSelf);
        // A late completion counts as solved in the text but keeps the colour of an unsolved day,
        // so text and colour have to be checked together.
        Assert.Equal((LocKey.HNZ_SOLVED.Get(), e.unsolvedLabelColor), (e.solvedStateLabel.text, e.solvedStateLabel.color));
        Assert.Equal(LocKey.HNZ_REDEAL.Get(), e.playButtonLabel.text);
        Assert.NotNull(Assert.IsType<HNZDailyChallengeSolvedIconRawImage>(e.solvedIcon).image!.texture);
    }

    private static HNZTrophyRoomController Room(Fixture f)
    {
        // Declared before it is built because the close callback captures the variable. The
        // callback reads it only when it runs, and by then it holds the finished room.
        HNZTrophyRoomController? room = null;
        room = HNZDailyChallengePopupBuilder.BuildTrophyRoom(f.UI.GetUIRootCanvas()!.item1!.rectTransform, f.dc, () => f.UI.DismissView(room!));
        f.UI.ShowView(room);
        f.world.Host.StepFrames(2);
        return room;
    }

    /// <summary>
    /// Turns the visible tiles into month names in their order on screen, with a star on the
    /// selected one. One comparison thus covers which tiles show, their order and that no second
    /// tile is selected.
    /// </summary>
    private static string[] ShownTiles(HNZTrophyRoomController room)
        => room.monthTrophyParent!.GetComponentsInChildren<HNZTrophyRoomMonthButton>().Where(t => t.gameObject.ActiveSelf).Select(t => t.month + (t.selected ? "*" : "")).ToArray();

    [Fact]
    public void TheTrophyRoom_WithNoResults_ShowsFebruaryAndMarch_MarchSelected_AndNoYearButton()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        var room = Room(f);
        // With no results stored, the two months that can still be played are shown, newest first.
        // There is no earlier year to page to, and an empty March needs 10 crowns for bronze.
        Assert.Equal(new[] { "March*", "February" }, ShownTiles(room));
        Assert.Equal((false, false), (room.previousYearButton!.interactable, room.nextYearButton!.interactable));
        Assert.Equal(LocKey.HNZ_TROPHY_OVERVIEW_UNTIL_NEXT_TROPHY_FORMAT.Format(10, "bronze"), room.selectedTrophyOverview!.numberUntilNextText!.text);
    }

    [Fact]
    public void TheTrophyRoom_PagesBackToLastJune_CountsCrownsUntilTheNextTrophyWhilePlayable_AndTileTapsDeselectTheOthers()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        // The results are chosen by month: February is playable with 15 crowns, January has the
        // same 15 but is closed, December is full, and June's single crown makes it the earliest
        // month with a result.
        for (int d = 1; d <= 15; d++) f.dc.archives.SetStatusForDay(new DateTime(2026, 2, d), S.CompletedLate);
        for (int d = 1; d <= 15; d++) f.dc.archives.SetStatusForDay(new DateTime(2026, 1, d), S.CompletedLate);
        for (int d = 1; d <= 31; d++) f.dc.archives.SetStatusForDay(new DateTime(2025, 12, d), S.CompletedOnTime);
        f.dc.archives.SetStatusForDay(new DateTime(2025, 6, 9), S.CompletedOnTime);
        var room = Room(f);
        var o = room.selectedTrophyOverview!;
        Assert.Equal(new[] { "March*", "February", "January" }, ShownTiles(room));
        Assert.Equal((true, false), (room.previousYearButton!.interactable, room.nextYearButton!.interactable));

        // The buttons are indexed by month from zero, whatever tiles are visible, so 1 is
        // February. Its 15 crowns are past bronze at 10 and 5 short of silver at 20.
        room.trophyMonthButtons[1].MonthSelected(); // February: 15 crowns, bronze, still playable
        Assert.Equal(new[] { "March", "February*", "January" }, ShownTiles(room));
        Assert.Equal(LocKey.HNZ_TROPHY_OVERVIEW_UNTIL_NEXT_TROPHY_FORMAT.Format(5, "silver"), o.numberUntilNextText!.text);
        Assert.True(o.numberUntilNextText.gameObject.ActiveSelf);
        Assert.Equal(LocKey.HNZ_TROPHY_OVERVIEW_SOLVED_TEXT_FORMAT.Format(15, 28), o.solvedText!.text);
        room.trophyMonthButtons[0].MonthSelected(); // January: two months back, a trophy, no count line
        Assert.False(o.numberUntilNextText.gameObject.ActiveSelf);

        room.previousYearButton.onClick.Invoke();
        Assert.Equal(2025, room.currDisplayedYear);
        // The older year runs from December down to June. The months between are shown although
        // they have no results, nothing appears before the first result, and June, the earliest,
        // is selected after paging.
        Assert.Equal(new[] { "December", "November", "October", "September", "August", "July", "June*" }, ShownTiles(room));
        Assert.Equal((false, true), (room.previousYearButton.interactable, room.nextYearButton.interactable));
        room.trophyMonthButtons[11].MonthSelected(); // December: gold, no count line at all
        Assert.False(o.numberUntilNextText.gameObject.ActiveSelf);
        Assert.Equal(HNZDailyChallengeTrophyType.Gold, room.trophyMonthButtons[11].currTrophy);
        room.trophyMonthButtons[5].MonthSelected(); // June: no trophy, past: "no trophy yet"
        Assert.Equal(LocKey.HNZ_NO_TROPHY.Get(), o.numberUntilNextText.text);

        room.closeButton!.onClick.Invoke();
        f.world.Host.StepSeconds(1);
        // Relies on the engine object's conversion to bool, which is false once the object is
        // destroyed. The second stepped above gives the closing time to finish.
        Assert.False(room); // made anew for every opening
        Assert.Empty(f.world.Problems);
    }

    [Theory]
    // colour, with wreaths, the finish the trophy takes
    [InlineData(HNZDailyChallengeTrophyType.Bronze, false)]
    [InlineData(HNZDailyChallengeTrophyType.Silver, true)]
    [InlineData(HNZDailyChallengeTrophyType.Gold, true)]
    public void TheTrophyProxy_LoadsTheMonthOnce_DressesItByColourAndWreaths_AndReleasesItsPictures(HNZDailyChallengeTrophyType colour, bool wreaths)
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        var holder = UIObjects.CreateRect("Holder", f.UI.GetUIRootCanvas()!.item1!.rectTransform);
        holder.sizeDelta = new Vector2(300, 300);
        var proxy = holder.gameObject.AddComponent<HNZTrophyViewProxy>();
        // Loads the month first with the opposite wreath setting, so what is checked after the
        // second call cannot be left over from this one. The same month must keep the same view
        // and dress it again, which leaves the count of loaded templates at 1.
        proxy.LoadTrophy(QRXMonth.March, HNZDailyChallengeTrophyType.Bronze, !wreaths);
        var first = proxy.currentPrefab!;
        proxy.LoadTrophy(QRXMonth.March, colour, wreaths);
        Assert.Same(first, proxy.currentPrefab);
        Assert.Equal(1, proxy.templatesLoaded);
        var view = proxy.currentPrefab!;
        Assert.Equal(QRXMonth.March, view.Month);
        var finish = f.dc.trophies.GetMaterialForTrophyType(colour);
        // Compares references: the body and the stand must both use the very material that the
        // manager's trophies hold for this colour.
        Assert.All(new[] { view.trophyMain!, view.trophyStand! }, part => Assert.Same(finish, part.material));
        Assert.NotNull(view.trophyMain!.texture);
        Assert.All(new[] { view.wreathLeft!, view.wreathRight!, view.crownTop!, view.trophyBG! }, part => Assert.Equal(wreaths, part.enabled));
        if (wreaths) Assert.All(new[] { view.wreathLeft!, view.crownTop!, view.trophyBG! }, part => Assert.NotNull(part.texture));

        // A tint colours the trophy, and the background by its own tint times it.
        var tint = new Color(0.5f, 0.5f, 0.5f, 1f);
        proxy.SetTintColor(tint);
        Assert.Equal(tint, view.trophyMain.color);
        // Each colour channel of the background's own tint is halved. Its alpha is unchanged,
        // because the alpha of the tint applied is 1.
        Assert.Equal(new Color(view.bgTint.R * 0.5f, view.bgTint.G * 0.5f, view.bgTint.B * 0.5f, view.bgTint.A), view.trophyBG!.color);

        // Another month replaces the view; the old one lets its pictures go.
        var held = view.loadedAssets.ToList();
        proxy.LoadTrophy(QRXMonth.April, colour, wreaths);
        Assert.Equal(2, proxy.templatesLoaded);
        Assert.Equal(QRXMonth.April, proxy.currentPrefab!.Month);
        Assert.Empty(view.loadedAssets);
        Assert.All(held, h => Assert.False(h.isLoaded));
        // The old view is gone only after a frame has passed. The variable still refers to the C#
        // object, so the next check uses the engine's own equality, which treats a destroyed
        // object as null.
        f.world.Host.StepFrames(1);
        Assert.True(view == null);
    }

    [Fact]
    public void ATrophyColourThatIsNoColour_IsLoggedAndShowsNone()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        Assert.Equal(HNZDailyChallengeTrophyType.Gold, HNZTrophyMonthView.ConvertDailyChallengeTrophyToViewColor(HNZDailyChallengeTrophyType.Gold));
        // None has no view colour, so it takes the error path: the same None comes back together
        // with a log entry, and nothing is thrown.
        Assert.Equal(HNZDailyChallengeTrophyType.None, HNZTrophyMonthView.ConvertDailyChallengeTrophyToViewColor(HNZDailyChallengeTrophyType.None));
        Assert.Contains(f.world.Host.Runtime.Log, r => r.Level == LogLevel.Error && r.Message == "Unable to convert HNZDailyChallengeTrophyType None");
    }

    [Fact]
    public void TheEndOfGameCalendar_IsReadOnly_FollowsTheMonthOfItsDay_SwallowsTheBackKey_AndUnloadsWhenDismissed()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        var victory = HNZDailyChallengePopupBuilder.BuildVictoryAnimation(f.UI.GetUIRootCanvas()!.item1!.rectTransform, f.dc);
        victory.Init(QRXUIManager.currentLayout!, f.UI.supportedLayouts!);
        var calendar = victory.calendarController!;
        Assert.False(calendar.gameObject.ActiveSelf);
        calendar.gameObject.SetActive(true);
        var set = calendar.currentlyDisplayedElement!;
        // Stored before February is selected further down, so the crown is there as soon as that
        // month's grid is filled.
        f.dc.archives.SetStatusForDay(new DateTime(2026, 2, 3), S.CompletedOnTime);

        set.SelectDay(new DateTime(2026, 3, 12));
        f.UI.ShowView(calendar);
        f.world.Host.StepFrames(2);
        Assert.Equal("March", set.headerLabel!.text);
        Assert.Equal(QRXMonth.March, set.themedElements!.loadedMonth);
        Assert.All(set.activeCalendarDays, icon => Assert.False(icon.interactable));
        Assert.Equal(12, set.GetDayIconForDate(new DateTime(2026, 3, 12))!.DayOfMonth);
        // February has a 12th as well, but the grid shows March. The lookup goes by the whole date
        // and gives null for a day outside the displayed month.
        Assert.Null(set.GetDayIconForDate(new DateTime(2026, 2, 12)));

        // Selecting a day in another month is enough to change the header, the themed background
        // and the number of icons; the view is not shown again.
        set.SelectDay(new DateTime(2026, 2, 3));
        Assert.Equal("February", set.headerLabel.text);
        Assert.Equal(QRXMonth.February, set.themedElements.loadedMonth);
        Assert.Equal(28, set.activeCalendarDays.Count);
        Assert.True(set.GetDayIconForDate(new DateTime(2026, 2, 3))!.crownImage!.targetImage!.enabled);

        f.world.Host.PressKey(KeyCode.Escape);
        f.world.Host.StepFrames(3);
        // The back key must not close this calendar, so it is still displayed some frames later.
        // Dismissing it from code does work, and that also unloads the background.
        Assert.True(f.UI.IsViewDisplayed(calendar));
        f.UI.DismissViewImmediately(calendar, false);
        Assert.False(set.themedElements.hasLoadedBackground);
    }

    // ----- the help -----

    private static HNZDailyChallengeFTUEController? Help(Fixture f) => f.UI.GetTopDisplayedView() as HNZDailyChallengeFTUEController;

    [Fact]
    public void TheFirstOpening_ShowsTheHelpOverTheCalendar_ItsBackKeyClosesIt_AndTheRecordedFirstViewKeepsItAwayAfterALoad()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        int ftue = 0;
        f.dc.onFTUEDaily.Subscribe(() => ftue++);
        // Set before the popup is shown, because the first opening itself calls it to bring up the
        // help. The help button uses the same callback later.
        f.popup.SetHelpButtonCallback(() => HNZDailyChallengeFTUE.Show(f.dc));
        f.Show(new DateTime(2026, 3, 15));
        var help = Help(f);
        Assert.NotNull(help);
        Assert.True(f.UI.IsViewDisplayed(f.popup));
        Assert.Equal((0, 3, 1, true), (help!.GetCurrentPageIndex(), help.GetPageCount(), ftue, f.dc.hasViewedDailyChallengeMenu));

        f.world.Host.PressKey(KeyCode.Escape);
        // Gives the closing enough frames to finish, so that the help is destroyed and the popup
        // is on top again.
        f.world.Host.StepFrames(30);
        Assert.False(help);
        Assert.Same(f.popup, f.UI.GetTopDisplayedView());

        using var saved = new QRXDictionaryStorage();
        f.dc.SaveMyData(saved);
        f.UI.DismissViewImmediately(f.popup, false);
        // A second manager reads the saved data, which proves that the flag went through the
        // storage and was not just still set in the first one. It is destroyed before the popup
        // opens again.
        var again = new GameObject("Again").AddComponent<TestDailyChallengeManager>();
        again.LoadMyData(saved);
        Assert.True(again.hasViewedDailyChallengeMenu);
        EngineObject.DestroyImmediate(again.gameObject);

        f.Show(new DateTime(2026, 3, 15));
        Assert.Same(f.popup, f.UI.GetTopDisplayedView());
        // The count is still 1 after the second opening: neither the event nor the help comes
        // again by itself, while the button below still opens the help on request.
        Assert.Equal(1, ftue);
        f.E.helpButton!.onClick.Invoke();
        f.world.Host.StepFrames(2);
        Assert.NotNull(Help(f));
    }

    [Fact]
    public void TheHelpsPages_ShowTheirTextsWithTheirPictures_InOrder_AndFollowTheLanguage()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        var help = HNZDailyChallengeFTUE.Show(f.dc)!;
        f.world.Host.StepFrames(2);
        var set = help.currentlyDisplayedElement!;
        Assert.Equal(LocKey.HNZ_HOW_TO_PLAY.Get(), set.header!.text);
        var keys = new[] { LocKey.HNZ_DAILY_CHALLENGE_FTUE_1, LocKey.HNZ_DAILY_CHALLENGE_FTUE_2, LocKey.HNZ_DAILY_CHALLENGE_INTRO_BODY };
        Assert.Equal(keys.Select(k => k.Get()), set.pages.Select(p => p.pageText));
        // Inactive children are included because the pages that are not displayed must be searched
        // too. Single makes the test fail if a page has no picture or more than one.
        var pictures = set.pages.Select(p => p.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.Name == "Picture").sprite?.texture).ToArray();
        Assert.Equal("dc_help_calendar", pictures[0]?.Name);
        var loaded = new[] { f.dc.uiImages!.LoadImageForDayStatus(S.CompletedOnTime).asset, f.dc.trophies!.LoadTrophyTexture(QRXMonth.March).asset };
        // Checked first, so that the comparison below cannot pass with a missing picture on both
        // sides.
        Assert.All(loaded, Assert.NotNull);
        Assert.Equal(loaded, pictures.Skip(1));

        // The language changes while the help is open. The expected texts are fetched again after
        // this, so they are in the new language, and the fixed German words guard against both
        // sides staying in the old one.
        QRXLocalization.SetLanguage("DE");
        var shown = new List<string>();
        for (int i = 0; i < keys.Length; i++)
        {
            help.ShowPage(i);
            f.world.Host.StepFrames(1);
            shown.Add(set.GetDisplayedPage()!.pageText);
        }
        Assert.Equal(keys.Select(k => k.Get()), shown);
        Assert.Contains("Herausforderung", shown[0]);
        Assert.Equal(LocKey.HNZ_HOW_TO_PLAY.Get(), set.header.text);
        Assert.Equal("So wird gespielt", set.header.text);
    }

    [Fact]
    public void WithoutALook_TheHelpIsNotShown_ItSaysSo_AndTheFirstOpeningIsStillRecorded()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        QRXSeam<IPaginatedPopupLook>.instance = null;
        // The assertion runs inside the callback, at the moment the popup first opens. The warning
        // checked at the end shows that the help was really asked for.
        f.popup.SetHelpButtonCallback(() => Assert.Null(HNZDailyChallengeFTUE.Show(f.dc)));
        f.Show(new DateTime(2026, 3, 15));
        Assert.Same(f.popup, f.UI.GetTopDisplayedView());
        Assert.True(f.dc.hasViewedDailyChallengeMenu);
        Assert.Contains(f.world.Host.Runtime.Log, r => r.Level == LogLevel.Warning && r.Message.Contains("no paginated popup look"));
    }

    [Fact]
    public void TheVictoryIcon_ShowsTheCrownOrTheTrophy_AlwaysFromScaleZero()
    {
        using var f = new Fixture(new DateTime(2026, 3, 15));
        var victory = HNZDailyChallengePopupBuilder.BuildVictoryAnimation(f.UI.GetUIRootCanvas()!.item1!.rectTransform, f.dc);
        // Starts from full size, so the zero scale can only come from the call under test. The
        // depth stays at 1; width and height alone shrink to nothing.
        victory.iconRoot!.LocalScale = Vector3.One;
        victory.SetTrophyView(3, HNZDailyChallengeTrophyType.Silver);
        Assert.Equal((false, true), (victory.iconView!.gameObject.ActiveSelf, victory.trophyView!.gameObject.ActiveSelf));
        Assert.Equal(QRXMonth.March, victory.trophyView.currentPrefab!.Month);
        Assert.True(victory.trophyView.currentPrefab.wreathLeft!.enabled);
        Assert.Equal(new Vector3(0f, 0f, 1f), victory.iconRoot.LocalScale);

        victory.iconRoot.LocalScale = Vector3.One;
        // Moved off centre as well, because the call has to reset the position together with the
        // scale, whatever an earlier animation left behind.
        victory.iconRoot.LocalPosition = new Vector3(40f, 40f, 0f);
        victory.SetCrownView(StandardFlagCrownImages.JeweledCrown);
        Assert.Equal((true, false), (victory.iconView.gameObject.ActiveSelf, victory.trophyView.gameObject.ActiveSelf));
        Assert.Equal((int)StandardFlagCrownImages.JeweledCrown, victory.iconView.currentHotSwapIndex);
        Assert.NotNull(victory.iconView.targetImage!.sprite);
        Assert.Equal((new Vector3(0f, 0f, 1f), Vector3.Zero), (victory.iconRoot.LocalScale, victory.iconRoot.LocalPosition));
    }
}
