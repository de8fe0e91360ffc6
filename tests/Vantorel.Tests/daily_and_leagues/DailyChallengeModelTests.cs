/*
 * Pins down the rules of the daily challenge, from single day records up to a win played in the
 * developer scene. Manager tests usually go through Started, then call the manager directly and
 * read back archives, logged errors and scheduled notifications. Two clocks are in play: the
 * FakeTimeProvider handed to Init, and the static device clock behind QRXDateTime, which reads
 * deviceNow. They move independently, so a test that needs both on another day sets both. The last
 * two classes run the installed game instead of a small test world.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;
using Vantorel.Platform;
using Vantorel.Services;
using S = Vantorel.DailyAndLeagues.HNZDailyChallengeDayStatus;
using T = Vantorel.DailyAndLeagues.HNZDailyChallengeTrophyType;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>
/// The daily challenge's model: the month archives and their stored text, the manager's day rules, crowns and
/// trophies, its saved state, the crown restore link and the reminders, driven through a test-only manager with a
/// fake time source.
/// </summary>
public sealed class DailyChallengeModelTests : IDisposable
{
    /// <summary>
    /// The lambda given to QRXDateTime reads this field on every call, so a test can assign a new
    /// value halfway through and the device time jumps at once. It does not touch the manager's own
    /// FakeTimeProvider.
    /// </summary>
    private DateTime deviceNow = new(2026, 3, 15, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one. Clock and
    /// notification plugin are static; without the reset a test could count reminders scheduled by
    /// an earlier one.
    /// </summary>
    public DailyChallengeModelTests()
    {
        QRXDateTime.SetClock(() => deviceNow);
        NotificationServicesPlugin.Reset();
    }

    /// <summary>
    /// Runs after each test case. Passing null takes the lambda out of the static clock; left in
    /// place, it would keep this finished instance alive and give its deviceNow to later tests.
    /// </summary>
    public void Dispose()
    {
        QRXDateTime.SetClock(null);
        PlatformStandIns.ResetAll();
    }

    /// <summary>
    /// Gives midnight with an unspecified kind. DateTime equality compares ticks and ignores the
    /// kind, so these values can be compared with local times such as deviceNow.
    /// </summary>
    private static DateTime D(int year, int month, int day) => new(year, month, day);

    /// <summary>A world with the game installed (texts, content), the notification manager and a daily-challenge manager on the fake clock, started as a game starts it.</summary>
    private (TestWorld world, TestDailyChallengeManager dc, FakeTimeProvider clock) Started(DateTime today, QRXDictionaryStorage? saved = null)
    {
        // The order matters: saved data is loaded before Init supplies the time source, and
        // DoFirstUpdate comes last because a restore link that arrived early is applied there. The
        // clock starts at 09:00, not midnight, so day rules are exercised with a time of day
        // present.
        var world = TestWorld.Create().Installed().WithManager<QRXNotificationManager>().WithManager<TestDailyChallengeManager>().Build();
        var dc = world.Manager<TestDailyChallengeManager>();
        var clock = new FakeTimeProvider(today.AddHours(9));
        dc.LoadMyData(saved ?? new QRXDictionaryStorage());
        dc.Init(clock);
        dc.DoFirstUpdate();
        return (world, dc, clock);
    }

    /// <summary>
    /// Starts from an empty store, so its entries are exactly what SaveMyData wrote, in the order
    /// written.
    /// </summary>
    private static QRXDictionaryStorage Saved(HNZDailyChallengeManager dc)
    {
        var store = new QRXDictionaryStorage();
        dc.SaveMyData(store);
        return store;
    }

    // ----- archives -----

    [Theory]
    [InlineData(S.NeverAttempted, S.Viewed, true)]
    [InlineData(S.Viewed, S.Attempted, true)]
    [InlineData(S.CompletedLate, S.CompletedOnTime, true)]
    [InlineData(S.CompletedOnTime, S.Viewed, false)]
    [InlineData(S.CompletedOnTime, S.CompletedLate, false)]
    [InlineData(S.Attempted, S.Attempted, false)]
    public void AStatusOnlyRises(S before, S written, bool changed)
    {
        // The first write sets the starting status, the second is the one under test.
        // SetStatusForDay reports whether the record rose: writing the same status again returns
        // false, just as a lower one does, and the old value stays.
        var a = new HNZDailyChallengeArchives();
        a.SetStatusForDay(D(2026, 3, 4), before);
        Assert.Equal(changed, a.SetStatusForDay(D(2026, 3, 4), written));
        Assert.Equal(changed ? written : before, a.GetRecordForDay(D(2026, 3, 4)).status);
    }

    [Fact]
    public void MonthCodes_RoundTripDecemberAndJanuary_AndMonthsWrittenOutOfOrderAreStoredSorted()
    {
        // A month code is year * 12 + (month - 1), so December 2025 is 24311 and January 2026 is
        // 24312. Counting months from zero keeps the codes consecutive over the new year; with 1
        // to 12, December would divide back into the next year.
        Assert.Equal(2025 * 12 + 11, HNZDailyChallengeMonthArchive.GetMonthCodeFromDate(D(2025, 12, 20)));
        Assert.Equal(D(2025, 12, 1), HNZDailyChallengeMonthArchive.GetDateFromMonthCode(2025 * 12 + 11));
        Assert.Equal(2026 * 12, HNZDailyChallengeMonthArchive.GetMonthCodeFromDate(D(2026, 1, 31)));
        Assert.Equal(D(2026, 1, 1), HNZDailyChallengeMonthArchive.GetDateFromMonthCode(2026 * 12));

        var a = new HNZDailyChallengeArchives();
        Assert.Equal(S.NeverAttempted, a.GetRecordForDay(D(2026, 4, 2)).status);
        Assert.False(a.HasAnyArchives()); // a read makes no month
        // May is written before March on purpose. In the text March (24314) must come first, its
        // day 31 being the closing 4, followed by May (24316) with a 1 in third place for day 3.
        a.SetStatusForDay(D(2026, 5, 3), S.Viewed);
        a.SetStatusForDay(D(2026, 3, 31), S.CompletedOnTime);
        string json = a.ToJson();
        Assert.StartsWith("{\"monthArchives\":[{\"archiveDateCode\":24314,\"dayStatuses\":[0,0,", json);
        Assert.Contains("0,4]},{\"archiveDateCode\":24316,\"dayStatuses\":[0,0,1,0,", json);
        // Parsing and writing again must give the identical text, so that repeated saving and
        // loading does not change it. Index 1 is May, which gets its 31 days back.
        var back = new HNZDailyChallengeArchives();
        back.OverwriteFromJson(json);
        Assert.Equal(json, back.ToJson());
        Assert.Equal(31, back.monthArchives[1].dayStatuses.Length);
    }

    /// <summary>The stored text is outside input: every month gets its real day count, statuses are clamped, bad or repeated codes go, months are sorted.</summary>
    public static TheoryData<string, string, string> BadArchives => new()
    {
        { "no day list: the month's own 28 days", "[{\"archiveDateCode\":24313}]", "24313:" + new string('0', 28) },
        { "a short list is padded", "[{\"archiveDateCode\":24313,\"dayStatuses\":[4,3]}]", "24313:43" + new string('0', 26) },
        { "a long list is cut", "[{\"archiveDateCode\":24313,\"dayStatuses\":[" + string.Join(",", Enumerable.Repeat(2, 31)) + "]}]", "24313:" + new string('2', 28) },
        { "statuses outside 0-4 and non-numbers", "[{\"archiveDateCode\":24313,\"dayStatuses\":[9,-3,\"x\",4]}]", "24313:4004" + new string('0', 24) },
        { "codes of year 0, past 9999, not a number, absent", "[{\"archiveDateCode\":5},{\"archiveDateCode\":120000},{\"archiveDateCode\":\"24313\"},{},{\"archiveDateCode\":24313}]", "24313:" + new string('0', 28) },
        { "a repeated month folds into the first by the higher status", "[{\"archiveDateCode\":24313,\"dayStatuses\":[1,4]},{\"archiveDateCode\":24313,\"dayStatuses\":[3,2,2]}]", "24313:342" + new string('0', 25) },
        { "months out of order are sorted", "[{\"archiveDateCode\":24314},{\"archiveDateCode\":24301}]", "24301:" + new string('0', 28) + " 24314:" + new string('0', 31) },
        { "an empty list is no month", "[]", "" },
    };

    /// <summary>
    /// The months string is wrapped into a whole document and the result is printed as code:digits,
    /// one digit per day. Code 24313 is February 2026, hence 28 digits. For [9,-3,"x",4] the
    /// outcome is 4,0,0,4: too high becomes 4, too low and non-numeric become 0, and later days
    /// keep their place. Codes 5 and 120000 divide by 12 to years 0 and 10000 and are dropped.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadArchives))]
    public void ReadingTheStoredText_RepairsIt(string _, string months, string expected)
    {
        var a = new HNZDailyChallengeArchives();
        a.SetStatusForDay(D(2020, 1, 1), S.Viewed); // replaced by what was stored
        a.OverwriteFromJson("{\"monthArchives\":" + months + "}");
        Assert.Equal(expected, string.Join(" ", a.monthArchives.Select(m => m.archiveDateCode + ":" + string.Concat(m.dayStatuses.Select(s => (int)s)))));
        // The list and the lookup describe the same months. Equal counts show that a dropped or
        // folded month left no entry behind in the lookup, and that the month replaced by the load
        // is gone from both.
        Assert.Equal(a.monthArchives.Count, a.monthArchivesLookup.Count);
    }

    /// <summary>
    /// These texts cover nothing at all, broken JSON, a root that is no object and a month list of
    /// the wrong type. They differ from a readable but empty list, which does replace the archives
    /// with no months.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"monthArchives\":7}")]
    public void AnEmptyOrUnreadableText_LeavesTheArchivesAsTheyAre(string text)
    {
        var a = new HNZDailyChallengeArchives();
        a.SetStatusForDay(D(2026, 2, 5), S.CompletedLate);
        a.OverwriteFromJson(text);
        Assert.Equal(S.CompletedLate, a.GetRecordForDay(D(2026, 2, 5)).status);
    }

    // ----- the manager's rules -----

    [Fact]
    public void On15March_1FebruaryTo15MarchArePlayable_FebruaryAndMarchViewable_On1JanuaryDecemberIs()
    {
        // The window runs from the first day of the previous month through today. Its edges are
        // checked on both sides: 31 January and 16 March are out, 1 February and 15 March are in.
        var (world, dc, clock) = Started(D(2026, 3, 15));
        using var _ = world;
        Assert.True(dc.IsDateAvailableForPlay(D(2026, 2, 1)));
        Assert.True(dc.IsDateAvailableForPlay(D(2026, 3, 15)));
        Assert.False(dc.IsDateAvailableForPlay(D(2026, 1, 31)));
        Assert.False(dc.IsDateAvailableForPlay(D(2026, 3, 16)));
        // 01:00 on 15 March is refused although the clock already stands at 09:00 that day, so
        // callers have to pass a date at midnight.
        Assert.False(dc.IsDateAvailableForPlay(D(2026, 3, 15).AddHours(1)));
        Assert.Equal(new[] { false, true, true, false }, new[] { 1, 2, 3, 4 }.Select(m => dc.CanViewMonth(D(2026, m, 1))));
        Assert.False(dc.IsDateInPlayableFutureRange(D(2026, 3, 16)));

        // The manager reads the provider at the time of the call, so moving now is enough and no
        // new Init is needed. In January the previous month lies in the previous year, and
        // CanViewMonth accepts a day inside the month, not just its first.
        clock.now = D(2027, 1, 1).AddHours(8);
        Assert.True(dc.IsDateAvailableForPlay(D(2026, 12, 1)));
        Assert.False(dc.IsDateAvailableForPlay(D(2026, 11, 30)));
        Assert.True(dc.CanViewMonth(D(2026, 12, 31)));
        Assert.False(dc.CanViewMonth(D(2026, 11, 1)));
    }

    [Fact]
    public void ACompletion_IsJeweledWhenDealtOnItsDay_PlainWhenDealtLater_AndNeverLowered()
    {
        var (world, dc, clock) = Started(D(2026, 3, 15));
        using var _ = world;
        // The deal fixes what a win can earn. 15 March is dealt while the clock shows 15 March and
        // becomes CompletedOnTime; 10 March is dealt five days late and becomes CompletedLate.
        // Dealing by itself already raises the record to Viewed.
        DateTime? dealt = null;
        dc.onDailyChallengeDealt.Subscribe(d => dealt = d);
        dc.HandleDailyChallengeGameDealt(D(2026, 3, 15));
        Assert.Equal(D(2026, 3, 15), dealt);
        Assert.Equal(S.Viewed, dc.archives.GetRecordForDay(D(2026, 3, 15)).status);
        Assert.True(dc.MarkChallengeAsCompleted(D(2026, 3, 15)));
        Assert.Equal(S.CompletedOnTime, dc.archives.GetRecordForDay(D(2026, 3, 15)).status);

        dc.HandleDailyChallengeGameDealt(D(2026, 3, 10));
        Assert.True(dc.MarkChallengeAsCompleted(D(2026, 3, 10)));
        Assert.Equal(S.CompletedLate, dc.archives.GetRecordForDay(D(2026, 3, 10)).status);

        // The day is dealt again after it was won. Its record already holds the highest status, so
        // the second completion returns false, and neither the new deal nor the later view pulls
        // it down.
        dc.HandleDailyChallengeGameDealt(D(2026, 3, 15));
        clock.now = clock.now.AddDays(1); // completed the next day, from a game dealt on its own day
        Assert.False(dc.MarkChallengeAsCompleted(D(2026, 3, 15)));
        dc.MarkChallengeAsViewed(D(2026, 3, 15));
        Assert.Equal(S.CompletedOnTime, dc.archives.GetRecordForDay(D(2026, 3, 15)).status);
    }

    [Fact]
    public void WithoutATimeSource_NothingIsCompletedOrPlayable_AndBothRefusalsAreLogged()
    {
        // Init is left out, so the manager has no time source. Both calls must answer false and
        // log their own message, and the refused completion must not leave an empty month behind
        // in the archives.
        using var world = TestWorld.Create().WithManager<TestDailyChallengeManager>().Build();
        var dc = world.Manager<TestDailyChallengeManager>();
        Assert.False(dc.MarkChallengeAsCompleted(D(2026, 3, 15)));
        Assert.False(dc.IsDateAvailableForPlay(D(2026, 3, 15)));
        Assert.False(dc.archives.HasAnyArchives());
        Assert.Contains(HNZDailyChallengeManager.NoTimeProviderForCompletion, world.Errors);
        Assert.Contains(HNZDailyChallengeManager.NoTimeProviderForAvailability, world.Errors);
    }

    /// <summary>
    /// Bronze starts at 10 crowns and silver at 20, whatever the month's length. Gold needs each
    /// day of that month, so 30 crowns win it in April but stay silver in May, and 27 of 28 are
    /// silver in February.
    /// </summary>
    [Theory]
    [InlineData(9, 30, T.None)]
    [InlineData(10, 30, T.Bronze)]
    [InlineData(19, 30, T.Bronze)]
    [InlineData(20, 30, T.Silver)]
    [InlineData(29, 30, T.Silver)]
    [InlineData(30, 30, T.Gold)]
    [InlineData(30, 31, T.Silver)]
    [InlineData(31, 31, T.Gold)]
    [InlineData(27, 28, T.Silver)]
    public void TheMonthsTrophy(int crowns, int daysInMonth, T trophy)
    {
        var (world, dc, _) = Started(D(2026, 7, 1));
        using var __ = world;
        var month = daysInMonth switch { 30 => D(2026, 4, 1), 31 => D(2026, 5, 1), _ => D(2026, 2, 1) };
        // Late and on-time completions alternate so that both kinds are seen to count as crowns.
        // The first crowns days of the month are filled without gaps.
        for (int d = 0; d < crowns; d++) dc.archives.SetStatusForDay(month.AddDays(d), d % 2 == 0 ? S.CompletedLate : S.CompletedOnTime);
        // With 9 crowns this marks the tenth day. In a full month the remainder is 0 and it lands
        // on day 1, which is already crowned and cannot be lowered, so the expected count still
        // holds.
        dc.archives.SetStatusForDay(month.AddDays(crowns % daysInMonth), S.Attempted); // an attempt is no crown
        Assert.Equal(crowns, dc.GetNumCrownsEarnedInMonth(month));
        Assert.Equal(trophy, dc.GetTrophyTypeEarnedInMonth(month));
        // With true as second argument, better trophies count as well: a silver or gold month
        // still gives 1 when asked for bronze. January, which has no record here, must give None.
        Assert.Equal(trophy == T.None ? 0 : 1, dc.GetNumTrophiesOfTypeEarned(T.Bronze, true));
        Assert.Equal(daysInMonth, dc.GetNumCrownsNeededForTrophyType(T.Gold, month));
        Assert.Equal(T.None, dc.GetTrophyTypeEarnedInMonth(D(2026, 1, 1)));
    }

    [Fact]
    public void TheBestDay_IsTodayOrTheLatestUncompletedDayBefore_AndAPastMonthsLatest()
    {
        var (world, dc, _) = Started(D(2026, 3, 15));
        using var _ = world;
        // Today has no record yet, so both lookups return it. Once 15 and 14 March are completed
        // they step back to the 13th, and with the 28th completed February gives its 27th.
        Assert.Equal(D(2026, 3, 15), dc.GetNextBestAvailableDailyChallengeDate(D(2026, 3, 15)));
        Assert.Equal(D(2026, 3, 15), dc.GetBestAvailableDailyChallengeDateInMonth(D(2026, 3, 1)));
        dc.archives.SetStatusForDay(D(2026, 3, 15), S.CompletedOnTime);
        dc.archives.SetStatusForDay(D(2026, 3, 14), S.CompletedLate);
        Assert.Equal(D(2026, 3, 13), dc.GetBestAvailableDailyChallengeDateInMonth(D(2026, 3, 1)));
        Assert.Equal(D(2026, 3, 13), dc.GetNextBestAvailableDailyChallengeDate(D(2026, 3, 15)));
        dc.archives.SetStatusForDay(D(2026, 2, 28), S.CompletedLate);
        Assert.Equal(D(2026, 2, 27), dc.GetBestAvailableDailyChallengeDateInMonth(D(2026, 2, 1)));

        // Together with the two days set above, this completes 1 to 15 March. With nothing open in
        // the current month up to today, the lookup falls back to today although it is completed,
        // so a caller cannot take the returned day for an open one.
        for (int d = 1; d <= 13; d++) dc.archives.SetStatusForDay(D(2026, 3, d), S.CompletedLate);
        Assert.Equal(D(2026, 3, 15), dc.GetBestAvailableDailyChallengeDateInMonth(D(2026, 3, 1)));
        // No March day is open, 28 February is completed and the 27th is in the skip set, so the
        // search goes on to the 26th and 25th. It returns the latest day first and stops at the
        // requested two.
        var skip = new HashSet<DateTime> { D(2026, 2, 27) };
        Assert.Equal(new[] { D(2026, 2, 26), D(2026, 2, 25) },
            dc.GetOrderedUncompletedDailyChallengesInRange(D(2026, 3, 15), D(2026, 3, 15), D(2026, 2, 1), D(2026, 3, 15), 2, skip));
    }

    [Fact]
    public void TheSavedState_ComesBackThroughTheStore_UnderItsKeys()
    {
        var (world, dc, _) = Started(D(2026, 3, 15));
        using var _ = world;
        dc.HandleDailyChallengeGameDealt(D(2026, 3, 15));
        dc.MarkChallengeAsCompleted(D(2026, 3, 15));
        dc.hasViewedDailyChallengeMenu = true;
        dc.notificationHour = 8;
        dc.notificationPrompt.ForbidPromptUntilDate(D(2026, 3, 16));
        var store = Saved(dc);
        // Names and order are both compared. Several keys are a prefix and a field name run
        // together without a separator; they are written out here because renaming either part
        // would leave values in existing saves unread.
        Assert.Equal(new[]
        {
            "HNZ_DAILY_CHALLENGE_VIEWED_FIRST_TROPHY", "HNZ_DAILY_CHALLENGE_VIEWED_MENU", "HNZ_DAILY_CHALLENGE_JEWELED_POPUP", "HNZ_DAILY_CHALLENGE_LAST_PLAYED",
            "HNZ_DAILY_CHALLENGE_EXPIRE_POPUPDAILY_CHALLENGE_EXPIRATION_NOTIFICATION_LAST_SHOWN", "HNZ_DAILY_CHALLENGE_INGAME_POPUPLastDisplayedDate",
            "HNZ_DAILY_CHALLENGE_NOTIFICATION_POPUPNumTimesDisplayed", "HNZ_DAILY_CHALLENGE_NOTIFICATION_POPUPLastTimeDisplayed", "HNZ_DAILY_CHALLENGE_NOTIFICATION_POPUPEarliestDisplayDate",
            "HNZ_DAILY_CHALLENGE_INTRO_POPUPDailyChallengeIntro_StartDate", "HNZ_DAILY_CHALLENGE_ARCHIVE_DATA", "HNZ_DAILY_CHALLENGE_NOTIFICATIONS_ENABLED",
            "HNZ_DAILY_CHALLENGE_NOTIFICATION_HOUR", "HNZ_DAILY_CHALLENGE_NOTIFICATION_MIN", "DailyChallengeNotificationScheduledDate",
        }, store.Entries.Select(e => e.Key));
        // A second world is started from the store, so these values can have come from the saved
        // entries alone. The minute was not set and comes back as 0, next to the hour that was set
        // to 8.
        var (again, dc2, _) = Started(D(2026, 3, 15), store);
        using var __ = again;
        Assert.Equal(S.CompletedOnTime, dc2.archives.GetRecordForDay(D(2026, 3, 15)).status);
        Assert.True(dc2.hasViewedDailyChallengeMenu);
        Assert.Equal((8, 0), (dc2.notificationHour, dc2.notificationMinute));
        Assert.Equal(D(2026, 3, 16), dc2.notificationPrompt.earliestDisplayDate);
        Assert.Equal(dc.lastTimeDailyChallengePlayed, dc2.lastTimeDailyChallengePlayed);
    }

    [Fact]
    public void ACloudCopy_RaisesDaysAndNeverLowers_AndItsFlagsOnlyEverClearThePromptAndSetTheFirstView()
    {
        var (world, dc, _) = Started(D(2026, 3, 15));
        using var _ = world;
        // Covers the three cases of a merge: 3 February is lower here and rises, 4 February is
        // higher here and stays, and June 2025 exists just in the copy and is added, although it
        // is far outside the playable window.
        dc.archives.SetStatusForDay(D(2026, 2, 3), S.Viewed);
        dc.archives.SetStatusForDay(D(2026, 2, 4), S.CompletedOnTime);
        var cloud = new HNZDailyChallengeArchives();
        cloud.SetStatusForDay(D(2026, 2, 3), S.CompletedLate);
        cloud.SetStatusForDay(D(2026, 2, 4), S.Attempted);
        cloud.SetStatusForDay(D(2025, 6, 9), S.CompletedOnTime);
        // The archive text closes with "]}]}" once, at its very end, since months in between are
        // joined by "]},{". Replacing that ending therefore appends one more month. Code 119999 is
        // 9999 * 12 + 11, which is December 9999.
        var copy = new QRXDictionaryStorage();
        // a bogus month far away in the copy is dropped, not walked to
        copy.SetString(HNZDailyChallengeManager.ARCHIVE_DATA_KEY, cloud.ToJson().Replace("]}]}", "]},{\"archiveDateCode\":119999,\"dayStatuses\":[4]}]}"));
        copy.SetBool(HNZDailyChallengeManager.JEWELED_POPUP_KEY, true);
        copy.SetBool(HNZDailyChallengeManager.VIEWED_MENU_KEY, true);
        dc.MergeNewDataFromCloud(copy, null);
        Assert.Equal(S.CompletedLate, dc.archives.GetRecordForDay(D(2026, 2, 3)).status);
        Assert.Equal(S.CompletedOnTime, dc.archives.GetRecordForDay(D(2026, 2, 4)).status);
        Assert.Equal(S.CompletedOnTime, dc.archives.GetRecordForDay(D(2025, 6, 9)).status);
        Assert.Equal(new[] { D(2025, 6, 1), D(2026, 2, 1) }, dc.archives.monthArchives.Select(m => m.archiveDate));
        Assert.True(dc.needsToSeeNonJeweledPrompt);
        Assert.True(dc.hasViewedDailyChallengeMenu);

        // This copy holds neither flag, and a missing flag reads as false. The prompt flag stays
        // set if both sides have it set, so it is cleared now; the menu flag needs just one side,
        // so it stays true. The empty archive text leaves the days alone.
        var flagsOnly = new QRXDictionaryStorage();
        flagsOnly.SetString(HNZDailyChallengeManager.ARCHIVE_DATA_KEY, "");
        dc.MergeNewDataFromCloud(flagsOnly, null);
        Assert.False(dc.needsToSeeNonJeweledPrompt);
        Assert.True(dc.hasViewedDailyChallengeMenu);
    }

    // ----- crown restore -----

    private const string Salt = "5e0b7a93c41d28f6a0e3";

    /// <summary>
    /// The link carries the packed range as decimal text and the MD5 of that text followed by Salt.
    /// Code and digest must be built from the same string, hence the invariant culture and the
    /// shared variable.
    /// </summary>
    private static string Link(DateTime first, DateTime last, bool upperDigest = false)
    {
        string code = HNZDailyChallengeManager.PackCrownRestoreRange(first, last).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string digest = QRXUtil.CalcMD5(code + Salt);
        return $"vantorel://launch?dccr={code}&dccrh={(upperDigest ? digest.ToUpperInvariant() : digest)}";
    }

    /// <summary>
    /// Takes the packed number itself, so tests can sign codes for dates that DateTime cannot
    /// represent, such as month 13 or 30 February.
    /// </summary>
    private static string RawLink(long packed) => $"vantorel://launch?dccr={packed}&dccrh={QRXUtil.CalcMD5(packed + Salt)}";

    [Fact]
    public void ARestoreLink_For1To31March_GivesEveryDayAJeweledCrownAndGold_AnUpperCaseDigestIsRejected()
    {
        // Each date packs as year * 65536 + month * 256 + day; the first date takes the upper 32
        // bits and the last date the lower 32. For March 2024 the halves are 132645633 and
        // 132645663. In C# addition binds tighter than the shift, and the shift tighter than the
        // or, so the expression needs no more brackets.
        Assert.Equal((2024L * 65536 + 3 * 256 + 1) << 32 | (2024L * 65536 + 3 * 256 + 31), HNZDailyChallengeManager.PackCrownRestoreRange(D(2024, 3, 1), D(2024, 3, 31)));
        var (world, dc, _) = Started(D(2024, 4, 20));
        using var _ = world;
        dc.archives.SetStatusForDay(D(2024, 3, 5), S.CompletedOnTime);
        // The digest comparison is case-sensitive. The one crown set beforehand must still be the
        // single one, which shows that nothing was restored before the check failed.
        HNZDailyChallengeManager.AttemptRestoreFromUrl(Link(D(2024, 3, 1), D(2024, 3, 31), upperDigest: true));
        Assert.Equal(1, dc.GetNumCrownsEarnedInMonth(D(2024, 3, 1)));
        Assert.Contains(world.Errors, e => e.StartsWith("Crown restore hash code does not match.", StringComparison.Ordinal));

        // The same range with a lower-case digest is accepted. 5 March was already jeweled and
        // stays so, the other 30 days are filled in, and 31 of 31 crowns make gold.
        HNZDailyChallengeManager.AttemptRestoreFromUrl(Link(D(2024, 3, 1), D(2024, 3, 31)));
        Assert.All(dc.archives.GetArchiveForMonth(D(2024, 3, 1), false)!.dayStatuses, s => Assert.Equal(S.CompletedOnTime, s));
        Assert.Equal(T.Gold, dc.GetTrophyTypeEarnedInMonth(D(2024, 3, 1)));
    }

    /// <summary>Packed codes that are not two calendar dates, or a range that is backwards, too long or wholly ahead, change nothing.</summary>
    public static TheoryData<string, long> RefusedCodes => new()
    {
        { "month 0", (2024L << 48) | (0L << 40) | (1L << 32) | (2024L << 16) | (3 << 8) | 2 },
        { "month 13", (2024L << 48) | (13L << 40) | (1L << 32) | (2024L << 16) | (3 << 8) | 2 },
        { "day 32", (2024L << 48) | (3L << 40) | (1L << 32) | (2024L << 16) | (3 << 8) | 32 },
        { "30 February", (2024L << 48) | (2L << 40) | (1L << 32) | (2024L << 16) | (2 << 8) | 30 },
        { "year 0", (0L << 48) | (3L << 40) | (1L << 32) | (2024L << 16) | (3 << 8) | 2 },
        { "backwards", HNZDailyChallengeManager.PackCrownRestoreRange(D(2024, 3, 9), D(2024, 3, 2)) },
        { "2014 to 9999", HNZDailyChallengeManager.PackCrownRestoreRange(D(2014, 7, 1), D(9999, 12, 31)) },
        { "longer than two months", HNZDailyChallengeManager.PackCrownRestoreRange(D(2024, 1, 1), D(2024, 3, 31)) },
        { "wholly after today", HNZDailyChallengeManager.PackCrownRestoreRange(D(2024, 5, 1), D(2024, 5, 3)) },
        { "negative", -5 },
    };

    /// <summary>
    /// The digest matches in each row, so the refusal has to come from checking the range itself.
    /// Today is 20 April 2024, which puts 1 to 3 May wholly ahead. An accepted code would create a
    /// month, so empty archives prove that nothing was written.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void ARestoreCode_ThatIsNoValidRange_IsRefusedAndLogged(string _, long packed)
    {
        var (world, dc, _) = Started(D(2024, 4, 20));
        using var __ = world;
        HNZDailyChallengeManager.AttemptRestoreFromUrl(RawLink(packed));
        Assert.False(dc.archives.HasAnyArchives());
        Assert.NotEmpty(world.Errors);
    }

    [Fact]
    public void A2013Start_IsClippedTo1July2014_TheLastDayIsCappedAtToday_AndAnEarlyLinkWaitsForTheFirstUpdate()
    {
        // Started is not used here because it already runs the first update, and the link has to
        // arrive between Init and that update.
        using var world = TestWorld.Create().Installed().WithManager<TestDailyChallengeManager>().Build();
        var dc = world.Manager<TestDailyChallengeManager>();
        dc.LoadMyData(new QRXDictionaryStorage());
        dc.Init(new FakeTimeProvider(D(2014, 7, 20).AddHours(10)));
        // The manager is not ready yet, so the code is parked in the static crownRestoreCode and
        // no day is touched. DoFirstUpdate applies it and empties the field, which keeps it from
        // being applied twice.
        HNZDailyChallengeManager.AttemptRestoreFromUrl(Link(D(2013, 12, 25), D(2014, 7, 31)));
        Assert.False(dc.archives.HasAnyArchives());
        Assert.NotEqual("", HNZDailyChallengeManager.crownRestoreCode);
        dc.DoFirstUpdate();
        Assert.Equal("", HNZDailyChallengeManager.crownRestoreCode);
        // The start moves from 25 December 2013 to 1 July 2014 and the end from 31 July to today,
        // the 20th, leaving 20 crowns. As sent, the range is longer than two months and still
        // passes, so the start is clipped before the length is judged.
        Assert.Equal(new[] { D(2014, 7, 1) }, dc.archives.monthArchives.Select(m => m.archiveDate));
        Assert.Equal(20, dc.GetNumCrownsEarnedInMonth(D(2014, 7, 1)));
        Assert.Equal(S.NeverAttempted, dc.archives.GetRecordForDay(D(2014, 7, 21)).status);
    }

    // ----- reminders and prompts -----

    private static List<(DateTime local, int code, ScheduledNotification n)> Reminders()
        => NotificationServicesPlugin.instance()!.Scheduled
            .Select(n => (DateTimeOffset.FromUnixTimeMilliseconds(n.fireTimeUtcMs).LocalDateTime, n.requestCode, n)).ToList();

    /// <summary>
    /// The reminders fall 1, 2, 3, 7 and 30 days after the day of enabling; 10 March plus 30 days
    /// is 9 April. The hour is the default 20:00, as the test sets none.
    /// </summary>
    [Fact]
    public void EnablingOn10March_SchedulesReminders11_12_13_17MarchAnd9April_At2000_AndDisablingCancelsThem()
    {
        // Both clocks are put on 10 March: the device clock here, before the manager starts, and
        // the manager's provider through Started.
        deviceNow = new DateTime(2026, 3, 10, 14, 30, 0, DateTimeKind.Local);
        var (world, dc, _) = Started(D(2026, 3, 10));
        using var _ = world;
        string? source = null;
        bool? answer = null;
        dc.onEnabledLocalNotifications.Subscribe(s => source = s);
        dc.EnableNotifications(a => answer = a, "calendar", false);
        Assert.Equal((true, "calendar"), (answer, source));
        var reminders = Reminders();
        Assert.Equal(new[] { D(2026, 3, 11), D(2026, 3, 12), D(2026, 3, 13), D(2026, 3, 17), D(2026, 4, 9) }.Select(d => d.AddHours(20)),
            reminders.Select(r => r.local));
        // Request codes are assigned in date order, one per reminder, which is why the game has to
        // supply exactly as many codes as there are reminders.
        Assert.Equal(TestDailyChallengeManager.RequestCodes, reminders.Select(r => r.code));
        var first = reminders[0].n;
        Assert.Equal(("DailyNotificationChannelID", "ic_stat_onesignal_default", "ic_daily_challenge_large", 0L), (first.channelId, first.smallIcon, first.largeIcon, first.repeatMs));
        Assert.Equal("Your daily challenge is here!", first.title);
        Assert.Equal(true, JsonDocument.Parse(first.userInfo).RootElement.GetProperty("isDailyChallengeReminder").GetBoolean());
        // 14 March lies between two reminders and must answer false, so the check looks for that
        // very date and not for a span from the first reminder to the last.
        Assert.True(dc.IsNotificationScheduledForDate(D(2026, 3, 17)));
        Assert.False(dc.IsNotificationScheduledForDate(D(2026, 3, 14)));

        dc.DisableNotifications();
        Assert.Empty(Reminders());
        Assert.False(dc.IsNotificationScheduledForDate(D(2026, 3, 17)));
    }

    [Fact]
    public void AGameWithoutFiveRequestCodes_GetsNoReminders_AndWithdrawnPermissionTurnsThemOff()
    {
        var (world, dc, _) = Started(D(2026, 3, 10));
        using var _ = world;
        // With three codes for five reminders none is scheduled, rather than the first three, and
        // the error states the number found.
        dc.requestCodes = new[] { 1, 2, 3 };
        dc.EnableNotifications(null, "", false);
        Assert.Empty(Reminders());
        Assert.Contains(world.Errors, e => e.Contains("3 reminder request codes", StringComparison.Ordinal));

        // Supplying the codes and refreshing is enough. The earlier EnableNotifications call had
        // turned reminders on even though nothing could be scheduled, so it need not be repeated.
        dc.requestCodes = TestDailyChallengeManager.RequestCodes;
        dc.RefreshNotifications();
        Assert.Equal(5, Reminders().Count);
        int off = 0;
        dc.onNotificationsDisabledExternally.Subscribe(() => off++);
        // The platform permission changes without the manager being told, and it is noticed on
        // resume. The manager then switches its own setting off, raises the event once and cancels
        // the five pending reminders.
        NotificationServicesPlugin.instance()!.appNotificationsEnabled = false;
        dc.OnAppResume();
        Assert.Equal((false, 1), (dc.notificationsEnabled, off));
        Assert.Empty(Reminders());
    }

    /// <summary>
    /// February can be played until the end of March, and the notice comes shortly before that. The
    /// rows move one condition at a time: 24 March is late enough and the 23rd is not, five crowns
    /// in March suffice and four do not, and a gold February has no open day left, so the notice
    /// stays away.
    /// </summary>
    [Theory]
    [InlineData(24, 5, false, true)]
    [InlineData(23, 5, false, false)]
    [InlineData(24, 4, false, false)]
    [InlineData(24, 5, true, false)]
    public void TheMonthEndNotice(int day, int marchCrowns, bool februaryGold, bool shows)
    {
        var (world, dc, _) = Started(D(2026, 3, day));
        using var _ = world;
        QRXAppSessionInfo.isFreshInstall = false;
        for (int d = 1; d <= marchCrowns; d++) dc.archives.SetStatusForDay(D(2026, 3, d), S.CompletedLate);
        if (februaryGold) for (int d = 1; d <= 28; d++) dc.archives.SetStatusForDay(D(2026, 2, d), S.CompletedOnTime);
        deviceNow = D(2026, 3, day).AddHours(18);
        Assert.Equal(shows, dc.AttemptDisplayDailyChallengeMonthExpirationPopup());
        if (!shows) return;
        // Showing the notice holds back the notification prompt for a full day counted from the
        // device time, here until 25 March 18:00, so that the two do not follow each other
        // closely.
        Assert.Equal(deviceNow.AddDays(1), dc.notificationPrompt.earliestDisplayDate);
        Assert.False(dc.AttemptDisplayDailyChallengeMonthExpirationPopup());

        // after a restart, not again in March: fewer than ten days remain until April
        var (again, dc2, _) = Started(D(2026, 3, 26), Saved(dc));
        using var __ = again;
        QRXAppSessionInfo.isFreshInstall = false;
        deviceNow = D(2026, 3, 31).AddHours(9);
        Assert.False(dc2.AttemptDisplayDailyChallengeMonthExpirationPopup());
    }

    [Fact]
    public void TheNoticesAffirmAction_PlaysFebruarysBestDay_UnlessItIsCompleted()
    {
        var (world, dc, _) = Started(D(2026, 3, 24));
        using var _ = world;
        deviceNow = D(2026, 3, 24).AddHours(10);
        // The 28th is completed, so the best open day of February is the 27th. After the loop has
        // completed the whole month, the second call must start nothing, and the list of played
        // days keeps its single entry.
        dc.archives.SetStatusForDay(D(2026, 2, 28), S.CompletedLate);
        dc.PlayBestDayOfPreviousMonth();
        Assert.Equal(new[] { D(2026, 2, 27) }, dc.played);
        for (int d = 1; d <= 28; d++) dc.archives.SetStatusForDay(D(2026, 2, d), S.CompletedLate);
        dc.PlayBestDayOfPreviousMonth();
        Assert.Single(dc.played);
    }

    [Fact]
    public void ThePlainCrownExplanation_ShowsOnceAfterADayIsExactlyCompletedLate()
    {
        var (world, dc, _) = Started(D(2026, 3, 15));
        using var _ = world;
        // An on-time completion does not bring up the explanation; it takes a day whose status is
        // CompletedLate. Showing it clears needsToSeeNonJeweledPrompt, which is why the last call
        // returns false although the late day is still there.
        dc.archives.SetStatusForDay(D(2026, 3, 15), S.CompletedOnTime);
        Assert.False(dc.DisplayNonJeweledPromptIfNeeded());
        dc.archives.SetStatusForDay(D(2026, 3, 14), S.CompletedLate);
        Assert.True(dc.DisplayNonJeweledPromptIfNeeded());
        Assert.False(dc.needsToSeeNonJeweledPrompt);
        // The hold ends at the next midnight, 16 March 00:00, because it counts from the date. The
        // month-end notice counts from the current time instead.
        Assert.Equal(QRXDateTime.Today.AddDays(1), dc.notificationPrompt.earliestDisplayDate);
        Assert.False(dc.DisplayNonJeweledPromptIfNeeded());
    }

    [Fact]
    public void ThePromptRecordsAnalytics_AreForwardedAsTheManagersEvents()
    {
        var (world, dc, _) = Started(D(2026, 3, 15));
        using var _ = world;
        var seen = new List<string>();
        dc.onIntroPromptPlay.Subscribe(() => seen.Add("intro play"));
        dc.onNotificationPromptYes2.Subscribe(() => seen.Add("yes 2"));
        dc.onNotificationPrompt1.Subscribe(() => seen.Add("prompt 1"));
        dc.introPrompt.triggerAnalytic.Trigger(HNZDailyChallengesIntroPrompter.IntroAnalytic.Play);
        dc.notificationPrompt.sendAnalytic.Trigger(HNZDailyChallengeNotificationPrompt.AnalyticType.NotificationYes2);
        // The value 9 is cast on purpose to stand outside the named analytics. It must raise no
        // event and throw nothing; the subscription to the first prompt would show up in the list
        // if it were mapped there by mistake.
        dc.notificationPrompt.sendAnalytic.Trigger((HNZDailyChallengeNotificationPrompt.AnalyticType)9);
        Assert.Equal(new[] { "intro play", "yes 2" }, seen);
    }

    // ----- configuration assets -----

    [Fact]
    public void TheConfigurationAssets_PickImagesByStatusAndMonth_AndLoadThePictures()
    {
        using var world = TestWorld.Create().Installed().Build();
        var assets = HNZDailyChallengeAssets.LoadDefault();
        Assert.NotNull(assets);
        var images = assets!.uiImages;
        // The first three statuses share the unsolved image; just the two completed ones have
        // pictures of their own. The expected list follows the enum's numeric order.
        Assert.Equal(new[] { "day_unsolved.png", "day_unsolved.png", "day_unsolved.png", "day_crown.png", "day_jeweled.png" },
            Enum.GetValues<S>().Select(images.PathForDayStatus));
        var trophies = assets.trophies;
        // Months outside 1 to 12 are clamped: 0 becomes January and 13 becomes December. The casts
        // produce values that a caller could also reach through plain month arithmetic.
        Assert.Equal(new[] { 1, 1, 2, 12, 12 }, new[] { 0, 1, 2, 12, 13 }.Select(m => trophies.ConvertMonthToDataFormat((QRXMonth)m)));
        // None has no material of its own and falls back to silver without failing, whereas asking
        // for its name gives an empty string and logs an error.
        Assert.Same(trophies.silverMaterial, trophies.GetMaterialForTrophyType(T.None));
        Assert.Same(trophies.goldMaterial, trophies.GetMaterialForTrophyType(T.Gold));
        Assert.Equal("", HNZTrophyMonthConfig.GetNameForTrophyType(T.None));
        Assert.Contains("Unable to get localization key for TrophyType None.", world.Errors);
        Assert.Equal("gold", HNZTrophyMonthConfig.GetNameForTrophyType(T.Gold));

        // Each handle is kept so that it can be released at the end. The five status images take
        // indexes 0 to 4, which makes held[5] the background of the first month; another status or
        // a different loading order would shift that index.
        var held = new List<QRXAsset<Texture>>();
        foreach (var s in Enum.GetValues<S>()) held.Add(images.LoadImageForDayStatus(s));
        foreach (var m in Enum.GetValues<QRXMonth>())
        {
            held.Add(assets.themes.LoadBackgroundForMonth(m));
            held.Add(trophies.LoadTrophyTexture(m));
            held.Add(trophies.LoadWreathTexture(m));
            held.Add(trophies.LoadPrefabForMonth(m));
        }
        held.Add(trophies.LoadTrophyStandTexture(TrophyStandType.Normal));
        held.Add(trophies.LoadTrophyStandTexture(TrophyStandType.Short));
        held.Add(trophies.LoadCrownTexture());
        held.Add(trophies.LoadBackgroundTexture());
        Assert.All(held, h => Assert.NotNull(h.asset));
        Assert.Equal((300, 450), (held[5].asset!.Width, held[5].asset!.Height));
        foreach (var h in held) h.UnloadSafely();
        Assert.All(held, h => Assert.False(h.isLoaded));
    }
}

/// <summary>The game itself never brings the daily challenge into play.</summary>
public sealed class DailyChallengeDormantTests
{
    /// <summary>
    /// Runs the game as the program starts it, without a daily challenge manager. The reset comes
    /// first because the notification calls are recorded in a static plugin and are searched at the
    /// end.
    /// </summary>
    [Fact]
    public void TheRealGame_HasNoManager_AValidCrownLinkChangesNothing_AndNoDailyChallengeKeyOrChannelIsWritten()
    {
        NotificationServicesPlugin.Reset();
        using var world = new InstalledGameWorld();
        world.StartAsTheProgramDoes();
        Assert.False(HNZDailyChallengeManager.IsInitialized());
        Assert.Null(HNZDailyChallengeManager.instance);
        Assert.Empty(GameObject.FindObjectsOfType<HNZDailyChallengeFTUEController>(true));

        // The digest is valid, so the link cannot be turned away for a bad signature. A started
        // manager would apply it and one still starting would park it; with no manager at all the
        // code must stay empty.
        long packed = HNZDailyChallengeManager.PackCrownRestoreRange(new DateTime(2024, 3, 1), new DateTime(2024, 3, 31));
        world.Host.Runtime.Application.ActivateDeepLink($"vantorel://launch?dccr={packed}&dccrh={QRXUtil.CalcMD5(packed + "5e0b7a93c41d28f6a0e3")}");
        world.Host.StepFrames(3);
        Assert.Equal("", HNZDailyChallengeManager.crownRestoreCode);
        Assert.True(QRXAppManager.instance!.SaveApplicationState(true, false, false));

        // Reads back what the save has put into the data folder. The count check comes first
        // because a save that wrote nothing would pass the missing-key checks as well.
        var saved = (QRXDictionaryStorage)QRXStorageManager.instance!.GetAndReloadStorageReader(world.DataFolder);
        Assert.NotEqual(0, saved.Count); // the save was written
        foreach (var key in new[] { HNZDailyChallengeManager.ARCHIVE_DATA_KEY, HNZDailyChallengeManager.VIEWED_MENU_KEY, HNZDailyChallengeManager.SAVE_DATA_NOTIFICATIONS_SCHEDULED_DATE_KEY })
            Assert.False(saved.HasKey(key), key);
        // The prefix search covers the remaining keys at once. The reminder date is checked by
        // name above because the manager also saves a key that does not begin with this prefix.
        Assert.DoesNotContain(saved.Entries, e => e.Key.StartsWith("HNZ_DAILY_CHALLENGE", StringComparison.Ordinal));
        Assert.DoesNotContain(NotificationServicesPlugin.instance()!.Calls, c => c.arguments.Any(a => a is string s && s == "DailyNotificationChannelID"));
        Assert.Empty(world.Problems);
    }
}

/// <summary>The developer scene: the calendar over the running game, a day's stage in the real play field, a win marks the day.</summary>
public sealed class DailyChallengeDevSceneTests
{
    /// <summary>
    /// Follows one day through the running game: calendar, deal, win, results, victory and back to
    /// the calendar. Steps depend on frames and animations, so each wait polls up to a limit, and
    /// its message names the stage that was not reached.
    /// </summary>
    [Fact]
    public void TheCalendarOpensOverTheGame_ADayDealsAStage_AndAWinCrownsTheDay()
    {
        using var world = new InstalledGameWorld();
        var host = world.Host;
        Vantorel.Game.Playfield.NewBrickPopupManager.startDisabled = true;
        host.LoadScene(DailyChallengeDevScene.SceneName);
        // The cast with "as" gives null while no manager exists or another type is in place, so
        // the poll just goes on until the developer manager has opened its calendar.
        Assert.True(host.StepUntil(() => (HNZDailyChallengeManager.instance as DailyChallengeDevScene.DevDailyChallengeManager)?.calendar is not null, 2000), "The calendar did not open.");
        var dc = (DailyChallengeDevScene.DevDailyChallengeManager)HNZDailyChallengeManager.instance!;
        var popup = dc.calendar!;
        Assert.True(Vantorel.UI.QRXUIManager.instance!.IsViewDisplayed(popup));
        // The first view gives the help over the calendar; the back key closes it.
        Assert.True(dc.hasViewedDailyChallengeMenu);
        Assert.Same(dc.help, Vantorel.UI.QRXUIManager.instance!.GetTopDisplayedView());
        host.PressKey(Vantorel.Engine.KeyCode.Escape);
        Assert.True(host.StepUntil(() => Vantorel.UI.QRXUIManager.instance!.GetTopDisplayedView() == popup, 120), "The help did not close.");

        var day13 = new DateTime(2026, 3, 13);
        popup.SelectDay(day13);
        Assert.Equal(day13, popup.selectedDay);
        // Invoking the button's event takes the same route as a tap. The record turning to Viewed
        // is the sign that the day was dealt, and the stage must then report ready before a win
        // can be forced.
        popup.elements!.playButton!.onClick.Invoke();
        Assert.True(host.StepUntil(() => dc.archives.GetRecordForDay(day13).status == HNZDailyChallengeDayStatus.Viewed, 3000),
            "The day's stage was not dealt. " + string.Join(" | ", world.Host.Runtime.Log.Select(r => r.Message).TakeLast(12)));
        Assert.True(host.StepUntil(() => Vantorel.Game.Playfield.StageController.Instance is { ready: true }, 3000), "The stage did not become ready.");
        Vantorel.Game.Playfield.StageController.Instance!.ForceWin();
        // The results screen comes first; the calendar comes back once it is closed.
        var ui = Vantorel.UI.QRXUIManager.instance!;
        // The results must be up without the calendar, and two seconds later the calendar must
        // still be absent, which shows that it waits for the player and does not return on a timer
        // during the results.
        Assert.True(host.StepUntil(() => ui.IsViewDisplayed() && !ui.IsViewDisplayed(popup), 6000), "No results screen after the win.");
        host.StepSeconds(2);
        Assert.False(ui.IsViewDisplayed(popup));
        // The player closes what the game shows (a notice, the results); then the victory: the end-of-game calendar of
        // the day's month with the day's crown landing on it, then the calendar.
        Assert.True(host.StepUntil(() =>
        {
            // This condition also acts: on each step it closes whatever is displayed until the
            // victory calendar appears. The check has to stand before the loop, or the loop would
            // dismiss that calendar too. Results are left through their next button, the way a
            // player leaves them, and other views are simply dismissed.
            if (dc.victory?.calendarController is { } c && ui.IsViewDisplayed(c)) return true;
            foreach (var view in ui.GetDisplayedViews())
            {
                if (view is Vantorel.Game.Screens.VTLResultsScreenController results) results.OnNextButtonPressed();
                else ui.DismissViewImmediately(view, false);
            }
            return false;
        }, 600), "No victory after the win.");
        var endCalendar = dc.victory!.calendarController!.currentlyDisplayedElement!;
        Assert.Equal("March", endCalendar.headerLabel!.text);
        var dayIcon = endCalendar.GetDayIconForDate(day13)!;
        // Has to be read as soon as the victory is up, while the crown is still hidden. Seeing it
        // off first and on later proves that it lands during the sequence and was not drawn from
        // the start.
        Assert.False(dayIcon.crownImage!.targetImage!.enabled);
        Assert.True(host.StepUntil(() => dayIcon.crownImage.targetImage.enabled, 600), "The crown did not land on its day.");
        Assert.True(host.StepUntil(() => dc.victoryWaiting, 600));
        // Three frames after the back key the end-of-game calendar is still displayed, so the
        // return to the main calendar is polled for and not expected at once.
        host.PressKey(Vantorel.Engine.KeyCode.Escape);
        host.StepFrames(3);
        Assert.True(ui.IsViewDisplayed(dc.victory.calendarController));
        Assert.True(host.StepUntil(() => ui.IsViewDisplayed(popup), 3000), "The calendar did not come back after the win.");
        // The day is won late, so its crown is plain. One day is won here but eleven are counted:
        // the other ten come from the scene's own data, and changing that data changes this
        // number.
        Assert.Equal(HNZDailyChallengeDayStatus.CompletedLate, dc.archives.GetRecordForDay(day13).status);
        Assert.Equal(11, dc.GetNumCrownsEarnedInMonth(day13));
    }
}
