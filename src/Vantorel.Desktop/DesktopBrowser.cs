using System.ComponentModel;
using System.Diagnostics;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Desktop;

/// <summary>
/// Opens the web pages the game asks for (terms of service, privacy policy) in the desktop's browser: an absolute
/// http or https address only, passed as one argument to the system's opener (no shell). Windowed runs use it; a run
/// with <see cref="DisableVariable"/> set (the desktop tests) only records the page.
/// </summary>
public static class DesktopBrowser
{
    /// <summary>Set to any value: pages are recorded and never opened.</summary>
    public const string DisableVariable = "VANTOREL_NO_BROWSER";

    /// <summary>Sends the world's page requests to the platform stand-in, which opens them in a windowed run.</summary>
    public static void Attach(EngineRuntime runtime, bool windowed)
    {
        runtime.Application.UrlOpened += NativeUtilities.OpenInBrowser;
        NativeUtilities.BrowserOpener = windowed && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DisableVariable)) ? Open : null;
    }

    private static void Open(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            EngineLog.Info("Opened in the browser: " + url);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"The page {url} could not be opened in the browser ({opener}: {e.Message}).");
        }
    }
}
