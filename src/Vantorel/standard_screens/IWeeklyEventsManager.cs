using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The weekly-events manager (never present in this game) as the standard layer calls it.</summary>
public interface IWeeklyEventsManager : ISeam
{
    bool isFeatureEnabled { get; }
    bool ShouldShowPlayfieldButton();
    bool AttemptToShowStartupPrompt();
    bool AttemptToShowEndEventPrompt();
    bool AttemptToShowWeeklyEventsEndingSoonPopup();
    void AttemptBadgeCollectionRestoreFromUrl(string code, string hash);

    /// <summary>The event a prompt is about (the current, previous or delayed-start one); none when there is no definition.</summary>
    HNZWeeklyEventsPromptEvent? GetPromptEvent(HNZWeeklyEventsPromptEventKind which);
    bool ShouldWeeklyEventsBeDelayed();
    bool eventCompleted { get; }
    bool IsWeeklyEventsDealInProgress();
    string GetTimeLeftString(bool addLabel, bool eventButtonTimer);
    string GetBlockerMessageBoxImagePath();
    string GetDealObjectiveText();
    bool WillNextDealEase();
    void ReplayOrEaseDealObjective();
    /// <summary>Logs that the enabled feature lacks the game's version of the operation.</summary>
    void ReportMissingGameHook(string operation);
    void ReportPopupShown(string popupName);
    void ReportPopupClicked(string popupName, string popupOption);
    void ReportSagaMapButtonClicked(string buttonEvent);
}
