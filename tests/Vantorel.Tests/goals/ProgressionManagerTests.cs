/*
 * Checks the rules of the progression manager itself: experience and levels, daily win bonuses,
 * titles and their repeats, saving, restore links and the map strip. Most tests start a manager
 * through ProgressionFixture, place the player with the setters, make one call and compare the
 * resulting state. Moving up costs the threshold of the level being reached, not of the one being
 * left, and this explains most of the numbers here. Tests of daily wins and saves replace the
 * static clock, which Dispose puts back.
 */
using Vantorel.Core;
using Vantorel.Goals;

namespace Vantorel.Tests.goals;

public sealed class ProgressionManagerTests : IDisposable
{
    private ProgressionFixture? fixture;
    /// <summary>
    /// Keeps the fixture in a field so that Dispose can release it, which means one call per test.
    /// Tests that read title names or reward texts pass installed: true.
    /// </summary>
    private ProgressionFixture Start(uint[]? thresholds = null, QRXDictionaryStorage? saved = null, bool installed = false)
        => fixture = new ProgressionFixture(thresholds, saved, installed);

    public void Dispose()
    {
        // The clock is static and would otherwise stay frozen for later tests. The fixture is null
        // when a test builds its own world.
        QRXDateTime.SetClock(null);
        fixture?.Dispose();
    }

    // (start level, start exp, added) → (level, exp, levels granted); levels cost 100, 200, 300, then 300 past the table.
    [Theory]
    [InlineData(1u, 50u, 150u, 2u, 0u, new uint[] { 2 })]          // exactly the remaining threshold
    [InlineData(1u, 0u, 500u, 3u, 0u, new uint[] { 2, 3 })]        // two levels in one call
    [InlineData(1u, 10u, 150u, 1u, 160u, new uint[0])]
    [InlineData(3u, 0u, 900u, 6u, 0u, new uint[] { 4, 5, 6 })]     // levels past the table repeat its last threshold
    public void AddingExperience_RisesThroughEveryThresholdItCrosses_AndRecordsOneChange(uint level, uint exp, uint add, uint endLevel, uint endExp, uint[] granted)
    {
        var m = Start(new uint[] { 100, 200, 300 }).manager;
        m.SetPlayerLevel(level);
        m.SetExpForCurrentPlayerLevel(exp);
        // With thresholds 100, 200 and 300, level 2 costs 200 and level 3 costs 300. So 50 + 150
        // just reaches level 2, 500 pays for both levels, and 10 + 150 = 160 stays at level 1.
        // From level 3, 900 buys three levels at the repeated 300.
        var delta = m.AddExpToPlayer(add, true);
        Assert.Equal((endLevel, endExp), (m.playerLevel, m.exp));
        // However many levels are crossed, one call queues one change that holds both the start
        // and the end state.
        Assert.Equal(new HNZProgressionDelta(add, level, exp, endLevel, endExp), Assert.Single(m.queuedDeltas));
        Assert.Equal(delta, m.PeekProgressionDeltaQueue());
        Assert.Equal(granted, m.grantedLevels);
        Assert.Equal(granted.Length > 0, m.newLevelGained);
    }

    [Fact]
    public void AZeroThreshold_IsTheMaximumLevel_AndSuchATableIsRefusedAtStart()
    {
        // The third threshold is 0, so level 2 can be reached for 100 but level 3 cannot.
        var f = Start(new uint[] { 100, 100, 0 });
        var m = f.manager;
        m.SetPlayerLevel(1);
        m.AddExpToPlayer(uint.MaxValue, false);
        // One threshold of 100 is paid and the rest stays as experience at level 2, without
        // looping on the zero cost.
        Assert.Equal((2u, uint.MaxValue - 100), (m.playerLevel, m.exp));
        // The table was refused when the fixture started the manager, yet its experience methods
        // still have to end when called.
        Assert.False(HNZProgressionManager.IsInitialized());
        Assert.False(HNZProgressionManager.IsProgressionEnabled());
        Assert.Contains(f.world.Errors, e => e.Contains("level 3 has a threshold of 0"));

        // The default table (one entry, 0) never loops either, and is refused the same way.
        m.levelData = new HNZProgressionLevelData();
        m.AddExpToPlayer(1000, false);
        Assert.Equal(2u, m.playerLevel);
        Assert.Contains("no level above 0", m.levelData.TableProblem());
    }

