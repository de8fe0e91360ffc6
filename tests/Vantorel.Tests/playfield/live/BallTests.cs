/*
 * Checks ball flight in a live playfield: constant speed, the turns that break endless bounces,
 * the exit and slide, and the size and colour settings. Tests that need walls build a field first,
 * then a ball with a start position and velocity, and advance it with PhysicsStep for motion or
 * Frame for tweens and destruction. Some skip the simulation and call a ball method directly, with
 * the velocity and bounce count set by hand. The playfield helper is disposed after each test.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests.Playfield.Live;

public sealed class BallTests : IDisposable
{
    private readonly LivePlayfield w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void ABallKeepsItsNominalSpeed_AfterEveryContact()
    {
        // A closed box: the exit is solid here, so the ball bounces for the whole test.
        var field = w.Field(10, 15);
        field.GetBottomCollider()!.IsTrigger = false;
        var entities = new List<BrickEntity>();
        // Ten bricks fill the columns from -4.5 to 4.5 at heights 9.5, 10.5 and 11.5 in turn, and
        // four more stand at 6.5, so the ball meets corners and sides as well as flat faces.
        for (int i = 0; i < 10; i++) entities.Add(w.Entity(i - 4.5f, 9.5f + (i % 3), 500));
        for (int i = 0; i < 4; i++) entities.Add(w.Entity(i * 2 - 3.5f, 6.5f, 500));
        w.Realize(entities.ToArray());
        var direction = Vector2.Normalize(new Vector2(0.37f, 1f));
        var ball = w.Ball(new Vector2(0.2f, 0.3f), direction * 20f);
        Assert.Equal(20f, ball.nominalSpeed, 4);

        var speeds = new List<float>();
        // Speed is sampled inside the bounce callback, so a wrong speed is caught at the contact
        // itself even if a later step would correct it.
        ball.AddOnBounceListener(() => speeds.Add(ball.GetVelocity().Length()));
        for (int i = 0; i < 400; i++) LivePlayfield.PhysicsStep();
        Assert.True(ball.IsInFlight);
        // Assert.All passes on an empty list, so the number of contacts has to be checked first.
        Assert.True(speeds.Count > 30, $"only {speeds.Count} contacts");
        Assert.All(speeds, s => Assert.Equal(20f, s, 3));
    }

    [Theory]
    [InlineData(-0.3f)]
    [InlineData(0.3f)]
    public void ANearlyFlatBallBetweenTheWalls_IsTurnedOut_OnItsSecondWallContact(float vy)
    {
        w.Field(10, 15);
        // Normalizing to length 20 keeps the flight at ball speed, with a vertical part of only
        // about 0.3.
        var v = Vector2.Normalize(new Vector2(20f, vy)) * 20f;
        var ball = w.Ball(new Vector2(0f, 7.5f), v);
        var seen = new List<Vector2>();
        ball.AddOnBounceListener(() => seen.Add(ball.GetVelocity()));
        // Stops at the second bounce; the limit of 60 steps keeps a ball that never reaches a wall
        // from hanging the test.
        for (int i = 0; i < 60 && seen.Count < 2; i++) LivePlayfield.PhysicsStep();

        Assert.Equal(2, seen.Count);
        Assert.Equal(MathF.Abs(v.Y), MathF.Abs(seen[0].Y), 3); // the first wall contact only bounces
        // The vertical part is raised to 2 and the vector is then scaled back to speed 20: 2 * 20
        // / sqrt(19.998² + 2²) is about 1.99. The sign of vy is kept, so a falling ball is turned
        // further down.
        float expected = 2f * 20f / new Vector2(v.X, 2f).Length();
        Assert.Equal(MathF.Sign(vy) * expected, seen[1].Y, 3);
        Assert.Equal(20f, seen[1].Length(), 3);
    }

    [Theory]
    // Found by the soak: off a brick's lower-left corner the bounce leaves nearly flat and still rising; turned up to
    // the deflection angle it ran into the corner again, and the ball stood in the corner at every later step.
    [InlineData(-19.986539f, 0.73362f, -0.1574028f, -0.9875345f, -1f)]
    // Off a brick's top the same flight is turned up, away from the brick, as before.
    [InlineData(-19.986539f, 0.73362f, 0f, 1f, 1f)]
    [InlineData(-19.986539f, -0.73362f, 0f, 1f, 1f)]
    // Without a surface to leave, the flight keeps its side.
    [InlineData(-19.986539f, -0.73362f, 0f, 0f, -1f)]
    public void ANearlyFlatBounce_IsTurnedAwayFromTheSurfaceItLeaves(float vx, float vy, float nx, float ny, float side)
    {
        w.Field(10, 15);
        var brick = w.Realize(w.Entity(-1.5f, 6.5f, 500))[0];
        var ball = w.Ball(new Vector2(-2.0236104f, 5.85187f), new Vector2(vx, vy));
        // Writing to the body directly gives the method exactly these components, without the
        // rescaling that SetVelocity does.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(vx, vy);
        ball.ballParams = PlayfieldTuning.CreateBallParameters();
        // Ten bounces is past the early ones, which the vertical test below shows to be left alone
        // at a count of 3.
        ball.bounceCount = 10;
        var surface = brick.GetComponentInChildren<Collider2D>()!;

        ball.AvoidInfiniteLoopBounce(surface, new Vector2(nx, ny));

        var v = ball.GetVelocity();
        // In the corner row, the normal points down and slightly left. Turned up to (-19.4, 5),
        // the flight would have a dot product of about 3.0 - 4.9 = -1.9 with it, so it must go
        // down instead.
        Assert.Equal(side, MathF.Sign(v.Y));
        // A vertical part above 5 at speed 20 means at least about 14.5 degrees from the
        // horizontal.
        Assert.True(MathF.Abs(v.Y) > 5f, $"still flat: {v}");
        // For the row with a zero normal this product is 0, so there only the side and steepness
        // checks carry weight.
        Assert.True(Vector2.Dot(v, new Vector2(nx, ny)) >= 0f, $"{v} runs into the surface");
    }

    [Theory]
    // Found by the soak: straight up and down between the top wall and a brick that takes no hits, for minutes.
    [InlineData(0.0019f, 20f, 10, 1f)]
    [InlineData(-0.0019f, 20f, 10, -1f)]
    [InlineData(0f, 20f, 10, -1f)]
    // The first bounces keep their flight, as aimed.
    [InlineData(0.0019f, 20f, 3, 0f)]
    public void ANearlyVerticalBounceOffABrick_IsTurnedAside_AfterTheFirstBounces(float vx, float vy, int bounces, float side)
    {
        w.Field(10, 15);
        var brick = w.Realize(w.Entity(0f, 3.5f, 500))[0];
        var ball = w.Ball(new Vector2(0f, 4.2f), new Vector2(vx, vy));
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(vx, vy);
        ball.ballParams = PlayfieldTuning.CreateBallParameters();
        ball.bounceCount = bounces;

        ball.AvoidInfiniteLoopBounce(brick.GetComponentInChildren<Collider2D>()!, new Vector2(0f, 1f));

        var v = ball.GetVelocity();
        // The arguments are swapped on purpose to measure from the vertical: 0.0019 against 20 is
        // about 0.005 degrees, and the turn must bring it to roughly 4.
        float degrees = MathF.Atan2(MathF.Abs(v.X), v.Y) * 180f / MathF.PI;
        // A side of 0 stands for no turn, so x must come back exactly as it went in. An x of 0
        // with 10 bounces has no side of its own and is expected to go left.
        if (side == 0f) Assert.Equal(vx, v.X);
        else
        {
            Assert.Equal(side, MathF.Sign(v.X));
            Assert.InRange(degrees, 3.5f, 4.5f);
        }
        Assert.True(v.Y > 0f);
    }

    [Fact]
    public void ABallRisingThroughTheExit_KeepsFlying_AndAFallingOneIsCountedOnce_AndSlidesToTheLaunchPoint()
    {
        w.Field(10, 15);
        // The riser starts below the field at y = -3 and crosses the exit upwards, which must not
        // count as leaving.
        var riser = w.Ball(new Vector2(-2f, -3f), new Vector2(0f, 20f));
        for (int i = 0; i < 20; i++) LivePlayfield.PhysicsStep();
        Assert.True(riser.IsInFlight);
        Assert.Empty(w.Stage!.Exited);
        EngineObject.Destroy(riser.gameObject);
        // Destruction is completed by a frame, so the riser is gone before the second ball starts.
        w.Frame();

        var faller = w.Ball(new Vector2(3f, 2f), new Vector2(0f, -20f));
        for (int i = 0; i < 20; i++) LivePlayfield.PhysicsStep();
        Assert.Equal(new[] { faller }, w.Stage.Exited);
        Assert.False(faller.IsInFlight);
        // With its collider off, the sliding ball can no longer touch anything on its way to the
        // launch point.
        Assert.False(faller.mainCollider!.enabled);

        var launch = w.Stage.LaunchPointMarker!.transform.Position;
        w.Frame(0.02f); // the slide joins the tween manager
        Assert.Equal(launch.Y, faller.transform.Position.Y, 4);
        int frames = 0;
        // A destroyed engine object converts to false while the C# reference stays non-null, so
        // this loop ends when the ball is destroyed.
        while (faller && frames < 30)
        {
            Assert.Equal(launch.Y, faller.transform.Position.Y, 4);
            w.Frame(0.02f);
            frames++;
        }
        // 0.2 s of slide (ten frames), then the object goes at the end of the next frame.
        Assert.InRange(frames, 10, 12);
        Assert.Equal(launch.X, faller.transform.Position.X, 3);
        // The slide along the exit must not report the ball a second time.
        Assert.Single(w.Stage.Exited);
    }

    [Theory]
    [InlineData(3f, 4f, 12f, 16f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 20f, 0f, 20f)]
    public void SetVelocity_RescalesToTheTunedBallSpeed(float x, float y, float ex, float ey)
    {
        var ball = w.Ball(new Vector2(0f, 3f), new Vector2(0f, 20f));
        // (3, 4) has length 5 and is scaled by 4 to reach speed 20. A zero vector has no direction
        // and must stay zero instead of becoming NaN.
        ball.SetVelocity(new Vector2(x, y));
        Assert.Equal(ex, ball.GetVelocity().X, 4);
        Assert.Equal(ey, ball.GetVelocity().Y, 4);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(720f, 180f)]
    [InlineData(40f, 20f)]
    public void RotationNoise_TurnsWithinHalfTheClampedAngle(float degrees, float maxTurn)
    {
        var ball = w.Ball(new Vector2(0f, 3f), new Vector2(20f, 0f));
        for (int i = 0; i < 20; i++)
        {
            var before = ball.GetVelocity();
            // The angle is clamped to 0 through 360 and spread to both sides: -5 gives no turn,
            // 720 gives up to 180 and 40 gives up to 20. The noise is random, so it is drawn
            // twenty times.
            ball.AddRotationNoise(degrees);
            var after = ball.GetVelocity();
            // Rounding can push the dot product just past 1, where Acos would return NaN, hence
            // the clamp.
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(after)), -1f, 1f)) * MathUtil.Rad2Deg;
            Assert.True(turn <= maxTurn + 0.01f, $"turned {turn}");
            Assert.Equal(20f, after.Length(), 3);
        }
    }

    [Fact]
    public void BallSizes_GiveTheirMultipliers_AndAnInvalidSizeIsRefused()
    {
        var ball = w.Ball(new Vector2(0f, 3f), new Vector2(0f, 20f));
        Assert.Equal(PlayfieldTemplates.BallColliderRadius * 1.2f, ball.GetFinalRadius(), 5);
        ball.ballSize = VTLBallParameters.BallSize.LARGE;
        // LARGE gives 2.4, twice the 1.2 of the size the ball starts with.
        Assert.Equal(2.4f, ball.GetRadiusMultiplier());
        ball.ballSize = VTLBallParameters.BallSize.INVALID;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ball.GetFinalRadius());
        Assert.Contains("Invalid Ball Size Detected", e.Message);
    }

    [Fact]
    public void ABallColour_IsMirroredOnItsGlow()
    {
        var ball = w.Ball(new Vector2(0f, 3f), new Vector2(0f, 20f));
        var glow = ball.GetComponent<SpriteColorSetter>()!.spriteRenderer!;
        ball.SetColor(new Color(1f, 0f, 1f, 1f));
        Assert.Equal(new Color(1f, 0f, 1f, 1f), ball.GetColor());
        Assert.Equal(new Color(1f, 0f, 1f, 1f), glow.color);
    }
}
