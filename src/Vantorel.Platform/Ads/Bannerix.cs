/*
 * Forwards ad calls to one class-wide client and turns that client's callbacks into .NET events.
 * Constructing a facade asks the factory for a client, hands itself over as the listener and
 * installs the result for all facades, so the latest construction decides who answers calls.
 * Callbacks enter through the Fire methods and reach only the subscribers of the facade that was
 * given to that client. Add and Remove keep the handler fields non-null and swap them atomically,
 * which lets the Fire methods invoke them without a check or a lock.
 */
namespace Vantorel.Platform;

/// <summary>
/// Only Android can lead the factory to the desktop client; None and iOS get the inactive one.
/// </summary>
public enum BannerixPlatforms { None = 0, Android = 1, iOS = 2 }

/// <summary>
/// The facade of the ad-mediation bridge: one call per plug-in call (forwarded to the class-wide client) and one
/// event per plug-in callback, raised on the thread that delivers the callback. Handlers are added and removed
/// without locks, so from any thread.
/// </summary>
public sealed class Bannerix : IBannerix2Listener
{
    public const string BRIDGE_VERSION = "2.7.4.814";

    /// <summary>
    /// Null before the first construction and after Reset. Volatile, because one thread may install
    /// a client while another makes calls.
    /// </summary>
    private static volatile IBannerix2Client? client;

    /// <summary>
    /// 0 until FireAdParamsReady sets it to 1. It is never cleared, so only a new facade starts
    /// again at 0.
    /// </summary>
    private int adParamsArrived;

    /// <summary>
    /// Stands for "no subscribers", so that a handler field is never null. Static fields are
    /// initialized in textual order, so this must stay above trackingPopupCompleteHandlers.
    /// </summary>
    private static readonly EventHandler Nothing = static (_, _) => { };
    private static EventHandler trackingPopupCompleteHandlers = Nothing;

    /// <summary>
    /// These belong to the instance: subscribers of an earlier facade are not carried over to a new
    /// one.
    /// </summary>
    private EventHandler adDismissedHandlers = Nothing, adRewardedHandlers = Nothing, firstInterstitialLoadedHandlers = Nothing,
        adBannerReadyHandlers = Nothing, adParamsReadyHandlers = Nothing, adDisplayTimeoutHandlers = Nothing, adCrashDataHandlers = Nothing,
        logAdDataHandlers = Nothing, logEventHandlers = Nothing, adClickHandlers = Nothing, requestErrorHandlers = Nothing,
        offerwallCreditsHandlers = Nothing, onQFIDReceivedHandlers = Nothing, requestSuccessHandlers = Nothing;

    /// <summary>
    /// The desktop client starts its worker inside its own constructor, so callbacks may reach this
    /// object before the caller has subscribed. The inactive client is given no listener.
    /// </summary>
    public Bannerix(string paramsName, BannerixPlatforms platform, bool consent, bool gdpr)
        => client = Bannerix2ClientFactory.getBannerix2Client(this, paramsName, platform, false, consent, gdpr);

    /// <summary>
    /// Unlike the private Client property, this shows null when no client is installed.
    /// </summary>
    public static IBannerix2Client? currentClient => client;

    /// <summary>
    /// True once the plug-in has reported its parameters ready. The plug-in starts with the facade and may report
    /// before anyone has subscribed to <see cref="adParamsReady"/> (it answers on a thread of its own, and a slow
    /// start leaves the constructor's caller behind): a late subscriber reads this instead of waiting for ever.
    /// </summary>
    public bool adParamsHaveArrived => Volatile.Read(ref adParamsArrived) != 0;