    [Fact]
    public void WinsOfTheDay_GiveTheirBonuses_AndTheFirstWinAfterMidnightStartsANewCount()
    {
        var now = new DateTime(2026, 3, 10, 23, 0, 0);
        // The lambda captures the variable, so assigning now further down moves the clock without
        // setting it again.
        QRXDateTime.SetClock(() => now);
        var m = Start().manager;
        var bonuses = new List<HNZGameWonExpResult.BonusType>();
        for (int win = 1; win <= 11; win++)
            bonuses.Add(m.AddExpForGameWon(10, false).GetPriorityBonusType());
        var none = HNZGameWonExpResult.BonusType.None;
        // Bonuses fall on wins 1, 5 and 10; the eleventh shows that the fifth-win bonus does not
        // repeat.
        Assert.Equal(new[] { HNZGameWonExpResult.BonusType.FirstWinOfTheDay, none, none, none, HNZGameWonExpResult.BonusType.FifthWinOfTheDay,
            none, none, none, none, HNZGameWonExpResult.BonusType.TenthWinOfTheDay, none }, bonuses);
        // The base is 11 * 10 = 110 and the three bonuses add 300. Since the total is cumulative,
        // levels gained on the way do not lower it.
        Assert.Equal(11u * 10 + 300, m.GetTotalPlayerExp() - 100);  // level 1's own threshold is part of the total

        // Little more than an hour has passed, so it is the change of calendar date that starts a
        // new day, not 24 hours.
        now = new DateTime(2026, 3, 11, 0, 0, 1);
        var perfect = m.AddExpForGameWon(0, true);
        // The base is 0, so the 125 is made up of the first-win and perfect-game bonuses. The
        // first win takes priority and the other counts as the extra one.
        Assert.Equal(125u, perfect.GetTotalExpApplied());
        Assert.Equal(HNZGameWonExpResult.BonusType.FirstWinOfTheDay, perfect.GetPriorityBonusType());
        Assert.True(perfect.HasExtraBonus());
        Assert.Equal(1, m.numWinsForCurrentDay);
        Assert.Equal(12, m.queuedDeltas.Count);
    }

    // Titles at 1, 5 and 10: (level) → (newest title id, its repeat count).
    [Theory]
    [InlineData(0u, 0, 0u)]
    [InlineData(4u, 1, 1u)]
    [InlineData(9u, 2, 1u)]
    [InlineData(10u, 3, 1u)]
    [InlineData(13u, 1, 2u)]
    [InlineData(25u, 2, 3u)]   // the level-1 title also counts 3 and loses the tie as the earlier entry
    [InlineData(30u, 3, 3u)]
    public void TheNewestTitle_RepeatsAfterTheLastOne(uint level, int expectedId, uint expectedCount)
    {
        var m = Start().manager;
        m.SetPlayerLevel(level);
        // The titles come round every 10 levels, the level of the last one: the first is earned at
        // 1, 11 and 21, the second at 5, 15 and 25. Level 13 therefore gives title 1 for the
        // second time, and level 0 gives none, written here as id 0.
        var t = m.GetNewestTitleForLevel(level);
        Assert.Equal(expectedId, t?.titleId ?? 0);
        if (t is not null) Assert.Equal(expectedCount, m.GetTitleLevel(t.titleId));
    }

