using Vantorel.Services;

namespace Vantorel.SagaMap;

/// <summary>
/// The general weekly-event prompt: title, body, an image or the event's badge, an optional countdown to the event's
/// end and up to two buttons, all given by the caller. The prompt never dismisses itself; its callbacks do. While it
/// is shown it follows the event: a refresh switches it to the new event's title, body and badge.
/// </summary>
public class HNZWeeklyEventsPromptController : HNZWeeklyEventsPromptBase<HNZWeeklyEventsPromptElements>
{
    /// <summary>Where the prompts' own images are looked for.</summary>
    public const string ImageFolder = "Resources/Images";

    public bool showTimer;
    [NonSerialized] public Action? viewWasShown;
    [NonSerialized] private bool subscribed;

    protected override bool showsTimer => showTimer;

    /// <summary>The image path the prompt loads for an image name (".png" added without an extension); none for an unusable name.</summary>
    public static string? ImagePath(string image) => HNZWeeklyEventsImages.PathOf(ImageFolder, image);

    public void Configure(string titleText, string mainText, string button1Text, string button2Text, string image, bool showTimer,
        HNZWeeklyEventDefinition? eventDefinition, Action? onPlayButtonPressed, Action? onCloseButtonPressed, Action? viewWasShown, bool showPlayButtonDecoration)
    {
        var picture = string.IsNullOrEmpty(image) ? null : HNZWeeklyEventsImages.Load(image, ImageFolder);
        ForEachLayout(e =>
        {
            e.WireButtons();
            if (string.IsNullOrEmpty(image))
            {
                if (eventDefinition is not null) e.ShowEventBadge(eventDefinition);
            }
            else e.badge?.SetImage(picture);
            e.SetTexts(titleText, mainText);
            HNZWeeklyEventsPromptElements.SetButton(e.playButton, button1Text);
            HNZWeeklyEventsPromptElements.SetButton(e.closeButton, button2Text);
            e.onButtonPlayClicked = onPlayButtonPressed;
            e.onButtonCloseClicked = onCloseButtonPressed;
            if (e.playButtonDecoration) e.playButtonDecoration!.SetActive(showPlayButtonDecoration);
            if (e.countdownRoot) e.countdownRoot!.SetActive(showTimer);
        });
        this.viewWasShown = viewWasShown;
        this.showTimer = showTimer;
    }

    /// <summary>Before showing: follow the event's refreshes while shown.</summary>
    public override void ViewWillBeShown()
    {
        if (subscribed || HNZWeeklyEventsManager.instance is not { } manager) return;
        manager.OnEventRefreshed += HandleEventRefreshed;
        subscribed = true;
    }

    public override void ViewWasShown() => viewWasShown?.Invoke();

    public override void ViewWillBeDismissed()
    {
        if (subscribed && HNZWeeklyEventsManager.instance is { } manager) manager.OnEventRefreshed -= HandleEventRefreshed;
        subscribed = false;
    }

    protected override void OnDestroy()
    {
        ViewWillBeDismissed();
        base.OnDestroy();
    }

    /// <summary>The event changed while the prompt was up: the new event's title, body and badge.</summary>
    public void HandleEventRefreshed()
    {
        if (HNZWeeklyEventsManager.instance?.GetCurrentEventDefinition() is not { } definition) return;
        string location = definition.GetEventLocationName();
        ForEachLayout(e =>
        {
            e.SetTexts(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(location), LocKey.HNZ_NEW_EVENT_PROMPT_BODY.Format(location));
            e.ShowEventBadge(definition);
        });
    }
}