    /// <summary>
    /// Retries until no other thread has changed the field in between. If two threads both read
    /// Nothing and the first stores Nothing+a, the second's exchange returns Nothing+a instead of
    /// Nothing, so it loops and stores Nothing+a+b; neither handler is lost.
    /// </summary>
    private static void Add(ref EventHandler field, EventHandler? handler)
    {
        if (handler is null) return;
        EventHandler seen, next;
        // The comparison must be by reference, as CompareExchange's is: delegate equality would
        // also accept a different object with the same handlers.
        do { seen = Volatile.Read(ref field); next = (EventHandler)Delegate.Combine(seen, handler); }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    /// <summary>
    /// Takes out the last matching entry only, so a handler added twice must be removed twice. An
    /// unknown handler leaves the list as it was.
    /// </summary>
    private static void Remove(ref EventHandler field, EventHandler? handler)
    {
        if (handler is null) return;
        EventHandler seen, next;
        // Delegate.Remove returns null for an emptied list; Nothing takes its place to keep the
        // field callable.
        do { seen = Volatile.Read(ref field); next = (EventHandler?)Delegate.Remove(seen, handler) ?? Nothing; }
        while (!ReferenceEquals(Interlocked.CompareExchange(ref field, next, seen), seen));
    }

    public event EventHandler adDismissed { add => Add(ref adDismissedHandlers, value); remove => Remove(ref adDismissedHandlers, value); }
    public event EventHandler adRewarded { add => Add(ref adRewardedHandlers, value); remove => Remove(ref adRewardedHandlers, value); }
    public event EventHandler firstInterstitialLoaded { add => Add(ref firstInterstitialLoadedHandlers, value); remove => Remove(ref firstInterstitialLoadedHandlers, value); }
    public event EventHandler adBannerReady { add => Add(ref adBannerReadyHandlers, value); remove => Remove(ref adBannerReadyHandlers, value); }
    /// <summary>
    /// Subscribe first, then read adParamsHaveArrived; the other order can miss the report. A
    /// subscriber may both be called and see the flag, so its reaction must bear running twice.
    /// </summary>
    public event EventHandler adParamsReady { add => Add(ref adParamsReadyHandlers, value); remove => Remove(ref adParamsReadyHandlers, value); }
    public event EventHandler adDisplayTimeout { add => Add(ref adDisplayTimeoutHandlers, value); remove => Remove(ref adDisplayTimeoutHandlers, value); }
    public event EventHandler adCrashData { add => Add(ref adCrashDataHandlers, value); remove => Remove(ref adCrashDataHandlers, value); }
    public event EventHandler logAdData { add => Add(ref logAdDataHandlers, value); remove => Remove(ref logAdDataHandlers, value); }
    public event EventHandler logEvent { add => Add(ref logEventHandlers, value); remove => Remove(ref logEventHandlers, value); }
    public event EventHandler adClick { add => Add(ref adClickHandlers, value); remove => Remove(ref adClickHandlers, value); }
    public event EventHandler requestError { add => Add(ref requestErrorHandlers, value); remove => Remove(ref requestErrorHandlers, value); }
    public event EventHandler offerwallCredits { add => Add(ref offerwallCreditsHandlers, value); remove => Remove(ref offerwallCreditsHandlers, value); }
    public event EventHandler onQFIDReceived { add => Add(ref onQFIDReceivedHandlers, value); remove => Remove(ref onQFIDReceivedHandlers, value); }
    public event EventHandler requestSuccess { add => Add(ref requestSuccessHandlers, value); remove => Remove(ref requestSuccessHandlers, value); }
    public static event EventHandler trackingPopupComplete { add => Add(ref trackingPopupCompleteHandlers, value); remove => Remove(ref trackingPopupCompleteHandlers, value); }

    /// <summary>
    /// Reads the field once, so a Reset on another thread cannot turn the result into null.
    /// </summary>
    private static IBannerix2Client Client => client ?? new InactiveClient();

    public string getCachedAdInfo() => Client.getCachedAdInfo();
    public bool isAdDisplaying() => Client.isAdDisplaying();
    public bool displayAd() => Client.displayAd();
    public void activateRewardedAd(string tierName) => Client.activateRewardedAdWithTierName(tierName);
    /// <summary>
    /// True only means the request was accepted; with the desktop client the outcome comes later,
    /// through the events.
    /// </summary>
    public bool displayRewardedAd() => Client.displayRewardedAd();
    public bool displayRewardedAdWithTierName(string tierName) => Client.displayRewardedAdWithTierName(tierName);
    public string getLastRewardedAdNetworkName() => Client.getLastRewardedAdNetworkName();
    public string getLastRewardedAdSourceName() => Client.getLastRewardedAdSourceName();
    public string getLastDisplayAdNetworkName() => Client.getLastDisplayAdNetworkName();
    public bool isRewardedAdAvailable() => Client.isRewardedAdAvailable();
    public string getRewardTierNames() => Client.getRewardTierNames();
    public string getLastAdNets() => Client.getLastAdNets();
    public string getGender() => Client.getGender();
    public string getAgeRange() => Client.getAgeRange();
    public void optOutCCPA() => Client.optOutCCPA();
    public void optInCCPA() => Client.optInCCPA();
    /// <summary>
    /// Until its parameters are loaded the desktop client knows no keys, so these four getters
    /// return defaultValue.
    /// </summary>
    public string getAdparamString(string key, string defaultValue) => Client.getAdparamString(key, defaultValue);
    public int getAdparamInt(string key, int defaultValue) => Client.getAdparamInt(key, defaultValue);
    public bool getAdparamBool(string key, bool defaultValue) => Client.getAdparamBool(key, defaultValue);
    /// <summary>
    /// Returns JSON text, not a list: the desktop client turns an authored ["a", 2] into
    /// {"arraydata":["a","2"]}.
    /// </summary>
    public string getAdparamArray(string key, string defaultValue) => Client.getAdparamArray(key, defaultValue);
    public void setSound(bool sound) => Client.setSound(sound);
    public void showBanner(QFBannerAdPosition position) => Client.showBanner(position);
    public void clearBanner() => Client.clearBanner();
    public void allowDemographicAds() => Client.allowDemographicAds();
    public bool displayInternalRewardedAd() => Client.displayInternalRewardedAd();

    /// <summary>The client's version, "-Engine", and the bridge's own version.</summary>
    public string getVersion() => Client.getVersion() + "-Engine" + BRIDGE_VERSION;

    /// <summary>The ad network's global device id (the desktop stand-in's), whatever client is installed.</summary>
    public static string getQFXGlobalID() => DesktopBannerixClient.GlobalId ?? "";

    public static int getTrackingAuthorizationStatus() => 3;
    public static void showTrackingPopup() { }

    /// <summary>
    /// Handlers run one after another on the calling thread, a worker for the desktop client, and
    /// an exception from one keeps the later ones from running.
    /// </summary>
    public void FireAdDismissed() => adDismissedHandlers(this, EventArgs.Empty);
    public void FireFirstInterstitialLoaded() => firstInterstitialLoadedHandlers(this, EventArgs.Empty);
    /// <summary>
    /// The desktop client raises logAdData before this and adDismissed after it.
    /// </summary>
    public void FireAdRewarded(int errCode) => adRewardedHandlers(this, new AdRewardEventArgs(errCode));
    public void FireAdBannerReady() => adBannerReadyHandlers(this, EventArgs.Empty);
    public void FireAdParamsReady()
    {
        Interlocked.Exchange(ref adParamsArrived, 1); // before the handlers are read: a subscriber either is called or sees the flag
        adParamsReadyHandlers(this, EventArgs.Empty);
    }
    public void FireAdDisplayTimeout() => adDisplayTimeoutHandlers(this, EventArgs.Empty);
    public void FireAdCrashData(string value, string key) => adCrashDataHandlers(this, new AdCrashDataEventArgs(value, key));
    public void FireLogAdData(string json) => logAdDataHandlers(this, new AdDataEventArgs(json));
    public void FireLogEvent(string eventName, string json) => logEventHandlers(this, new EventEventArgs(eventName, json));
    public void FireAdClick(string adSource, string adNet, string placement) => adClickHandlers(this, new AdClickEventArgs(adSource, adNet, placement));
    public void FireRequestError() => requestErrorHandlers(this, EventArgs.Empty);
    public void FireRequestSuccess() => requestSuccessHandlers(this, EventArgs.Empty);
    public void FireOfferwallCredits(int credits, int totalCredits) => offerwallCreditsHandlers(this, new OfferwallCreditsEventArgs(credits, totalCredits));
    public void FireOnQFIDReceived(string qfid) => onQFIDReceivedHandlers(this, new QFIDRecievedEventArgs(qfid));

    /// <summary>Forgets the class-wide client and tracking handlers (a new world, a test).</summary>
    public static void Reset()
    {
        // Existing facades keep their own handlers and arrival flag; their calls get inactive
        // answers until a new facade is constructed.
        client = null;
        trackingPopupCompleteHandlers = Nothing;
    }
}
