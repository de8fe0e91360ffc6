namespace Vantorel.Platform;

/// <summary>Puts every stand-in back to its desktop answers.</summary>
public static class PlatformStandIns
{
    public static void ResetAll()
    {
        PlatformInfo.Reset();
        NativeUtilities.Reset();
        AndroidBuild.Reset();
        AndroidSecureSettings.Reset();
        AndroidActivity.Reset();
        AndroidPackageManager.Reset();
        InAppReviewService.Reset();
        AppServicesSdk.Reset();
        CrashReportingSdk.Reset();
        TrackingPrompt.Reset();
        AndroidLaunchIntent.Reset();
        NotificationServicesPlugin.Reset();
        DesktopAds.Reset();
        Bannerix.Reset();
        Bannerix2ClientFactory.Reset();
        // Only the switch goes back; work already waiting in a world still runs.
        StandInWorkers.Repeatable = false;
    }
}
