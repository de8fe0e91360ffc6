/*
 * Saves a leagues manager's state, optionally damages the store, loads it into a new world and
 * checks what comes back or how it is repaired. Reload carries out that round trip and replaces
 * the leagues field, so records taken from the earlier manager serve only as values to compare
 * with afterwards. The restore tests skip the round trip: they hand a link built by Link to
 * AttemptRestoreFromUrl and look at the tier, the events and the error log. Prefix and the
 * manager's key constants decide which stored entry a test damages.
 */
using Vantorel.Core;
using Vantorel.DailyAndLeagues;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>The leagues' saved state across a save and a load, the repairs of a broken store, and the restore link.</summary>
public sealed class LeaguesSavedStateTests : IDisposable
{
    private LeaguesWorld leagues = new();

    public void Dispose() => leagues.Dispose();

    /// <summary>Saves the world's manager and loads the store into a new world's, as the next start of the game does.</summary>
    private TestLeaguesManager Reload(Action<QRXDictionaryStorage>? tamper = null)
    {
        // Saving comes before the old world is disposed, and tampering in between, so the new
        // manager meets the damage on its first load. The clock is carried over too; otherwise a
        // test that moved the day would lose the change.
        var store = leagues.Save();
        tamper?.Invoke(store);
        var now = leagues.now;
        leagues.Dispose();
        leagues = new LeaguesWorld { store = store, now = now };
        return leagues.Start();
    }

    /// <summary>
    /// Position is the index in sortedParticipantsInTier at the time of the save, not a rank or an
    /// id. The name of a participant field is appended to it.
    /// </summary>
    private static string Prefix(int position) => HNZLeaguesManager.CURRENT_TIER_PARTICIPANT_DATA_KEY_PREFIX + position;

    [Fact]
    public void TheTier_ComesBackAsItWasSaved()
    {
        var first = leagues.Start();
        leagues.PlayGame(10, 1);
        leagues.PlayGame(10, 1);
        first.botsPromotedSeenByPlayer.Add(first.leaguesConfiguration.participantDefinitions[39]);
        // Plain values are copied out now, because the comparison happens after this world is
        // gone.
        var tier = first.sortedParticipantsInTier.Select(p => (p.uniqueId, p.currentPoints, p.currentRankInTier)).ToList();
        var active = first.activeLeaguesPlayers.Select(p => p.uniqueId).ToList();
        // A new player starts with true, so only a value really read from the store can come back
        // as false.
        first.autoShowLeaguesInfoPopup = false;

        var second = Reload();

        Assert.Equal(tier, second.sortedParticipantsInTier.Select(p => (p.uniqueId, p.currentPoints, p.currentRankInTier)));
        Assert.Equal(active, second.activeLeaguesPlayers.Select(p => p.uniqueId));
        // Tier and next game must share one record after loading. With two copies, points won in a
        // game would not show in the tier.
        Assert.Same(second.humanPlayerParticipantData, second.activeLeaguesPlayers[0]);
        Assert.Equal("Tester", second.humanPlayerParticipantData!.name);
        // Index 39 in the configuration has id 139. The store keeps the id, and loading looks the
        // definition up again.
        Assert.Equal(new[] { 139 }, second.botsPromotedSeenByPlayer.Select(d => d.uniqueId));
        Assert.Equal((2, 200, false), (second.numGamesPlayedSinceLastDailyBotProgression, second.humanPlayerHighestRatingEarned, second.autoShowLeaguesInfoPopup));
        // After a load no point badges or movement marks are pending.
        Assert.All(second.sortedParticipantsInTier, p => Assert.Equal((p.currentPoints, p.currentRankInTier, 0), (p.previousPoints, p.previousRankInTier, p.pointsReceivedInLastGame)));
        Assert.Empty(leagues.world.Problems);
    }

