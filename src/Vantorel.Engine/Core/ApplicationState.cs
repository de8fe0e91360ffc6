namespace Vantorel.Engine;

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
