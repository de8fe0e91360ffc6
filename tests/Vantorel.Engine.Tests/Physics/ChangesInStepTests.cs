using Vantorel.Engine.Physics;

namespace Vantorel.Engine.Tests.Physics;

/// <summary>A contact handler of one body changes another body, or the statics, inside the step: the later body's
/// sweep in the same step sees the change. Without it the later body meets nothing: either its first sweep has no
/// candidate at all (one the step would move straight on), or its box meets a static's bounds that the sweep passes by
/// (one whose candidates the step has already looked up).</summary>
public class ChangesInStepTests
{
    private const double Dt = 0.1, R = 0.15;

    private sealed class Events : ISweepEvents
    {
        public readonly List<(int Body, int Static)> Contacts = new();
        public Action? OnFirstContact;

        public void OnContact(int body, int staticId, in SweepContact contact)
        {
            Contacts.Add((body, staticId));
            if (Contacts.Count == 1) OnFirstContact?.Invoke();
        }

        public void OnTriggerEnter(int body, int staticId, Vector2D position) { }
    }

    public sealed record Field(SweepSpace Space, int Hitter, int Other, int NearWall, int FarWall, int Spare, int Decoy);

    /// <summary>A body that meets a wall first, and a second one (stepped after it) in open space left of a far wall
    /// (x from 11.5), with a turned square near its path when <paramref name="decoy"/> is set.</summary>
    private static Field Make(Vector2D otherAt, Vector2D otherVelocity, bool decoy = false)
    {
        var space = new SweepSpace();
        int near = space.AddStatic();
        space.SetStaticBox(near, new Vector2D(0.75, 0), new Vector2D(0.5, 4), 0);
        int far = space.AddStatic();
        space.SetStaticBox(far, new Vector2D(12, 0), new Vector2D(1, 4), 0);
        int spare = space.AddStatic();
        space.SetStaticBox(spare, new Vector2D(6, 10), new Vector2D(0.2, 0.2), 0);
        int square = -1;
        if (decoy)
        {
            // Its bounds reach down to y = 0.117 and out to x = 11.283, its edge towards (11.2, 0) is 0.22 away.
            square = space.AddStatic();
            space.SetStaticBox(square, new Vector2D(11.0, 0.4), new Vector2D(0.4, 0.4), Math.PI / 4);
        }
        int hitter = space.AddBody();
        space.SetBodyShape(hitter, true, R, false, 0);
        space.SetBodyPosition(hitter, new Vector2D(0, 0));
        space.SetBodyVelocity(hitter, new Vector2D(10, 0));
        int other = space.AddBody();
        space.SetBodyShape(other, true, R, false, 0);
        space.SetBodyPosition(other, otherAt);
        space.SetBodyVelocity(other, otherVelocity);
        return new Field(space, hitter, other, near, far, spare, square);
    }

    public static TheoryData<string, Vector2D, Vector2D, Action<Field>, bool> Changes() => new()
    {
        // The other body's velocity turned towards the far wall's face (x = 11.5).
        { "velocity", new Vector2D(11.2, 0), new Vector2D(0, 1), f => f.Space.SetBodyVelocity(f.Other, new Vector2D(5, 0)), true },
        // The other body teleported in front of the far wall.
        { "position", new Vector2D(9, 0), new Vector2D(3, 0), f => f.Space.SetBodyPosition(f.Other, new Vector2D(11.2, 0)), true },
        // The other body's circle grown until its sweep reaches the wall.
        { "radius", new Vector2D(11.0, 0), new Vector2D(3, 0), f => f.Space.SetBodyShape(f.Other, true, 0.3, false, 0), true },
        // A static added in the other body's path.
        { "static added", new Vector2D(10, 0), new Vector2D(3, 0), f =>
            {
                int id = f.Space.AddStatic();
                f.Space.SetStaticBox(id, new Vector2D(10.5, 0), new Vector2D(0.2, 2), 0);
            }, true },
        // A static moved into the other body's path.
        { "static moved", new Vector2D(10, 0), new Vector2D(3, 0), f => f.Space.SetStaticBox(f.Spare, new Vector2D(10.5, 0), new Vector2D(0.2, 2), 0), true },
        // The far wall taken away from in front of a body that would have met it.
        { "static removed", new Vector2D(11.2, 0), new Vector2D(5, 0), f => f.Space.RemoveStatic(f.FarWall), false },
    };

    /// <summary>The other body at (11.2, 0) moving by (0.1, 0.05) in the step: its box meets the turned square's
    /// bounds, the sweep passes the square by and stops short of the far wall.</summary>
    public static TheoryData<string, Vector2D, Vector2D, Action<Field>, bool> ChangesWithCandidates() => new()
    {
        { "velocity", new Vector2D(11.2, 0), new Vector2D(1, 0.5), f => f.Space.SetBodyVelocity(f.Other, new Vector2D(5, 0)), true },
        { "position", new Vector2D(11.2, 0), new Vector2D(1, 0.5), f => f.Space.SetBodyPosition(f.Other, new Vector2D(11.3, -0.5)), true },
        { "radius", new Vector2D(11.2, 0), new Vector2D(1, 0.5), f => f.Space.SetBodyShape(f.Other, true, 0.25, false, 0), true },
        { "static added", new Vector2D(11.2, 0), new Vector2D(1, 0.5), f =>
            {
                int id = f.Space.AddStatic();
                f.Space.SetStaticBox(id, new Vector2D(11.42, 0), new Vector2D(0.04, 1), 0);
            }, true },
        { "static moved", new Vector2D(11.2, 0), new Vector2D(1, 0.5), f => f.Space.SetStaticBox(f.Spare, new Vector2D(11.42, 0), new Vector2D(0.04, 1), 0), true },
        // Here the other body's sweep would end at the far wall.
        { "static removed", new Vector2D(11.2, 0), new Vector2D(3, 0.5), f => f.Space.RemoveStatic(f.FarWall), false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void LaterBodySeesWhatAnEarlierBodysHandlerChangedInTheSameStep(string name, Vector2D otherAt, Vector2D otherVelocity, Action<Field> change, bool meets)
        => Check(name, otherAt, otherVelocity, change, meets, decoy: false);

    [Theory]
    [MemberData(nameof(ChangesWithCandidates))]
    public void LaterBodyWithCandidatesSeesWhatAnEarlierBodysHandlerChangedInTheSameStep(string name, Vector2D otherAt, Vector2D otherVelocity, Action<Field> change, bool meets)
        => Check(name, otherAt, otherVelocity, change, meets, decoy: true);

    private static void Check(string name, Vector2D otherAt, Vector2D otherVelocity, Action<Field> change, bool meets, bool decoy)
    {
        // Without the change: the other body meets the far wall only when it is in its way.
        var plain = Make(otherAt, otherVelocity, decoy);
        var plainEvents = new Events();
        plain.Space.Step(Dt, plainEvents);
        Assert.True(plainEvents.Contacts.Contains((plain.Other, plain.FarWall)) == !meets, $"{name}: without the change");
        Assert.DoesNotContain((plain.Other, plain.Decoy), plainEvents.Contacts);

        var field = Make(otherAt, otherVelocity, decoy);
        var events = new Events { OnFirstContact = () => change(field) };
        field.Space.Step(Dt, events);
        Assert.Equal((field.Hitter, field.NearWall), events.Contacts[0]);
        Assert.True(events.Contacts.Any(c => c.Body == field.Other) == meets, $"{name}: {string.Join(", ", events.Contacts)}");
    }
}
