using Vantorel.Engine;

namespace Vantorel.Tests;

/// <summary>
/// A headless world with the game installed (scenes, templates, loaders), 0.02 s frames and a data folder of its
/// own, removed at the end. <see cref="Restart"/> makes a new world over the same data folder and engine
/// preferences, as when the program starts again.
/// </summary>
public sealed class InstalledGameWorld : IDisposable
{
    public readonly HeadlessHost Host;
    private readonly bool ownsFolder;

    public InstalledGameWorld() : this(null, null) { }

    private InstalledGameWorld(string? dataFolder, IPreferenceStore? preferences)
    {
        Host = new HeadlessHost(540, 960, preferences: preferences ?? new MemoryPreferenceStore()) { DefaultFrameTime = 0.02 };
        VantorelGame.Install(Host.Runtime);
        ownsFolder = dataFolder is null;
        Host.Runtime.Application.PersistentDataPath = dataFolder ?? Directory.CreateTempSubdirectory("vantorel-world-").FullName;
    }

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

    public IEnumerable<string> Problems => Host.LogOf(LogLevel.Error).Concat(Host.LogOf(LogLevel.Exception)).Select(r => r.Message);

    public void Dispose()
    {
        var folder = DataFolder;
        Host.Dispose();
        if (ownsFolder) try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
