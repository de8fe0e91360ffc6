/*
 * Starts the whole game and spends one of each power-up in its first stage, to show that they work
 * together there and that the stage still finishes. A local step function polls the game: it uses
 * the six touch-time kinds in array order, then the undo once one is possible, and ends the run
 * when stage results appear. The closing assertions read the counters those steps left behind.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Game.Powerups;
using Vantorel.Game.Progress;
using Vantorel.Tests.GameShell;

namespace Vantorel.Tests.Powerups.Manual;

/// <summary>The seven power-ups in the game started as the program starts it, each used once in a stage that then plays to its end.</summary>
public sealed class ManualPowerupsInTheGameTests : InstalledGameTest
{
    public ManualPowerupsInTheGameTests() : base(seed: 9) { }

    [Fact]
    public void EachOfTheSeven_IsUsedOnceOnTheRealStage_AndTheStagePlaysToItsEnd()
    {
        var (logic, _) = FirstStageEndToEndTests.StartProgram(world);
        var manager = PowerUpManager.instance!;
        Assert.Same(manager, QRXSeam<IStagePowerUps>.instance);
        // 9000 XP is level 31 at 300 XP a level, past the highest unlock level of 15, so no button
        // refuses for being locked.
        VTLProgressionManager.gameInstance!.currentXP = 300 * 30;
        var atTouch = new BaseManualPowerup[] { manager.spinyBall, manager.plus20, manager.threeProps, manager.blockers, manager.paddle, manager.clearLine };
        foreach (var p in manager.GetAllPowerupData()) p.amount = 1;
        int next = 0, undosBefore = -1, mostUndos = 0;
        bool undone = false;

        bool Step()
        {
            if (logic.mostRecentStageResults is not null) return true;
            // Sampled on every step and kept as a maximum outside the state, because there may be
            // no current state when the run is judged.
            if (VTLGameEngine.CurrentStageState is { } state) mostUndos = Math.Max(mostUndos, state.undosUsed);
            var c = StageController.Instance;
            if (c is null || !c.ready) return false;
            if (next < atTouch.Length && atTouch[next].UseAllowed())
            {
                atTouch[next].OnPowerupButtonClicked();
                Assert.Equal(0, atTouch[next].amount);
                next++;
            }
            else if (next == atTouch.Length && !undone && c.isUndoPossible())
            {
                undosBefore = VTLGameEngine.CurrentStageState!.undosUsed;
                manager.undo.OnPowerupButtonClicked();
                Assert.Equal(0, manager.undo.amount);
                undone = true;
            }
            return false;
        }

        Assert.True(world.Host.StepUntil(Step, 60 * 60 * 10, 0.02), $"used {next} of the power-ups at a touch, undo {undone}");
        Assert.Equal(atTouch.Length, next);
        Assert.True(undone);
        Assert.Equal(undosBefore + 1, mostUndos); // the stage was rebuilt from its undo level
        Assert.Empty(world.Problems);
    }
}
