using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>One promotion button bound to a placement tag of the cross-promotion manager.</summary>
public class HNZCrossPromoButton : MonoBehaviour
{
    public string crossPromoTag = "";
    public Button? button;
    public Text? label;
    public RawImage? image;
    public RectTransform? buttonImageTransform;
    [NonSerialized] public QRXEvent<HNZCrossPromoButton>? buttonReadyField;
    private bool listening;

    public QRXEvent<HNZCrossPromoButton> buttonReady => buttonReadyField ??= new QRXEvent<HNZCrossPromoButton>();

    public void Init()
    {
        if (HNZCrossPromoManager.instance is not { } manager) return;
        gameObject.SetActive(false);
        if (IsCrossPromoButtonReady()) SetupCrossPromoButton();
        if (!listening)
        {
            manager.CrossPromoAdReady.Subscribe(HandleCrossPromoAdReady);
            listening = true;
        }
    }

    public bool IsCrossPromoButtonReady() => HNZCrossPromoManager.instance is { } m && m.IsCrossPromoAdReady(crossPromoTag);

    public void SetupCrossPromoButton()
    {
        if (IsCrossPromoButtonReady() && HNZCrossPromoManager.instance is { } manager)
        {
            gameObject.SetActive(true);
            if (image is { } i && i) i.texture = manager.GetCrossPromoSpotImage(crossPromoTag);
            if (label is { } l && l) l.text = manager.GetCrossPromoButtonText(crossPromoTag);
            if (button is { } b && b)
            {
                b.onClick.RemoveListener(ClickAction);
                b.onClick.AddListener(ClickAction);
            }
        }
        else gameObject.SetActive(false);
        buttonReady.Trigger(this);
    }

    private void HandleCrossPromoAdReady(string tag)
    {
        if (tag == crossPromoTag) SetupCrossPromoButton();
    }

    public void ImpressionAction() => HNZCrossPromoManager.instance?.CrossPromoSpotImpression(crossPromoTag);
    public void ClickAction() => HNZCrossPromoManager.instance?.CrossPromoAdClick(crossPromoTag);
    public void LoadNewPlacement() => HNZCrossPromoManager.instance?.ReloadCrossPromoAd(crossPromoTag);

    protected override void OnDestroy()
    {
        if (listening && HNZCrossPromoManager.instance is { } manager) manager.CrossPromoAdReady.Unsubscribe(HandleCrossPromoAdReady);
        listening = false;
    }
}

/// <summary>
/// One layout of a tray: its buttons, its closed and opened positions, and the open and close motion (position
/// and alpha together, QuadOut). A toggle during a motion reverses it from where it stands.
/// </summary>
public class HNZCrossPromoTrayElements : QRXMultiLayoutElementBase
{
    public List<HNZCrossPromoButton> crossPromoButtons = new();
    public Vector2 closedPosition, openedPosition;
    public RectTransform? trayRootContainer;
    public GameObject? trayContentContainer;
    public RectTransform? trayContentRect;
    public CanvasGroup? canvasGroup;
    /// <summary>The row's left padding and spacing (the pips' visible count reads them).</summary>
    public float leftPadding, spacing;
    public bool opened = true, tweening, trayClosing;
    public bool trayIsForResultsScreen, hasSentAnalyticsEvent;
    [NonSerialized] public Action? onTrayReady, onTrayClosed;

    private Vector2 tweenFrom, tweenTo;
    private float alphaFrom, alphaTo, tweenDuration, tweenElapsed;

    public virtual void Init(Action? onReady, Action? onClosed)
    {
        onTrayReady = onReady;
        onTrayClosed = onClosed;
        ToggleCrossPromoTray(0f);
        foreach (var button in crossPromoButtons)
        {
            button.buttonReady.Subscribe(HandleButtonReady);
            button.Init();
        }
        trayContentContainer?.SetActive(false);
    }

    private void HandleButtonReady(HNZCrossPromoButton button)
    {
        if (IsCrossPromoTrayReady()) onTrayReady?.Invoke();
        button.buttonReady.Unsubscribe(HandleButtonReady);
    }

    public virtual bool IsCrossPromoTrayReady() => crossPromoButtons.All(b => b.IsCrossPromoButtonReady());

    public bool IsTrayOpen() => opened || tweening;
    public bool IsTrayInteractable() => opened && !tweening;
    public bool IsTrayClosed() => opened == tweening;

