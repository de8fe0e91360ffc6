/*
 * Turns game and ad activity into analytics events and fills in the columns sent with them. Once
 * Awake has accepted this object as the instance, it publishes itself through three seams, which
 * is how the game flow and application manager reach it. Calls from those callers and the ad
 * manager's signals are wrapped in event objects and handed to the inherited LogEvent. Two
 * populate methods write into a dictionary supplied by the caller: one for the player's general
 * state, one for the stage being played. Both read live game objects at the moment of the call,
 * and most values fall back to zero or empty text when their source is absent.
 */
using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Analytics;

/// <summary>
/// The game's analytics manager: the game columns every warehouse row carries, the stage parameters of the
/// stage events, the milestone events, and the game flow's stage and currency events.
/// </summary>
public class VTLAnalyticsManager : GenericAnalyticsManager, IAnalyticsManager, IStageAnalytics, IEventWarehouseDevice
{
    public const string STAGE_STATE_NOT_FOUND = "Stage State Not Found For Analytics";

    /// <summary>The sibling apps of the maker whose installation the "Start" event reports (none for this game).</summary>
    public static readonly IReadOnlyList<(string column, int bit)> SiblingApps = Array.Empty<(string, int)>();

    /// <summary>
    /// Holds stage numbers counted from 1, not level indices; LogMilestoneEventIfEligible adds 1
    /// before looking a level up here.
    /// </summary>
    public static readonly IReadOnlySet<int> MILESTONE_LEVELS = BuildMilestones();

    /// <summary>The analytics manager when it is the game's own.</summary>
    public static VTLAnalyticsManager? gameInstance => instance as VTLAnalyticsManager;

    private static HashSet<int> BuildMilestones()
    {
        var set = new HashSet<int> { 1, 10, 20, 50, 100, 250, 500 };
        // The upper bound is included, so this adds nine stages: 1000, 1500 and so on up to 5000.
        for (int n = 1000; n <= 5000; n += 500) set.Add(n);
        return set;
    }

    // The parameter names are made once here, not at every send (the analytics stand-ins keep their last sends).
    private static readonly PowerupColumn[] PowerupColumns =
    {
        new(PowerupTypes.SpinyBall, "spiny_ball", "spiny_ball"), new(PowerupTypes.Plus20Balls, "extra_20_balls", "extra_20_balls"),
        new(PowerupTypes.Plus3Props, "3_props", "3_props"), new(PowerupTypes.ClearLine, "clear_line", "clearline"),
        new(PowerupTypes.Blockers, "blockers", "blockers"), new(PowerupTypes.Paddle, "paddle_board", "paddle_board"),
    };

    /// <summary>
    /// The array's order is also the order in which the boost columns are written. Every type
    /// listed here also has a name in GetUnlimitedBoostAnalyticsName.
    /// </summary>
    private static readonly BoostColumn[] BoostColumns =
    {
        new(BoostType.FireBallProp, "fireball"), new(BoostType.Earthquake, "earthquake"), new(BoostType.LightningBallProp, "lightning"), new(BoostType.Portals, "wormhole"),
    };

    /// <summary>A power-up's parameters: its balance (named by <paramref name="name"/>) and its uses and claims in a stage (by <paramref name="stageName"/>).</summary>
    private sealed class PowerupColumn(PowerupTypes type, string name, string stageName)
    {
        public readonly PowerupTypes type = type;
        /// <summary>
        /// Balance and stage columns take separate names because they can differ: ClearLine gives
        /// "stat_clear_line_balance" here but "parameter_clearline_used_stage" below. Changing
        /// either text renames a column in the reported data.
        /// </summary>
        public readonly string balance = "stat_" + name + "_balance";
        public readonly string usedStage = "parameter_" + stageName + "_used_stage";
        public readonly string claimedStage = "parameter_" + stageName + "_claimed_stage";
    }

    /// <summary>A boost's parameters: its unlimited window's time left and length, and its uses in a stage.</summary>
    private sealed class BoostColumn(BoostType type, string name)
    {
        public readonly BoostType type = type;
        /// <summary>
        /// For Portals, whose name is "wormhole", this gives
        /// "parameter_unlimited_wormhole_time_left".
        /// </summary>
        public readonly string timeLeft = "parameter_unlimited_" + name + "_time_left";
        public readonly string duration = "parameter_unlimited_" + name + "_duration";
        public readonly string used = "parameter_" + name + "_used";
    }

