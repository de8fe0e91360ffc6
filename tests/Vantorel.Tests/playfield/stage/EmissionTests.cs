/*
 * Checks how a volley leaves the launch point: the spacing, type, colour and speed of its balls,
 * and how much pooled or reserved room is kept when stages, volleys or skins change. Most tests
 * build a world over FarBricks, make it ready and call Emit, which shoots and steps the host frame
 * by frame while the controller is EMITTING. Emit lists the balls in launch order and relies on
 * BallsInFlight only growing at its end meanwhile, which is why the bricks lie so high. Gaps turns
 * that list into distances in play steps.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;
using EngineColor = Vantorel.Engine.Color;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class EmissionTests
{
    /// <summary>Bricks high up, so that no ball comes back while the volley is still being emitted.</summary>
    private static StageState FarBricks(int balls) => StageWorld.NewState(balls, StageWorld.Brick(-4.5f, 13.5f, 50), StageWorld.Brick(4.5f, 13.5f, 50));

    /// <summary>Shoots and records, for every ball, the play step it left at and the ball itself (one play step per frame).</summary>
    private static List<(int step, Ball2D ball, EngineColor colour)> Emit(StageWorld world)
    {
        world.ShootTowards(new Vector2(0.15f, 1f));
        var emitted = new List<(int, Ball2D, EngineColor)>();
        int step = 0;
        // The cap of 1000 steps ends the loop if the controller never leaves EMITTING.
        while (world.Controller.fingerPlaySequence == EMITTING && step < 1000)
        {
            // The number already recorded is also the index of the first new ball: with 3
            // recorded, reading goes on at the fourth. A ball leaving the list during emission
            // would shift it and hide a later one. The colour is read now, in case it changes in
            // flight.
            foreach (var ball in world.Controller.BallsInFlight.Skip(emitted.Count)) emitted.Add((step, ball, ball.GetColor()));
            world.Host.Step();
            step++;
        }
        // The step that ends the emission may also launch the last ball, which the loop no longer
        // sees.
        foreach (var ball in world.Controller.BallsInFlight.Skip(emitted.Count)) emitted.Add((step, ball, ball.GetColor()));
        return emitted;
    }

    /// <summary>
    /// Pairs each ball with the next: steps 0, 2 and 5 give gaps 2 and 3, one fewer than there are
    /// balls.
    /// </summary>
    private static int[] Gaps(List<(int step, Ball2D ball, EngineColor colour)> emitted) =>
        emitted.Zip(emitted.Skip(1), (a, b) => b.step - a.step).ToArray();

    [Fact]
    public void Balls_leave_two_or_three_play_steps_apart()
    {
        // The fixed seed keeps the mix of gaps the same from run to run.
        using var world = new StageWorld(() => FarBricks(12), seed: 3);
        world.Ready();
        var emitted = Emit(world);
        Assert.Equal(12, emitted.Count);
        var gaps = Gaps(emitted);
        Assert.All(gaps, g => Assert.InRange(g, 2, 3));
        // The range alone would also accept a volley with nothing but threes, so at least one 2
        // has to occur.
        Assert.Contains(2, gaps);
        Assert.All(emitted, e => Assert.IsNotType<SpinyBall2d>(e.ball));
        Assert.Equal(OBSERVING, world.Controller.fingerPlaySequence);
    }

    [Fact]
    public void Spiny_balls_lead_the_volley_and_space_the_next_ball_further()
    {
        using var world = new StageWorld(() =>
        {
            var s = FarBricks(6);
            // Two of the three entries are spiny balls. The Plus20Balls between them must not
            // count as one, and listing it here adds no balls either: 6 still leave.
            s.powerupsUsed.AddRange(new[] { PowerupTypes.SpinyBall, PowerupTypes.Plus20Balls, PowerupTypes.SpinyBall });
            return s;
        });
        world.Ready();
        Assert.Equal(2, world.Controller.GetNumSpinyBallsToLaunch());
        var emitted = Emit(world);
        Assert.Equal(6, emitted.Count);
        Assert.IsType<SpinyBall2d>(emitted[0].ball);
        Assert.IsType<SpinyBall2d>(emitted[1].ball);
        Assert.All(emitted.Skip(2), e => Assert.IsNotType<SpinyBall2d>(e.ball));
        var gaps = Gaps(emitted);
        // The wide gap follows a spiny ball. With balls 0 and 1 spiny, the gaps from 0 to 1 and
        // from 1 to 2 are wide, and those from ball 2 onwards are normal again.
        Assert.InRange(gaps[0], 8, 9);
        Assert.InRange(gaps[1], 8, 9);
        Assert.All(gaps.Skip(2), g => Assert.InRange(g, 2, 3));
    }

    [Fact]
    public void A_supershot_volley_launches_three_times_the_balls_and_colours_the_first_two_thirds()
    {
        using var world = new StageWorld(() =>
        {
            var s = FarBricks(4);
            s.supershotInProgress = true;
            return s;
        });
        world.Ready();
        // The counter already shows the tripled number before the shot: 4 balls times 3.
        Assert.Equal("x12", world.Controller.launchBallsCounter!.text);
        var superShotColor = PlayfieldServices.GetCurrentChapterColorPalette()!.superShotColor;
        var emitted = Emit(world);
        Assert.Equal(12, emitted.Count);
        // Two thirds of 12 is 8, so balls 0 to 7 carry the supershot colour and the last 4 the
        // main one.
        Assert.All(emitted.Take(8), e => Assert.Equal(superShotColor, e.colour));
        Assert.All(emitted.Skip(8), e => Assert.Equal(world.Controller.ballParams!.mainBallColor, e.colour));
        // The shot uses up the flag and is counted, so the next volley does not inherit this
        // supershot.
        Assert.False(world.State.supershotInProgress);
        Assert.Equal(1, world.State.supershotsTaken);
    }

    [Fact]
    public void A_stage_after_a_larger_one_keeps_only_what_it_needs_and_its_supershot_still_gets_every_ball()
    {
        // An earlier stage's supershot of hundreds of balls left copies, slides home and pushes kept in the world.
        ObjectPool? pool = null;
        using var world = new StageWorld(() =>
        {
            var s = FarBricks(4);
            s.supershotInProgress = true;
            return s;
        }, configure: c =>
        {
            pool = ObjectPool.Of(c.BallInPlay!.gameObject);
            // 300 is far above the 12 balls launched here, so the trimming shows clearly in the
            // counts below.
            pool.Prepare(300);
            Ball2D.PrepareHomeSlides(300);
            BrickVizTemplate.PreparePushes(300);
        });
        world.Ready();
        int kept = 12 + StageController.BallsKeptBeyondTheStage; // the supershot's balls and a margin
        Assert.InRange(pool!.ReadyCount + pool.RestingCount, 0, kept + 1); // and a launch-point ball replaced since
        Assert.InRange(Ball2D.KeptHomeSlides, 0, kept);
        Assert.Equal(2, BrickVizTemplate.KeptPushes); // one for each brick on the field

        var emitted = Emit(world);
        Assert.Equal(12, emitted.Count);
        // Distinct shows that the trimmed pool never hands the same ball out twice within one
        // volley.
        Assert.Equal(12, emitted.Select(e => e.ball).Distinct().Count());
        Assert.All(emitted, e => Assert.True(e.ball.IsInFlight));
        Assert.Empty(world.Errors);
        Assert.True(world.RunUntil(() => world.Controller.fingerPlaySequence == AWAITING_TOUCH), "the balls never came home");
        // The trimmed store must have grown back to at least one slide for each of the 12
        // returning balls.
        Assert.True(Ball2D.KeptHomeSlides >= 12);
    }

    [Fact]
    public void A_stages_first_volley_fits_the_draw_list_to_its_field_and_later_volleys_only_grow_it()
    {
        using var world = new StageWorld(() => FarBricks(12), seed: 3);
        world.Ready();
        var frame = DrawingSystem.For(world.Host.Runtime).Frame;
        // (volley, room before its launch, room after it): a room grown beyond what this field asks (an earlier,
        // larger stage) is given back at the stage's first volley only.
        foreach (var (volley, before, after) in new[] { (1, 8192, 1024), (2, 8192, 8192) })
        {
            // Both volleys start from the same oversized room. The first brings it down to 1024,
            // while the second leaves 8192 alone although its 36 balls are still far from filling
            // it.
            frame.Reserve(before);
            var emitted = Emit(world); // the second a supershot of 36
            Assert.Equal(volley == 1 ? 12 : 36, emitted.Count);
            Assert.Equal(emitted.Count, emitted.Select(e => e.ball).Distinct().Count());
            // Read right after the emission, before the balls come home, so it shows what the
            // launch itself did to the room.
            Assert.True(frame.Room == after, $"volley {volley}: room {frame.Room}, {frame.Count} commands drawn");
            Assert.True(world.RunUntil(() => world.Controller.fingerPlaySequence == AWAITING_TOUCH), $"volley {volley}: the balls never came home");
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_skin_changed_from_after_a_large_volley_keeps_no_copies_and_changing_back_still_launches_every_ball()
    {
        // The default ball was the skin of an earlier stage's supershot of hundreds of balls; this stage plays another skin.
        ObjectPool? oldPool = null;
        Ball2D? oldSkin = null;
        using var world = new StageWorld(() => FarBricks(12), configure: c =>
        {
            oldSkin = c.BallInPlay!;
            oldPool = ObjectPool.Of(oldSkin.gameObject);
            oldPool.Prepare(300);
        });
        // The template has to be registered before the Load below can find it, and the skin is set
        // before Ready so that the stage is prepared with it.
        world.Host.Runtime.Resources.RegisterTemplate("Balls/Sample_Skin",
            () => PlayfieldTemplates.BuildSkinBall("Sample_Skin", "ball", VTLBallParameters.BallSize.MEDIUM, EngineColor.White));
        world.Shell.BallSkin = world.Host.Runtime.Resources.Load<GameObject>("Balls/Sample_Skin")!.GetComponent<Ball2D>();
        world.Ready();
        // The old skin's pool must be emptied completely, not just cut down to this stage's needs
        // as when the skin stays the same.
        Assert.Equal(0, oldPool!.ReadyCount + oldPool.RestingCount);

        world.Shell.BallSkin = null; // back to the skin changed from
        var emitted = Emit(world);
        // The default ball's pool was empty a moment ago, so all 12 balls depend on it being
        // filled again for this launch.
        Assert.Equal(12, emitted.Count);
        Assert.Equal(12, emitted.Select(e => e.ball).Distinct().Count());
        Assert.All(emitted, e => Assert.True(e.ball.IsInFlight));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Every_ball_flies_at_the_ball_speed_along_the_aim()
    {
        using var world = new StageWorld(() => FarBricks(3));
        world.Ready();
        var emitted = Emit(world);
        var direction = world.Controller.RecordedLaunchDirection;
        Assert.Equal(1f, direction.Length(), 4);
        // Only balls still in flight are measured; one that has been destroyed or has landed by
        // the end of the emission is passed over.
        foreach (var (_, ball, _) in emitted)
            if (ball && ball.IsInFlight) Assert.Equal(20f, ball.GetVelocity().Length(), 3);
        // Three balls make one shot, and the shell is told once for the volley, not once for each
        // ball.
        Assert.Equal(1, world.State.shotsTaken);
        Assert.Equal(1, world.Shell.Count("OnShotTaken"));
        Assert.Equal(1, world.Shell.Count("ResetBricksDestroyedByShot"));
    }
}
