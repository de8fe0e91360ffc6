using Vantorel.Core;

namespace Vantorel.DailyAndLeagues;

/// <summary>The simulated opponents: who fills a tier, their starting points, the refill, daily progress, the weekly replacement and the next opponents.</summary>
public abstract partial class HNZLeaguesManager
{
    // Reused by every simulated game, so the daily progress does not allocate per game.
    private readonly List<HNZLeaguesParticipantData> dailyGameBots = new();

    // ----- pools -----

    /// <summary>Ordinary bots in neither seen list and not in the tier now.</summary>
    public List<HNZLeaguesParticipantDefinition> GetUnseenBots()
    {
        var list = new List<HNZLeaguesParticipantDefinition>();
        foreach (var d in leaguesConfiguration.participantDefinitions)
            if (!botsSeenByPlayer.Contains(d) && !botsPromotedSeenByPlayer.Contains(d) && !IsParticipantDefinitionInCurrentActiveTier(d))
                list.Add(d);
        return list;
    }

    public List<HNZLeaguesParticipantData> GetUnseenBotsData() => GetUnseenBots().Select(NewRecord).ToList();
    public List<HNZLeaguesParticipantDefinition> GetSpecialBots() => GetCurrentLeagueTier().GetSpecialBotDefinitions();
    public List<HNZLeaguesParticipantData> GetSpecialBotsData() => GetSpecialBots().Select(NewRecord).ToList();

    /// <summary>The tier's bots whose points reach the entry points of the player's tier.</summary>
    public List<HNZLeaguesParticipantData> GetShouldPromoteBots()
    {
        int entry = GetPreviousPointsToCompleteTier();
        return sortedParticipantsInTier.Where(p => !p.isHumanPlayer && p.currentPoints >= entry).ToList();
    }

    /// <summary>The same records, marked as moving along with the player.</summary>
    public List<HNZLeaguesParticipantData> GetShouldPromoteBotsData()
    {
        var list = GetShouldPromoteBots();
        foreach (var p in list) p.isPromoting = true;
        return list;
    }

    public List<HNZLeaguesParticipantData> GetPromotedBotsData() => botsPromotedSeenByPlayer.Select(NewRecord).ToList();
    public List<HNZLeaguesParticipantData> GetSeenBotsData() => botsSeenByPlayer.Select(NewRecord).ToList();

    /// <summary>From the last participant to the first: every bot not promoting and not yet seen joins the seen list.</summary>
    public void AddSeenBots(List<HNZLeaguesParticipantData> participants)
    {
        for (int i = participants.Count - 1; i >= 0; i--)
        {
            var p = participants[i];
            if (p.isHumanPlayer || p.isPromoting || p.participantDefinition is not { } d || botsSeenByPlayer.Contains(d)) continue;
            botsSeenByPlayer.Add(d);
        }
    }

    public bool IsParticipantDefinitionInCurrentActiveTier(HNZLeaguesParticipantDefinition definition)
    {
        foreach (var p in sortedParticipantsInTier)
            if (ReferenceEquals(p.participantDefinition, definition)) return true;
        return false;
    }

    // ----- a new tier -----

    /// <summary>
    /// Builds the player's tier after a promotion (the old tier's records still in the list) or for a new player:
    /// unseen, special, carried and previously promoted bots, the old tier's bots left behind as seen, the new
    /// order, starting points for everyone but the player and the carried bots, then the next game's players.
    /// </summary>
    public void GenerateNewActiveParticipantsForTierPromotion()
    {
        if (humanPlayerParticipantData is null) return;
        humanPlayerParticipantData.isPromoting = humanPlayerCurrentLeagueTier != 0;
        var unseen = GetUnseenBotsData();
        var specials = GetSpecialBotsData();
        var carried = GetShouldPromoteBotsData();
        var promoted = GetPromotedBotsData();
        UpdateRanking();
        AddSeenBots(sortedParticipantsInTier);
        var ordered = GetNewOrderedLeaguesParticipants(unseen, specials, carried, promoted, GetSeenBotsData());
        var points = GetPointDistributionForCurrentTier();
        for (int i = 0; i < ordered.Count && i < points.Length; i++)
        {
            var p = ordered[i];
            if (!p.isHumanPlayer && !p.isPromoting) p.SetPoints(points[i]);
        }
        sortedParticipantsInTier = ordered;
        UpdateRanking();
        UpdatePreviousRanks();
        SetActivePlayers(GetNewActiveLeaguesPlayers());
    }

