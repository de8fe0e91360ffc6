using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>What both hosts do to start the game in a fresh world: data folder, preferences, game, first scene.</summary>
public static class GameLaunch
{
    /// <summary>Prepares <paramref name="runtime"/> for <paramref name="options"/> and opens the first scene.</summary>
    /// <exception cref="OptionsException">The store key setting is refused, the data folder cannot be made, or the scene is unknown.</exception>
    public static void Start(EngineRuntime runtime, ProgramOptions options)
    {
        runtime.MakeCurrent();
        try { StoreKeySetting.Validate(); }
        catch (StoreKeySettingException e) { throw new OptionsException(e.Message); }
        try
        {
            // A new data folder is the user's only; one that exists keeps the mode its owner gave it.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(options.DataDirectory);
            else Directory.CreateDirectory(options.DataDirectory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new OptionsException($"The data folder \"{options.DataDirectory}\" cannot be made: {e.Message}");
        }
        runtime.Application.PersistentDataPath = options.DataDirectory;
        log?.Dispose();
        log = LogFile.Open(options.DataDirectory);
        runtime.Application.LogFilePath = log?.Path;
        runtime.Preferences = OpenPreferences(options.DataDirectory);

        VantorelGame.Install(runtime);
        string scene = options.SceneName ?? VantorelGame.BootScene;
        if (!runtime.Scenes.IsRegistered(scene))
        {
            var known = string.Join(", ", runtime.Scenes.RegisteredNames.OrderBy(n => n, StringComparer.Ordinal));
            throw new OptionsException($"There is no scene named \"{scene}\". Scenes: {known}.");
        }
        runtime.Scenes.LoadScene(scene);
        if (options.StageIndex is int level) StageDevSession.Open(level, options.Autoplay, options.Seed);
        else if (options.Autoplay)
        {
            PlayfieldRandom.Source = new Random(options.Seed);
            StageAutoPlayer.Open(options.Seed);
        }
    }

    /// <summary>The preference store kept in the data folder.</summary>
    public static IPreferenceStore OpenPreferences(string dataDirectory) => FilePreferenceStore.InFolder(dataDirectory);

    /// <summary>Sends the quit notice once, writes the preferences out and closes the log file.</summary>
    public static void Stop(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        if (!runtime.Application.IsQuitting) runtime.SendApplicationQuit();
        try { runtime.Preferences.Save(); }
        catch (Exception e) { EngineLog.Exception(e); }
        log?.Dispose();
        log = null;
    }

    /// <summary>The log file of the run started last (one game runs in a process at a time).</summary>
    private static LogFile? log;
}
