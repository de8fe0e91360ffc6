namespace Vantorel.Platform;

/// <summary>What the stand-ins answer as.</summary>
public enum PlatformKind
{
    /// <summary>This desktop: no Android system (no API level) and no app store.</summary>
    Desktop = 0,
    /// <summary>An Android phone with its store (tests of the paths the game takes there).</summary>
    Android = 1,
}

/// <summary>Stand-ins for the native plug-ins and SDKs the game talks to live in this assembly.</summary>
public static class PlatformInfo
{
    public const string Name = "desktop";

    /// <summary>What the stand-ins answer as: the desktop unless a test asks for an Android phone.</summary>
    public static PlatformKind Kind { get; set; } = PlatformKind.Desktop;

    public static bool IsAndroid => Kind == PlatformKind.Android;

    /// <summary>Whether the device has the app store whose review service the game may ask for (only the Android phone).</summary>
    public static bool HasStore => IsAndroid;

    public static void Reset() => Kind = PlatformKind.Desktop;
}
