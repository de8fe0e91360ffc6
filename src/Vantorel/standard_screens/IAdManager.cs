using Vantorel.Ads;
using Vantorel.Core;

namespace Vantorel.Standard;

/// <summary>The ad manager. Its parameters are read and awaited through <see cref="QRXAdParamsProvider"/>.</summary>
public interface IAdManager : QRXIManager, ISeam
{
    bool AreAdsEnabled();
    QRXInternalBannerAdDefinition? internalBannerAdDefinition { get; }
    void ShowBannerAd(QRXBannerAdPosition position);
    void DismissBannerAd();
    void InitializeAds(bool doLoadAds, QRXIAdManagerAppDelegate appDelegate);
    void SetAdAudioEnabled(bool enabled);
    void ActivateRewardedAds();
    QRXIRewardedAdEventHandler? rewardedAdEventHandler { get; set; }
}
