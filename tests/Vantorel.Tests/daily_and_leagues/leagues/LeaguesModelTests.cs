/*
 * Checks the leagues' rules by driving a TestLeaguesManager that lives in a LeaguesWorld, the
 * fixture that also supplies the clock, the bots and the error log. Tests of a single rule fill
 * the manager's lists by hand through m and call one method; tests of a whole flow call
 * leagues.Start() first and then change points, ranks or dates. xUnit builds a new instance of the
 * class for each test case, so each begins with a fresh world and Dispose releases the last one.
 * Expected numbers rest on the fixture's configuration: thresholds of 1000, 2500, 4500 and 7000
 * points for tiers 0 to 3.
 */
using Vantorel.DailyAndLeagues;
using Vantorel.Engine;

namespace Vantorel.Tests.DailyAndLeagues;

/// <summary>One league game's ranking and points, the tier's order, promotion and the bots' life in the tier.</summary>
public sealed class LeaguesModelTests : IDisposable
{
    private LeaguesWorld leagues = new();
    /// <summary>
    /// Reads through to the current world on each use, so it follows Restart. A manager kept in a
    /// local from before a Restart would belong to the disposed world.
    /// </summary>
    private TestLeaguesManager m => leagues.manager;

    public void Dispose() => leagues.Dispose();

    /// <summary>
    /// Swaps the world for one whose configuration is tuned while it is being built. Call it before
    /// Start, because the starting points are spread from the thresholds the configuration holds at
    /// that moment.
    /// </summary>
    private void Restart(Action<HNZLeaguesConfiguration> tune, int seed = 7)
    {
        leagues.Dispose();
        leagues = new LeaguesWorld(tune, seed);
    }

    /// <summary>Four participants of a game: the player and bots 100, 101, 102 in that order.</summary>
    private List<HNZLeaguesParticipantData> FourPlayerGame()
    {
        // The player count and the list must agree at four. The list's order matters as well,
        // since the ranking matches bots to results by their position in it.
        m.leaguesConfiguration._numPlayersPerLeagueGame = 4;
        m.humanPlayerParticipantData = m.GenerateHumanParticipant();
        m.activeLeaguesPlayers = new() { m.humanPlayerParticipantData, leagues.Bot(0, 100), leagues.Bot(0, 101), leagues.Bot(0, 102) };
        return m.activeLeaguesPlayers;
    }

    [Theory]
    // scores of the player and bots 100, 101, 102; lowest wins; the order of the ids, best first (1 is the player)
    [InlineData(new[] { 5, 9, 5, 1 }, false, new[] { 100, 1, 101, 102 })]   // a tie goes to the player
    [InlineData(new[] { 1, 5, 5, 9 }, false, new[] { 102, 100, 101, 1 })]   // between bots the earlier keeps it
    [InlineData(new[] { 5, 9, 5, 1 }, true, new[] { 102, 1, 101, 100 })]    // the lowest score takes the first place
    [InlineData(new[] { 7, 3 }, false, new[] { 1, 100 })]                   // fewer results than players: nobody placed twice
    [InlineData(new int[0], false, new int[0])]
    public void TheGamesPlayers_AreRankedByScore(int[] scores, bool lowestWins, int[] expectedIds)
    {
        var active = FourPlayerGame();
        m.leaguesConfiguration.doesLowestScoreWin = lowestWins;
        // Only index 0 is marked human, so the first score is the player's and the rest go to the
        // bots in list order. In the first row the player has 5, bot 100 has 9, bot 101 has 5 and
        // bot 102 has 1.
        var players = scores.Select((s, i) => new ScoredPlayer(s, i == 0)).ToArray();
        Assert.Equal(expectedIds, m.GetRankedLeaguesPlayersByTotalScores(players).Select(p => p.uniqueId));
        // Ranking must leave the active list as it was, even when there are fewer results than
        // players, because the same list is used afterwards.
        Assert.Equal(active.Count, m.activeLeaguesPlayers.Count);
    }

