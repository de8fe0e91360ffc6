using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;
using Vantorel.Services;

namespace Vantorel.Desktop.Tests;

/// <summary>Saves a player's game in a data folder, made in this process the way the program makes it.</summary>
public static class PlayerSaves
{
    /// <summary>
    /// A player who has accepted the privacy terms (under either regime) in this data folder, so that a window started
    /// over it opens past the consent popups; the folder's other preferences are kept.
    /// </summary>
    public static void ConsentGiven(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var preferences = FilePreferenceStore.InFolder(dataDir);
        foreach (var key in new[] { QRXUserDataRightsFlagHandler.GDPR_CONSENT_ACCEPTED_KEY, QRXUserDataRightsFlagHandler.CCPA_CONSENT_ACCEPTED_KEY, QRXUserDataRightsFlagHandler.MIGRATION_KEY })
            preferences.SetInt(key, 1);
        preferences.Save();
    }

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

    /// <summary>
    /// A new player who left the first stage with its lowest brick one row above the death line: the program resumes
    /// that stage, and the row advance after the next volley loses it. <paramref name="continuesUsed"/> says how many
    /// continues the stage has used already.
    /// </summary>
    public static void NearlyLostStage(string dataDir, int continuesUsed = 0)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp && VTLGameEngine.CurrentStageState is not null, 1000), "The game did not start in the test's own world.");
        var bricks = VTLGameEngine.CurrentStageState!.Layout.AllBricks.Where(b => b is not null).ToList();
        float lowest = bricks.Min(b => b!.Position.y);
        // The lowest brick lands between one and two rows above the bottom: the death line's warning zone.
        float shift = MathF.Floor(lowest - 1.5f);
        foreach (var brick in bricks) brick!.Position = new VTLVector2(brick.Position.x, brick.Position.y - shift);
        VTLGameEngine.CurrentStageState.continuesUsed = continuesUsed;
        VTLGameEngine.SerializeCurrentStageState();
        GameLaunch.Stop(host.Runtime); // the quit saves
    }

    /// <summary>
    /// A new player who left the first stage with one brick of one hit point left, straight above the launch point
    /// and a little higher than its lowest row was: the program resumes that stage, and a shot straight up wins it.
    /// </summary>
    public static void NearlyWonStage(string dataDir)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp && VTLGameEngine.CurrentStageState is not null, 1000), "The game did not start in the test's own world.");
        var state = VTLGameEngine.CurrentStageState!;
        var lowest = state.Layout.AllBricks.Where(b => b is not null).MinBy(b => b!.Position.y)!;
        state.Layout.AllBricks.Clear();
        lowest.Position = new VTLVector2(state.LastShotXPosition, lowest.Position.y);
        lowest.Health = 1;
        state.Layout.AllBricks.Add(lowest);
        VTLGameEngine.SerializeCurrentStageState();
        GameLaunch.Stop(host.Runtime); // the quit saves
    }

    /// <summary>
    /// A player standing on the select screens with the given progress: every level below <paramref name="highest"/>
    /// won with the stars <paramref name="stars"/> gives it (3 where it gives none), <paramref name="highest"/> the next
    /// level to play, the chapter of <paramref name="currentChapter"/> (that of the highest level when not given) open.
    /// </summary>
    public static void Progress(string dataDir, int highest, Func<int, int>? stars = null, int? currentChapter = null)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The game did not start in the test's own world.");
        var logic = VTLGameLogic.instance!;
        for (int level = 0; level < highest; level++)
        {
            var record = new VTLStageProgressData();
            record.UpdateData(new StageResults { win = true, score = 1000, starsEarned = Math.Clamp(stars?.Invoke(level) ?? 3, 1, 3) });
            logic.playerProgress.AddProgressData(level, record);
        }
        logic.highestUnlockedLevelIndex = highest;
        logic.levelIndex = highest;
        logic.SelectChapter(currentChapter ?? VTLGameLogic.GetChapterIndex(highest));
        logic.isGameInProgress = false;
        GameLaunch.Stop(host.Runtime); // the quit saves
    }

    /// <summary>The player of a data folder leaves the stage in progress: the next start opens the stage-select screen at the highest level's chapter.</summary>
    public static void LeaveTheStage(string dataDir)
    {
        using var host = new HeadlessHost(DesktopHost.DefaultWidth, DesktopHost.DefaultHeight) { DefaultFrameTime = 0.02 };
        GameLaunch.Start(host.Runtime, ProgramOptions.Parse(new[] { "--data-dir", dataDir }));
        Assert.True(host.StepUntil(() => VantorelGame.HasStartedUp, 1000), "The game did not start in the test's own world.");
        var logic = VTLGameLogic.instance!;
        logic.isGameInProgress = false;
        logic.levelIndex = logic.highestUnlockedLevelIndex;
        logic.SelectChapter(VTLGameLogic.GetChapterIndex(logic.highestUnlockedLevelIndex));
        GameLaunch.Stop(host.Runtime);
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
