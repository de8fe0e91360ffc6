using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Tests.GameShell;

/// <summary>
/// A new player on the real stage: the game flow deals level 0 on the gameplay screen, a scripted player shoots
/// volleys through the touch input until the stage is won, the win is recorded and saved, the next level is dealt,
/// and the program started again over the same saves has the progress.
/// </summary>
public sealed class FirstStageEndToEndTests : InstalledGameTest
{
    /// <summary>The game started as the program starts it (the loading screen, then its game flow on the gameplay screen over the real stage), with a scripted player.</summary>
    internal static (VTLGameLogic logic, ScriptedPlayer player) StartProgram(InstalledGameWorld world)
    {
        var logic = world.StartAsTheProgramDoes();
        var player = new GameObject("Player").AddComponent<ScriptedPlayer>();
        return (logic, player);
    }

    [Fact]
    public void ANewPlayer_WinsLevelZero_TheWinIsSaved_TheNextLevelIsDealt_AndARestartKeepsTheProgress()
    {
        var (logic, player) = StartProgram(world);
        Assert.IsType<OrbalonAppManager>(QRXAppManager.instance);
        Assert.IsType<BrickGameplayScreen>(logic.screenController!.currentScreen);
        Assert.Equal(0, logic.levelIndex);
        Assert.False(host.Input.MultiTouchEnabled); // one finger plays: the interface's first update switched the others off
        host.StepFrames(2);
        Assert.NotNull(StageController.Instance);

        Assert.True(host.StepUntil(() => logic.mostRecentStageResults is not null, 60 * 60 * 5, 0.02), $"volleys {player.volleys}");
        var results = logic.mostRecentStageResults!;
        Assert.True(results.win, $"lost after {player.volleys} volleys");
        Assert.True(results.starsEarned >= 1);
        Assert.Equal(1, logic.highestUnlockedLevelIndex);
        Assert.True(logic.score.currentTotalScore > 0);
        Assert.True(logic.totalShotsTaken >= 1 && logic.totalBricksBroken > 0);
        int stars = results.starsEarned, score = results.score, shots = logic.totalShotsTaken;
        int xp = VTLProgressionManager.gameInstance!.currentXP, diamonds = logic.diamondWallet.DiamondAmount;
        Assert.Equal(VTLProgressionManager.gameInstance.CalculateXpGained(stars), xp);

        host.Step();
        logic.screenController.PerformGameWonTransition(); // the results popup's next button
        Assert.Equal(1, logic.levelIndex);
        Assert.True(logic.isGameInProgress);
        host.StepFrames(5);
        Assert.NotNull(StageController.Instance);
        Assert.Empty(world.Problems);

        // The program starts again over the same saves: the save made when the stage was recorded is there.
        using var again = world.Restart();
        var (restarted, _) = StartProgram(again);
        Assert.Equal(1, restarted.highestUnlockedLevelIndex);
        Assert.False(restarted.isGameInProgress);
        var record = restarted.playerProgress.GetProgressData(0)!;
        Assert.Equal((1, 0, stars, score), (record.numWins, record.numLosses, record.highestStarsEarned, record.bestScore));
        Assert.Equal(shots, restarted.totalShotsTaken);
        Assert.Equal((xp, VTLProgressionManager.GetLevelFromXP(xp)), (VTLProgressionManager.gameInstance!.currentXP, VTLProgressionManager.gameInstance.currentLevel));
        Assert.Equal(diamonds, restarted.diamondWallet.DiamondAmount);
        Assert.Same(restarted.screenController!.stageSelectScreen, restarted.screenController.currentScreen);
        Assert.Empty(again.Problems);
    }

    /// <summary>A first update that threw after the deal runs again: level 0 is not dealt a second time, one stage controller plays.</summary>
    [Fact]
    public void ARetriedFirstUpdate_DealsLevelZeroOnce()
    {
        var (logic, _) = StartProgram(world);
        host.StepFrames(2);
        var first = StageController.Instance;
        Assert.NotNull(first);

        logic.DoFirstUpdate(); // what the application manager's retry runs
        host.StepFrames(3);
        Assert.Same(first, StageController.Instance);
        Assert.Single(GameObject.FindObjectsOfType<StageController>());
        Assert.Empty(world.Problems);
    }

    /// <summary>The player's saved aim-line switch reaches the stage (it used to read "on" whatever was saved).</summary>
    [Fact]
    public void TheSavedAimLineSetting_ReachesTheStage()
    {
        var (_, _) = StartProgram(world);
        host.StepFrames(2);
        var stage = StageController.Instance!;
        Assert.True(OrbalonUserSettings.instance.useAdvancedAimline);
        Assert.Equal(stage.defaultNumAimlineSegments + stage.aimlineSegmentsModifier, stage.NumAimlineSegments);
        OrbalonUserSettings.instance.SetUseAdvancedAimline(false);
        Assert.Equal(stage.altNumAimlineSegments + stage.aimlineSegmentsModifier, stage.NumAimlineSegments);
        Assert.NotEqual(stage.defaultNumAimlineSegments, stage.altNumAimlineSegments);
    }
}

/// <summary>A player who waits a moment, then puts a finger down aimed at the lowest brick, holds it and lifts it.</summary>
public sealed class ScriptedPlayer : MonoBehaviour
{
    private const int Finger = 3;
    public int volleys;
    private int wait, hold;
    private Vector2 pixel;

    protected override void Update()
    {
        var input = EngineRuntime.Current.Input;
        if (hold > 0)
        {
            input.SetTouch(Finger, pixel, --hold > 0);
            if (hold == 0) volleys++;
            return;
        }
        var c = StageController.Instance;
        if (c is null || !c.ready || c.fingerPlaySequence != StageController.FingerPlaySequenceType.AWAITING_TOUCH) { wait = 0; return; }
        if (++wait < 15 || c.CameraController?.cam is not { } cam || c.LaunchPointMarker is not { } marker) return;
        wait = 0;
        var from = marker.transform.Position.XY();
        var to = c.GetLowestPositionBrick(true)?.GetPosition() ?? from + new Vector2(0, 5);
        float angle = Math.Clamp(MathF.Atan2(to.Y - from.Y, to.X - from.X), 0.3f, MathF.PI - 0.3f);
        var aim = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 3f;
        var screen = cam.WorldToScreenPoint(new Vector3(aim, 0f));
        pixel = new Vector2(screen.X, screen.Y);
        hold = 5;
        input.SetTouch(Finger, pixel, true);
    }
}
