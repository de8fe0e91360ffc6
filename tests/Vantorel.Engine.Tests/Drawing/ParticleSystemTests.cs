using System.Numerics;

namespace Vantorel.Engine.Tests.Drawing;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACopyOfATemplateSystem_EmitsAndLetsItsParticlesDie()
    {
        var template = new GameObject("sparks");
        var system = template.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.startLifetime = 0.1f;
        var copy = EngineObject.Instantiate(system, new Vector3(2, 3, 0), Quaternion.Identity);

        copy.Emit(3);
        Assert.Equal(3, copy.particleCount);
        Assert.Equal(new Vector3(2, 3, 0), copy.Particles[0].position);
        host.StepFrames(10, 0.02);
        Assert.Equal(0, copy.particleCount);
    }

    [Fact]
    public void ASystemGivenTheStoreOfOneThatFinishedShowsOnlyItsOwnParticles()
    {
        var template = new GameObject("sparks").AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        ParticleSystem Burst(int n, float lifetime)
        {
            template.startLifetime = lifetime;
            var system = EngineObject.Instantiate(template);
            system.Emit(n);
            return system;
        }
        static (Vector3, Vector3)[] Of(ParticleSystem s) => s.Particles.ToArray().Select(p => (p.position, p.velocity)).ToArray();
        try
        {
            ParticleSystem.UnseededRandom = () => new Random(42);
            var fresh = Of(Burst(5, 5f)); // a new store
            var done = Burst(50, 0.1f);
            host.StepFrames(10, 0.02);
            Assert.Equal(0, done.particleCount); // finished: its store of 50 old particles is kept for the next

            var again = Of(Burst(5, 5f));
            Assert.Equal(fresh, again);
        }
        finally { ParticleSystem.UnseededRandom = null; }
    }

    [Fact]
    public void RoomReservedForOneBallMoreEachStage_TakesTheStoreTheLastStageLeft()
    {
        // A wall's sparks reserve a spark a ball before each volley, and the walls go with their stage. Stores made to
        // the exact count were all kept, one more for every stage with one ball more: the heap grew with the stages.
        var template = new GameObject("sparks").AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        long made = 0;
        for (int balls = 70; balls <= 90; balls++)
        {
            var wall = EngineObject.Instantiate(template);
            long before = GC.GetAllocatedBytesForCurrentThread();
            wall.ReserveRoom(balls);
            if (balls > 70) made += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < balls; i++) wall.Emit(1); // the whole room is usable
            Assert.Equal(balls, wall.particleCount);
            EngineObject.Destroy(wall.gameObject);
            host.Step(); // its store goes back to the kept ones
        }
        Assert.Equal(0, made);
    }

    [Fact]
    public void ASharedSystemsOwners_KeepTheirOwnParticlesThroughDeathsAndGrowth_AndOneOwnersGoWithIt()
    {
        // Trails of many balls in one system: particles die out of order (the last moves into a dead one's slot) and
        // the store grows; taking one ball's particles away must leave every other ball's, and only theirs.
        var template = new GameObject("trails").AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        template.startSpeed = 0f; // each owner's particles stay where they were emitted
        var shared = EngineObject.Instantiate(template);
        shared.tracksOwners = true;
        shared.ReserveRoom(4);
        var emitted = new Dictionary<int, int>();
        for (int frame = 0; frame < 12; frame++)
        {
            for (int owner = 1; owner <= 3; owner++)
            {
                shared.startLifetime = 0.05f * owner + 0.01f * frame; // dying at different frames, out of order
                shared.transform.Position = new Vector3(owner, 0, 0);
                shared.EmitFor(owner, owner);
            }
            host.Step(0.02);
            var byPlace = new Dictionary<int, int>();
            foreach (var p in shared.Particles) byPlace[(int)MathF.Round(p.position.X)] = byPlace.GetValueOrDefault((int)MathF.Round(p.position.X)) + 1;
            for (int owner = 1; owner <= 3; owner++) Assert.Equal(byPlace.GetValueOrDefault(owner), shared.ParticleCountOf(owner));
        }
        Assert.True(shared.particleCount > 4, "the store grew past its first room");
        int second = shared.ParticleCountOf(2), third = shared.ParticleCountOf(3);
        Assert.True(second > 0 && third > 0);
        Assert.Equal(second, shared.RemoveParticlesOf(2));
        Assert.Equal(0, shared.ParticleCountOf(2));
        Assert.Equal(third, shared.ParticleCountOf(3));
        foreach (var p in shared.Particles) Assert.NotEqual(2, (int)MathF.Round(p.position.X));
    }

    [Fact]
    public void ASystemThatKeepsItsStore_BurstsAgainInTheRoomReservedForIt_AndGivesItBackWhenItGoes()
    {
        // Short bursts one after another in a shared system (the bricks' flashes): once all of one have died, the next
        // must not take a small store and grow it again while a volley is on; the room stays until the system goes.
        var template = new GameObject("flashes").AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        template.startLifetime = 0.05f;
        foreach (bool keeps in new[] { false, true })
        {
            var shared = EngineObject.Instantiate(template);
            shared.keepsStore = keeps;
            shared.ReserveRoom(200);
            shared.Emit(150);
            host.StepFrames(5, 0.02); // all of them die
            Assert.Equal(0, shared.particleCount);
            long before = GC.GetAllocatedBytesForCurrentThread();
            shared.Emit(150);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(150, shared.particleCount);
            if (keeps) Assert.Equal(0, made);
            else Assert.True(made > 0, "a system that gives its store back takes a small one at its next burst and grows it");
            host.StepFrames(5, 0.02);
            ParticleSystem.TrimSpareStores(0);
            EngineObject.Destroy(shared.gameObject);
            host.Step();
            Assert.Equal(keeps ? 1 : 0, ParticleSystem.SpareStoreCount); // the kept store went back with the system
            ParticleSystem.TrimSpareStores(0);
        }
    }

    [Fact]
    public void KeptStoresTrimmedAfterABusyMoment_LeaveLaterBurstsWhole()
    {
        // A volley of many balls leaves many finished systems' stores kept; a stage's start keeps only a few of each
        // length, and a burst after it (taking a kept store or a new one) shows every particle as one before did.
        var template = new GameObject("sparks").AddComponent<ParticleSystem>();
        template.playOnAwake = false;
        template.startLifetime = 0.1f;
        static (Vector3, Vector3, float)[] Of(ParticleSystem s) => s.Particles.ToArray().Select(p => (p.position, p.velocity, p.startSize)).ToArray();
        try
        {
            ParticleSystem.UnseededRandom = () => new Random(7);
            var first = EngineObject.Instantiate(template);
            first.Emit(40);
            var shown = Of(first);
            var busy = Enumerable.Range(0, 30).Select(_ => EngineObject.Instantiate(template)).ToList();
            foreach (var system in busy) system.Emit(20);
            host.StepFrames(10, 0.02);
            Assert.True(ParticleSystem.SpareStoreCount >= 30);

            var wall = EngineObject.Instantiate(template);
            wall.ReserveRoom(200); // a larger store, made again before the volley that needs it
            EngineObject.Destroy(wall.gameObject);
            host.Step();
            ParticleSystem.TrimSpareStores(3);
            Assert.Equal(3, ParticleSystem.SpareStoreCount);
            ParticleSystem.TrimSpareStores(0);
            Assert.Equal(0, ParticleSystem.SpareStoreCount);

            foreach (int room in new[] { 3, 0 })
            {
                var bursts = Enumerable.Range(0, 5).Select(_ => EngineObject.Instantiate(template)).ToList();
                foreach (var b in bursts) b.Emit(40);
                Assert.All(bursts, b => Assert.Equal(shown, Of(b)));
                host.StepFrames(10, 0.02);
                ParticleSystem.TrimSpareStores(room);
            }
        }
        finally { ParticleSystem.UnseededRandom = null; }
    }

    [Fact]
    public void SystemsWithoutASeedTakeTheirGeneratorsFromTheRunsSource()
    {
        Vector3[] Burst()
        {
            var system = new GameObject("sparks").AddComponent<ParticleSystem>();
            system.playOnAwake = false;
            system.Emit(5);
            var velocities = new Vector3[system.particleCount];
            for (int i = 0; i < velocities.Length; i++) velocities[i] = system.Particles[i].velocity;
            return velocities;
        }
        try
        {
            ParticleSystem.UnseededRandom = () => new Random(42);
            var first = Burst();
            Assert.Equal(first, Burst()); // the same generator, the same burst
            ParticleSystem.UnseededRandom = null;
            Assert.NotEqual(first, Burst()); // one seeded from the clock
        }
        finally { ParticleSystem.UnseededRandom = null; }
    }

    [Fact]
    public void GeneratorsMadeAheadAreTakenInTheOrderTheSystemsWouldHaveMadeThem()
    {
        Vector3 FirstVelocity()
        {
            var system = new GameObject("sparks").AddComponent<ParticleSystem>();
            system.playOnAwake = false;
            system.Emit(1);
            return system.Particles[0].velocity;
        }
        Vector3[] Run(int madeAhead)
        {
            int made = 0;
            ParticleSystem.UnseededRandom = () => new Random(100 + made++);
            ParticleSystem.ReserveUnseeded(madeAhead);
            var result = new[] { FirstVelocity(), FirstVelocity(), FirstVelocity() };
            Assert.Equal(3 + Math.Max(0, madeAhead - 3), made);
            return result;
        }
        try
        {
            var asked = Run(0);
            Assert.Equal(asked, Run(2)); // two made ahead, the third when asked
            Assert.Equal(asked, Run(5));
            // Made ahead by a source no longer in force: not handed out.
            ParticleSystem.ReserveUnseeded(2);
            int later = 0;
            ParticleSystem.UnseededRandom = () => new Random(100 + later++);
            Assert.Equal(asked[0], FirstVelocity());
        }
        finally { ParticleSystem.UnseededRandom = null; }
    }
}
