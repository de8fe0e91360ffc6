using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// Builds the main scene (loaded additively by the loading screen of the boot scene): the managers placed in it,
/// each once, with the application manager last.
/// </summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var managers = new GameObject("Managers");
        managers.AddComponent<QRXThreadManager>();
        managers.AddComponent<QRXStorageManager>();
        managers.AddComponent<QRXTimerManager>();
        managers.AddComponent<QRXAppScreenManager>();
        managers.AddComponent<QRXInputManager>();
        managers.AddComponent<QRXTweenManager>();
        managers.AddComponent<VTLABTestManager>();
        managers.AddComponent<VTLAudioManager>().vtlAudioHooks = VTLAudioHooks.LoadFromContent();
        managers.AddComponent<OrbalonAppManager>();
    }
}