    protected override void Awake()
    {
        base.Awake();
        // Base Awake decides which object is the instance. A duplicate stops here, so it neither
        // replaces the seams nor subscribes to the advertising id.
        if (!ReferenceEquals(instance, this)) return;
        QRXSeam<IAnalyticsManager>.instance = this;
        QRXSeam<IStageAnalytics>.instance = this;
        QRXSeam<IEventWarehouseDevice>.instance = this;
        // The event is static and holds a reference to this object until OnDestroy removes the
        // handler.
        Vantorel.Platform.NativeUtilities.AdvertisingIdReported += OnDeviceAdvertisingIdReported;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was never added does nothing, so this also suits a duplicate
        // that left Awake early.
        Vantorel.Platform.NativeUtilities.AdvertisingIdReported -= OnDeviceAdvertisingIdReported;
        base.OnDestroy();
    }

    // The native side may answer on its own thread.
    private void OnDeviceAdvertisingIdReported(string id) => QRXThreadManager.ExecuteOnMainThread(() => OnDeviceAdvertisingId(id));

    /// <summary>The ad manager's reports become the game's ad events.</summary>
    protected override void RegisterGameSystemAnalytics()
    {
        // Without an ad manager at this moment nothing is subscribed, so the ad manager has to
        // exist before this runs.
        if (QRXAdManager.instance is not { } ads) return;
        ads.onLogAdData.Subscribe(data =>
        {
            // The entries are read once, so both destinations report from the same data.
            var report = data.Entries;
            LogEvent(new VTLAnalyticEvents.TreasureDataAdDataLog(report));
            LogEvent(new VTLAnalyticEvents.AppsFlyerAdDataLog(report));
        });
        // Only the exact text "wireless" is reported as such; every other connection type,
        // including none, becomes "mobile".
        ads.onLogEventData.Subscribe(_ => LogEvent(new VTLAnalyticEvents.AdEvent(QRXAdAnalyticEvents.GetConnectionType() == "wireless" ? "wireless" : "mobile")));
        ads.onLogAdClick.Subscribe(click => LogEvent(new VTLAnalyticEvents.AdClicked(new Dictionary<string, string?>
        {
            ["AdSource"] = click.adSource, ["AdNet"] = click.adNet, ["Placement"] = click.placement,
        })));
        // Each impression is logged as a game event and also passed to the conversion analytics
        // with the lifetime count of ads shown, or 0 when there is no ad info.
        ads.onLogAdImpression.Subscribe(() =>
        {
            LogEvent(new VTLAnalyticEvents.AdImpression());
            conversionAnalytics.LogEvent(HNZConversionEventType.InterstitialImpression, adInfo?.adsShownLifetime ?? 0);
        });
        ads.onLogBannerClicked.Subscribe(_ => LogEvent(new VTLAnalyticEvents.AdBannerClicked()));
        ads.onLogNativeAdImpression.Subscribe(() => LogEvent(new VTLAnalyticEvents.NativeAdImpression()));
        ads.onLogNativeAdClick.Subscribe(() => LogEvent(new VTLAnalyticEvents.NativeAdClick()));
        // A second subscription to the impression signal: it adds a further event only while a
        // game is in progress, so an ad shown outside play yields just the impression reported
        // above.
        ads.onLogAdImpression.Subscribe(() =>
        {
            if (gameLogic?.isGameInProgress == true) LogEvent(new VTLAnalyticEvents.AdShownAfterStart(ads.GetLastAdNets() ?? ""));
        });
    }

    /// <summary>
    /// These names are joined into the "parameter_is_unlimited_booster" column. A boost type
    /// outside the four throws, which would also stop the populate call that asked for it, so a new
    /// unlimited boost needs a case here.
    /// </summary>
    public static string GetUnlimitedBoostAnalyticsName(BoostType type) => type switch
    {
        BoostType.LightningBallProp => "UnlimitedLightningBall",
        BoostType.Earthquake => "UnlimitedEarthquake",
        BoostType.Portals => "UnlimitedWormHole",
        BoostType.FireBallProp => "UnlimitedFireBall",
        _ => throw new ArgumentException("Invalid Boost Type"),
    };