    [Fact]
    public void APlacementThatLosesPoints_NeverTakesTheTotalBelowZero_ButShowsTheFullLoss()
    {
        // Second place costs a point here. The player starts at 0 and loses 1 against 9, so the
        // total stays at 0 while the points shown for the game are -1.
        m.leaguesConfiguration.pointsForGamePlacement = new() { 3, -1 };
        m.humanPlayerParticipantData = m.GenerateHumanParticipant();
        var bot = leagues.Bot(0, 100);
        m.sortedParticipantsInTier = new() { m.humanPlayerParticipantData, bot };
        // The same two records stand in both lists. Points given to the game's players therefore
        // show up in the tier without being copied across.
        m.activeLeaguesPlayers = new() { m.humanPlayerParticipantData, bot };
        var players = new[] { new ScoredPlayer(1, true), new ScoredPlayer(9) };

        Assert.Equal(-1, m.GetPointsForPlayer(players[0], players));
        Assert.Equal(3, m.GetPointsForPlayer(players[1], players));
        m.UpdateLeaguesPointsForGameResult(players);

        Assert.Equal((0, -1), (m.humanPlayerParticipantData.currentPoints, m.humanPlayerParticipantData.pointsReceivedInLastGame));
        Assert.Equal((3, 3), (bot.currentPoints, bot.pointsReceivedInLastGame));
        // Scoring also sorts the tier again: the player was put in first but is now behind the
        // bot's 3 points.
        Assert.Equal(new[] { 100, 1 }, m.sortedParticipantsInTier.Select(p => p.uniqueId));
        // A placement past the table earns nothing.
        Assert.Equal(0, m.GetPointsForGameResultPlacement(2));
        Assert.Contains(leagues.world.Errors, e => e.StartsWith("Placement exceeds number of placements"));
    }

    [Theory]
    // player's points, bots as (points, previous rank, id); the ids in leaderboard order
    [InlineData(0, new[] { 0, 3, 105 }, new[] { 105, 1 })]                       // at 0 points the bot comes first
    [InlineData(40, new[] { 40, 3, 105 }, new[] { 1, 105 })]                     // at equal points above 0 the player does
    [InlineData(40, new[] { 90, 9, 105, 40, 2, 104, 40, 1, 106 }, new[] { 105, 1, 106, 104 })] // bots by their previous rank
    [InlineData(10, new[] { 40, 11, 107, 40, 11, 103, 40, 11, 105 }, new[] { 103, 105, 107, 1 })] // then by id
    public void TheTier_IsOrderedByPoints_WithItsTieRules(int playerPoints, int[] bots, int[] expectedIds)
    {
        var player = m.GenerateHumanParticipant();
        player.currentPoints = playerPoints;
        m.sortedParticipantsInTier = new() { player };
        // The row stores points, previous rank, id, whereas Bot takes points, id, previous rank,
        // hence the crossed indices. A row whose length is not a multiple of three would run off
        // the end.
        for (int i = 0; i < bots.Length; i += 3) m.sortedParticipantsInTier.Add(leagues.Bot(bots[i], bots[i + 2], bots[i + 1]));
        m.UpdateRanking();
        Assert.Equal(expectedIds, m.sortedParticipantsInTier.Select(p => p.uniqueId));
        // Ranks run from 1 without gaps or sharing, so participants with equal points still get
        // different ranks.
        Assert.Equal(Enumerable.Range(1, expectedIds.Length), m.sortedParticipantsInTier.Select(p => p.currentRankInTier));
    }

