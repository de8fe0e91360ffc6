using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Ads;

/// <summary>The object that would render native ads; no class of this game implements it.</summary>
public interface QRXINativeAdsDisplay
{
    bool nativeAdWasClicked { get; }
    void IncrementGamesPlayed();
    bool displaying { get; }
    void SetupNativeAd();
    void PrivacyButtonClicked();
    void AdClicked();
    void ResetGameCounter();
}

/// <summary>
/// The native-ad view: its buttons forward to the display object, which nothing sets in this game, so every
/// operation does nothing and <see cref="shouldDisplay"/> is false.
/// </summary>
public class QRXNativeAdsView : MonoBehaviour
{
    public Text? adTitleText, adText, callToActionButtonText;
    public Button? callToActionButton, iconButton, privacyButton;
    public Image? iconImage, privacyIcon;

    private static readonly RuntimeLocal<bool> displayingValue = new();

    /// <summary>The object that renders native ads: none in this game.</summary>
    public static QRXINativeAdsDisplay? nativeAdsDisplay => null;

    /// <summary>Sets nothing: this game has no native-ad renderer.</summary>
    public static void SetNativeAdsDisplayObject() { }

    public static bool displaying
    {
        get => displayingValue.Value;
        set => displayingValue.Value = value;
    }

    public static bool shouldDisplay => QRXAdManager.instance is { } ads && ads.AreAdsEnabled() && nativeAdsDisplay is { displaying: true };

    public static bool nativeAdWasClicked => nativeAdsDisplay?.nativeAdWasClicked ?? false;

    protected override void Awake()
    {
        base.Awake();
        iconButton?.onClick.AddListener(NativeAdClicked);
        callToActionButton?.onClick.AddListener(NativeAdClicked);
        privacyButton?.onClick.AddListener(NativeAdPrivacyClicked);
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        displaying = false;
    }

    public void IncrementGamesCount() => nativeAdsDisplay?.IncrementGamesPlayed();
    public void NativeAdClicked() => nativeAdsDisplay?.AdClicked();
    public void ResetGameCounter() => nativeAdsDisplay?.ResetGameCounter();
    public void SetupNativeAd() => nativeAdsDisplay?.SetupNativeAd();
    public void NativeAdPrivacyClicked() => nativeAdsDisplay?.PrivacyButtonClicked();
}