    /// <summary>The members of a new tier in list order: the player, the carried bots, earlier promoted ones, unseen, seen, then the specials.</summary>
    public List<HNZLeaguesParticipantData> GetNewOrderedLeaguesParticipants(List<HNZLeaguesParticipantData> unseenBotsData,
        List<HNZLeaguesParticipantData> specialBotsData, List<HNZLeaguesParticipantData> shouldPromoteBotsData,
        List<HNZLeaguesParticipantData> promotedBotsData, List<HNZLeaguesParticipantData> seenBotsData)
    {
        int n = NUM_PARTICIPANTS_IN_LEAGUE_TIER, promotedAdded = NUM_PROMOTED_BOTS_ADDED;
        var list = new List<HNZLeaguesParticipantData>(n + 1) { humanPlayerParticipantData! };
        list.AddRange(shouldPromoteBotsData);
        int specials = specialBotsData.Count;
        int target = specials + unseenBotsData.Count < n - 1 - promotedAdded ? n - 1 - specials - unseenBotsData.Count : promotedAdded;
        int taken = 0;
        for (int j = promotedBotsData.Count - 1; j >= 0 && shouldPromoteBotsData.Count + taken < target; j--)
        {
            list.Add(promotedBotsData[j]);
            botsPromotedSeenByPlayer.RemoveAt(j);
            taken++;
        }
        unseenBotsData.Shuffle(random);
        int before = list.Count;
        for (int j = 0; j < unseenBotsData.Count && list.Count - before < n - before - specials; j++) list.Add(unseenBotsData[j]);
        int k = n - list.Count - specials;
        for (int j = Math.Min(k, seenBotsData.Count) - 1; j >= 0; j--)
        {
            list.Add(seenBotsData[j]);
            botsSeenByPlayer.RemoveAt(j);
        }
        list.AddRange(specialBotsData);
        while (list.Count > n)
        {
            QRXLogger.LogError("Generation of leagues participants resulted in extraneous players. Could be due to improperly calling the method.");
            list.RemoveAt(list.Count - 1);
        }
        return list;
    }

    /// <summary>
    /// Starting points of the N places from the tier's entry points to its threshold: place i gets entry + step × i
    /// plus a jitter of up to half a step either way (none for place 0, the player), floored and never below 0.
    /// </summary>
    public int[] GetPointDistributionForCurrentTier()
    {
        int n = NUM_PARTICIPANTS_IN_LEAGUE_TIER;
        int entry = GetPreviousPointsToCompleteTier(), top = GetCurrentLeagueTier().pointsToCompleteTier;
        double step = (top - (double)entry) / n;
        double bound = Math.Ceiling(step * POINTS_VARIANCE_RATIO);
        var points = new int[n];
        for (int i = 0; i < n; i++)
        {
            double jitter = i == 0 ? 0 : UniformInRange(-bound, bound);
            points[i] = (int)Math.Max(0, Math.Floor(entry + step * i + jitter));
        }
        return points;
    }

    /// <summary>A uniform number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    private double UniformInRange(double min, double max) => min + (max - min) * (random.GetNext() / 32767.0);

    // ----- refill and promotion away -----

    /// <summary>
    /// Tops the tier up to its size with bots at the tier's entry points (previous rank N + 1): first the seen bots
    /// from the last, then unseen ones in random order, then earlier promoted ones; then orders the tier.
    /// </summary>
    public void AddBotsToLeaguesParticipantsUntilFull()
    {
        int n = NUM_PARTICIPANTS_IN_LEAGUE_TIER;
        int missing = n - sortedParticipantsInTier.Count;
        if (missing > 0)
        {
            int entry = GetPreviousPointsToCompleteTier();
            while (missing > 0 && botsSeenByPlayer.Count > 0)
            {
                var d = botsSeenByPlayer[^1];
                botsSeenByPlayer.RemoveAt(botsSeenByPlayer.Count - 1);
                AddRefillBot(d, n, entry);
                missing--;
            }
            if (missing > 0)
            {
                var unseen = GetUnseenBots();
                unseen.Shuffle(random);
                for (int j = 0; j < unseen.Count && missing > 0; j++, missing--) AddRefillBot(unseen[j], n, entry);
            }
            for (int j = Math.Min(missing, botsPromotedSeenByPlayer.Count) - 1; j >= 0; j--)
            {
                var d = botsPromotedSeenByPlayer[j];
                botsPromotedSeenByPlayer.RemoveAt(j);
                AddRefillBot(d, n, entry);
            }
        }
        UpdateRanking();
    }

    private void AddRefillBot(HNZLeaguesParticipantDefinition d, int n, int entry)
    {
        var record = NewRecord(d);
        record.previousRankInTier = n + 1;
        record.SetPoints(entry);
        sortedParticipantsInTier.Add(record);
    }

