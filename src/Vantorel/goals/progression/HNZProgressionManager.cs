using System.Globalization;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.SagaMap;
using Vantorel.Standard;

namespace Vantorel.Goals;

/// <summary>
/// The framework's model of player experience: a level counted from 1, the experience within it, thresholds from
/// the level data, experience for won games with win-of-the-day and perfect-game bonuses, titles unlocked by level
/// (with a male and a female name, repeating with Roman numerals once the list has been run through), the titles
/// not seen yet, a queue of changes that screens animate later, its saved keys and a restore link.
/// This game never places one in its scene (the game's own experience is the game's progression manager), so the
/// standard interface finds no manager and never creates the progression bar.
/// Safety: adding experience stops at a zero threshold (the maximum level) and tables with one are refused when the
/// manager starts; the search for the next title is bounded; a restore link's level is read strictly and capped
/// at the last level the table defines.
/// </summary>
public class HNZProgressionManager : QRXSingletonManagerBehaviour<HNZProgressionManager>, IProgressionManager, ISagaMapProgression
{
    public const string LEVEL_KEY = "Progression_Level", EXP_KEY = "Progression_Exp", TITLE_ID_KEY = "Progression_Title_ID",
        TITLE_GENDER_KEY = "Progression_Title_Gender", NEW_TITLES_KEY = "PROGRESSION_NEW_TITLES",
        LAST_FIRST_WIN_KEY = "LastFirstWinOfTheDayTime", WINS_TODAY_KEY = "numWinsForCurrentDay";

    public const string RESTORE_LEVEL_PARAM = "prgrst", RESTORE_HASH_PARAM = "prgrsth";
    public const int firstWinOfTheDayResetHour = 0;

    // The verification string shared with whoever issues progression restore links (16 hexadecimal digits). Never logged.
    private const string PROGRESSION_RESTORE_MD5_SALT = "b95d2e70c4a1f386";

    public HNZProgressionLevelData? levelData;
    public HNZProgressionTitleData? titles;

    public uint playerLevel { get; protected set; }
    public uint exp { get; protected set; }
    public int titleId { get; protected set; }
    public QRXGender titleGender { get; protected set; } = QRXGender.Unknown;
    public QRXGender fallbackGender = QRXGender.Male;
    public bool newLevelGained { get; protected set; }
    public bool hasBeenInitialized { get; protected set; }
    public DateTime lastFirstWinOfTheDayTime { get; protected set; } = DateTime.MinValue;
    public int numWinsForCurrentDay { get; protected set; }

    /// <summary>Raised when the player selects a title.</summary>
    public QRXEvent onLogTitleSet = new();

    private readonly SortedSet<int> newTitleIds = new();
    private readonly List<HNZProgressionDelta> progressionDeltaQueue = new();
    private bool levelTableRefused;

    private static readonly RuntimeLocal<(string code, string hash)> keptRestore = new();

