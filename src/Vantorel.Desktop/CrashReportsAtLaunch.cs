using System.Globalization;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Desktop;

/// <summary>Where <c>--crash-test</c> makes the game fail.</summary>
public enum CrashTestPlace { Worker, Main }

/// <summary>The exception <c>--crash-test</c> throws.</summary>
public sealed class CrashTestException(string message) : Exception(message);

/// <summary>
/// The program's side of the crash reports: reports of this run go to the crash folder of the data folder
/// (none with <c>--no-save</c>), every exception nothing catches writes one, the start logs the reports of earlier
/// runs not yet mentioned, and <c>--crash-reports</c> lists them.
/// </summary>
public static class CrashReportsAtLaunch
{
    /// <summary>Frames after the game has started (the loading screen gone, analytics initialised) before <c>--crash-test</c> fails.</summary>
    public const int CrashTestDelayFrames = 30;

    private static volatile bool mainThreadCrashDue;

    /// <summary>Reports go to the data folder's crash folder; earlier ones not yet mentioned are logged.</summary>
    public static void Start(EngineRuntime runtime, ProgramOptions options)
    {
        LocalCrashReports.Configure(options.NoSave ? null : options.DataDirectory, runtime.Application.Version ?? "");
        LocalCrashReports.InstallUnhandledExceptionHandler();
        if (!options.NoSave)
        {
            var fresh = LocalCrashReports.TakeUnannounced(options.DataDirectory);
            if (fresh.Count > 0)
            {
                var newest = fresh[^1];
                EngineLog.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"The game stopped on a failure before: {fresh.Count} new crash report(s) in \"{LocalCrashReports.FolderOf(options.DataDirectory)}\", the newest {Path.GetFileName(newest.Path)} ({newest.Exception}); list them with --crash-reports."));
            }
        }
        if (options.CrashTest is { } place) Arm(runtime, place);
    }

    /// <summary>The lines <c>--crash-reports</c> prints: one per report, oldest first.</summary>
    public static IEnumerable<string> Listing(string dataDirectory)
    {
        var reports = LocalCrashReports.List(dataDirectory);
        if (reports.Count == 0)
        {
            yield return $"No crash reports in \"{LocalCrashReports.FolderOf(dataDirectory)}\".";
            yield break;
        }
        foreach (var r in reports)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{r.UtcTime:yyyy-MM-dd HH:mm:ss}Z  {r.Kind}  {r.Exception}: {OneLine(r.Message)}  {r.Path}");
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    private static void Arm(EngineRuntime runtime, CrashTestPlace place)
    {
        int frames = 0;
        bool fired = false;
        runtime.FrameEnded += () =>
        {
            // Once the game has started and its analytics go through, so the report has a history of breadcrumbs.
            if (fired || !VantorelGame.HasStartedUp || QRXAnalyticsManager.instance is { isInitialized: false } || ++frames < CrashTestDelayFrames) return;
            fired = true;
            QRXLogger.LogError($"Crash test: failing on the {(place == CrashTestPlace.Worker ? "worker thread" : "main thread")} now.");
            if (place == CrashTestPlace.Main) mainThreadCrashDue = true;
            else new Thread(() => throw new CrashTestException("Crash test on a worker thread")) { IsBackground = true, Name = "Crash test" }.Start();
        };
    }

    /// <summary>The host calls it after each frame: a main-thread crash test throws here, outside the engine's guards.</summary>
    public static void ThrowIfMainThreadCrashDue()
    {
        if (!mainThreadCrashDue) return;
        mainThreadCrashDue = false;
        throw new CrashTestException("Crash test on the main thread");
    }
}