    /// <summary>From the last participant to the first: every bot at the tier's threshold leaves it for the promoted list (never at the last tier).</summary>
    public void UpdateShouldPromoteBots()
    {
        for (int i = sortedParticipantsInTier.Count - 1; i >= 0; i--)
        {
            var p = sortedParticipantsInTier[i];
            if (p.isHumanPlayer || !ShouldPromoteParticipant(p)) continue;
            if (p.participantDefinition is { } d) botsPromotedSeenByPlayer.Add(d);
            sortedParticipantsInTier.RemoveAt(i);
        }
    }

    public void PromoteBots()
    {
        UpdateShouldPromoteBots();
        AddBotsToLeaguesParticipantsUntilFull();
    }

    // ----- daily progress -----

    /// <summary>
    /// Once a day after the player played league games: the bots play simulated games (the games since the last
    /// progress times the tier's whole-number modifier, at least 1, at most the tier's maximum; at the last tier only
    /// while the player ranks 3rd or better), then the weekly check; the date and the counter start again.
    /// </summary>
    public void UpdateDailyBotProgressIfNeeded()
    {
        var today = QRXDateTime.Today;
        if (today == lastDailyBotProgressDateTime.Date || numGamesPlayedSinceLastDailyBotProgression <= 0) return;
        var tier = GetCurrentLeagueTier();
        long games = (long)numGamesPlayedSinceLastDailyBotProgression * (long)Math.Truncate(tier.botDailyProgressionGamesModifier);
        games = games < 1 ? 1 : Math.Min(games, tier.botDailyProgressionGamesMax);
        for (long g = 0; g < games && CanSimulateDailyGame(); g++) SimulateDailyBotProgressGame();
        UpdateRanking();
        CheckForWeeklyGrandMasterTierBotReplacement();
        MarkBotUpdateAsHavingHappenedToday();
        numGamesPlayedSinceLastDailyBotProgression = 0;
    }

    private bool CanSimulateDailyGame() => !IsAtMaxLeagueTier() || humanPlayerParticipantData is { currentRankInTier: <= 3 };

    public void MarkBotUpdateAsHavingHappenedToday() => lastDailyBotProgressDateTime = QRXDateTime.Today;

    /// <summary>Bots that sit out the player's next game play one game in random placement order; the tier is then topped up.</summary>
    public void SimulateDailyBotProgressGame()
    {
        AssignPointsToRankedParticipants(GetBotsForDailyProgressGame());
        UpdateShouldPromoteBots();
        AddBotsToLeaguesParticipantsUntilFull();
    }

    /// <summary>Up to one game's worth of the tier's bots that are not the player's next opponents, shuffled (a list reused between calls).</summary>
    public List<HNZLeaguesParticipantData> GetBotsForDailyProgressGame()
    {
        dailyGameBots.Clear();
        foreach (var p in sortedParticipantsInTier)
            if (!p.isHumanPlayer && !IsActivePlayerId(p.uniqueId)) dailyGameBots.Add(p);
        dailyGameBots.Shuffle(random);
        int keep = Math.Max(0, numPlayersPerLeagueGame);
        if (dailyGameBots.Count > keep) dailyGameBots.RemoveRange(keep, dailyGameBots.Count - keep);
        return dailyGameBots;
    }

    private bool IsActivePlayerId(int id)
    {
        foreach (var a in activeLeaguesPlayers)
            if (a.uniqueId == id) return true;
        return false;
    }

    // ----- the weekly replacement at the last tier -----

    /// <summary>
    /// At the last tier, when the replacement is due: the lowest-ranked bot (unless it is the player or a next
    /// opponent) takes a new definition (a random unseen bot, else the last promoted, else the last seen one),
    /// its old one goes to the front of the seen list, and the next replacement is scheduled.
    /// </summary>
    public void CheckForWeeklyGrandMasterTierBotReplacement()
    {
        if (!IsAtMaxLeagueTier() || sortedParticipantsInTier.Count == 0) return;
        var last = sortedParticipantsInTier[^1];
        if (last.isHumanPlayer || IsActivePlayerId(last.uniqueId)) return;
        if (QRXDateTime.Today < scheduledWeeklyGrandMasterBotReplacementDateTime.Date) return;
        var replacement = TakeReplacementDefinition();
        if (replacement is null)
        {
            QRXLogger.LogError("Leagues: no bot left to bring in for the weekly replacement.");
            return;
        }
        if (last.participantDefinition is { } old) botsSeenByPlayer.Insert(0, old);
        last.SetParticipantDefinition(replacement);
        scheduledWeeklyGrandMasterBotReplacementDateTime = DateTime.MinValue;
        ScheduleWeeklyGrandMasterBotReplacement();
    }

    private HNZLeaguesParticipantDefinition? TakeReplacementDefinition()
    {
        var unseen = GetUnseenBots();
        if (unseen.Count > 0) return unseen[random.GetNext() % unseen.Count];
        foreach (var pool in new[] { botsPromotedSeenByPlayer, botsSeenByPlayer })
        {
            if (pool.Count == 0) continue;
            var d = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            return d;
        }
        return null;
    }

