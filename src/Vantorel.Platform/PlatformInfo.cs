namespace Vantorel.Platform;

/// <summary>Stand-ins for the native plug-ins and SDKs the game talks to live in this assembly.</summary>
public static class PlatformInfo
{
    public const string Name = "desktop";
}
