/*
 * Defines the weekly events' analytics events and fills in their parameters. The event classes
 * derive from Named, directly or through the button event, and Named hands one name to the base
 * class for both services. When parameters are collected, the base adds the common ones and Named
 * then writes the pairs from OwnParameters, so a subclass overrides that one method to reach both
 * services.
 */
using Vantorel.Analytics;

namespace Vantorel.SagaMap;

/// <summary>The weekly events' analytics events: one name for both services.</summary>
public static class HNZWeeklyEventsAnalyticsEvents
{
    public const string ClickedUnlockEventsButton = "ClickedUnlockEventsButton", MapClickMenu = "ObjectiveEventMapClickMenu",
        BadgesButtonClick = "ObjectiveEventBadgesButtonClick", MapClickPlay = "ObjectiveEventMapClickPlay",
        ClickedCurrentLevelNode = "ClickedObjectiveEventCurrentLevelNode";

    public const string PopupFirstPrompt = "ObjectiveEventFirstPrompt", PopupComingSoon = "ObjectiveEventComingSoonPrompt",
        PopupHasEnded = "ObjectiveEventHasEnded", PopupNoAvailableLevel = "NoAvailableObjectiveLevel",
        PopupEndingSoon = "ObjectiveEventEndingSoon", PopupObjectiveFailed = "EventObjectiveFailed";

    public const string OptionPlayNow = "PlayNow", OptionTryLater = "TryLater", OptionAwesome = "Awesome", OptionNotNow = "NotNow",
        OptionUnlockLevels = "UnlockLevels", OptionClose = "Close", OptionRetry = "Retry", OptionNewDeal = "NewDeal";

    public abstract class Named : QRXFlurryTdEventBase
    {
        protected Named(string name) : base(name, name) { }

        /// <summary>The event's own parameters, set after the common ones (adding or replacing).</summary>
        protected virtual IEnumerable<(string key, string value)> OwnParameters() => [];

        public override void FillTreasureDataParams(OrderedDictionary<string, object?> argParams)
        {
            // The base runs first so that an own parameter wins on an equal key; the indexer
            // replaces the value there, where Add would throw.
            base.FillTreasureDataParams(argParams);
            foreach (var (key, value) in OwnParameters()) argParams[key] = value;
        }

        public override void FillFlurryParameters(OrderedDictionary<string, string> argParams)
        {
            // Keeps the same order as the method above; own values are already strings, so they
            // fit this string-only dictionary unconverted.
            base.FillFlurryParameters(argParams);
            foreach (var (key, value) in OwnParameters()) argParams[key] = value;
        }
    }

    public sealed class HNZWeeklyEventsProgress() : Named("ObjectiveEventProgress");
    public sealed class HNZWeeklyEventsComplete() : Named("ObjectiveEventComplete");
    public sealed class HNZWeeklyEventsPlayfieldButtonPressed() : Named("ObjectiveEventButtonInGameClick");
    public sealed class HNZWeeklyEventsSagaMapShown() : Named("ObjectiveEventMapShown");
    /// <summary>
    /// The caller chooses the event name, so one class serves several buttons; it stays unsealed
    /// because the play button's event derives from it.
    /// </summary>
    public class HNZWeeklyEventsSagaMapButtonClicked(string buttonEvent) : Named(buttonEvent);

    public sealed class HNZWeeklyEventsSagaMapPlayButtonClicked(string buttonEvent, bool hasRVIcon) : HNZWeeklyEventsSagaMapButtonClicked(buttonEvent)
    {
        /// <summary>
        /// The key is sent in both cases, with the text "False" when there is no icon.
        /// </summary>
        protected override IEnumerable<(string key, string value)> OwnParameters() => [("parameter_if_has_rv_icon", hasRVIcon ? "True" : "False")];
    }

    public sealed class HNZWeeklyEventsPopupShown(string popupName) : Named("PopupShown")
    {
        protected override IEnumerable<(string key, string value)> OwnParameters() => [("parameter_popup_name", popupName)];
    }

    public sealed class HNZWeeklyEventsPopupClicked(string popupName, string popupOption) : Named("PopupClicked")
    {
        /// <summary>
        /// Uses the same popup name key as the shown event, which lets a click be matched to its
        /// popup; change both together.
        /// </summary>
        protected override IEnumerable<(string key, string value)> OwnParameters() => [("parameter_popup_name", popupName), ("parameter_popup_option", popupOption)];
    }
}
