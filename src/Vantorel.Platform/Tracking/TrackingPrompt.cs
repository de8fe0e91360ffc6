namespace Vantorel.Platform;

/// <summary>
/// Stand-in of the ad-mediation plug-in's cross-app tracking calls. This platform has no tracking prompt: the
/// authorisation status is always 3 (authorised), showing the prompt does nothing (the request is counted) and
/// the completion event is never raised by the desktop; a test may raise it with <see cref="RaiseComplete"/>.
/// </summary>
public static class TrackingPrompt
{
    public const int AuthorizationStatus = 3;

    /// <summary>Raised on a thread of the plug-in when the prompt has been answered (never on this platform).</summary>
    public static event EventHandler? TrackingPopupComplete;

    public static int ShowRequestCount { get; private set; }

    public static int getTrackingAuthorizationStatus() => AuthorizationStatus;

    public static void showTrackingPopup() => ShowRequestCount++;

    public static void RaiseComplete() => TrackingPopupComplete?.Invoke(null, EventArgs.Empty);

    public static void Reset()
    {
        ShowRequestCount = 0;
        TrackingPopupComplete = null;
    }
}
