/*
 * Forwards static calls to the current runtime's ApplicationState, looked up on each access, so
 * nothing is cached across runtimes.
 */
namespace Vantorel.Engine;

public static class Application
{
    private static ApplicationState S => EngineRuntime.Current.Application;
    public static bool IsPlaying => S.IsPlaying;
    public static RuntimePlatform Platform => S.Platform;
    public static string Version => S.Version;
    public static string PersistentDataPath => S.PersistentDataPath;
    /// <summary>
    /// Only sets QuitRequested, so code after the call still runs.
    /// </summary>
    public static void Quit() => S.Quit();
    public static void OpenUrl(string url) => S.OpenUrl(url);
}
