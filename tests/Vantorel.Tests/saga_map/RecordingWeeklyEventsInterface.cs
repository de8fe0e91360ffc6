/*
 * Stands in for the weekly events' user interface, so a test can see what its caller asked for
 * without real screens. Commands append their name to one list in call order, and queries answer
 * from public fields that the test sets beforehand. The time left is the exception among the
 * commands, as it goes to a field of its own.
 */
using Vantorel.SagaMap;
using Vantorel.UI;

namespace Vantorel.Tests.SagaMap;

/// <summary>The weekly events' interface as a list of the calls the manager made.</summary>
public sealed class RecordingWeeklyEventsInterface : IWeeklyEventsInterface
{
    public readonly List<string> calls = new();
    public bool viewDisplayed, sagaMapExists, sagaMapShowing;
    public LayoutOrientations orientation = LayoutOrientations.Portrait;
    public (int seconds, string text)? sagaMapTime;

    public void ShowWeeklyEventsNewEventPrompt() => calls.Add(nameof(ShowWeeklyEventsNewEventPrompt));
    public void ShowEndEventPopup() => calls.Add(nameof(ShowEndEventPopup));
    public void ShowWeeklyEventsEndingSoonPopup() => calls.Add(nameof(ShowWeeklyEventsEndingSoonPopup));
    public void ShowWeeklyEventSoftFailPopup() => calls.Add(nameof(ShowWeeklyEventSoftFailPopup));
    public void CreateWeeklyEventsPlayfieldButton() => calls.Add(nameof(CreateWeeklyEventsPlayfieldButton));
    public bool IsViewDisplayed() => viewDisplayed;
    /// <summary>
    /// Derived from the same field as IsViewDisplayed, so the two answers can't contradict each
    /// other.
    /// </summary>
    public bool IsViewStackEmpty() => !viewDisplayed;
    public void ConfigureObjectiveDisplay(HNZObjectiveGoal goal, bool achieved) => calls.Add(nameof(ConfigureObjectiveDisplay));
    public void UpdateObjectiveProgressDisplay(HNZObjectiveGoal goal) => calls.Add(nameof(UpdateObjectiveProgressDisplay));
    /// <summary>
    /// Arguments become part of the entry; a null image name leaves its place blank, as in
    /// "SetObjectiveDecorationImages(,right)".
    /// </summary>
    public void SetObjectiveDecorationImages(string? left, string? right) => calls.Add($"{nameof(SetObjectiveDecorationImages)}({left},{right})");
    public void PrepareForObjectiveIntroAnimation() => calls.Add(nameof(PrepareForObjectiveIntroAnimation));
    public void ShowPlayfieldButtonBadge() => calls.Add(nameof(ShowPlayfieldButtonBadge));
    public void SetPlayfieldButtonVisible(bool visible) => calls.Add($"{nameof(SetPlayfieldButtonVisible)}({visible})");
    /// <summary>
    /// A test chooses the orientation alone; device and aspect ratio are fixed at -1.
    /// </summary>
    public QRXLayout GetCurrentLayout() => new((LayoutDevices)(-1), orientation, (LayoutAspectRatios)(-1));
    public bool IsSagaMapShowing() => sagaMapShowing;
    public bool HasSagaMapScreen() => sagaMapExists;
    public void DismissSagaMapScreen() => calls.Add(nameof(DismissSagaMapScreen));
    /// <summary>
    /// Keeps the latest value and adds nothing to calls, so repeated time updates don't disturb a
    /// comparison of the list. The field is null until the first update.
    /// </summary>
    public void SetSagaMapTimeLeft(int secondsLeft, string text) => sagaMapTime = (secondsLeft, text);
}
