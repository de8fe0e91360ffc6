using Vantorel.Engine;

namespace Vantorel;

/// <summary>
/// Installs the game into a runtime: scenes, templates and asset loaders. Both hosts call <see cref="Install"/>
/// before loading <see cref="BootScene"/> (or a developer scene).
/// </summary>
public static class VantorelGame
{
    /// <summary>The scene the program opens first: the loading screen, which loads <see cref="MainScene"/> additively.</summary>
    public const string BootScene = "Loading";

    /// <summary>The scene of the managers and the game's screens.</summary>
    public const string MainScene = "Main";

    /// <summary>
    /// Whether the current world has started as a player meets it: the loading screen has handed over (it is gone)
    /// and the game logic has chosen its first screen.
    /// </summary>
    public static bool HasStartedUp => HNZLoadingScreenController.instance is null && VTLGameLogic.IsInitialized();

    /// <summary>Registration steps added by each area of the game (scenes, templates, loaders).</summary>
    private static readonly List<Action<EngineRuntime>> installers = new();

    public static void AddInstaller(Action<EngineRuntime> installer)
    {
        lock (installers) if (!installers.Contains(installer)) installers.Add(installer);
    }

    public static void Install(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        if (!runtime.Scenes.IsRegistered(BootScene))
            runtime.Scenes.Register(BootScene, LoadingSceneBuilder.Build);
        if (!runtime.Scenes.IsRegistered(MainScene))
            runtime.Scenes.Register(MainScene, BootSceneBuilder.Build);
        GalleryScene.Register(runtime);
        GalleryPopupScene.Register(runtime);
        Action<EngineRuntime>[] all;
        lock (installers) all = installers.ToArray();
        foreach (var install in all) install(runtime);
    }
}
