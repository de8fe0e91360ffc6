/*
 * Checks how a moving ball bounces off still colliders, comparing the engine's contacts with
 * answers worked out by hand. A test lays out shapes and a ball through its own PhysicsKit,
 * advances kit.World by fixed times, then reads what the ball's ContactLog recorded: the other
 * collider, centre, normal and velocity after. Speeds and step lengths are chosen so that the
 * travel per step is a round number, which fixes how many contacts must fall in a run. Later tests
 * change colliders, handlers or transforms between steps or inside a contact, and the last ones
 * count slots and filings in kit.World.Space.
 */
using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Physics;

public class BounceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts with an empty
    /// world and Dispose ends it; nothing carries over between cases.
    /// </summary>
    private readonly PhysicsKit kit = new();
    public void Dispose() => kit.Dispose();

    private static readonly float Cos30 = MathF.Sqrt(3) / 2;

    /// <summary>Shape builder, ball start, velocity and radius, and the analytic contact centre, normal and velocity after.</summary>
    public static TheoryData<string, Func<PhysicsKit, Collider2D>, Vector2, Vector2, float, Vector2, Vector2, Vector2> AnalyticCases()
    {
        // The shapes are given as builders, not colliders, because this static data is made
        // without a kit; the test passes in its own one.
        var data = new TheoryData<string, Func<PhysicsKit, Collider2D>, Vector2, Vector2, float, Vector2, Vector2, Vector2>();
        // A wall's face (x = 4) at several angles: the horizontal component turns, the vertical one stays.
        foreach (var deg in new[] { 0f, 30f, 60f, -45f })
        {
            // The speed is 10 at each angle, and the angles stay short of ±90° so that v.X is
            // positive and the division below gives a time ahead.
            var v = new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180)) * 10;
            // The centre stops one radius short of the face, at 4 - 0.25 = 3.75, having started at
            // x = 1. At 60° v.X is 5, so t = 0.55 and the contact lies at y = 2 + 8.66 × 0.55 ≈
            // 6.76, well within the wall's span of -5 to 15.
            float t = (3.75f - 1f) / v.X;
            data.Add($"wall {deg}°", k => k.Box(new Vector2(5, 5), new Vector2(2, 20)), new Vector2(1, 2), v, 0.25f,
                new Vector2(3.75f, 2 + v.Y * t), new Vector2(-1, 0), new Vector2(-v.X, v.Y));
        }
        // The top face of a box.
        data.Add("box face", k => k.Box(Vector2.Zero, new Vector2(2, 1)), new Vector2(0.3f, 3), new Vector2(1, -4), 0.25f,
            new Vector2(0.3f + 2.25f / 4, 0.75f), new Vector2(0, 1), new Vector2(1, 4));
        // The corner (1, 1) of a 2×2 box, met 0.3 above it: normal (0.8, 0.6).
        data.Add("box corner", k => k.Box(Vector2.Zero, new Vector2(2, 2)), new Vector2(3, 1.3f), new Vector2(-10, 0), 0.5f,
            new Vector2(1.4f, 1.3f), new Vector2(0.8f, 0.6f), new Vector2(2.8f, 9.6f));
        // A box turned by 30°: a falling ball meets its top face, whose normal is (-sin 30°, cos 30°).
        data.Add("rotated box", k => k.Box(Vector2.Zero, new Vector2(2, 2), 30), new Vector2(0, 5), new Vector2(0, -10), 0.25f,
            new Vector2(0, 1.25f / Cos30), new Vector2(-0.5f, Cos30), new Vector2(-10 * Cos30, 5));
        // A right triangle with its hypotenuse on x + y = 0.
        var lowerLeft = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f) };
        // The centre runs along y = 0, where its distance to x + y = 0 is x / √2; that equals the
        // radius 0.2 at x = 0.2√2. Reflecting (-10, 0) about (1, 1) / √2 adds (10, 10) and leaves
        // (0, 10).
        data.Add("triangle", k => k.Polygon(Vector2.Zero, 0, lowerLeft), new Vector2(2, 0), new Vector2(-10, 0), 0.2f,
            new Vector2(0.2f * MathF.Sqrt(2), 0), new Vector2(1, 1) / MathF.Sqrt(2), new Vector2(0, 10));
        // The same triangle turned a quarter turn: the hypotenuse lies on y = x and faces up-left.
        data.Add("turned triangle", k => k.Polygon(Vector2.Zero, 90, lowerLeft), new Vector2(-2, 0), new Vector2(10, 0), 0.2f,
            new Vector2(-0.2f * MathF.Sqrt(2), 0), new Vector2(-1, 1) / MathF.Sqrt(2), new Vector2(0, 10));
        // A round prop of radius 1 met 0.9 above its centre by a ball of radius 0.5.
        data.Add("circle", k => k.Circle(Vector2.Zero, 1), new Vector2(-3, 0.9f), new Vector2(10, 0), 0.5f,
            new Vector2(-1.2f, 0.9f), new Vector2(-0.8f, 0.6f), new Vector2(-2.8f, 9.6f));
        return data;
    }

    /// <summary>
    /// Runs one analytic case to its first contact and compares each recorded quantity with the
    /// expected one.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnalyticCases))]
    public void BounceMatchesTheAnalyticAnswer(string name, Func<PhysicsKit, Collider2D> build, Vector2 start, Vector2 velocity, float radius,
        Vector2 centre, Vector2 normal, Vector2 after)
    {
        var shape = build(kit);
        var ball = kit.Ball(start, velocity, radius);
        var c = kit.FirstContact(ball);
        Assert.Same(shape, c.Other);
        AssertClose(centre, c.Position, name);
        AssertClose(normal, c.Normal, name);
        // The touching point lies one radius back from the centre against the normal. For the box
        // corner: (1.4, 1.3) - 0.5 × (0.8, 0.6) = (1, 1), the corner itself.
        AssertClose(centre - normal * radius, c.Point, name);
        AssertClose(after, c.VelocityAfter, name);
        Assert.Single(ball.GetComponent<ContactLog>()!.Contacts);
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector but never falls below its plain
    /// value: 2e-5 for a unit normal, 2e-4 for a velocity of length 10. Without the floor, an
    /// expected vector near zero would allow almost no rounding.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual, string what, float tolerance = 2e-5f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance * MathF.Max(1, expected.Length()), $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void EveryBounceBetweenTwoWallsIsOneContactHeardOnBothSides()
    {
        // The inner faces stand at x = 0 and x = 10, so a centre of radius 0.25 moves between 0.25
        // and 9.75. That gives 9.5 between contacts, and 8.75 from the start at x = 1 to the
        // first.
        var left = kit.Box(new Vector2(-1, 0), new Vector2(2, 10), name: "left");
        var right = kit.Box(new Vector2(11, 0), new Vector2(2, 10), name: "right");
        var leftLog = PhysicsKit.Log(left);
        var rightLog = PhysicsKit.Log(right);
        const float r = 0.25f;
        var ball = kit.Ball(new Vector2(1, 0), new Vector2(20, 0), r);
        for (int i = 0; i < 1000; i++) kit.World.Step(0.02);

        // 400 units of travel: the first contact after 8.75, then one every 9.5.
        int expected = 1 + (int)((400 - 8.75) / 9.5);
        // 391.25 / 9.5 is about 41.2, so 42 contacts are expected. The ball sets out to the right,
        // hence even indices belong to the right wall.
        var contacts = ball.GetComponent<ContactLog>()!.Contacts;
        Assert.Equal(expected, contacts.Count);
        for (int i = 0; i < contacts.Count; i++)
            Assert.Same(i % 2 == 0 ? right : left, contacts[i].Other);
        // The halves are split so that an odd count would give the extra contact to the right
        // wall, which is hit first; with 42 both sides hear 21.
        Assert.Equal(expected / 2, leftLog.Contacts.Count);
        Assert.Equal(expected - expected / 2, rightLog.Contacts.Count);
        // Seen from the wall: the other collider is the ball's, the normal points into the wall.
        Assert.Same(ball.Shape, rightLog.Contacts[0].Other);
        // The ball's own normal at this wall would be (-1, 0); the wall's log must hold it
        // reversed.
        AssertClose(new Vector2(1, 0), rightLog.Contacts[0].Normal, "wall's normal");
    }

    /// <summary>
    /// Counts contacts only. The count stays readable after the component is destroyed or disabled,
    /// which lets a test show that it stopped growing.
    /// </summary>
    private sealed class Tally : MonoBehaviour, ICollisionHandler
    {
        public int Count;
        public void OnCollisionEnter2D(Collision2D collision) => Count++;
    }

    /// <summary>
    /// Runs three rounds of 40 units with four contacts each, and changes the handlers between
    /// rounds, so a handler's count shows in which rounds it was heard.
    /// </summary>
    [Fact]
    public void HandlersAddedOrRemovedBetweenContactsAreHeardFromTheNextContactOn()
    {
        var left = kit.Box(new Vector2(-1, 0), new Vector2(2, 10), name: "left");
        var right = kit.Box(new Vector2(11, 0), new Vector2(2, 10), name: "right");
        var ball = kit.Ball(new Vector2(1, 0), new Vector2(20, 0), 0.25f);
        var log = ball.GetComponent<ContactLog>()!;
        void Steps(int n) { for (int i = 0; i < n; i++) kit.World.Step(0.02); }
        // The contacts come at 8.75, 18.25, 27.75 and 37.25; the next, at 46.75, belongs to the
        // second round.
        Steps(100); // 40 units: contacts after 8.75, then every 9.5, the right wall first
        Assert.Equal(4, log.Contacts.Count);
        // Both join after four contacts and must not be told of those. In the second round the
        // ball's handler hears four, the right wall's only the two at 46.75 and 65.75.
        var onBall = ball.gameObject.AddComponent<Tally>();
        var onWall = right.gameObject.AddComponent<Tally>();
        Steps(100);
        Assert.Equal(8, log.Contacts.Count);
        Assert.Equal(4, onBall.Count);
        Assert.Equal(2, onWall.Count);
        // One handler is destroyed and the other merely disabled; both ways must freeze the count,
        // at 4 and 2.
        EngineObject.Destroy(onBall);
        onWall.enabled = false;
        kit.Host.Step();
        // The left wall had no Tally before. It is hit at 94.25 and 113.25 in the last round,
        // hence the 2 below.
        var another = left.gameObject.AddComponent<Tally>();
        Steps(100);
        Assert.Equal(12, log.Contacts.Count);
        Assert.Equal(4, onBall.Count);
        Assert.Equal(2, onWall.Count);
        Assert.Equal(2, another.Count);
    }

    /// <summary>
    /// The bricks share the edge x = 0.5, exactly under the ball, so both are reached at the same
    /// moment. Answering each of them would record two contacts and turn the velocity down again.
    /// </summary>
    [Fact]
    public void BallMeetingTheSeamOfTwoBricksBouncesOnce()
    {
        kit.Box(new Vector2(0, 0), Vector2.One);
        kit.Box(new Vector2(1, 0), Vector2.One);
        var ball = kit.Ball(new Vector2(0.5f, 3), new Vector2(0, -20));
        for (int i = 0; i < 20; i++) kit.World.Step(0.02);
        var contacts = ball.GetComponent<ContactLog>()!.Contacts;
        Assert.Single(contacts);
        // The normal must be the plain upward one of the common top face, not one slanted away
        // from either brick's corner.
        AssertClose(new Vector2(0, 1), contacts[0].Normal, "seam normal");
        Assert.True(ball.Velocity.Y > 0);
    }

    [Fact]
    public void FastBallDoesNotPassThroughAThinWallOrACorner()
    {
        // The wall is 0.01 thick and the ball covers 40 units in the step, so testing only the end
        // positions would miss it; the whole path has to be swept.
        kit.Box(new Vector2(5, 0), new Vector2(0.01f, 4));
        kit.Box(new Vector2(5, 5), new Vector2(0.2f, 0.2f)); // a small block whose corner is clipped
        var straight = kit.Ball(new Vector2(0, 0), new Vector2(2000, 0), 0.1f); // 40 units a step
        // The path climbs 0.025 per unit, so near x = 4.8 the centre is at about y = 4.87, just
        // below the block's bottom at 4.9. Being within the radius 0.1, it touches only the lower
        // left corner.
        var corner = kit.Ball(new Vector2(0, 4.75f), new Vector2(2000, 50), 0.1f);
        kit.World.Step(0.02);
        Assert.True(straight.Position.X < 5, $"ball at {straight.Position}");
        Assert.True(corner.Position.X < 5, $"ball at {corner.Position}");
        Assert.Single(straight.GetComponent<ContactLog>()!.Contacts);
        Assert.Single(corner.GetComponent<ContactLog>()!.Contacts);
    }

    /// <summary>
    /// The faces stand at x = 0 and x = 2, so the centre moves between 0.25 and 1.75 with 1.5
    /// between contacts, and one step of 5 units holds several.
    /// </summary>
    [Fact]
    public void SeveralContactsInOneStepAndAColliderDisabledInACallbackTakesNoMore()
    {
        var left = kit.Box(new Vector2(-1, 0), new Vector2(2, 10), name: "left");
        var right = kit.Box(new Vector2(3, 0), new Vector2(2, 10), name: "right");
        var ball = kit.Ball(new Vector2(1, 0), new Vector2(10, 0), 0.25f);
        var log = ball.GetComponent<ContactLog>()!;

        kit.World.Step(0.5); // 5 units: right at 0.75, left at 2.25, right at 3.75
        Assert.Equal(new[] { right, left, right }, log.Contacts.Select(c => (Collider2D)c.Other).ToArray());
        // After the third contact, at x = 1.75, 1.25 units of the step remain: 1.75 - 1.25 = 0.5.
        // The fourth would need 5.25 units.
        Assert.Equal(0.5f, ball.Position.X, 4);

        // The second contact of the next long step switches the right wall off: the ball leaves through it.
        log.Contacts.Clear();
        // The ball was left moving left after an odd number of bounces; it is sent right again so
        // that the second contact is at the left wall, away from the collider being disabled.
        ball.Velocity = new Vector2(10, 0);
        // The log was cleared above, and its count already includes the contact being reported, so
        // 2 means the left wall.
        log.OnContact = c => { if (log.Contacts.Count == 2) right.enabled = false; };
        kit.World.Step(0.5);
        Assert.Equal(new[] { right, left }, log.Contacts.Select(c => (Collider2D)c.Other).ToArray());
        // From the left contact at x = 0.25, after 2.75 units, the remaining 2.25 take the centre
        // to 2.5, inside the space the right wall held. With the wall still on it could not pass
        // 1.75.
        Assert.True(ball.Position.X > 2.4f, $"ball at {ball.Position}");
    }

    /// <summary>
    /// The velocity a handler sets must replace the bounced one, (-10, 0), and not be overwritten
    /// by it.
    /// </summary>
    [Fact]
    public void HandlerMayChangeTheVelocityAfterTheBounce()
    {
        kit.Box(new Vector2(5, 0), new Vector2(2, 10));
        var ball = kit.Ball(new Vector2(0, 0), new Vector2(10, 0), 0.25f);
        var log = ball.GetComponent<ContactLog>()!;
        log.OnContact = c => ball.Velocity = new Vector2(0, 10);
        // The centre has 3.75 to go at 0.2 per step, so the contact falls in the 19th step and the
        // limit of 20 is enough.
        for (int i = 0; i < 20 && log.Contacts.Count == 0; i++) kit.World.Step(0.02);
        var hitX = ball.Position.X;
        kit.World.Step(0.02);
        // Only the upward velocity may act in this further step; any left over from the bounce
        // would shift X.
        Assert.Equal(hitX, ball.Position.X, 5);
        Assert.Equal(new Vector2(0, 10), ball.Velocity);
    }

    [Fact]
    public void SpeedIsKeptExactlyOverManyBounces()
    {
        // Fills the walled area with twelve boxes in four columns and three rows, turned by
        // multiples of 17°, so that the ball meets faces and corners at many different angles.
        kit.Walls(10, 15);
        for (int i = 0; i < 12; i++)
            kit.Box(new Vector2(1 + (i % 4) * 2.5f, 5 + (i / 4) * 3), new Vector2(1, 1), angleDegrees: i * 17);
        kit.Polygon(new Vector2(5, 2.5f), 0, new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f));
        kit.Circle(new Vector2(8, 13), 0.6f);
        const float speed = 20;
        var ball = kit.Ball(new Vector2(5, 0.5f), Vector2.Normalize(new Vector2(0.3f, 1)) * speed);
        var log = ball.GetComponent<ContactLog>()!;
        var space = kit.World.Space;
        // The speed is read from the space in double precision; through the body's float velocity,
        // a drift as small as the 1e-12 tested below would be rounded away.
        double launch = space.GetBodyVelocity(ball.bodyId).Length;
        for (int i = 0; i < 10_000; i++)
        {
            kit.World.Step(0.02);
            double s = space.GetBodyVelocity(ball.bodyId).Length;
            // Comparing with the launch speed, not with the step before, lets tiny losses add up
            // and be caught.
            Assert.True(Math.Abs(s - launch) <= 1e-12 * launch, $"step {i}: speed {s:R} against {launch:R}");
        }
        // Guards against an empty proof: a ball that seldom hit anything would keep its speed too.
        Assert.True(log.Contacts.Count > 1000);
        Assert.All(log.Contacts, c => Assert.Equal(speed, c.VelocityAfter.Length(), 4));
    }

    [Fact]
    public void BallsNeverMeetEachOtherAndIgnoredLayersPassThrough()
    {
        // The wall gets layer 5 only after it is made, and the ghost flies on layer 3 at y = 2,
        // within the wall's height, so only the ignored pair of layers can let it through.
        kit.World.IgnoreLayerCollision(3, 5);
        var wall = kit.Box(new Vector2(5, 0), new Vector2(0.5f, 10));
        wall.gameObject.Layer = 5;
        var a = kit.Ball(new Vector2(0, 0), new Vector2(10, 0));
        var b = kit.Ball(new Vector2(2, 0), new Vector2(-10, 0));
        var ghost = kit.Ball(new Vector2(0, 2), new Vector2(10, 0), layer: 3);
        for (int i = 0; i < 10; i++) kit.World.Step(0.02);
        // Ten steps are 2 units, so the two balls meet head-on halfway and must end in each
        // other's starting places.
        Assert.Equal(2f, a.Position.X, 4);
        Assert.Equal(0f, b.Position.X, 4);
        for (int i = 0; i < 40; i++) kit.World.Step(0.02);
        Assert.Empty(ghost.GetComponent<ContactLog>()!.Contacts);
        Assert.True(ghost.Position.X > 6);
        // The same wall does stop a ball on the default layer, which shows that the ghost passed
        // because of its layer and not because the wall was missing.
        Assert.NotEmpty(a.GetComponent<ContactLog>()!.Contacts);
    }

    /// <summary>
    /// The step before the move matters: the world has by then seen the paddle at its old place and
    /// must notice the new one. The contact height is half the paddle's height plus the radius, 0.1
    /// + 0.15.
    /// </summary>
    [Fact]
    public void MovedColliderIsMetWhereItStandsAtTheNextStep()
    {
        var paddle = kit.Box(new Vector2(0, 0), new Vector2(1, 0.2f));
        var ball = kit.Ball(new Vector2(3, 3), new Vector2(0, -10));
        var log = ball.GetComponent<ContactLog>()!;
        kit.World.Step(0.02);
        paddle.transform.Position = new Vector3(3, 0, 0);
        for (int i = 0; i < 40 && log.Contacts.Count == 0; i++) kit.World.Step(0.02);
        Assert.Single(log.Contacts);
        Assert.Equal(0.1f + 0.15f, log.Contacts[0].Position.Y, 4);
    }

    /// <summary>A change made between steps to a paddle (box 1 × 0.2 at (x, 0)) or to a ball falling at x = 0 from
    /// y = 3, and the height of the ball's centre at its contact (null: no contact).</summary>
    public static TheoryData<string, float, Action<PhysicsKit, BoxCollider2D, Rigidbody2D>, float?> ChangesBetweenSteps() => new()
    {
        { "paddle's parent moved", 10, (k, p, b) => { var parent = new GameObject("parent"); p.transform.SetParent(parent.transform); parent.transform.Position = new Vector3(-10, 0, 0); }, 0.25f },
        { "paddle on an ignored layer", 0, (k, p, b) => { k.World.IgnoreLayerCollision(0, 5); p.gameObject.Layer = 5; }, null },
        { "paddle grown", 3, (k, p, b) => p.Size = new Vector2(7, 0.2f), 0.25f },
        { "paddle's offset", 0, (k, p, b) => p.Offset = new Vector2(0, 1), 1.25f },
        { "paddle made a trigger", 0, (k, p, b) => p.IsTrigger = true, null },
        { "paddle turned", 0, (k, p, b) => p.transform.LocalEulerAngles = new Vector3(0, 0, 90), 0.65f },
        { "ball scaled", 0, (k, p, b) => b.transform.LocalScale = new Vector3(2, 2, 1), 0.4f },
        { "ball's transform moved", 4, (k, p, b) => b.transform.Position = new Vector3(4, 3, 0), 0.25f },
        { "ball's layer ignored", 0, (k, p, b) => { k.World.IgnoreLayerCollision(0, 6); b.gameObject.Layer = 6; }, null },
        { "ball destroyed", 0, (k, p, b) => EngineObject.Destroy(b.gameObject), null },
        { "ball's body destroyed", 0, (k, p, b) => EngineObject.Destroy(b), null },
        { "ball destroyed, stepped, its body enabled again", 0, (k, p, b) => { EngineObject.Destroy(b.gameObject); k.World.Step(0.02); b.enabled = false; b.enabled = true; }, null },
        { "force pushing the ball aside", 0, (k, p, b) => b.AddForce(new Vector2(1000, 0)), null },
        { "force pushing the ball aside, stepped, then one stopping it", 0, (k, p, b) => { b.AddForce(new Vector2(1000, 0)); k.World.Step(0.02); b.AddForce(new Vector2(-1000, 0)); }, 0.25f },
    };

    /// <summary>
    /// An untouched paddle gives a contact at 0.1 + 0.15 = 0.25. Turned upright it reaches up to
    /// 0.5, giving 0.65; an offset of 1 gives 1.25; a ball scaled by 2 has radius 0.3, giving 0.4.
    /// Grown to width 7 at x = 3, it spans -0.5 to 6.5 and so reaches under the ball.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenSteps))]
    public void ChangeMadeBetweenStepsIsSeenByTheNextStep(string name, float paddleX, Action<PhysicsKit, BoxCollider2D, Rigidbody2D> change, float? contactY)
    {
        var paddle = kit.Box(new Vector2(paddleX, 0), new Vector2(1, 0.2f));
        var ball = kit.Ball(new Vector2(0, 3), new Vector2(0, -10));
        var log = ball.GetComponent<ContactLog>()!;
        // One step is taken first, so that the change meets a world that already holds both
        // objects in their old state.
        kit.World.Step(0.02);
        change(kit, paddle, ball);
        // Forty steps are 8 units of fall, far past the paddle 3 below, so an empty log really
        // means that the ball went by or was gone.
        for (int i = 0; i < 40 && log.Contacts.Count == 0; i++) kit.World.Step(0.02);
        if (contactY is null)
        {
            Assert.Empty(log.Contacts);
            return;
        }
        // The loop ends after the first step with a contact, so more than one here means the ball
        // was answered twice within a step.
        Assert.True(log.Contacts.Count == 1, $"{name}: {log.Contacts.Count} contacts");
        Assert.Equal(contactY.Value, log.Contacts[0].Position.Y, 4);
    }

    /// <summary>
    /// The moved brick covers x from -1 to 1 and the ball's centre is at 0.9, so the nearest way
    /// out is through the right face, 0.1 away.
    /// </summary>
    [Fact]
    public void BrickMovedOntoABallSendsItOutInsteadOfTrappingIt()
    {
        var brick = kit.Box(new Vector2(5, 0), new Vector2(2, 2));
        var ball = kit.Ball(new Vector2(0.9f, 0), new Vector2(-10, 0));
        brick.transform.Position = Vector3.Zero; // now the ball is inside, near the right face, moving in
        for (int i = 0; i < 10; i++) kit.World.Step(0.02);
        var contacts = ball.GetComponent<ContactLog>()!.Contacts;
        Assert.Single(contacts);
        AssertClose(new Vector2(1, 0), contacts[0].Normal, "way out");
        // The full 0.2 s are spent moving right at 10, ending at 2.9: the velocity is turned at
        // the very start, before the ball goes any deeper.
        Assert.Equal(0.9f + 10 * 0.2f, ball.Position.X, 4);
    }

    [Fact]
    public void HandlerThatThrowsOrStepsAgainIsLoggedAndTheStepGoesOn()
    {
        var wall = kit.Box(new Vector2(5, 0), new Vector2(2, 10));
        var ball = kit.Ball(new Vector2(3.5f, 0), new Vector2(10, 0));
        var log = ball.GetComponent<ContactLog>()!;
        // Stepping the world from inside its own step must be refused and logged; a nested step
        // that ran would move the ball a further 0.2 and spoil the final position.
        log.OnContact = c => kit.World.Step(0.02);
        PhysicsKit.Log(wall).OnContact = c => throw new InvalidOperationException("wall handler broke");
        kit.World.Step(0.1);
        Assert.Single(log.Contacts);
        Assert.Equal(3.2f, ball.Position.X, 4); // 0.35 to the wall, 0.65 back
        Assert.True(kit.Host.Logged("wall handler broke"));
        Assert.True(kit.Host.Logged("cannot be stepped"));
    }

    /// <summary>
    /// A handler that first counts the call and then runs a given action, so the call is counted
    /// even if the action destroys or disables its own object.
    /// </summary>
    private sealed class Script : MonoBehaviour, ICollisionHandler
    {
        public Action? Run;
        public int Count;
        public void OnCollisionEnter2D(Collision2D collision)
        {
            Count++;
            Run?.Invoke();
        }
    }

    /// <summary>
    /// Pairs the side whose first handler acts with what it does. The test picks the action by this
    /// text, and text that matches no arm falls to the last one, which adds a handler, so the
    /// labels must agree in both places.
    /// </summary>
    public static TheoryData<string, string> ChangesInsideAContact() => new()
    {
        { "ball", "ball's body disabled" }, { "ball", "ball destroyed" }, { "ball", "ball's collider disabled" },
        { "ball", "wall disabled" }, { "ball", "wall destroyed" }, { "ball", "handler added" },
        { "wall", "wall disabled" }, { "wall", "wall destroyed" }, { "wall", "ball's body disabled" }, { "wall", "handler added" },
    };

    [Theory]
    [MemberData(nameof(ChangesInsideAContact))]
    public void EveryHandlerThereAtTheContactIsCalledWhateverTheFirstOneDoes(string side, string change)
    {
        var wall = kit.Box(new Vector2(5, 0), new Vector2(2, 10));
        var ball = kit.Ball(new Vector2(3.5f, 0), new Vector2(10, 0));
        // Two handlers on each side: the first of one side makes the change, and the remaining
        // three show whether the others are still called.
        var onBall = new[] { ball.gameObject.AddComponent<Script>(), ball.gameObject.AddComponent<Script>() };
        var onWall = new[] { wall.gameObject.AddComponent<Script>(), wall.gameObject.AddComponent<Script>() };
        var target = side == "ball" ? ball.gameObject : wall.gameObject;
        Script? added = null;
        Action act = change switch
        {
            "ball's body disabled" => () => ball.enabled = false,
            "ball destroyed" => () => EngineObject.Destroy(ball.gameObject),
            "ball's collider disabled" => () => ball.Shape!.enabled = false,
            "wall disabled" => () => wall.enabled = false,
            "wall destroyed" => () => EngineObject.Destroy(wall.gameObject),
            _ => () => added = target.AddComponent<Script>(),
        };
        // A collider joining at once takes a handler cache given back (if one was, too early, its handlers were lost).
        (side == "ball" ? onBall : onWall)[0].Run = () => { act(); kit.Circle(new Vector2(-5, 5), 0.5f); };
        kit.World.Step(0.1);

        // Exactly one call each, even for handlers whose object was destroyed or disabled during
        // the same contact.
        Assert.All(onBall.Concat(onWall), s => Assert.Equal(1, s.Count));
        // A handler that joins during a contact is too late for it.
        if (added is not null) Assert.Equal(0, added.Count);
        // An exception thrown in a handler is logged and does not reach the test, so a failure
        // inside the contact would show only here.
        Assert.DoesNotContain(kit.Host.Runtime.Log, r => r.Level >= LogLevel.Error);

        // Caches given back serve the next ones: a new wall and ball hear their contact once each.
        kit.Host.Step();
        // This wall stands at y from 15 to 25, clear of the first one, which ends at 5, so
        // whatever is left of the first pair cannot take part.
        var wall2 = kit.Box(new Vector2(5, 20), new Vector2(2, 10));
        var tally = wall2.gameObject.AddComponent<Tally>();
        var ball2 = kit.Ball(new Vector2(3.5f, 20), new Vector2(10, 0));
        kit.World.Step(0.1);
        Assert.Single(ball2.GetComponent<ContactLog>()!.Contacts);
        Assert.Equal(1, tally.Count);
    }

    /// <summary>Writes its name to a shared list on every contact and trigger entry it hears of.</summary>
    private sealed class Named : MonoBehaviour, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// Must be set before the first contact, since adding a label to a null list would throw;
        /// the test's Add does it right after creating the component.
        /// </summary>
        public List<string> Calls = null!;
        public string Label = "";
        public void OnCollisionEnter2D(Collision2D collision) => Calls.Add(Label);
        public void OnTriggerEnter2D(Collider2D other) => Calls.Add(Label);
    }

    /// <summary>
    /// Runs the same script with a solid wall and with a trigger, so contacts and trigger entries
    /// must keep the same order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HandlersAreCalledInTheOrderOfTheirObjectsComponentsAsTheyChange(bool trigger)
    {
        var calls = new List<string>();
        var wall = kit.Box(new Vector2(5, 0), new Vector2(2, 10), trigger: trigger);
        var ball = new GameObject("ball");
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().Radius = 0.15f;
        Named Add(GameObject on, string label)
        {
            var n = on.AddComponent<Named>();
            n.Calls = calls;
            n.Label = label;
            return n;
        }
        var b1 = Add(ball, "b1");
        var b2 = Add(ball, "b2");
        Add(ball, "b3");
        var w1 = Add(wall.gameObject, "w1");
        Add(wall.gameObject, "w2");
        // The changes build on each other. The ball's handlers are heard first, then the wall's,
        // each in component order; b2, once enabled again, returns to its place before b3 and does
        // not go to the end.
        var changes = new (Action Change, string[] Heard)[]
        {
            (() => { }, new[] { "b1", "b2", "b3", "w1", "w2" }),
            // The first of each side's handlers goes, one joins after the others.
            (() => { EngineObject.Destroy(b1); EngineObject.Destroy(w1); Add(ball, "b4"); }, new[] { "b2", "b3", "b4", "w2" }),
            (() => b2.enabled = false, new[] { "b3", "b4", "w2" }),
            (() => { b2.enabled = true; Add(wall.gameObject, "w3"); }, new[] { "b2", "b3", "b4", "w2", "w3" }),
        };
        foreach (var (change, heard) in changes)
        {
            change();
            kit.Host.Step();
            calls.Clear();
            // From outside the wall (or the trigger) into it: one contact, or one entry.
            body.Position = new Vector2(3, 0);
            // Ten steps are 2 units and the wall is reached after 0.85. A solid wall sends the
            // ball back to x = 2.7; in a trigger it ends at x = 5, still inside, so either way
            // there is one event per round.
            body.Velocity = new Vector2(10, 0);
            for (int i = 0; i < 10; i++) kit.World.Step(0.02);
            Assert.Equal(heard, calls);
        }
    }

    /// <summary>
    /// Counts how often its pose is changed, to show that the world's writes go through the derived
    /// kind's override.
    /// </summary>
    private sealed class TrackedTransform : Transform
    {
        public int Poses;
        protected override void OnPoseChanged() => Poses++;
    }

    [Fact]
    public void BallWhoseTransformIsReplacedByADerivedKindIsStillWrittenBack()
    {
        var ball = kit.Ball(new Vector2(1, 1), new Vector2(10, 0));
        kit.World.Step(0.013); // a position no float holds
        var before = kit.World.Space.GetBodyPosition(ball.bodyId);
        var replaced = ball.gameObject.AddComponent<TrackedTransform>();
        // Taken after the component is added, so changes made while it was set up do not count.
        int poses = replaced.Poses;
        // A step of no length lets the world notice the new transform without moving the ball, so
        // any difference in the body's position comes from the replacement alone.
        kit.World.Step(0);
        // The new transform in the same pose is no move: the body is not put where the float pose says.
        Assert.Equal(before, kit.World.Space.GetBodyPosition(ball.bodyId));
        // Together with the first 0.013 this makes 0.1 s, or 1 unit at speed 10: from x = 1 to 2.
        kit.World.Step(0.087);
        Assert.Same(replaced, ball.transform);
        Assert.Equal(2f, replaced.Position.X, 4);
        Assert.True(replaced.Poses > poses, "the derived kind hears of the world's write");
        replaced.Position = new Vector3(5, 5, 0); // a move of the new transform is a teleport
        kit.World.Step(0.1);
        // The ball goes on from the teleported place with its velocity kept: 5 + 10 × 0.1 = 6.
        Assert.Equal(new Vector2(6, 5), ball.Position);
    }

    [Fact]
    public void CollidersSwitchedOnAndOffBetweenStepsReuseTheirPlace()
    {
        var bottom = kit.Box(new Vector2(5, -1), new Vector2(14, 2), trigger: true);
        for (int i = 0; i < 1000; i++)
        {
            // The collider changes between trigger and solid while it is off, and comes back
            // solid. The ray must then find it although the world is not stepped in this loop.
            bottom.enabled = false;
            bottom.IsTrigger = false;
            bottom.enabled = true;
            Assert.Same(bottom, Physics2D.Raycast(new Vector2(5, 5), -Vector2.UnitY).Collider);
            bottom.IsTrigger = true;
        }
        Assert.Equal(1, kit.World.ColliderCount);
        // After 1000 rounds for a single collider, the slots must not have grown with the number
        // of rounds.
        Assert.True(kit.World.Space.StaticSlotCount <= 2);
    }

    [Fact]
    public void CollidersMadeAndLaidOutBeforeAStepAreFiledOnceWhereTheyWereLaid()
    {
        kit.Walls(10, 10);
        kit.World.Step(0); // the walls filed, the grid built
        // A running count, read once the walls are in, so that the difference taken later covers
        // only the bricks.
        long filed = kit.World.Space.StaticShapesSet;
        // A deal: every brick made at its template's place (and sized there), then moved into its row.
        var bricks = Enumerable.Range(0, 24).Select(_ => kit.Box(Vector2.Zero, new Vector2(0.9f, 0.4f))).ToArray();
        // The integer division i / 8 gives the row and i % 8 the column: brick 2 lands at (3, 6),
        // straight above the ball. No step is taken between making and moving the bricks.
        for (int i = 0; i < bricks.Length; i++) bricks[i].transform.Position = new Vector3(1 + i % 8, 6 + i / 8 * 0.5f, 0);
        var ball = kit.Ball(new Vector2(3, 1), new Vector2(0, 10));
        var first = kit.FirstContact(ball);
        // One filing per brick, 24 in all; filing them at the template's place as well would give
        // more.
        Assert.Equal(bricks.Length, kit.World.Space.StaticShapesSet - filed);
        Assert.Same(bricks[2], first.Other);
        Assert.Equal(6 - 0.2f - 0.15f, first.Position.Y, 4);
    }
}
