/*
 * Pins down the rows that the game's events produce, so that a renamed key, a changed order or a
 * different value type fails a test. Row clears the recorder, logs one event and returns what one
 * service received; the expected key lists are put together from CommonColumns, StageParameters
 * and the event's own keys. Stage events need a stage state, which a test deals first when it
 * wants the stage columns. The fixture keeps running state such as the sequence number and the
 * player's progress, so calls within one test build on each other.
 */
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.Analytics;

/// <summary>The game's events as the services receive them: names, keys in write order, value types and texts.</summary>
public sealed class EventCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with its own
    /// fixture.
    /// </summary>
    private readonly AnalyticsFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>The common columns in write order, as this world writes them (the Android id is written only when known).</summary>
    private static IEnumerable<string> CommonColumns()
    {
        var keys = new List<string>
        {
            "eventsequence", "td_locale_country", "td_locale_lang",
            "parameter_eventsequence", "device_orientation", "device_width", "device_height", "device_ram", "game_version",
            "parameter_localtime", "device_isandroidgo",
        };
        // The position matters: when known, the id stands between device_isandroidgo and
        // setting_sounds.
        if (QRXUserDeviceInfo.GetAndroidID().Length > 0) keys.Add("device_id");
        // setting_sounds and settings_sound are two separate columns, the first text and the
        // second a bool, so they cannot be merged without changing the row.
        keys.AddRange(new[]
        {
            "setting_sounds", "setting_music", "ads_shown_today", "ads_shown_this_session", "setting_adversion", "parameter_data_rights",
            "stat_highestlevel", "parameter_ball_skin_in_use", "parameter_if_trial_ball", "inv_ball_skins", "stat_currency_balance",
            "settings_sound", "settings_music", "stat_total_shots_taken", "stat_total_bricks_broken", "stat_highest_stage",
            "parameter_chapter_id", "parameter_current_chapter_theme", "parameter_current_stage", "parameter_current_chapter_number",
            "parameter_current_level_index",
            "stat_spiny_ball_balance", "stat_extra_20_balls_balance", "stat_3_props_balance", "stat_clear_line_balance",
            "stat_blockers_balance", "stat_paddle_board_balance", "stat_avg_stars",
            "parameter_unlimited_fireball_time_left", "parameter_unlimited_earthquake_time_left", "parameter_unlimited_lightning_time_left",
            "parameter_unlimited_wormhole_time_left", "parameter_unlimited_fireball_duration", "parameter_unlimited_earthquake_duration",
            "parameter_unlimited_lightning_duration", "parameter_unlimited_wormhole_duration", "parameter_is_unlimited_booster",
        });
        return keys;
    }

    /// <summary>
    /// Write order again. The block is present only while a stage state is in play; without one a
    /// stage event leaves it out.
    /// </summary>
    private static readonly string[] StageParameters =
    {
        "parameter_spiny_ball_used_stage", "parameter_extra_20_balls_used_stage", "parameter_3_props_used_stage", "parameter_clearline_used_stage",
        "parameter_blockers_used_stage", "parameter_paddle_board_used_stage",
        "parameter_spiny_ball_claimed_stage", "parameter_extra_20_balls_claimed_stage", "parameter_3_props_claimed_stage", "parameter_clearline_claimed_stage",
        "parameter_blockers_claimed_stage", "parameter_paddle_board_claimed_stage",
        "parameter_fireball_used", "parameter_earthquake_used", "parameter_lightning_used", "parameter_wormhole_used",
        "parameter_bonus_ball_used", "parameter_continue_screen_seen", "parameter_continue_used", "parameter_initial_ball_count_stage",
        "parameter_rv_watched_stage", "parameter_score", "parameter_stage_time", "parameter_stars_stage", "parameter_stage_previous_stars",
        "parameter_stars_chapter", "parameter_previously_won", "parameter_attempt_id", "parameter_stage_recall_num", "parameter_stage_undo_num",
        "parameter_shots_taken_stage", "parameter_bricks_left", "parameter_bricks_broken", "parameter_supershots_stage",
        "parameter_death_warnings_stage", "parameter_player_total_xp", "parameter_currency_earned_stage", "parameter_currency_spent_stage",
        "parameter_replay_times", "parameter_is_ftue_stage",
    };

    /// <summary>
    /// Clearing first keeps rows of earlier events out, so an event that is not delivered makes
    /// Last throw instead of returning an old row. What the other services received for the same
    /// event stays readable through f.Last until the next call.
    /// </summary>
    private QRXDeliveredEvent Row(QRXIAnalyticsEvent e, QRXAnalyticsService service = QRXAnalyticsService.Warehouse)
    {
        f.Recorder.delivered.Clear();
        f.Manager.LogEvent(e);
        return f.Last(service);
    }

    /// <summary>
    /// The type argument picks the class and boostType the kind; they need not agree, as the
    /// extra-balls case below shows with a fireball class.
    /// </summary>
    private static T Boost<T>(BoostType type) where T : VTLBoostConfigurationBase, new() => new() { boostType = type };

    [Fact]
    public void StageStarted_WithTwoFireBalls_CommonColumnsStageParametersThenItsOwn()
    {
        var state = f.DealState();
        state.boostsUsed.Add(BoostType.FireBallProp);
        // Used powerups are counted by entry, so two ClearLine entries give 2.
        state.powerupsUsed.AddRange(new[] { PowerupTypes.ClearLine, PowerupTypes.ClearLine });
        // A claim counts by its amount: this single entry gives 3, not 1.
        state.powerupsClaimed.Add((PowerupTypes.Blockers, SourceTypes.PurchasedWithDiamonds, 3));
        state.rvBallsCount = 4;
        var fire = Boost<FireBallBoostConfig>(BoostType.FireBallProp);
        var start = new VTLStageStartParameters { selectedBoosts = new() { fire, fire }, startPoint = VTLGameLogic.StageStartPoint.RetryStageFailPrompt };

        var row = Row(new VTLAnalyticEvents.StageStarted(start));

        Assert.Equal("StageStarted", row.name);
        Assert.Equal(CommonColumns().Concat(StageParameters).Append("parameter_new_stage_entry_point"), row.keys);
        Assert.Equal("RetryStageFailPrompt", row["parameter_new_stage_entry_point"]);
        // The 2 comes from the two selected boosts; the state's own boostsUsed holds the fireball
        // once.
        Assert.Equal(2, row["parameter_fireball_used"]);
        Assert.Equal(0, row["parameter_earthquake_used"]);
        Assert.Equal(4, row["parameter_bonus_ball_used"]); // no rewarded extra-balls boost: the state's count stays
        Assert.Equal(2, row["parameter_clearline_used_stage"]);
        Assert.Equal(3, row["parameter_blockers_claimed_stage"]);
        Assert.Equal(state.attemptID.ToString("D"), row["parameter_attempt_id"]);
        // The value types are checked apart from the values, since the warehouse row can hold
        // bool, int and float where usage gets text.
        Assert.IsType<bool>(row["parameter_is_ftue_stage"]);
        Assert.IsType<float>(row["stat_avg_stars"]);
        Assert.IsType<bool>(row["settings_sound"]);
        Assert.IsType<string>(row["setting_sounds"]);
        Assert.Equal("GDPRConsent", row["parameter_data_rights"]);
        Assert.IsType<string>(row["parameter_chapter_id"]);

        // With an RVExtraBalls boost selected, the minigame result of 15 replaces the 4 that the
        // state still holds.
        var withExtraBalls = new VTLStageStartParameters { selectedBoosts = new() { Boost<FireBallBoostConfig>(BoostType.RVExtraBalls) }, extraBallsMinigameResult = 15 };
        Assert.Equal(15, Row(new VTLAnalyticEvents.StageStarted(withExtraBalls))["parameter_bonus_ball_used"]);
    }

    [Fact]
    public void ACombinedEvent_SendsTheSameKeysToUsage_AsText_AndEachFillTakesASequenceNumber()
    {
        f.Recorder.delivered.Clear();
        f.Manager.LogEvent(new VTLAnalyticEvents.ManualPowerupClaimed("SpinyBall", "LevelUpReward", 3));
        // Usage is delivered before the warehouse, which the indexes rely on.
        var usage = f.Recorder.delivered[0];
        var row = f.Recorder.delivered[1];
        Assert.Equal((QRXAnalyticsService.Usage, QRXAnalyticsService.Warehouse), (usage.service, row.service));
        Assert.Equal(3, row["parameter_powerup_claimed_num"]);
        Assert.Equal("3", usage["parameter_powerup_claimed_num"]);
        int first = (int)row["parameter_eventsequence"]!;
        var next = Row(new VTLAnalyticEvents.UndoUsed());
        Assert.Equal(first + 2, next["parameter_eventsequence"]); // the usage fill of the second event took first + 1
    }

    [Fact]
    public void PopupClicked_ItsKeysBeforeTheCommonColumns_ExtrasAfterAsText()
    {
        var extras = new Dictionary<string, string?> { ["parameter_ball_id"] = "ball7", ["parameter_empty"] = null };
        var row = Row(new VTLAnalyticEvents.PopupClicked("Level Start", "Play", extras));
        // Extras keep their given order and names, and a null value is written as empty text
        // rather than dropped.
        var expected = new[] { "parameter_popup_name", "parameter_popup_option", "parameter_daily_login_day_collected_history", "parameter_daily_login_day_collected" }
            .Concat(CommonColumns()).Concat(new[] { "parameter_ball_id", "parameter_empty" });
        Assert.Equal(expected, row.keys);
        Assert.Equal(("Level Start", "Play", 0, "ball7", ""), (row["parameter_popup_name"], row["parameter_popup_option"],
            row["parameter_daily_login_day_collected"], row["parameter_ball_id"], row["parameter_empty"]));
    }

    [Fact]
    public void Start_GamesAndNoGamesBeforeTheCommonColumns_UsageHasGames()
    {
        var row = Row(new VTLAnalyticEvents.Start(7, 1));
        Assert.Equal(new[] { "parameter_games", "parameter_nogames" }.Concat(CommonColumns()), row.keys);
        Assert.Equal(("7", "False"), (row["parameter_games"], row["parameter_nogames"]));
        var usage = f.Last(QRXAnalyticsService.Usage);
        // Usage gets a single parameter under its own name, Games, not the warehouse key.
        Assert.Equal(new KeyValuePair<string, object?>("Games", "7"), Assert.Single(usage.parameters));
    }

    /// <summary>
    /// The raw price is divided by 1000 with closing zeros dropped: 1500 gives 1.5 and 250 gives
    /// 0.25. The point stays, so zero reads "0.". A zero price or a text that is no number gives
    /// source None and raw value 0.
    /// </summary>
    [Theory]
    [InlineData("price", "1500", "1.5", "price", "1500")]
    [InlineData("price", "0", "0.", "None", "0")]
    [InlineData("pricefloor", "250", "0.25", "floor", "250")]
    [InlineData("price", "not a number", "0.", "None", "0")]
    public void AdDataRevenue_FromThePriceEntries(string key, string value, string revenue, string source, string raw)
    {
        var report = new List<KeyValuePair<string, string?>> { new("td_session_event", "Rewarded"), new("placementid", "LEVEL_CONTINUE"), new(key, value) };
        var view = Row(new VTLAnalyticEvents.AppsFlyerAdDataLog(report), QRXAnalyticsService.Attribution);
        Assert.Equal("af_ad_view", view.name);
        Assert.Equal(new[] { "af_adrev_ad_type", "placement_id", "af_currency", "af_revenue", "revenue_source", "revenue_bx2" }, view.keys);
        // "Rewarded" in td_session_event becomes the ad type RWD, and the placementid value is
        // passed on as it is.
        Assert.Equal(new object?[] { "RWD", "LEVEL_CONTINUE", "USD", revenue, source, raw }, view.parameters.Select(p => p.Value));
    }

    /// <summary>
    /// A clicked entry of Y makes one report produce two attribution events, the click ahead of the
    /// view.
    /// </summary>
    [Fact]
    public void AnAdDataReport_ClickedFirst_ThenTheView_AndTheWarehouseRowIsLowerCased()
    {
        var report = new List<KeyValuePair<string, string?>>
        {
            new("td_session_event", "RVShown"), new("Tier", "Internal"), new("clicked", "Y"), new("qfx_global_id", "gid"), new("AdNet", null), new("", "x"),
        };
        f.Recorder.delivered.Clear();
        var view = new VTLAnalyticEvents.AppsFlyerAdDataLog(report);
        f.Manager.LogEvent(new VTLAnalyticEvents.TreasureDataAdDataLog(report));
        f.Manager.LogEvent(view);
        var attribution = f.Recorder.Of(QRXAnalyticsService.Attribution).ToList();
        Assert.Equal(new[] { "af_ad_click", "af_ad_view" }, attribution.Select(a => a.name));
        Assert.Equal("INT", attribution[0]["af_adrev_ad_type"]); // the tier entry is "Tier", not "tier"

        var row = f.Recorder.Of(QRXAnalyticsService.Warehouse).Single();
        Assert.Equal("RVShown", row.name);
        // Of six entries only two become columns: td_session_event supplies the row's name, while
        // qfx_global_id, the null AdNet and the empty key are left out.
        Assert.Equal(CommonColumns().Concat(new[] { "parameter_tier", "parameter_clicked" }), row.keys);
    }

    /// <summary>
    /// Three treatments meet here. The tray lower-cases its keys; RVRequested keeps the capitals
    /// but turns values to text, null becoming empty; RVStarted keeps the capitals and the raw
    /// values, so 3 stays an int and null stays null.
    /// </summary>
    [Fact]
    public void ATrayImpression_LowerCasesItsKeys_ARewardedVideoKeepsItsCapitals()
    {
        var tray = Row(new VTLAnalyticEvents.CrossPromoTrayImpression(new Dictionary<string, string?> { ["ResultsTray_A"] = "Orbit" }));
        Assert.Equal("CP_Tray_Impression", tray.name);
        Assert.Equal(new[] { "parameter_resultstray_a", "parameter_cp_animation" }, tray.keys.TakeLast(2));
        Assert.Equal(("Orbit", "Scroll"), (tray["parameter_resultstray_a"], tray["parameter_cp_animation"]));

        var rv = new Dictionary<string, object?> { ["Entry_Point"] = "LEVEL_CONTINUE", ["Gained_Reward"] = 3, ["AdNet"] = null };
        var requested = Row(new VTLAnalyticEvents.RVRequested(rv));
        Assert.Equal(new[] { "parameter_Entry_Point", "parameter_Gained_Reward", "parameter_AdNet" }, requested.keys.TakeLast(3));
        Assert.Equal(("3", ""), (requested["parameter_Gained_Reward"], requested["parameter_AdNet"]));
        var started = Row(new VTLAnalyticEvents.RVStarted(rv));
        Assert.Equal((3, null), (started["parameter_Gained_Reward"], started["parameter_AdNet"]));
        // Read after the RVStarted row, so this is that event's usage half; its keys carry no
        // parameter_ prefix.
        var usage = f.Last(QRXAnalyticsService.Usage);
        Assert.Equal(new[] { "Entry_Point", "Gained_Reward", "AdNet" }, usage.keys);
    }

    /// <summary>
    /// A half goes to the even neighbour: 12.5 gives 12 but 13.5 gives 14. Rounding halves up would
    /// turn 12.5 into 13.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 12)]
    [InlineData(13.5f, 14)]
    [InlineData(13.49f, 13)]
    public void StageTime_RoundsHalvesToEven(float seconds, int expected)
    {
        f.DealState();
        f.Logic.gameplayTimer.time = seconds;
        Assert.Equal(expected, Row(new VTLAnalyticEvents.StageWon())["parameter_stage_time"]);
    }

    /// <summary>
    /// No DealState call here, so the manager finds no stage state: it logs the error, skips the
    /// whole stage block and still delivers the row with the event's own key.
    /// </summary>
    [Fact]
    public void WithoutAStageState_AStageEventCarriesTheCommonColumnsOnly_AndTheErrorIsLogged()
    {
        var row = Row(new VTLAnalyticEvents.StageQuit(VTLAnalyticEvents.StageQuit.QuitTypeEnum.SagaMap));
        Assert.Equal(CommonColumns().Append("parameter_quit_type"), row.keys);
        Assert.Equal("saga map", row["parameter_quit_type"]);
        Assert.Contains(VTLAnalyticsManager.STAGE_STATE_NOT_FOUND, f.Errors);
    }

    /// <summary>
    /// "Elsewhere" matches no known quit type. The failure is caught and logged during delivery, so
    /// a bad text costs one event and the game goes on.
    /// </summary>
    [Fact]
    public void AnUnknownQuitType_IsAFailedDelivery_ThatNeverReachesTheCaller()
    {
        f.DealState();
        // Cleared so that the empty check speaks of this event alone.
        f.Recorder.delivered.Clear();
        ((IStageAnalytics)f.Manager).StageQuit("Elsewhere");
        Assert.Empty(f.Recorder.delivered);
        Assert.Contains(f.Errors, m => m.StartsWith("QRXAnalytics.LogEvent() - Unable to log Analytic: Vantorel.Analytics.VTLAnalyticEvents+StageQuit"));
    }

    /// <summary>
    /// The index counts from zero and the name from one, so index 9 gives StageComplete10. Index
    /// 5000 would be stage 5001 and gives no event, as do stages 2 and 1250.
    /// </summary>
    [Theory]
    [InlineData(0, "StageComplete1")]
    [InlineData(9, "StageComplete10")]
    [InlineData(249, "StageComplete250")]
    [InlineData(4999, "StageComplete5000")]
    [InlineData(5000, null)]
    [InlineData(1, null)]
    [InlineData(1249, null)]
    public void Milestones(int levelIndex, string? expected)
    {
        f.Recorder.delivered.Clear();
        f.Manager.LogMilestoneEventIfEligible(levelIndex);
        // SingleOrDefault also fails if one call logs two milestones.
        Assert.Equal(expected, f.Recorder.Of(QRXAnalyticsService.Warehouse).SingleOrDefault()?.name);
    }

    [Theory]
    [InlineData(BoostType.LightningBallProp, "UnlimitedLightningBall")]
    [InlineData(BoostType.Earthquake, "UnlimitedEarthquake")]
    [InlineData(BoostType.Portals, "UnlimitedWormHole")]
    [InlineData(BoostType.FireBallProp, "UnlimitedFireBall")]
    [InlineData(BoostType.RVExtraBalls, null)]
    public void UnlimitedBoostNames(BoostType type, string? expected)
    {
        // The exact message matters: naming a parameter in the exception would add text to Message
        // and fail the check.
        if (expected is null) Assert.Equal("Invalid Boost Type", Assert.Throws<ArgumentException>(() => VTLAnalyticsManager.GetUnlimitedBoostAnalyticsName(type)).Message);
        else Assert.Equal(expected, VTLAnalyticsManager.GetUnlimitedBoostAnalyticsName(type));
    }

    [Fact]
    public void AverageStars_OverCompletedGames()
    {
        // With no completed games the average is 0, not the result of a division by zero.
        Assert.Equal(0f, Row(new VTLAnalyticEvents.PauseClick())["stat_avg_stars"]);
        f.Logic.playerProgress.AddProgressData(0, new VTLStageProgressData { highestStarsEarned = 3 });
        f.Logic.playerProgress.AddProgressData(1, new VTLStageProgressData { highestStarsEarned = 3 });
        f.Logic.playerProgress.AddProgressData(2, new VTLStageProgressData { highestStarsEarned = 1 });
        // Three games with 3, 3 and 1 stars: 7 / 3, about 2.333, compared to five decimals.
        Assert.Equal(7f / 3f, (float)Row(new VTLAnalyticEvents.PauseClick())["stat_avg_stars"]!, 5);
    }
}
