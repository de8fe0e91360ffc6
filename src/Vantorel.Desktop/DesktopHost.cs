using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Vantorel.Core;
using Vantorel.Desktop.Rendering;
using Vantorel.Engine;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Vantorel.Desktop;

/// <summary>
/// Runs the engine in a resizable portrait MonoGame window: one engine frame per drawn frame, real time (or the
/// fixed step of --fixed-dt), the mouse as the first finger (read as the window sees it, see <see cref="WindowMouse"/>)
/// and its wheel as scrolling, the keys (a tap shorter than a frame included), Escape as the back key, window focus as the focus notice and closing the window as
/// quitting (the game saves and its world ends: its objects are destroyed). The drawing itself is the renderer's.
/// </summary>
public sealed class DesktopHost : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopRenderer renderer;
    private readonly ProgramOptions options;
    private readonly Stopwatch pacing;
    private readonly WindowMouse mouse = new();
    private readonly UiMapWriter? uiMap;
    private readonly PopupAtRest? untilShown;
    private readonly LaunchReadAhead readAhead;
    private readonly GameLaunch.Started? launch;
    private readonly EarlyStart early;
    /// <summary>Keys (by number) whose press the window reported and whose release it has not yet.</summary>
    private readonly bool[] keysPressed = new bool[256];
    private int framesRun;
    private bool drawn;
    private bool warmUpStarted;
    private bool audioInstalled;
    private Task? soundDeviceOpening;
    private bool stopAfterDraw;
    private bool stopped;
    private volatile bool windowLost;
    private bool? lastFocus;

    /// <summary>
    /// A host for <paramref name="options"/>. What the launch can do without the window starts at once, beside
    /// MonoGame's own set-up of the window and its GL device (<see cref="LaunchReadAhead"/>); a player's start (the
    /// loading screen first) also runs <see cref="GameLaunch.Start"/> and the first engine frame there, on a thread of
    /// its own, and the window waits for it and only draws that frame.
    /// </summary>
    public DesktopHost(ProgramOptions options) : this(options, WithVideo(EarlyStart.Begin(options))) { }

    /// <summary>The graphics library's video opened on the display (<see cref="X11Video"/>) beside the early start, before MonoGame's set-up.</summary>
    private static EarlyStart WithVideo(EarlyStart early)
    {
        StopLaunchWithoutDisplay(early, X11Video.Open);
        return early;
    }

    /// <summary>Runs <paramref name="check"/>; a start it finds without a display ends the launch beside the window's making as a quit does (its world saved and ended) before it stops.</summary>
    private static void StopLaunchWithoutDisplay(EarlyStart early, Action check)
    {
        try { check(); }
        catch (NoDisplayException)
        {
            if (early.Launch is not null) GameLaunch.Stop(early.Launch.Wait());
            throw;
        }
    }

    // The early start is made before MonoGame's own set-up (the base constructor), which it runs beside.
    private DesktopHost(ProgramOptions options, EarlyStart early)
    {
        this.early = early;
        readAhead = early.ReadAhead;
        launch = early.Launch;
        runtime = early.Runtime;
        renderer = early.Renderer;
        pacing = early.Pacing;
        this.options = options;
        StopLaunchWithoutDisplay(early, NoDisplayException.ThrowIfWindowless);
        if (options.UiMapPath is string map) uiMap = new UiMapWriter(map);
        if (options.UntilShown) untilShown = new PopupAtRest();
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowSize?.Width ?? DefaultWidth,
            PreferredBackBufferHeight = options.WindowSize?.Height ?? DefaultHeight,
            SynchronizeWithVerticalRetrace = options.FixedDeltaSeconds is null,
            // The shape masks (a trail that masks) are marked in the stencil.
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        IsFixedTimeStep = false; // one engine frame per drawn frame; the engine keeps its own fixed steps
        Window.AllowUserResizing = true;
        Window.Title = "Vantorel";
        IsMouseVisible = true;
    }

    /// <summary>The world the window runs; a player's start makes it on the launch's thread, and it is there once the window is.</summary>
    public EngineRuntime Runtime => runtime ?? throw new InvalidOperationException("The world is made with the window.");
    private EngineRuntime? runtime;

    /// <summary>
    /// What is started before the window: the read-ahead, the renderer and its frame clock, and either the world or,
    /// for a player's start, its launch with the first engine frame.
    /// </summary>
    private sealed class EarlyStart
    {
        public LaunchReadAhead ReadAhead { get; private init; } = null!;
        public EngineRuntime? Runtime { get; private init; }
        public GameLaunch.Started? Launch { get; private set; }
        public DesktopRenderer Renderer { get; } = new();
        public Stopwatch Pacing { get; } = new();

        /// <summary>The screen size the launch's thread ran the first engine frame at; null when it did not run it.</summary>
        public (int Width, int Height)? FirstFrameSize { get; private set; }

        public static EarlyStart Begin(ProgramOptions options)
        {
            var readAhead = LaunchReadAhead.Begin(options);
            if (!GameLaunch.StartsOnLoadingScreen(options)) return new EarlyStart { ReadAhead = readAhead, Runtime = NewWorld(options) };
            var early = new EarlyStart { ReadAhead = readAhead };
            early.Launch = GameLaunch.StartOnThread(() =>
            {
                var world = NewWorld(options);
                // The back buffer is made at the preferred size; the launch's scene is built for it.
                world.Screen.Width = options.WindowSize?.Width ?? DefaultWidth;
                world.Screen.Height = options.WindowSize?.Height ?? DefaultHeight;
                return world;
            }, options, readAhead.DataFolderCheck, early.RunFirstFrame(options));
            return early;
        }

        /// <summary>
        /// The first engine frame, run on the launch's thread once the loading scene is open: nothing has touched the
        /// world's input yet (the window is not shown), and its frame time is the time since the scene opened, as the
        /// window's first frame has the time since its set-up. What the renderer can make of the frame without the GL
        /// device (its text's glyphs) is made there too, so that the window only draws it.
        /// </summary>
        private Action<EngineRuntime> RunFirstFrame(ProgramOptions options) => world =>
        {
            Pacing.Start();
            world.Tick(options.FixedDeltaSeconds ?? Pacing.Elapsed.TotalSeconds);
            Pacing.Restart();
            FirstFrameSize = (world.Screen.Width, world.Screen.Height);
            Renderer.PrepareFirstFrame(world);
            // The content's JSON reader used once (its first use in a process costs most) beside the window's making,
            // now that the launch is done with the processor, for the warm-up behind the loading screen.
            BackgroundThread.Start("JSON reader warm-up", () => VantorelGame.WarmUpJsonReader(world.Resources.ContentRoot));
        };

        private static EngineRuntime NewWorld(ProgramOptions options)
        {
            var world = new EngineRuntime { IsHeadless = false };
            world.Input.SimulateTouchWithMouse = true;
            world.Application.Platform = CurrentPlatform();
            return world;
        }
    }

    /// <summary>The lock of the data folder, through which second starts hand over their links.</summary>
    public DataFolderLock? FolderLock { get; set; }

    /// <summary>0 when the run ended normally, 1 when the screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        // The window is made at MonoGame's default size and then given the preferred one; some GL drivers (Mesa's
        // software one among them) keep the drawable at the old size until the first buffer swap, so the first frame
        // would fill only part of the window. One swap while the window is still hidden shows nothing and lets the
        // first frame a player sees fill it.
        GraphicsDevice.Present();
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += OnKeyDown;
        Window.KeyUp += OnKeyUp;
        Window.TextInput += OnTextInput;
        renderer.Initialize(GraphicsDevice);
        // A click on one of the game's notifications brings the window to the front.
        DesktopNotifications.BringToFront = () => WindowMouse.RaiseWindow(Window.Handle);
        // A window destroyed from outside, or a display that goes away, is a quit: the game saves first.
        DisplayLoss.Install(() => windowLost = true, () =>
        {
            Stop();
            Environment.Exit(0);
        });
        if (launch is not null) runtime = launch.Wait();
        UpdateScreenSize();
        if (launch is null)
        {
            GameLaunch.Start(Runtime, options, readAhead.DataFolderCheck);
            pacing.Start();
        }
        else if (early.FirstFrameSize == (Runtime.Screen.Width, Runtime.Screen.Height)) AfterFrame();
        else
        {
            // The back buffer did not come at the size the launch's frame was laid out for: the window runs its own.
            pacing.Restart();
        }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (graphics.PreferredBackBufferWidth == bounds.Width && graphics.PreferredBackBufferHeight == bounds.Height) return;
        graphics.PreferredBackBufferWidth = bounds.Width;
        graphics.PreferredBackBufferHeight = bounds.Height;
        graphics.ApplyChanges();
    }

    /// <summary>
    /// A key's press as it arrives: a tap shorter than a frame (synthetic input, a quick finger) counts as down for a
    /// frame even though the keyboard state read at the frame no longer holds it. Repeats of a held key are not presses.
    /// </summary>
    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        int key = (int)e.Key;
        if ((uint)key >= (uint)keysPressed.Length || keysPressed[key]) return;
        keysPressed[key] = true;
        if (!IsActive) return;
        if (KeyMap.TryGetCode(e.Key, out var code)) Runtime.Input.TapKey(code);
    }

    /// <summary>The characters the keyboard types (with the layout and compose keys applied) go to the focused input field.</summary>
    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (!IsActive || runtime is null) return;
        Runtime.Input.TypeText(e.Character.ToString());
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        int key = (int)e.Key;
        if ((uint)key < (uint)keysPressed.Length) keysPressed[key] = false;
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        Runtime.Screen.Width = pp.BackBufferWidth;
        Runtime.Screen.Height = pp.BackBufferHeight;
    }

    protected override void Update(GameTime gameTime)
    {
        if (stopped) return;
        if (windowLost)
        {
            // Saved, then ended here: taking down a window that is no longer there would only raise more X errors
            // (and the graphics library hands those to a handler that ends the process with a failure).
            Stop();
            Environment.Exit(0);
        }
        // MonoGame updates twice before it first draws: the first frame (the loading screen) is presented before the
        // second is run.
        if (framesRun == 1 && !drawn) return;
        Runtime.MakeCurrent();
        // The sound device is opened once the first frame is on screen (nothing sounds on the loading screen's first
        // frame), on a thread of its own beside the build; the first sound waits for it.
        if (drawn && !audioInstalled)
        {
            audioInstalled = true;
            Audio.DesktopAudio.Install(Runtime, soundDeviceOpening ?? Audio.DesktopAudio.OpenDevice());
        }
        ReportFocus();
        // A resize that came before the size event was listened to (while the window was being made) is taken here.
        OnClientSizeChanged(null, EventArgs.Empty);
        UpdateScreenSize();
        TakeHandedOverLinks();
        ReadInput();

        double dt;
        if (options.FixedDeltaSeconds is double fixedDt) dt = fixedDt;
        else
        {
            PaceToTargetFrameRate();
            dt = pacing.Elapsed.TotalSeconds;
            pacing.Restart();
        }
        Runtime.Tick(dt);
        AfterFrame();
        CrashReportsAtLaunch.ThrowIfMainThreadCrashDue();
        base.Update(gameTime);
    }

    /// <summary>Links from second starts arrive as the platform delivers a tapped link; a start without one brings the window forward.</summary>
    private void TakeHandedOverLinks()
    {
        if (FolderLock is null) return;
        foreach (var link in FolderLock.TakeArrived())
        {
            if (link is null)
            {
                EngineLog.Info("A second start on this data folder asked for this window.");
                RaiseWindow();
                continue;
            }
            EngineLog.Info("A second start on this data folder handed over a link.");
            RaiseWindow();
            Runtime.Application.ActivateDeepLink(link);
        }
    }

    [System.Runtime.InteropServices.DllImport("SDL2")]
    private static extern void SDL_RaiseWindow(IntPtr window);

    private void RaiseWindow()
    {
        try { SDL_RaiseWindow(Window.Handle); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* the window stays where it is */ }
    }

    /// <summary>What follows an engine frame: the control map, the count of frames and whether the run ends with it.</summary>
    private void AfterFrame()
    {
        uiMap?.AfterFrame(Runtime);
        framesRun++;
        if (Runtime.Application.QuitRequested || (options.Frames is int n && framesRun >= n)) stopAfterDraw = true;
        if (untilShown is not null && !stopAfterDraw && untilShown.AfterFrame(Runtime))
        {
            EngineLog.Info($"The popup is up and at rest at frame {framesRun}: the run ends (--until-shown).");
            stopAfterDraw = true;
        }
    }

    /// <summary>Sleeps off the rest of the frame when the game asks for a lower frame rate than the display's.</summary>
    private void PaceToTargetFrameRate()
    {
        int target = Runtime.Time.TargetFrameRate;
        if (target <= 0) return;
        double wait = 1.0 / target - pacing.Elapsed.TotalSeconds;
        if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    /// <summary>
    /// Tells the game when the window gains or loses the focus. A run that repeats itself keeps the focus it starts
    /// with: the window's comes and goes with the desktop (another window opened over it, the pointer) at whatever
    /// frame that happens to be, and a game without the focus takes no touches on the field, not even the built-in
    /// player's.
    /// </summary>
    private void ReportFocus()
    {
        if (RepeatableRun.Active || lastFocus == IsActive) return;
        bool first = lastFocus is null;
        lastFocus = IsActive;
        if (!first || !IsActive) Runtime.SendApplicationFocus(IsActive);
    }

    private void ReadInput()
    {
        var input = Runtime.Input;
        var m = mouse.Read(Window);
        // Screen positions have their origin at the bottom-left, y up.
        var position = new System.Numerics.Vector2(m.X, Runtime.Screen.Height - 1 - m.Y);
        bool left = IsActive && m.Left;
        input.SetMousePosition(position);
        input.SetMouseButton(0, left);
        input.SetMouseButton(1, IsActive && m.Right);
        input.SetMouseButton(2, IsActive && m.Middle);
        if (input.SimulateTouchWithMouse) input.SetTouch(0, position, left);
        if (IsActive && (m.WheelNotches != 0 || m.TiltNotches != 0)) input.AddMouseScroll(new System.Numerics.Vector2(m.TiltNotches, m.WheelNotches));

        var keyboard = Keyboard.GetState();
        foreach (var (xna, code) in KeyMap.Pairs) input.SetKey(code, IsActive && keyboard.IsKeyDown(xna));
    }

    protected override void Draw(GameTime gameTime)
    {
        if (stopped) return;
        Runtime.MakeCurrent();
        renderer.Draw(Runtime);
        drawn = true;
        if (stopAfterDraw && options.ScreenshotPath is string path) SaveScreenshot(path);
        base.Draw(gameTime);
    }

    /// <summary>Raised when a frame has been presented (for the first-frame benchmark).</summary>
    public event Action? FramePresented;

    /// <summary>Presents the frame; a run that ends with it (the last of --frames, a quit) stops once it is on screen.</summary>
    protected override void EndDraw()
    {
        base.EndDraw();
        FramePresented?.Invoke();
        if (soundDeviceOpening is null && !audioInstalled) soundDeviceOpening = Audio.DesktopAudio.OpenDevice();
        // Once the loading screen is on screen, what the main scene's build behind it runs for the first time begins on
        // threads beside the window (begun earlier, it held the first frame back on a busy machine); the build waits for
        // its first files.
        if (launch is not null && !warmUpStarted)
        {
            warmUpStarted = true;
            Runtime.SetService(VantorelGame.StartWarmUp(Runtime.Resources.ContentRoot));
        }
        if (stopAfterDraw && !stopped)
        {
            Stop();
            Exit();
        }
    }

    /// <summary>Writes what the back buffer holds now as an opaque PNG.</summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var pixels = new Microsoft.Xna.Framework.Color[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            using var texture = new Microsoft.Xna.Framework.Graphics.Texture2D(GraphicsDevice, w, h);
            texture.SetData(pixels);
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            texture.SaveAsPng(file, w, h);
        }
        catch (Exception e)
        {
            EngineLog.Error($"The screenshot could not be saved to \"{path}\": {e.Message}");
            ExitCode = 1;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // Closing the window: the last frame drawn is the one to keep.
        if (!stopped && runtime is not null && options.ScreenshotPath is string path)
        {
            renderer.Draw(Runtime);
            SaveScreenshot(path);
        }
        Stop();
        base.OnExiting(sender, args);
    }

    private void Stop()
    {
        if (stopped || runtime is null) return;
        stopped = true;
        Runtime.MakeCurrent();
        uiMap?.Flush(Runtime);
        GameLaunch.Stop(Runtime);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer.Dispose();
            mouse.Dispose();
        }
        // MonoGame closes the sound device as it ends: a run that ends at once waits for the opening to be over first.
        try { soundDeviceOpening?.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { } // no device: the backend, if it was asked for a sound, said so
        base.Dispose(disposing);
    }

    private static RuntimePlatform CurrentPlatform()
        => OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
         : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
         : RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// The keyboard keys the engine knows, with their MonoGame names. Kept in arrays: this is read in the first frame,
    /// before which generic collections over these key types would each be compiled first.
    /// </summary>
    internal static class KeyMap
    {
        /// <summary>The engine key of each MonoGame key, by the key's number (MonoGame's keys are below 256); None where there is none.</summary>
        private static readonly KeyCode[] codeOf = new KeyCode[256];

        public static readonly (XnaKeys xna, KeyCode code)[] Pairs = Build();

        /// <summary>The engine key of a MonoGame key (the first engine key of that name when several share it).</summary>
        public static bool TryGetCode(XnaKeys key, out KeyCode code)
        {
            code = (uint)key < (uint)codeOf.Length ? codeOf[(int)key] : KeyCode.None;
            return code != KeyCode.None;
        }

        private static (XnaKeys, KeyCode)[] Build()
        {
            var codes = Enum.GetValues<KeyCode>();
            var pairs = new (XnaKeys, KeyCode)[codes.Length];
            int n = 0;
            foreach (var code in codes)
            {
                if (code == KeyCode.None || !TryXnaKey(code, out var xna)) continue;
                pairs[n++] = (xna, code);
                if ((uint)xna < (uint)codeOf.Length && codeOf[(int)xna] == KeyCode.None) codeOf[(int)xna] = code;
            }
            Array.Resize(ref pairs, n);
            return pairs;
        }

        private static bool TryXnaKey(KeyCode code, out XnaKeys xna)
        {
            xna = code switch
            {
                KeyCode.Escape => XnaKeys.Escape, KeyCode.Space => XnaKeys.Space, KeyCode.Return => XnaKeys.Enter,
                KeyCode.Backspace => XnaKeys.Back, KeyCode.Tab => XnaKeys.Tab, KeyCode.Delete => XnaKeys.Delete,
                KeyCode.LeftArrow => XnaKeys.Left, KeyCode.RightArrow => XnaKeys.Right,
                KeyCode.UpArrow => XnaKeys.Up, KeyCode.DownArrow => XnaKeys.Down,
                _ => XnaKeys.None,
            };
            if (xna != XnaKeys.None) return true;
            string name = code.ToString();
            if (name.StartsWith("Alpha", StringComparison.Ordinal)) return Enum.TryParse("D" + name[5..], out xna);
            return Enum.TryParse(name, out xna);
        }
    }
}
