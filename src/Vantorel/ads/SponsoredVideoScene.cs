using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Ads;

/// <summary>
/// A developer scene ("SponsoredVideo"): the ad manager over the desktop stand-in of the plug-in, started as the
/// game starts it, asks for a rewarded video as soon as its parameters are ready, so the sponsored-video overlay
/// can be seen (and screenshot) without playing to an offer.
/// </summary>
public sealed class SponsoredVideoScene : MonoBehaviour
{
    public const string SceneName = "SponsoredVideo";

    private QRXAdManager ads = null!;
    private QRXThreadManager threads = null!;
    private QRXTimerManager timers = null!;
    private bool requested;

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var go = new GameObject("SponsoredVideoScene");
        var driver = go.AddComponent<SponsoredVideoScene>();
        driver.threads = go.AddComponent<QRXThreadManager>();
        driver.timers = go.AddComponent<QRXTimerManager>();
        driver.ads = go.AddComponent<QRXAdManager>();
        driver.ads.DoFirstUpdate();
        driver.ads.InitializeAds(true, new OrbalonAdManagerAppDelegate());
        driver.ads.rewardedAdEventHandler = new VTLRewardedAdEventHandler();
        QRXAdParamsProvider.instance.RegisterOnAdParamsReadyCB(driver.ads.ActivateRewardedAds);
    }

    protected override void Update()
    {
        var time = EngineRuntime.Current.Time;
        var vals = new QRXTimeVals(time.DeltaTime, time.UnscaledDeltaTime);
        threads.DoUpdate(vals);
        timers.DoUpdate(vals);
        if (requested || !ads.adParamsReceived || ads.activatedRewardedTiers.Count == 0) return;
        requested = true;
        ads.DisplayRewardedVideo(null, () => QRXLogger.Log("SponsoredVideo: rewarded"), () => QRXLogger.Log("SponsoredVideo: skipped"),
            () => QRXLogger.Log("SponsoredVideo: no video"), new QRXRewardedAdEventParams("GAMEPLAY_SCREEN", "DIAMONDS", 10));
    }
}
