/*
 * Answers the weekly-events prompts: it resolves which event a prompt is about and turns popup and
 * button reports into analytics events passed to LogEvent. It keeps no state of its own and reads
 * the dates held by the manager.
 */
using Vantorel.Standard;

namespace Vantorel.SagaMap;

// What the standard interface manager's weekly-events prompts ask of the manager: the event a prompt is about and
// the prompts' analytics.
public abstract partial class HNZWeeklyEventsManager
{
    public HNZWeeklyEventsPromptEvent? GetPromptEvent(HNZWeeklyEventsPromptEventKind which)
    {
        // Each definition is paired with the start of its own week; Previous lies seven days
        // before the current start, and a kind not named here falls to the current event.
        var (definition, start) = which switch
        {
            HNZWeeklyEventsPromptEventKind.Previous => (GetPreviousEventDefinition(), DaysBefore(currentEventStartDate, 7)),
            HNZWeeklyEventsPromptEventKind.DelayedStart => (GetEventDefinitionByDate(delayedStartDate), delayedStartDate),
            _ => (GetCurrentEventDefinition(), currentEventStartDate),
        };
        // A week without a definition has no event, so the caller must handle null.
        if (definition is null) return null;
        return new HNZWeeklyEventsPromptEvent(definition, definition.GetEventLocationName(), start, definition.eventResources is not null);
    }

    public void ReportMissingGameHook(string operation) => ReportMissingHook(operation);

    public void ReportPopupShown(string popupName) => LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsPopupShown(popupName));

    public void ReportPopupClicked(string popupName, string popupOption)
        => LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsPopupClicked(popupName, popupOption));

    public void ReportSagaMapButtonClicked(string buttonEvent)
        => LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsSagaMapButtonClicked(buttonEvent));
}
