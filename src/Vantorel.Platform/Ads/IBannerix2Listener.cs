/*
 * Declares what the plug-in reports back, the counterpart of the calls in IBannerix2Client; no
 * method returns a value.
 */
namespace Vantorel.Platform;

/// <summary>The plug-in's callbacks.</summary>
public interface IBannerix2Listener
{
    void FireAdDismissed();
    void FireFirstInterstitialLoaded();
    void FireAdRewarded(int errCode);
    void FireAdBannerReady();
    void FireAdParamsReady();
    void FireAdDisplayTimeout();
    /// <summary>
    /// The value comes before the key; both are strings, so swapped arguments would still compile.
    /// </summary>
    void FireAdCrashData(string value, string key);
    void FireLogAdData(string json);
    void FireLogEvent(string eventName, string json);
    void FireAdClick(string adSource, string adNet, string placement);
    void FireRequestError();
    void FireRequestSuccess();
    void FireOfferwallCredits(int credits, int totalCredits);
    void FireOnQFIDReceived(string qfid);
}
