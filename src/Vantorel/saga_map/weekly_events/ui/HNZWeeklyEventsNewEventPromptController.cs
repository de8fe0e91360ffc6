/*
 * Fills a prompt with the current event's location and badge just before it appears, then turns
 * its two buttons into actions and analytics reports. A click runs the layout's listener, which
 * calls the handler stored here on that layout. Play only triggers the callback and leaves the
 * view up unless a subscriber dismisses it, while the other button dismisses the view itself. The
 * countdown text comes from the base class's per-frame refresh.
 */
using Vantorel.Core;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The fixed new-event prompt: its own texts ("play now", "try later"), its countdown always on, and its own
/// analytics. Play raises <see cref="onPlayButtonPressedCallback"/>; try later dismisses it (animated).
/// </summary>
public class HNZWeeklyEventsNewEventPromptController : HNZWeeklyEventsPromptBase<HNZWeeklyEventsNewEventPromptElements>
{
    public const string PopupName = "ObjectiveEventFirstPrompt";

    [NonSerialized] public QRXEvent? onPlayButtonPressedCallback;

    protected override bool showsTimer => true;

    /// <summary>Makes the action the only one run by play.</summary>
    public void SetOnPlayButtonPressed(Action action)
    {
        // A fresh event drops earlier subscribers, so repeated calls never make one press run
        // several actions.
        onPlayButtonPressedCallback = new QRXEvent();
        onPlayButtonPressedCallback.Subscribe(action);
    }

    public override void ViewWillBeShown()
    {
        // Without a manager or definition the location is empty: the texts are still set, but the
        // badge below is left as it was.
        string location = HNZWeeklyEventsManager.instance?.GetCurrentEventDefinition()?.GetEventLocationName() ?? "";
        ForEachLayout(e =>
        {
            e.WireButtons();
            e.SetTexts(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(location), LocKey.HNZ_NEW_EVENT_PROMPT_BODY.Format(location));
            HNZWeeklyEventsPromptElements.SetButton(e.playButton, LocKey.HNZ_PLAY_NOW.Get());
            HNZWeeklyEventsPromptElements.SetButton(e.closeButton, LocKey.HNZ_TRY_LATER.Get());
            // Assigned rather than added, so showing the prompt again replaces the handler instead
            // of stacking it.
            e.onButtonPlayClicked = OnPlayButtonPressed;
            e.onButtonCloseClicked = OnCloseButtonPressed;
            if (HNZWeeklyEventsManager.instance?.GetCurrentEventDefinition() is { } definition) e.ShowEventBadge(definition);
            if (e.countdownRoot) e.countdownRoot!.SetActive(true);
        });
    }

    public override void ViewWasShown() => HNZWeeklyEventsManager.instance?.ReportPopupShown(PopupName);

    public void OnPlayButtonPressed()
    {
        onPlayButtonPressedCallback?.Trigger();
        HNZWeeklyEventsManager.instance?.ReportPopupClicked(PopupName, "PlayNow");
    }

    public void OnCloseButtonPressed()
    {
        QRXUIManager.instance?.DismissView(this, null, null, true, true, true);
        HNZWeeklyEventsManager.instance?.ReportPopupClicked(PopupName, "TryLater");
    }
}