    public override void PopulateAllTreasureDataParameters(OrderedDictionary<string, object?> argParams)
    {
        // The base columns go in first; a key set again below replaces the base value.
        base.PopulateAllTreasureDataParameters(argParams);
        var logic = gameLogic;
        string bucket = VTLABTestManager.gameInstance?.GetActiveBucketName() ?? "";
        // The column is left out altogether when no bucket is active, rather than sent empty.
        if (bucket.Length > 0) argParams["abtest_bucket"] = bucket;
        int highest = logic?.highestUnlockedLevelIndex ?? 0;
        // The same zero-based index is reported twice: an index of 9 gives 10 here and 9 in
        // "stat_highest_stage".
        argParams["stat_highestlevel"] = highest + 1;
        var balls = QRXSeam<IBallSkinInfo>.instance;
        // The skin in use wins when its name is not empty; otherwise the current ball template's
        // object name is used, then empty text.
        argParams["parameter_ball_skin_in_use"] = balls?.ballSkinInUse is { Length: > 0 } skin ? skin : logic?.currentBallTemplate?.gameObject.Name ?? "";
        argParams["parameter_if_trial_ball"] = balls?.isTrialBall ?? false;
        argParams["inv_ball_skins"] = balls?.selectableSkinCount ?? 0;
        argParams["stat_currency_balance"] = logic?.diamondWallet.DiamondAmount ?? 0;
        var settings = OrbalonUserSettings.instance;
        argParams["settings_sound"] = settings.areSoundsEnabled;
        argParams["settings_music"] = settings.isMusicEnabled;
        argParams["stat_total_shots_taken"] = logic?.totalShotsTaken ?? 0;
        argParams["stat_total_bricks_broken"] = logic?.totalBricksBroken ?? 0;
        argParams["stat_highest_stage"] = highest;
        int level = logic?.levelIndex ?? 0;
        // Chapter name, stage and chapter number are derived from the current level index, whereas
        // the chapter id is read from the logic's current chapter.
        var chapter = logic?.GetChapter(VTLGameLogic.GetChapterIndex(level));
        argParams["parameter_chapter_id"] = logic?.currentChapter?.GetChapterID() ?? ChapterConfig.InvalidChapterID;
        argParams["parameter_current_chapter_theme"] = chapter?.displayName ?? "";
        argParams["parameter_current_stage"] = VTLGameLogic.GetStageNumber(level);
        argParams["parameter_current_chapter_number"] = VTLGameLogic.GetChapterNumber(level);
        argParams["parameter_current_level_index"] = level;
        var stock = QRXSeam<IPowerupStock>.instance;
        foreach (var column in PowerupColumns) argParams[column.balance] = stock?.GetStock(column.type) ?? 0;
        float games = logic?.playerProgress.GetTotalCompletedGames() ?? 0f;
        // Average stars per completed game, for example 7 stars over 4 games gives 1.75. The count
        // is held as a float so the division keeps its fraction, and the test avoids dividing by
        // zero; it also proves that logic is not null.
        argParams["stat_avg_stars"] = games > 0 ? logic!.playerProgress.GetTotalStarCountForAllLevels() / games : 0f;
        var windows = QRXSeam<IUnlimitedBoostWindows>.instance;
        // The windows are collected first so that the columns can be written in groups, all times
        // left and then all durations. A boost without an open window keeps the default pair of
        // zeros.
        var open = new (float left, float duration)[BoostColumns.Length];
        for (int i = 0; i < BoostColumns.Length; i++)
            if (windows is not null && windows.TryGetUnlimitedWindow(BoostColumns[i].type, out var left, out var duration)) open[i] = (left, duration);
        for (int i = 0; i < BoostColumns.Length; i++) argParams[BoostColumns[i].timeLeft] = open[i].left;
        for (int i = 0; i < BoostColumns.Length; i++) argParams[BoostColumns[i].duration] = open[i].duration;
        argParams["parameter_is_unlimited_booster"] = UnlimitedBoosterNames();
    }

