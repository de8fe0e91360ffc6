using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.SagaMap;

/// <summary>
/// The small event button on the play field: the event's badge and time left, above the toolbar on the side the
/// player's handedness chooses, rising and falling with the toolbar in portrait. The manager decides when it shows.
/// </summary>
public class HNZWeeklyEventsPlayfieldButtonController : MonoBehaviour, IWeeklyEventsPlayfieldButton
{
    public const float ToolbarTweenSeconds = 0.25f;

    public GameObject? buttonRoot;
    public RectTransform? groupContainer, heightReference, leftButtonContainer, rightButtonContainer;
    public HNZEventBadgeWidget? badgeWidget;
    public Button? playfieldButton;
    public RectTransform? currentButtonContainer;

    /// <summary>The toolbar's top in this layout (interface units above the safe area's bottom).</summary>
    public float toolbarTop = 220f;
    /// <summary>What the press opens (the saga map, or the coming-soon prompt while the start is delayed).</summary>
    public Action? onShowWeeklyEvents;
    /// <summary>The handedness the player chose; the standard application manager's when there is one.</summary>
    public Func<bool>? isRightHanded;

    private bool toolbarShowing = true;
    private float tweenFrom, tweenTo, tweenTime = -1f;

    private static HNZWeeklyEventsManager? manager => HNZWeeklyEventsManager.instance;
    private QRXLayout layout => QRXSeam<IWeeklyEventsInterface>.instance?.GetCurrentLayout() ?? new QRXLayout((LayoutDevices)(-1), LayoutOrientations.Portrait, (LayoutAspectRatios)(-1));
    private bool portrait => layout.orientation != LayoutOrientations.Landscape;

    public void Init()
    {
        playfieldButton?.onClick.AddListener(OnEventButtonPressed);
        UpdateLayout();
        if (manager?.GetCurrentOrComingSoonEventDefinition() is { } definition) UpdateEventBadge(definition);
        SetButtonVisible(true);
    }

    public void DoUpdate(QRXTimeVals timeVals)
    {
        UpdateTimerText();
        if (tweenTime < 0f || !groupContainer) return;
        tweenTime += timeVals.deltaGameTime;
        float p = Math.Clamp(tweenTime / ToolbarTweenSeconds, 0f, 1f);
        groupContainer!.anchoredPosition = new Vector2(0f, tweenFrom + (tweenTo - tweenFrom) * QRXTweenerBase.IOSEaseInOut(p));
        if (p >= 1f) tweenTime = -1f;
    }

    public void UpdateEventBadge(HNZWeeklyEventDefinition definition)
    {
        badgeWidget?.SetEvent(definition);
        SetButtonVisible(true);
        UpdateTimerText();
    }

    private void UpdateTimerText()
    {
        if (manager is not { } m || badgeWidget is null) return;
        string text = m.GetTimeLeftString(false, true);
        badgeWidget.SetTimerText(text);
        badgeWidget.DisplayTimerContainer(text != LocKey.HNZ_EVENT_TIMER_OUT_OF_TIME.Get());
    }

    /// <summary>The button shows exactly when asked and the manager allows it.</summary>
    public void SetButtonVisible(bool visible)
    {
        bool show = visible && manager?.ShouldShowPlayfieldButton() == true;
        if (buttonRoot) buttonRoot!.SetActive(show);
        if (show) UpdateLayout();
    }

    public void SetButtonInteractable(bool allow) { if (playfieldButton) playfieldButton!.interactable = allow; }

    /// <summary>Right-handed players get the button in the left container (their thumb stays clear of it), the others in the right one.</summary>
    public void UpdateLayout()
    {
        if (portrait && groupContainer && tweenTime < 0f) groupContainer!.anchoredPosition = new Vector2(0f, GetTargetHeightWithToolbar(toolbarShowing));
        bool right = manager?.ShouldShowPlayfieldButtonOnRight(layout, isRightHanded?.Invoke() ?? true) ?? true;
        currentButtonContainer = right ? leftButtonContainer : rightButtonContainer;
        if (buttonRoot && currentButtonContainer)
        {
            var rt = (RectTransform)buttonRoot!.transform;
            rt.SetParent(currentButtonContainer, false);
            rt.anchoredPosition = Vector2.Zero;
        }
    }

    public float GetTargetHeightWithToolbar(bool showing) => showing ? toolbarTop : 0f;

    /// <summary>In layouts that follow the toolbar: a tween from where the group is to the new height; a second toggle starts from where the first got to.</summary>
    public void OnToolbarToggled(bool showing)
    {
        toolbarShowing = showing;
        if (manager?.ShouldPlayfieldButtonMatchToolbarHeight(layout) != true || !groupContainer) return;
        tweenFrom = groupContainer!.anchoredPosition.Y;
        tweenTo = GetTargetHeightWithToolbar(showing);
        tweenTime = 0f;
    }

    public float GetHeightAboveToolbar()
        => portrait && heightReference ? heightReference!.rect.Height * heightReference.LocalScale.Y : 0f;

    public void HandleHandednessChanged() => UpdateLayout();

    public void HandleLayoutChanged() => SetButtonVisible(true);

    /// <summary>Opens the weekly event (ignored while the saga map is shown) and logs the press.</summary>
    public virtual void OnEventButtonPressed()
    {
        if (QRXSeam<IWeeklyEventsInterface>.instance?.IsSagaMapShowing() == true) return;
        onShowWeeklyEvents?.Invoke();
        HNZWeeklyEventsManager.LogEvent(new HNZWeeklyEventsAnalyticsEvents.HNZWeeklyEventsPlayfieldButtonPressed());
    }
}
