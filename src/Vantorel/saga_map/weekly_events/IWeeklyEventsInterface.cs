using Vantorel.Core;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The interface pieces the weekly-events manager drives: its prompts, the objective header, the playfield button and
/// the saga-map screen. The weekly-events interface fills it; no world of this game does (the feature is never present).
/// </summary>
public interface IWeeklyEventsInterface : ISeam
{
    void ShowWeeklyEventsNewEventPrompt();
    void ShowEndEventPopup();
    void ShowWeeklyEventsEndingSoonPopup();
    void ShowWeeklyEventSoftFailPopup();
    void CreateWeeklyEventsPlayfieldButton();
    /// <summary>Some view is displayed.</summary>
    bool IsViewDisplayed();
    /// <summary>No view is on top of the view stack.</summary>
    bool IsViewStackEmpty();

    void ConfigureObjectiveDisplay(HNZObjectiveGoal goal, bool achieved);
    void UpdateObjectiveProgressDisplay(HNZObjectiveGoal goal);
    void SetObjectiveDecorationImages(string? left, string? right);
    void PrepareForObjectiveIntroAnimation();

    /// <summary>The playfield button shows the current event's badge (when the button exists).</summary>
    void ShowPlayfieldButtonBadge();
    void SetPlayfieldButtonVisible(bool visible);

    /// <summary>The layout displayed now.</summary>
    QRXLayout GetCurrentLayout();

    /// <summary>The saga-map screen is shown.</summary>
    bool IsSagaMapShowing();

    /// <summary>The saga-map screen exists (shown or not).</summary>
    bool HasSagaMapScreen();
    void DismissSagaMapScreen();
    void SetSagaMapTimeLeft(int secondsLeft, string text);
}
