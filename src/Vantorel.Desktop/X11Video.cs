using System.Runtime.InteropServices;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// Opens the graphics library's video on the X display DISPLAY names, by the x11 driver's name, before MonoGame sets
/// up its window. Left to choose by itself, the library falls back to drawing off screen whenever the x11 driver
/// cannot open the display at that moment, and says nothing about why. Asked by name, it fails instead, with its own
/// error; a display that refuses for a moment (a busy desktop, a server still taking its first clients) is tried
/// again a few times over about two seconds, each try logged, before the start stops with everything that was found.
/// Where the player named a driver (SDL_VIDEODRIVER) or no DISPLAY is set, the library chooses as it always does.
/// </summary>
public static class X11Video
{
    private const uint InitVideo = 0x20;
    private const string DriverHint = "SDL_VIDEODRIVER";

    /// <summary>How long the tries may take together, and the waits between them.</summary>
    public static readonly TimeSpan TryBudget = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan FirstWait = TimeSpan.FromMilliseconds(100), LongestWait = TimeSpan.FromMilliseconds(500);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_InitSubSystem(uint flags);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string? value);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_ResetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetError();

    [DllImport("SDL2", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_ClearError();

    /// <summary>The graphics library's last error on this thread; null where the library cannot be reached.</summary>
    public static string? LastError()
    {
        WindowMouse.UseSdlResolver();
        try { return Marshal.PtrToStringUTF8(SDL_GetError()) is { Length: > 0 } e ? e : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Whether the x11 driver is to be asked for by name: on a system with X, DISPLAY set and no driver named.</summary>
    public static bool AsksForX11(Func<string, string?> variable) =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        && !string.IsNullOrWhiteSpace(variable("DISPLAY")) && string.IsNullOrWhiteSpace(variable(DriverHint));

    /// <summary>
    /// The wait before the next try after <paramref name="failedTries"/> failed tries that took <paramref name="spent"/>
    /// together; null when the start is to give up (the next wait would end past <see cref="TryBudget"/>).
    /// </summary>
    public static TimeSpan? NextWait(int failedTries, TimeSpan spent)
    {
        if (failedTries < 1) return TimeSpan.Zero;
        var wait = TimeSpan.FromTicks(Math.Min(FirstWait.Ticks * failedTries, LongestWait.Ticks));
        return spent + wait > TryBudget ? null : wait;
    }

    /// <summary>
    /// Opens the video on the display (see the class); throws <see cref="NoDisplayException"/> when every try failed.
    /// Call on the thread that then makes the window, before MonoGame's game is made.
    /// </summary>
    public static void Open()
    {
        Func<string, string?> variable = System.Environment.GetEnvironmentVariable;
        if (!AsksForX11(variable)) return;
        WindowMouse.UseSdlResolver();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        string? error = null;
        try
        {
            for (int failed = 0; NextWait(failed, clock.Elapsed) is TimeSpan wait; failed++)
            {
                if (wait > TimeSpan.Zero) Thread.Sleep(wait);
                SDL_ClearError();
                SDL_SetHint(DriverHint, "x11");
                int result = SDL_InitSubSystem(InitVideo);
                SDL_ResetHint(DriverHint);
                if (result == 0)
                {
                    if (failed > 0) EngineLog.Warning($"The display opened on try {failed + 1}, {clock.Elapsed.TotalSeconds:0.0} s after the first.");
                    return;
                }
                error = LastError() ?? "no error given";
                EngineLog.Warning($"The graphics library's x11 driver could not open the display (try {failed + 1}): {error}");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // MonoGame reports a library it cannot load in its own way
        }
        string found = Findings($"asked for the x11 driver, the graphics library said \"{error}\" on every try for {clock.Elapsed.TotalSeconds:0.0} s");
        EngineLog.Error("No display could be opened: " + found);
        throw new NoDisplayException(NoDisplayException.Compose(variable("DISPLAY"), found));
    }

    /// <summary>What was found, for the log and the message: <paramref name="driverSaid"/>, the display's sockets and the environment.</summary>
    public static string Findings(string driverSaid)
    {
        Func<string, string?> variable = System.Environment.GetEnvironmentVariable;
        return $"{driverSaid}; the display's sockets: {DisplayProbe.Sockets(variable("DISPLAY"))}; {DisplayProbe.Environment(variable)}.";
    }
}
