/*
 * Writes the entry text to the user's applications folder, then has xdg-mime point the link scheme
 * at it, reporting through the two writers and an exit code. The file must exist first, because
 * xdg-mime is given only its name, not its path. Once it is written, what xdg-mime does changes
 * only the message, not the result.
 */
using System.Diagnostics;
using Vantorel.Core;

namespace Vantorel.Desktop;

/// <summary>
/// Makes the desktop open the game's links (vantorel://…) with this program: a desktop entry with the scheme's
/// handler type in the user's applications folder, then xdg-mime makes it the default (when it is installed).
/// </summary>
public static class SchemeRegistration
{
    /// <summary>
    /// Serves both as the file's name and as xdg-mime's argument, so the two agree; the printed
    /// hints spell it out and must be changed with it.
    /// </summary>
    public const string DesktopFileName = "vantorel.desktop";

    /// <summary>The entry's text for the program at <paramref name="program"/> (quoted as the desktop-entry format asks).</summary>
    public static string DesktopEntry(string program) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Name=Vantorel\n" +
        $"Exec=\"{program.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("`", "\\`").Replace("$", "\\$")}\" --link %u\n" +
        "Terminal=false\n" +
        "NoDisplay=true\n" +
        $"MimeType=x-scheme-handler/{QRXAppManager.LINK_SCHEME};\n";

    public static int Register(TextWriter output, TextWriter errors)
    {
        if (!OperatingSystem.IsLinux())
        {
            errors.WriteLine("Vantorel.Desktop: --register-scheme writes a Linux desktop entry; on this system register the scheme with the system's own settings.");
            return ProgramOptions.UsageExitCode;
        }
        string program = Environment.ProcessPath ?? "Vantorel.Desktop";
        // An empty XDG_DATA_HOME counts as unset: for the home /home/ana the entry then goes to
        // /home/ana/.local/share/applications.
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d
            ? d : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        string folder = Path.Combine(dataHome, "applications");
        string path = Path.Combine(folder, DesktopFileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Replaces an earlier entry, so registering again after the program has moved updates
            // its path.
            File.WriteAllText(path, DesktopEntry(program));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Vantorel.Desktop: the desktop entry \"{path}\" cannot be written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {path}.");
        try
        {
            var start = new ProcessStartInfo("xdg-mime") { UseShellExecute = false };
            foreach (var a in new[] { "default", DesktopFileName, "x-scheme-handler/" + QRXAppManager.LINK_SCHEME }) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            // Waits ten seconds at most; a process still running then is not killed, and HasExited
            // being false selects the manual hint.
            process?.WaitForExit(10_000);
            output.WriteLine(process is { HasExited: true, ExitCode: 0 } ? "Links vantorel://… now open the game." : "xdg-mime did not take the entry; run: xdg-mime default vantorel.desktop x-scheme-handler/vantorel");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            output.WriteLine("xdg-mime is not installed; with it, run: xdg-mime default vantorel.desktop x-scheme-handler/vantorel");
        }
        return 0;
    }
}
