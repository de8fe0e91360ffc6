using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>
/// The leagues: an offline ladder of tiers in which the player meets simulated opponents. Each league game places
/// its players, every placement earns the points of the configuration's table, and the cumulative points order the
/// tier; reaching the tier's threshold promotes the player into the next tier, filled with new bots. Everything lives
/// in this manager and its saved state. The game has no concrete manager, so none exists at run time; a game that
/// wants the leagues derives one, supplies the abstract operations and lists it in its load, save and first-update
/// orders. This file: the data, the tier rules, scoring, ordering, promotion and the queries; the bots' life is in
/// HNZLeaguesManager.Bots.cs, the saved state and the restore link in HNZLeaguesManager.Storage.cs.
/// </summary>
public abstract partial class HNZLeaguesManager : QRXSingletonManagerBehaviour<HNZLeaguesManager>
{
    public const int IDEAL_RANK_ABOVE_MIN = -5, IDEAL_RANK_ABOVE_MAX = -3, IDEAL_RANK_BELOW_MIN = 1, IDEAL_RANK_BELOW_MAX = 5;
    public const float POINTS_VARIANCE_RATIO = 0.5f;

    public HNZLeaguesUIManager uiManager = null!;
    public HNZLeaguesConfiguration leaguesConfiguration = new();
    public HNZLeaguesAudioHooks? leaguesAudioHooks;
    public HNZLeaguesPrefabDefinitions? leaguesPrefabDefs;

    public int humanPlayerCurrentLeagueTier;
    public DateTime lastDailyBotProgressDateTime = DateTime.MinValue;
    public DateTime scheduledWeeklyGrandMasterBotReplacementDateTime = DateTime.MinValue;
    public int numGamesPlayedSinceLastDailyBotProgression;
    public int humanPlayerHighestRatingEarned;
    public bool shouldAutoShowLeaguesInfoPopup = true;
    public bool autoShowLeaguesInfoPopup = true;

    public List<HNZLeaguesParticipantData> sortedParticipantsInTier = new();
    public List<HNZLeaguesParticipantDefinition> botsSeenByPlayer = new();
    public List<HNZLeaguesParticipantDefinition> botsPromotedSeenByPlayer = new();
    public HNZLeaguesParticipantData? humanPlayerParticipantData;
    public List<HNZLeaguesParticipantData> activeLeaguesPlayers = new();

    public bool hasBeenInitialized;
    public bool willDisableNextAdDueToRestore;

    /// <summary>
    /// Every random choice of the leagues (shuffles, starting-point jitter, the weekly pick) draws from this
    /// generator, seeded from the clock (or from a repeatable run's seed); a test gives it a seed of its own.
    /// </summary>
    public QRXRandomGenerator random = new(QRXRandomSeeds.NextSeed());

    private static readonly Comparison<HNZLeaguesParticipantData> LeaderboardOrder = HNZLeaguesParticipantData.ComparisonCurrentPoints;

    protected override void Awake()
    {
        base.Awake();
        uiManager = new HNZLeaguesUIManager(this);
    }

    // ----- what a concrete game supplies -----

    /// <summary>The hub's play button with no league game under way: start one against <see cref="activeLeaguesPlayers"/>.</summary>
    public abstract void DealNextLeaguesGame();
    public abstract bool IsLeaguesGameActive();
    public abstract bool IsCurrentDealLeaguesGame();
    public abstract void ShowAvatarSelectorView();
    public abstract string GetUsersCurrentName();
    public abstract string? GetUsersCurrAvatar();

    public virtual bool IsLeaguesAvailable() => true;
    public virtual bool CanForfeitLeaguesGame() => false;
    public virtual void ResumeGame() { }

    /// <summary>A manager exists and its game offers the leagues.</summary>
    public static bool IsLeaguesEnabled() => instance is { } m && m.IsLeaguesAvailable();

    // ----- tiers -----

    public int NUM_PARTICIPANTS_IN_LEAGUE_TIER => GetNumParticipantsInLeagueTier(humanPlayerCurrentLeagueTier);
    public int NUM_PROMOTED_BOTS_ADDED => IsAtMaxLeagueTier() ? 8 : 4;
    public int numPlayersPerLeagueGame => leaguesConfiguration.NUM_PLAYERS_PER_LEAGUE_GAME;
    private int TierCount => leaguesConfiguration.tierDefinitions.Count;

