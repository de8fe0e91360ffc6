using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Runs a world with no window, GPU or sound. The caller advances frames with chosen frame times and reports
/// touches, mouse, keys and application events between frames, so a run is the same every time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 540, int height = 960, float dpi = 160f, IPreferenceStore? preferences = null)
    {
        Runtime = new EngineRuntime(preferences) { IsHeadless = true };
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        Runtime.Screen.Dpi = dpi;
        Runtime.Application.Platform = RuntimePlatform.Headless;
    }

    public EngineRuntime Runtime { get; }
    public InputState Input => Runtime.Input;
    public ScreenState Screen => Runtime.Screen;
    public TimeState Time => Runtime.Time;
    public int FrameCount => Runtime.Time.FrameCount;

    /// <summary>Frame time used by <see cref="Step()"/> without an argument.</summary>
    public double DefaultFrameTime { get; set; } = 1.0 / 60.0;

    public void Step() => Step(DefaultFrameTime);

    public void Step(double frameSeconds)
    {
        Runtime.MakeCurrent();
        Runtime.Tick(frameSeconds);
    }

    public void StepFrames(int frames, double frameSeconds)
    {
        for (int i = 0; i < frames; i++) Step(frameSeconds);
    }

    public void StepFrames(int frames) => StepFrames(frames, DefaultFrameTime);

    /// <summary>Advances whole frames until at least this much time has passed.</summary>
    public void StepSeconds(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        double done = 0;
        while (done + 1e-9 < seconds)
        {
            Step(frameSeconds);
            done += frameSeconds;
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, double frameSeconds = 1.0 / 60.0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Runtime.MakeCurrent();
        return Runtime.Scenes.LoadScene(name, mode);
    }

    // ----- input helpers (take effect at the next frame) -----

    public void TouchDown(Vector2 pixel, int finger = 0) { Input.SetTouch(finger, pixel, true); Input.SetMousePosition(pixel); }
    public void TouchMove(Vector2 pixel, int finger = 0) { Input.SetTouch(finger, pixel, true); Input.SetMousePosition(pixel); }
    public void TouchUp(Vector2 pixel, int finger = 0) { Input.SetTouch(finger, pixel, false); Input.SetMousePosition(pixel); }

    public void MouseDown(Vector2 pixel) { Input.SetMousePosition(pixel); Input.SetMouseButton(0, true); }
    public void MouseMove(Vector2 pixel) => Input.SetMousePosition(pixel);
    public void MouseUp(Vector2 pixel) { Input.SetMousePosition(pixel); Input.SetMouseButton(0, false); }

    /// <summary>A turn of the mouse wheel with the pointer over a pixel (notches above 0: turned away from the user).</summary>
    public void Scroll(Vector2 pixel, float notches) { Input.SetMousePosition(pixel); Input.AddMouseScroll(new Vector2(0, notches)); }

    public void PressKey(KeyCode key) => Input.TapKey(key);

    /// <summary>A full tap: down in one frame, up in the next.</summary>
    public void Tap(Vector2 pixel, int finger = 0)
    {
        TouchDown(pixel, finger);
        Step();
        TouchUp(pixel, finger);
        Step();
    }

    // ----- application events -----

    public void Pause(bool paused) { Runtime.MakeCurrent(); Runtime.SendApplicationPause(paused); }
    public void Focus(bool focused) { Runtime.MakeCurrent(); Runtime.SendApplicationFocus(focused); }
    public void Quit() { Runtime.MakeCurrent(); Runtime.SendApplicationQuit(); }

    public void Resize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
    }

    /// <summary>The records of <paramref name="level"/>, read from a snapshot of the log taken when enumerated.</summary>
    public IEnumerable<LogRecord> LogOf(LogLevel level)
    {
        foreach (var r in EngineLog.Snapshot(Runtime))
            if (r.Level == level) yield return r;
    }
    public bool Logged(string fragment) => EngineLog.Snapshot(Runtime).Any(r => r.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Ends the world (its objects are destroyed, their OnDestroy runs) and leaves it.</summary>
    public void Dispose()
    {
        Runtime.DestroyWorld();
        EngineRuntime.ClearCurrent(Runtime);
    }
}
