/*
 * Checks what follows once a volley clears the field or pushes a fatal brick over the death line:
 * the win animation and results, the continue offer, a recorded loss, or a slide back up. A test
 * builds a StageWorld from a small start state, waits in Ready, plays one volley or forces the
 * win, then steps frames and counts the calls the controller made on the shell. Brick strength and
 * row decide the outcome in advance. Tests that answer the continue offer set OnContinueOffered
 * before the volley, because the offer comes during later frames.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class EndOfPlayTests
{
    /// <summary>One weak brick straight above the launch point: the first volley wins.</summary>
    private static StageState OneWeakBrick() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 4.5f, 1));

    /// <summary>A strong brick one row above the death line: the first volley loses.</summary>
    private static StageState AboutToLose() => StageWorld.NewState(1, StageWorld.Brick(3.5f, 1.5f, 999), StageWorld.Brick(-3.5f, 9.5f, 999));

    /// <summary>
    /// Returns with the stage terminated but its win animation still to run, so callers step the
    /// frames from there. The start state needs a brick at (0.5, 4.5) that one hit destroys.
    /// </summary>
    private static void WinFirstVolley(StageWorld world)
    {
        world.Ready();
        // The aim is the offset from a launch point at (0, 0.15) to the brick centre: 4.5 - 0.15 =
        // 4.35.
        world.PlayVolley(new Vector2(0.5f, 4.35f));
        Assert.Equal(GAMEPLAY_HAS_TERMINATED, world.Controller.fingerPlaySequence);
    }

    [Fact]
    public void A_win_is_recorded_before_its_animation_which_then_plays_and_opens_the_results_once()
    {
        using var world = new StageWorld(OneWeakBrick);
        WinFirstVolley(world);
        // The reference is kept because Instance is null once the stage is over; an engine object
        // converts to false after it is destroyed, which ends the wait below.
        var controller = world.Controller;
        // Recorded (and saved) as the field is cleared: a program closed during the animation keeps the win.
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
        world.Frames(10);
        Assert.Equal(0, world.Shell.Count("ShowResultsScreen"));
        // 400 frames is only a limit that stops a hanging animation from blocking the test.
        Assert.True(world.RunUntil(() => !controller, 400));
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
        Assert.Equal(1, world.Shell.Count("ShowResultsScreen"));
        Assert.Equal(1, world.Shell.Count("EndTryBallDemo"));
        Assert.Equal(0, world.Shell.Count("ShowLevelContinueScreen"));
        Assert.Equal(1, world.PlayCount(world.Shell.levelShowWinTextSound));
        Assert.Null(StageController.Instance);
    }

    [Fact]
    public void A_touch_during_the_win_animation_shows_the_results_at_once()
    {
        using var world = new StageWorld(OneWeakBrick);
        WinFirstVolley(world);
        world.Frames(5);
        // An untouched animation shows no results even after ten frames, so a screen that appears
        // here, five frames in, comes from the touch.
        world.Shoot(new Vector2(270f, 500f), 1);
        world.Frames(1);
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
        Assert.Equal(1, world.Shell.Count("ShowResultsScreen"));
        // These frames cover the time the cut-off animation would still have needed; if it ran on,
        // its end could record the win again.
        world.Frames(200);
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
    }

    [Fact]
    public void Abandoning_during_the_win_animation_keeps_the_win_recorded_once_and_shows_no_results()
    {
        using var world = new StageWorld(OneWeakBrick);
        WinFirstVolley(world);
        world.Controller.CancelWinSequence();
        // Long enough for a sequence that was not really cancelled to reach its results screen.
        world.Frames(200);
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
        Assert.Equal(0, world.Shell.Count("ShowResultsScreen"));
    }

    [Fact]
    public void A_win_without_its_animation_templates_completes_at_once()
    {
        // With no animation template there is nothing to wait for, so a single frame after the
        // volley has to be enough for the results.
        using var world = new StageWorld(OneWeakBrick, configure: c => c.animParams!.youWonAnimation = null);
        world.Ready();
        world.PlayVolley(new Vector2(0.5f, 4.35f));
        world.Frames(1);
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
        Assert.Equal(1, world.Shell.Count("ShowResultsScreen"));
    }

    [Fact]
    public void A_volley_that_wins_and_pushes_a_fatal_brick_over_the_line_is_a_win_only()
    {
        using var world = new StageWorld(() =>
        {
            // The mine is fatal but does not keep the game going, so the field counts as cleared
            // while it is still there. The row advance takes it from 1.5 to 0.5, past the line,
            // which sets gameOver as well; the win must take precedence.
            var mine = StageWorld.RegisterKind("Mine", BrickType.Prop, PresenceImplication.DOES_NOT_KEEP_GAME_GOING, fatal: true);
            return StageWorld.NewState(3, StageWorld.Brick(0.5f, 4.5f, 1), StageWorld.Brick(-4.5f, 1.5f, 999, mine));
        });
        WinFirstVolley(world);
        Assert.True(world.Controller.gameOver);
        world.RunUntil(() => !world.Controller, 400);
        // A loss offers its continue within 27 frames, so sixty more would reveal an offer that
        // was merely late.
        world.Frames(60);
        Assert.Equal(1, world.Shell.Count("RecordGame(True)"));
        Assert.Equal(0, world.Shell.Count("ShowLevelContinueScreen"));
        Assert.Equal(0, world.Shell.Count("RecordGame(False)"));
    }

    [Fact]
    public void A_loss_offers_the_continue_half_a_second_later()
    {
        // The advance after the volley moves the fatal brick from 1.5 to 0.5, past the line at 1.
        // At 999 hits it survives whatever the single ball strikes.
        using var world = new StageWorld(AboutToLose);
        world.Ready();
        world.PlayVolley(new Vector2(-0.3f, 1f));
        Assert.Equal(GAMEPLAY_HAS_TERMINATED, world.Controller.fingerPlaySequence);
        Assert.True(world.Controller.gameOver);
        // The offer must fall between 23 and 27 frames after the volley, a window around half a
        // second that tolerates a frame or two of drift.
        world.Frames(23);
        Assert.Equal(0, world.Shell.Count("ShowLevelContinueScreen"));
        world.Frames(4);
        Assert.Equal(1, world.Shell.Count("ShowLevelContinueScreen"));
        Assert.Equal(0, world.Shell.Count("RecordGame(False)"));
    }

    [Fact]
    public void A_declined_continue_records_exactly_one_loss()
    {
        using var world = new StageWorld(AboutToLose);
        world.Shell.OnContinueOffered = () =>
        {
            StageController.Instance!.GameLost();
            StageController.Instance!.GameLost(); // the close button and the countdown both fire
        };
        world.Ready();
        var controller = world.Controller;
        world.PlayVolley(new Vector2(-0.3f, 1f));
        Assert.True(world.RunUntil(() => !controller, 100));
        Assert.Equal(1, world.Shell.Count("RecordGame(False)"));
        Assert.Equal(1, world.Shell.Count("ShowLevelFailedScreen"));
        Assert.Equal(1, world.Shell.Count("ResetPowerupAfterStage"));
        Assert.Equal(0, world.Shell.Count("ShowResultsScreen"));
    }

    [Fact]
    public void A_continue_moves_the_bricks_up_three_rows_one_at_a_time_and_saves_a_new_snapshot()
    {
        using var world = new StageWorld(AboutToLose);
        world.Shell.OnContinueOffered = () => StageController.Instance!.SlidePlayfieldUpOnContinue();
        world.Ready();
        var c = world.Controller;
        // Held from before the volley, so its height can be followed through the loss and the
        // slide.
        var fatal = world.State.Layout.AllBricks[0]!;
        world.PlayVolley(new Vector2(-0.3f, 1f));
        Assert.True(world.RunUntil(() => c.fingerPlaySequence == CONTINUE_WAIT, 100));
        Assert.Contains("OnGameContinued", world.Shell.Calls);
        Assert.False(c.gameOver);
        Assert.Equal(1, world.State.continuesUsed);
        // Taken while the continue waits, so the comparison at the end proves that the slide
        // itself wrote a new snapshot.
        string? before = VTLGameEngine.LastSerializedStageState;

        var moves = new List<(float t, float y)>();
        float time = 0f, y = fatal.Position.y;
        Assert.True(world.RunUntil(() =>
        {
            time += StageWorld.FrameSeconds;
            // The assignment inside the tuple also updates y, so a height is noted once, on the
            // frame it changes, and not on the frames spent waiting between rows.
            if (fatal.Position.y != y) moves.Add((time, y = fatal.Position.y));
            return c.fingerPlaySequence == AWAITING_TOUCH;
        }, 200));
        // The volley left the brick at 0.5, and three separate steps of one row bring it to 3.5; a
        // single jump would give one entry.
        Assert.Equal(new[] { 1.5f, 2.5f, 3.5f }, moves.Select(m => m.y));
        var times = moves.Select(m => m.t).ToArray();
        Assert.InRange(times[0], 0.38f, 0.46f);
        Assert.InRange(times[1] - times[0], 0.28f, 0.32f);
        Assert.InRange(times[2] - times[1], 0.28f, 0.32f);
        Assert.Equal(6, world.PlayCount(world.Shell.bricksMoveUpReplaySound)); // two bricks, three rows
        Assert.False(c.warningLineShowing);
        Assert.NotEqual(before, VTLGameEngine.LastSerializedStageState);
        Assert.Contains("\"continuesUsed\":1", VTLGameEngine.LastSerializedStageState);
        Assert.Contains("\"Position\":{\"x\":3.5,\"y\":3.5}", VTLGameEngine.LastSerializedStageState);
    }

    [Fact]
    public void Forcing_a_win_destroys_every_brick_and_concludes()
    {
        // Fifty hits apiece and no volley played: the bricks can only vanish through ForceWin.
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 50), StageWorld.Brick(2.5f, 7.5f, 50)));
        world.Ready();
        world.Controller.ForceWin();
        world.Frames(2);
        Assert.Equal(GAMEPLAY_HAS_TERMINATED, world.Controller.fingerPlaySequence);
        Assert.Empty(world.State.Layout.AllBricks);
    }
}