    [Fact]
    public void ANewPlayer_StartsAtTierZero_WithBotsSpreadFromZeroToTheThreshold()
    {
        var start = leagues.Start();
        Assert.Equal(0, start.humanPlayerCurrentLeagueTier);
        Assert.Equal(10, start.sortedParticipantsInTier.Count);
        var player = start.humanPlayerParticipantData!;
        Assert.Equal((0, "You"), (player.currentPoints, player.name));
        Assert.True(start.autoShowLeaguesInfoPopup);
        Assert.Equal(2, start.activeLeaguesPlayers.Count);
        // The player's record must be the same object in the tier and in the next game, and it
        // sits first there, with the opponent behind it.
        Assert.Same(player, start.activeLeaguesPlayers[0]);
        Assert.Equal(10, start.sortedParticipantsInTier.Select(p => p.uniqueId).Distinct().Count());
        // Player at 0 points ranks below every bot that also has 0.
        Assert.True(start.sortedParticipantsInTier.Where(p => p.currentPoints == 0 && !p.isHumanPlayer).All(b => b.currentRankInTier < player.currentRankInTier));
    }

    [Fact]
    public void StartingPoints_AtTierZero_WithThreshold1000_LieWithinHalfAStepOfTheirPlace()
    {
        // The jitter is random, so forty fixed seeds are tried. They cover many draws and still
        // repeat exactly on the next run.
        for (int seed = 1; seed <= 40; seed++)
        {
            m.random = new Vantorel.Core.QRXRandomGenerator(seed);
            var points = m.GetPointDistributionForCurrentTier();
            Assert.Equal(10, points.Length);
            Assert.Equal(0, points[0]);
            // The step is 1000 / 10 = 100 and the jitter at most half of it. Place 1 lies within
            // 50 to 150 and place 9 within 850 to 950, so the highest starting bot is still short
            // of the 1000 threshold.
            for (int i = 1; i < 10; i++) Assert.InRange(points[i], Math.Max(0, 100 * i - 50), 100 * i + 50);
        }
        // At a tier entered at 1000 with a threshold of 2500: a step of 150, a bound of 75.
        m.humanPlayerCurrentLeagueTier = 1;
        var second = m.GetPointDistributionForCurrentTier();
        Assert.Equal(1000, second[0]);
        // The step here is (2500 - 1000) / 10 = 150. Place 9 lies within 2275 to 2425, again below
        // the threshold.
        for (int i = 1; i < 10; i++) Assert.InRange(second[i], 1000 + 150 * i - 75, 1000 + 150 * i + 75);
    }

    [Fact]
    public void PointsCrossingTwoThresholds_PromoteOverBothTiers_InOneCall_AndReportIt()
    {
        var start = leagues.Start();
        var player = start.humanPlayerParticipantData!;
        // ToList takes the definitions now, before the promotion rebuilds the tier; a lazy query
        // would read the new bots. Definitions are compared because they identify a bot even if
        // its participant record is a different object.
        var oldBots = start.sortedParticipantsInTier.Where(p => !p.isHumanPlayer).Select(p => p.participantDefinition).ToList();
        // 2600 passes the thresholds 1000 and 2500 but not 4500, so one call has to climb from
        // tier 0 to tier 2.
        player.currentPoints = 2600;
        start.UpdateLeaguesPromotionDataAndDisplayPopup();

        Assert.Equal(2, start.humanPlayerCurrentLeagueTier);
        Assert.True(player.isPromoting);
        Assert.Equal(10, start.sortedParticipantsInTier.Count);
        Assert.Contains(player, start.sortedParticipantsInTier);
        // The old tier's bots are left behind as seen; none of them is in the new tier.
        Assert.All(start.sortedParticipantsInTier.Where(p => !p.isHumanPlayer), p => Assert.DoesNotContain(p.participantDefinition, oldBots));
        // Only the bots of the tier the player left count as seen. Tier 1 was passed over, so it
        // adds none to the list.
        Assert.Equal(oldBots.Count, start.botsSeenByPlayer.Count);
        // Two tiers climbed still give a single advance event, followed by the one for the popup.
        Assert.Equal(new[] { "LeaguesAdvance", "LeaguesLevelUpShown" }, start.EventNames);
        // The previous tier is the one below the current tier, index 1, and not tier 0 from which
        // the player came.
        Assert.Same(start.leaguesConfiguration.tierDefinitions[1], start.GetPreviousLeagueTier());
        // Starting points of the new bots lie between the tier's entry and its threshold, plus the jitter.
        Assert.All(start.sortedParticipantsInTier.Where(p => !p.isHumanPlayer), p => Assert.InRange(p.currentPoints, 2500, 4500 + 100));
    }

