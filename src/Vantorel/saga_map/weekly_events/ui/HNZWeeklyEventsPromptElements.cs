/*
 * Holds one layout's widgets for a weekly-event prompt and the helpers that fill them. The prompt
 * controllers call these on each layout and store the click actions here; missing widgets are
 * skipped, so a layout may omit parts.
 */
using System.Globalization;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>A weekly-event prompt's element set for one layout.</summary>
public class HNZWeeklyEventsPromptElements : QRXMultiLayoutElementBase
{
    public HNZEventBadgeWidget? badge;
    public Text? titleText, mainText, textCountdownTimer;
    public GameObject? countdownRoot, playButtonDecoration;
    public QRXTextButton? playButton, closeButton;
    /// <summary>
    /// Read at click time, not when wired, so they may be set or replaced after WireButtons; null
    /// makes the click do nothing.
    /// </summary>
    [NonSerialized] public Action? onButtonCloseClicked, onButtonPlayClicked;
    [NonSerialized] private bool buttonsWired;

    /// <summary>Each button calls the current action; connected once, however often the prompt is configured.</summary>
    public void WireButtons()
    {
        if (buttonsWired) return;
        // Without this flag, a prompt shown twice would run its action twice per click.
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
        // An empty text hides the whole button, which is how a caller gets a prompt with fewer
        // buttons.
        button.gameObject.SetActive(!string.IsNullOrEmpty(text));
        if (button.label) button.label!.text = text;
    }

    public void ShowEventBadge(HNZWeeklyEventDefinition definition)
    {
        // The badge carries the year the event started, so one begun in late December keeps the
        // old year in January.
        var start = HNZWeeklyEventsManager.instance?.currentEventStartDate ?? QRXDateTime.Now;
        badge?.SetEvent(HNZWeeklyEventsImages.Load(definition.eventResources.badgeTexture), HNZWeeklyEventBadgeStatus.NONE, start.Year.ToString(CultureInfo.InvariantCulture));
    }
}
