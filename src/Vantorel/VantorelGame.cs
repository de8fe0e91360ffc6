using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;
using Vantorel.SagaMap;
using Vantorel.Services;
using Vantorel.Standard;
using Vantorel.UI;

namespace Vantorel;

/// <summary>
/// Installs the game into a runtime: scenes, templates and asset loaders. The hosts call <see cref="Install"/>
/// before loading <see cref="BootScene"/> (or a developer scene); a window that starts as a player's does calls
/// <see cref="InstallForLoadingScreen"/> instead, and the main scene's build installs the rest behind the loading screen.
/// </summary>
public static class VantorelGame
{
    /// <summary>The scene the program opens first: the loading screen, which loads <see cref="MainScene"/> additively.</summary>
    public const string BootScene = "Loading";

    /// <summary>The scene of the managers and the game's screens.</summary>
    public const string MainScene = "Main";

    /// <summary>The names of the scenes <see cref="InstallForLoadingScreen"/> registers, in name order (what --scene opens).</summary>
    public static IReadOnlyList<string> SceneNames { get; } = new[] { BootScene, MainScene, GalleryScene.SceneName, GalleryPopupScene.SceneName, SponsoredVideoScene.SceneName, SagaMapDevScene.SceneName, SagaMapScene.SceneName, LeaguesScene.SceneName, LeaguesScene.OneAgainstOneSceneName, StandardBarsScene.SceneName, EventPromptsScene.SceneName, CelebrationsScene.SceneName, ProgressionScene.SceneName, GoalsScene.SceneName, DailyChallengeDevScene.SceneName, WeeklyEventScene.SceneName, DeveloperToolsScene.SceneName, TestSerializationScene.SceneName, CustomisationScene.SceneName, CustomisationPickerScene.SceneName, CustomisationPickerScene.SwapHintSceneName, CrossPromoTrayScene.SceneName }
        .OrderBy(n => n, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Whether the current world has started as a player meets it: the loading screen has handed over (it is gone)
    /// and the game logic has chosen its first screen.
    /// </summary>
    public static bool HasStartedUp => HNZLoadingScreenController.instance is null && VTLGameLogic.IsInitialized();

    /// <summary>
    /// Registers the game's scenes, templates and stand-ins in a runtime. Every area that registers something is
    /// listed here (<see cref="InstallForLoadingScreen"/> and <see cref="InstallContent"/>), once, in this order.
    /// </summary>
    public static void Install(EngineRuntime runtime)
    {
        InstallForLoadingScreen(runtime);
        InstallContent(runtime);
    }

    /// <summary>
    /// What the loading screen needs: the scenes and the language tables. The rest (templates whose registration
    /// reads content) is left for <see cref="EnsureContentInstalled"/>, which the main scene's build runs, so that a
    /// window shows the loading screen before it.
    /// </summary>
    public static void InstallForLoadingScreen(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        if (!runtime.Scenes.IsRegistered(BootScene))
            runtime.Scenes.Register(BootScene, LoadingSceneBuilder.Build);
        if (!runtime.Scenes.IsRegistered(MainScene))
            runtime.Scenes.Register(MainScene, MainSceneBuilder.Steps);
        LocalizationLanguageAsset.RegisterLoader(runtime);
        QRXSeam<ILocalization>.instance ??= QRXLocalizationSeam.Instance;
        QRXSeam<IComeBackNotificationProviderFactory>.instance ??= new HNZComeBackNotificationProviderFactory();
        QRXSeam<IUserDataRightsFlagHandler>.instance ??= QRXUserDataRightsFlagHandler.instance;
        QRXSeam<IUserTrackingPopup>.instance ??= new HNZUserTrackingPopup();
        QRXSeam<IPaginatedPopupLook>.instance ??= VTLPaginatedPopupLook.Instance;
        ConsentPopupTemplates.Register(runtime);
        SupportViewTemplates.Register(runtime);
        UserDataRightsViewTemplates.Register(runtime);
        Vantorel.Analytics.QRXCrashReportsSeam.Register();
        GalleryScene.Register(runtime);
        GalleryPopupScene.Register(runtime);
        WeeklyEventScene.Register(runtime);
        SponsoredVideoScene.Register(runtime);
        SagaMapScene.Register(runtime);
        SagaMapDevScene.Register(runtime);
        LeaguesScene.Register(runtime);
        CrossPromoTrayScene.Register(runtime);
        StandardBarsScene.Register(runtime);
        EventPromptsScene.Register(runtime);
        CelebrationsScene.Register(runtime);
        CustomisationScene.Register(runtime);
        CustomisationPickerScene.Register(runtime);
        ProgressionScene.Register(runtime);
        GoalsScene.Register(runtime);
        DailyChallengeDevScene.Register(runtime);
        DeveloperToolsScene.Register(runtime);
        contentPending.Set(runtime, true);
    }

    /// <summary>
    /// The content folders in the order a player's start first reads them (the main scene's build, then the first
    /// update's saves): <see cref="WarmUpContent"/> reads a file of each of these first.
    /// </summary>
    private static readonly string[] FoldersInReadingOrder =
    {
        "BallCollectionEntries", "BallShopConfigs", "BallCollections", "ColorPalettes", "BonusRewards", "LevelUpRewardsConfigs",
        "TutorialDefinitions", "NewBrickTutorials", "ScreenTransitionParameters", "ScreenLayoutParameters", "AudioHooks",
        "DailyBonusConfigs", "BoostConfigCollections", "BoostConfigs", "PowerupConfigs", "ChapterBackgrounds", "VisibleGridSOs",
        "BrickVizSOs", "Stages", "Chapters", "ChapterCollections", "GameplayConfigs", "ScoringParameters", "FastForwardParameters",
    };

    /// <summary>
    /// Starts, on threads of their own beside a world, what a start's main scene and first update run for the first
    /// time: every content file read once by readers of their own (<see cref="PlayfieldContent.WarmUp"/>, on three
    /// threads), and on a fourth the engine's per-type tables of every component type (<see cref="ComponentTypes.Prepare"/>),
    /// the A/B tests' definitions and the stage state's JSON. None of it touches a world; what cannot be read there, the
    /// world's own read reports (a failure of the thread itself is logged). A window's launch starts it once the loading screen's first frame is made
    /// and gives it to the world (a service), whose main scene's build waits for the first files before it reads
    /// content (<see cref="MainSceneBuilder"/>).
    /// </summary>
    public static ContentWarmUp StartWarmUp(string contentRoot)
    {
        var content = PlayfieldContent.WarmUp(contentRoot, FoldersInReadingOrder, 3);
        BackgroundThread.Start("Launch warm-up", () =>
        {
            ComponentTypes.Prepare(typeof(VantorelGame).Assembly);
            ComponentTypes.Prepare(typeof(GameObject).Assembly);
            WarmUpABTests(contentRoot);
            WarmUpStageState();
        });
        return content;
    }

    /// <summary>The content's JSON reader used for the first time in the process, on the calling thread (a ball skin read).</summary>
    public static void WarmUpJsonReader(string contentRoot) => PlayfieldContent.WarmUpFirstRead<BallCollectionEntrySO>(contentRoot);

    /// <summary>
    /// The stage state's JSON, written and read once: the first stage's first frames save it. The sample holds a brick
    /// of no kind, so nothing is looked up in a world.
    /// </summary>
    private static void WarmUpStageState()
    {
        try
        {
            var sample = new StageState();
            sample.Layout.AllBricks.Add(new BrickEntity(new VTLVector2(0, 1), 1, null));
            System.Text.Json.JsonSerializer.Deserialize<StageState>(StageStateJson.Serialize(sample), StageStateJson.Options);
        }
        catch (Exception) { }
    }

    private static void WarmUpABTests(string contentRoot)
    {
        string tests = Path.Combine(contentRoot, Vantorel.Analytics.QRXABTestConfigAsset.FolderName);
        if (!Directory.Exists(tests)) return;
        foreach (var file in Directory.GetFiles(tests, "*.json"))
        {
            try { Vantorel.Analytics.QRXABTestConfigAsset.Parse(PlainFile.ReadAllText(file), file); }
            catch (Exception) { }
        }
    }

    /// <summary>Installs what <see cref="InstallForLoadingScreen"/> left out, once; nothing when it is installed.</summary>
    public static void EnsureContentInstalled(EngineRuntime runtime) => EnsureContentInstalled(runtime, ContentParts);

    /// <summary>
    /// Installs the first <paramref name="parts"/> of the <see cref="ContentParts"/> parts of what
    /// <see cref="InstallForLoadingScreen"/> left out, those not installed yet (the main scene's build installs them a
    /// part a step); nothing when the world was installed whole.
    /// </summary>
    public static void EnsureContentInstalled(EngineRuntime runtime, int parts)
    {
        if (!contentPending.Get(runtime)) return;
        runtime.MakeCurrent();
        int upTo = Math.Min(parts, ContentParts);
        for (int done = contentPartsInstalled.Get(runtime); done < upTo; done++)
        {
            // Counted first: a part that throws is not run a second time.
            contentPartsInstalled.Set(runtime, done + 1);
            if (done + 1 == ContentParts) contentPending.Set(runtime, false);
            contentInstallers[done](runtime);
        }
    }

    private static void InstallContent(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        contentPending.Set(runtime, false);
        foreach (var install in contentInstallers) install(runtime);
    }

    /// <summary>The parts of the content's installation, in their order.</summary>
    private static readonly Action<EngineRuntime>[] contentInstallers =
    {
        PlayfieldTemplates.Install,
        BallSkinTemplates.Install,
        VTLPopupRegistry.RegisterTemplates,
        MenuTemplates.Register,
        AdLoadingScreen.Install,
        ProgressionTemplates.Register,
    };

    /// <summary>How many parts the content's installation has.</summary>
    public static int ContentParts => contentInstallers.Length;

    /// <summary>How many parts of the content a world installed for its loading screen has installed since.</summary>
    private static readonly RuntimeLocal<int> contentPartsInstalled = new();

    /// <summary>Whether the world was installed for its loading screen and its content is still to come.</summary>
    private static readonly RuntimeLocal<bool> contentPending = new();
}
