using System.Runtime.InteropServices;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>
/// The X display's fatal news turned into a quit. Without it, a window destroyed from outside (a window manager's
/// kill, <c>xdotool windowclose</c>) made the next drawing call fail with "BadDrawable", and the X library's default
/// answer ends the process on the spot, before the quit save; a display server that goes away did the same through
/// its I/O error. Here an X error only raises <see cref="Install"/>'s <c>onWindowLost</c> (the game then quits as
/// at SIGTERM: it saves first), and a lost connection runs <c>onDisplayGone</c>, which must save and end the process
/// (the X library ends it when that handler returns).
/// </summary>
public static class DisplayLoss
{
    private const string X11 = "libX11.so.6";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IOErrorHandler(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(ErrorHandler? handler);

    [DllImport(X11)]
    private static extern IntPtr XSetIOErrorHandler(IOErrorHandler? handler);

    // Kept alive as long as the process: the X library holds only the function pointers.
    private static ErrorHandler? errorHandler;
    private static IOErrorHandler? ioErrorHandler;
    private static int reported;

    /// <summary>Installs the handlers on a Linux desktop that uses X (a no-op elsewhere, and when the X library is absent).</summary>
    public static void Install(Action onWindowLost, Action onDisplayGone)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        errorHandler = (_, errorEvent) =>
        {
            if (Interlocked.Exchange(ref reported, 1) == 0)
            {
                // XErrorEvent: int type; Display*; XID resourceid; unsigned long serial; then the error code byte.
                byte code = errorEvent == IntPtr.Zero ? (byte)0 : Marshal.ReadByte(errorEvent, 4 * IntPtr.Size);
                EngineLog.Warning($"The window is gone (X error {ErrorName(code)}); the game saves and quits.");
            }
            onWindowLost();
            return 0;
        };
        ioErrorHandler = _ =>
        {
            EngineLog.Warning("The connection to the display was lost; the game saves and quits.");
            onDisplayGone();
            return 0;
        };
        try
        {
            XSetErrorHandler(errorHandler);
            XSetIOErrorHandler(ioErrorHandler);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errorHandler = null;
            ioErrorHandler = null;
        }
    }

    private static string ErrorName(byte code) => code switch
    {
        3 => "BadWindow",
        9 => "BadDrawable",
        _ => "code " + code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
