/*
 * Shows the weekly-events prompts and reports what the player does with them. A prompt method
 * fills an HNZWeeklyEventsPromptConfig inside a function it hands to ShowWeeklyEventsPrompt, which
 * creates the prompt, runs that function with it, applies the config and pushes the view. The
 * prompt has to exist before its config, because the button actions capture it in order to dismiss
 * it. Play actions mostly lead on to ShowWeeklyEventsPopup, which picks the coming-soon prompt or
 * the saga map. The two failure popups skip this path and work on a message box directly. The
 * feature's manager supplies events and takes reports, and calls to it are skipped while it is
 * null.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>What a weekly-events prompt shows and does; a text left empty hides its part.</summary>
public sealed class HNZWeeklyEventsPromptConfig
{
    public LocText title, mainText, playButtonText, closeButtonText;
    public string? imageName;
    public bool showTimeLeft;
    public object? eventDefinition;
    /// <summary>
    /// Configure wires play and close to the buttons; shown is not its concern, since
    /// ShowWeeklyEventsPrompt hands that one to ShowView.
    /// </summary>
    public Action? play, close, shown;
    public bool decoratePlayButton;
}

/// <summary>A weekly-events prompt made from its template: configured, then pushed as a view.</summary>
public interface IWeeklyEventsPrompt
{
    QRXIPresentableUIView view { get; }
    void Configure(HNZWeeklyEventsPromptConfig config);
}

/// <summary>
/// The standard prompt over a message box: title, image, main text (with the time left below when asked), the play
/// button green and the close button blue; each button runs its action (the actions dismiss the prompt themselves).
/// </summary>
public sealed class HNZMessageBoxWeeklyEventsPrompt(HNZMessageBoxController box) : IWeeklyEventsPrompt
{
    public HNZMessageBoxController box { get; } = box;
    public QRXIPresentableUIView view => box;
    /// <summary>
    /// Null until Configure runs. The whole config is kept, so values the message box does not
    /// display, such as eventDefinition, can still be read from the prompt.
    /// </summary>
    public HNZWeeklyEventsPromptConfig? config { get; private set; }

    public void Configure(HNZWeeklyEventsPromptConfig argConfig)
    {
        config = argConfig;
        // The time is read once, here, and captured as a fixed string; only the main text is
        // resolved inside the delegate below. A main text "Play now" with a time of "2d 3h" gives
        // "Play now", a line break, then "2d 3h". With no manager the time is null and the main
        // text is used alone.
        var timeLeft = argConfig.showTimeLeft ? HNZWeeklyEventsFeature.manager?.GetTimeLeftString(true, false) : null;
        var main = argConfig.mainText;
        box.SetTitle(argConfig.title)
            .SetMainText(string.IsNullOrEmpty(timeLeft) ? main : LocText.Of(() => main.Resolve() + "\n" + timeLeft));
        if (!string.IsNullOrEmpty(argConfig.imageName)) box.SetImage(argConfig.imageName);
        // Clicks no longer close the box by themselves, so an action given to a visible button
        // must dismiss the prompt or it stays open.
        box.SetDismissOnButton1Click(false).SetDismissOnButton2Click(false);
        // Button 1 is always close and button 2 play. The coming-soon config sets no play text,
        // for example, so it shows button 1 alone.
        if (argConfig.closeButtonText.IsEmpty) box.SetButton1Active(false);
        else box.SetButton1(argConfig.closeButtonText, argConfig.close, HNZMessageBoxController.ButtonColor.Blue);
        if (argConfig.playButtonText.IsEmpty) box.SetButton2Active(false);
        else box.SetButton2(argConfig.playButtonText, argConfig.play, HNZMessageBoxController.ButtonColor.Green);
    }
}

/// <summary>
/// The weekly-events prompts and popups of the standard interface manager. Only the weekly-events manager calls
/// them, and only a game that enables the feature has one; this game never does.
/// </summary>
public abstract partial class HNZStandardUIManager
{
    public const string IMAGE_CRY = "img_messagebox_cry";

    /// <summary>
    /// Looked up again at each use, so a button action that runs much later sees the manager of
    /// that moment, not the one present when the prompt was built.
    /// </summary>
    private static IWeeklyEventsManager? weeklyEvents => HNZWeeklyEventsFeature.manager;

    /// <summary>A new prompt from the prompt template (a message box template is used as the standard prompt); none, logged, without one.</summary>
    protected virtual IWeeklyEventsPrompt? CreateWeeklyEventsPrompt()
    {
        var template = prefabDefs?.weeklyEventNewEventPromptPath?.LoadFromResources<GameObject>();
        // A missing template makes this chain null, which is not true, so control falls through to
        // the message-box route at the end.
        if (template?.GetComponents<Component>().OfType<IWeeklyEventsPrompt>().Any() == true)
        {
            // The second canvas test uses the object's own truth value on top of the null check;
            // if either fails, the prompt goes under uiRoot.
            var parent = uiRootCanvas?.item1 is { } canvas && canvas ? canvas.transform : uiRoot;
            var copy = EngineObject.Instantiate(template, parent, false);
            var prompt = copy.GetComponents<Component>().OfType<IWeeklyEventsPrompt>().First();
            // Gives the copy its current and supported layouts before the caller configures or
            // shows it.
            InitPiece(copy);
            return prompt;
        }
        return Instantiate<HNZMessageBoxController>(template, "weekly-events prompt") is { } box ? new HNZMessageBoxWeeklyEventsPrompt(box) : null;
    }

    /// <summary>Makes, configures and shows a prompt; a shown action set in the config runs when its show tween ends.</summary>
    private IWeeklyEventsPrompt? ShowWeeklyEventsPrompt(Func<IWeeklyEventsPrompt, HNZWeeklyEventsPromptConfig> configure, bool playWindowInSoundFirst = false)
    {
        // Without a prompt the configure function never runs, and the null result tells callers
        // that nothing was shown.
        if (CreateWeeklyEventsPrompt() is not { } prompt) return null;
        var config = configure(prompt);
        prompt.Configure(config);
        if (playWindowInSoundFirst) PlayStandardSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
        ShowView(prompt.view, null, config.shown);
        return prompt;
    }

    /// <summary>
    /// Names the prompt's own view, because some play actions open another view first and the
    /// prompt may then no longer be the newest one.
    /// </summary>
    private void DismissPrompt(IWeeklyEventsPrompt prompt) => DismissView(prompt.view);

    /// <summary>
    /// Guarantees a non-null text argument when there is no event, or the event has no location
    /// name.
    /// </summary>
    private static string Location(HNZWeeklyEventsPromptEvent? e) => e?.locationName ?? "";

    public virtual void ShowWeeklyEventsNewEventPrompt()
    {
        const string name = "ObjectiveEventFirstPrompt";
        var e = weeklyEvents?.GetPromptEvent(HNZWeeklyEventsPromptEventKind.Current);
        ShowWeeklyEventsPrompt(prompt => new HNZWeeklyEventsPromptConfig
        {
            title = new LocText(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE, Location(e)),
            mainText = new LocText(LocKey.HNZ_WEEKLY_EVENTS_BEGIN_POPUP_BODY, Location(e)),
            playButtonText = LocKey.HNZ_PLAY_NOW,
            closeButtonText = LocKey.HNZ_TRY_LATER,
            showTimeLeft = true,
            eventDefinition = e?.definition,
            play = () =>
            {
                weeklyEvents?.ReportPopupClicked(name, "PlayNow");
                // Three outcomes: with an event deal in progress, or no manager, the click only
                // closes the prompt; with the event completed, the play menu closes as well;
                // otherwise the events popup opens too.
                if (weeklyEvents is { } m && !m.IsWeeklyEventsDealInProgress())
                {
                    DismissPlayMenu();
                    if (!m.eventCompleted) OnWeeklyEventsNewEventPromptTryNowPressed();
                }
                DismissPrompt(prompt);
            },
            close = () => { DismissPrompt(prompt); weeklyEvents?.ReportPopupClicked(name, "TryLater"); },
            shown = () => weeklyEvents?.ReportPopupShown(name),
        });
    }

    public virtual void ShowWeeklyEventsComingSoonPopup()
    {
        const string name = "ObjectiveEventComingSoonPrompt";
        var e = weeklyEvents?.GetPromptEvent(HNZWeeklyEventsPromptEventKind.DelayedStart);
        // Fails for a null event as well as for unloaded resources. Past this check e is not null,
        // which is why the config below reads its members directly.
        if (e is not { resourcesLoaded: true })
        {
            QRXLogger.LogError("eventResources is not loaded for this week");
            return;
        }
        ShowWeeklyEventsPrompt(prompt => new HNZWeeklyEventsPromptConfig
        {
            title = LocKey.HNZ_DEAL_OBJECTIVE_COMING_SOON_POPUP_HEADER,
            mainText = new LocText(LocKey.HNZ_DEAL_OBJECTIVE_COMING_SOON_POPUP_BODY, e.locationName, QRXUtil.GetCultureAppropriateDateTimeString(e.startDate)),
            closeButtonText = LocKey.HNZ_WEEKLY_EVENTS_COMING_SOON_BUTTON,
            eventDefinition = e.definition,
            close = () => { DismissPrompt(prompt); weeklyEvents?.ReportPopupClicked(name, "Awesome"); },
            shown = () => weeklyEvents?.ReportPopupShown(name),
        }, true);
    }

    public virtual void ShowEndEventPopup()
    {
        const string name = "ObjectiveEventHasEnded";
        // The texts describe the previous event, while the play button goes to whatever
        // ShowWeeklyEventsPopup currently offers.
        var e = weeklyEvents?.GetPromptEvent(HNZWeeklyEventsPromptEventKind.Previous);
        ShowWeeklyEventsPrompt(prompt => new HNZWeeklyEventsPromptConfig
        {
            title = new LocText(LocKey.HNZ_WEEKLY_EVENTS_ENDED_POPUP_HEADER, Location(e)),
            mainText = new LocText(LocKey.HNZ_WEEKLY_EVENTS_ENDED_POPUP_BODY, Location(e)),
            playButtonText = LocKey.HNZ_PLAY_NOW,
            closeButtonText = LocKey.HNZ_WEEKLY_EVENTS_NOT_NOW_BUTTON,
            eventDefinition = e?.definition,
            play = () =>
            {
                weeklyEvents?.ReportPopupClicked(name, "PlayNow");
                OnWeeklyEventsNewEventPromptTryNowPressed();
                DismissPrompt(prompt);
            },
            close = () => { DismissPrompt(prompt); weeklyEvents?.ReportPopupClicked(name, "NotNow"); },
            shown = () => weeklyEvents?.ReportPopupShown(name),
        }, true);
    }

    public virtual void ShowWeeklyEventSagaMapBlockerPopup(int unlockedLevel)
    {
        const string name = "NoAvailableObjectiveLevel";
        // The lambda's parameter hides this local. Button actions use the parameter, which is
        // never null; the local is the result and is null when no prompt could be made.
        var prompt = ShowWeeklyEventsPrompt(prompt => new HNZWeeklyEventsPromptConfig
        {
            title = new LocText(LocKey.HNZ_GENERAL_LEVEL_X, unlockedLevel),
            mainText = LocKey.HNZ_WEEKLY_EVENTS_COME_BACK_TOMORROW_OR_WATCH_RV,
            imageName = weeklyEvents?.GetBlockerMessageBoxImagePath(),
            playButtonText = LocKey.HNZ_WEEKLY_EVENTS_POPUP_BLOCKER_WATCH_RV_BUTTON,
            closeButtonText = LocKey.HNZ_CLOSE,
            decoratePlayButton = true,
            play = () =>
            {
                OnWeeklyEventSagaMapBlockerPopupPlayButtonPressed();
                DismissPrompt(prompt);
                weeklyEvents?.ReportPopupClicked(name, "UnlockLevels");
                weeklyEvents?.ReportSagaMapButtonClicked("ClickedUnlockEventsButton");
            },
            close = () => { DismissPrompt(prompt); weeklyEvents?.ReportPopupClicked(name, "Close"); },
        });
        // Reported as soon as ShowView has returned, not at the end of the show tween as with the
        // prompts that set shown.
        if (prompt is not null) weeklyEvents?.ReportPopupShown(name);
    }

    public virtual void ShowWeeklyEventsEndingSoonPopup()
    {
        const string name = "ObjectiveEventEndingSoon";
        var e = weeklyEvents?.GetPromptEvent(HNZWeeklyEventsPromptEventKind.Current);
        var prompt = ShowWeeklyEventsPrompt(prompt => new HNZWeeklyEventsPromptConfig
        {
            title = LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_HEADER,
            mainText = new LocText(LocKey.HNZ_WEEKLY_EVENTS_ENDING_SOON_POPUP_BODY, Location(e)),
            playButtonText = LocKey.HNZ_PLAY_NOW,
            closeButtonText = LocKey.HNZ_GENERIC_NOT_NOW,
            showTimeLeft = true,
            eventDefinition = e?.definition,
            play = () =>
            {
                // Repeats the steps of OnWeeklyEventsNewEventPromptTryNowPressed without calling
                // it, so an override of that method does not change this button.
                DismissPlayMenu();
                FinishCurrOutTweener();
                ShowWeeklyEventsPopup();
                DismissPrompt(prompt);
                weeklyEvents?.ReportPopupClicked(name, "PlayNow");
            },
            close = () => { DismissPrompt(prompt); weeklyEvents?.ReportPopupClicked(name, "NotNow"); },
        });
        if (prompt is not null) weeklyEvents?.ReportPopupShown(name);
    }

    /// <summary>
    /// Shared by the play buttons of the new-event and ended prompts, so an override affects both.
    /// The play menu and any out tween are dealt with before the next view opens.
    /// </summary>
    public virtual void OnWeeklyEventsNewEventPromptTryNowPressed()
    {
        DismissPlayMenu();
        FinishCurrOutTweener();
        ShowWeeklyEventsPopup();
    }

    /// <summary>The coming-soon popup while the events wait for a new player, else the saga map (without unlocking).</summary>
    public virtual void ShowWeeklyEventsPopup()
    {
        // A null manager does not count as delayed and goes on to the saga map. In the delayed
        // case nothing appears if the coming-soon resources are not loaded.
        if (weeklyEvents?.ShouldWeeklyEventsBeDelayed() == true)
        {
            ShowWeeklyEventsComingSoonPopup();
            return;
        }
        PlayStandardSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.sagaMapPlayfieldButton);
        ShowWeeklyEventSagaMap(false);
    }

    /// <summary>The saga map after a won event level, unlocking the next one; the two callbacks are not used.</summary>
    public virtual void ShowWeeklyEventsGameWonPopup(Action? argOnShown, Action? argOnCloseButtonClicked) => ShowWeeklyEventSagaMap(true);

    /// <summary>
    /// The base version only reports that the game supplies no hook; the blocker prompt still
    /// dismisses itself afterwards.
    /// </summary>
    public virtual void OnWeeklyEventSagaMapBlockerPopupPlayButtonPressed()
        => weeklyEvents?.ReportMissingGameHook(nameof(OnWeeklyEventSagaMapBlockerPopupPlayButtonPressed));

    /// <summary>The box after a failed event level with moves left to buy; a game that enables the feature makes it.</summary>
    public virtual HNZMessageBoxController? CreateWeeklyEventSoftFailPopup(string argAnalyticsPopupName)
    {
        weeklyEvents?.ReportMissingGameHook(nameof(CreateWeeklyEventSoftFailPopup));
        return null;
    }

    public virtual void ShowWeeklyEventSoftFailPopup()
    {
        // The base creator returns null, so neither the sound nor the view follows unless a game
        // overrides it.
        if (CreateWeeklyEventSoftFailPopup("EventObjectiveTryAgain_NoMoreMove") is not { } box) return;
        PlayStandardSound(HNZAudioManager.hnzInstance?.hnzAudioHooks?.windowInSound);
        ShowView(box);
    }

    /// <summary>The objective-failed box: retry the objective, or a new (easier) one when the next deal will ease.</summary>
    public virtual HNZMessageBoxController? ShowWeeklyEventDealObjectiveFailedPopup()
    {
        const string name = "EventObjectiveFailed";
        if (CreateMessageBox() is not { } box) return null;
        // Read once so that the sentence, button label and reported option agree: true gives the
        // different-deal text, the new-deal label and "NewDeal"; false, or no manager, gives the
        // try-again text, the retry label and "Retry".
        bool ease = weeklyEvents?.WillNextDealEase() == true;
        string objective = weeklyEvents?.GetDealObjectiveText() ?? "";
        var follow = ease ? LocKey.HNZ_DEAL_OBJECTIVE_DIFFERENT_DEAL : LocKey.HNZ_DEAL_OBJECTIVE_TRY_AGAIN;
        // The objective is captured now, while the two localized sentences are looked up when the
        // delegate runs. The objective goes in as a format argument, so braces inside it are
        // harmless.
        var main = LocText.Of(() => string.Format("{0}\n{1}", objective, LocKey.HNZ_DEAL_OBJECTIVE_FAIL_POPUP_BODY.Get() + " " + follow.Get()));
        string option = ease ? "NewDeal" : "Retry";
        box.SetTitle(LocKey.HNZ_DEAL_OBJECTIVE_FAIL_POPUP_HEADER).SetMainText(main).SetImage(IMAGE_CRY)
            .SetButton1(ease ? LocKey.HNZ_NEW_DEAL : LocKey.HNZ_RETRY, () =>
            {
                // No dismissal here, unlike the prompt actions: this method leaves the box's own
                // setting for closing on button 1 as it is.
                weeklyEvents?.ReplayOrEaseDealObjective();
                weeklyEvents?.ReportPopupClicked(name, option);
            }, HNZMessageBoxController.ButtonColor.Green);
        box.SetButton2Active(false);
        weeklyEvents?.ReportPopupShown(name);
        ShowView(box);
        return box;
    }
}
