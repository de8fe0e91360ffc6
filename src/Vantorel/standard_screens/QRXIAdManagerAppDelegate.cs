namespace Vantorel.Standard;

/// <summary>The questions the ad manager asks the game.</summary>
public interface QRXIAdManagerAppDelegate
{
    bool IsRunningOnTablet();
    bool IsAudioEnabled();
    void LogAdCrashData(string key, string value);
}
