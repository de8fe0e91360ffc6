using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// The application manager of the boot scene until the game's own one takes its place: the core orders, then
/// the game's managers in the order below (after the core managers: the audio manager, then the main-thread
/// queue). It supplies the game's answers to the abstract operations.
/// </summary>
public class CoreAppManager : QRXAppManager
{
    /// <summary>The game's managers, after the core's, in the order of their first update, per-frame update, save and load.</summary>
    protected virtual IEnumerable<QRXIManager?> GameManagers()
    {
        yield return QRXAudioManager.instance;
        yield return QRXThreadManager.instance;
    }

    public const string AppTitle = "Vantorel";

    /// <summary>The product's store identifier (a setting).</summary>
    public static string appStoreId = "com.vantorel.game";

    protected override void DoFirstUpdate()
    {
        base.DoFirstUpdate();
        foreach (var manager in GameManagers()) manager?.DoFirstUpdate();
    }

    protected override void DoUpdate(QRXTimeVals argTimeVals)
    {
        base.DoUpdate(argTimeVals);
        foreach (var manager in GameManagers()) manager?.DoUpdate(argTimeVals);
    }

    protected override void SaveMyData(QRXIStorageWriter argWriter)
    {
        base.SaveMyData(argWriter);
        foreach (var manager in GameManagers()) manager?.SaveMyData(argWriter);
    }

    protected override void LoadMyData(QRXIStorageReader argReader)
    {
        base.LoadMyData(argReader);
        foreach (var manager in GameManagers()) manager?.LoadMyData(argReader);
    }

    protected override void OnEngineSplashScreenDismissed() => Screen.Orientation = ScreenOrientation.Portrait;
    public override string GetAppTitle() => AppTitle;
    public override string GetAppStoreID() => appStoreId;
    public override void LaunchSource(string argLaunchSource) => QRXLogger.Log("Launch source: " + argLaunchSource);
    protected override void HandleLaunchFromNotification() { }
}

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
        managers.AddComponent<CoreAppManager>();
    }
}
