/*
 * Defines the events that game code creates and analytics providers later turn into parameter
 * maps. A sender constructs an event with its own values; a provider then calls the fill method
 * for its service, and the base classes decide which columns come first, which keys reach usage
 * analytics and whether values stay typed or become text. Combined events build both maps from one
 * method, while the keyed usage-and-warehouse events pick their usage keys one by one. The two
 * ad-data reports differ: they parse their whole input in the constructor and merely copy the
 * result when filled.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Analytics;

/// <summary>The last claimed and the next daily-bonus day, as the popup events report them.</summary>
public interface IDailyBonusDays : ISeam
{
    int lastClaimedDay { get; }
    int nextClaimDay { get; }
}

/// <summary>
/// Every analytics event of the game. An event is made with the values its sender knows; every other value (the
/// common columns "C", the stage parameters "S", live counters) is read when a provider takes the event.
/// Event names and parameter keys are shared with the analytics services and must stay exactly as written.
/// </summary>
public static class VTLAnalyticEvents
{
    /// <summary>
    /// Looked up anew on each access, so an event made before the manager exists can still get the
    /// common columns if the manager is there at fill time. While it is null, the calls through it
    /// are skipped and the event goes on with its own keys.
    /// </summary>
    private static VTLAnalyticsManager? game => VTLAnalyticsManager.gameInstance;

    /// <summary>The text form of a value in a usage map: integers in decimal, "True"/"False", texts as they are, null as empty.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// The invariant culture keeps the digits and the minus sign the same on every device language.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    // ----- bases -----

    /// <summary>One name for usage analytics and the warehouse; the same keys to both (typed, and as text).</summary>
    public abstract class VTLCombinedEventBase : QRXFlurryTdEventBase
    {
        protected VTLCombinedEventBase(string argName) : base(argName, argName) { }

        /// <summary>
        /// The warehouse map is handed straight to FillDataParameters, so numbers and booleans keep
        /// their types and nulls stay null.
        /// </summary>
        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams) => FillDataParameters(argParams);

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            // Collects the typed values in a temporary map first, so that a subclass overrides one
            // method and serves both services. The conversion below is the sole difference: 3
            // becomes "3", true becomes "True" and null becomes an empty text.
            var data = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            FillDataParameters(data);
            foreach (var (key, value) in data) argParams[key] = TextOf(value);
        }

        /// <summary>The common columns; subclasses add their keys after (or before) calling it.</summary>
        public virtual void FillDataParameters(OrderedDictionary<string, object?> argParams) => game?.PopulateAllTreasureDataParameters(argParams);
    }

    /// <summary>The common columns, then the stage parameters, then the event's own keys.</summary>
    public abstract class StageLifecycleEventBase : VTLCombinedEventBase
    {
        protected StageLifecycleEventBase(string argName) : base(argName) { }

        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            // The order decides who wins when a key occurs twice, because a later write replaces
            // the value: stage parameters beat common columns, and keys that a subclass adds after
            // its base call beat both.
            base.FillDataParameters(argParams);
            game?.PopulateStageParameters(argParams);
        }
    }

    /// <summary>A usage-and-warehouse event whose warehouse row is the common columns only and which has no usage parameters.</summary>
    public abstract class CommonColumnsEvent : QRXFlurryTdEventBase
    {
        protected CommonColumnsEvent(string argName) : base(argName, argName) { }
    }

    // ----- stage lifecycle -----

    public sealed class StageStarted(VTLStageStartParameters argParameters) : StageLifecycleEventBase("StageStarted")
    {
        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            base.FillDataParameters(argParams);
            argParams["parameter_new_stage_entry_point"] = argParameters.startPoint.ToString();
            // A start without a boost list is treated as an empty one, so the four counters below
            // are still sent, as 0.
            var boosts = argParameters.selectedBoosts ?? new List<VTLBoostConfigurationBase>();
            // The counters hold how many entries of that type were selected, not a yes or no: a
            // list with two Earthquake entries and one Portals entry gives 2 for earthquake, 1 for
            // wormhole and 0 for the other two.
            argParams["parameter_fireball_used"] = boosts.Count(b => b.boostType == BoostType.FireBallProp);
            argParams["parameter_earthquake_used"] = boosts.Count(b => b.boostType == BoostType.Earthquake);
            argParams["parameter_lightning_used"] = boosts.Count(b => b.boostType == BoostType.LightningBallProp);
            argParams["parameter_wormhole_used"] = boosts.Count(b => b.boostType == BoostType.Portals);
            // Unlike the counters, this key is left out when the extra-balls boost was not
            // selected, so a missing column means "not used" and a present one carries the
            // minigame's result.
            if (boosts.Any(b => b.boostType == BoostType.RVExtraBalls)) argParams["parameter_bonus_ball_used"] = argParameters.extraBallsMinigameResult;
        }
    }

    public sealed class StageFirstMove() : StageLifecycleEventBase("StageFirstMove");
    public sealed class StageContinuePrompt() : StageLifecycleEventBase("StageContinuePrompt");
    public sealed class StageContinuePromptClickedContinue() : StageLifecycleEventBase("StageContinuePromptClickedContinue");
    public sealed class StageContinuePromptClickedClose() : StageLifecycleEventBase("StageContinuePromptClickedClose");
    public sealed class StageContinued() : StageLifecycleEventBase("StageContinued");
    public sealed class StageFailed() : StageLifecycleEventBase("StageFailed");
    public sealed class StageRetryPromptClickedHome() : StageLifecycleEventBase("StageRetryPromptClickedHome");
    public sealed class StageWon() : StageLifecycleEventBase("StageWon");
    public sealed class StageCompleted() : StageLifecycleEventBase("StageCompleted");

    public sealed class StageQuit(StageQuit.QuitTypeEnum argQuitType) : StageLifecycleEventBase("StageQuit")
    {
        public enum QuitTypeEnum { Replay, SagaMap }

        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            base.FillDataParameters(argParams);
            // The texts are written out instead of taken from the enum names, so the members can
            // be renamed without changing the data. A value outside the enum, such as 2, throws
            // while a provider fills the event, not when the event is made.
            argParams["parameter_quit_type"] = argQuitType switch
            {
                QuitTypeEnum.Replay => "replay",
                QuitTypeEnum.SagaMap => "saga map",
                _ => throw new NotImplementedException("Unknown quit type " + (int)argQuitType),
            };
        }
    }

    public sealed class StageWonPromptClickedBonusDiamonds(string argBonusMultiplier) : StageLifecycleEventBase("StageWonPromptClickedBonusDiamonds")
    {
        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            base.FillDataParameters(argParams);
            argParams["parameter_bonus_multiplier"] = argBonusMultiplier;
        }
    }

    public sealed class ManualPowerupUsed(string argPowerupType) : StageLifecycleEventBase("ManualPowerupUsed")
    {
        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            base.FillDataParameters(argParams);
            // ManualPowerupClaimed sends the same key, so the two events can be compared by
            // powerup type as long as their senders use the same names.
            argParams["parameter_powerup_type"] = argPowerupType;
        }
    }

    // ----- other combined events -----

    /// <summary>A combined event: the common columns, then its own keys in order.</summary>
    public abstract class KeyedCombinedEvent(string argName) : VTLCombinedEventBase(argName)
    {
        /// <summary>
        /// Implementations here are mostly iterators, which run anew at each fill; live values read
        /// inside them are those of the fill, and may differ between two providers taking the same
        /// event.
        /// </summary>
        protected abstract IEnumerable<(string key, object? value)> OwnKeys();

        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            base.FillDataParameters(argParams);
            // Written after the common columns, so an own key with the same name replaces the
            // common value; if OwnKeys yields a key twice, the last value stays.
            foreach (var (key, value) in OwnKeys()) argParams[key] = value;
        }
    }

    public sealed class UnlimitedBoosterClaimed(BonusRewardSource argSource, BoostType argType) : KeyedCombinedEvent("UnlimitedBoosterClaimed")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_unlimited_booster_claim_source", argSource.ToString());
            // The type goes through the manager's name lookup, whereas the source is sent under
            // its enum member's name; renaming a BonusRewardSource member therefore changes the
            // data.
            yield return ("parameter_unlimited_booster_claim_type", VTLAnalyticsManager.GetUnlimitedBoostAnalyticsName(argType));
        }
    }

    /// <summary>A popup's button or dimmer press: its own keys come before the common columns, the extras after.</summary>
    public sealed class PopupClicked(string argPopupName, string argOption, IReadOnlyDictionary<string, string?>? argExtraParams = null) : VTLCombinedEventBase("PopupClicked")
    {
        public override void FillDataParameters(OrderedDictionary<string, object?> argParams)
        {
            // Read at fill time through the seam. With no implementation registered both day
            // columns are sent as 0 instead of being left out.
            var days = QRXSeam<IDailyBonusDays>.instance;
            argParams["parameter_popup_name"] = argPopupName;
            argParams["parameter_popup_option"] = argOption;
            argParams["parameter_daily_login_day_collected_history"] = days?.lastClaimedDay ?? 0;
            argParams["parameter_daily_login_day_collected"] = days?.nextClaimDay ?? 0;
            // Called in the middle on purpose of order: a common column with the same key would
            // replace the popup's values above, while the extras below replace both. An extra
            // named "parameter_popup_option", for instance, overrides argOption.
            base.FillDataParameters(argParams);
            if (argExtraParams is null) return;
            // A null extra becomes an empty text, so its column is present in the warehouse row as
            // well as in the usage map.
            foreach (var (key, value) in argExtraParams) argParams[key] = value ?? "";
        }
    }

    /// <summary>
    /// The member names are sent as they are ("Diamonds", "RV"), so renaming one changes the
    /// reported value.
    /// </summary>
    public enum BallSkinClaimSource { Diamonds, RV }

    public sealed class BallSkinClaimed(string argBallSize, BallSkinClaimSource argSource) : KeyedCombinedEvent("BallSkinClaimed")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_ball_skin_size_claimed", argBallSize);
            yield return ("parameter_ball_skin_claimed_source", argSource.ToString());
        }
    }

    public sealed class DailyLogInEntranceButtonClicked(int argLastCollectedDay, int argPendingDay) : KeyedCombinedEvent("DailyLogInEntranceButtonClicked")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            // The same two keys as in the popup events, but here the sender supplies the days and
            // IDailyBonusDays is not asked; the history key takes the day already collected, the
            // other the pending one.
            yield return ("parameter_daily_login_day_collected_history", argLastCollectedDay);
            yield return ("parameter_daily_login_day_collected", argPendingDay);
        }
    }

    /// <summary>
    /// Sent by member name through ToString, so these names are part of the data, just like the
    /// event names.
    /// </summary>
    public enum BallShopEntryPoint { StageSelect, GameplayScreen, CTAPopup }

    public sealed class EnteredBallShop(BallShopEntryPoint argEntryPoint) : KeyedCombinedEvent("EnteredBallShop")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_ball_shop_entry_point", argEntryPoint.ToString()); }
    }

    public sealed class NotificationClicked(string argMessage, string argTimeInterval, int argReward) : KeyedCombinedEvent("NotificationClicked")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() => NotificationKeys(argMessage, argTimeInterval, argReward);
    }

    public sealed class NotificationRewardAccepted(string argMessage, string argTimeInterval, int argReward) : KeyedCombinedEvent("NotificationRewardAccepted")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() => NotificationKeys(argMessage, argTimeInterval, argReward);
    }

    /// <summary>
    /// Shared by the click and the accepted reward so that both rows carry identical keys and can
    /// be matched. The reward stays an integer in the warehouse and becomes text for usage
    /// analytics.
    /// </summary>
    private static IEnumerable<(string, object?)> NotificationKeys(string message, string timeInterval, int reward)
    {
        yield return ("parameter_notification_message", message);
        yield return ("parameter_notification_time_interval", timeInterval);
        yield return ("parameter_notification_reward", reward);
    }

    public sealed class ChapterClicked(string argSelectedChapter) : KeyedCombinedEvent("ChapterClicked")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_selected_chapter", argSelectedChapter);
            // The flag is taken from the current chapter index at fill time, independently of
            // argSelectedChapter.
            yield return ("parameter_is_ftue_chapter", IsFtueChapter());
        }
    }

    /// <summary>
    /// The index counts from zero, so the first chapter gives true and index 1 gives false. When
    /// there is no game logic instance the index is taken as 0, which also gives true.
    /// </summary>
    private static bool IsFtueChapter() => (VTLGameLogic.instance?.currentChapterIndex ?? 0) == 0;

    public sealed class StageClicked(string argSelectedStage) : KeyedCombinedEvent("StageClicked")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_selected_stage", argSelectedStage); }
    }

    public sealed class StageStartPromptClickedBonusBalls() : VTLCombinedEventBase("StageStartPromptClickedBonusBalls");
    public sealed class StageStartPromptClickedClose() : VTLCombinedEventBase("StageStartPromptClickedClose");

    /// <summary>"StageComplete" followed by the stage number (level index + 1).</summary>
    public sealed class MilestoneStageComplete(int argStageNumber) : VTLCombinedEventBase("StageComplete" + Text(argStageNumber));

    public sealed class ChapterCompleted() : KeyedCombinedEvent("ChapterCompleted")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_is_ftue_chapter", IsFtueChapter()); }
    }

    public sealed class LevelUp(int argPlayerTotalXp) : KeyedCombinedEvent("LevelUp")
    {
        /// <summary>
        /// Converted to text here, so the warehouse column receives "1250" and not the number 1250.
        /// The currency and reward-meter amounts below do the same; keep the type when editing,
        /// since the column's type follows from it.
        /// </summary>
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_player_total_xp", Text(argPlayerTotalXp)); }
    }

    public sealed class InitialScene(bool argIsOnGameplayScreen) : KeyedCombinedEvent("initial_scene")
    {
        /// <summary>
        /// These texts are independent of the ones in StageQuit, which writes "saga map" in lower
        /// case; a query over both must allow for that.
        /// </summary>
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_initial_scene", argIsOnGameplayScreen ? "Game" : "Saga Map"); }
    }

    public sealed class CurrencyEarned(int argAmount, string argSource) : KeyedCombinedEvent("CurrencyEarned")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_num_currency_earned", Text(argAmount));
            yield return ("parameter_currency_location_earned", argSource);
        }
    }

    public sealed class CurrencySpent(int argAmount, string argSource, string argDetails) : KeyedCombinedEvent("CurrencySpent")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_num_currency_spent", Text(argAmount));
            yield return ("parameter_currency_location_spent", argSource);
            yield return ("parameter_currency_spent_details", argDetails);
        }
    }

    public sealed class RewardMeterEarned(int argAmount) : KeyedCombinedEvent("RewardMeterEarned")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_amount_earned", Text(argAmount)); }
    }

    public sealed class ManualPowerupClaimed(string argPowerupType, string argClaimSource, int argAmount) : KeyedCombinedEvent("ManualPowerupClaimed")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_powerup_type", argPowerupType);
            yield return ("parameter_powerup_claimed_source", argClaimSource);
            // Sent as a number, unlike the amounts of the currency events, which are sent as text.
            yield return ("parameter_powerup_claimed_num", argAmount);
        }
    }

    public sealed class UndoUsed() : VTLCombinedEventBase("UndoUsed");
    public sealed class PauseClick() : VTLCombinedEventBase("PauseClick");

    // ----- usage-and-warehouse events with their own usage parameters -----

    /// <summary>A warehouse row of the common columns then the event's keys; the usage map gets the keys that <see cref="IsUsageKey"/> names.</summary>
    public abstract class KeyedFlurryTdEvent(string argName) : QRXFlurryTdEventBase(argName, argName)
    {
        /// <summary>
        /// The one source of keys for both maps below; a key left out here is missing from the
        /// warehouse row and from the usage map alike.
        /// </summary>
        protected abstract IEnumerable<(string key, object? value)> OwnKeys();
        /// <summary>Whether the key also goes to usage analytics (none by default).</summary>
        protected virtual bool IsUsageKey(string key) => false;

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            // The base call comes first, so the event's own keys replace columns of the same name
            // that it wrote.
            base.FillTreasureDataParams(argParams);
            foreach (var (key, value) in OwnKeys()) argParams[key] = value;
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            // Goes over the own keys alone and does not call the base, so common columns stay out
            // of the usage map. With the default IsUsageKey nothing is added, and the event
            // reaches usage analytics as a bare name.
            foreach (var (key, value) in OwnKeys())
                if (IsUsageKey(key)) argParams[key] = TextOf(value);
        }
    }

    public sealed class PopupShown(string argPopupName) : KeyedFlurryTdEvent("PopupShown")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            var days = QRXSeam<IDailyBonusDays>.instance;
            yield return ("parameter_popup_name", argPopupName);
            yield return ("parameter_daily_login_day_collected_history", days?.lastClaimedDay ?? 0);
            yield return ("parameter_daily_login_day_collected", days?.nextClaimDay ?? 0);
        }

        /// <summary>
        /// Lets every own key through, so usage analytics gets the popup name and both day numbers,
        /// the latter as text.
        /// </summary>
        protected override bool IsUsageKey(string key) => true;
    }

    public sealed class SettingsEnter(string argEntryPoint) : KeyedFlurryTdEvent("SettingsEnter")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_settings_entry_point", argEntryPoint); }
        protected override bool IsUsageKey(string key) => true;
    }

    public sealed class SettingSelected(string argSelection, string? argValue) : KeyedFlurryTdEvent("SettingSelected")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_settingselection", argSelection);
            // A setting without a value sends no value key at all, in either map, where most
            // events here would send an empty text.
            if (!string.IsNullOrEmpty(argValue)) yield return ("parameter_settingselectionvalue", argValue);
        }

        protected override bool IsUsageKey(string key) => true;
    }

    /// <summary>The application's start: games played, one column per sibling app, "parameter_nogames", then the common columns.</summary>
    public sealed class Start(int argNumGamesEver, long argAppsInstalledFlags) : QRXFlurryTdEventBase("Start", "Start")
    {
        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            // These columns are written before the base call, so a common column of the same name
            // would replace them.
            argParams["parameter_games"] = Text(argNumGamesEver);
            // Each sibling app owns one bit of the flags. With flags 5 (binary 101) the apps on
            // bits 0 and 2 get "True" and the others "False". The shift uses 1L because an int
            // shift wraps at 32: 1 << 33 would test bit 1 instead of bit 33.
            foreach (var (column, bit) in VTLAnalyticsManager.SiblingApps)
                argParams[column] = (argAppsInstalledFlags & (1L << bit)) != 0 ? "True" : "False";
            // Tests the whole number, not the listed columns: a set bit that no sibling app uses
            // makes this "False" although every app column says "False".
            argParams["parameter_nogames"] = argAppsInstalledFlags == 0 ? "True" : "False";
            base.FillTreasureDataParams(argParams);
        }

        /// <summary>
        /// Usage analytics gets this single key, under a name of its own; the installed apps go to
        /// the warehouse alone.
        /// </summary>
        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams) => argParams["Games"] = Text(argNumGamesEver);
    }

    public sealed class LoadFailure(string argFailType, string argFailDesc) : KeyedFlurryTdEvent("load_save_failed")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_load_save_fail_type", argFailType);
            yield return ("parameter_load_save_fail_desc", argFailDesc);
        }
    }

    public sealed class NewUserInstall() : CommonColumnsEvent("newUserInstall");
    public sealed class IntRequest() : CommonColumnsEvent("IntRequest");
    /// <summary>
    /// This class and the three after it are named differently from the events they send; the text
    /// in the constructor call is what the services receive, so look there when tracing a reported
    /// name.
    /// </summary>
    public sealed class AppReviewPromptShown() : CommonColumnsEvent("RateMessageShown");
    public sealed class AppReviewPromptRated() : CommonColumnsEvent("Rated");
    public sealed class AppReviewPromptRemind() : CommonColumnsEvent("Remind");
    public sealed class AppReviewPromptNoRate() : CommonColumnsEvent("NoRate");

    public sealed class GdprConfirm(bool argDeclinedFirst) : KeyedFlurryTdEvent("gdpr_confirm")
    {
        /// <summary>
        /// Reported as "yes" or "no", not as the "True" and "False" that TextOf would make from a
        /// boolean.
        /// </summary>
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_gdpr_declinefirst", argDeclinedFirst ? "yes" : "no"); }
    }

    public sealed class GdprPortabilitySubmit() : CommonColumnsEvent("gdpr_portability_submit");

    /// <summary>Made with the same flag as <see cref="GdprConfirm"/>, which it does not send.</summary>
    public sealed class CcpaConfirm(bool argDeclinedFirst) : CommonColumnsEvent("CCPAConfirm")
    {
        public bool declinedFirst => argDeclinedFirst;
    }

    public sealed class CcpaPortabilitySubmit() : CommonColumnsEvent("CCPADataRequest");

    public sealed class CCPAStatusChange(bool argHasUserOptedOut) : KeyedFlurryTdEvent("CCPAStatusChange")
    {
        /// <summary>
        /// An opted-out user is reported as "CCPANoData", any other as "CCPAYesData". The key has
        /// no "parameter_" prefix, and the override below sends it to usage analytics too.
        /// </summary>
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("data_rights", argHasUserOptedOut ? "CCPANoData" : "CCPAYesData"); }
        protected override bool IsUsageKey(string key) => true;
    }

    public sealed class MoreGames(string argSource) : KeyedFlurryTdEvent("MoreGames")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_source", argSource); }
    }

    public sealed class LaunchSource(string argSource) : KeyedFlurryTdEvent("LaunchSource")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_source", argSource); }
    }

    public sealed class ComebackNotification(long argDayId) : KeyedFlurryTdEvent("Comeback_Notification")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_CBNotification", argDayId); }
    }

    public sealed class BadAd() : KeyedFlurryTdEvent("BadAd")
    {
        /// <summary>
        /// Read from the seam when the event is filled, so it shows the ad cached at that moment. A
        /// missing implementation and a null text both give an empty value.
        /// </summary>
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("CachedAdInfo", QRXSeam<IAdAnalyticsInfo>.instance?.cachedAdInfo ?? ""); }
    }

    // ----- events of the game analytics manager's hooks -----

    public sealed class UpdateAppPromptShown() : CommonColumnsEvent("NewUpdatePrompt_Show");
    public sealed class UpdateAppPromptAccepted() : CommonColumnsEvent("NewUpdatePrompt_Confirm");
    public sealed class AdUserTrackingPrePopupShown() : CommonColumnsEvent("AdUserTrackingPrePrompt");
    public sealed class AdUserTrackingPrePopupClicked() : CommonColumnsEvent("AdUserTrackingPreClick");
    public sealed class AdUserTrackingPromptComplete() : CommonColumnsEvent("AdUserTrackingPromptComplete");

    public sealed class CrossPromoBurstImpression(string? argAppName) : KeyedFlurryTdEvent("CP_Prompt")
    {
        /// <summary>
        /// A null app name is sent as an empty text, so the row keeps its column.
        /// </summary>
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_appname", argAppName ?? ""); }
    }

    public sealed class CrossPromoBurstTryNow(string? argAppName) : KeyedFlurryTdEvent("CP_Prompt_TryNow")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_appname", argAppName ?? ""); }
    }

    /// <summary>A tray's assignments: "parameter_" + the placement tag, all lower case, then the animation.</summary>
    public abstract class TrayImpressionEvent(string argName, IReadOnlyDictionary<string, string?>? argAssignments) : KeyedFlurryTdEvent(argName)
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            // The key is lower-cased as a whole, so the tag "Slot_A" becomes "parameter_slot_a".
            // Tags that differ in case alone fall on one key, and the later one stays. Without
            // assignments the animation is the only own key.
            if (argAssignments is not null)
                foreach (var (key, value) in argAssignments) yield return (("parameter_" + key).ToLowerInvariant(), value ?? "");
            yield return ("parameter_cp_animation", "Scroll");
        }
    }

    public sealed class CrossPromoTrayImpression(IReadOnlyDictionary<string, string?>? argAssignments) : TrayImpressionEvent("CP_Tray_Impression", argAssignments);
    public sealed class CrossPromoResultsTrayImpression(IReadOnlyDictionary<string, string?>? argAssignments) : TrayImpressionEvent("CP_Results_Tray_Impression", argAssignments);

    /// <summary>
    /// Common shape of the two tray clicks, which differ in event name alone. A missing tag or app
    /// name becomes an empty text, so both columns are present in either event.
    /// </summary>
    public abstract class TrayClickEvent(string argName, string? argPlacementTag, string? argAppName) : KeyedFlurryTdEvent(argName)
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_placementtag", argPlacementTag ?? "");
            yield return ("parameter_appname", argAppName ?? "");
        }
    }

    public sealed class CrossPromoTrayClick(string? argPlacementTag, string? argAppName) : TrayClickEvent("CP_Tray_Click", argPlacementTag, argAppName);
    public sealed class CrossPromoResultsTrayClick(string? argPlacementTag, string? argAppName) : TrayClickEvent("CP_Results_Tray_Click", argPlacementTag, argAppName);
    public sealed class CrossPromoTrayScrolled() : CommonColumnsEvent("TrayScroll");

    /// <summary>An ad click: its source, network and placement (empty text when the click data lacks one).</summary>
    public sealed class AdClicked(IReadOnlyDictionary<string, string?>? argClickData) : KeyedFlurryTdEvent("AdClick")
    {
        protected override IEnumerable<(string, object?)> OwnKeys()
        {
            yield return ("parameter_AdSource", Get("AdSource"));
            yield return ("parameter_AdNet", Get("AdNet"));
            yield return ("parameter_Placement", Get("Placement"));
        }

        /// <summary>
        /// A missing map, a missing key and a null value are treated alike, so the row has its
        /// three columns however little the click data holds.
        /// </summary>
        private string Get(string key) => argClickData is not null && argClickData.TryGetValue(key, out var v) && v is not null ? v : "";
    }

    public sealed class AdEvent(string argConnectionType) : KeyedFlurryTdEvent("AdShown")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("parameter_connectionType", argConnectionType); }
    }

    public sealed class AdImpression() : CommonColumnsEvent("InterstitialAdImpression");

    public sealed class AdShownAfterStart(string argLastNetworks) : KeyedFlurryTdEvent("AdAfterGameStart")
    {
        protected override IEnumerable<(string, object?)> OwnKeys() { yield return ("last_3_networks", argLastNetworks); }
    }

    public sealed class AdBannerClicked() : CommonColumnsEvent("AdBannerClicked");
    public sealed class NativeAdImpression() : CommonColumnsEvent("NativeAd_Impression");
    public sealed class NativeAdClick() : CommonColumnsEvent("NativeAd_Click");

    // ----- rewarded videos -----

    /// <summary>
    /// A rewarded-video moment with the video's parameter map: the warehouse gets "parameter_" + each key with the
    /// value's text (typed values for <see cref="RVStarted"/>), usage analytics each key with the text.
    /// </summary>
    public abstract class RVEventBase(string argName, IReadOnlyDictionary<string, object?>? argParams) : QRXFlurryTdEventBase(argName, argName)
    {
        /// <summary>
        /// Affects the warehouse map alone; the usage map is text in either case.
        /// </summary>
        protected virtual bool keepsTypes => false;

        /// <summary>
        /// argParams2 is the map being filled, while argParams is the video's own map from the
        /// constructor. That map is kept by reference and read here, so changes its owner makes
        /// before the fill show up in the event.
        /// </summary>
        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams2)
        {
            base.FillTreasureDataParams(argParams2);
            if (argParams is null) return;
            // An entry "reward" with the number 5 becomes "parameter_reward" with the text "5", or
            // the number 5 for RVStarted. A null value turns into an empty text, but stays null
            // where types are kept.
            foreach (var (key, value) in argParams) argParams2["parameter_" + key] = keepsTypes ? value : TextOf(value);
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams2)
        {
            if (argParams is null) return;
            foreach (var (key, value) in argParams) argParams2[key] = TextOf(value);
        }
    }

    public sealed class RVRequested(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVRequested", argParams);
    public sealed class RVStarted(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVStarted", argParams)
    {
        protected override bool keepsTypes => true;
    }
    public sealed class RVCompleted(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVCompleted", argParams);
    public sealed class RVRewarded(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVRewarded", argParams);
    public sealed class RVSkipped(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVSkipped", argParams);
    public sealed class RVFailed(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVFailed", argParams);
    public sealed class RVClicked(IReadOnlyDictionary<string, object?>? argParams) : RVEventBase("RVClicked", argParams);

    // ----- ad-data reports -----

    /// <summary>The warehouse row of an ad-data report: named by its "td_session_event" entry; every other entry lower-cased after "parameter_".</summary>
    public sealed class TreasureDataAdDataLog : QRXTreasureDataEventBase
    {
        /// <summary>
        /// A list, not a map, so the report's order is kept and duplicates are settled at fill
        /// time, where the later entry wins.
        /// </summary>
        private readonly List<(string key, string value)> entries = new();

        /// <summary>
        /// The base class needs a name before the report has been scanned, so a null is passed and
        /// tdEventName is set once the loop has found the real one.
        /// </summary>
        public TreasureDataAdDataLog(IReadOnlyList<KeyValuePair<string, string?>> argReport) : base(null!)
        {
            string? name = null;
            foreach (var (key, value) in argReport)
            {
                if (key == "td_session_event") { name = value; continue; }
                // Entries with an empty key or a null value are dropped, as is the one key named
                // here; an empty value is kept. The key comparisons are exact, so a different
                // letter case would let the entry through.
                if (string.IsNullOrEmpty(key) || value is null || key == "qfx_global_id") continue;
                // Only the key is changed: "PlacementId" with value "Top" becomes
                // "parameter_placementid" with value "Top".
                entries.Add((("parameter_" + key).ToLowerInvariant(), value));
            }
            tdEventName = name!;
        }

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            // The common columns go in first, so a report entry with the same key replaces the
            // common value.
            game?.PopulateAllTreasureDataParameters(argParams);
            foreach (var (key, value) in entries) argParams[key] = value;
        }
    }

    /// <summary>An ad view for attribution: type code, placement, currency, revenue (in thousands), its source and raw text.</summary>
    public sealed class AppsFlyerAdDataLog : QRXAppsFlyerEventBase
    {
        /// <summary>
        /// Worked out fully in the constructor, so filling the event later does not depend on the
        /// report any more.
        /// </summary>
        private readonly List<(string key, string value)> parameters;

        public AppsFlyerAdDataLog(IReadOnlyList<KeyValuePair<string, string?>> argReport) : base("af_ad_view")
        {
            double revenue = 0;
            string revenueSource = "None", rawRevenue = "0", placement = "Unknown";
            string? type = null, tier = null;
            bool clicked = false;
            var enUS = CultureInfo.GetCultureInfo("en-US");
            foreach (var (key, value) in argReport)
            {
                // Null values are skipped, so the defaults above remain for whatever the report
                // lacks.
                if (string.IsNullOrEmpty(key) || value is null) continue;
                switch (key)
                {
                    case "price":
                    case "pricefloor":
                        // Both price keys share this branch, and the last one in the report with a
                        // positive number wins, whichever key it is. Zero, negative or unreadable
                        // values leave the earlier result alone. Parsing with en-US makes the dot
                        // the decimal sign on every device.
                        if (double.TryParse(value, NumberStyles.Any, enUS, out var number) && number > 0)
                        {
                            revenueSource = key == "price" ? "price" : "floor";
                            rawRevenue = value;
                            // The reported price is per thousand views, so one view earns a
                            // thousandth: "2.5" gives 0.0025. The unscaled text is kept in
                            // rawRevenue and sent alongside.
                            revenue = number / 1000.0;
                        }
                        break;
                    case "placementid": placement = value; break;
                    case "td_session_event": type = value; break;
                    case "tier": tier = value; break;
                    // Accepts "y" and "Y". No other value resets the flag, so one such entry is
                    // enough.
                    case "clicked": if (value.ToLowerInvariant() == "y") clicked = true; break;
                }
            }
            // The tier is checked first: an "Internal" ad is "CP" whatever its type, so "Banner"
            // with that tier gives "CP" and without it "BAN". An unknown or missing type falls
            // back to "INT", the same code as "Ad".
            string code = tier == "Internal" ? "CP" : type switch
            {
                "Rewarded" => "RWD",
                "Banner" => "BAN",
                "Ad" => "INT",
                "NativeAd" => "NAT",
                _ => "INT",
            };
            // The revenue is written with eight decimals and its trailing zeros cut, so 0.0025
            // goes from "0.00250000" to "0.0025". The format culture matches the parsing one,
            // which keeps the dot as decimal sign.
            parameters = new()
            {
                ("af_adrev_ad_type", code),
                ("placement_id", placement),
                ("af_currency", "USD"),
                ("af_revenue", revenue.ToString("F8", enUS).TrimEnd('0')),
                ("revenue_source", revenueSource),
                ("revenue_bx2", rawRevenue),
            };
            // Constructing this event has a side effect: for a clicked ad a second event is logged
            // at once, before the constructor returns and thus before the view itself can be sent.
            // Make one object per report, or the click is counted again. Without a manager
            // instance the click is not logged.
            if (clicked) QRXAnalyticsManager.instance?.LogEvent(new AppsFlyerAdClicked(code, placement));
        }

        public override void FillAppsFlyerParams(OrderedDictionary<string, string> argParams)
        {
            base.FillAppsFlyerParams(argParams);
            // Replaces values of the same key that the base call wrote.
            foreach (var (key, value) in parameters) argParams[key] = value;
        }
    }

    public sealed class AppsFlyerAdClicked(string argAdType, string argPlacement) : QRXAppsFlyerEventBase("af_ad_click")
    {
        public override void FillAppsFlyerParams(OrderedDictionary<string, string> argParams)
        {
            base.FillAppsFlyerParams(argParams);
            // Uses the same two keys as the ad view and receives the code and placement already
            // worked out there, so a click can be matched to its view.
            argParams["af_adrev_ad_type"] = argAdType;
            argParams["placement_id"] = argPlacement;
        }
    }
}
