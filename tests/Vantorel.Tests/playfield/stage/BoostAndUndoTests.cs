/*
 * Tests the boosts that play before the first shot and the undo of a volley in progress. HeldBoost
 * stores the completion callback it is given, so a test decides when an animation ends and can
 * look at the controller in between. CountingScore serves both score interfaces from one total,
 * which lets a rollback be seen. The undo test plays the gameplay screen's part: it clears the
 * intent, inhibits the old controller, activates the undo, destroys the old object and builds a
 * new controller.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using static Vantorel.Game.Playfield.StageController.FingerPlaySequenceType;

namespace Vantorel.Tests.Playfield.Stage;

public sealed class BoostAndUndoTests
{
    /// <summary>A boost whose animation ends when the test says so.</summary>
    private sealed class HeldBoost : VTLBoostConfigurationBase
    {
        public readonly BoostType type;
        public int starts;
        /// <summary>
        /// Null until StartBoostAnimation has run, so a test must see starts go up before it calls
        /// this.
        /// </summary>
        public Action? finish;

        public HeldBoost(BoostType type)
        {
            this.type = type;
            boostType = type;
            name = boostName = type.ToString();
        }

        protected override BoostType KindType => type;

        public override void StartBoostAnimation(Action? onComplete)
        {
            starts++;
            finish = onComplete;
        }
    }

    /// <summary>The running score: ten points a destroyed brick.</summary>
    private sealed class CountingScore : IPlayfieldScore, IStageScore
    {
        public int total;
        public void OnBrickDestroyed() => total += 10;
        /// <summary>
        /// Adds nothing: points come from OnBrickDestroyed alone, so a brick reported through both
        /// methods counts once.
        /// </summary>
        public void UpdateScoreForBrickDestroyed() { }
        public int GetPointValueForDestroyedBrick() => 10;
        public int _GetCurrentTotalScore() => total;
        public void _SetCurrentTotalScore(int score) => total = score;
    }

    [Fact]
    public void Chosen_boosts_animate_one_after_the_other_before_the_first_shot()
    {
        var fire = new HeldBoost(BoostType.FireBallProp);
        var quake = new HeldBoost(BoostType.Earthquake);
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        var c = world.Controller;
        // Registered before the world is run, so the boosts are queued as soon as the controller
        // is ready and before it waits for a touch.
        c.RegisterOnReadyListener(() =>
        {
            foreach (var boost in new[] { fire, quake })
            {
                c.AddBoost(boost);
                boost.OnGameStart();
            }
            c.AwardBoosts();
            c.StartBoostSequence();
        });
        Assert.True(world.RunUntil(() => fire.starts > 0, 100));
        // Both boosts are recorded in the order they were added, although the second has not
        // started yet.
        Assert.Equal(new[] { BoostType.FireBallProp, BoostType.Earthquake }, world.State.boostsUsed);
        // Thirty frames without a finish call show that time alone neither ends the first
        // animation nor starts the second.
        world.Frames(30);
        Assert.Equal(1, fire.starts);
        Assert.Equal(0, quake.starts);
        Assert.Equal(AWARDING_BOOSTS, c.fingerPlaySequence);

        // The callback starts the next boost within the same call; no frame runs before the check.
        fire.finish!();
        Assert.Equal(1, quake.starts);
        world.Frames(30);
        Assert.Equal(AWARDING_BOOSTS, c.fingerPlaySequence);

        // An effect still in flight holds the controller in AWARDING_BOOSTS after the last boost
        // is done. Destroying its object is enough to release it; the test does not take it out of
        // the list.
        var effect = new GameObject("Effect").AddComponent<PowerupEffect>();
        c.entitiesInFlight.Add(effect);
        quake.finish!();
        world.Frames(10);
        Assert.Equal(AWARDING_BOOSTS, c.fingerPlaySequence);
        EngineObject.Destroy(effect.gameObject);
        world.Frames(5);
        Assert.Equal(AWAITING_TOUCH, c.fingerPlaySequence);
        Assert.Equal(1, fire.starts);
        Assert.Equal(1, quake.starts);
    }

    [Fact]
    public void The_bricks_a_boost_placed_are_found_by_that_boost()
    {
        var fire = new HeldBoost(BoostType.FireBallProp);
        var other = new HeldBoost(BoostType.Portals);
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5), StageWorld.Brick(2.5f, 9.5f, 5), StageWorld.Brick(4.5f, 9.5f, 5)));
        world.Ready();
        var bricks = world.Controller.AllBrickControllers;
        // The other boost's brick sits between the two, so the result must filter by boost and
        // still keep the field's order.
        bricks[0].gameObject.AddComponent<AddedByBoost>().boostAddedBy = fire;
        bricks[2].gameObject.AddComponent<AddedByBoost>().boostAddedBy = fire;
        bricks[1].gameObject.AddComponent<AddedByBoost>().boostAddedBy = other;
        Assert.Equal(new[] { bricks[0], bricks[2] }, world.Controller.GetBricksAddedByBoost(fire));
        // DestroyImmediate, because the next line asks again without a frame in between.
        EngineObject.DestroyImmediate(bricks[0].gameObject);
        Assert.Single(world.Controller.GetBricksAddedByBoost(fire));
    }

    [Theory]
    [InlineData(AWAITING_TOUCH)]
    [InlineData(AIMING)]
    [InlineData(BALLS_GONE)]
    public void An_undo_asked_outside_the_volley_is_dropped(StageController.FingerPlaySequenceType state)
    {
        using var world = new StageWorld(() => StageWorld.NewState(3, StageWorld.Brick(0.5f, 9.5f, 5)));
        world.Ready();
        // The step is set by hand, so no volley has to be played to reach it.
        world.Controller.fingerPlaySequence = state;
        world.Controller.SignalUndo();
        Assert.False(world.Controller.CheckAndClearUndoIntent());
        Assert.False(world.Controller.UndoIntentSignalled);
        // Entering the volley afterwards shows that the request was dropped and not merely held
        // back until it would be allowed.
        world.Controller.fingerPlaySequence = OBSERVING;
        Assert.False(world.Controller.CheckAndClearUndoIntent());
    }

    [Fact]
    public void An_undo_during_the_volley_restores_the_bricks_the_balls_and_the_score_and_counts_once()
    {
        var score = new CountingScore();
        using var world = new StageWorld(() => StageWorld.NewState(6,
            StageWorld.Brick(0.5f, 5.5f, 1), StageWorld.Brick(-0.5f, 6.5f, 2), StageWorld.Brick(1.5f, 6.5f, 2), StageWorld.Brick(0.5f, 12.5f, 40)));
        // The same score object goes to the seam and to the engine before the stage is made ready,
        // so points earned and points restored meet in one total.
        QRXSeam<IPlayfieldScore>.instance = score;
        VTLGameEngine.Score = score;
        world.Ready();
        string before = VTLGameEngine.LastSerializedStageState!;
        var healthBefore = world.State.Layout.AllBricks.Select(b => b!.Health).ToArray();

        world.ShootTowards(new Vector2(0.5f, 5.35f));
        // OBSERVING means that all balls are out, and a score above 0 that a brick is gone, here
        // the one with 1 health straight in the aim. Bricks, balls and score then all have
        // something to restore.
        Assert.True(world.RunUntil(() => score.total > 0 && world.Controller.fingerPlaySequence == OBSERVING, 600));
        var old = world.Controller;
        old.SignalUndo();

        // What the gameplay screen does on its next frame.
        Assert.True(old.CheckAndClearUndoIntent());
        old.InhibitInAnticipationOfDestruction();
        VTLGameEngine.ActivateUndo();
        EngineObject.Destroy(old.gameObject);
        // A frame runs between Destroy and the new build, so that the old controller can go before
        // its successor arrives.
        world.Host.Step();
        var fresh = StageSceneBuilder.BuildController(world.Scene.CameraController, world.Scene.Metrics);
        Assert.True(world.RunUntil(() => fresh.ready && fresh.fingerPlaySequence == AWAITING_TOUCH, 300));

        var state = VTLGameEngine.CurrentStageState!;
        Assert.Equal(1, state.undosUsed);
        Assert.Equal(0, score.total);
        Assert.Equal(6, state.RuntimeBallCount);
        Assert.Equal(0, state.shotsTaken);
        Assert.Equal(healthBefore, state.Layout.AllBricks.Select(b => b!.Health));
        // All four bricks are back, the destroyed one included.
        Assert.Equal(4, fresh.AllBrickControllers.Count);
        Assert.Same(fresh, StageController.Instance);
        // Swapping the one counter in the earlier text and comparing the whole string shows that
        // nothing else in the saved state differs, fields not checked above included.
        Assert.Equal(before.Replace("\"undosUsed\":0", "\"undosUsed\":1"), VTLGameEngine.LastSerializedStageState);
    }
}
