using System.Globalization;
using StbImageSharp;
using Vantorel.Game.Progress;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The level-start and daily-bonus popups in the real program under a virtual X server: a stage button opens the
/// level-start popup and its Play starts the stage; a player starting on a new day (the clock set with --clock)
/// finds the daily bonus after the loading screen and claims it with the pointer.
/// </summary>
public sealed class LevelStartDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-levelstart-").FullName;
    private string DataDir => Path.Combine(workDir, "data");

    public void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void AStageButton_OpensTheLevelStartPopup_AndPlayStartsTheStage()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        Directory.CreateDirectory(DataDir);
        PlayerSaves.Progress(DataDir, highest: 3);
        using (var window = RealWindow.Start(workDir, DataDir, needScreenshots: true))
        {
            window.Click(window.WaitForControlAt("/Stage2"));
            window.WaitForControlAt("/PlayButton");
            Thread.Sleep(1500); // the entrance settles and the map catches up
            window.Screenshot("level-start");
            window.Click(window.WaitForControlAt("/PlayButton"));
            Assert.True(RealWindow.WaitUntil(() => !window.Controls().Any(c => c.Path.EndsWith("/PlayButton", StringComparison.Ordinal)
                                                                          || c.Path.EndsWith("/Stage2", StringComparison.Ordinal)), TimeSpan.FromSeconds(30)),
                "The popup or the stage list stayed after Play.\n" + window.Output);
            Thread.Sleep(1500);
            window.Screenshot("stage-started");
            Assert.True(window.Quit(TimeSpan.FromSeconds(30))); // saves
        }
        Assert.Equal((1, true), PlayerSaves.Inspect(DataDir, logic => (logic.levelIndex, logic.isGameInProgress)));
    }

    [SkippableFact]
    public void APlayerStartingOnANewDay_FindsTheDailyBonusAfterTheLoadingScreen_AndClaimsIt()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        Directory.CreateDirectory(DataDir);
        PlayerSaves.ReturningPlayer(DataDir); // installed now
        string tomorrow = DateTime.Now.AddDays(2).ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture);
        int before = PlayerSaves.Inspect(DataDir, logic => logic.diamondWallet.DiamondAmount);
        using (var window = RealWindow.Start(workDir, DataDir, true, new[] { "--clock", tomorrow }))
        {
            window.WaitForControlAt("/GetButton");
            Thread.Sleep(1500);
            window.Screenshot("daily-bonus");
            window.Click(window.WaitForControlAt("/GetButton"));
            Assert.True(RealWindow.WaitUntil(() => !window.Controls().Any(c => c.Path.EndsWith("/GetButton", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)),
                "The daily bonus stayed after the claim.\n" + window.Output);
            Thread.Sleep(2500); // the reward reveal
            window.Screenshot("daily-bonus-claimed");
            Assert.True(window.Quit(TimeSpan.FromSeconds(30)));
        }
        var (day, diamonds) = PlayerSaves.Inspect(DataDir, logic => (DailyBonusManager.instance!.lastBonusClaimedDay, logic.diamondWallet.DiamondAmount));
        Assert.Equal(1, day);
        Assert.Equal(before + 25, diamonds); // day 1 of the default schedule pays 25 diamonds (and a spiny ball)
    }
}