    public IReadOnlyCollection<int> unseenTitleIds => newTitleIds;
    public IReadOnlyList<HNZProgressionDelta> queuedDeltas => progressionDeltaQueue;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this)) return;
        QRXSeam<IProgressionManager>.instance ??= this;
        QRXSeam<ISagaMapProgression>.instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(QRXSeam<IProgressionManager>.instance, this)) QRXSeam<IProgressionManager>.instance = null;
        if (ReferenceEquals(QRXSeam<ISagaMapProgression>.instance, this)) QRXSeam<ISagaMapProgression>.instance = null;
    }

    // ----- state -----

    /// <summary>The manager exists, has had its first update, and both data assets are present (and the level table usable).</summary>
    public static bool IsInitialized()
        => instance is { } m && m.hasBeenInitialized && m.levelData is not null && !m.levelTableRefused && m.titles is not null;

    public static bool IsProgressionEnabled() => instance is { } m && m.IsProgressionAvailable() && IsInitialized();

    bool IProgressionManager.IsProgressionEnabled() => IsProgressionEnabled();
    bool ISagaMapProgression.IsInitialized() => IsInitialized();
    uint ISagaMapProgression.GetExpNeededForLevel(uint playerLevel) => GetExpThresholdForLevel(playerLevel);

    public virtual bool IsProgressionAvailable() => true;

    public override void DoFirstUpdate()
    {
        if (levelData?.TableProblem() is { } problem)
        {
            levelTableRefused = true;
            QRXLogger.LogError($"HNZProgressionManager - the level table cannot be used: {problem}; progression stays off.");
        }
        var (code, hash) = keptRestore.Value;
        if (!string.IsNullOrEmpty(code) && !string.IsNullOrEmpty(hash))
        {
            AttemptProgressionRestore(code, hash);
            keptRestore.Value = default;
        }
        hasBeenInitialized = true;
    }

    public override void DoUpdate(QRXTimeVals argTimeVals) { }

    // ----- experience -----

    public virtual HNZGameWonExpResult AddExpForGameWon(bool perfectGame) => AddExpForGameWon(GetExpEarnedOnGameWon(), perfectGame);

    public HNZGameWonExpResult AddExpForGameWon(uint baseExp, bool perfectGame)
    {
        var result = new HNZGameWonExpResult { baseExpAdded = baseExp };
        if (QualifiesForFirstWinOfTheDay())
        {
            numWinsForCurrentDay = 0;
            lastFirstWinOfTheDayTime = QRXDateTime.Now;
        }
        numWinsForCurrentDay++;
        var bonusType = numWinsForCurrentDay switch
        {
            1 => HNZGameWonExpResult.BonusType.FirstWinOfTheDay,
            5 => HNZGameWonExpResult.BonusType.FifthWinOfTheDay,
            10 => HNZGameWonExpResult.BonusType.TenthWinOfTheDay,
            _ => HNZGameWonExpResult.BonusType.None,
        };
        if (bonusType != HNZGameWonExpResult.BonusType.None && levelData is not null)
            result.AddBonus(bonusType, levelData.GetNthWinOfTheDayBonusXp(bonusType));
        if (perfectGame && levelData is not null) result.AddBonus(HNZGameWonExpResult.BonusType.PerfectGame, levelData.GetPerfectGameBonusXp());
        AddExpToPlayer(result.GetTotalExpApplied(), true);
        return result;
    }

    /// <summary>Whether the next won game starts a new win day: the day after the last first win has begun (local time).</summary>
    public bool QualifiesForFirstWinOfTheDay()
    {
        var last = lastFirstWinOfTheDayTime;
        if (last == DateTime.MinValue) return true;
        var start = last.Date.AddHours(firstWinOfTheDayResetHour);
        if (last.Hour >= firstWinOfTheDayResetHour && start < DateTime.MaxValue.Date) start = start.AddDays(1);
        return QRXDateTime.Now >= start;
    }

    /// <summary>
    /// Adds experience, rising through every threshold it crosses; a zero threshold is the maximum level, where the
    /// experience stays within the level. The change is queued when asked, and returned.
    /// </summary>
    public HNZProgressionDelta AddExpToPlayer(uint argExpToAdd, bool argDoQueueDelta)
    {
        uint startLevel = playerLevel, startExp = exp;
        newLevelGained = false;
        ulong total = (ulong)exp + argExpToAdd;
        while (playerLevel < uint.MaxValue)
        {
            uint t = GetExpThresholdForNextPlayerLevel();
            if (t == 0 || total < t) break;
            newLevelGained = true;
            GrantRewardsForLevel(playerLevel + 1, argDoQueueDelta);
            playerLevel++;
            total -= t;
        }
        exp = (uint)Math.Min(total, uint.MaxValue);
        var delta = new HNZProgressionDelta(argExpToAdd, startLevel, startExp, playerLevel, exp);
        if (argDoQueueDelta) progressionDeltaQueue.Add(delta);
        ReportProgressionLeaderboardData();
        return delta;
    }

    public virtual uint GetExpEarnedOnGameWon() => levelData?.GetExpEarnedOnGameWon() ?? 0;

    public ulong GetTotalPlayerExp() => exp + (levelData?.GetTotalExperiencePointsNeededForLevel(playerLevel) ?? 0);
    public uint GetExpThresholdForLevel(uint level) => levelData?.GetExperiencePointsNeededForLevel(level) ?? 0;
    public uint GetExpThresholdForNextPlayerLevel() => GetExpThresholdForLevel(playerLevel + 1);

    /// <summary>The experience still needed to reach <paramref name="level"/> (0 when it is reached).</summary>
    public ulong GetRemainingExpThresholdForPlayerLevel(uint level)
    {
        if (levelData is null || level <= playerLevel) return 0;
        ulong need = levelData.GetTotalExperiencePointsNeededForLevel(level) - levelData.GetTotalExperiencePointsNeededForLevel(playerLevel);
        return need > exp ? need - exp : 0;
    }

    public ulong GetRemainingExpThresholdForNextPlayerLevel() => GetRemainingExpThresholdForPlayerLevel(playerLevel + 1);

    public ulong GetNumStandardGamesToWinBeforeNextLevel() => GetNumStandardGamesToWinBeforeReachingLevel(playerLevel + 1);

    /// <summary>The won games of base experience still needed; 0 when the level is reached, and 0 when a won game earns nothing.</summary>
    public ulong GetNumStandardGamesToWinBeforeReachingLevel(uint target)
    {
        if (playerLevel >= target) return 0;
        uint perWin = GetExpEarnedOnGameWon();
        if (perWin == 0) return 0;
        ulong remaining = GetRemainingExpThresholdForPlayerLevel(target);
        return (remaining + perWin - 1) / perWin;
    }

    public virtual bool GetIsOnSignificantLevel(uint level)
    {
        uint interval = levelData?.GetSignificantLevelUpInterval() ?? 0;
        return interval > 0 && level % interval == 0;
    }

    /// <summary>Hook after every experience addition; empty here.</summary>
    public virtual void ReportProgressionLeaderboardData() { }

    // ----- setters -----

    public void SetPlayerLevel(uint level) => playerLevel = level;
    public void SetExpForCurrentPlayerLevel(uint value) => exp = value;
    public void SetTitleGender(QRXGender gender) => titleGender = gender;

    public void SetSelectedTitleID(int id)
    {
        titleId = id;
        onLogTitleSet.Trigger();
    }

    public void ResetAllProgression()
    {
        playerLevel = 1;
        exp = 0;
        titleId = 0;
        titleGender = QRXGender.Unknown;
        numWinsForCurrentDay = 0;
        newLevelGained = false;
        lastFirstWinOfTheDayTime = DateTime.MinValue;
        progressionDeltaQueue.Clear();
    }

    // ----- titles -----

    /// <summary>Unlocks the title new at <paramref name="level"/>, if any; without a queued change the title moves on at once.</summary>
    public virtual bool GrantRewardsForLevel(uint level, bool queued)
    {
        var before = GetNewestTitleForLevel(level - 1);
        var after = GetNewestTitleForLevel(level);
        if (ReferenceEquals(before, after) || after is null) return false;
        newTitleIds.Add(after.titleId);
        if (!queued) AutoLevelTitleIfNeeded(level - 1, level);
        return true;
    }

    /// <summary>A player wearing the newest title of the old level moves to the newest of the new one; an older pick stays.</summary>
    public void AutoLevelTitleIfNeeded(uint oldLevel, uint newLevel)
    {
        var oldTitle = GetNewestTitleForLevel(oldLevel);
        var newTitle = GetNewestTitleForLevel(newLevel);
        if (oldTitle is null || newTitle is null || ReferenceEquals(oldTitle, newTitle)) return;
        if (titleId == oldTitle.titleId) titleId = newTitle.titleId;
    }

    public LocString? GetPlayerTitle() => TitleName(titles?.TitleById(titleId));

    public string GetPlayerTitleWithLevel(bool getEnglish)
    {
        var name = GetPlayerTitle();
        if (name is null) return "";
        return GetTitleWithLevelNumeral(getEnglish ? name.GetEnglish() : name.Get());
    }

    /// <summary>The text with the selected title's numeral when it has come round twice or more.</summary>
    public string GetTitleWithLevelNumeral(string text) => WithNumeral(text, GetTitleLevel());

    /// <summary>A title's name in the chosen gender, with its numeral.</summary>
    public string GetPlayerTitleForData(HNZTitleData title)
        => WithNumeral(TitleName(title)?.Get() ?? "", GetTitleLevel(title.titleId));

    private static string WithNumeral(string text, uint repeatCount)
        => repeatCount >= 2 ? LocKey.HNZ_PROGRESSION_TITLE_LEVEL_FORMAT.Format(text, repeatCount.ToRomanNumeral()) : text;

    private LocString? TitleName(HNZTitleData? title)
    {
        if (title is null) return null;
        bool male = titleGender == QRXGender.Male || (titleGender == QRXGender.Unknown && fallbackGender == QRXGender.Male);
        return male ? title.maleTitleId : title.femaleTitleId;
    }

    public uint GetTitleLevel() => GetTitleLevel(titleId);
    public uint GetTitleLevel(int id) => titles?.GetLevelForTitle(id, playerLevel) ?? 1;

    public HNZTitleData? GetTitleForLevel(uint level) => titles?.TitleAtLevel(level);

    public List<HNZTitleData> GetTitlesAvailableForLevel(uint level)
        => titles?.titles.Where(t => t.levelEarned <= level).OrderBy(t => t.levelEarned).ToList() ?? new List<HNZTitleData>();

    public IReadOnlyList<HNZTitleData> GetAllTitles() => titles?.titles ?? (IReadOnlyList<HNZTitleData>)Array.Empty<HNZTitleData>();

    /// <summary>
    /// The newest title at level p: past the last title's level the one that has come round most often (the later
    /// entry on a tie), else the title earned at p or the nearest level below it; null at 0 or below every title.
    /// </summary>
    public HNZTitleData? GetNewestTitleForLevel(uint p)
    {
        if (titles is null || titles.titles.Count == 0 || p == 0) return null;
        uint highest = titles.titles.Max(t => t.levelEarned);
        if (highest < p)
        {
            HNZTitleData? best = null;
            uint bestCount = 0;
            foreach (var t in titles.titles)
            {
                uint count = titles.GetLevelForTitle(t.titleId, p);
                if (best is null || count >= bestCount) { best = t; bestCount = count; }
            }
            return best;
        }
        HNZTitleData? found = null;
        uint foundLevel = 0;
        foreach (var t in titles.titles)
            if (t.levelEarned <= p && t.levelEarned >= 1 && (found is null || t.levelEarned >= foundLevel)) { found = titles.TitleAtLevel(t.levelEarned); foundLevel = t.levelEarned; }
        return found;
    }

    /// <summary>
    /// The first level above p whose newest title differs from p's, and that title. The search looks two rounds of
    /// the title list ahead at most (every other title comes within one); null and level 0 when none does.
    /// </summary>
    public HNZTitleData? GetNextTitleUnlocked(uint p, out uint levelUnlocked)
    {
        levelUnlocked = 0;
        if (titles is null || titles.titles.Count == 0) return null;
        var current = GetNewestTitleForLevel(p);
        ulong span = 2UL * Math.Max(titles.lastLevelEarned, titles.titles.Max(t => t.levelEarned)) + 2;
        ulong end = Math.Min((ulong)p + span, uint.MaxValue);
        for (ulong l = (ulong)p + 1; l <= end; l++)
        {
            var next = GetNewestTitleForLevel((uint)l);
            if (next is not null && !ReferenceEquals(next, current))
            {
                levelUnlocked = (uint)l;
                return next;
            }
        }
        return null;
    }

    public uint CountUnlockedTitles(bool countLeveledUpTitles)
    {
        if (titles is null) return 0;
        uint count = 0;
        var seen = new HashSet<uint>();
        foreach (var t in titles.titles)
        {
            if (t.levelEarned > playerLevel || !seen.Add(t.levelEarned)) continue;
            var atLevel = titles.TitleAtLevel(t.levelEarned)!;
            count += countLeveledUpTitles ? titles.GetLevelForTitle(atLevel.titleId, playerLevel) : 1;
        }
        return count;
    }

    public bool IsTitleNew(HNZTitleData title) => IsTitleNew(title.titleId);
    public bool IsTitleNew(int id) => newTitleIds.Contains(id);
    public void MarkTitleAsSeen(int id) => newTitleIds.Remove(id);
    public void MarkAllTitlesAsSeen() => newTitleIds.Clear();
    public int GetNumNewTitles() => newTitleIds.Count;

    /// <summary>No value without a title earned at the level; true when a name is missing or both read the same.</summary>
    public bool? TitlesForLevelAreGenderNeutral(uint level)
    {
        var t = GetTitleForLevel(level);
        if (t is null) return null;
        if (t.maleTitleId.serializedLocId == 0 || t.femaleTitleId.serializedLocId == 0) return true;
        return string.Equals(t.maleTitleId.Get(), t.femaleTitleId.Get(), StringComparison.Ordinal);
    }

    public virtual Texture2D? GetRewardImageForPlayerLevel(uint level) => null;

    /// <summary>The line about the title earned at the level, in the chosen gender (both names while none is chosen and they differ).</summary>
    public virtual string? GetRewardTextForPlayerLevel(uint level)
    {
        var t = GetTitleForLevel(level);
        if (t is null) return null;
        return titleGender switch
        {
            QRXGender.Female => LocKey.HNZ_YOUVE_EARNED_TITLE_X.Format(t.femaleTitleId.Get()),
            QRXGender.Male => LocKey.HNZ_YOUVE_EARNED_TITLE_X.Format(t.maleTitleId.Get()),
            _ => TitlesForLevelAreGenderNeutral(level) == true
                ? LocKey.HNZ_YOUVE_EARNED_TITLE_X.Format(t.maleTitleId.Get())
                : LocKey.HNZ_YOUVE_EARNED_TITLES_X_Y.Format(t.femaleTitleId.Get(), t.maleTitleId.Get()),
        };
    }

    // ----- the change queue -----

    public HNZProgressionDelta? PeekProgressionDeltaQueue() => progressionDeltaQueue.Count > 0 ? progressionDeltaQueue[0] : null;

    public HNZProgressionDelta? DequeueProgressionDeltaQueue()
    {
        if (progressionDeltaQueue.Count == 0) return null;
        var delta = progressionDeltaQueue[0];
        AutoLevelTitleIfNeeded(delta.startingLevel, delta.endingLevel);
        progressionDeltaQueue.RemoveAt(0);
        return delta;
    }

    public void ClearProgressionDeltaQueue() => progressionDeltaQueue.Clear();
    public uint GetDeltaExpSinceLevel() => PeekProgressionDeltaQueue()?.startingExp ?? exp;
    public uint GetDeltaCurrentLevel() => PeekProgressionDeltaQueue()?.startingLevel ?? playerLevel;
    public bool GetDeltaWillLevel() => PeekProgressionDeltaQueue() is { } d && d.startingLevel != d.endingLevel;
    public uint GetDeltaNextLevel() => PeekProgressionDeltaQueue()?.endingLevel ?? playerLevel + 1;

    // ----- restore link -----

    /// <summary>Reads "prgrst" and "prgrsth"; applies them at once when initialised, else keeps them for the first update.</summary>
    public static void AttemptRestoreFromUrl(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        string? code = QRXUtil.GetUrlParamByName(RESTORE_LEVEL_PARAM, url);
        string? hash = QRXUtil.GetUrlParamByName(RESTORE_HASH_PARAM, url);
        if (string.IsNullOrEmpty(code) || string.IsNullOrEmpty(hash)) return;
        if (IsInitialized()) instance!.AttemptProgressionRestore(code, hash);
        else keptRestore.Value = (code, hash);
    }

    /// <summary>The digest a restore link of the level text must carry (32 lower-case hexadecimal digits).</summary>
    public static string RestoreHashFor(string levelText) => QRXUtil.CalcMD5(levelText + PROGRESSION_RESTORE_MD5_SALT);

    /// <summary>
    /// Verifies the digest exactly, reads the level strictly (ASCII digits only, at most nine), caps it at the last
    /// level the table defines and, when the player is below it, adds the experience that lands on it with 0 left.
    /// </summary>
    public virtual void AttemptProgressionRestore(string level, string hash)
    {
        if (!string.Equals(hash, RestoreHashFor(level), StringComparison.Ordinal))
        {
            QRXLogger.LogError(string.Format(CultureInfo.InvariantCulture,
                "Progression restore hash code does not match. Restore level = {0}, restore hash = {1}.", QRXLogger.Excerpt(level), QRXLogger.Excerpt(hash)));
            return;
        }
        int parsed = ParseStrictLevel(level);
        if (parsed <= 0)
        {
            QRXLogger.LogError(string.Format(CultureInfo.InvariantCulture, "Progression restore level is out of range. Restore level = {0}.", QRXLogger.Excerpt(level)));
            return;
        }
        if (levelData is null) return;
        uint target = Math.Min((uint)parsed, Math.Max(1u, levelData.lastDefinedLevel));
        if (playerLevel >= target) return;
        ulong add = levelData.GetTotalExperiencePointsNeededForLevel(target) - GetTotalPlayerExp();
        AddExpToPlayer((uint)Math.Min(add, uint.MaxValue), false);
        MarkAllTitlesAsSeen();
    }

    private static int ParseStrictLevel(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 9) return -1;
        foreach (char c in text) if (c < '0' || c > '9') return -1;
        return int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    // ----- saved state -----

    public override void SaveMyData(QRXIStorageWriter argWriter)
    {
        argWriter.SetUInt(LEVEL_KEY, playerLevel);
        argWriter.SetUInt(EXP_KEY, exp);
        argWriter.SetInt(TITLE_ID_KEY, titleId);
        argWriter.SetInt(TITLE_GENDER_KEY, (int)titleGender);
        argWriter.SetString(NEW_TITLES_KEY, NewTitlesText(newTitleIds));
        argWriter.SetDateTime(LAST_FIRST_WIN_KEY, lastFirstWinOfTheDayTime);
        argWriter.SetInt(WINS_TODAY_KEY, numWinsForCurrentDay);
    }

    public override void LoadMyData(QRXIStorageReader argReader)
    {
        playerLevel = argReader.GetUInt(LEVEL_KEY, 1);
        if (playerLevel == 0)
        {
            QRXLogger.LogError("HNZProgressionManager - the saved \"Progression_Level\" is 0; level 1 is used.");
            playerLevel = 1;
        }
        exp = argReader.GetUInt(EXP_KEY, 0);
        titleId = argReader.GetInt(TITLE_ID_KEY, 0);
        titleGender = (QRXGender)argReader.GetIntInRange(nameof(HNZProgressionManager), TITLE_GENDER_KEY, 0, 0, 2);
        ReadNewTitles(argReader.GetString(NEW_TITLES_KEY, ""), newTitleIds);
        lastFirstWinOfTheDayTime = argReader.GetDateTime(LAST_FIRST_WIN_KEY, DateTime.MinValue);
        numWinsForCurrentDay = QualifiesForFirstWinOfTheDay() ? 0 : argReader.GetInt(WINS_TODAY_KEY, 0);
    }

    /// <summary>The ids in decimal, each followed by a comma ("" for none).</summary>
    public static string NewTitlesText(IEnumerable<int> ids)
    {
        var sb = new StringBuilder();
        foreach (int id in ids) sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append(',');
        return sb.ToString();
    }

    /// <summary>A non-empty text replaces the set with every comma-separated part that is a whole number; an empty one leaves it.</summary>
    public static void ReadNewTitles(string? text, ISet<int> into)
    {
        if (string.IsNullOrEmpty(text)) return;
        into.Clear();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) into.Add(id);
    }
}