    [Fact]
    public void TheNextDay_TheBotsHaveProgressed_ForTheGamesPlayed()
    {
        leagues.Start();
        leagues.PlayGame(10, 1);
        int before = leagues.manager.sortedParticipantsInTier.Sum(p => p.currentPoints);
        // The day changes before the reload, so the progress runs during the new world's start,
        // for the one game played the day before.
        leagues.now = leagues.now.AddDays(1);
        var next = Reload();
        Assert.True(next.sortedParticipantsInTier.Sum(p => p.currentPoints) > before);
        Assert.Equal((0, leagues.now.Date), (next.numGamesPlayedSinceLastDailyBotProgression, next.lastDailyBotProgressDateTime));
    }

    [Theory]
    [InlineData(99, 3)]
    [InlineData(-4, 0)]
    public void ATierIndexOutsideTheLadder_IsClampedIntoIt_AndTheTierRefilled(int stored, int expected)
    {
        leagues.Start();
        var m = Reload(s => s.SetInt(HNZLeaguesManager.CURRENT_TIER_INDEX_KEY, stored));
        Assert.Equal(expected, m.humanPlayerCurrentLeagueTier);
        // The store holds ten participants. With index 99 clamped to 3 the last tier needs twenty,
        // so the loaded ten are not enough and bots are added.
        Assert.Equal(m.GetNumParticipantsInLeagueTier(expected), m.sortedParticipantsInTier.Count);
        Assert.NotNull(m.GetCurrentLeagueTier());
        Assert.Contains(leagues.world.Errors, e => e.Contains("CurrentTierIndex"));
    }

    [Fact]
    public void ABotTheConfigurationNoLongerHas_IsDropped_AndTheTierRefilled()
    {
        var first = leagues.Start();
        // A bot outside the next game is picked, so only the tier needs repair and the list of
        // active players stays valid.
        int position = first.sortedParticipantsInTier.FindIndex(p => !p.isHumanPlayer && !first.activeLeaguesPlayers.Contains(p));
        var kept = first.sortedParticipantsInTier.Where((_, i) => i != position).Select(p => p.uniqueId).ToList();
        var m = Reload(s => s.SetInt(Prefix(position) + HNZLeaguesParticipantData.PARTICIPANT_ID_KEY, 9999));
        Assert.Equal(10, m.sortedParticipantsInTier.Count);
        Assert.DoesNotContain(m.sortedParticipantsInTier, p => p.uniqueId == 9999);
        // Every other record is kept; one bot joins at the tier's entry points.
        var added = Assert.Single(m.sortedParticipantsInTier, p => !kept.Contains(p.uniqueId));
        Assert.Equal(0, added.currentPoints);
        Assert.Contains("Failed to load participant definition with ID of 9999", leagues.world.Errors);
        Assert.Contains("Leagues data was unplayable. Generating new participants for tier and next game.", leagues.world.Errors);
    }

