using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.Services;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// Builds the main scene (loaded additively by the loading screen of the boot scene): the managers placed in it,
/// each once, the game flow with its screens (the gameplay screen among them), and the application manager last.
/// </summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        VantorelGame.EnsureContentInstalled(EngineRuntime.Current);
        var managers = new GameObject("Managers");
        managers.AddComponent<QRXThreadManager>();
        managers.AddComponent<QRXNetworkingManager>();
        managers.AddComponent<QRXServerTimeManager>();
        managers.AddComponent<QRXStorageManager>();
        managers.AddComponent<QRXTimerManager>();
        managers.AddComponent<QRXAppScreenManager>();
        managers.AddComponent<QRXInputManager>();
        managers.AddComponent<QRXTweenManager>();
        managers.AddComponent<VTLABTestManager>();
        managers.AddComponent<VTLAnalyticsManager>();
        managers.AddComponent<QRXAdManager>();
        managers.AddComponent<VTLNotificationManager>();
        managers.AddComponent<HNZUserDataRightsManager>();
        managers.AddComponent<HNZCrossPromoManager>();
        managers.AddComponent<VTLAudioManager>().vtlAudioHooks = VTLAudioHooks.LoadFromContent();
        managers.AddComponent<DailyBonusManager>().rewardConfig = DailyBonusConfig.LoadDefault();
        managers.AddComponent<VTLBoostManager>().boostConfigurations = VTLBoostConfigCollection.LoadDefault();
        PowerUpManager.AddTo(managers);
        var ui = QRXInterfaceRoot.Build<VTLUIManager>(VTLUIManager.RootSortingOrder);
        CrossPromoTrayTemplates.AddResultsTray(ui);
        LoadingIndicatorBuilder.AddTo(ui);
        // A developer stage session (--stage N) plays its own stage in place of the game flow.
        if (GameObject.FindObjectOfType<StageDevSession>() is null) GameShellSceneBuilder.Build(BrickGameplayScreenBuilder.Build());
        managers.AddComponent<OrbalonAppManager>();
    }
}