    public void ToggleCrossPromoTray(float duration)
    {
        if (!opened && !tweening)
        {
            trayContentContainer?.SetActive(true);
            OnTrayWillOpen();
        }
        if (tweening) opened = !opened; // ended where it stands, as if it had finished
        tweenFrom = trayRootContainer?.anchoredPosition ?? Vector2.Zero;
        tweenTo = opened ? closedPosition : openedPosition;
        alphaFrom = canvasGroup?.alpha ?? 1f;
        alphaTo = opened ? 0f : 1f;
        tweenDuration = duration;
        tweenElapsed = 0f;
        trayClosing = opened;
        tweening = true;
        if (duration <= 0f) Step(0f);
    }

    protected override void Update()
    {
        if (tweening) Step(Time.UnscaledDeltaTime);
    }

    private void Step(float dt)
    {
        tweenElapsed += dt;
        float t = tweenDuration <= 0f ? 1f : Math.Clamp(tweenElapsed / tweenDuration, 0f, 1f);
        float eased = 1f - (1f - t) * (1f - t);
        if (trayRootContainer is { } root && root) root.anchoredPosition = Vector2.Lerp(tweenFrom, tweenTo, eased);
        if (canvasGroup is { } group && group) group.alpha = alphaFrom + (alphaTo - alphaFrom) * (t * t * (3f - 2f * t));
        if (t >= 1f) TweenFinished();
    }

    private void TweenFinished()
    {
        tweening = false;
        trayClosing = false;
        opened = !opened;
        if (!opened)
        {
            trayContentContainer?.SetActive(false);
            OnTrayClose();
            onTrayClosed?.Invoke();
            return;
        }
        if (!gameObject.ActiveInHierarchy) return;
        if (HNZCrossPromoManager.instance is { } manager)
        {
            if (trayIsForResultsScreen) manager.ResultsTrayOpenImpression();
            else manager.TrayOpenImpression();
        }
        TriggerImpressionOnVisibleButtons();
        OnTrayOpen();
    }

    public void ForceCrossPromoTrayClosed()
    {
        if (IsTrayOpen() && !trayClosing) ToggleCrossPromoTray(0.25f);
    }

    public void SetTrayOpenPosition(Vector2 position)
    {
        openedPosition = position;
        if (IsTrayOpen() && !trayClosing && trayRootContainer is { } root && root) root.anchoredPosition = position;
    }

    public Vector2 GetOpenedPosition() => openedPosition;
    public float GetHeightOfTray() => trayRootContainer?.rect.Height ?? 0f;

    public bool IsScreenPointOnTray(Vector2 point)
        => IsTrayOpen() && trayContentRect is { } rect && rect && QRXUIManager.instance?.IsPointInRectTransform(point, rect) == true;

    public virtual void TriggerImpressionOnVisibleButtons()
    {
        foreach (var button in crossPromoButtons) button.ImpressionAction();
    }

    public virtual void OnTrayOpen() => hasSentAnalyticsEvent = false;
    public virtual void OnTrayClose() { }
    public virtual void OnTrayWillOpen() { }
}

/// <summary>The page pips of a scrolling tray: how many show, and which is lit.</summary>
public static class HNZCrossPromoPips
{
    /// <summary>
    /// How many buttons fit: floor((trayWidth − (buttonWidth + leftPadding)) / (buttonWidth + spacing)) + 1; then 3
    /// pips when twice that is below the active count, 2 when it is below it, else 0 (everything fits).
    /// </summary>
    public static int Count(float buttonWidth, float trayWidth, float leftPadding, float spacing, int active)
    {
        if (active <= 0) return 0;
        int visible = (int)MathF.Floor((trayWidth - (buttonWidth + leftPadding)) / (buttonWidth + spacing)) + 1;
        return 2 * visible < active ? 3 : visible < active ? 2 : 0;
    }

    /// <summary>The pip of a horizontal scroll value: i − 1 for the first i in 1..count with value &lt; i / count, else the last.</summary>
    public static int Active(float scrollX, int count)
    {
        for (int i = 1; i <= count; i++)
            if (scrollX < i / (float)count) return i - 1;
        return Math.Max(0, count - 1);
    }

    /// <summary>Whether button i of n is in view: its mark (i + 0.75) / n × contentWidth lies strictly between left and left + viewWidth.</summary>
    public static bool IsVisible(int i, int n, float contentWidth, float left, float viewWidth)
    {
        float mark = (i + 0.75f) / n * contentWidth;
        return left < mark && mark < left + viewWidth;
    }

    public static void Light(List<Image> pips, int index, Color on, Color off)
    {
        for (int i = 0; i < pips.Count; i++) if (pips[i] is { } pip && pip) pip.color = i == index ? on : off;
    }

    public static List<Image> Show(List<Image> all, int count)
    {
        var shown = new List<Image>();
        for (int i = 0; i < all.Count; i++)
        {
            all[i].gameObject.SetActive(i < count);
            if (i < count) shown.Add(all[i]);
        }
        return shown;
    }
}