    [Fact]
    public void TheNextTitle_IsFoundAhead_AndTheSearchEndsWithOneTitleOnly()
    {
        var m = Start().manager;
        // After level 25 the next unlock is the third round of title 3, at 10 + 20 = 30.
        Assert.Equal(3, m.GetNextTitleUnlocked(25, out uint at)?.titleId);
        Assert.Equal(30u, at);
        Assert.Equal(2, m.GetNextTitleUnlocked(1, out at)?.titleId);
        Assert.Equal(5u, at);

        m.titles = new HNZProgressionTitleData();
        m.titles.AddNewTitle(7, 1, "HNZ_RANK_1", "HNZ_RANK_1");
        // A lone title has no different one ahead of it, so the search must stop with null and set
        // the level to 0.
        Assert.Null(m.GetNextTitleUnlocked(3, out at));
        Assert.Equal(0u, at);
    }

    [Fact]
    public void TitleNames_TakeTheChosenGender_AndANumeralFromTheSecondRound()
    {
        var m = Start(installed: true).manager;
        m.SetPlayerLevel(10);
        m.SetSelectedTitleID(3);
        // No gender is stored yet, so the fallback argument decides the name.
        Assert.Equal("King", m.GetPlayerTitleWithLevel(true));  // fallback gender male
        m.SetTitleGender(QRXGender.Female);
        Assert.Equal("Queen", m.GetPlayerTitleWithLevel(false));
        m.SetPlayerLevel(13);
        m.SetSelectedTitleID(1);
        // At level 13 title 1 is in its second round and gets a numeral, while title 2 has been
        // earned once and stays plain Expert.
        Assert.Equal("Rookie II", m.GetPlayerTitleWithLevel(false));
        Assert.Equal("Expert", m.GetPlayerTitleForData(m.GetAllTitles()[1]));
        Assert.Equal(true, m.TitlesForLevelAreGenderNeutral(5));
        Assert.Equal(false, m.TitlesForLevelAreGenderNeutral(10));
        // The answer has three values: null means that the level brings no title, which differs
        // from false.
        Assert.Null(m.TitlesForLevelAreGenderNeutral(6));

        m.SetTitleGender(QRXGender.Unknown);
        // With no gender known, a title with two names is announced under both. Equal names are
        // given once, and a level without a title has no text.
        Assert.Equal("You've earned the titles Queen and King!", m.GetRewardTextForPlayerLevel(10));
        Assert.Equal("You've earned the title Expert!", m.GetRewardTextForPlayerLevel(5));
        m.SetTitleGender(QRXGender.Male);
        Assert.Equal("You've earned the title King!", m.GetRewardTextForPlayerLevel(10));
        Assert.Null(m.GetRewardTextForPlayerLevel(7));
    }

    [Fact]
    public void AutoTitle_MovesAWearerOfTheNewestTitle_AtOnceOrOnDequeue_AndKeepsAnOlderPick()
    {
        var m = Start().manager;
        m.SetPlayerLevel(4);
        m.SetSelectedTitleID(1);
        // 100 experience pays for level 5. The change is not queued, so the worn title moves
        // within this call.
        m.AddExpToPlayer(100, false);
        Assert.Equal(2, m.titleId);
        Assert.Contains(2, m.unseenTitleIds);

        m.SetPlayerLevel(9);
        m.AddExpToPlayer(100, true);
        // Level 10 is already reached, but the title waits until the queued change is taken, so
        // that what the player sees changes along with it.
        Assert.Equal(2, m.titleId);
        m.DequeueProgressionDeltaQueue();
        Assert.Equal(3, m.titleId);

        // Back at level 4 the newest title is 1, so a player wearing 3 counts as having picked
        // another title and keeps it through the level-up.
        m.SetPlayerLevel(4);
        m.SetSelectedTitleID(3);
        m.AddExpToPlayer(100, false);
        Assert.Equal(3, m.titleId);
        // Changes made with false do not enter the queue, and taking from an empty queue gives
        // null.
        Assert.Null(m.DequeueProgressionDeltaQueue());
    }

