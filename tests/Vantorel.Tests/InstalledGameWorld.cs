using Vantorel.Analytics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Screens;
using Vantorel.Game.Shell;

namespace Vantorel.Tests;

/// <summary>
/// A headless world with the game installed (scenes, templates, loaders), 0.02 s frames and a data folder of its
/// own, removed at the end. <see cref="Restart"/> makes a new world over the same data folder and engine
/// preferences, as when the program starts again.
/// </summary>
public sealed class InstalledGameWorld : IDisposable
{
    private readonly TestWorld world;
    public HeadlessHost Host => world.Host;

    public InstalledGameWorld() : this(null, null) { }

    private InstalledGameWorld(string? dataFolder, IPreferenceStore? preferences) =>
        world = TestWorld.Create(540, 960).WithFrameTime(0.02).WithPreferences(preferences ?? new MemoryPreferenceStore())
            .WithDataFolder(dataFolder).Installed().Build();

    public string DataFolder => Host.Runtime.Application.PersistentDataPath;

    /// <summary>A new world over this one's saves; this one still removes the folder at its end.</summary>
    public InstalledGameWorld Restart() => new(DataFolder, Host.Runtime.Preferences);

    /// <summary>
    /// Starts the game as the program does: the loading scene, whose loading screen loads the main scene, run until
    /// the loading screen has handed over to the game's first screen.
    /// </summary>
    /// <remarks>
    /// A new player meets the first stage's new brick kinds with their tutorial popups before the first volley;
    /// unless <paramref name="keepNewBrickTutorials"/>, they are closed as a player closes them ("Got it!"), so a
    /// test starts at the stage waiting for its first shot. The analytics are initialised by then.
    /// </remarks>
    public VTLGameLogic StartAsTheProgramDoes(bool keepNewBrickTutorials = false)
    {
        Host.LoadScene(VantorelGame.BootScene);
        Assert.True(Host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The loading screen did not hand over to the game.");
        // Events wait for the analytics providers (the attribution client starts seconds after the first update)
        // and are filled when they are delivered: a test starts once they go straight through.
        Assert.True(Host.StepUntil(() => QRXAnalyticsManager.instance is not { isInitialized: false }, 1000), "Analytics were not initialised.");
        if (!keepNewBrickTutorials) CloseNewBrickTutorials();
        return VTLGameLogic.instance!;
    }

    /// <summary>Closes every new-brick tutorial the stage start shows (each by its button), until the stage is ready with none left.</summary>
    public void CloseNewBrickTutorials()
    {
        if (StageController.Instance is null && VTLGameLogic.instance?.screenController?.currentScreen is not BrickGameplayScreen) return;
        bool Showing() => VTLUIManager.gameInstance?.GetDisplayedViews().OfType<NewBrickPopUpController>().Any() == true;
        Assert.True(Host.StepUntil(() =>
        {
            if (VTLUIManager.gameInstance?.GetTopDisplayedView() is NewBrickPopUpController { isDismissing: false } popup) popup.OnExitButtonPressed();
            return StageController.Instance is { ready: true } && !Showing();
        }, 1000), "The first stage did not become ready.");
    }

    public IEnumerable<string> Problems => world.Problems;

    public void Dispose() => world.Dispose();
}
