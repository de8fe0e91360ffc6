using System.Globalization;
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Powerups;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Color = Vantorel.Engine.Color;

namespace Vantorel.Game.Screens;

/// <summary>The generic popup as the interface manager builds it for the purchase confirmations.</summary>
public partial class VTLUIManager : IPowerupPurchasePrompt
{
    /// <summary>Builds, configures and shows the generic popup; none when its template is not available (logged).</summary>
    public GenericPopupController? ShowGenericPopup(GenericPopupSettings settings, Action? onLeft, Action? onRight, bool singleButton = false)
    {
        if (BuildPopup(definitions.genericPopupControllerPath) is not GenericPopupController popup)
        {
            LogNotAvailable(settings.popupName);
            return null;
        }
        if (singleButton) popup.Configure(settings, onLeft);
        else popup.Configure(settings, onLeft, onRight);
        ShowView(popup, settings.popupName);
        return popup;
    }

    /// <summary>A purchase confirmation: the sound, the popup configured, each button runs its action and then closes it.</summary>
    private GenericPopupController? ShowPurchaseConfirmation(GenericPopupSettings settings, Action? onPurchase, Action? onRVClaim,
        string priceString, LocText name, LocText description, string icon, string? qtyText, bool canAfford)
    {
        var popup = ShowClosingConfirmation(settings, onPurchase, onRVClaim, false);
        if (popup is null) return null;
        popup.OverrideButtonText(priceString, null, null);
        if (!name.IsEmpty) popup.OverrideHeader(name);
        if (!description.IsEmpty) popup.OverrideBody(description);
        popup.OverrideButtonsInteractable(canAfford, true);
        popup.PerformActionOnBodyVisuals(visuals =>
        {
            if (visuals.GetComponent<GenericBodyVisual>() is not { } view) return;
            view.SetIcon(icon);
            view.SetQuantity(qtyText is null ? "" : new LocText(LocKey.VTL_REWARD_QUANTITY, qtyText));
        });
        return popup;
    }

    /// <summary>The purchase-confirmation sound, then the generic popup whose buttons each run their action and then close it.</summary>
    private GenericPopupController? ShowClosingConfirmation(GenericPopupSettings settings, Action? onLeft, Action? onRight, bool singleButton)
    {
        VTLPopupSound.Play(VTLAudioHooks.instance?.purchaseConfirmationSound);
        GenericPopupController? popup = null;
        popup = ShowGenericPopup(settings, () =>
        {
            onLeft?.Invoke();
            popup?.Dismiss(false);
        }, singleButton ? null : () =>
        {
            onRight?.Invoke();
            popup?.Dismiss(false);
        }, singleButton);
        return popup;
    }

    public void ShowPowerupPurchaseConfirmation(Action? onPurchase, Action? onRVClaim, string priceString, LocText name, LocText description,
        string icon, string qtyText, bool canAfford)
        => ShowPurchaseConfirmation(powerupPurchaseConfirmationPopupSettings, onPurchase, onRVClaim, priceString, name, description, icon, qtyText, canAfford);

    public void ShowBoosterPurchaseConfirmation(Action? onPurchase, Action? onRVClaim, string priceString, LocText name, LocText description,
        string icon, bool canAfford)
        => ShowPurchaseConfirmation(boosterPurchaseConfirmationPopupSettings, onPurchase, onRVClaim, priceString, name, description, icon, null, canAfford);

    /// <summary>The power-up button's offer: the names are text keys of the power-up configuration, looked up here.</summary>
    void IPowerupPurchasePrompt.ShowPowerupPurchaseConfirmation(PowerupPurchaseOffer offer)
        => ShowPowerupPurchaseConfirmation(offer.OnBuy, offer.OnWatchVideo, offer.PriceText, LocalizedOrSelf(offer.PowerupName),
            LocalizedOrSelf(offer.Description), offer.PowerupIcon, offer.QuantityText, offer.CanAfford);

    /// <summary>A text key's text, or the text itself when it names no key.</summary>
    public static LocText LocalizedOrSelf(string keyOrText) =>
        Enum.TryParse<LocKey>(keyOrText, false, out var key) && key != LocKey.INVALID_KEY ? key : keyOrText;

    /// <summary>The confirmations' settings as the game has them: buy for diamonds on the left, a free video on the right.</summary>
    public static GenericPopupSettings PurchaseSettings(VTLPopupEntry entry) => new()
    {
        popupName = entry.AnalyticsName!,
        leftButtonMode = GenericPopupSettings.LeftButtonMode.Diamonds,
        rightButtonMode = GenericPopupSettings.RightButtonMode.RV,
        rightButtonKey = LocKey.VTL_FREE,
        addGleamRight = true,
    };
}
