using Vantorel.Core;
using Vantorel.Platform;

namespace Vantorel.Ads;

/// <summary>The ad plug-in's tracking prompt: on this platform it never shows and its status is always 3.</summary>
public partial class QRXAdManager
{
    public delegate void OnTrackingPopupCompleteCB();

    /// <summary>Run once when the platform's tracking prompt completes (nothing raises that on this platform).</summary>
    public OnTrackingPopupCompleteCB? onTrackingPopupCompleteCB;

    public void ShowTrackingPopup() => Bannerix.showTrackingPopup();

    /// <summary>Holds the callback once, at the end.</summary>
    public void RegisterOnTrackingPopupCompleteCB(OnTrackingPopupCompleteCB argCB)
    {
        onTrackingPopupCompleteCB -= argCB;
        onTrackingPopupCompleteCB += argCB;
    }

    /// <summary>The plug-in's completion, passed to the main thread: the callbacks are taken, cleared and run.</summary>
    public void OnTrackingPopupComplete(object? sender, EventArgs e) => QRXThreadManager.ExecuteOnMainThread(() =>
    {
        var callbacks = onTrackingPopupCompleteCB;
        onTrackingPopupCompleteCB = null;
        callbacks?.Invoke();
    });
}
