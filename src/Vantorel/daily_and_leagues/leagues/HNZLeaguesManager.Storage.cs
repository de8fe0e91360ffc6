using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.DailyAndLeagues;

/// <summary>The leagues' saved state, the repairs made when it is read, and the restore link ("lrst"/"lrsth").</summary>
public abstract partial class HNZLeaguesManager
{
    public const string CURRENT_TIER_INDEX_KEY = "CurrentTierIndex";
    public const string CURRENT_TIER_PARTICIPANT_DATA_KEY_PREFIX = "CurrentTierParticipantData_";
    public const string CURRENT_LEAGUES_GAME_PLAYER_IDS_KEY_PREFIX = "CurrentLeaguesGamePlayerIDs_";
    public const string BOTS_SEEN_BY_PLAYER_COUNT_KEY = "BotsSeenByPlayerCount";
    public const string BOTS_SEEN_BY_PLAYER_LIST_KEY_PREFIX = "BotsSeenByPlayerList_";
    public const string BOTS_PROMOTED_ABOVE_PLAYER_COUNT_KEY = "BotsPromotedAbovePlayerCount";
    public const string BOTS_PROMOTED_ABOVE_PLAYER_LIST_KEY_PREFIX = "BotsPromotedAbovePlayerList_";
    public const string LEAGUES_DAILY_BOT_PROGRESS_DATE = "LeaguesDailyBotProgressDate";
    public const string LEAGUES_WEEKLY_GRAND_MASTER_REPLACEMENT_DATE = "LeaguesWeeklyGrandMasterReplacementDate";
    public const string LEAGUES_GAMES_PLAYED_SINCE_LAST_DAILY_UPDATE = "LeaguesGamesPlayedSinceLastDailyUpdate";
    public const string LEAGUES_PLAYER_HIGHEST_RATING_EARNED = "LeaguesPlayerHighestRatingEarned";
    public const string LEAGUES_AUTO_SHOW_INFO_POPUP = "LeaguesAutoShowLeaguesInfoPopup";

    public const string RESTORE_CODE_PARAM = "lrst";
    public const string RESTORE_HASH_PARAM = "lrsth";
    /// <summary>The restore links' verification string: the digest is the MD5 of the tier text followed by it.</summary>
    public const string LEAGUES_RESTORE_MD5_SALT = "5d0c83a9e2f417";
    /// <summary>The longest tier text read from a link; a tier index has a digit or two.</summary>
    private const int MaxRestoreTierChars = 9;

    // A restore link that arrived before the first update, for every manager of the world.
    private static readonly RuntimeLocal<string?> leaguesRestoreCode = new();
    private static readonly RuntimeLocal<string?> leaguesRestoreHash = new();

    /// <summary>What one load produced.</summary>
    public sealed class AllParticipantData
    {
        public int humanPlayerCurrentLeagueTier;
        public HNZLeaguesParticipantData? humanPlayerParticipantData;
        public List<HNZLeaguesParticipantData> activeLeaguesPlayers = new();
        public List<HNZLeaguesParticipantDefinition> botsSeenByPlayer = new();
        public List<HNZLeaguesParticipantDefinition> botsPromotedSeenByPlayer = new();
        public List<HNZLeaguesParticipantData> sortedParticipantsInTier = new();
    }

    public override void SaveMyData(QRXIStorageWriter writer)
    {
        writer.SetInt(CURRENT_TIER_INDEX_KEY, humanPlayerCurrentLeagueTier);
        for (int i = 0; i < sortedParticipantsInTier.Count; i++)
            writer.SaveMyDataWithPrefix(sortedParticipantsInTier[i], CURRENT_TIER_PARTICIPANT_DATA_KEY_PREFIX + Invariant(i));
        for (int i = 0; i < activeLeaguesPlayers.Count; i++)
            writer.SetInt(CURRENT_LEAGUES_GAME_PLAYER_IDS_KEY_PREFIX + Invariant(i), activeLeaguesPlayers[i].uniqueId);
        SaveDefinitionList(writer, BOTS_SEEN_BY_PLAYER_COUNT_KEY, BOTS_SEEN_BY_PLAYER_LIST_KEY_PREFIX, botsSeenByPlayer);
        SaveDefinitionList(writer, BOTS_PROMOTED_ABOVE_PLAYER_COUNT_KEY, BOTS_PROMOTED_ABOVE_PLAYER_LIST_KEY_PREFIX, botsPromotedSeenByPlayer);
        writer.SetDateTime(LEAGUES_DAILY_BOT_PROGRESS_DATE, lastDailyBotProgressDateTime);
        writer.SetDateTime(LEAGUES_WEEKLY_GRAND_MASTER_REPLACEMENT_DATE, scheduledWeeklyGrandMasterBotReplacementDateTime);
        writer.SetInt(LEAGUES_GAMES_PLAYED_SINCE_LAST_DAILY_UPDATE, numGamesPlayedSinceLastDailyBotProgression);
        writer.SetInt(LEAGUES_PLAYER_HIGHEST_RATING_EARNED, humanPlayerHighestRatingEarned);
        writer.SetBool(LEAGUES_AUTO_SHOW_INFO_POPUP, autoShowLeaguesInfoPopup);
    }