    /// <summary>The unlimited names of the boosts whose window is open, in the boost configurations' order.</summary>
    private static string UnlimitedBoosterNames()
    {
        var boosts = GameShellNeighbours.Boosts;
        if (boosts is null) return "";
        var names = new List<string>();
        foreach (var config in boosts.GetAllConfigurations())
            if (boosts.IsUnlimitedBoost(config)) names.Add(GetUnlimitedBoostAnalyticsName(config.boostType));
        // Two open windows give text such as "UnlimitedEarthquake,UnlimitedWormHole"; none gives
        // empty text.
        return string.Join(",", names);
    }

    /// <summary>The stage parameters, from the freshest stage state; none (and an error line) without one.</summary>
    public virtual void PopulateStageParameters(OrderedDictionary<string, object?> argParams)
    {
        var state = VTLGameEngine.GetFreshestStageState();
        if (state is null)
        {
            QRXLogger.LogError(STAGE_STATE_NOT_FOUND);
            return;
        }
        var logic = gameLogic;
        foreach (var column in PowerupColumns)
        {
            var type = column.type;
            // Counts the entries of this type in the list of uses, so a power-up used twice gives
            // 2 and an unused one 0.
            argParams[column.usedStage] = state.powerupsUsed.Count(p => p == type);
        }
        foreach (var column in PowerupColumns)
        {
            var type = column.type;
            // Adds up the third item of each matching claim instead of counting claims: two claims
            // holding 1 and 3 give 4.
            argParams[column.claimedStage] = state.powerupsClaimed.Where(c => c.Item1 == type).Sum(c => c.Item3);
        }
        foreach (var column in BoostColumns)
        {
            var type = column.type;
            argParams[column.used] = state.boostsUsed.Count(b => b == type);
        }
        argParams["parameter_bonus_ball_used"] = state.rvBallsCount;
        argParams["parameter_continue_screen_seen"] = state.continuesSeen;
        argParams["parameter_continue_used"] = state.continuesUsed;
        var stage = logic?.GetCurrentStage();
        argParams["parameter_initial_ball_count_stage"] = stage?.StartBallCount ?? 0;
        argParams["parameter_rv_watched_stage"] = state.watchedRVCount;
        argParams["parameter_score"] = logic?.score.currentTotalScore ?? 0;
        // Whole seconds, with halves going to the even neighbour: 12.5 becomes 12 and 13.5 becomes
        // 14.
        argParams["parameter_stage_time"] = (int)Math.Round(logic?.gameplayTimer.time ?? 0f, MidpointRounding.ToEven);
        argParams["parameter_stars_stage"] = logic?.score.GetCurrentStarCount() ?? 0;
        // The level index is read only when logic exists. Without a record, the previous stars and
        // replay columns below are 0.
        var record = logic?.playerProgress.GetProgressData(logic.levelIndex);
        argParams["parameter_stage_previous_stars"] = record?.highestStarsEarned ?? 0;
        argParams["parameter_stars_chapter"] = logic?.GetNumStarsForCurrentChapter() ?? 0;
        argParams["parameter_previously_won"] = state.numWinOnGameStart > 0;
        argParams["parameter_attempt_id"] = state.attemptID.ToString("D");
        argParams["parameter_stage_recall_num"] = state.manualRecallsUsed;
        argParams["parameter_stage_undo_num"] = state.undosUsed;
        argParams["parameter_shots_taken_stage"] = state.shotsTaken;
        // Bricks still in the live layout. Broken bricks are the starting count less this one, so
        // 40 at the start and 12 left gives 28.
        int left = state.Layout.AllBricks.Count;
        argParams["parameter_bricks_left"] = left;
        argParams["parameter_bricks_broken"] = (stage?.StartingLayout?.AllBricks.Count ?? 0) - left;
        argParams["parameter_supershots_stage"] = state.supershotsEarned;
        argParams["parameter_death_warnings_stage"] = state.nearDeathsSeen;
        argParams["parameter_player_total_xp"] = VTLProgressionManager.gameInstance?.currentXP ?? 0;
        argParams["parameter_currency_earned_stage"] = logic?.diamondWallet.diamondsEarnedForCurrentStage ?? 0;
        argParams["parameter_currency_spent_stage"] = logic?.diamondWallet.diamondsSpentOnCurrentStage ?? 0;
        argParams["parameter_replay_times"] = record?.numReplays ?? 0;
        // True for level indices below one chapter's length, which means the stages of the first
        // chapter.
        argParams["parameter_is_ftue_stage"] = (logic?.levelIndex ?? 0) < VTLGameLogic.STAGES_PER_CHAPTER;
    }

