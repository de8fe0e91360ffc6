using System.Numerics;

namespace Vantorel.Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>The screen as the game sees it: size in pixels, dots per inch, safe area, orientation.</summary>
public sealed class ScreenState
{
    private Rect? safeArea;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Dots per inch; 0 when unknown (callers substitute their own default).</summary>
    public float Dpi { get; set; } = 160f;
    public bool FullScreen { get; set; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; }
    public bool AutorotateToLandscapeLeft { get; set; }
    public bool AutorotateToLandscapeRight { get; set; }

    /// <summary>The area free of notches and bars; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    public void ClearSafeArea() => safeArea = null;
}

public static class Screen
{
    private static ScreenState S => EngineRuntime.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
    public static ScreenOrientation Orientation { get => S.Orientation; set => S.Orientation = value; }
}

/// <summary>Facts about the running application and requests to its host.</summary>
public sealed class ApplicationState
{
    public bool IsPlaying { get; set; } = true;
    public bool IsFocused { get; internal set; } = true;
    public bool IsQuitting { get; internal set; }
    public bool QuitRequested { get; private set; }
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "com.vantorel.game";
    public string ProductName { get; set; } = "Vantorel";
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "Vantorel");
    /// <summary>Where this run's log file is, or null when it writes none.</summary>
    public string? LogFilePath { get; set; }
    /// <summary>Set by the host for a run that keeps nothing: the game saves nothing into the data folder (the player chose to play without saving).</summary>
    public bool SavesDisabled { get; set; }
    public string StreamingAssetsPath { get; set; } = AppContext.BaseDirectory;
    public string AbsoluteUrl { get; set; } = "";
    public bool IsSplashFinished { get; set; } = true;
    public int SystemMemorySizeMb { get; set; } = 8192;
    public string DeviceModel { get; set; } = Environment.MachineName;
    public bool InternetReachable { get; set; } = true;

    /// <summary>Raised when a deep link arrives while running.</summary>
    public event Action<string>? DeepLinkActivated;
    /// <summary>Raised when the game asks to open a URL (the host decides what that means).</summary>
    public event Action<string>? UrlOpened;
    public List<string> OpenedUrls { get; } = new();

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    public void ActivateDeepLink(string url)
    {
        AbsoluteUrl = url;
        DeepLinkActivated?.Invoke(url);
    }
}

public static class Application
{
    private static ApplicationState S => EngineRuntime.Current.Application;
    public static bool IsPlaying => S.IsPlaying;
    public static RuntimePlatform Platform => S.Platform;
    public static string Version => S.Version;
    public static string PersistentDataPath => S.PersistentDataPath;
    public static void Quit() => S.Quit();
    public static void OpenUrl(string url) => S.OpenUrl(url);
}

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float X, Y, Width, Height;

    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Position => new(X, Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;
    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    public bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override string ToString() => $"(x:{X}, y:{Y}, width:{Width}, height:{Height})";
}
