using Vantorel.Engine.Physics;

namespace Vantorel.Engine.Tests.Physics;

/// <summary>A contact handler of one body changes another body, or the statics, inside the step: the later body's
/// sweep in the same step sees the change (and without it meets nothing, so its first sweep is one the step would move
/// straight on).</summary>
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

    public sealed record Field(SweepSpace Space, int Hitter, int Other, int NearWall, int FarWall, int Spare);

    /// <summary>A body that meets a wall first, and a second one (stepped after it) in open space left of a far wall.</summary>
    private static Field Make(Vector2D otherAt, Vector2D otherVelocity)
    {
        var space = new SweepSpace();
        int near = space.AddStatic();
        space.SetStaticBox(near, new Vector2D(0.75, 0), new Vector2D(0.5, 4), 0);
        int far = space.AddStatic();
        space.SetStaticBox(far, new Vector2D(12, 0), new Vector2D(1, 4), 0);
        int spare = space.AddStatic();
        space.SetStaticBox(spare, new Vector2D(6, 10), new Vector2D(0.2, 0.2), 0);
        int hitter = space.AddBody();
        space.SetBodyShape(hitter, true, R, false, 0);
        space.SetBodyPosition(hitter, new Vector2D(0, 0));
        space.SetBodyVelocity(hitter, new Vector2D(10, 0));
        int other = space.AddBody();
        space.SetBodyShape(other, true, R, false, 0);
        space.SetBodyPosition(other, otherAt);
        space.SetBodyVelocity(other, otherVelocity);
        return new Field(space, hitter, other, near, far, spare);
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

    [Theory]
    [MemberData(nameof(Changes))]
    public void LaterBodySeesWhatAnEarlierBodysHandlerChangedInTheSameStep(string name, Vector2D otherAt, Vector2D otherVelocity, Action<Field> change, bool meets)
    {
        // Without the change: the other body meets the far wall only when it is in its way.
        var plain = Make(otherAt, otherVelocity);
        var plainEvents = new Events();
        plain.Space.Step(Dt, plainEvents);
        Assert.True(plainEvents.Contacts.Contains((plain.Other, plain.FarWall)) == !meets, $"{name}: without the change");

        var field = Make(otherAt, otherVelocity);
        var events = new Events { OnFirstContact = () => change(field) };
        field.Space.Step(Dt, events);
        Assert.Equal((field.Hitter, field.NearWall), events.Contacts[0]);
        Assert.True(events.Contacts.Any(c => c.Body == field.Other) == meets, $"{name}: {string.Join(", ", events.Contacts)}");
    }
}
