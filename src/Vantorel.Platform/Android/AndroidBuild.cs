using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// The Android build values. The desktop is no Android system and reports no API level (""); as an Android phone
/// (<see cref="PlatformInfo.Kind"/>) the stand-in reports a recent one (33). Tests may set the level they need.
/// </summary>
public static class AndroidBuild
{
    public const string DefaultSdkVersion = "33";
    private static string? sdkVersion;

    /// <summary>The API level as the decimal text the system reports; empty on the desktop unless set.</summary>
    public static string SdkVersion
    {
        get => sdkVersion ?? (PlatformInfo.IsAndroid ? DefaultSdkVersion : "");
        set => sdkVersion = value;
    }

    /// <summary>The system's release name.</summary>
    public static string Release { get; set; } = "13";

    /// <summary>The device model.</summary>
    public static string Model { get; set; } = "Desktop";

    public static void Reset()
    {
        sdkVersion = null;
        Release = "13";
        Model = "Desktop";
    }
}