    [Fact]
    public void AtTheLastTier_NobodyPromotes_AndTheTierHoldsTwenty()
    {
        var start = leagues.Start();
        // 9000 lies above the last threshold too, which shows that it is the end of the ladder,
        // and not a lack of points, that stops the climb at tier 3.
        start.humanPlayerParticipantData!.currentPoints = 9000;
        start.PromoteLeaguesTier();
        Assert.Equal(3, start.humanPlayerCurrentLeagueTier);
        Assert.True(start.IsAtMaxLeagueTier());
        Assert.Equal(20, start.sortedParticipantsInTier.Count);
        Assert.False(start.humanPlayerParticipantData.ShouldPromote());
        Assert.All(start.sortedParticipantsInTier, p => Assert.False(start.ShouldPromoteParticipant(p)));
        // Reaching the last tier schedules the weekly replacement: the coming Sunday.
        Assert.Equal(new DateTime(2026, 3, 8), start.scheduledWeeklyGrandMasterBotReplacementDateTime);
    }

    [Fact]
    public void BotsReachingTheThreshold_LeaveTheTier_AndTheRefillStartsAtTheEntryPoints()
    {
        var start = leagues.Start();
        var leaving = start.sortedParticipantsInTier.First(p => !p.isHumanPlayer);
        // Exactly the threshold, so reaching it is enough and a bot need not exceed it.
        leaving.currentPoints = 1000;
        start.PromoteBots();
        Assert.DoesNotContain(leaving, start.sortedParticipantsInTier);
        Assert.Equal(leaving.participantDefinition, start.botsPromotedSeenByPlayer.Single());
        Assert.Equal(10, start.sortedParticipantsInTier.Count);
        // A bot that refills the tier carries previous rank 11, one below the ten places. That
        // singles it out from the bots that were there from the start.
        var added = start.sortedParticipantsInTier.Single(p => p.previousRankInTier == 11);
        Assert.Equal(0, added.currentPoints);
    }

    [Theory]
    // modifier, maximum, league games since the last progress, simulated games the next day
    [InlineData(2.0f, 10, 3, 6)]
    [InlineData(2.0f, 10, 7, 10)]
    [InlineData(1.9f, 10, 3, 3)]
    [InlineData(1.9f, 2, 3, 2)]
    [InlineData(0.5f, 10, 3, 1)]
    [InlineData(2.0f, 10, 0, 0)]
    public void TheBotsDailyProgress_PlaysTheTiersNumberOfGames(float modifier, int max, int gamesPlayed, int expectedGames)
    {
        // Every placement earns 1 point and the threshold is out of reach: the points handed out count the games.
        Restart(c =>
        {
            c.pointsForGamePlacement = new() { 1, 1 };
            // A bot that crossed the threshold would leave and take its points with it, which
            // would spoil the count.
            c.tierDefinitions[0]._pointsToCompleteTier = 1_000_000;
            c.tierDefinitions[0]._botDailyProgressionGamesModifier = modifier;
            c.tierDefinitions[0]._botDailyProgressionGamesMax = max;
        });
        var start = leagues.Start();
        // Progress counts as done for today, so only the change of day below can start the
        // simulation.
        start.lastDailyBotProgressDateTime = leagues.now.Date;
        start.numGamesPlayedSinceLastDailyBotProgression = gamesPlayed;
        int before = start.sortedParticipantsInTier.Sum(p => p.currentPoints);
        leagues.now = leagues.now.AddDays(1);
        start.UpdateDailyBotProgressIfNeeded();
        // A game has two players and both placements earn 1 point, so six simulated games add 12
        // points to the tier's sum.
        Assert.Equal(2 * expectedGames, start.sortedParticipantsInTier.Sum(p => p.currentPoints) - before);
        // The player's next opponent sits the simulated games out.
        Assert.All(start.activeLeaguesPlayers, p => Assert.Equal(0, p.pointsReceivedInLastGame));
        // The date moves on only when the bots played.
        Assert.Equal(gamesPlayed > 0 ? leagues.now.Date : leagues.now.Date.AddDays(-1), start.lastDailyBotProgressDateTime);
    }