    /// <summary>When none is scheduled: the coming Sunday, or the next one when today is Sunday.</summary>
    public void ScheduleWeeklyGrandMasterBotReplacement()
    {
        if (scheduledWeeklyGrandMasterBotReplacementDateTime != DateTime.MinValue) return;
        var today = QRXDateTime.Today;
        scheduledWeeklyGrandMasterBotReplacementDateTime = today.AddDays(7 - (int)today.DayOfWeek);
    }

    // ----- the next opponents -----

    /// <summary>The player, then opponents: first from the bots a few places above or below the player, then from the rest.</summary>
    public HNZLeaguesParticipantData[] GetNewActiveLeaguesPlayers()
    {
        var players = new HNZLeaguesParticipantData?[Math.Max(1, numPlayersPerLeagueGame)];
        players[0] = humanPlayerParticipantData;
        var ideal = new List<HNZLeaguesParticipantData>();
        var rest = new List<HNZLeaguesParticipantData>();
        foreach (var p in sortedParticipantsInTier)
            if (!p.isHumanPlayer) (IsIdealPlayerForNextGame(p) ? ideal : rest).Add(p);
        AssignLeaguesPlayers(players, new List<List<HNZLeaguesParticipantData>> { ideal, rest }, new[] { false, false }, new HashSet<HNZLeaguesParticipantData>());
        if (Array.IndexOf(players, null) >= 0) QRXLogger.LogError("Ran out of players while assigning the new leagues game.");
        return players.Where(p => p is not null).ToArray()!;
    }

    /// <summary>Fills the empty slots from each candidate list in turn, shuffling a list the first time it is used.</summary>
    public virtual void AssignLeaguesPlayers(HNZLeaguesParticipantData?[] newLeaguesPlayers, List<List<HNZLeaguesParticipantData>> prioritizedPlayerLists,
        bool[] didShufflePlayerList, HashSet<HNZLeaguesParticipantData> invalidatedPlayers)
    {
        for (int i = 0; i < prioritizedPlayerLists.Count && Array.IndexOf(newLeaguesPlayers, null) >= 0; i++)
        {
            if (!didShufflePlayerList[i])
            {
                prioritizedPlayerLists[i].Shuffle(random);
                didShufflePlayerList[i] = true;
            }
            AssignLeaguesPlayersFromAvailablePlayerSet(0, newLeaguesPlayers, prioritizedPlayerLists[i], invalidatedPlayers);
        }
    }

    /// <summary>Offers each candidate once to the next empty slot (filled slots and invalidated candidates are passed over); the next slot index.</summary>
    public int AssignLeaguesPlayersFromAvailablePlayerSet(int currentParticipantIndex, HNZLeaguesParticipantData?[] newLeaguesPlayers,
        List<HNZLeaguesParticipantData> availablePlayers, HashSet<HNZLeaguesParticipantData> invalidatedPlayers)
    {
        int slot = currentParticipantIndex;
        foreach (var candidate in availablePlayers)
        {
            while (slot < newLeaguesPlayers.Length && newLeaguesPlayers[slot] is not null) slot++;
            if (slot >= newLeaguesPlayers.Length) break;
            if (invalidatedPlayers.Contains(candidate) || Array.IndexOf(newLeaguesPlayers, candidate) >= 0) continue;
            newLeaguesPlayers[slot++] = candidate;
        }
        return slot;
    }

    /// <summary>From tier index 4 every bot; below it, bots three to five places above the player or one to five below.</summary>
    public bool IsIdealPlayerForNextGame(HNZLeaguesParticipantData participant)
    {
        if (humanPlayerCurrentLeagueTier >= 4) return true;
        int d = participant.currentRankInTier - (humanPlayerParticipantData?.currentRankInTier ?? 0);
        return (d >= IDEAL_RANK_ABOVE_MIN && d <= IDEAL_RANK_ABOVE_MAX) || (d >= IDEAL_RANK_BELOW_MIN && d <= IDEAL_RANK_BELOW_MAX);
    }

    public void SetActivePlayers(HNZLeaguesParticipantData[] participants) => activeLeaguesPlayers = new List<HNZLeaguesParticipantData>(participants);

    /// <summary>Play parameters for the opponents of the next game.</summary>
    public HNZILeaguesBotParameters?[] GetBotsForNewGame() => GetRandomBotParameters(numPlayersPerLeagueGame - 1);

    public virtual HNZILeaguesBotParameters?[] GetRandomBotParameters(int num) => GetCurrentLeagueTier().GetRandomBotParameters(num, random);
}
