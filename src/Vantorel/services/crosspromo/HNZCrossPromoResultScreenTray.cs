using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Services;

/// <summary>
/// The cross-promotion tray docked under the results, continue and level-failed popups. A phone whose screen is
/// squarer than the manager's threshold (long side over short side below 1.75 by default) gets none: every
/// operation then does nothing and the height is 0. Each opening clears the ten impression flags.
/// </summary>
public class HNZCrossPromoResultScreenTray : MonoBehaviour, IResultsScreenCrossPromoTray
{
    public const int PROMO_IMPRESSION_ARRAY_SIZE = 10;

    /// <summary>Builds the portrait tray under the given parent (the template).</summary>
    [NonSerialized] public Func<RectTransform, HNZCrossPromoTrayScrollingResultsElement>? scrollingTrayPhonePortraitPrefab;
    public float bufferAboveToolbar = 20f;
    public HNZCrossPromoTrayScrollingResultsElement? crossPromoTray;
    public bool trayIsAttached { get; private set; }
    public readonly bool[] promoImpressionArray = new bool[PROMO_IMPRESSION_ARRAY_SIZE];

    protected override void Awake() => QRXSeam<IResultsScreenCrossPromoTray>.instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(QRXSeam<IResultsScreenCrossPromoTray>.instance, this)) QRXSeam<IResultsScreenCrossPromoTray>.instance = null;
    }

    /// <summary>Creates the portrait tray unless the phone's screen is too square for it (<paramref name="aspectRatio"/>: long side over short side).</summary>
    public void SetupCrossPromoResultsTray(float aspectRatio, bool isTablet)
    {
        float threshold = HNZCrossPromoManager.instance?.resultsScreenTrayMinAspectRatioPhone ?? 1.75f;
        if (!isTablet && aspectRatio < threshold) return;
        if (crossPromoTray is null && scrollingTrayPhonePortraitPrefab is { } make && transform is RectTransform parent)
        {
            crossPromoTray = make(parent);
            crossPromoTray.attemptPromoImpressionAction = AttemptTriggerPromoImpression;
            crossPromoTray.Init(null, null);
            if (HNZCrossPromoManager.instance is { } manager) manager.resultsTrayOpenAnimationName = GetTrayOpenImpressionAnimationType;
        }
        UpdateCrossPromoTrayVisibility(false);
    }

    public bool IsResultScreenTrayReady() => crossPromoTray is { } tray && tray && tray.IsCrossPromoTrayReady();

    public void AttachCrossPromoTray()
    {
        if (crossPromoTray is null) return;
        trayIsAttached = true;
        transform.SetAsLastSibling();
    }

    public void DetachCrossPromoTray()
    {
        if (crossPromoTray is not { } tray || !tray) return;
        if (tray.IsTrayOpen()) tray.ToggleCrossPromoTray(0f);
        tray.gameObject.SetActive(false);
        trayIsAttached = false;
    }

    public void OpenCrossPromoTray()
    {
        if (!IsResultScreenTrayReady() || !trayIsAttached) return;
        var tray = crossPromoTray!;
        tray.gameObject.SetActive(true);
        if (tray.IsTrayClosed() && !tray.tweening)
        {
            Array.Clear(promoImpressionArray);
            tray.ToggleCrossPromoTray(0f);
        }
    }

    public void UpdateCrossPromoTrayVisibility(bool setActive)
    {
        if (trayIsAttached && setActive) OpenCrossPromoTray();
        else if (crossPromoTray is { } tray && tray) tray.gameObject.SetActive(false);
    }

    public void UpdateTrayOpenedPosition(Vector2 position)
    {
        if (crossPromoTray is { } tray && tray && trayIsAttached) tray.SetTrayOpenPosition(position);
    }

    public void UpdateTrayBackgroundColor(Color color) => crossPromoTray?.SetTrayBackgroundColor(color);

    public float GetResultsTrayHeight(bool includeOffset) => crossPromoTray is { } tray && tray ? tray.GetResultsTrayHeight() : 0f;

    public void HandleTrayLayoutChanged() => crossPromoTray?.CancelOpenTweenSequence();
    public void UpdatePipAmount() => crossPromoTray?.UpdatePipAmount();

    public void SetAutoScrolling(bool autoScroll)
    {
        if (crossPromoTray is { } tray && tray) tray.shouldAutoScroll = autoScroll;
    }

    public void SetTrayOpenAnimTypeSelector(ResultsTrayOpenAnimTypeSelector selector)
    {
        if (crossPromoTray is { } tray && tray) tray.resultsTrayOpenAnimSelector = selector;
    }

    /// <summary>Whether button <paramref name="index"/> may record its impression in this opening (once; never from index 10 on).</summary>
    public bool AttemptTriggerPromoImpression(int index)
    {
        if (index < 0 || index >= PROMO_IMPRESSION_ARRAY_SIZE || promoImpressionArray[index]) return false;
        promoImpressionArray[index] = true;
        return true;
    }

    public string GetTrayOpenImpressionAnimationType()
        => crossPromoTray is { } tray && tray ? tray.SelectOpenAnimation() switch
        {
            ResultsTrayOpenAnimType.Scroll => "Scroll",
            ResultsTrayOpenAnimType.Bounce => "Bounce",
            _ => "None",
        } : "None";
}