    public void LogMilestoneEventIfEligible(int argLevelIndex)
    {
        // The argument is a zero-based index: 9 is looked up and reported as stage 10, while 10
        // becomes 11 and logs nothing.
        if (MILESTONE_LEVELS.Contains(argLevelIndex + 1)) LogEvent(new VTLAnalyticEvents.MilestoneStageComplete(argLevelIndex + 1));
    }

    // ----- the application manager's calls -----

    void IAnalyticsManager.LogEvent(QRXIAnalyticsEvent analyticsEvent) => LogEvent(analyticsEvent);
    /// <summary>
    /// These explicit implementations expose the inherited methods through the interface. The plain
    /// call inside resolves to the inherited method, so it does not call itself.
    /// </summary>
    void IAnalyticsManager.RegisterCallbackOnInitialization(Action callback) => RegisterCallbackOnInitialization(callback);
    void IAnalyticsManager.OnAppPause() => OnAppPause();
    void IAnalyticsManager.OnAppResume() => OnAppResume();

    /// <summary>The event warehouse's device id: at once when known (or the warehouse is off), else when it is.</summary>
    public void GetEventWarehouseDeviceIdAsync(Action<string> callback) => QRXTreasureDataAnalyticsProvider.GetTreasureDataUdidAsync(callback);

    /// <summary>Bit 0 always, and the bit of each installed sibling app.</summary>
    public long GetAppInstallFlags() => (long)QRXAppInstallChecker.GetAppInstallFlags();

    /// <summary>
    /// Reads the id directly, for callers that cannot wait for the callback used by
    /// GetEventWarehouseDeviceIdAsync.
    /// </summary>
    string IEventWarehouseDevice.EventWarehouseDeviceId => QRXTreasureDataAnalyticsProvider.GetTreasureDataUdid();

    // ----- the game flow's events -----

    public void InitialScene(bool isOnGameplayScreen) => LogEvent(new VTLAnalyticEvents.InitialScene(isOnGameplayScreen));
    public void StageStarted(VTLStageStartParameters parameters) => LogEvent(new VTLAnalyticEvents.StageStarted(parameters));
    /// <summary>"Replay" or "SagaMap"; any other text is reported as a failed delivery, like an unknown quit type.</summary>
    public void StageQuit(string quitType) => LogEvent(new VTLAnalyticEvents.StageQuit(quitType switch
    {
        VTLGameLogic.QUIT_TYPE_REPLAY => VTLAnalyticEvents.StageQuit.QuitTypeEnum.Replay,
        VTLGameLogic.QUIT_TYPE_SAGA_MAP => VTLAnalyticEvents.StageQuit.QuitTypeEnum.SagaMap,
        _ => (VTLAnalyticEvents.StageQuit.QuitTypeEnum)(-1),
    }));
    public void StageFailed() => LogEvent(new VTLAnalyticEvents.StageFailed());
    public void StageCompleted() => LogEvent(new VTLAnalyticEvents.StageCompleted());
    public void StageWon() => LogEvent(new VTLAnalyticEvents.StageWon());
    public void ChapterCompleted() => LogEvent(new VTLAnalyticEvents.ChapterCompleted());
    /// <summary>
    /// Amount and source are passed on as given, with no check of sign or zero here.
    /// </summary>
    public void CurrencyEarned(int amount, string source) => LogEvent(new VTLAnalyticEvents.CurrencyEarned(amount, source));
    public void RewardMeterEarned(int amount) => LogEvent(new VTLAnalyticEvents.RewardMeterEarned(amount));
    public void CurrencySpent(int amount, string source, string details) => LogEvent(new VTLAnalyticEvents.CurrencySpent(amount, source, details));
}