    [Theory]
    // what is done to the store; the error it logs
    [InlineData("missing opponent", "Loaded Active Player was invalid (-1)")]
    [InlineData("stranger", "Loaded Active Player wasn't in current tier data: playerID=5000")]
    [InlineData("no player", "Leagues data was unplayable. Generating new human player.")]
    [InlineData("second player", "Participant was unusable. Unable to add to sorted participants in tier.")]
    public void ABrokenNextGameOrPlayer_IsMadeWhole(string damage, string error)
    {
        var first = leagues.Start();
        // 1200 points lead to tier 1, entered at 1000. Its entry points differ from both 0 and
        // 1200, so a player's record made anew can be told from one that was kept.
        first.humanPlayerParticipantData!.currentPoints = 1200;
        first.PromoteLeaguesTier();
        int playerPosition = first.sortedParticipantsInTier.IndexOf(first.humanPlayerParticipantData);
        var m = Reload(s =>
        {
            string opponent = HNZLeaguesManager.CURRENT_LEAGUES_GAME_PLAYER_IDS_KEY_PREFIX + "1";
            switch (damage)
            {
                case "missing opponent": s.SetInt(opponent, -1); break;
                case "stranger": s.SetInt(opponent, 5000); break;
                case "no player": s.SetBool(Prefix(playerPosition) + HNZLeaguesParticipantData.IS_HUMAN_PLAYER_KEY, false); break;
                // The neighbour's position wraps from 9 to 0, so there is a record to damage even
                // when the player is last.
                case "second player": s.SetBool(Prefix((playerPosition + 1) % 10) + HNZLeaguesParticipantData.IS_HUMAN_PLAYER_KEY, true); break;
            }
        });
        Assert.Contains(error, leagues.world.Errors);
        Assert.Equal(1, m.humanPlayerCurrentLeagueTier);
        Assert.Equal(10, m.sortedParticipantsInTier.Count);
        Assert.Single(m.sortedParticipantsInTier, p => p.isHumanPlayer);
        Assert.Equal(2, m.activeLeaguesPlayers.Count);
        Assert.Same(m.humanPlayerParticipantData, m.activeLeaguesPlayers[0]);
        Assert.Contains(m.activeLeaguesPlayers[1], m.sortedParticipantsInTier);
        // A player's record made anew starts at the tier's entry points.
        if (damage == "no player") Assert.Equal(1000, m.humanPlayerParticipantData!.currentPoints);
    }

    [Fact]
    public void ASavedListLongerThanTheRoster_IsReadOnlyAsFarAsTheRosterGoes()
    {
        leagues.Start();
        // Nothing has been seen yet, so no entries stand behind the count. Reading must be bounded
        // by the roster, since a loop up to int.MaxValue would hold up the start.
        var m = Reload(s => s.SetInt(HNZLeaguesManager.BOTS_SEEN_BY_PLAYER_COUNT_KEY, int.MaxValue));
        Assert.Empty(m.botsSeenByPlayer);
        Assert.Contains(leagues.world.Errors, e => e.Contains("BotsSeenByPlayerCount"));
    }

    /// <summary>
    /// Without a given digest the right one is computed for the exact text, even for a tier such as
    /// abc. Those links pass the digest check and fail on the index.
    /// </summary>
    private static string Link(string tier, string? hash = null) =>
        $"vantorel://launch?lrst={tier}&lrsth={hash ?? HNZLeaguesManager.ExpectedRestoreHash(tier)}";

    [Fact]
    public void ARestoreToTierTwo_FromTierZero_BuildsTierTwo_ReportsTheAdvance_AndSkipsTheNextAd()
    {
        var m = leagues.Start();
        m.AttemptRestoreFromUrl(Link("2"));
        Assert.Equal(2, m.humanPlayerCurrentLeagueTier);
        Assert.Equal(2500, m.humanPlayerParticipantData!.currentPoints);
        Assert.Equal(10, m.sortedParticipantsInTier.Count);
        // Tier 2 runs from 2500 to 4500 with a step of 200, and the jitter of half a step makes
        // 4600 the upper bound.
        Assert.All(m.sortedParticipantsInTier.Where(p => !p.isHumanPlayer), p => Assert.InRange(p.currentPoints, 2500, 4600));
        // Only the advance is reported; the popup's event that follows a normal promotion is
        // absent.
        Assert.Equal(new[] { "LeaguesAdvance" }, m.EventNames);
        Assert.IsType<HNZLeaguesAdvanceEvent>(m.events.Single());
        Assert.IsNotAssignableFrom<Vantorel.Analytics.QRXIFlurryEvent>(m.events.Single());
        Assert.False(m.autoShowLeaguesInfoPopup);
        // The first call uses up the skip, so the same question gets a different answer the second
        // time. Calling it for a mere look would change the result.
        Assert.False(m.ShouldShowAdForDeal());
        Assert.True(m.ShouldShowAdForDeal());
    }

