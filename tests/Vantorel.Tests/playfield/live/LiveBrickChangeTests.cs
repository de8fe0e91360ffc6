/*
 * Checks changes to a field other than ball hits: bricks added and removed through the stage
 * state, an object that follows a target, and an animation that starts late. Each test gets its
 * own LivePlayfield. The brick tests call Realize first, since that makes their state the current
 * one and puts its bricks under the stage. The two component tests run frames and then read back
 * the values the components have set.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class LiveBrickChangeTests : IDisposable
{
    private readonly LivePlayfield w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void AddBrick_PutsAOneHitPointBrickInTheLayoutAndOnTheField_AlwaysVisible()
    {
        w.Realize(w.Entity(0f, 2.5f, 3));
        var state = VTLGameEngine.CurrentStageState!;
        var added = state.AddBrick(new VTLVector2(2f, 14.5f), w.Square, spin: true)!;

        var entity = state.Layout.AllBricks[^1]!;
        Assert.Equal(new VTLVector2(2f, 14.5f), entity.Position);
        Assert.Equal(1, entity.Health);
        Assert.True(entity.conditions.isSpinning);
        Assert.True(added.shouldSpin);
        // Above the appearance line, yet shown: bricks added during play are always visible.
        Assert.True(added.IsVisible());
        Assert.Same(w.Stage!.transform, added.transform.Parent);
        Assert.Contains(added, w.Stage.Live);
        Assert.Same(VTLColorPaletteRepo.Load(null), added.brickColorProvider!.palette);
    }

    [Fact]
    public void RemoveBrick_DestroysTheLiveBrickAtTheEntitysPlaceWithItsHitPoints()
    {
        var bricks = w.Realize(w.Entity(0f, 2.5f, 3), w.Entity(1f, 2.5f, 4));
        var state = VTLGameEngine.CurrentStageState!;
        // Same place and kind as the second brick, but with 5 hit points instead of 4: standing at
        // the right place isn't enough for a live brick to be removed.
        var other = new BrickEntity(new VTLVector2(1f, 2.5f), 5, w.Square);
        Assert.False(state.RemoveBrick(other));

        Assert.True(state.RemoveBrick(state.Layout.AllBricks[1]!));
        Assert.True(bricks[1].isDestroyed);
        Assert.False(bricks[0].isDestroyed);
        // The entity keeps its index in the layout and is marked as doomed, so AllBricks[1] still
        // finds it after the removal.
        Assert.True(state.Layout.AllBricks[1]!.IsDoomed());
    }

    [Fact]
    public void AFollower_TracksItsTarget_AndSetsItsBricksSpinSpeedOnce()
    {
        var brick = w.Realize(w.Entity(0f, 2.5f, 3))[0];
        var target = new GameObject("target").transform;
        target.Position = new Vector3(3f, 4f, 0f);
        var follower = new GameObject("follower");
        follower.transform.SetParent(brick.transform, false);
        var copy = follower.AddComponent<BrickCopyTargetPosition>();
        copy.Target = target;
        copy.Offset = new Vector3(0f, 1f, 0f);
        copy.SetBrickControllerRotation = true;
        w.Frame();

        Assert.InRange(brick.spinSpeed, 240f, 340f);
        Assert.False(copy.SetBrickControllerRotation);
        // Target (3, 4) plus offset (0, 1) gives (3, 5) in world space, although the follower is a
        // child of the brick at (0, 2.5).
        Assert.Equal(new Vector3(3f, 5f, 0f), follower.transform.Position);
        // 40 lies outside the range of 240 to 340, so a second assignment by the follower would
        // show in the last check.
        brick.spinSpeed = 40f;
        w.Frame();
        Assert.Equal(40f, brick.spinSpeed);
    }

    [Fact]
    public void ADelayedAnimation_StaysStillForWholeSeconds_ThenPlaysAtItsSpeed()
    {
        var go = new GameObject("animated");
        var animation = go.AddComponent<Animation>();
        animation.AddClip(new AnimationClip("wobble"), "wobble");
        var delayed = go.AddComponent<BrickRandomizeAnimatorDelayedSpeed>();
        delayed.speed = 1.5f;
        w.Frame();
        // A whole number of seconds (1 or 2), less the one physics step of the first frame.
        float d = delayed.delayInSeconds + Time.FixedDeltaTime;
        Assert.True(MathF.Abs(d - 1f) < 1e-4f || MathF.Abs(d - 2f) < 1e-4f, $"delay {d}");
        Assert.Equal(0f, animation["wobble"]!.speed);

        // 2.1 s outlasts the longer of the two possible delays, so the same checks hold whichever
        // was drawn.
        w.Host.StepSeconds(2.1, 0.02);
        Assert.Equal(1.5f, animation["wobble"]!.speed);
        Assert.False(delayed.enabled);
    }
}
