using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel;

/// <summary>The developer scene's weekly-event interface: the header strip, the prompt, the badge collection and the event button.</summary>
public sealed class WeeklyEventSceneInterface : IWeeklyEventsInterface
{
    public HNZObjectiveHeaderElements? header;
    public QRXBackgroundDimmer? dimmer;
    public HNZWeeklyEventsPlayfieldButtonController? button;
    public HNZWeeklyEventsPromptController? prompt;
    public HNZWeeklyEventsBadgesScreenController? badges;
    private bool toolbarShowing = true;

    private static WeeklyEventSceneManager? manager => HNZWeeklyEventsManager.instance as WeeklyEventSceneManager;

    /// <summary>The sample objective in the strip, then the intro.</summary>
    public void PlayIntro()
    {
        if (manager is not { } m) return;
        m.UseSampleObjective();
        if (m.currentDealObjective?.backingGoal is { } goal) ConfigureObjectiveDisplay(goal, false);
        var theme = m.GetCurrentEventDefinition()?.GetHeaderTheme();
        SetObjectiveDecorationImages(theme?.headerDecorationLeft, theme?.headerDecorationRight);
        header?.PlayObjectiveIntroAnimation(dimmer);
    }

    public void PlayCompletion() => header?.PlayObjectiveCompleteAnimation(dimmer, null);

    public void ToggleToolbar()
    {
        toolbarShowing = !toolbarShowing;
        button?.OnToolbarToggled(toolbarShowing);
    }

    public void ShowBadges()
    {
        if (badges is null) return;
        badges.onClose = () => badges.gameObject.SetActive(false);
        badges.gameObject.SetActive(true);
        badges.ViewWillBeShown();
    }

    private void ShowPrompt(LocKey title, LocKey body, LocKey play, LocKey close, bool timer)
    {
        if (prompt is null || manager is not { } m) return;
        var definition = m.GetCurrentOrComingSoonEventDefinition();
        string location = definition?.GetEventLocationName() ?? "";
        void Hide() { prompt.ViewWillBeDismissed(); prompt.gameObject.SetActive(false); }
        prompt.Configure(title.Format(location), body.Format(location), play.Get(), close == LocKey.INVALID_KEY ? "" : close.Get(), "", timer, definition, Hide, Hide, null, false);
        prompt.ViewWillBeShown();
        prompt.gameObject.SetActive(true);
        prompt.ViewWasShown();
    }

    public void ShowWeeklyEventsNewEventPrompt()
        => ShowPrompt(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE, LocKey.HNZ_NEW_EVENT_PROMPT_BODY, LocKey.HNZ_PLAY_NOW, LocKey.HNZ_TRY_LATER, true);

    public void ShowEndEventPopup()
        => ShowPrompt(LocKey.HNZ_WEEKLY_EVENTS_ENDED_POPUP_HEADER, LocKey.HNZ_WEEKLY_EVENTS_ENDED_POPUP_BODY, LocKey.HNZ_WEEKLY_EVENTS_COMING_SOON_BUTTON, LocKey.INVALID_KEY, false);

    public void ShowWeeklyEventsEndingSoonPopup()
        => ShowPrompt(LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_HEADER, LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_BODY, LocKey.HNZ_PLAY_NOW, LocKey.HNZ_WEEKLY_EVENTS_NOT_NOW_BUTTON, true);

    public void ShowWeeklyEventSoftFailPopup() { }

    public void CreateWeeklyEventsPlayfieldButton()
    {
        if (button is null) return;
        button.onShowWeeklyEvents = ShowWeeklyEventsNewEventPrompt;
    }

    public bool IsViewDisplayed() => prompt is { } p && p.gameObject.ActiveSelf || badges is { } b && b.gameObject.ActiveSelf;
    public bool IsViewStackEmpty() => !IsViewDisplayed();
    public void ConfigureObjectiveDisplay(HNZObjectiveGoal goal, bool achieved) => header?.ConfigureObjectiveDisplay(goal, achieved);
    public void UpdateObjectiveProgressDisplay(HNZObjectiveGoal goal) => header?.UpdateObjectiveProgressDisplay(goal);
    public void SetObjectiveDecorationImages(string? left, string? right) => header?.SetObjectiveDecorationImages(HNZWeeklyEventsImages.Load(left), HNZWeeklyEventsImages.Load(right));
    public void PrepareForObjectiveIntroAnimation() => header?.PrepareForObjectiveIntroAnimation();

    public void ShowPlayfieldButtonBadge()
    {
        if (manager?.GetCurrentOrComingSoonEventDefinition() is { } definition) button?.UpdateEventBadge(definition);
    }

    public void SetPlayfieldButtonVisible(bool visible) => button?.SetButtonVisible(visible);
    public QRXLayout GetCurrentLayout() => new((LayoutDevices)(-1), LayoutOrientations.Portrait, (LayoutAspectRatios)(-1));
    public bool IsSagaMapShowing() => false;
    public bool HasSagaMapScreen() => false;
    public void DismissSagaMapScreen() { }
    public void SetSagaMapTimeLeft(int secondsLeft, string text) { }
}
