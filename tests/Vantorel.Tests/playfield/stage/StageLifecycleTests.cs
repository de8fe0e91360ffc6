/*
 * Checks the stage controller's life around the shots: start-up, views that cover the stage,
 * disabling and enabling, pausing, game speed and rows that advance without a shot. Each test
 * builds its own StageWorld over a single brick, steps frames of 0.02 s, and reads the
 * controller's sequence state or the shared state it publishes. Most call Ready first, because
 * touches are only of use once the controller waits for one.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class StageLifecycleTests
{
    private static StageState OneBrick() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5));

    [Fact]
    public void Start_up_passes_the_pre_shot_states_and_waits_for_the_first_touch()
    {
        using var world = new StageWorld(OneBrick);
        var seen = new List<StageController.FingerPlaySequenceType>();
        for (int i = 0; i < 8; i++)
        {
            world.Host.Step();
            // Adds a state only when it differs from the last one, so a state held for several
            // frames appears once and the list gives the order of transitions.
            if (seen.Count == 0 || seen[^1] != world.Controller.fingerPlaySequence) seen.Add(world.Controller.fingerPlaySequence);
        }
        Assert.Equal(new[] { OFF, AWARDING_BOOSTS, PRE_SHOT, AWAITING_TOUCH }, seen);
        Assert.Same(world.Controller, StageController.Instance);
        // Before any shot the undo level already equals the latest save.
        Assert.Equal(VTLGameEngine.LastSerializedStageState, VTLGameEngine.OneUndoLevel);
        Assert.NotNull(VTLGameEngine.LastSerializedStageState);
        Assert.Equal("x3", world.Controller.launchBallsCounter!.text);
    }

    [Fact]
    public void A_view_on_screen_refuses_touches_and_holds_the_ready_listeners_back()
    {
        using var world = new StageWorld(OneBrick);
        int readyCalls = 0;
        world.Controller.RegisterOnReadyListener(() => readyCalls++);
        world.Shell.ViewShown = true;
        // Ready succeeds despite the shown view, so being ready and awaiting a touch is not enough
        // for the listener to be called.
        world.Ready();
        world.Frames(20);
        Assert.Equal(0, readyCalls);

        world.Host.TouchDown(world.AimPoint(Vector2.UnitY));
        world.Frames(3);
        Assert.Equal(AWAITING_TOUCH, world.Controller.fingerPlaySequence);
        // The refused finger is lifted while the view is still up, so the press further down is a
        // fresh touch and not the old one held over.
        world.Host.TouchUp(world.AimPoint(Vector2.UnitY));
        world.Frames(2);

        world.Shell.ViewShown = false;
        world.Frames(2);
        Assert.Equal(1, readyCalls);
        // Ten further frames show that the listener is called once, not on each ready frame.
        world.Frames(10);
        Assert.Equal(1, readyCalls);

        world.Host.TouchDown(world.AimPoint(Vector2.UnitY));
        world.Frames(2);
        Assert.Equal(AIMING, world.Controller.fingerPlaySequence);
    }

    [Fact]
    public void A_disabled_controller_comes_back_when_enabled_again()
    {
        using var world = new StageWorld(OneBrick);
        world.Ready();
        // Disabling withdraws the controller from both static access points at once, with no frame
        // in between; enabling must restore both.
        world.Controller.enabled = false;
        Assert.Null(StageController.Instance);
        Assert.Null(PlayfieldServices.Stage);

        world.Controller.enabled = true;
        Assert.Same(world.Controller, StageController.Instance);
        Assert.Same(world.Controller, PlayfieldServices.Stage);
        world.Host.TouchDown(world.AimPoint(Vector2.UnitY));
        world.Frames(2);
        Assert.Equal(AIMING, world.Controller.fingerPlaySequence);
    }

    [Fact]
    public void Pause_stops_play_steps_and_physics_but_not_the_clock()
    {
        using var world = new StageWorld(OneBrick);
        world.Ready();
        world.ShootTowards(new Vector2(0.4f, 1f));
        world.Frames(6);
        // Drops balls that no longer exist and fixes the set, so the later comparisons look at the
        // same balls.
        var balls = world.Controller.BallsInFlight.Where(b => b).ToList();
        Assert.NotEmpty(balls);

        StageController.SetPaused(true);
        // ToList copies the positions now; a lazy query would read the moved balls later and
        // compare them with themselves.
        var positions = balls.Select(b => b.transform.Position).ToList();
        var state = world.Controller.fingerPlaySequence;
        int remaining = world.Controller.RemainingBallsToLaunch;
        world.Frames(30);
        Assert.Equal(positions, balls.Select(b => b.transform.Position));
        Assert.Equal(state, world.Controller.fingerPlaySequence);
        Assert.Equal(remaining, world.Controller.RemainingBallsToLaunch);

        StageController.SetPaused(false);
        world.Frames(3);
        Assert.NotEqual(positions, balls.Select(b => b.transform.Position));
    }

    [Fact]
    public void The_speed_reads_as_one_when_it_is_zero_or_less_and_is_stored_so()
    {
        using var world = new StageWorld(OneBrick);
        world.Ready();
        world.Controller.currentGameSpeed = 0;
        // Must be read before currentGameSpeed: the stored value is still 0 here, and it is the
        // getter that writes the 1 back.
        Assert.Equal(0, world.Controller.storedGameSpeed);
        Assert.Equal(1, world.Controller.currentGameSpeed);
        Assert.Equal(1, world.Controller.storedGameSpeed);
    }

    [Fact]
    public void A_field_of_indestructible_bricks_skips_the_aiming_and_advances_the_rows()
    {
        using var world = new StageWorld(OneBrick);
        world.Frames(1);
        // No brick can take damage now, so there is nothing worth aiming at.
        foreach (var brick in world.Controller.AllBrickControllers) brick.gameObject.AddComponent<ClosedDoor>();
        world.Frames(4);
        // The brick starts at y 9.5, so one row advance brings it to 8.5 and below the limit of 9.
        Assert.True(world.RunUntil(() => world.State.Layout.AllBricks[0]!.Position.y < 9f, 200));
        Assert.Equal(0, world.State.shotsTaken);
    }

    private sealed class ClosedDoor : MonoBehaviour, IBrickDamageModifier
    {
        public bool CanTakeDamage() => false;
    }
}
