/*
 * Records a win right after an accepted save, with a real storage manager writing to a temporary
 * folder, and reads the stored state back to show that the win reached it.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>The save after recording a stage does not wait for the spacing of saves.</summary>
public sealed class RecordSaveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-gamelogic-").FullName;
    private readonly GameShellFixture f = new();

    public void Dispose()
    {
        f.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AWinIsSavedAtOnce_EvenRightAfterAnotherSave()
    {
        f.Host.Runtime.Application.PersistentDataPath = folder;
        var app = new GameObject("App");
        app.AddComponent<QRXStorageManager>();
        var manager = app.AddComponent<TestAppManager>();
        Assert.True(f.Host.StepUntil(() => manager.FirstUpdatePerformed, 10));
        f.Start();

        Assert.True(manager.SaveApplicationState(false, false, false));
        // The refused call must not count as a save, so the total of 2 below is the first save
        // plus the one RecordGame forces through.
        Assert.False(manager.SaveApplicationState(false, false, false)); // within the second: refused
        f.Logic.RecordGame(true);
        Assert.Equal(2, manager.saves);

        var store = QRXStorageManager.instance!.GetAndReloadStorageReader(folder);
        // The defaults of -1 and true differ from the expected values, so a missing key fails the
        // test instead of passing through its default.
        Assert.Equal(1, store.GetInt(VTLGameLogic.HIGHEST_LEVEL_INDEX_KEY, -1));
        Assert.False(store.GetBool(VTLGameLogic.GAME_IN_PROGRESS_KEY, true));
        Assert.Contains("\"0\":{\"numWins\":1", store.GetString(VTLPlayerProgress.PROGRESS_KEY, ""));
    }
}
