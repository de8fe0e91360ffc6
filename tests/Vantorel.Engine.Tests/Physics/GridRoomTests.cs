using Vantorel.Engine.Physics;

namespace Vantorel.Engine.Tests.Physics;

/// <summary>The sweep grid's room made ahead for the largest field: the same steps, and no growth when that field comes.</summary>
public class GridRoomTests
{
    private const double Width = 10, Radius = 0.15;

    private sealed class ContactTrace : ISweepEvents
    {
        public readonly List<(int Body, int Static, Vector2D Position, Vector2D Normal)> Contacts = new();
        public void OnContact(int body, int staticId, in SweepContact contact) => Contacts.Add((body, staticId, contact.Position, contact.Normal));
        public void OnTriggerEnter(int body, int staticId, Vector2D position) => Contacts.Add((body, staticId, position, default));
    }

    /// <summary>Walls around [0, 10] × [0, 15] and rows of bricks from row 3 up to <paramref name="rows"/> (bricks above
    /// the top wall as a tall stage deals them), or only the rows from <paramref name="from"/> on.</summary>
    private static void Field(SweepSpace space, int rows, int from = 3)
    {
        void Box(double cx, double cy, double w, double h)
        {
            int id = space.AddStatic();
            space.SetStaticBox(id, new Vector2D(cx, cy), new Vector2D(w, h), 0);
            space.SetStaticFlags(id, true, false, 0);
        }
        if (from == 3)
        {
            Box(-1, 7.5, 2, 19);
            Box(Width + 1, 7.5, 2, 19);
            Box(Width / 2, 16, Width + 4, 2);
            Box(Width / 2, -1, Width + 4, 2);
        }
        for (int y = from; y < rows; y++)
            for (int x = 0; x < Width; x++)
                if ((x + y) % 3 != 0) Box(x + 0.5, y + 0.5, 0.9, 0.9);
    }

    /// <summary>Balls thrown up into the field, stepped; every contact and every position after each step.</summary>
    private static (List<(int, int, Vector2D, Vector2D)> Contacts, List<Vector2D> Positions) Play(SweepSpace space, Action<int>? atStep = null)
    {
        var rng = new Random(4);
        var balls = new List<int>();
        for (int i = 0; i < 60; i++)
        {
            int id = space.AddBody();
            double angle = 0.2 + rng.NextDouble() * (Math.PI - 0.4);
            space.SetBodyShape(id, true, Radius, false, 0);
            space.SetBodyPosition(id, new Vector2D(0.5 + rng.NextDouble() * 9, 0.5 + rng.NextDouble() * 2));
            space.SetBodyVelocity(id, new Vector2D(Math.Cos(angle), Math.Sin(angle)) * 20);
            balls.Add(id);
        }
        var events = new ContactTrace();
        var positions = new List<Vector2D>();
        for (int step = 0; step < 300; step++)
        {
            atStep?.Invoke(step);
            space.Step(0.02, events);
            foreach (int id in balls) positions.Add(space.GetBodyPosition(id));
        }
        return (events.Contacts, positions);
    }

    [Fact]
    public void RoomMadeBeforeOrWhileAFieldIsFiled_StepsItTheSame_AndATallerFieldUpToItGrowsNoCells()
    {
        var plain = new SweepSpace();
        Field(plain, 12);
        var reference = Play(plain);
        Assert.True(reference.Contacts.Count > 500, $"only {reference.Contacts.Count} contacts");

        // Room for a field of 30 rows, made before the field is filed, and made again larger in the middle of play.
        var before = new SweepSpace();
        before.ReserveGrid(Width + 4, 34);
        Field(before, 12);
        var during = new SweepSpace();
        Field(during, 12);
        foreach (var (name, space, atStep) in new (string, SweepSpace, Action<int>?)[]
                 {
                     ("made before", before, null),
                     ("made in play", during, s => { if (s == 150) during.ReserveGrid(Width + 4, 34); }),
                 })
        {
            var run = Play(space, atStep);
            int contact = reference.Contacts.Zip(run.Contacts).TakeWhile(p => p.First == p.Second).Count();
            Assert.True(contact == reference.Contacts.Count && run.Contacts.Count == contact, $"{name}: contacts part at {contact}");
            int position = reference.Positions.Zip(run.Positions).TakeWhile(p => p.First == p.Second).Count();
            Assert.True(position == reference.Positions.Count, $"{name}: positions part at {position}");
        }

        // The tallest field (its bricks up to row 30) needs more room than the first; reserved, it grows none.
        int reserved = before.CellRoom;
        var tall = new SweepSpace();
        Field(tall, 30);
        tall.PrepareQueries();
        Assert.True(tall.CellRoom > plain.CellRoom, $"the tall field's grid {tall.CellRoom}, the first's {plain.CellRoom}");
        Field(before, 30, from: 12);
        before.PrepareQueries();
        Assert.True(before.CellRoomInUse >= tall.CellRoomInUse && before.CellRoomInUse <= reserved,
            $"in use {before.CellRoomInUse} of {reserved} reserved (the tall field alone uses {tall.CellRoomInUse})");
        Assert.Equal(reserved, before.CellRoom);
    }
}
