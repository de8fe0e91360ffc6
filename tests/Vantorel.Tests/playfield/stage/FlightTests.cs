/*
 * Checks the time the balls are in the air: where the next launch point lands, recalling, the
 * speed steps, and the walls with their sound timer and sparks. Some tests play real volleys;
 * others set fingerPlaySequence to OBSERVING and add motionless balls to BallsInFlight, so that
 * time and ball count can be controlled separately. In those, the balls must be destroyed by the
 * test before the volley can end. One test plays the same seeded volley at two speeds and compares
 * the snapshots.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class FlightTests
{
    /// <summary>
    /// The bricks sit at 9.5 and higher, clear of the still balls that tests place at heights 0 and
    /// 5, and one row advance keeps them far from the death line.
    /// </summary>
    private static StageState Field(int balls) => StageWorld.NewState(balls,
        StageWorld.Brick(-2.5f, 10.5f, 4), StageWorld.Brick(0.5f, 11.5f, 6), StageWorld.Brick(3.5f, 9.5f, 3));

    /// <summary>
    /// With walls at -5 and 5, the limit is 5 - 0.5 - 0.15 = 4.35. A ball at 4.9 is pulled in to
    /// 4.35, one at -4.95 to -4.35, and 1.25 lies inside and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 4.35f)]
    [InlineData(-4.95f, -4.35f)]
    [InlineData(1.25f, 1.25f)]
    public void The_first_ball_back_sets_the_launch_point_half_a_cell_and_a_radius_inside_the_walls(float ballX, float expectedX)
    {
        using var world = new StageWorld(() => Field(5));
        world.Ready();
        var c = world.Controller;
        Assert.Equal(0.15f, c.ballRadius, 4);
        // Hiding the marker and zeroing the count imitate a volley from which no ball has returned
        // yet.
        c.LaunchPointMarker!.SetActive(false);
        c.displayedCollectedBalls = 0;

        c.NotifyBallExitedPlayfield(StageWorld.StillBall(ballX, 0f));
        Assert.Equal(expectedX, world.State.LastShotXPosition, 4);
        Assert.Equal(expectedX, c.LaunchPointMarker.transform.Position.X, 4);
        Assert.Equal(0.15f, c.LaunchPointMarker.transform.Position.Y, 4);
        Assert.True(c.LaunchPointMarker.ActiveSelf);
        // The label gives the whole supply of five for the next volley, not the one ball that is
        // back.
        Assert.Equal("x5", c.launchBallsCounter!.text);

        // A later ball raises the count but must not move the launch point.
        c.NotifyBallExitedPlayfield(StageWorld.StillBall(-3f, 0f));
        Assert.Equal(expectedX, world.State.LastShotXPosition, 4);
        Assert.Equal(2, c.displayedCollectedBalls);
    }

    [Fact]
    public void A_volley_ends_with_the_launch_point_where_the_first_ball_came_back()
    {
        using var world = new StageWorld(() => Field(4));
        world.Ready();
        world.PlayVolley(new Vector2(0.6f, 1f));
        var x = world.State.LastShotXPosition;
        Assert.InRange(x, -4.35f, 4.35f);
        // Rules out a launch point that simply stayed at x 0, which the range check alone would
        // accept.
        Assert.NotEqual(0f, x);
        Assert.Equal(x, world.Controller.LaunchPointMarker!.transform.Position.X, 4);
        Assert.Equal("x4", world.Controller.launchBallsCounter!.text);
        Assert.Equal(0, world.Controller.BallParent!.ChildCount);
    }

    [Fact]
    public void Recall_happens_once_a_volley_with_the_button_sound()
    {
        using var world = new StageWorld(() => StageWorld.NewState(6, StageWorld.Brick(-4.5f, 13.5f, 99)));
        world.Ready();
        world.ShootTowards(new Vector2(0.1f, 1f));
        world.Frames(4);
        var c = world.Controller;
        // Balls are still waiting to be launched at this moment, so the recall has to stop the
        // emission as well as bring back those in flight.
        Assert.Equal(EMITTING, c.fingerPlaySequence);

        c.RecallBallsButtonPressed();
        c.RecallBallsButtonPressed();
        world.Frames(2);
        Assert.Equal(OBSERVING, c.fingerPlaySequence);
        Assert.True(c.RemainingBallsToLaunch <= 0);
        Assert.Empty(c.BallsInFlight);
        Assert.True(c.recallingBalls);
        Assert.Equal(StageController.RecallIntentState.SERVICED, c.recallIntentState);
        // Both presses are counted in the state, although only one recall is carried out and one
        // sound played.
        Assert.Equal(2, world.State.manualRecallsUsed);

        world.RunUntilState(AWAITING_TOUCH);
        world.Frames(1);
        Assert.Equal(1, world.PlayCount(world.Shell.recallButton));
        Assert.Equal(0, world.PlayCount(world.Shell.recallAuto));
        // The intent returns to NONE with the next aim; if it stayed SERVICED, the next volley
        // would start as already recalled.
        Assert.Equal(StageController.RecallIntentState.NONE, c.recallIntentState);
        Assert.Equal(0, c.BallParent!.ChildCount);
    }

    [Fact]
    public void Destroying_every_visible_brick_recalls_by_itself_and_stops_the_emission()
    {
        // One hit clears the field while most of the thirty balls are unlaunched. The aim is again
        // the offset from (0, 0.15): 3.5 - 0.15 = 3.35.
        using var world = new StageWorld(() => StageWorld.NewState(30, StageWorld.Brick(0.5f, 3.5f, 1)));
        world.Ready();
        world.ShootTowards(new Vector2(0.5f, 3.35f));
        // The result is not checked here because the assertion that follows fails on a timeout
        // anyway and shows the state reached.
        world.RunUntil(() => world.Controller.recallIntentState == StageController.RecallIntentState.SERVICED, 400);
        Assert.Equal(StageController.RecallIntentState.SERVICED, world.Controller.recallIntentState);
        Assert.True(world.Controller.RemainingBallsToLaunch <= 0);
        Assert.Equal(1, world.PlayCount(world.Shell.recallAuto));
        // Fewer than thirty balls under the parent confirms that the rest were never emitted.
        Assert.True(world.Controller.BallParent!.ChildCount < 30);
    }

    /// <summary>
    /// Leaving a step takes both of that step's own conditions: more than 3 s of flight and at most
    /// 50 percent of the balls left. Four of four is 100 percent, so time alone changes nothing;
    /// two of four is exactly 50 and raises the speed to 2.
    /// </summary>
    [Fact]
    public void The_speed_rises_by_itself_once_enough_time_has_passed_and_enough_balls_are_back()
    {
        using var world = new StageWorld(() => Field(4), configure: c => c.gameplayConfig = new GameplayConfig
        {
            fastForwardParams = new FastForwardParameters
            {
                fastForwards = new[]
                {
                    new FastForward { percentBallsRemainingThreshold = 50, elapsedTimeThreshold = 3, speedMultiplier = 1 },
                    new FastForward { percentBallsRemainingThreshold = 0, elapsedTimeThreshold = 3, speedMultiplier = 2 },
                },
            },
        });
        world.Ready();
        var c = world.Controller;
        var balls = Enumerable.Range(0, 4).Select(i => StageWorld.StillBall(i, 5f)).ToList();
        c.LaunchPointMarker!.SetActive(false);
        c.fingerPlaySequence = OBSERVING;
        c.BallsInFlight.AddRange(balls);

        // The first step whose counted fixed time passes 3 s.
        float timer = 0f;
        int due = 0;
        // Adds up the same float steps as a running timer would, since dividing 3 by the step
        // could be one off through rounding.
        while (timer <= 3f) { timer += Time.FixedDeltaTime; due++; }

        world.Frames(due + 20);
        Assert.Equal(0, c.currentFastforwardIndex); // all four still in flight: no rise
        Assert.True(c.flightTimer > 3f);

        EngineObject.Destroy(balls[0].gameObject);
        EngineObject.Destroy(balls[1].gameObject);
        world.Frames(2);
        Assert.Equal(1, c.currentFastforwardIndex);
        Assert.Equal(2, c.currentGameSpeed);
        Assert.Equal("2x", world.Shell.SpeedLabels.Last());

        // Time keeps passing on the last step, where the index has to stop instead of running off
        // the array.
        world.Frames(400);
        Assert.Equal(1, c.currentFastforwardIndex); // never past the last step
        Assert.Equal(2, c.currentGameSpeed);

        EngineObject.Destroy(balls[2].gameObject);
        EngineObject.Destroy(balls[3].gameObject);
        world.RunUntilState(AWAITING_TOUCH);
        Assert.Equal(1, c.currentGameSpeed);
        Assert.False(c.manualFastForward);
    }

    /// <summary>
    /// Four presses go 2, 3, 4 and back to 1, and the return to 1 shows no label. The press before
    /// the volley is ignored entirely, so four sounds are expected from five presses.
    /// </summary>
    [Fact]
    public void The_fast_forward_button_steps_the_speed_round_and_stops_the_automatic_rise()
    {
        using var world = new StageWorld(() => Field(4));
        world.Ready();
        var c = world.Controller;
        c.OnFastForwardButtonPressed();
        Assert.Equal(1, c.currentGameSpeed); // only while the balls fly

        c.fingerPlaySequence = OBSERVING;
        c.BallsInFlight.Add(StageWorld.StillBall(0f, 5f));
        var speeds = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            c.OnFastForwardButtonPressed();
            speeds.Add(c.currentGameSpeed);
        }
        Assert.Equal(new[] { 2, 3, 4, 1 }, speeds);
        Assert.Equal(new[] { "2x", "3x", "4x" }, world.Shell.SpeedLabels);
        Assert.True(c.manualFastForward);
        world.Frames(1);
        Assert.Equal(4, world.PlayCount(world.Shell.fastForwardButton));

        // A manual choice holds for the volley: even at speed 1 and after a long flight, the
        // automatic rise must not take over.
        world.Frames(600);
        Assert.Equal(1, c.currentGameSpeed);
    }

    [Fact]
    public void A_tap_on_the_field_during_the_volley_speeds_it_up()
    {
        using var world = new StageWorld(() => StageWorld.NewState(8, StageWorld.Brick(-4.5f, 13.5f, 99)));
        world.Ready();
        world.ShootTowards(new Vector2(0.1f, 1f));
        Assert.Equal(EMITTING, world.Controller.fingerPlaySequence);
        world.Shoot(new Vector2(270f, 400f), 1);
        Assert.Equal(2, world.Controller.currentGameSpeed);
    }

    /// <summary>
    /// Speed may change only how fast a volley is shown, never its outcome. The seed and the start
    /// state are the same for both runs, so any difference in the snapshot comes from the speed.
    /// </summary>
    [Fact]
    public void A_volley_ends_the_same_at_speed_one_and_at_the_highest_speed()
    {
        string Play(bool fast)
        {
            using var world = new StageWorld(() => StageWorld.NewState(12,
                StageWorld.Brick(-3.5f, 7.5f, 9), StageWorld.Brick(-0.5f, 9.5f, 14), StageWorld.Brick(2.5f, 8.5f, 7),
                StageWorld.Brick(4.5f, 11.5f, 5), StageWorld.Brick(0.5f, 5.5f, 3)), seed: 11);
            world.Ready();
            world.ShootTowards(new Vector2(-0.35f, 1f));
            if (fast)
                for (int i = 0; i < 3; i++) world.Controller.OnFastForwardButtonPressed();
            Assert.Equal(fast ? 4 : 1, world.Controller.currentGameSpeed);
            Assert.True(world.RunUntil(() => world.Controller.fingerPlaySequence == AWAITING_TOUCH, 20_000));
            // The snapshot is read before the world is disposed, and the second run starts only
            // after that, so the two never share the static state.
            return VTLGameEngine.LastSerializedStageState!;
        }

        var slow = Play(false);
        var fast = Play(true);
        Assert.Equal(slow, fast);
        // Guards against comparing two snapshots from before the shot, which would match
        // trivially.
        Assert.Contains("\"shotsTaken\":1", slow);
    }

    private sealed class ContactCounter : MonoBehaviour, ICollisionHandler
    {
        /// <summary>
        /// An independent count of contacts, taken by the engine callback on the wall itself, to
        /// hold against the sparks.
        /// </summary>
        public int contacts;
        public void OnCollisionEnter2D(Collision2D collision) => contacts++;
    }

    /// <summary>
    /// The walls: each lowers the shared bounce-sound timer by the frame time (once per wall per frame), and every
    /// ball contact with a wall emits one spark there.
    /// </summary>
    [Fact]
    public void The_walls_lower_the_shared_sound_timer_once_each_a_frame_and_spark_once_a_contact()
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(-4.5f, 12.5f, 99)));
        world.Ready();
        var walls = GameObject.FindObjectsOfType<EdgeCollisionEffect>();
        Assert.True(walls.Count >= 3, $"{walls.Count} walls");
        // The timer is static and shared by the walls, so it is set to a known value first. With
        // three walls, one frame lowers it by three frame times.
        EdgeCollisionEffect.edgeSoundTimer = 1f;
        world.Frames(1);
        Assert.Equal(1f - walls.Count * StageWorld.FrameSeconds, EdgeCollisionEffect.edgeSoundTimer, 4);

        var counters = walls.Select(w =>
        {
            w.hitParticle!.startLifetime = 1000f; // every spark of the volley still there at its end
            return w.gameObject.AddComponent<ContactCounter>();
        }).ToList();
        // A shallow shot, so that the balls bounce from side to side and strike the walls often.
        world.PlayVolley(new Vector2(1f, 0.4f));
        int contacts = counters.Sum(c => c.contacts);
        // Without a minimum, a volley that touched no wall would pass the comparison below with
        // zero on both sides.
        Assert.True(contacts >= 3, $"{contacts} wall contacts");
        Assert.Equal(contacts, walls.Sum(w => w.hitParticle!.particleCount));
    }
}
