using Vantorel.Engine;

namespace Vantorel.Desktop.Tests;

/// <summary>Saves a player's game in a data folder, made in this process the way the program makes it.</summary>
public static class PlayerSaves
{
    /// <summary>
    /// A player who has won the first level and left the game on the way to the next: stage 2 is open, stage 3 is
    /// locked and no stage is in progress, so the game opens on the stage list.
    /// </summary>
    public static void ReturningPlayer(string dataDir)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The game did not start in the test's own world.");
        var logic = VTLGameLogic.instance!;
        logic.highestUnlockedLevelIndex = 1;
        logic.isGameInProgress = false;
        GameLaunch.Stop(host.Runtime); // the quit saves
    }

    /// <summary>The game of a data folder as the program finds it when it starts (in this process).</summary>
    public static T Inspect<T>(string dataDir, Func<VTLGameLogic, T> look)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The game did not start in the test's own world.");
        return look(VTLGameLogic.instance!);
    }
}