    [Fact]
    public void SavedState_WritesItsKeysInOrder_AndReadsUnseenTitlesLeniently()
    {
        var now = new DateTime(2026, 5, 1, 12, 0, 0);
        QRXDateTime.SetClock(() => now);
        var store = new QRXDictionaryStorage();
        store.SetUInt(HNZProgressionManager.LEVEL_KEY, 7);
        store.SetUInt(HNZProgressionManager.EXP_KEY, 42);
        // 9 is no defined gender: loading logs an error that names the key and falls back to male.
        store.SetInt(HNZProgressionManager.TITLE_GENDER_KEY, 9);
        // Empty and non-numeric entries are skipped and the rest is sorted, so this loads as 5 and
        // 12.
        store.SetString(HNZProgressionManager.NEW_TITLES_KEY, "12,,x,5,");
        // Two hours earlier is still the same day, so the stored count of 4 is kept.
        store.SetDateTime(HNZProgressionManager.LAST_FIRST_WIN_KEY, now.AddHours(-2));
        store.SetInt(HNZProgressionManager.WINS_TODAY_KEY, 4);
        var f = Start(saved: store);
        var m = f.manager;
        Assert.Equal((7u, 42u, 4, QRXGender.Male), (m.playerLevel, m.exp, m.numWinsForCurrentDay, m.titleGender));
        Assert.Equal(new[] { 5, 12 }, m.unseenTitleIds);
        Assert.Contains(f.world.Errors, e => e.Contains("Progression_Title_Gender"));

        var written = new QRXDictionaryStorage();
        m.SaveMyData(written);
        // The order of the keys is part of the check, and the list of unseen titles is written
        // with a comma after its last entry too.
        Assert.Equal(new[] { "Progression_Level", "Progression_Exp", "Progression_Title_ID", "Progression_Title_Gender", "PROGRESSION_NEW_TITLES",
            "LastFirstWinOfTheDayTime", "numWinsForCurrentDay" }, written.Entries.Select(e => e.Key));
        Assert.Equal("5,12,", written.GetString(HNZProgressionManager.NEW_TITLES_KEY, ""));

        // A win day that is over resets the count without reading it.
        now = now.AddDays(1);
        // The saved data holds 4 wins dated 1 May and the clock now says 2 May, so loading gives
        // 0.
        var again = new TestProgressionManagerHarness(written);
        Assert.Equal(0, again.wins);
    }

    /// <summary>
    /// Loads a second manager from the store without starting it: the win count is already settled
    /// by LoadMyData, before any update.
    /// </summary>
    private sealed class TestProgressionManagerHarness
    {
        public readonly int wins;
        public TestProgressionManagerHarness(QRXDictionaryStorage store)
        {
            var go = new Vantorel.Engine.GameObject("Second");
            var m = go.AddComponent<TestProgressionManager>();
            m.LoadMyData(store);
            wins = m.numWinsForCurrentDay;
        }
    }

    // (level text, hash kind, player level) → (level after, error logged)
    [Theory]
    [InlineData("5", "good", 1u, 5u, null)]
    [InlineData("5", "wrong", 1u, 1u, "hash code does not match")]
    [InlineData("5", "upper", 1u, 1u, "hash code does not match")]
    [InlineData("0", "good", 1u, 1u, "out of range")]
    [InlineData("-3", "good", 1u, 1u, "out of range")]
    [InlineData("05x", "good", 1u, 1u, "out of range")]
    [InlineData("5", "good", 8u, 8u, null)]                  // already above: nothing, silently
    [InlineData("999999999", "good", 1u, 30u, null)]         // capped at the last level the table defines
    public void ARestoreLink_IsCheckedStrictly_AndLandsOnItsLevelWithNoExperience(string level, string hashKind, uint startLevel, uint endLevel, string? error)
    {
        var f = Start();
        var m = f.manager;
        m.SetPlayerLevel(startLevel);
        // Some experience is set so that its return to 0 after a restore can be seen.
        m.SetExpForCurrentPlayerLevel(30);
        m.AddExpToPlayer(0, false);
        string good = HNZProgressionManager.RestoreHashFor(level);
        // The wrong hash is a well-formed one for another text, such as 51 instead of 5. The hash
        // covers the level's text as written, so 0, -3 and 05x pass that check and are refused by
        // the range check.
        string hash = hashKind switch { "good" => good, "upper" => good.ToUpperInvariant(), _ => HNZProgressionManager.RestoreHashFor(level + "1") };
        HNZProgressionManager.AttemptRestoreFromUrl($"vantorel://launch?prgrst={level}&prgrsth={hash}");
        Assert.Equal(endLevel, m.playerLevel);
        // A refused link, or one below the player's level, leaves the level alone. A link that is
        // applied clears the experience and announces no new titles.
        if (endLevel != startLevel)
        {
            Assert.Equal(0u, m.exp);
            Assert.Equal(0, m.GetNumNewTitles());
        }
        if (error is null) Assert.Empty(f.world.Errors);
        else Assert.Contains(f.world.Errors, e => e.Contains(error));
    }

