using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Tests;

/// <summary>
/// A test class over an installed game world of its own for every test (<see cref="InstalledGameWorld"/>), with the
/// play field's randomness seeded (5 unless the class asks for another seed); the world is removed at the end.
/// </summary>
public abstract class InstalledGameTest : IDisposable
{
    protected readonly InstalledGameWorld world = new();
    protected HeadlessHost host => world.Host;

    protected InstalledGameTest(int seed = 5) => PlayfieldRandom.Source = new Random(seed);

    public virtual void Dispose() => world.Dispose();
}

/// <summary>An <see cref="InstalledGameTest"/> whose game clock reads <see cref="now"/>, set by the test; the device's clock is back at the end.</summary>
public abstract class ClockedGameTest : InstalledGameTest
{
    protected DateTime now;

    protected ClockedGameTest(DateTime start)
    {
        now = start;
        QRXDateTime.SetClock(() => now);
    }

    public override void Dispose()
    {
        QRXDateTime.SetClock(null);
        base.Dispose();
    }
}