    private static void SaveDefinitionList(QRXIStorageWriter writer, string countKey, string prefix, List<HNZLeaguesParticipantDefinition> list)
    {
        writer.SetInt(countKey, list.Count);
        for (int i = 0; i < list.Count; i++) writer.SetInt(prefix + Invariant(i), list[i].uniqueId);
    }

    /// <summary>
    /// Reads the saved tier (or starts a new player), repairs what cannot be played, lets the bots progress for the
    /// days gone by, and leaves no point badges or movement marks pending.
    /// </summary>
    public override void LoadMyData(QRXIStorageReader reader)
    {
        if (TierCount == 0)
        {
            QRXLogger.LogError("Leagues: the configuration has no tiers; nothing is loaded.");
            return;
        }
        if (LoadAllParticipantData(reader) is { } data)
        {
            humanPlayerCurrentLeagueTier = data.humanPlayerCurrentLeagueTier;
            humanPlayerParticipantData = data.humanPlayerParticipantData;
            activeLeaguesPlayers = data.activeLeaguesPlayers;
            botsSeenByPlayer = data.botsSeenByPlayer;
            botsPromotedSeenByPlayer = data.botsPromotedSeenByPlayer;
            sortedParticipantsInTier = data.sortedParticipantsInTier;
        }
        else
        {
            sortedParticipantsInTier = new();
            activeLeaguesPlayers = new();
            botsSeenByPlayer = new();
            botsPromotedSeenByPlayer = new();
            humanPlayerCurrentLeagueTier = 0;
            humanPlayerParticipantData = GenerateHumanParticipant();
            GenerateNewActiveParticipantsForTierPromotion();
            UpdateRanking();
        }
        lastDailyBotProgressDateTime = reader.GetDateTime(LEAGUES_DAILY_BOT_PROGRESS_DATE, DateTime.MinValue);
        scheduledWeeklyGrandMasterBotReplacementDateTime = reader.GetDateTime(LEAGUES_WEEKLY_GRAND_MASTER_REPLACEMENT_DATE, DateTime.MinValue);
        numGamesPlayedSinceLastDailyBotProgression = Math.Max(0, reader.GetInt(LEAGUES_GAMES_PLAYED_SINCE_LAST_DAILY_UPDATE, 0));
        humanPlayerHighestRatingEarned = Math.Max(0, reader.GetInt(LEAGUES_PLAYER_HIGHEST_RATING_EARNED, 0));
        autoShowLeaguesInfoPopup = reader.GetBool(LEAGUES_AUTO_SHOW_INFO_POPUP, shouldAutoShowLeaguesInfoPopup);
        RepairLoadedTier();
        UpdateDailyBotProgressIfNeeded();
        UpdatePreviousPoints();
        UpdatePreviousRanks();
        RefreshIsPromoting();
    }