    [Fact]
    public void ARestoreLinkBeforeTheFirstUpdate_IsKeptForIt()
    {
        // The fixture would run the first update at once, so the manager is put together by hand
        // to leave a gap between loading and that update.
        using var world = TestWorld.Create().Build();
        var go = new Vantorel.Engine.GameObject("Managers");
        var m = go.AddComponent<TestProgressionManager>();
        m.levelData = ProgressionFixture.Levels(100, 100, 100, 100);
        m.titles = ProgressionFixture.Titles();
        m.LoadMyData(new QRXDictionaryStorage());
        HNZProgressionManager.AttemptRestoreFromUrl("vantorel://launch?prgrst=3&prgrsth=" + HNZProgressionManager.RestoreHashFor("3"));
        // Data is loaded but the first update has not run, so the link is held and the level stays
        // at 1 until DoFirstUpdate.
        Assert.Equal(1u, m.playerLevel);
        m.DoFirstUpdate();
        Assert.Equal(3u, m.playerLevel);
        Assert.True(HNZProgressionManager.IsProgressionEnabled());
    }

    [Fact]
    public void GamesToTheNextLevel_RoundUp_AndAreZeroWhenAWinEarnsNothing()
    {
        var m = Start(new uint[] { 100, 250 }).manager;
        m.levelData!.expEarnedOnGameWon = 40;
        m.SetPlayerLevel(1);
        m.SetExpForCurrentPlayerLevel(10);
        // Level 2 costs 250, less the 10 already held: 240 / 40 is exactly 6. For level 3 it is
        // 490 / 40 = 12.25, rounded up to 13.
        Assert.Equal(6ul, m.GetNumStandardGamesToWinBeforeNextLevel());            // 240 left
        Assert.Equal(13ul, m.GetNumStandardGamesToWinBeforeReachingLevel(3));      // 490 left: level 3 repeats 250
        Assert.Equal(0ul, m.GetNumStandardGamesToWinBeforeReachingLevel(1));
        // With nothing earned per win the division has no answer, so the method returns 0.
        m.levelData.expEarnedOnGameWon = 0;
        Assert.Equal(0ul, m.GetNumStandardGamesToWinBeforeNextLevel());
    }

    [Fact]
    public void CountingUnlockedTitles_AddsRepeatCountsWhenAsked()
    {
        var m = Start().manager;
        m.SetPlayerLevel(25);
        Assert.Equal(3u, m.CountUnlockedTitles(false));
        // By level 25 title 1 was earned at 1, 11 and 21, title 2 at 5, 15 and 25, and title 3 at
        // 10 and 20, which makes 8.
        Assert.Equal(3u + 3 + 2, m.CountUnlockedTitles(true));
    }

    [Fact]
    public void AStartedManager_FeedsTheMapsProgressionStrip()
    {
        var m = Start(installed: true).manager;
        m.SetPlayerLevel(13);
        m.SetExpForCurrentPlayerLevel(30);
        m.SetSelectedTitleID(1);
        // The strip is given no manager; it has to find the started one by itself.
        var strip = new Vantorel.SagaMap.HNZSagaMapProgressionElementsDataSource();
        Assert.Equal(("Rookie II", 13u, 30u, 100u), (strip.GetCurrentTitle(), strip.GetCurrentLevel(), strip.GetXpSinceLevel(), strip.GetXpToNextLevel()));
    }
}
