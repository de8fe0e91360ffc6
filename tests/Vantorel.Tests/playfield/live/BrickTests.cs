/*
 * Checks single bricks in a live playfield: damage and death, splash, boost immunity, freezing,
 * spinning, the shared sound timer and unveiling. Hits arrive through a real ball contact, a
 * direct RegisterCollision or RegisterDamage, and their results are read from the brick, its
 * entity in the stage state and the recording score, header and stage. Hit points change at once,
 * but a destroyed brick's object goes only when a frame runs, so calls in between still reach it.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class BrickTests : IDisposable
{
    private readonly LivePlayfield w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void AOneHitPointBrick_HitByABall_DiesOnce_FeedsTheScoreOnce_AndSendsAShockwave()
    {
        var brick = w.Realize(w.Entity(0f, 5.5f, 1), w.Entity(3f, 5.5f, 4))[0];
        Assert.Single(brick.GetComponentsInChildren<WorldText>(true)); // its count: the floating score is no part of it
        var entity = VTLGameEngine.CurrentStageState!.Layout.AllBricks[0]!;
        int damaged = 0, hit = 0;
        brick.damageSoaker!.onDamage += () => damaged++;
        brick.AddOnHitListener(() => hit++);

        var ball = w.Ball(new Vector2(0f, 1f), new Vector2(0f, 20f));
        // Steps only until the first contact, so the counts below belong to a single hit.
        for (int i = 0; i < 30 && ball.bounceCount == 0; i++) LivePlayfield.PhysicsStep();

        Assert.Equal(1, ball.bounceCount);
        Assert.Equal(0, entity.Health);
        Assert.True(brick.damageSoaker.dead);
        Assert.Equal(1, w.Score.Destroyed);
        Assert.Equal(1, w.Score.Updated);
        Assert.Equal(1, damaged);
        Assert.Equal(1, hit);
        // The header already counts the brick gone when it refreshes.
        Assert.Equal(new[] { 1 }, w.Header.BricksShown);
        Assert.Single(w.Stage!.Shockwaves);
        Assert.Equal(brick.transform.Position, w.Stage.Shockwaves[0]);
        // The floating score and the burst live under the effects parent.
        Assert.Contains(w.Stage.EffectsParent!.Children, c => c.GetComponent<WorldText>() is { text: "10" });

        // More hits in the same frame (splash, effects) reach a dead brick: nothing dies again.
        brick.RegisterDamage(new DamageParameters(3));
        // Destroying twice by hand checks that death is guarded by state and not by the caller; a
        // second pass would raise the destroyed count to 2.
        brick.DestroyThyself();
        brick.DestroyThyself();
        Assert.Equal(1, w.Score.Destroyed);
        Assert.Equal(0, entity.Health);
        Assert.True(entity.IsDoomed());
        w.Frame();
        // The frame has removed the object, so the reference now converts to false.
        Assert.False(brick);
    }

    [Fact]
    public void ASpinyBall_HurtsTheBrickItTouches_AndSplashesTheThreeByThreeAroundIt()
    {
        var bricks = w.Realize(
            w.Entity(0f, 5.5f, 12),
            w.Entity(-1f, 5.5f, 30), w.Entity(1f, 6.5f, 2), w.Entity(1f, 4.5f, 100),
            w.Entity(2f, 5.5f, 50)); // two columns away: outside the splash
        var ball = w.Ball(new Vector2(0f, 1f), Vector2.Zero, spiny: true);

        // The collision is registered directly, with no contact data, so the resting ball's
        // position plays no part in which bricks are hurt.
        bricks[0].RegisterCollision(ball, null);

        var health = VTLGameEngine.CurrentStageState!.Layout.AllBricks.Select(b => b!.Health).ToArray();
        // The touched brick loses 6 and its neighbours, diagonal ones included, lose 4. The one
        // with 2 hit points stops at 0 and does not go to -2.
        Assert.Equal(new[] { 12 - 6, 30 - 4, 0, 100 - 4, 50 }, health);
        Assert.True(bricks[0].brickVizTemplate!.IsShaking);
        Assert.True(bricks[1].brickVizTemplate!.IsShaking);
        Assert.False(bricks[4].brickVizTemplate!.IsShaking);
    }

    [Theory]
    [InlineData(true, DamageType.Boost, 10)]
    [InlineData(false, DamageType.Boost, 7)]
    [InlineData(true, DamageType.Prop, 7)]
    public void BoostDamage_IsIgnoredByBricksThatIgnoreIt(bool ignores, DamageType type, int expected)
    {
        var brick = w.Realize(w.Entity(0f, 5.5f, 10))[0];
        if (ignores) brick.gameObject.AddComponent<IgnoreBoostDamage>();
        brick.RegisterDamage(new DamageParameters(3, type));
        // Only boost damage against a brick with the component is dropped; in the other two rows
        // 10 - 3 leaves 7.
        Assert.Equal(expected, brick.GetHitpoints());
    }

    [Fact]
    public void ABrickWithoutADamageTaker_TakesNoDamage()
    {
        var blocker = w.Realize(w.Entity(0f, 5.5f, 10, BrickVizSORepository.Load("Brick_Blocker")))[0];
        blocker.RegisterDamage(new DamageParameters(3));
        // Without a damage taker the brick reports 1 hit point whatever its entity holds, and the
        // entity keeps its 10.
        Assert.Equal(1, blocker.GetHitpoints());
        Assert.Equal(10, VTLGameEngine.CurrentStageState!.Layout.AllBricks[0]!.Health);
    }

    [Theory]
    // A frozen visible brick holds the column above it.
    [InlineData(true, 0.5f, false)]
    // A frozen brick still hidden above the appearance line does not.
    [InlineData(true, 14.5f, true)]
    [InlineData(false, 0.5f, true)]
    public void CanMoveDown_LooksDownTheColumn(bool frozen, float lowerY, bool expected)
    {
        var lower = w.Entity(0f, lowerY, 5);
        lower.conditions.isFreezing = frozen;
        // Three bricks are stacked in one column. The query is asked of the top one, two cells
        // above the frozen brick, so it must look past its direct neighbour, and of the lowest one
        // itself.
        var bricks = w.Realize(lower, w.Entity(0f, lowerY + 1f, 5), w.Entity(0f, lowerY + 2f, 5));
        if (lowerY + 2f < 14f) Assert.All(bricks, b => Assert.True(b.IsVisible()));
        Assert.Equal(expected, bricks[2].CanMoveDown());
        Assert.Equal(expected, bricks[0].CanMoveDown());
    }

    [Fact]
    public void SharedHitSoundCooldown_FallsOncePerFrame_HoweverManyBricksLive()
    {
        // Integer division puts ten bricks at 1.5 and ten at 2.5.
        var entities = Enumerable.Range(0, 20).Select(i => w.Entity(i % 10 - 4.5f, 1.5f + i / 10, 3)).ToArray();
        w.Realize(entities);
        w.Frame();
        BrickController.playingBrickHitSoundTimer = 0.1f;
        w.Frame(0.02f);
        // The timer is static and shared by the bricks. One fall per frame gives 0.1 - 0.02 =
        // 0.08, while a fall for each of the 20 bricks would take it to -0.3.
        Assert.Equal(0.08f, BrickController.playingBrickHitSoundTimer, 4);
        w.Frames(4, 0.02f);
        Assert.True(BrickController.playingBrickHitSoundTimer <= 0f);
    }

    [Fact]
    public void ASpinningBrick_TurnsItsRotator_UnlessFrozen()
    {
        var spinning = w.Entity(0f, 5.5f, 3);
        spinning.conditions.isSpinning = true;
        spinning.conditions.isClockwise = true;
        var frozen = w.Entity(2f, 5.5f, 3);
        frozen.conditions.isSpinning = true;
        frozen.conditions.isFreezing = true;
        var bricks = w.Realize(spinning, frozen);
        w.Frames(10, 0.05f); // 0.5 s at 40° a second
        Assert.Equal(20f, MathUtil.ZDegrees(bricks[0].GetRotation()), 1);
        // Freezing wins over spinning when both conditions are set.
        Assert.Equal(0f, MathUtil.ZDegrees(bricks[1].GetRotation()), 3);
    }

    [Fact]
    public void Unveil_ShowsAHiddenBrick_AndDoesNothingToAVisibleOne()
    {
        var bricks = w.Realize(w.Entity(0f, 14.5f, 3), w.Entity(1f, 2.5f, 3));
        Assert.False(bricks[0].IsVisible());
        // A hidden brick keeps its collider off, so balls cannot hit it before it is shown.
        Assert.False(bricks[0].brickVizTemplate!.AllColliders[0].enabled);
        int shown = 0;
        bricks[0].AddOnVisibleListener(() => shown++);
        bricks[0].Unveil(null);
        // Visibility is not height alone: the brick was placed at 14.5, above the appearance line,
        // and still counts as visible once unveiled.
        Assert.True(bricks[0].IsVisible());
        Assert.True(bricks[0].brickVizTemplate!.AllColliders[0].enabled);
        Assert.Equal(1, shown);
        bricks[0].Unveil(null);
        // The listener count stays at 1, so code that reacts to a brick appearing does not run
        // twice.
        Assert.Equal(1, shown);
    }
}
