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

    /// <summary>
    /// Registers the game's scenes, templates and stand-ins in a runtime. Every area that registers something is
    /// listed here, once, in this order.
    /// </summary>
    public static void Install(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        if (!runtime.Scenes.IsRegistered(BootScene))
            runtime.Scenes.Register(BootScene, LoadingSceneBuilder.Build);
        if (!runtime.Scenes.IsRegistered(MainScene))
            runtime.Scenes.Register(MainScene, MainSceneBuilder.Build);
        LocalizationLanguageAsset.RegisterLoader(runtime);
        QRXSeam<ILocalization>.instance ??= QRXLocalizationSeam.Instance;
        GalleryScene.Register(runtime);
        GalleryPopupScene.Register(runtime);
        SponsoredVideoScene.Register(runtime);
        PlayfieldTemplates.Install(runtime);
        BallSkinTemplates.Install(runtime);
        VTLPopupTemplates.Register(runtime);
        MenuTemplates.Register(runtime);
        AdLoadingScreen.Install(runtime);
    }
}
