/*
 * Declares the calls made into the ad plug-in: displaying ads and banners, reading names and
 * parameters, and passing on sound and privacy choices. IBannerix2Listener declares the opposite
 * direction, and InactiveClient implements this interface with no plug-in behind it.
 */
namespace Vantorel.Platform;

/// <summary>The calls into the ad-mediation plug-in.</summary>
public interface IBannerix2Client
{
    bool displayAd();
    bool displayRewardedAd();
    bool displayRewardedAdWithTierName(string tierName);
    void activateRewardedAdWithTierName(string tierName);
    string getLastRewardedAdNetworkName();
    string getLastRewardedAdSourceName();
    string getLastDisplayAdNetworkName();
    bool isRewardedAdAvailable();
    string getRewardTierNames();
    string getLastAdNets();
    string getVersion();
    /// <summary>
    /// The caller supplies the fallback, so an implementation without a value for the key can still
    /// answer.
    /// </summary>
    string getAdparamString(string key, string defaultValue);
    int getAdparamInt(string key, int defaultValue);
    bool getAdparamBool(string key, bool defaultValue);
    void setSound(bool sound);
    string getAdparamArray(string key, string defaultValue);
    string getCachedAdInfo();
    bool isAdDisplaying();
    string getGender();
    string getAgeRange();
    void showBanner(QFBannerAdPosition position);
    void clearBanner();
    void allowDemographicAds();
    void optOutCCPA();
    void optInCCPA();
    bool displayInternalRewardedAd();
}