    [Fact]
    public void AtTheLastTier_RankedFourth_TheBotsPlayNoGames_ButTheWeeklyReplacementStillRuns()
    {
        var start = leagues.Start();
        start.humanPlayerParticipantData!.currentPoints = 9000;
        start.PromoteLeaguesTier();
        // Three bots above the player, the rest far below.
        var bots = start.sortedParticipantsInTier.Where(p => !p.isHumanPlayer).ToList();
        // Three bots get 20000 to 20002 and the others 3 to 18, which leaves the player's 9000 at
        // rank 4 whatever the random start was.
        for (int i = 0; i < bots.Count; i++) bots[i].currentPoints = i < 3 ? 20000 + i : i;
        start.UpdateRanking();
        Assert.Equal(4, start.humanPlayerParticipantData.currentRankInTier);
        // The opponent is drawn again after the ranks have changed. At rank 4 an ideal one is at
        // most five places below, so the bot at rank 20 is free to be replaced.
        start.SetActivePlayers(start.GetNewActiveLeaguesPlayers());
        var last = start.sortedParticipantsInTier[^1];
        var oldDefinition = last.participantDefinition;
        int before = start.sortedParticipantsInTier.Sum(p => p.currentPoints);

        // The replacement is due today, and the two lines below make the daily progress due as
        // well. An unchanged sum then means the games were held back, not that the update had
        // nothing to do.
        start.scheduledWeeklyGrandMasterBotReplacementDateTime = leagues.now.Date;
        start.numGamesPlayedSinceLastDailyBotProgression = 5;
        start.lastDailyBotProgressDateTime = leagues.now.Date.AddDays(-1);
        start.UpdateDailyBotProgressIfNeeded();

        // The sum also stays equal across the replacement: the newcomer takes over the old bot's
        // record together with its points, and only the definition changes.
        Assert.Equal(before, start.sortedParticipantsInTier.Sum(p => p.currentPoints));
        bool lastWasOpponent = start.activeLeaguesPlayers.Any(a => a.uniqueId == oldDefinition!.uniqueId);
        Assert.False(lastWasOpponent, "The fixture's lowest bot must not be the next opponent.");
        Assert.NotSame(oldDefinition, last.participantDefinition);
        Assert.Same(oldDefinition, start.botsSeenByPlayer[0]);
        Assert.Equal(new DateTime(2026, 3, 8), start.scheduledWeeklyGrandMasterBotReplacementDateTime);
    }

    [Fact]
    public void TheWeeklyReplacement_OnASunday_SchedulesTheNextOneSevenDaysLater()
    {
        var start = leagues.Start();
        start.humanPlayerParticipantData!.currentPoints = 9000;
        start.PromoteLeaguesTier();
        leagues.now = new DateTime(2026, 3, 8, 9, 0, 0);
        // With only the player in the next game, the lowest bot cannot be the coming opponent and
        // is open to replacement.
        start.SetActivePlayers(new[] { start.humanPlayerParticipantData });
        var last = start.sortedParticipantsInTier[^1];
        Assert.False(last.isHumanPlayer);
        int id = last.uniqueId;
        start.CheckForWeeklyGrandMasterTierBotReplacement();
        Assert.NotEqual(id, last.uniqueId);
        // On a Sunday the next date is a week ahead, not the same day, or the replacement would
        // fall due again at once.
        Assert.Equal(new DateTime(2026, 3, 15), start.scheduledWeeklyGrandMasterBotReplacementDateTime);
        // Before that date nothing is replaced.
        leagues.now = new DateTime(2026, 3, 14);
        id = start.sortedParticipantsInTier[^1].uniqueId;
        start.CheckForWeeklyGrandMasterTierBotReplacement();
        Assert.Equal(id, start.sortedParticipantsInTier[^1].uniqueId);
    }

