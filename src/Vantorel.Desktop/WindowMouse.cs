using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>The mouse as one frame of the window reads it: position in window pixels (y down), buttons and wheel notches.</summary>
internal readonly record struct MouseReading(int X, int Y, bool Left, bool Right, bool Middle, float WheelNotches, float TiltNotches);

/// <summary>
/// Reads the mouse for the window. The position and the buttons are the window's own mouse state in the SDL library
/// MonoGame runs on (as of the last event pump), because MonoGame's reading asks the desktop for the pointer, and
/// under X11 that does not follow a pointer moved with a button held by synthetic input (remote desktops, xdotool):
/// a drag would freeze where the button went down. The window's state follows every kind of input. A click shorter
/// than a frame (a touchpad tap, synthetic input) leaves no trace in a state read once a frame, so SDL's button
/// presses are watched as they arrive: a press that was released before the reading counts as held in that reading,
/// where it went down, and as released in the next. Where the SDL functions cannot be reached, MonoGame's reading
/// is used (logged once). The wheel is MonoGame's count of SDL's wheel events, 120 to a notch.
/// </summary>
internal sealed class WindowMouse : IDisposable
{
    private const string SdlLibrary = "SDL2";
    private const float WheelUnitsPerNotch = 120f;
    private const uint LeftMask = 1u << 0, MiddleMask = 1u << 1, RightMask = 1u << 2;
    /// <summary>SDL's event type of a mouse button going down.</summary>
    private const int MouseButtonDownEvent = 0x401;
    /// <summary>Byte offsets in SDL's mouse button event: the button (1 left, 2 middle, 3 right) and the position in the window.</summary>
    private const int ButtonOffset = 16, XOffset = 20, YOffset = 24;

    private static readonly string[] SdlFileNames = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
        : new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.so", "libSDL2.so" };

    private static bool windowStateUnavailable;
    private int? lastWheel, lastTilt;

    private readonly EventWatch watch;
    private readonly object gate = new();
    private bool watching;
    private uint pressedSinceReading, heldAtLastReading;
    private int pressX, pressY;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventWatch(IntPtr userData, IntPtr sdlEvent);

    public WindowMouse() => watch = OnSdlEvent; // kept in a field: SDL holds the pointer until it is removed

    static WindowMouse()
    {
        try { NativeLibrary.SetDllImportResolver(typeof(WindowMouse).Assembly, ResolveSdl); }
        catch (InvalidOperationException) { } // a resolver is already set for this assembly
    }

    /// <summary>Makes sure the graphics library is found for this assembly's own calls into it (the resolver above is set).</summary>
    internal static void UseSdlResolver() { }

    /// <summary>
    /// SDL's mouse state of the window with the mouse focus: the buttons held (bit 0 left, 1 middle, 2 right) and the
    /// position relative to the window.
    /// </summary>
    [DllImport(SdlLibrary, EntryPoint = "SDL_GetMouseState", CallingConvention = CallingConvention.Cdecl)]
    private static extern uint SDL_GetMouseState(out int x, out int y);

    [DllImport(SdlLibrary, EntryPoint = "SDL_AddEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventWatch filter, IntPtr userData);

    [DllImport(SdlLibrary, EntryPoint = "SDL_DelEventWatch", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventWatch filter, IntPtr userData);

    [DllImport(SdlLibrary, EntryPoint = "SDL_RaiseWindow", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_RaiseWindow(IntPtr window);

    /// <summary>Raises the window above the others and gives it the input focus.</summary>
    public static void RaiseWindow(IntPtr window)
    {
        try { SDL_RaiseWindow(window); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static IntPtr ResolveSdl(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != SdlLibrary) return IntPtr.Zero;
        foreach (var file in SdlFileNames)
            if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle)) return handle;
        return IntPtr.Zero;
    }

    public MouseReading Read(GameWindow window)
    {
        var mono = Mouse.GetState(window);
        float wheel = Notches(mono.ScrollWheelValue, ref lastWheel);
        float tilt = Notches(mono.HorizontalScrollWheelValue, ref lastTilt);
        if (!windowStateUnavailable)
        {
            try
            {
                if (!watching)
                {
                    SDL_AddEventWatch(watch, IntPtr.Zero);
                    watching = true;
                }
                uint buttons = SDL_GetMouseState(out int x, out int y);
                lock (gate)
                {
                    // Pressed and released since the last reading, and not seen held then: held now, where it went down.
                    uint missed = pressedSinceReading & ~buttons & ~heldAtLastReading;
                    if (missed != 0)
                    {
                        buttons |= missed;
                        (x, y) = (pressX, pressY);
                    }
                    pressedSinceReading = 0;
                    heldAtLastReading = buttons;
                }
                return new MouseReading(x, y, (buttons & LeftMask) != 0, (buttons & RightMask) != 0, (buttons & MiddleMask) != 0, wheel, tilt);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                windowStateUnavailable = true;
                EngineLog.Warning($"The window's mouse state cannot be read from SDL ({e.Message}); the desktop's is used, and drags may not be followed while a button is held.");
            }
        }
        return new MouseReading(mono.X, mono.Y, mono.LeftButton == ButtonState.Pressed, mono.RightButton == ButtonState.Pressed,
            mono.MiddleButton == ButtonState.Pressed, wheel, tilt);
    }

    /// <summary>Called by SDL for every event it queues (on the thread that pumps them): notes the button presses.</summary>
    private int OnSdlEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            if (Marshal.ReadInt32(sdlEvent) != MouseButtonDownEvent) return 1;
            int button = Marshal.ReadByte(sdlEvent, ButtonOffset);
            if (button is < 1 or > 3) return 1;
            lock (gate)
            {
                pressedSinceReading |= 1u << (button - 1);
                pressX = Marshal.ReadInt32(sdlEvent, XOffset);
                pressY = Marshal.ReadInt32(sdlEvent, YOffset);
            }
        }
        catch (Exception e) { EngineLog.Exception(e); } // nothing may leave a native callback
        return 1;
    }

    public void Dispose()
    {
        if (!watching) return;
        watching = false;
        try { SDL_DelEventWatch(watch, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Wheel notches since the last reading (none at the first).</summary>
    private static float Notches(int value, ref int? last)
    {
        float notches = last is int before ? (value - before) / WheelUnitsPerNotch : 0f;
        last = value;
        return notches;
    }
}