    public int GetNumParticipantsInLeagueTier(int tier) => IsTierMaxLeague(tier) ? 20 : 10;
    public bool IsTierMaxLeague(int tier) => tier + 1 == TierCount;
    public bool IsAtMaxLeagueTier() => IsTierMaxLeague(humanPlayerCurrentLeagueTier);
    public bool IsAtMinLeagueTier() => humanPlayerCurrentLeagueTier == 0;

    /// <summary>The tier at a list index, clamped into the ladder.</summary>
    private HNZLeaguesTierDefinition TierAt(int index) => leaguesConfiguration.tierDefinitions[Math.Clamp(index, 0, TierCount - 1)];

    public HNZLeaguesTierDefinition GetCurrentLeagueTier() => TierAt(humanPlayerCurrentLeagueTier);
    public HNZLeaguesTierDefinition GetPreviousLeagueTier() => TierAt(Math.Max(0, humanPlayerCurrentLeagueTier - 1));
    public HNZLeaguesTierDefinition GetLastSeenLeagueTier() => humanPlayerParticipantData is { isPromoting: true } ? GetPreviousLeagueTier() : GetCurrentLeagueTier();
    public int GetCurrentLeagueTierId() => humanPlayerCurrentLeagueTier;
    public string GetCurrentLeagueTierName() => QRXLocalization.GetTranslatedValue(GetCurrentLeagueTier().tierTitle);

    /// <summary>The entry points of the player's tier: 0 at tier 0, else the previous tier's threshold.</summary>
    public int GetPreviousPointsToCompleteTier() => humanPlayerCurrentLeagueTier <= 0 ? 0 : TierAt(humanPlayerCurrentLeagueTier - 1).pointsToCompleteTier;
    public int GetRequiredProgressForNextTier() => GetCurrentLeagueTier().pointsToCompleteTier;

    public float GetPercentageProgressForNextTier()
    {
        int threshold = GetRequiredProgressForNextTier();
        if (threshold <= 0) return 0f;
        return Math.Clamp(GetPlayerCurrentPoints(), 0, threshold) / (float)threshold;
    }

    public string GetProgressForNextTierFormattedText()
    {
        if (IsAtMaxLeagueTier()) return QRXLocalization.GetTranslatedValue(leaguesConfiguration.hubNextTierFinalTierText);
        return leaguesConfiguration.hubNextTierRequiredPointsText.Format(FormatPoints(GetRequiredProgressForNextTier()));
    }

    /// <summary>Points with digit groups and no decimals, in the language's culture.</summary>
    public static string FormatPoints(int points) => points.ToString("N0", QRXLocalization.currentCulture);

    /// <summary>0 for n ≤ 0, else tier n − 1's threshold; a tier past the ladder is logged and the last tier used.</summary>
    public int GetPointsRequiredToReachTier(int n)
    {
        if (n <= 0) return 0;
        if (n > TierCount)
        {
            QRXLogger.LogErrorFormat("Requesting a tier that does not exist: {0}.", n);
            n = TierCount;
        }
        return TierAt(n - 1).pointsToCompleteTier;
    }

    public int GetPlayerCurrentPoints() => humanPlayerParticipantData?.currentPoints ?? 0;

    /// <summary>The participant at a 1-based rank of the tier, or none.</summary>
    public HNZLeaguesParticipantData? GetActiveParticipant(int position) =>
        position >= 1 && position <= sortedParticipantsInTier.Count ? sortedParticipantsInTier[position - 1] : null;

    public HNZLeaguesParticipantData? GetActiveLeaguesPlayer(int i) => i >= 0 && i < activeLeaguesPlayers.Count ? activeLeaguesPlayers[i] : null;
    public List<HNZLeaguesParticipantData> GetActiveParticipants() => activeLeaguesPlayers;
    public List<HNZLeaguesParticipantData> GetActiveOpponentParticipants() => activeLeaguesPlayers.Where(p => !p.isHumanPlayer).ToList();
    public HNZLeaguesParticipantData? GetHumanPlayerParticipantData() => humanPlayerParticipantData;
    public HNZLeaguesPrefabDefinitions? GetLeaguesPrefabDefs() => leaguesPrefabDefs;
    public int GetPlayersHighestEarnedRating() => humanPlayerHighestRatingEarned;
    public void ResetPlayersHighestEarnedRating() => humanPlayerHighestRatingEarned = 0;

