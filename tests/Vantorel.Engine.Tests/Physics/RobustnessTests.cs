/*
 * Stresses the sweep physics with crowded fields and long runs, partly on SweepSpace directly and
 * partly through game objects stepped by the world. The direct tests check that balls stay inside
 * the walls and out of bricks, that the grid's cell size does not change results, and that two
 * polygon sweep routines agree. The scene tests check that a run repeats exactly and that bodies
 * stay matched to their objects when balls are disabled, enabled or cloned. Random input comes
 * from fixed seeds, so a failure can be repeated, but adding or reordering a draw changes what
 * follows it.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Engine.Physics;

namespace Vantorel.Engine.Tests.Physics;

public class RobustnessTests
{
    private const double Width = 10, Height = 15, BallRadius = 0.15, Speed = 20;
    /// <summary>
    /// Walls are filed on layer 0, so a mask of this layer alone finds bricks and leaves the walls
    /// out.
    /// </summary>
    private const int BrickLayer = 1;

    private sealed class ContactCounter : ISweepEvents
    {
        public long Contacts;
        public void OnContact(int body, int staticId, in SweepContact contact) => Contacts++;
        public void OnTriggerEnter(int body, int staticId, Vector2D position) { }
    }

    /// <summary>A field of walls with a dense mix of bricks: plain, shrunk, turned, triangular and round.</summary>
    private static SweepSpace DenseField(int seed, double cellSize = 1)
    {
        var space = new SweepSpace(cellSize);
        // The draws do not depend on the cell size, so one seed gives the same field for any grid.
        var rng = new Random(seed);
        void Wall(double cx, double cy, double w, double h, bool trigger = false)
        {
            int id = space.AddStatic();
            space.SetStaticBox(id, new Vector2D(cx, cy), new Vector2D(w, h), 0);
            space.SetStaticFlags(id, true, trigger, 0);
        }
        // The inner faces lie on x = 0, x = Width, y = 0 and y = Height, and the boxes overlap at
        // the corners so that no gap is left there.
        Wall(-1, Height / 2, 2, Height + 4);
        Wall(Width + 1, Height / 2, 2, Height + 4);
        Wall(Width / 2, Height + 1, Width + 4, 2);
        Wall(Width / 2, -1, Width + 4, 2);

        Span<Vector2D> tri = stackalloc Vector2D[3];
        // Bricks fill y from 3 to 14. The band below stays free for the balls to start in, and one
        // unit stays open under the top wall.
        for (int y = 3; y < 14; y++)
            for (int x = 0; x < 10; x++)
            {
                if (rng.NextDouble() < 0.25) continue;
                var c = new Vector2D(x + 0.5, y + 0.5);
                int id = space.AddStatic();
                switch (rng.Next(5))
                {
                    case 0: space.SetStaticBox(id, c, new Vector2D(1, 1), 0); break;
                    case 1: space.SetStaticBox(id, c, new Vector2D(0.8, 0.8), 0); break;
                    // At any angle the turned square stays in its unit cell, as its half diagonal
                    // is 0.7 × √2 / 2 ≈ 0.495.
                    case 2: space.SetStaticBox(id, c, new Vector2D(0.7, 0.7), rng.NextDouble() * Math.PI); break;
                    case 3:
                        double a = rng.Next(4) * Math.PI / 2;
                        for (int k = 0; k < 3; k++)
                        {
                            var (px, py) = k switch { 0 => (-0.5, -0.5), 1 => (0.5, -0.5), _ => (-0.5, 0.5) };
                            // Turns the corner about the cell's centre by a quarter turn or a
                            // multiple of it. With a = π/2 the corner (0.5, -0.5) goes to (0.5,
                            // 0.5), so the triangle still covers half of its cell.
                            tri[k] = new Vector2D(c.X + px * Math.Cos(a) - py * Math.Sin(a), c.Y + px * Math.Sin(a) + py * Math.Cos(a));
                        }
                        space.SetStaticPolygon(id, tri);
                        break;
                    default: space.SetStaticCircle(id, c, 0.4); break;
                }
                space.SetStaticFlags(id, true, false, BrickLayer);
            }
        return space;
    }

    [Fact]
    public void NoBallEscapesTheFieldOrEndsInsideABrickOverTenThousandShots()
    {
        var space = DenseField(7);
        var events = new ContactCounter();
        var rng = new Random(11);
        // Walls are left out here because the position check in the loop covers them.
        var bricksOnly = new QueryFilter { LayerMask = 1u << BrickLayer, HitTriggers = false };
        var inside = new List<ShapeRef>();
        var live = new List<int>();
        for (int batch = 0; batch < 10; batch++)
        {
            live.Clear();
            for (int i = 0; i < 1000; i++)
            {
                int id = space.AddBody();
                // Angles run from 10° to 170°, so each shot starts upwards, towards the bricks.
                double angle = (10 + rng.NextDouble() * 160) * Math.PI / 180;
                space.SetBodyShape(id, true, BallRadius, false, 0);
                space.SetBodyPosition(id, new Vector2D(0.5 + rng.NextDouble() * 9, 0.5 + rng.NextDouble() * 2));
                space.SetBodyVelocity(id, new Vector2D(Math.Cos(angle), Math.Sin(angle)) * Speed);
                live.Add(id);
            }
            // A ball moves 20 × 0.02 = 0.4 in a step, more than its diameter of 0.3, so testing
            // only the end positions would let it jump over thin parts. The 300 steps add up to a
            // path of 120 units.
            for (int step = 0; step < 300; step++)
            {
                space.Step(0.02, events);
                foreach (var id in live)
                {
                    var p = space.GetBodyPosition(id);
                    // The centre must keep one radius from each wall, that is x in [0.15, 9.85]
                    // and y in [0.15, 14.85], with 1e-9 left for rounding.
                    Assert.True(p.X >= BallRadius - 1e-9 && p.X <= Width - BallRadius + 1e-9 && p.Y >= BallRadius - 1e-9 && p.Y <= Height - BallRadius + 1e-9,
                        $"batch {batch} step {step}: ball {id} escaped to {p}");
                    // Reports any brick the ball sinks into by more than a millionth of a unit.
                    space.OverlapCircle(p, BallRadius + SweepGeometry.OverlapTolerance - 1e-6, bricksOnly, inside);
                    Assert.True(inside.Count == 0, $"batch {batch} step {step}: ball {id} at {p} inside brick {(inside.Count > 0 ? inside[0].Id : -1)}");
                    // Bounces may only turn the velocity, so its length must stay at 20 through
                    // the whole run.
                    Assert.True(Math.Abs(space.GetBodyVelocity(id).Length - Speed) < 1e-9);
                }
            }
            // Without this the balls of earlier batches would go on being stepped along with the
            // next ones.
            foreach (var id in live) space.RemoveBody(id);
        }
        // Guards against a run that passes because little was hit: the floor is 30 contacts a ball
        // on average.
        Assert.True(events.Contacts > 300_000, $"only {events.Contacts} contacts");
        Assert.Equal(0, space.StalledSweeps);
    }

    private sealed class ContactTrace : ISweepEvents
    {
        public readonly List<(int Body, int Static, Vector2D Position, Vector2D Normal)> Contacts = new();
        public void OnContact(int body, int staticId, in SweepContact contact) => Contacts.Add((body, staticId, contact.Position, contact.Normal));
        /// <summary>
        /// Trigger entries go into the same list with a zero normal, so a comparison covers their
        /// order among the contacts too.
        /// </summary>
        public void OnTriggerEnter(int body, int staticId, Vector2D position) => Contacts.Add((body, staticId, position, default));
    }

    /// <summary>The dense field with a crowd of small bricks in a few cells, a sliding bar and a trigger, stepped with
    /// slow balls, fast ones (several cells a step) and some that start outside the walls.</summary>
    /// <remarks>With a crowd of 400 the few cells overflow: the first statics to find a cell full go to the oversize
    /// list, the rest make every cell's room grow.</remarks>
    private static (List<(int, int, Vector2D, Vector2D)> Contacts, List<Vector2D> Positions) RunField(double cellSize, int crowd = 40)
    {
        var space = DenseField(3, cellSize);
        // Keeps the crowd in the same place whatever its size: 40 bricks make 5 rows from y = 2 to
        // 2.8, and 400 make 50 rows from 2 to 2.98. At the wider pitch 50 rows would climb to
        // 11.8.
        double rowPitch = crowd > 40 ? 0.02 : 0.2;
        for (int i = 0; i < crowd; i++)
        {
            int id = space.AddStatic();
            space.SetStaticBox(id, new Vector2D(4 + (i % 8) * 0.25, 2 + (i / 8) * rowPitch), new Vector2D(0.1, 0.1), i * 0.3);
            space.SetStaticFlags(id, true, false, BrickLayer);
        }
        // The bar has no shape yet; the loop below gives it one before each step, the first
        // included.
        int bar = space.AddStatic();
        int trigger = space.AddStatic();
        space.SetStaticCircle(trigger, new Vector2D(7, 1.5), 0.6);
        space.SetStaticFlags(trigger, true, true, 0);
        var rng = new Random(5);
        var ids = new List<int>();
        for (int i = 0; i < 300; i++)
        {
            int id = space.AddBody();
            // Every tenth ball covers 3 units a step, the other multiples of three 0.04, and the
            // rest 0.4.
            double angle = rng.NextDouble() * 2 * Math.PI, speed = i % 10 == 0 ? 150 : i % 3 == 0 ? 2 : 20;
            // Twelve of the 300 balls start at x = -3, beyond the left wall, which spans -2 to 0.
            var start = i % 25 == 0 ? new Vector2D(-3, 5 + i * 0.01) : new Vector2D(0.5 + rng.NextDouble() * 9, 0.5 + rng.NextDouble() * 2);
            space.SetBodyShape(id, true, BallRadius, false, 0);
            space.SetBodyPosition(id, start);
            space.SetBodyVelocity(id, new Vector2D(Math.Cos(angle), Math.Sin(angle)) * speed);
            ids.Add(id);
        }
        var events = new ContactTrace();
        var positions = new List<Vector2D>();
        for (int step = 0; step < 400; step++)
        {
            // The bar slides within its cells and across them.
            space.SetStaticBox(bar, new Vector2D(5 + 3 * Math.Sin(step * 0.05), 2.6), new Vector2D(1.6, 0.2), step * 0.01);
            space.SetStaticFlags(bar, true, false, BrickLayer);
            space.Step(0.02, events);
            foreach (var id in ids) positions.Add(space.GetBodyPosition(id));
        }
        return (events.Contacts, positions);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(400)]
    public void GridOnlyNarrowsTheSearchTheSameContactsWhateverTheCellSize(int crowd)
    {
        var reference = RunField(1, crowd);
        Assert.True(reference.Contacts.Count > 10_000, $"only {reference.Contacts.Count} contacts");
        // Cells of 0.3 spread one brick over many cells, while a cell of 64 is larger than the
        // whole field with its walls.
        foreach (double cellSize in new[] { 0.3, 64 })
        {
            var other = RunField(cellSize, crowd);
            Assert.Equal(reference.Contacts.Count, other.Contacts.Count);
            // Counts the equal pairs from the start, which is also the index of the first
            // difference. The values are compared without tolerance, since a different cell size
            // must not change even the rounding or the order of contacts.
            int contact = reference.Contacts.Zip(other.Contacts).TakeWhile(p => p.First == p.Second).Count();
            Assert.True(contact == reference.Contacts.Count, $"cell size {cellSize}: contacts part at {contact}");
            int position = reference.Positions.Zip(other.Positions).TakeWhile(p => p.First == p.Second).Count();
            Assert.True(position == reference.Positions.Count, $"cell size {cellSize}: positions part at {position}");
        }
    }

    [Fact]
    public void PolygonSweepOfBricksEdgeByEdgeAndSideBySideAgreeBitForBit()
    {
        var rng = new Random(9);
        // Drawn from only for the offsets near the surface, so those draws leave the main sequence
        // of shapes and sweeps as it is.
        var near = new Random(11);
        var poly = new ConvexPolygon();
        Span<Vector2D> pts = stackalloc Vector2D[4];
        int hits = 0, overlaps = 0;
        for (int shape = 0; shape < 400; shape++)
        {
            var c = new Vector2D(rng.NextDouble() * 10, rng.NextDouble() * 10);
            if (shape % 3 == 0)
            {
                double a = rng.Next(4) * Math.PI / 2;
                for (int k = 0; k < 3; k++)
                {
                    var (x, y) = k switch { 0 => (-0.45, -0.45), 1 => (0.45, -0.45), _ => (-0.45, 0.45) };
                    pts[k] = new Vector2D(c.X + x * Math.Cos(a) - y * Math.Sin(a), c.Y + x * Math.Sin(a) + y * Math.Cos(a));
                }
                Assert.True(poly.SetConvex(pts[..3]));
            }
            else poly.SetBox(c, new Vector2D(0.2 + rng.NextDouble(), 0.2 + rng.NextDouble()), shape % 2 == 0 ? 0 : rng.NextDouble() * Math.PI);
            for (int sweep = 0; sweep < 500; sweep++)
            {
                // Every seventh sweep has radius zero, which makes it a plain ray.
                double r = sweep % 7 == 0 ? 0 : 0.15;
                Vector2D start, outward = default;
                if (sweep % 4 == 0)
                {
                    // Exactly on the grown surface of an edge or a corner, as a ball that just bounced.
                    int i = rng.Next(poly.Count);
                    outward = poly.Normals[i];
                    var v = poly.Vertices[i];
                    var along = poly.Vertices[(i + 1) % poly.Count] - v;
                    // Every eighth sweep starts at a vertex pushed out by the radius, and the
                    // other surface starts lie at a random place along the edge.
                    start = sweep % 8 == 0 ? v + poly.Normals[i] * r : v + along * rng.NextDouble() + poly.Normals[i] * r;
                }
                else start = c + new Vector2D(rng.NextDouble() * 3 - 1.5, rng.NextDouble() * 3 - 1.5);
                double angle = rng.NextDouble() * 2 * Math.PI, length = rng.NextDouble() * 1.5;
                var d = new Vector2D(Math.Cos(angle), Math.Sin(angle)) * length;
                // Every fifth sweep may use only the first half of its path, so that hits beyond
                // the limit are tried as well.
                double tMax = sweep % 5 == 0 ? 0.5 : 1;
                double slop = sweep % 3 == 0 ? SweepGeometry.QuerySlop : SweepGeometry.Slop;
                var edges = SweepGeometry.SweepPolygonEdges(poly, start, d, r, tMax, out double te, out var ne, slop);
                var lanes = SweepGeometry.SweepPolygonLanes(poly, start, d, r, tMax, out double tl, out var nl, slop);
                // Equals treats two NaN times as equal, which == would not. There is no tolerance,
                // so both routines must round alike.
                Assert.True(edges == lanes && te.Equals(tl) && ne == nl, $"shape {shape} sweep {sweep}: {edges} {te:R} {ne} against {lanes} {tl:R} {nl}");
                if (sweep % 4 == 0)
                {
                    // Just off the grown surface, across the depth that counts as an overlap and the margin below it.
                    double[] offsets = { -2 * slop, -slop * 1.000001, -slop * 0.999999, -slop / 2, -1e-11, -1e-13, 1e-13, 1e-11 };
                    // Negative offsets push the start into the grown shape. Two of them lie a
                    // millionth of the slop to either side of a depth of one slop, where the
                    // routines could most easily decide differently.
                    var off = start + outward * offsets[near.Next(offsets.Length)];
                    var e2 = SweepGeometry.SweepPolygonEdges(poly, off, d, r, tMax, out double te2, out var ne2, slop);
                    var l2 = SweepGeometry.SweepPolygonLanes(poly, off, d, r, tMax, out double tl2, out var nl2, slop);
                    Assert.True(e2 == l2 && te2.Equals(tl2) && ne2 == nl2, $"shape {shape} sweep {sweep} off the surface: {e2} {te2:R} {ne2} against {l2} {tl2:R} {nl2}");
                    if (e2 == SweepResult.Overlap) overlaps++;
                }
                if (edges == SweepResult.Hit) hits++;
                if (edges == SweepResult.Overlap) overlaps++;
            }
        }
        // Makes sure that both outcomes came up often, as agreement on misses alone would show
        // little.
        Assert.True(hits > 20_000 && overlaps > 1_000, $"{hits} hits, {overlaps} overlaps");
    }

    /// <summary>Turns balls that run flat, and knocks bricks out after three hits: handlers that feed back into the step.</summary>
    private sealed class Deflector : MonoBehaviour, ICollisionHandler
    {
        public void OnCollisionEnter2D(Collision2D collision)
        {
            var rb = GetComponent<Rigidbody2D>()!;
            var v = rb.Velocity;
            // Lifts the vertical part to 2 in its own direction, with zero counting as up, and
            // restores the speed to 20. A velocity of (19.98, 0.5) leaves with a vertical part of
            // about 1.99.
            if (MathF.Abs(v.Y) < 1) rb.Velocity = Vector2.Normalize(new Vector2(v.X, v.Y >= 0 ? 2 : -2)) * 20;
            var hits = collision.Collider.GetComponent<HitCounter>();
            // The walls carry no counter and so stay. A brick's third hit disables its collider
            // during the step that reports it.
            if (hits is not null && ++hits.Count >= 3) collision.Collider.enabled = false;
        }
    }

    private sealed class HitCounter : MonoBehaviour { public int Count; }

    private static List<long> RunScene()
    {
        using var kit = new PhysicsKit();
        kit.Walls(10, 15);
        for (int y = 4; y < 13; y += 2)
            for (int x = 0; x < 10; x++)
            {
                // Mixes triangles in quarter turns with boxes turned by 7° more for each column,
                // up to 63°.
                var brick = (x + y) % 3 == 0
                    ? (Collider2D)kit.Polygon(new Vector2(x + 0.5f, y + 0.5f), 90 * (x % 4), new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f))
                    : kit.Box(new Vector2(x + 0.5f, y + 0.5f), new Vector2(0.9f, 0.9f), angleDegrees: x * 7);
                brick.gameObject.AddComponent<HitCounter>();
            }
        var balls = new List<Rigidbody2D>();
        for (int i = 0; i < 50; i++)
        {
            // The 50 balls leave one point in a fan from 20° to 157.2°.
            float a = (20 + i * 2.8f) * MathF.PI / 180;
            var rb = kit.Ball(new Vector2(5, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20);
            rb.gameObject.AddComponent<Deflector>();
            balls.Add(rb);
        }
        var trace = new List<long>();
        for (int step = 0; step < 1000; step++)
        {
            kit.World.Step(0.02);
            foreach (var rb in balls)
            {
                var p = rb.transform.Position;
                // Packs the bits of x into the upper half and those of y into the lower, so that
                // comparing two longs compares both floats bit by bit. The cast to uint keeps a
                // negative y from spreading its sign into the half of x.
                trace.Add(((long)BitConverter.SingleToInt32Bits(p.X) << 32) | (uint)BitConverter.SingleToInt32Bits(p.Y));
            }
        }
        return trace;
    }

    [Fact]
    public void TwoRunsGiveIdenticalTrajectoriesOverAThousandSteps()
    {
        var first = RunScene();
        // The first run's kit is already disposed, so this one builds its host and scene anew and
        // must not depend on anything left behind.
        var second = RunScene();
        Assert.Equal(50_000, first.Count);
        int diverge = first.Zip(second).TakeWhile(p => p.First == p.Second).Count();
        Assert.True(diverge == first.Count, $"runs part at sample {diverge}");
    }

    [Fact]
    public void BallsLeavingAndComingBackLeaveEveryOtherBallWrittenBackWhereItsBodyIs()
    {
        // The world keeps its bodies in a list that closes a gap with its last entry, and a body that comes back takes
        // a handle freed by another: every ball's transform must follow its own body through both.
        using var kit = new PhysicsKit();
        // Each ball has its own start and velocity, so a transform that followed another ball's
        // body would show a wrong position.
        var balls = Enumerable.Range(0, 5).Select(i => kit.Ball(new Vector2(i, 0), new Vector2(1 + i, 2 * i - 3))).ToArray();
        void StepAndCheck()
        {
            kit.World.Step(0.02);
            // Disabled balls are skipped, because their bodies are out of the world.
            foreach (var rb in balls.Where(b => b.enabled))
                Assert.Equal(rb.Position, rb.transform.Position.XY());
        }
        StepAndCheck();
        balls[0].enabled = false;
        StepAndCheck();
        balls[2].enabled = false;
        // Ball 2 leaves before ball 0 returns, so handles given up by two balls are free when ball
        // 0 needs one.
        balls[0].enabled = true;
        StepAndCheck();
        balls[4].enabled = false;
        balls[2].enabled = true;
        StepAndCheck();
        // Only ball 4 is still disabled at the end.
        Assert.Equal(4, kit.World.BodyCount);
    }

    [Fact]
    public void ClonedBallAndCollidersTakePartOnTheirOwn()
    {
        using var kit = new PhysicsKit();
        var wall = kit.Box(new Vector2(5, 0), new Vector2(2, 10));
        var ball = kit.Ball(new Vector2(0, 0), new Vector2(10, 0));
        kit.World.Step(0.02);
        var clone = EngineObject.Instantiate(ball.gameObject).GetComponent<Rigidbody2D>()!;
        // The clone starts where the ball is after one step, at x = 0.2, and is sent the other way
        // so that each meets a different wall.
        clone.Velocity = new Vector2(-10, 0);
        var wallCopy = EngineObject.Instantiate(wall.gameObject);
        wallCopy.transform.Position = new Vector3(-5, 0, 0);
        Assert.Equal(2, kit.World.BodyCount);
        // Only the two walls are counted here; the circles of the two balls are not.
        Assert.Equal(2, kit.World.ColliderCount);
        // The 30 steps cover 6 units. The ball needs 3.65 to touch its wall and the clone 4.05,
        // which leaves too little path for a second contact, so Single holds for both.
        for (int i = 0; i < 30; i++) kit.World.Step(0.02);
        Assert.Same(wall, ball.GetComponent<ContactLog>()!.Contacts.Single().Other);
        Assert.Same(wallCopy.GetComponent<BoxCollider2D>(), clone.GetComponent<ContactLog>()!.Contacts.Single().Other);
    }
}
