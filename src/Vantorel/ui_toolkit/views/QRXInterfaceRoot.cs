using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.UI;

/// <summary>
/// The interface manager of the core until the standard layer's own takes its place: the four message operations
/// only log what would be shown (the message box comes with the standard screens).
/// </summary>
public class CoreUIManager : QRXUIManager
{
    public override void ShowMessageBox(QRXMessageBoxConfig argConfig)
        => QRXLogger.Log($"Message box: {argConfig.headerText} - {argConfig.bodyText}");

    public override void ShowInternetConnectionRequired(Action? onDismiss = null) => QRXLogger.Log("Message box: internet connection required");

    public override void ShowAdNotAvailableMessage(Action? onConfirm = null) => QRXLogger.Log("Message box: no ad available");

    public override void ShowNoSkippingAdMessage(Action? onConfirm = null) => QRXLogger.Log("Message box: the ad cannot be skipped");
}

/// <summary>
/// Builds what a scene holds for the interface: the root canvas (2048 units on the short side), the event system,
/// the shared dimmer under the root, and the interface manager wired to them.
/// </summary>
public static class QRXInterfaceRoot
{
    public const string CanvasName = "UIRootCanvas";
    public const string DimmerName = "Dimmer";

    public static TManager Build<TManager>(int sortingOrder = 10) where TManager : QRXUIManager, new()
    {
        var canvas = UIObjects.CreateCanvas(CanvasName, new Vector2(2048f, 2732f), 0f, sortingOrder);
        EngineObject.DestroyImmediate(canvas.gameObject.GetComponent<CanvasScaler>());
        var scaler = canvas.gameObject.AddComponent<QRXCanvasScaler>();
        scaler.referenceResolution = new Vector2(2048f, 2732f);
        scaler.ForceUpdate();
        var eventSystem = UIObjects.EnsureEventSystem();

        // Built inactive so that the dimmer's creation step sees its graphic; its first user activates it.
        var dimmerRect = UIObjects.CreateRect(DimmerName, canvas.rectTransform);
        dimmerRect.gameObject.SetActive(false);
        dimmerRect.Stretch();
        var graphic = dimmerRect.gameObject.AddComponent<Image>();
        graphic.color = Color.Clear;
        graphic.enabled = false;
        var dimmer = dimmerRect.gameObject.AddComponent<QRXBackgroundDimmerShared>();
        dimmer.target = graphic;

        var manager = new GameObject("UIManager").AddComponent<TManager>();
        manager.uiRoot = canvas.rectTransform;
        manager.uiRootCanvas = new QRXCanvasPair(canvas, scaler);
        manager.eventSystem = eventSystem;
        manager.sharedBackgroundDimmer = dimmer;
        return manager;
    }

    /// <summary>
    /// One frame of a developer scene that drives its own managers: the timer, screen and tween managers and the
    /// interface manager updated with the frame's time, then the back key (Escape) passed to the top view as the
    /// game's application manager passes it. Returns the frame's time.
    /// </summary>
    public static QRXTimeVals UpdateSceneManagers(QRXTimerManager timers, QRXAppScreenManager screen, QRXTweenManager tweens, QRXUIManager ui)
    {
        var time = EngineRuntime.Current.Time;
        var vals = new QRXTimeVals(Math.Min(time.DeltaTime, QRXTimeVals.MaxGameDelta), time.UnscaledDeltaTime);
        timers.DoUpdate(vals);
        screen.DoUpdate(vals);
        tweens.DoUpdate(vals);
        ui.DoUpdate(vals);
        if (Input.GetKeyDown(KeyCode.Escape)) ui.OnAndroidBackButtonPressed();
        return vals;
    }
}