    /// <summary>The title of the first tier that is the last or whose threshold lies above the highest rating.</summary>
    public string GetPlayerHighestEarnedTierName()
    {
        for (int i = 0; i < TierCount; i++)
        {
            var tier = leaguesConfiguration.tierDefinitions[i];
            if (IsTierMaxLeague(i) || tier.pointsToCompleteTier > humanPlayerHighestRatingEarned)
                return QRXLocalization.GetTranslatedValue(tier.tierTitle);
        }
        QRXLogger.LogError("Unable to find tier name for this rating!");
        return "";
    }

    /// <summary>False at the last tier; else the participant's points reach the player's tier's threshold.</summary>
    public bool ShouldPromoteParticipant(HNZLeaguesParticipantData p) =>
        TierCount > 0 && !IsAtMaxLeagueTier() && p.currentPoints >= GetCurrentLeagueTier().pointsToCompleteTier;

    internal void UpdateHighestRating(int points) => humanPlayerHighestRatingEarned = Math.Max(humanPlayerHighestRatingEarned, points);

    /// <summary>The player's record at the start: 0 points, the "You" name, id 1 and the game's avatar.</summary>
    public HNZLeaguesParticipantData GenerateHumanParticipant() =>
        new(true, 0, QRXLocalization.GetTranslatedValue(LocKey.HNZ_LEAGUES_PARTICIPANT_NAME_YOU), HNZLeaguesParticipantData.HUMAN_PLAYER_ID, GetUsersCurrAvatar()) { owner = this };

    /// <summary>A fresh record of a definition: no points, no ranks, not promoting.</summary>
    protected HNZLeaguesParticipantData NewRecord(HNZLeaguesParticipantDefinition definition) => new(definition) { owner = this };

    // ----- one league game -----

    /// <summary>
    /// The participants of a finished game, best first, one per placement: each placement takes the best score
    /// not yet placed (higher, or lower when the lowest wins); an equal score goes to the human player, and between
    /// bots the earlier one keeps it. Element i of <paramref name="players"/> plays <see cref="activeLeaguesPlayers"/>[i].
    /// When no unplaced player is left the ranking ends, so nobody is placed twice.
    /// </summary>
    public virtual List<HNZLeaguesParticipantData> GetRankedLeaguesPlayersByTotalScores<T>(T[] players) where T : HNZILeaguesPlayer
    {
        var ranked = new List<HNZLeaguesParticipantData>(numPlayersPerLeagueGame);
        int count = Math.Min(activeLeaguesPlayers.Count, players.Length);
        bool lowestWins = leaguesConfiguration.doesLowestScoreWin;
        for (int placement = 0; placement < numPlayersPerLeagueGame; placement++)
        {
            int best = 0, bestIndex = -1;
            for (int i = 0; i < count; i++)
            {
                if (ranked.Contains(activeLeaguesPlayers[i])) continue;
                int score = players[i].GetTotalScore();
                bool better = bestIndex < 0 || (lowestWins ? score < best : score > best) || (score == best && players[i].IsHumanPlayer());
                if (!better) continue;
                best = score;
                bestIndex = i;
            }
            if (bestIndex < 0) break;
            ranked.Add(activeLeaguesPlayers[bestIndex]);
        }
        return ranked;
    }

    public virtual int GetPlacementByPlayerFromRankedLeaguesPlayers(HNZLeaguesParticipantData p, List<HNZLeaguesParticipantData> ranked) => ranked.IndexOf(p);

    /// <summary>The points of a placement (0 = first); outside the table an error is logged and 0 given.</summary>
    public int GetPointsForGameResultPlacement(int placement)
    {
        var table = leaguesConfiguration.pointsForGamePlacement;
        if (placement >= 0 && placement < table.Count) return table[placement];
        QRXLogger.LogError("Placement exceeds number of placements set by game points. It is likely that you need to override the placement settings.");
        return 0;
    }

    public static int GetPlayerIndex<T>(T player, T[] players) where T : HNZILeaguesPlayer => Array.IndexOf(players, player);

    /// <summary>The points the player's placement earns in that result, changing nothing.</summary>
    public int GetPointsForPlayer<T>(T player, T[] players) where T : HNZILeaguesPlayer
    {
        int i = GetPlayerIndex(player, players);
        if (i < 0 || i >= activeLeaguesPlayers.Count) return 0;
        var ranked = GetRankedLeaguesPlayersByTotalScores(players);
        int placement = GetPlacementByPlayerFromRankedLeaguesPlayers(activeLeaguesPlayers[i], ranked);
        return placement < 0 ? 0 : GetPointsForGameResultPlacement(placement);
    }

