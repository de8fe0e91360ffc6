namespace Vantorel.Platform;

/// <summary>The callback of the light ad-parameter plug-in.</summary>
public interface IAdParamsLiteCallback
{
    /// <summary>Called on the plug-in's thread once the parameters can be read.</summary>
    void OnAdParamsReady();
}

/// <summary>
/// Stand-in of the light ad-parameter plug-in (parameters without ads): the same parameters document as the ad
/// plug-in's stand-in, read on a worker thread, then reported ready from there.
/// </summary>
public sealed class AdParamsLitePlugin
{
    private readonly DesktopBannerixClient values;

    public AdParamsLitePlugin(string paramsName, IAdParamsLiteCallback callback)
        => values = new DesktopBannerixClient(new ReadyOnly(callback), paramsName, false, true, false);

    public string GetAdParamLiteString(string key, string defaultValue) => values.getAdparamString(key, defaultValue);
    public int GetAdParamLiteInt(string key, int defaultValue) => values.getAdparamInt(key, defaultValue);
    public bool GetAdParamLiteBool(string key, bool defaultValue) => values.getAdparamBool(key, defaultValue);
    public string GetAdParamLiteArray(string key, string defaultValue) => values.getAdparamArray(key, defaultValue);

    private sealed class ReadyOnly(IAdParamsLiteCallback callback) : IBannerix2Listener
    {
        public void FireAdParamsReady() => callback.OnAdParamsReady();
        public void FireAdDismissed() { }
        public void FireFirstInterstitialLoaded() { }
        public void FireAdRewarded(int errCode) { }
        public void FireAdBannerReady() { }
        public void FireAdDisplayTimeout() { }
        public void FireAdCrashData(string value, string key) { }
        public void FireLogAdData(string json) { }
        public void FireLogEvent(string eventName, string json) { }
        public void FireAdClick(string adSource, string adNet, string placement) { }
        public void FireRequestError() { }
        public void FireRequestSuccess() { }
        public void FireOfferwallCredits(int credits, int totalCredits) { }
        public void FireOnQFIDReceived(string qfid) { }
    }
}
