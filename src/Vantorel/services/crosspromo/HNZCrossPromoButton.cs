/*
 * Keeps one button's visibility, picture and text in step with the manager's ad for crossPromoTag.
 * Init hides the object, sets it up at once if an ad is ready and subscribes for later ones; each
 * ready event with this tag runs the setup again. OnDestroy ends the subscription.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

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
        // Without a manager nothing is changed, not even visibility, and Init can be called again
        // later.
        if (HNZCrossPromoManager.instance is not { } manager) return;
        gameObject.SetActive(false);
        if (IsCrossPromoButtonReady()) SetupCrossPromoButton();
        // A second Init refreshes the button but does not subscribe twice.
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
                // Setup runs on every ready event, so the old listener is removed first; otherwise
                // one press would report several clicks.
                b.onClick.RemoveListener(ClickAction);
                b.onClick.AddListener(ClickAction);
            }
        }
        else gameObject.SetActive(false);
        // Raised in both cases, also when the button was just hidden, so a subscriber has to check
        // readiness itself.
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
