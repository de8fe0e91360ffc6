/*
 * Answers the weekly-event calls of the developer scene by passing them to the strip, dimmer and
 * event button that the scene's build assigns, and by pushing prompts and the badge collection on
 * the interface manager's view stack. The build puts this object in its seam before it assigns
 * those widgets, so calls that arrive earlier find null and do nothing. Event data is read from
 * the scene's manager at each call and not kept here. The saga map members are fixed answers, as
 * the scene shows no map.
 */
using Vantorel.Engine;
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
    public HNZWeeklyEventsBadgesScreenController? badges;
    /// <summary>
    /// Starts true, so the first toggle reports false to the button.
    /// </summary>
    private bool toolbarShowing = true;

    /// <summary>
    /// Null when there is no manager or it is of another type; callers then return or skip their
    /// work.
    /// </summary>
    private static WeeklyEventSceneManager? manager => HNZWeeklyEventsManager.instance as WeeklyEventSceneManager;

    /// <summary>The sample objective in the strip, then the intro.</summary>
    public void PlayIntro()
    {
        if (manager is not { } m) return;
        // Comes first because the goal read next is the one this call puts in place; text and
        // pictures are then set before the animation starts.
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

    private static QRXUIManager? ui => QRXUIManager.instance;

    /// <summary>The badge collection, made and wired once, pushed on the view stack.</summary>
    public void ShowBadges()
    {
        // Does nothing while another view is displayed, so repeated presses don't stack the
        // collection.
        if (ui is not { } stack || stack.IsViewDisplayed()) return;
        // The second test is the controller's own conversion to bool: a reference that is not null
        // can still count as gone, and the screen is then made again.
        if (badges is null || !badges)
        {
            badges = WeeklyEventTemplates.Make<HNZWeeklyEventsBadgesScreenController>(WeeklyEventTemplates.BadgesScreenPath);
            badges.Configure();
        }
        stack.ShowView(badges);
    }

    /// <summary>A general prompt made fresh, pushed, and destroyed once one of its buttons has dismissed it.</summary>
    private void ShowPrompt(LocKey title, LocKey body, LocKey play, LocKey close, bool timer)
    {
        // Whether a view is already displayed is not tested here; a caller that cares tests it
        // first.
        if (ui is not { } stack || manager is not { } m) return;
        var prompt = WeeklyEventTemplates.Make<HNZWeeklyEventsPromptController>(WeeklyEventTemplates.PromptPath);
        var definition = m.GetCurrentOrComingSoonEventDefinition();
        // Without a current or coming event the texts are formatted with an empty location.
        string location = definition?.GetEventLocationName() ?? "";
        // Both buttons share this; the prompt is destroyed in the callback given to the dismissal,
        // since each call makes a new one.
        void Hide() => stack.DismissView(prompt, null, () => EngineObject.Destroy(prompt.gameObject), true, true, true);
        // INVALID_KEY stands for no close text: the ended prompt passes it and gets an empty
        // string.
        prompt.Configure(title.Format(location), body.Format(location), play.Get(), close == LocKey.INVALID_KEY ? "" : close.Get(), "", timer, definition, Hide, Hide, null, false);
        stack.ShowView(prompt);
    }

    /// <summary>The fixed new-event prompt: play closes it as well here (the scene has no event deal to start).</summary>
    public void ShowWeeklyEventsNewEventPrompt()
    {
        if (ui is not { } stack || stack.IsViewDisplayed()) return;
        var prompt = WeeklyEventTemplates.Make<HNZWeeklyEventsNewEventPromptController>(WeeklyEventTemplates.NewEventPromptPath);
        prompt.SetOnPlayButtonPressed(() => stack.DismissView(prompt, null, null, true, true, true));
        stack.ShowView(prompt);
    }

    public void ShowEndEventPopup()
        => ShowPrompt(LocKey.HNZ_WEEKLY_EVENTS_ENDED_POPUP_HEADER, LocKey.HNZ_WEEKLY_EVENTS_ENDED_POPUP_BODY, LocKey.HNZ_WEEKLY_EVENTS_COMING_SOON_BUTTON, LocKey.INVALID_KEY, false);

    public void ShowWeeklyEventsEndingSoonPopup()
    {
        // With no interface manager this test is false, and ShowPrompt returns by itself.
        if (ui?.IsViewDisplayed() == true) return;
        ShowPrompt(LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_HEADER, LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_BODY, LocKey.HNZ_PLAY_NOW, LocKey.HNZ_WEEKLY_EVENTS_NOT_NOW_BUTTON, true);
    }

    public void ShowWeeklyEventSoftFailPopup() { }

    public void CreateWeeklyEventsPlayfieldButton()
    {
        if (button is null) return;
        // Only wires the button the scene has already made; assigning replaces the earlier
        // handler, so a second call doesn't open two prompts.
        button.onShowWeeklyEvents = ShowWeeklyEventsNewEventPrompt;
    }

    public bool IsViewDisplayed() => ui?.IsViewDisplayed() == true;
    /// <summary>
    /// Also true when there is no interface manager.
    /// </summary>
    public bool IsViewStackEmpty() => !IsViewDisplayed();
    public void ConfigureObjectiveDisplay(HNZObjectiveGoal goal, bool achieved) => header?.ConfigureObjectiveDisplay(goal, achieved);
    public void UpdateObjectiveProgressDisplay(HNZObjectiveGoal goal) => header?.UpdateObjectiveProgressDisplay(goal);
    public void SetObjectiveDecorationImages(string? left, string? right) => header?.SetObjectiveDecorationImages(HNZWeeklyEventsImages.Load(left), HNZWeeklyEventsImages.Load(right));
    public void PrepareForObjectiveIntroAnimation() => header?.PrepareForObjectiveIntroAnimation();

    public void ShowPlayfieldButtonBadge()
    {
        // With neither a current nor a coming event the badge stays as it was.
        if (manager?.GetCurrentOrComingSoonEventDefinition() is { } definition) button?.UpdateEventBadge(definition);
    }

    public void SetPlayfieldButtonVisible(bool visible) => button?.SetButtonVisible(visible);
    public QRXLayout GetCurrentLayout() => new((LayoutDevices)(-1), LayoutOrientations.Portrait, (LayoutAspectRatios)(-1));
    public bool IsSagaMapShowing() => false;
    public bool HasSagaMapScreen() => false;
    public void DismissSagaMapScreen() { }
    public void SetSagaMapTimeLeft(int secondsLeft, string text) { }
}