    /// <summary>Scores a finished league game: the previous values are taken, the players ranked and paid, the tier ordered.</summary>
    public void UpdateLeaguesPointsForGameResult<T>(T[] players) where T : HNZILeaguesPlayer
    {
        RefreshPointsAndRanks();
        AssignPointsToRankedParticipants(GetRankedLeaguesPlayersByTotalScores(players));
        UpdateRanking();
    }

    /// <summary>Each participant gets its placement's points; the total never drops below 0, the last game keeps the raw value.</summary>
    public void AssignPointsToRankedParticipants(List<HNZLeaguesParticipantData> ranked)
    {
        for (int placement = 0; placement < ranked.Count; placement++)
        {
            var p = ranked[placement];
            int points = GetPointsForGameResultPlacement(placement);
            p.currentPoints = (int)Math.Clamp((long)p.currentPoints + points, 0, int.MaxValue);
            p.pointsReceivedInLastGame = points;
            if (p.isHumanPlayer) UpdateHighestRating(p.currentPoints);
        }
    }

    /// <summary>After a scored league game: the bots' side of the tier moves on unless the player is to be promoted.</summary>
    public void OnLeaguesGameCompleted()
    {
        if (lastDailyBotProgressDateTime == DateTime.MinValue) lastDailyBotProgressDateTime = QRXDateTime.Today;
        if (humanPlayerParticipantData is null || !ShouldPromoteParticipant(humanPlayerParticipantData))
        {
            UpdateShouldPromoteBots();
            AddBotsToLeaguesParticipantsUntilFull();
            SetActivePlayers(GetNewActiveLeaguesPlayers());
        }
        numGamesPlayedSinceLastDailyBotProgression++;
    }

    /// <summary>The game's own end-of-game screens are done: the hub opens with its end-of-game animation.</summary>
    public void OnEndGameFlowFinishedForLeaguesDeal()
    {
        uiManager.ShowLeaguesHubUI(true);
        uiManager.HandleEndGameLeaguesHubAnimation();
        PlayAudio(LeaguesAudioType.NextButtonPressed);
    }

    /// <summary>True, except once after a successful restore.</summary>
    public bool ShouldShowAdForDeal()
    {
        if (!willDisableNextAdDueToRestore) return true;
        willDisableNextAdDueToRestore = false;
        return false;
    }

    // ----- ordering and promotion -----

    /// <summary>Sorts the tier into leaderboard order and numbers the ranks from 1.</summary>
    public void UpdateRanking()
    {
        sortedParticipantsInTier.Sort(LeaderboardOrder);
        for (int i = 0; i < sortedParticipantsInTier.Count; i++) sortedParticipantsInTier[i].currentRankInTier = i + 1;
    }

    public void RefreshPointsAndRanks()
    {
        foreach (var p in sortedParticipantsInTier)
        {
            p.previousPoints = p.currentPoints;
            p.pointsReceivedInLastGame = 0;
            p.previousRankInTier = p.currentRankInTier;
        }
    }

    public void UpdatePreviousPoints()
    {
        foreach (var p in sortedParticipantsInTier)
        {
            p.previousPoints = p.currentPoints;
            p.pointsReceivedInLastGame = 0;
        }
    }

    public void UpdatePreviousRanks()
    {
        foreach (var p in sortedParticipantsInTier) p.previousRankInTier = p.currentRankInTier;
    }

    public void RefreshIsPromoting()
    {
        foreach (var p in sortedParticipantsInTier) p.isPromoting = false;
    }

    /// <summary>
    /// Raises the player's tier while the points reach the threshold of the new current tier (several tiers at once
    /// when they do), builds the new tier, schedules the weekly replacement on reaching the last tier, and reports it.
    /// </summary>
    public virtual void PromoteLeaguesTier()
    {
        while (humanPlayerParticipantData is { } human && ShouldPromoteParticipant(human)) humanPlayerCurrentLeagueTier++;
        GenerateNewActiveParticipantsForTierPromotion();
        if (IsAtMaxLeagueTier())
        {
            uiManager.RefreshHub();
            ScheduleWeeklyGrandMasterBotReplacement();
        }
        LogPromoteLeaguesTier();
    }

    public void UpdateLeaguesPromotionParticipantLogic()
    {
        PromoteLeaguesTier();
        UpdateShouldPromoteBots();
        AddBotsToLeaguesParticipantsUntilFull();
        SetActivePlayers(GetNewActiveLeaguesPlayers());
    }

