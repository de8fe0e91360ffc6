using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>A weekly-event prompt's element set for one layout.</summary>
public class HNZWeeklyEventsPromptElements : QRXMultiLayoutElementBase
{
    public HNZEventBadgeWidget? badge;
    public Text? titleText, mainText, textCountdownTimer;
    public GameObject? countdownRoot, playButtonDecoration;
    public QRXTextButton? playButton, closeButton;
    [NonSerialized] public Action? onButtonCloseClicked, onButtonPlayClicked;
    [NonSerialized] private bool buttonsWired;

    /// <summary>Each button calls the current action; connected once, however often the prompt is configured.</summary>
    public void WireButtons()
    {
        if (buttonsWired) return;
        buttonsWired = true;
        playButton?.onClick.AddListener(() => onButtonPlayClicked?.Invoke());
        closeButton?.onClick.AddListener(() => onButtonCloseClicked?.Invoke());
    }

    public void SetTexts(string title, string body)
    {
        if (titleText) titleText!.text = title;
        if (mainText) mainText!.text = body;
    }

    public static void SetButton(QRXTextButton? button, string text)
    {
        if (button is null || !button) return;
        button.gameObject.SetActive(!string.IsNullOrEmpty(text));
        if (button.label) button.label!.text = text;
    }

    public void ShowEventBadge(HNZWeeklyEventDefinition definition)
    {
        var start = HNZWeeklyEventsManager.instance?.currentEventStartDate ?? QRXDateTime.Now;
        badge?.SetEvent(HNZWeeklyEventsImages.Load(definition.eventResources.badgeTexture), HNZWeeklyEventBadgeStatus.NONE, start.Year.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The fixed new-event prompt's element set: the general prompt's parts, its texts and buttons set by the prompt itself.</summary>
public class HNZWeeklyEventsNewEventPromptElements : HNZWeeklyEventsPromptElements { }

/// <summary>
/// What the weekly-event prompts share: a view on the interface manager's stack that dims on phones and tablets,
/// ignores taps on the dimmer and leaves the back key to the views below; its countdown is rewritten only when the
/// whole seconds left change.
/// </summary>
public abstract class HNZWeeklyEventsPromptBase<TElements> : QRXMultiLayoutUI<TElements>, QRXIPresentableUIView, QRXIDimmableView, QRXIPopup
    where TElements : HNZWeeklyEventsPromptElements
{
    [NonSerialized] private int prevTimeLeftSeconds = int.MinValue + 1;

    /// <summary>How often the countdown text was written (it changes at most once a second).</summary>
    public int countdownWrites { get; private set; }

    protected abstract bool showsTimer { get; }

    protected override void Update() => RefreshCountdown();

    public void RefreshCountdown()
    {
        if (!showsTimer || HNZWeeklyEventsManager.instance is not { } manager) return;
        float left = manager.approxSecondsToRefreshTime;
        int s = float.IsPositiveInfinity(left) ? int.MinValue : (int)Math.Clamp(left, int.MinValue, int.MaxValue);
        if (s == prevTimeLeftSeconds) return;
        prevTimeLeftSeconds = s;
        countdownWrites++;
        string text = manager.GetTimeLeftString(true, false);
        ForEachLayout(e => { if (e.textCountdownTimer) e.textCountdownTimer!.text = text; });
    }

    public virtual void ViewWillBeShown() { }
    public virtual void ViewWasShown() { }
    public virtual void ViewWillBeDismissed() { }
    public virtual void ViewWasDismissed() { }

    /// <summary>Not consumed: the prompts leave the back key to what lies below them.</summary>
    public bool HandleBackButtonPressed() => false;

    public QRXPresentationParams? GetPresentationParams() => currentlyDisplayedElement?.GetPresentationParams();
    public Transform? GetPresentationTarget() => currentlyDisplayedElement?.GetPresentationTarget();
    public bool onlyDimTablet => false;
    public bool clickingDimmerDismissesView => false;
    public void ViewDismissedByClickingDimmer() { }
    public override bool ShouldDoSafeAreaDim() => false;
}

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
        onPlayButtonPressedCallback = new QRXEvent();
        onPlayButtonPressedCallback.Subscribe(action);
    }

    public override void ViewWillBeShown()
    {
        string location = HNZWeeklyEventsManager.instance?.GetCurrentEventDefinition()?.GetEventLocationName() ?? "";
        ForEachLayout(e =>
        {
            e.WireButtons();
            e.SetTexts(LocKey.HNZ_SPECIAL_EVENTS_POP_UP_ACTIVE_EVENT_TITLE.Format(location), LocKey.HNZ_NEW_EVENT_PROMPT_BODY.Format(location));
            HNZWeeklyEventsPromptElements.SetButton(e.playButton, LocKey.HNZ_PLAY_NOW.Get());
            HNZWeeklyEventsPromptElements.SetButton(e.closeButton, LocKey.HNZ_TRY_LATER.Get());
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