    [Theory]
    // the player's rank at tiers 0 to 3, and the ranks of the bots that are ideal opponents
    [InlineData(1, new[] { 2, 3, 4, 5, 6 })]
    [InlineData(10, new[] { 5, 6, 7 })]
    [InlineData(6, new[] { 1, 2, 3, 7, 8, 9, 10 })]
    public void TheNextOpponents_ComeFromAFewPlacesAboveOrBelowThePlayer(int playerRank, int[] idealRanks)
    {
        m.humanPlayerParticipantData = m.GenerateHumanParticipant();
        m.humanPlayerParticipantData.currentRankInTier = playerRank;
        var ideal = Enumerable.Range(1, 10).Where(r => r != playerRank)
            .Where(r => m.IsIdealPlayerForNextGame(new HNZLeaguesParticipantData { currentRankInTier = r })).ToArray();
        Assert.Equal(idealRanks, ideal);
        // From tier index 4 every bot is.
        m.humanPlayerCurrentLeagueTier = 4;
        Assert.True(m.IsIdealPlayerForNextGame(new HNZLeaguesParticipantData { currentRankInTier = 20 }));
    }

    [Fact]
    public void TheNextGamesOpponent_IsAnIdealBot_WhenThereIsOne()
    {
        var start = leagues.Start();
        // A single draw could hit an ideal bot by luck, so the choice is repeated.
        for (int i = 0; i < 30; i++)
        {
            var opponent = start.GetNewActiveLeaguesPlayers()[1];
            Assert.True(start.IsIdealPlayerForNextGame(opponent));
        }
        // Without bots the game is short of players and says so.
        start.sortedParticipantsInTier = new() { start.humanPlayerParticipantData! };
        // The game still contains the player; the missing opponent is logged and no exception is
        // thrown.
        Assert.Single(start.GetNewActiveLeaguesPlayers());
        Assert.Contains("Ran out of players while assigning the new leagues game.", leagues.world.Errors);
    }

    [Fact]
    public void AGameWon_ScoresTheTier_MovesTheBotsOn_AndCountsTheGame()
    {
        var start = leagues.Start();
        // Hold on to the opponent and its points before playing, because the end of the game draws
        // new active players.
        var opponent = start.activeLeaguesPlayers[1];
        int opponentBefore = opponent.currentPoints;
        leagues.PlayGame(10, 3);
        var player = start.humanPlayerParticipantData!;
        Assert.Equal((100, 0, 100), (player.currentPoints, player.previousPoints, player.pointsReceivedInLastGame));
        Assert.Equal(opponentBefore + 30, opponent.currentPoints);
        Assert.Equal(100, start.GetPlayersHighestEarnedRating());
        Assert.Equal(1, start.numGamesPlayedSinceLastDailyBotProgression);
        Assert.Equal(leagues.now.Date, start.lastDailyBotProgressDateTime);
        Assert.Equal(2, start.activeLeaguesPlayers.Count);
        // 100 points of the 1000 needed at tier 0, compared to three decimals.
        Assert.Equal(0.1f, start.GetPercentageProgressForNextTier(), 3);
    }

