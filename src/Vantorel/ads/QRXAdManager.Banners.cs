using Vantorel.Core;
using Vantorel.Platform;
using Vantorel.Standard;

namespace Vantorel.Ads;

/// <summary>
/// Interstitials and banners, for a caller that asks: this game asks for neither (its one interstitial request and
/// its banner rules never hold), so they stay as operations.
/// </summary>
public partial class QRXAdManager
{
    /// <summary>The house banner to show in banner slots (none in this game).</summary>
    public QRXInternalBannerAdDefinition? _internalBannerAdDefinition;

    public QRXInternalBannerAdDefinition? internalBannerAdDefinition => _internalBannerAdDefinition;

    // ----- interstitials -----

    /// <summary>
    /// An interstitial: skipped once after <see cref="SetDontShowNextInterstitial"/> (the finished callback runs, the
    /// no-ad one does not); otherwise the common display path with the plug-in's interstitial.
    /// </summary>
    public bool DisplayAd(Action? argOnAdShowStarted, Action? argOnAdFinishedDisplaying, Action? argOnNoAdShown)
    {
        currentDisplayAdType = AdType.Interstitial;
        isRewardProcessing = false;
        if (!ShouldShowNextInterstitial())
        {
            dontShowNextInterstitialAd = false;
            argOnAdFinishedDisplaying?.Invoke();
            return false;
        }
        Func<bool>? display = AreAdsEnabled() ? mediationController!.displayAd : null;
        return DisplayAd(display, argOnAdShowStarted, argOnAdFinishedDisplaying, argOnNoAdShown, null);
    }

    public void SetDontShowNextInterstitial() => dontShowNextInterstitialAd = true;

    public virtual bool ShouldShowNextInterstitial() => !dontShowNextInterstitialAd;

    public void OnAdImpressionMade() => onLogAdImpression.Trigger();

    public void IncrementNumberOfGamesSinceLastAd() => gamesSinceLastAd++;

    // ----- banners -----

    /// <summary>Asks the plug-in for a banner at the position, only with ads enabled and the network reachable.</summary>
    public void ShowBannerAd(QRXBannerAdPosition position)
    {
        if (!AreAdsEnabled() || !QRXUtil.IsInternetAvailable()) return;
        mediationController!.showBanner((QFBannerAdPosition)(int)position);
    }

    public void DismissBannerAd() => mediationController?.clearBanner();

    /// <summary>90 when the game says the device is a tablet, else 50.</summary>
    public int GetBannerAdHeight() => GetBannerAdHeight(adManagerAppDelegate?.IsRunningOnTablet() == true);

    public static int GetBannerAdHeight(bool argIsTablet) => argIsTablet ? BANNER_AD_HEIGHT_TABLET : BANNER_AD_HEIGHT_PHONE;

    public void HandleInternalBannerAdClicked(QRXInternalBannerAdDefinition argDefinition) => onLogBannerClicked.Trigger(argDefinition);
}
