namespace Vantorel.Standard;

/// <summary>A view that can host a banner.</summary>
public interface QRXIBannerAdDisplayer
{
    bool ShouldShowBannerAd();
    QRXBannerAdPosition GetBannerAdPosition();
    void ShowBannerAd(QRXInternalBannerAdDefinition? definition);
    void HideBannerAd();
}
