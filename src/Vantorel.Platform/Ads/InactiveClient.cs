/*
 * Implements IBannerix2Client with constant answers and empty bodies, so callers can hold a client
 * and call it without checking whether ads exist. It keeps no state and raises no
 * IBannerix2Listener callback, so the false from a display call is the only sign that no ad will
 * follow.
 */
namespace Vantorel.Platform;

/// <summary>The null client: nothing displays, texts are empty, parameter reads give their defaults.</summary>
public sealed class InactiveClient : IBannerix2Client
{
    public bool displayAd() => false;
    public bool displayRewardedAd() => false;
    public bool displayRewardedAdWithTierName(string tierName) => false;
    public void activateRewardedAdWithTierName(string tierName) { }
    /// <summary>
    /// Empty, not null, so callers can use the text without a null check.
    /// </summary>
    public string getLastRewardedAdNetworkName() => "";
    public string getLastRewardedAdSourceName() => "";
    public string getLastDisplayAdNetworkName() => "";
    public bool isRewardedAdAvailable() => false;
    public string getRewardTierNames() => "";
    public string getLastAdNets() => "";
    public string getVersion() => "";
    public string getAdparamString(string key, string defaultValue) => defaultValue;
    /// <summary>
    /// The key is ignored: a call with default 30 gives 30.
    /// </summary>
    public int getAdparamInt(string key, int defaultValue) => defaultValue;
    public bool getAdparamBool(string key, bool defaultValue) => defaultValue;
    public void setSound(bool sound) { }
    public string getAdparamArray(string key, string defaultValue) => defaultValue;
    public string getCachedAdInfo() => "";
    public bool isAdDisplaying() => false;
    public string getGender() => "";
    public string getAgeRange() => "";
    public void showBanner(QFBannerAdPosition position) { }
    public void clearBanner() { }
    public void allowDemographicAds() { }
    public void optOutCCPA() { }
    public void optInCCPA() { }
    public bool displayInternalRewardedAd() => false;
}
