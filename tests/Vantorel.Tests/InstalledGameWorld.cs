using Vantorel.Engine;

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
    public VTLGameLogic StartAsTheProgramDoes()
    {
        Host.LoadScene(VantorelGame.BootScene);
        Assert.True(Host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The loading screen did not hand over to the game.");
        return VTLGameLogic.instance!;
    }

    public IEnumerable<string> Problems => world.Problems;

    public void Dispose() => world.Dispose();
}