    [Fact]
    public void Queries_AnswerForTheEdges()
    {
        var start = leagues.Start();
        Assert.Null(start.GetActiveLeaguesPlayer(-1));
        Assert.Null(start.GetActiveLeaguesPlayer(2));
        Assert.Equal(0, start.GetPointsRequiredToReachTier(0));
        // A tier is reached at the threshold of the tier below it, so tier 3 asks for 4500. An
        // index past the ladder falls back to the last threshold, 7000, and logs an error.
        Assert.Equal(4500, start.GetPointsRequiredToReachTier(3));
        Assert.Equal(7000, start.GetPointsRequiredToReachTier(9));
        Assert.Contains("Requesting a tier that does not exist: 9.", leagues.world.Errors);
        Assert.Equal("Reach 1,000 points to move up", start.GetProgressForNextTierFormattedText());
        // The name comes from the highest rating, not the current tier: 2600 belongs to index 2,
        // entered at 2500, although the player is still at tier 0.
        start.humanPlayerHighestRatingEarned = 2600;
        Assert.Equal("Gold League", start.GetPlayerHighestEarnedTierName());
        Assert.True(start.ShouldShowAdForDeal());
        var columns = new Dictionary<string, object?> { ["parameter_leaguetier"] = 9 };
        start.PopulateTreasureDataParameters(columns);
        // A column already present keeps its value: 9 stays although the player's tier is 0, and
        // the other two are added after it.
        Assert.Equal(new object?[] { 9, 0, start.humanPlayerParticipantData!.currentRankInTier }, columns.Values);
    }

    [Theory]
    // type, index, repeat the last element, the element of the type's array that plays (-1: nothing)
    [InlineData(LeaguesAudioType.PlayerPassSounds, 5, false, -1)]
    [InlineData(LeaguesAudioType.PlayerPassSounds, 5, true, 2)]
    [InlineData(LeaguesAudioType.PlayerPassSounds, 1, false, 1)]
    [InlineData(LeaguesAudioType.PlayerPassSounds, -1, true, -1)]
    [InlineData(LeaguesAudioType.NewTierPopupSound, 0, true, -1)]
    public void PlayAudioIndex_PlaysThePositionsSound_OrTheLastWhenItRepeats(LeaguesAudioType type, int index, bool repeat, int expected)
    {
        m.PlayAudioIndex(type, index, repeat);
        // Let the host take a step before reading the recording, as the other audio test does too.
        leagues.world.Host.Step();
        var played = AudioSystem.Of(leagues.world.Runtime).Recording!.PlayedClips.ToList();
        var array = m.leaguesAudioHooks!.GetHookArray(type);
        Assert.Equal(expected < 0 ? Array.Empty<string>() : new[] { array![expected].clip!.name }, played);
        // A missing array is an error, whereas an index outside an existing array just plays
        // nothing.
        Assert.Equal(array is null, leagues.world.Errors.Contains("Leagues | Audio hook array undefined."));
    }

    [Fact]
    public void PlayAudio_PlaysTheTypesOneSound_AndSaysSoWhenTheTypeHasNone()
    {
        m.PlayAudio(LeaguesAudioType.NewTierPopupSound);
        // This type has sounds in an array but no single hook, so PlayAudio logs an error and the
        // recording holds only the first clip.
        m.PlayAudio(LeaguesAudioType.GainPointsSounds);
        leagues.world.Host.Step();
        Assert.Equal(new[] { m.leaguesAudioHooks!.newTierPopupSound!.clip!.name }, AudioSystem.Of(leagues.world.Runtime).Recording!.PlayedClips);
        Assert.Contains("Leagues | Audio hook undefined.", leagues.world.Errors);
        m.leaguesAudioHooks = null;
        m.PlayAudio(LeaguesAudioType.NewTierPopupSound);
        Assert.Contains("Leagues | Audio hooks are not defined.", leagues.world.Errors);
    }

    [Fact]
    public void TheBadge_ListsTheLayersThatAreSet()
    {
        var tier = new HNZLeaguesTierDefinition { baseSprite = "b" };
        Assert.Equal(new[] { "b" }, tier.GetBadgeSprites());
        // The laurel is set before the prize, yet the result places the prize ahead of it: the
        // order is fixed and does not follow assignment.
        tier.laurelSprite = "l";
        Assert.Equal(new[] { "b", "l" }, tier.GetBadgeSprites());
        tier.prizeSprite = "p";
        Assert.Equal(new[] { "b", "p", "l" }, tier.GetBadgeSprites());
    }
}
