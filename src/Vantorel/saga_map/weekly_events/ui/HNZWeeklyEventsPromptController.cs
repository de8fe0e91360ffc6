using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The general weekly-event prompt: title, body, an image or the event's badge, an optional countdown to the event's
/// end and up to two buttons, all given by the caller. The prompt never dismisses itself; its callbacks do. While it
/// is shown it follows the event: a refresh switches it to the new event's title, body and badge.
/// </summary>
public class HNZWeeklyEventsPromptController : MonoBehaviour
{
    /// <summary>Where the prompts' own images are looked for.</summary>
    public const string ImageFolder = "Resources/Images";

    public HNZEventBadgeWidget? badge;
    public Text? titleText, mainText, textCountdownTimer;
    public GameObject? countdownRoot, playButtonDecoration;
    public QRXTextButton? playButton, closeButton;

    public bool showTimer;
    public Action? viewWasShown;
    private Action? onButtonPlayClicked, onButtonCloseClicked;
    private int prevTimeLeftSeconds = int.MinValue + 1;
    private bool subscribed;

    /// <summary>The image path the prompt loads for an image name (".png" added without an extension); none for an unusable name.</summary>
    public static string? ImagePath(string image) => HNZWeeklyEventsImages.PathOf(ImageFolder, image);

    private bool buttonsWired;

    /// <summary>Each button calls the current callback; connected once, however often the prompt is configured.</summary>
    private void WireButtons()
    {
        if (buttonsWired) return;
        buttonsWired = true;
        playButton?.onClick.AddListener(() => onButtonPlayClicked?.Invoke());
        closeButton?.onClick.AddListener(() => onButtonCloseClicked?.Invoke());
    }

    public void Configure(string titleText, string mainText, string button1Text, string button2Text, string image, bool showTimer,
        HNZWeeklyEventDefinition? eventDefinition, Action? onPlayButtonPressed, Action? onCloseButtonPressed, Action? viewWasShown, bool showPlayButtonDecoration)
    {
        WireButtons();
        if (string.IsNullOrEmpty(image))
        {
            if (eventDefinition is not null) ShowEventBadge(eventDefinition);
        }
        else badge?.SetImage(HNZWeeklyEventsImages.Load(image, ImageFolder));
        if (this.titleText) this.titleText!.text = titleText;
        if (this.mainText) this.mainText!.text = mainText;
        SetButton(playButton, button1Text);
        SetButton(closeButton, button2Text);
        onButtonPlayClicked = onPlayButtonPressed;
        onButtonCloseClicked = onCloseButtonPressed;
        if (playButtonDecoration) playButtonDecoration!.SetActive(showPlayButtonDecoration);
        this.viewWasShown = viewWasShown;
        this.showTimer = showTimer;
        if (countdownRoot) countdownRoot!.SetActive(showTimer);
    }

    private static void SetButton(QRXTextButton? button, string text)
    {
        if (button is null || !button) return;
        button.gameObject.SetActive(!string.IsNullOrEmpty(text));
        if (button.label) button.label!.text = text;
    }

    private void ShowEventBadge(HNZWeeklyEventDefinition definition)
    {
        var start = HNZWeeklyEventsManager.instance?.currentEventStartDate ?? QRXDateTime.Now;
        badge?.SetEvent(HNZWeeklyEventsImages.Load(definition.eventResources.badgeTexture), HNZWeeklyEventBadgeStatus.NONE, start.Year.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Before showing: follow the event's refreshes while shown.</summary>
    public void ViewWillBeShown()
    {
        if (subscribed || HNZWeeklyEventsManager.instance is not { } manager) return;
        manager.OnEventRefreshed += HandleEventRefreshed;
        subscribed = true;
    }

    public void ViewWasShown() => viewWasShown?.Invoke();

    public void ViewWillBeDismissed()
    {
        if (subscribed && HNZWeeklyEventsManager.instance is { } manager) manager.OnEventRefreshed -= HandleEventRefreshed;
        subscribed = false;
    }

    protected override void OnDestroy() => ViewWillBeDismissed();

    /// <summary>The event changed while the prompt was up: the new event's title, body and badge.</summary>
    public void HandleEventRefreshed()
    {
        if (HNZWeeklyEventsManager.instance?.GetCurrentEventDefinition() is not { } definition) return;
        string location = definition.GetEventLocationName();
        if (titleText) titleText!.text = LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(location);
        if (mainText) mainText!.text = LocKey.HNZ_NEW_EVENT_PROMPT_BODY.Format(location);
        ShowEventBadge(definition);
    }

    protected override void Update() => RefreshCountdown();

    /// <summary>The countdown, rewritten only when the whole seconds left change.</summary>
    public void RefreshCountdown()
    {
        if (!showTimer || HNZWeeklyEventsManager.instance is not { } manager) return;
        float left = manager.approxSecondsToRefreshTime;
        int s = float.IsPositiveInfinity(left) ? int.MinValue : (int)Math.Clamp(left, int.MinValue, int.MaxValue);
        if (s == prevTimeLeftSeconds) return;
        prevTimeLeftSeconds = s;
        countdownWrites++;
        if (textCountdownTimer) textCountdownTimer!.text = manager.GetTimeLeftString(true, false);
    }

    /// <summary>How often the countdown text was written (it changes at most once a second).</summary>
    public int countdownWrites { get; private set; }
}
