using System.Runtime.InteropServices;

namespace Vantorel.Desktop;

/// <summary>
/// A windowed start that got no display. When the graphics library cannot reach a display server (DISPLAY names none,
/// or one that does not take clients yet) it quietly falls back to drawing off screen: the game then ran, wrote its
/// control map and saved, and no one could see or play it (a run of --frames even ended with 0). Such a start is
/// stopped instead, with a message that names the display and, after it, what was found about why (the graphics
/// library's own error, the display's sockets, the environment: <see cref="X11Video"/>, <see cref="DisplayProbe"/>).
/// </summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }

    /// <summary>Exit code of a windowed start that found no display.</summary>
    public const int ExitCode = 4;

    [DllImport("SDL2")]
    private static extern IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>
    /// Throws when the window is being made by a driver that shows nothing, unless that driver was asked for by name
    /// (SDL_VIDEODRIVER). Call once the graphics library's video is set up (after MonoGame's game constructor).
    /// </summary>
    public static void ThrowIfWindowless()
    {
        string? driver;
        try { driver = Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (Describe(driver, Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"), display) is null) return;
        string error = X11Video.LastError() is string last ? $" (its last error: \"{last}\")" : "";
        string found = X11Video.Findings($"the graphics library chose its \"{driver}\" driver{error}");
        Vantorel.Engine.EngineLog.Error("No display could be opened: " + found);
        throw new NoDisplayException(Compose(display, found));
    }

    /// <summary>The message for a start on <paramref name="driver"/>; null when the window can be seen (or the driver was asked for).</summary>
    public static string? Describe(string? driver, string? askedDriver, string? display)
    {
        // The graphics library's video drivers that show nothing on any screen.
        if (driver?.ToLowerInvariant() is not ("offscreen" or "dummy")) return null;
        if (string.Equals(askedDriver?.Trim(), driver, StringComparison.OrdinalIgnoreCase)) return null;
        return Compose(display, null);
    }

    /// <summary>The message of a start that found no display: what the player reads first, then what was found (if anything).</summary>
    public static string Compose(string? display, string? found)
    {
        string where = string.IsNullOrEmpty(display) ? "DISPLAY is not set" : $"DISPLAY is \"{display}\"";
        string message = $"no display could be opened ({where}), so the game's window could not be shown. "
                         + "Start it on a desktop, or use --headless for a run without a window.";
        return found is null ? message : $"{message} What was found: {found}";
    }
}
