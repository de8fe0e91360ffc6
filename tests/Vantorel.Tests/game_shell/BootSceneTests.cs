/*
 * Runs the real boot sequence in a headless runtime: the game is installed, its boot scene is
 * loaded and ten frames are stepped. The singletons that come up are then checked, a save is made
 * and the error log must stay empty.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.Tests.Core;

namespace Vantorel.Tests.GameShell;

/// <summary>The boot scene as the program opens it: the game's application manager runs it without errors.</summary>
public sealed class BootSceneTests : CoreTestBase
{
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-boot-").FullName;

    public override void Dispose()
    {
        // The base class is torn down before the folder goes. An IOException from the delete is
        // swallowed, so a leftover folder does not fail the test.
        base.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheBootScene_StartsTheGamesManagers_LoadsTheSettings_AndSavesWithoutErrors()
    {
        host.Runtime.Application.PersistentDataPath = folder;
        VantorelGame.Install(host.Runtime);
        host.LoadScene(VantorelGame.BootScene);
        host.StepFrames(10);

        Assert.IsType<OrbalonAppManager>(QRXAppManager.instance);
        Assert.True(QRXAppManager.instance!.FirstUpdatePerformed);
        Assert.NotNull(VTLAudioManager.gameInstance!.vtlAudioHooks);
        Assert.True(OrbalonUserSettings.instance.areSoundsEnabled);
        Assert.True(QRXAppManager.instance.SaveApplicationState(true, false, false));
        Assert.Empty(host.LogOf(LogLevel.Error));
    }
}
