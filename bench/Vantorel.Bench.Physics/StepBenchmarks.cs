/*
 * Times three physics implementations on one generated play field, so that differences in the
 * results come from the stepping and not the layout. Field.Make draws the walls, bricks and ball
 * starts; BuildSolver, BuildComponents and BuildAether each translate that same description into
 * their own world. Setup builds all three and runs them forward, and each benchmark then keeps
 * stepping its world from wherever the last call left it. The host returned by BuildComponents
 * owns the game-object side and is disposed in Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantorel.Engine;
using Vantorel.Engine.Physics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using AetherVertices = nkast.Aether.Physics2D.Common.Vertices;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vantorel.Bench.Physics;

/// <summary>
/// One 0.02 s step of the same play field (walls, 100 bricks of which some are turned or triangular, N balls at 20
/// units a second that never meet each other) in three ways: the engine's solver on its own, the engine's physics
/// world with game objects (transforms written back, a contact handler on every ball that renormalises its speed as
/// the game's ball does), and a general rigid-body engine with the balls as bullets.
/// </summary>
[MemoryDiagnoser]
public class StepBenchmarks
{
    /// <summary>
    /// BenchmarkDotNet repeats Setup for each count, so no world carries over from one count to
    /// another.
    /// </summary>
    [Params(50, 100, 200, 1000, 3000)]
    public int Balls;

    private SweepSpace space = null!;
    private readonly CountingEvents counter = new();
    private HeadlessHost host = null!;
    private PhysicsWorld2D world = null!;
    private AetherWorld aether = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed makes every run of a given count start from the same field; Trace passes
        // the same seed to follow the same one.
        var field = Field.Make(Balls, seed: 5);
        space = BuildSolver(field);
        (host, world) = BuildComponents(field);
        aether = BuildAether(field);
        // Let the volley spread out before measuring.
        for (int i = 0; i < 25; i++)
        {
            // 25 steps of 0.02 s are half a second, about 10 units of travel at speed 20, enough
            // to carry balls from the launch area up among the bricks.
            space.Step(Field.Dt, counter);
            world.Step(Field.Dt);
            aether.Step(Field.Dt);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "Aether.Physics2D, bullets")]
    public void Aether() => aether.Step(Field.Dt);

    [Benchmark(Description = "SweepSpace")]
    public void Solver() => space.Step(Field.Dt, counter);

    [Benchmark(Description = "PhysicsWorld2D")]
    public void Components()
    {
        // The host's runtime is made current before the step, as the game objects and their
        // contact handlers run under it.
        host.Runtime.MakeCurrent();
        world.Step(Field.Dt);
    }

    [Benchmark(Description = "PhysicsWorld2D x8")]
    public void ComponentsEightSteps()
    {
        // Once is enough for the eight steps. The reported time is for all eight together (0.16 s
        // of play), not for one.
        host.Runtime.MakeCurrent();
        for (int i = 0; i < 8; i++) world.Step(Field.Dt);
    }

    private sealed class CountingEvents : ISweepEvents
    {
        /// <summary>
        /// Never reset, so it also holds the contacts made during Setup's steps.
        /// </summary>
        public long Contacts;
        public void OnContact(int body, int staticId, in SweepContact contact) => Contacts++;
        public void OnTriggerEnter(int body, int staticId, Vector2D position) { }
    }

    /// <summary>What the game's ball does on each contact: keep its speed.</summary>
    private sealed class Renormalise : MonoBehaviour, ICollisionHandler
    {
        /// <summary>
        /// Must be set before the first step, since the contact handler reads it without a check;
        /// BuildComponents does so right after adding the component.
        /// </summary>
        public Rigidbody2D Body = null!;
        public void OnCollisionEnter2D(Collision2D collision)
        {
            var v = Body.Velocity;
            // The direction is kept and only the length restored: (3, 4) has length 5 and becomes
            // (12, 16), length 20. Below 1e-5 there is no usable direction to divide out, so the
            // ball is stopped instead of getting huge or NaN values.
            float len = v.Length();
            Body.Velocity = len > 1e-5f ? v / len * Field.Speed : Vector2.Zero;
        }
    }

    public static SweepSpace BuildSolver(Field field)
    {
        var s = new SweepSpace();
        // One buffer serves all the triangles: a stackalloc inside the loop would take more stack
        // for each brick. All three entries are overwritten before each use.
        Span<Vector2D> pts = stackalloc Vector2D[3];
        foreach (var w in field.Walls)
        {
            int id = s.AddStatic();
            s.SetStaticBox(id, w.Center, w.Size, 0);
        }
        foreach (var b in field.Bricks)
        {
            int id = s.AddStatic();
            if (b.Triangle)
            {
                // The solver gets corners in world space, so each is turned about the cell centre
                // first and then moved. With a quarter turn, (-0.45, -0.45) becomes (0.45, -0.45);
                // around centre (0.5, 2.5) that is (0.95, 2.05).
                for (int i = 0; i < 3; i++) pts[i] = b.Center + Rotate(Field.Triangle[i], b.Angle);
                s.SetStaticPolygon(id, pts);
            }
            else s.SetStaticBox(id, b.Center, new Vector2D(Field.BrickSize, Field.BrickSize), b.Angle);
        }
        foreach (var ball in field.BallStarts)
        {
            int id = s.AddBody();
            s.SetBodyShape(id, true, Field.Radius, false, 0);
            s.SetBodyPosition(id, ball.Position);
            s.SetBodyVelocity(id, ball.Velocity);
        }
        return s;
    }

    private static Vector2D Rotate(Vector2D p, double a) => new(p.X * Math.Cos(a) - p.Y * Math.Sin(a), p.X * Math.Sin(a) + p.Y * Math.Cos(a));

    /// <summary>
    /// The caller owns the returned host and must dispose it. Positions and sizes are narrowed from
    /// double to float here, so this world's numbers can differ slightly from the solver's.
    /// </summary>
    public static (HeadlessHost, PhysicsWorld2D) BuildComponents(Field field)
    {
        var h = new HeadlessHost();
        var w = PhysicsWorld2D.Current;
        var container = new GameObject("field");
        foreach (var wall in field.Walls)
        {
            var go = new GameObject("wall");
            go.transform.SetParent(container.transform);
            go.transform.Position = new Vector3((float)wall.Center.X, (float)wall.Center.Y, 0);
            go.AddComponent<BoxCollider2D>().Size = new Vector2((float)wall.Size.X, (float)wall.Size.Y);
        }
        foreach (var b in field.Bricks)
        {
            var brick = new GameObject("brick");
            brick.transform.SetParent(container.transform);
            brick.transform.Position = new Vector3((float)b.Center.X, (float)b.Center.Y, 0);
            // The turn sits on a child that carries the collider, while the brick object holds
            // only the position. The field's angles are radians and Euler angles are degrees, so
            // π/6 becomes 30.
            var rotator = new GameObject("rotator");
            rotator.transform.SetParent(brick.transform, false);
            rotator.transform.LocalEulerAngles = new Vector3(0, 0, (float)(b.Angle * 180 / Math.PI));
            if (b.Triangle)
                rotator.AddComponent<PolygonCollider2D>().Points = Field.Triangle.Select(p => new Vector2((float)p.X, (float)p.Y)).ToArray();
            else
                rotator.AddComponent<BoxCollider2D>().Size = new Vector2((float)Field.BrickSize);
        }
        var ballsParent = new GameObject("balls");
        foreach (var ball in field.BallStarts)
        {
            var go = new GameObject("ball");
            go.transform.SetParent(ballsParent.transform);
            go.transform.Position = new Vector3((float)ball.Position.X, (float)ball.Position.Y, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>().Radius = (float)Field.Radius;
            go.AddComponent<Renormalise>().Body = rb;
            rb.Velocity = new Vector2((float)ball.Velocity.X, (float)ball.Velocity.Y);
        }
        return (h, w);
    }

    public static AetherWorld BuildAether(Field field)
    {
        // Zero gravity, so balls fly straight between contacts as in the other two worlds.
        var w = new AetherWorld(new AetherVector(0, 0));
        foreach (var wall in field.Walls)
            w.CreateRectangle((float)wall.Size.X, (float)wall.Size.Y, 1, V(wall.Center), 0, AetherBodyType.Static);
        foreach (var b in field.Bricks)
        {
            AetherBody body = b.Triangle
                ? w.CreatePolygon(new AetherVertices(Field.Triangle.Select(V)), 1, V(b.Center), (float)b.Angle, AetherBodyType.Static)
                : w.CreateRectangle((float)Field.BrickSize, (float)Field.BrickSize, 1, V(b.Center), (float)b.Angle, AetherBodyType.Static);
            // Full restitution and no friction, so a bounce takes no speed from the ball.
            foreach (var f in body.FixtureList) { f.Restitution = 1; f.Friction = 0; }
        }
        foreach (var ball in field.BallStarts)
        {
            var body = w.CreateCircle((float)Field.Radius, 1, V(ball.Position), AetherBodyType.Dynamic);
            // A ball covers 0.4 units in a step, more than its 0.3 diameter, so checking end
            // positions alone could miss a hit. Sleeping is off to keep every ball in the measured
            // work, and rotation is fixed so that no motion goes into spin.
            body.IsBullet = true;
            body.SleepingAllowed = false;
            body.FixedRotation = true;
            foreach (var f in body.FixtureList)
            {
                f.Restitution = 1;
                f.Friction = 0;
                f.CollisionGroup = -1; // balls never meet each other
            }
            body.LinearVelocity = V(ball.Velocity);
        }
        return w;
    }

    private static AetherVector V(Vector2D v) => new((float)v.X, (float)v.Y);
}

/// <summary>The measured play field: 10 × 15 cells with walls, 100 bricks in 13 rows above the launch area, N balls.</summary>
public sealed class Field
{
    public const float Dt = 0.02f;
    public const float Speed = 20;
    public const double Radius = 0.15, BrickSize = 0.9, Width = 10, Height = 15;

    /// <summary>The right triangle of the triangular bricks, about its cell centre.</summary>
    public static readonly Vector2D[] Triangle = { new(-0.45, -0.45), new(0.45, -0.45), new(-0.45, 0.45) };

    public readonly record struct Wall(Vector2D Center, Vector2D Size);
    /// <summary>
    /// Angle is in radians, counter-clockwise about Center.
    /// </summary>
    public readonly record struct Brick(Vector2D Center, double Angle, bool Triangle);
    public readonly record struct BallStart(Vector2D Position, Vector2D Velocity);

    public List<Wall> Walls { get; } = new();
    public List<Brick> Bricks { get; } = new();
    public List<BallStart> BallStarts { get; } = new();

    /// <summary>
    /// The order of the random draws is part of the result: bricks are drawn before balls, so one
    /// seed gives the same bricks for any ball count, and a larger count only appends balls.
    /// </summary>
    public static Field Make(int balls, int seed)
    {
        var f = new Field();
        var rng = new Random(seed);
        // Walls are 2 thick and lie outside the field, with inner faces at x = 0, x = 10, y = 15
        // and y = 0. The extra 4 in length makes them overlap at the corners, leaving no gap.
        f.Walls.Add(new Wall(new Vector2D(-1, Height / 2), new Vector2D(2, Height + 4)));
        f.Walls.Add(new Wall(new Vector2D(Width + 1, Height / 2), new Vector2D(2, Height + 4)));
        f.Walls.Add(new Wall(new Vector2D(Width / 2, Height + 1), new Vector2D(Width + 4, 2)));
        f.Walls.Add(new Wall(new Vector2D(Width / 2, -1), new Vector2D(Width + 4, 2)));
        var cells = new List<(int x, int y)>();
        for (int y = 2; y < 15; y++)
            for (int x = 0; x < 10; x++) cells.Add((x, y));
        // A Fisher-Yates shuffle of the 130 cells; the first 100 get bricks and 30 stay empty.
        for (int i = cells.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }
        for (int i = 0; i < 100; i++)
        {
            var (x, y) = cells[i];
            bool triangle = i % 7 == 0;
            // Triangles turn by quarter turns, the other bricks by 30° or not at all. Brick 7 is a
            // triangle at 270° (7 % 4 = 3), brick 5 a square at 30°, brick 35 a triangle, as that
            // test comes first.
            double angle = triangle ? (i % 4) * Math.PI / 2 : i % 5 == 0 ? Math.PI / 6 : 0;
            f.Bricks.Add(new Brick(new Vector2D(x + 0.5, y + 0.5), angle, triangle));
        }
        for (int i = 0; i < balls; i++)
        {
            // Headings lie between 20° and 160°, so every ball starts upwards. Starting heights
            // stay below 1.7, so with the radius a ball tops out under 1.85, clear of the lowest
            // bricks even when turned.
            double a = (20 + rng.NextDouble() * 140) * Math.PI / 180;
            f.BallStarts.Add(new BallStart(new Vector2D(0.5 + rng.NextDouble() * 9, 0.3 + rng.NextDouble() * 1.4),
                new Vector2D(Math.Cos(a), Math.Sin(a)) * Speed));
        }
        return f;
    }
}