    private void RepairLoadedTier()
    {
        if (humanPlayerParticipantData is null)
        {
            QRXLogger.LogError("Leagues data was unplayable. Generating new human player.");
            humanPlayerParticipantData = GenerateHumanParticipant();
            humanPlayerParticipantData.SetPoints(GetPointsRequiredToReachTier(humanPlayerCurrentLeagueTier));
        }
        if (!sortedParticipantsInTier.Contains(humanPlayerParticipantData))
        {
            QRXLogger.LogError("Leagues data was unplayable. Adding human player to sorted participants in tier.");
            sortedParticipantsInTier.Insert(0, humanPlayerParticipantData);
        }
        int n = NUM_PARTICIPANTS_IN_LEAGUE_TIER;
        if (sortedParticipantsInTier.Count != n)
        {
            QRXLogger.LogError("Leagues data was unplayable. Generating new participants for tier and next game.");
            sortedParticipantsInTier.Remove(humanPlayerParticipantData);
            sortedParticipantsInTier.Insert(0, humanPlayerParticipantData);
            while (sortedParticipantsInTier.Count > n) sortedParticipantsInTier.RemoveAt(sortedParticipantsInTier.Count - 1);
            AddBotsToLeaguesParticipantsUntilFull();
        }
        // The next game's players must be a whole game, the player first, every one a member of the tier.
        if (activeLeaguesPlayers.Count != numPlayersPerLeagueGame
            || (activeLeaguesPlayers.Count > 0 && !ReferenceEquals(activeLeaguesPlayers[0], humanPlayerParticipantData)))
            SetActivePlayers(GetNewActiveLeaguesPlayers());
    }

