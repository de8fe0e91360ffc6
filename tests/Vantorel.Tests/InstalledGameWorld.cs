using Vantorel.Engine;

namespace Vantorel.Tests;

/// <summary>
/// A headless world with the game installed (scenes, templates, loaders), 0.02 s frames and a data folder of its
/// own (or a given one, to start the program again over the same saves), removed at the end unless it was given.
/// </summary>
public sealed class InstalledGameWorld : IDisposable
{
    public readonly HeadlessHost Host = new(540, 960) { DefaultFrameTime = 0.02 };
    private readonly bool ownsFolder;

    public InstalledGameWorld(string? dataFolder = null)
    {
        VTLGameEngine.Reset();
        PlayfieldEdgeLimit.ResetPublishedValues();
        VantorelGame.Install(Host.Runtime);
        ownsFolder = dataFolder is null;
        Host.Runtime.Application.PersistentDataPath = dataFolder ?? Directory.CreateTempSubdirectory("vantorel-world-").FullName;
    }

    public string DataFolder => Host.Runtime.Application.PersistentDataPath;

    public IEnumerable<string> Problems => Host.LogOf(LogLevel.Error).Concat(Host.LogOf(LogLevel.Exception)).Select(r => r.Message);

    public void Dispose()
    {
        VTLGameEngine.Reset();
        var folder = DataFolder;
        Host.Dispose();
        if (ownsFolder) try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