    [Theory]
    // tier text, digest (null: the right one), the error logged
    [InlineData("2", "UPPER", "Leagues restore hash code does not match.")]
    [InlineData("2", "0123456789abcdef0123456789abcdef", "Leagues restore hash code does not match.")]
    [InlineData("abc", null, "Skipping Leagues Restore: Tier restore index invalid. Restore tier = abc.")]
    [InlineData("4", null, "Skipping Leagues Restore: Tier restore index invalid. Restore tier = 4.")]
    [InlineData("+2", null, "Skipping Leagues Restore: Tier restore index invalid.")]
    [InlineData("0", null, null)]
    public void ARestoreThatFailsAStep_ChangesNothing(string tier, string? hash, string? error)
    {
        var m = leagues.Start();
        var before = m.sortedParticipantsInTier.Select(p => (p.uniqueId, p.currentPoints)).ToList();
        // Attribute arguments must be constants, so the word UPPER stands for a digest computed
        // here. It shows that letter case counts in the comparison.
        if (hash == "UPPER") hash = HNZLeaguesManager.ExpectedRestoreHash(tier).ToUpperInvariant();
        m.AttemptRestoreFromUrl(Link(tier, hash));
        Assert.Equal(0, m.humanPlayerCurrentLeagueTier);
        Assert.Equal(before, m.sortedParticipantsInTier.Select(p => (p.uniqueId, p.currentPoints)));
        // A refused link must not use up or set the skip that a successful restore gives.
        Assert.True(m.ShouldShowAdForDeal());
        Assert.Empty(m.events);
        if (error is null) Assert.Empty(leagues.world.Errors);
        else Assert.Contains(leagues.world.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void ARestoreLink_BeforeTheFirstUpdate_WaitsForIt_AndIsNeverAppliedWhenTheLeaguesAreOff()
    {
        var m = leagues.manager;
        m.AttemptRestoreFromUrl(Link("1"));
        // Loading alone leaves the waiting link untouched. It is applied in the first update, once
        // the saved state is there to be changed.
        m.LoadMyData(leagues.store);
        Assert.Equal(0, m.humanPlayerCurrentLeagueTier);
        m.DoFirstUpdate();
        Assert.Equal(1, m.humanPlayerCurrentLeagueTier);
        Assert.True(m.hasBeenInitialized);

        leagues.Dispose();
        leagues = new LeaguesWorld();
        // Availability is switched off before the link arrives and before Start, so the link is
        // already waiting when the start declines to initialize anything.
        leagues.manager.available = false;
        leagues.manager.AttemptRestoreFromUrl(Link("1"));
        leagues.Start();
        Assert.Equal(0, leagues.manager.humanPlayerCurrentLeagueTier);
        Assert.False(leagues.manager.hasBeenInitialized);
        Assert.False(leagues.manager.uiManager.isInitialized);
    }

    [Fact]
    public void TheSave_WritesTheKeysInItsOrder()
    {
        leagues.Start();
        var keys = leagues.Save().Entries.Select(e => e.Key).ToList();
        // The key names are mostly spelled out here instead of taken from the constants, so
        // renaming one fails the test; players' existing saves would no longer be found under a
        // new name.
        var expected = new List<string> { "CurrentTierIndex" };
        for (int i = 0; i < 10; i++)
            expected.AddRange(new[] { "IsHumanPlayer", "PreviousRank", "CurrentRank", "PreviousPoints", "CurrentPoints", "ParticipantID" }.Select(k => Prefix(i) + k));
        expected.AddRange(new[] { "CurrentLeaguesGamePlayerIDs_0", "CurrentLeaguesGamePlayerIDs_1", "BotsSeenByPlayerCount", "BotsPromotedAbovePlayerCount",
            "LeaguesDailyBotProgressDate", "LeaguesWeeklyGrandMasterReplacementDate", "LeaguesGamesPlayedSinceLastDailyUpdate",
            "LeaguesPlayerHighestRatingEarned", "LeaguesAutoShowLeaguesInfoPopup" });
        Assert.Equal(expected, keys);
    }
}