    /// <summary>
    /// The stored tier, or none when the store has no "CurrentTierIndex". A tier index outside the ladder is clamped
    /// into it; records that are neither the player nor a known bot, a second player's record and a second record of
    /// the same bot are dropped; seen and promoted ids the configuration lacks are dropped.
    /// </summary>
    public AllParticipantData? LoadAllParticipantData(QRXIStorageReader reader)
    {
        if (!reader.HasKey(CURRENT_TIER_INDEX_KEY)) return null;
        var data = new AllParticipantData
        {
            humanPlayerCurrentLeagueTier = reader.GetIntInRange("Leagues", CURRENT_TIER_INDEX_KEY, 0, 0, TierCount - 1),
        };
        int n = GetNumParticipantsInLeagueTier(data.humanPlayerCurrentLeagueTier);
        var ids = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            var record = new HNZLeaguesParticipantData { owner = this };
            reader.LoadMyDataWithPrefix(record, CURRENT_TIER_PARTICIPANT_DATA_KEY_PREFIX + Invariant(i));
            bool usable = record.isHumanPlayer ? data.humanPlayerParticipantData is null : record.participantDefinition is not null && !ids.Contains(record.uniqueId);
            if (!usable)
            {
                QRXLogger.LogError("Participant was unusable. Unable to add to sorted participants in tier.");
                continue;
            }
            if (record.isHumanPlayer)
            {
                record.uniqueId = HNZLeaguesParticipantData.HUMAN_PLAYER_ID;
                data.humanPlayerParticipantData = record;
            }
            else ids.Add(record.uniqueId);
            data.sortedParticipantsInTier.Add(record);
        }
        for (int i = 0; i < numPlayersPerLeagueGame; i++)
        {
            int id = reader.GetInt(CURRENT_LEAGUES_GAME_PLAYER_IDS_KEY_PREFIX + Invariant(i), -1);
            if (id == -1)
            {
                QRXLogger.LogError("Loaded Active Player was invalid (-1)");
                data.activeLeaguesPlayers.Clear();
                break;
            }
            var member = data.sortedParticipantsInTier.Find(p => p.uniqueId == id);
            if (member is not null)
            {
                data.activeLeaguesPlayers.Add(member);
                continue;
            }
            QRXLogger.LogErrorFormat("Loaded Active Player wasn't in current tier data: playerID={0}", id);
            if (FindParticipantDefinitionFromConfig(id) is { } d) data.activeLeaguesPlayers.Add(NewRecord(d));
        }
        LoadDefinitionList(reader, BOTS_SEEN_BY_PLAYER_COUNT_KEY, BOTS_SEEN_BY_PLAYER_LIST_KEY_PREFIX, data.botsSeenByPlayer);
        LoadDefinitionList(reader, BOTS_PROMOTED_ABOVE_PLAYER_COUNT_KEY, BOTS_PROMOTED_ABOVE_PLAYER_LIST_KEY_PREFIX, data.botsPromotedSeenByPlayer);
        return data;
    }

    /// <summary>A saved list of bot ids; the count is bounded by the bots the configuration knows, unknown ids are dropped.</summary>
    private void LoadDefinitionList(QRXIStorageReader reader, string countKey, string prefix, List<HNZLeaguesParticipantDefinition> into)
    {
        int count = reader.GetIntInRange("Leagues", countKey, 0, 0, KnownDefinitionCount());
        for (int i = 0; i < count; i++)
            if (FindParticipantDefinitionFromConfig(reader.GetInt(prefix + Invariant(i), 0)) is { } d) into.Add(d);
    }

    private int KnownDefinitionCount()
    {
        int count = leaguesConfiguration.participantDefinitions.Count;
        foreach (var tier in leaguesConfiguration.tierDefinitions) count += tier.specialBotDefinitions.Count;
        return count;
    }

    /// <summary>The first ordinary bot with the id, else the first special bot with it (tiers in order), else none.</summary>
    public HNZLeaguesParticipantDefinition? FindParticipantDefinitionFromConfig(int id)
    {
        foreach (var d in leaguesConfiguration.participantDefinitions)
            if (d.uniqueId == id) return d;
        foreach (var tier in leaguesConfiguration.tierDefinitions)
            foreach (var d in tier.specialBotDefinitions)
                if (d.uniqueId == id) return d;
        return null;
    }

    // ----- the restore link -----

    /// <summary>Reads "lrst" and "lrsth" from a launch link: applied at once after the first update, else kept for it.</summary>
    public void AttemptRestoreFromUrl(string url)
    {
        string? code = QRXUtil.DecodeLinkValue(QRXUtil.GetUrlParamByName(RESTORE_CODE_PARAM, url));
        string? hash = QRXUtil.DecodeLinkValue(QRXUtil.GetUrlParamByName(RESTORE_HASH_PARAM, url));
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(hash)) return;
        if (hasBeenInitialized)
        {
            AttemptLeaguesRestoreFromUrl(code, hash);
            return;
        }
        leaguesRestoreCode.Value = code;
        leaguesRestoreHash.Value = hash;
    }

    /// <summary>The digest a restore link to that tier text carries: lower-case hexadecimal MD5 of the text and the verification string.</summary>
    public static string ExpectedRestoreHash(string tierText) => QRXUtil.CalcMD5(tierText + LEAGUES_RESTORE_MD5_SALT);

    /// <summary>
    /// Moves the player straight to a tier: verified, then a new tier at that tier's entry points; the help popup
    /// stays closed and the next deal shows no ad. A failing step changes nothing. True when applied.
    /// </summary>
    public bool AttemptLeaguesRestoreFromUrl(string tierText, string hash)
    {
        if (!string.Equals(hash, ExpectedRestoreHash(tierText), StringComparison.Ordinal))
        {
            QRXLogger.LogErrorFormat("Leagues restore hash code does not match. Leagues restore tier = {0}, restore hash = {1}.", Shown(tierText), Shown(hash));
            return false;
        }
        if (!IsLeaguesAvailable())
        {
            QRXLogger.LogError("Leagues is not available.");
            return false;
        }
        if (IsAtMaxLeagueTier())
        {
            QRXLogger.LogError("Skipping Leagues Restore: user is already at the max league tier.");
            return false;
        }
        int t = ParseRestoreTier(tierText);
        if (t < 0 || t >= TierCount)
        {
            QRXLogger.LogErrorFormat("Skipping Leagues Restore: Tier restore index invalid. Restore tier = {0}.", Shown(tierText));
            return false;
        }
        if (humanPlayerCurrentLeagueTier >= t || humanPlayerParticipantData is null) return false;
        sortedParticipantsInTier.Clear();
        botsSeenByPlayer.Clear();
        botsPromotedSeenByPlayer.Clear();
        activeLeaguesPlayers.Clear();
        humanPlayerParticipantData.SetPoints(GetPointsRequiredToReachTier(t));
        PromoteLeaguesTier();
        UpdateRanking();
        UpdatePreviousPoints();
        UpdatePreviousRanks();
        RefreshIsPromoting();
        autoShowLeaguesInfoPopup = false;
        willDisableNextAdDueToRestore = true;
        return true;
    }

    /// <summary>A text from a link as the log shows it: as it came when short and printable, else as an excerpt.</summary>
    private static string Shown(string text) => text.Length <= 40 && text.All(c => c is >= ' ' and <= '~') ? text : QRXLogger.Excerpt(text);

    /// <summary>The tier of a restore link: ASCII digits only, a few of them; −1 for anything else.</summary>
    private static int ParseRestoreTier(string text)
    {
        if (text.Length == 0 || text.Length > MaxRestoreTierChars) return -1;
        int value = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return -1;
            value = value * 10 + (c - '0');
        }
        return value;
    }
}
