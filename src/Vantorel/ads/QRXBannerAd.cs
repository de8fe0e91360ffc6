using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel.Ads;

/// <summary>
/// A banner slot in the interface: its spacer reserves the banner's height, and it can show the house banner (a
/// picture 6.4 times as wide as high at 0.8 of the slot's height) with a button over it.
/// </summary>
public class QRXBannerAd : MonoBehaviour
{
    public const float INTERNAL_BANNER_SCALE = 0.8f;
    public const float INTERNAL_BANNER_ASPECT_RATIO = 6.4f;

    public LayoutElement? spacer;
    public Button? internalAdButton;
    public Image? internalAdImage;
    public QRXInternalBannerAdDefinition? internalAdDefinition;

    /// <summary>The banner's height (90 on a tablet, else 50) in canvas units: × dpi ÷ 160 ÷ the root canvas's scale, truncated.</summary>
    public static int GetUIAdjustedHeight()
    {
        bool tablet = QRXAppScreenManager.instance is { } screens ? screens.isTablet : QRXUtil.IsDeviceTablet();
        float scale = QRXUIManager.instance?.uiRootCanvas?.item1 is { } canvas && canvas ? canvas.scaleFactor : 1f;
        return UIAdjustedHeight(tablet, QRXUtil.GetScreenDPI(), scale);
    }

    /// <summary>The slot height for a device; a root scale of 0 or less counts as 1 (no canvas laid out yet).</summary>
    public static int UIAdjustedHeight(bool tablet, float dpi, float rootScale)
    {
        float banner = QRXAdManager.GetBannerAdHeight(tablet);
        if (rootScale <= 0f) rootScale = 1f;
        return (int)(banner * dpi / 160f / rootScale);
    }

    /// <summary>Opens the slot at its full height, with the house banner when one is given.</summary>
    public void Show(QRXInternalBannerAdDefinition? argDefinitionToShow)
    {
        transform.LocalScale = Vector3.One;
        int height = GetUIAdjustedHeight();
        if (argDefinitionToShow is not null)
        {
            internalAdDefinition = argDefinitionToShow;
            internalAdButton?.gameObject.SetActive(true);
            if (internalAdImage is { } image)
            {
                image.sprite = argDefinitionToShow.image;
                image.color = Color.White;
                float imageHeight = height * INTERNAL_BANNER_SCALE;
                image.rectTransform.sizeDelta = new Vector2(imageHeight * INTERNAL_BANNER_ASPECT_RATIO, imageHeight);
            }
            if (internalAdButton is { } button)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(OnInternalAdButtonPressed);
            }
        }
        else internalAdButton?.gameObject.SetActive(false);
        if (spacer is not null) spacer.minHeight = height;
    }

    /// <summary>Hides the house banner; with <paramref name="resetHeight"/> the slot folds to nothing.</summary>
    public void Hide(bool resetHeight)
    {
        internalAdButton?.gameObject.SetActive(false);
        if (!resetHeight) return;
        transform.LocalScale = new Vector3(1f, 0f, 1f);
        if (spacer is not null) spacer.minHeight = 0f;
    }

    /// <summary>Reserves the banner's height with no house banner in it.</summary>
    public void ShowEmptyBannerSpace()
    {
        transform.LocalScale = Vector3.One;
        internalAdButton?.gameObject.SetActive(false);
        if (spacer is not null) spacer.minHeight = GetUIAdjustedHeight();
    }

    /// <summary>Reports the click, then opens the definition's link (a web link only; anything else is logged and not opened).</summary>
    public void OnInternalAdButtonPressed()
    {
        if (QRXAdManager.instance is { adManagerAppDelegate: not null } ads && internalAdDefinition is { } definition)
            ads.HandleInternalBannerAdClicked(definition);
        string url = internalAdDefinition?.androidClickUrl ?? "";
        if (IsWebLink(url)) EngineRuntime.Current.Application.OpenUrl(url);
        else QRXLogger.LogError("QRXBannerAd - the house banner's link is not a web link and is not opened.");
    }

    public static bool IsWebLink(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