    public void UpdateLeaguesPromotionDataAndDisplayPopup()
    {
        UpdateLeaguesPromotionParticipantLogic();
        uiManager.ShowLeaguesPromotedPopup();
        PlayAudio(LeaguesAudioType.NewTierPopupSound);
    }

    /// <summary>The hub opened outside the end of a game: a promotion the player earned and has not seen runs now.</summary>
    public void CheckForMissedPromotionFlow()
    {
        if (humanPlayerParticipantData is { } human && ShouldPromoteParticipant(human) && !IsLeaguesGameActive())
            UpdateLeaguesPromotionDataAndDisplayPopup();
    }

    public void ShowLeaguesInfoPopupIfNeeded()
    {
        if (!autoShowLeaguesInfoPopup) return;
        autoShowLeaguesInfoPopup = false;
        uiManager.ShowLeaguesInfoPopup();
    }

    // ----- the manager's life -----

    /// <summary>Builds the screens and applies a restore link that arrived before; nothing when the leagues are off.</summary>
    public override void DoFirstUpdate()
    {
        if (!IsLeaguesEnabled()) return;
        uiManager.InitUI();
        if (!string.IsNullOrEmpty(leaguesRestoreCode.Value) && !string.IsNullOrEmpty(leaguesRestoreHash.Value))
        {
            AttemptLeaguesRestoreFromUrl(leaguesRestoreCode.Value!, leaguesRestoreHash.Value!);
            leaguesRestoreCode.Value = null;
            leaguesRestoreHash.Value = null;
        }
        hasBeenInitialized = true;
    }

    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    // ----- sounds and events -----

    public HNZLeaguesAudioHooks? GetAudioHooks()
    {
        if (leaguesAudioHooks is null) QRXLogger.LogError("Leagues | Audio hooks are not defined.");
        return leaguesAudioHooks;
    }

    /// <summary>Plays the single sound of a type once.</summary>
    public void PlayAudio(LeaguesAudioType type)
    {
        var hooks = GetAudioHooks();
        if (hooks is null) return;
        var hook = hooks.GetHook(type);
        if (hook is null)
        {
            QRXLogger.LogError("Leagues | Audio hook undefined.");
            return;
        }
        QRXAudioManager.instance?.PlayAudioHook(hook);
    }

    /// <summary>Plays element min(index, last) of a type's array: past the end only when the last element repeats.</summary>
    public void PlayAudioIndex(LeaguesAudioType type, int index, bool repeatLastElement)
    {
        if (index < 0) return;
        var hooks = GetAudioHooks();
        if (hooks is null) return;
        var array = hooks.GetHookArray(type);
        if (array is null)
        {
            QRXLogger.LogError("Leagues | Audio hook array undefined.");
            return;
        }
        int last = array.Length - 1;
        if (last < 0 || (index > last && !repeatLastElement)) return;
        QRXAudioManager.instance?.PlayAudioHook(array[Math.Min(index, last)]);
    }

    public virtual void LogLeaguesHubUIShown() => ReportEvent(new HNZLeaguesHubShowEvent());
    public virtual void LogLeaguesFTUEShown() => ReportEvent(new HNZLeaguesFTUEShowEvent());
    public virtual void LogLeaguesPromoted() => ReportEvent(new HNZLeaguesLevelUpShownEvent());
    public virtual void LogDismissLeaguesPromotedPopup() => ReportEvent(new HNZLeaguesLevelUpClickEvent());
    public virtual void LogPromoteLeaguesTier() => ReportEvent(new HNZLeaguesAdvanceEvent());

    /// <summary>Hands an event of the leagues to the analytics manager.</summary>
    protected virtual void ReportEvent(QRXIAnalyticsEvent e) => QRXAnalyticsManager.instance?.LogEvent(e);

    /// <summary>The player's tier, points and rank as event-warehouse columns, each added once.</summary>
    public virtual void PopulateTreasureDataParameters(IDictionary<string, object?> parameters)
    {
        parameters.TryAdd("parameter_leaguetier", humanPlayerCurrentLeagueTier);
        parameters.TryAdd("parameter_competetivepoints", GetPlayerCurrentPoints());
        parameters.TryAdd("parameter_leagueposition", humanPlayerParticipantData?.currentRankInTier ?? 0);
    }

    internal static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
