using Vantorel.Engine;

namespace Vantorel.Platform;

/// <summary>
/// The package manager: this application's package and version code, and the other applications installed
/// (none on a desktop unless a test lists some).
/// </summary>
public static class AndroidPackageManager
{
    public const int FLAG_ACTIVITY_NEW_TASK = 0x10000000;

    private static readonly HashSet<string> installed = new(StringComparer.Ordinal);
    private static readonly List<LaunchIntent> started = new();

    public static int VersionCode { get; set; } = 1;

    /// <summary>This application's package name; empty takes the engine's application identifier.</summary>
    public static string PackageName { get; set; } = "";

    public static string GetPackageName() =>
        !string.IsNullOrEmpty(PackageName) ? PackageName : EngineRuntime.CurrentOrNull?.Application.Identifier ?? "";

    /// <summary>Lists another application as installed (tests).</summary>
    public static void Install(string packageName) { lock (installed) installed.Add(packageName); }

    /// <summary>The launch intent of an installed application, or null.</summary>
    public static LaunchIntent? GetLaunchIntentForPackage(string packageName)
    {
        if (string.IsNullOrEmpty(packageName)) return null;
        lock (installed) return installed.Contains(packageName) ? new LaunchIntent(packageName, 0) : null;
    }

    public static void StartActivity(LaunchIntent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        lock (started) started.Add(intent);
    }

    public static IReadOnlyList<LaunchIntent> StartedActivities { get { lock (started) return started.ToArray(); } }

    public static void Reset()
    {
        lock (installed) installed.Clear();
        lock (started) started.Clear();
        VersionCode = 1;
        PackageName = "";
    }
}
