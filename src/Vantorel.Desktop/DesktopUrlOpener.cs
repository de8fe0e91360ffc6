using System.Diagnostics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// Opens the links the player follows (the privacy policy, the terms, the maker's pages, the support e-mail) with
/// the desktop's own handler: xdg-open on Linux, the shell elsewhere. Only absolute http, https and mailto links are
/// opened, each logged; any other (a store link, a file, a command) is logged and refused. The link is passed as one
/// argument, never through a shell.
/// </summary>
public static class DesktopUrlOpener
{
    /// <summary>Whether the desktop may be asked to open <paramref name="url"/>.</summary>
    public static bool IsOpenable(string? url)
        => url is { Length: > 0 and <= Vantorel.Core.QRXUtil.MAX_LINK_LENGTH }
           && !url.Any(char.IsControl)
           && Uri.TryCreate(url, UriKind.Absolute, out var uri)
           && (uri.Scheme is "http" or "https" ? !string.IsNullOrEmpty(uri.Host) : uri.Scheme == "mailto");

    /// <summary>
    /// Opens the link when it may be opened; true when the handler was started. With <paramref name="launch"/> false
    /// the link is checked and logged only.
    /// </summary>
    public static bool Open(string url, bool launch = true)
    {
        if (!IsOpenable(url))
        {
            EngineLog.Warning($"A link that is not a web or e-mail link is not opened: \"{Shorten(url)}\".");
            return false;
        }
        EngineLog.Info($"Opening {Shorten(url)}" + (launch ? "" : " (links are not opened in this run)"));
        if (!launch) return false;
        try
        {
            var start = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
                ? new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : url) { UseShellExecute = OperatingSystem.IsWindows() }
                : new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(url);
            start.RedirectStandardOutput = start.RedirectStandardError = !start.UseShellExecute;
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"The desktop could not open the link: {e.Message}");
            return false;
        }
    }

    /// <summary>An e-mail link's text after its address is left out of the log (its body carries the player's details).</summary>
    private static string Shorten(string url)
    {
        string text = url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && url.IndexOf('?') is int q and > 0 ? url[..q] + "?…" : url;
        return text.Length > 200 ? text[..200] + "…" : text;
    }
}
