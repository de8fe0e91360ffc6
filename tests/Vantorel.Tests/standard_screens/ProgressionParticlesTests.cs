/*
 * Drives HNZProgressionParticles by hand, with frame times small and exact enough to check its
 * schedule by arithmetic. NewFlight builds a flight and its destination, StartUp sets the amount
 * and the callbacks, and each update then releases, ages and lands sprites until isAlive turns
 * false. RecordingParticles replaces the two sound methods, so a test reads sounds from a list
 * instead of hearing them. The world is built before each test body and must exist first, because
 * the game objects are made in it.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Standard;

namespace Vantorel.Tests.StandardScreens;

/// <summary>A flight that records its sounds instead of playing them.</summary>
internal sealed class RecordingParticles : HNZProgressionParticles
{
    /// <summary>
    /// Sounds are kept in the order they were asked for, so a test can tell the loop from the cap
    /// by position as well as by hook.
    /// </summary>
    public readonly List<(HNZAudioHook? hook, int plays)> played = new();
    public int stopped;
    /// <summary>
    /// Keeps the latest completion that was not null. Nothing is really played here, so a test
    /// calls it to act out the end of the loop.
    /// </summary>
    public Action? loopCompletion;

    /// <summary>
    /// Answers with a real request, not null, so that the flight has something to hand to StopSound
    /// when it is shut down early.
    /// </summary>
    protected override QRXAudioRequest? PlaySound(HNZAudioHook? hook, Action? onComplete, int numTimesToPlay)
    {
        played.Add((hook, numTimesToPlay));
        if (onComplete is not null) loopCompletion = onComplete;
        return new QRXAudioRequest { requestedHook = hook };
    }

    protected override void StopSound(QRXAudioRequest request) => stopped++;

    /// <summary>
    /// Passes null as the loop hook and Cap as the other one, with the same length for both time
    /// values.
    /// </summary>
    public void Step(float dt) => ParticleUpdate(new QRXTimeVals(dt, dt), null, ProgressionParticlesTests.Cap);
}

/// <summary>The progression particle flight: sprite counts, the release schedule, the ticks, the callbacks and the end by time.</summary>
public sealed class ProgressionParticlesTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create().WithSeed(3).Build();
    /// <summary>
    /// One shared instance, because the tests compare hooks by reference: a sound counts as the cap
    /// only if it is this very object.
    /// </summary>
    internal static readonly HNZAudioHook Cap = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The defaults make easy numbers: 100 points at 10 per sprite give 10 sprites, and 0.9 s over
    /// the 9 gaps between them is one release every 0.1 s. The linear position curve brings a
    /// sprite to its target exactly at the end of its lifetime.
    /// </summary>
    private static RecordingParticles NewFlight(float perSprite = 10f, int maximum = 20, float lifetime = 1f, float spawn = 0.9f)
    {
        var go = new GameObject("Flight");
        go.AddComponent<RectTransform>();
        var flight = go.AddComponent<RecordingParticles>();
        flight.experiencePointsPerParticle = perSprite;
        flight.maxParticlesCount = maximum;
        flight.particleLifetime = lifetime;
        flight.animationSpawnDuration = spawn;
        flight.particlePositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var target = new GameObject("Target");
        target.AddComponent<RectTransform>();
        target.transform.Position = new Vector3(500f, 800f, 0f);
        flight.destinationTransform = target.transform;
        return flight;
    }

    [Theory]
    [InlineData(0u, 10f, 20, 1)]     // nothing earned still flies one sprite
    [InlineData(100u, 0f, 20, 20)]   // no amount per sprite: the maximum
    [InlineData(25u, 10f, 20, 2)]    // 2.5 → 2 (a half goes to the even neighbour)
    [InlineData(35u, 10f, 20, 4)]    // 3.5 → 4
    [InlineData(1000u, 10f, 20, 20)] // capped at the maximum
    [InlineData(5u, 0f, 0, 1)]       // at least one
    public void TheSpriteCount_RoundsHalfToEven_IsCappedAndAtLeastOne(uint amount, float perSprite, int maximum, int expected)
    {
        // The rule is checked twice: on the static function alone, then through StartUp, so that a
        // flight which stopped using the function would be noticed.
        Assert.Equal(expected, HNZProgressionParticles.SpriteCount(amount, perSprite, maximum));
        var flight = NewFlight(perSprite, maximum);
        flight.StartUp(flight.transform, amount, null, null);
        Assert.Equal(expected, flight.spritesRemaining);
    }

    /// <summary>A flight whose destination is destroyed or hidden (its popup closed) ends at the next step, its sprites gone.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFlightWhoseDestinationIsGone_EndsAtOnce(bool destroyed)
    {
        var flight = NewFlight();
        int done = 0;
        flight.StartUp(flight.transform, 100, null, () => done++);
        // One step of 0.3 s puts sprites in the air; without them the empty list at the end would
        // prove nothing.
        flight.Step(0.3f);
        Assert.NotEmpty(flight.particlesInFlight);
        var target = flight.destinationTransform!.gameObject;
        if (destroyed) GameObject.DestroyImmediate(target);
        else target.SetActive(false);
        flight.Step(0.02f);
        // The completion still runs, once, although the sprites never reached the target.
        Assert.Equal((false, 1, 0), (flight.isAlive, done, flight.particlesInFlight.Count));
    }

    [Fact]
    public void ASingleSprite_IsReleasedOnlyAfterTheWholeSpawnDuration()
    {
        var flight = NewFlight(spawn: 0.5f);
        flight.StartUp(flight.transform, 0, null, null);
        // An amount of 0 gives one sprite. Four steps reach 0.4 s of the 0.5 s, so it is still
        // waiting; the next step of 0.11 s takes the clock to 0.51 s and past the release.
        for (int i = 0; i < 4; i++) flight.Step(0.1f);
        Assert.Equal((1, 0), (flight.spritesRemaining, flight.particlesInFlight.Count));
        flight.Step(0.11f);
        Assert.Equal((0, 1), (flight.spritesRemaining, flight.particlesInFlight.Count));
        Assert.Equal(0.12f, flight.particlesInFlight[0].ageSeconds, 3); // its overshoot (0.01 s), then the frame
    }

    [Fact]
    public void AFrameLongerThanTheSpawnInterval_ReleasesSeveralSprites_EachAgedByItsOvershootAndTheFrame()
    {
        var flight = NewFlight(spawn: 0.9f); // 10 sprites, one every 0.1 s
        flight.StartUp(flight.transform, 100, null, null);
        flight.Step(0.25f);
        // released at 0, 0.1 and 0.2: ages 0.25 + 0.25, 0.15 + 0.25, 0.05 + 0.25 (the overshoot, then the frame)
        Assert.Equal(new[] { 0.5f, 0.4f, 0.3f }, flight.particlesInFlight.Select(p => MathF.Round(p.ageSeconds, 3)));
        // Ten sprites less the three just released.
        Assert.Equal(7, flight.spritesRemaining);
    }

    /// <summary>
    /// The numbers are the arrivals at which a sound is heard. With ten sprites the 2nd, 5th and
    /// 8th land silently, while the first and the last both tick; with three sprites each one
    /// ticks.
    /// </summary>
    [Theory]
    [InlineData(100u, new[] { 1, 3, 4, 6, 7, 9, 10 })]
    [InlineData(30u, new[] { 1, 2, 3 })]
    public void WithoutTheLoop_TicksAreSpreadOverTheArrivals_FirstHitAndDoneRunOnce(uint amount, int[] tickedArrivals)
    {
        var flight = NewFlight(lifetime: 0.5f, spawn: 0.9f);
        var calls = new List<string>();
        flight.StartUp(flight.transform, amount, () => calls.Add("hit"), () => calls.Add("done"));
        var ticks = new List<int>();
        int arrived = 0, released = 0;
        // Small frames: at most one arrival per frame, so each tick is tied to its arrival.
        for (int frame = 0; frame < 400 && flight.isAlive; frame++)
        {
            // The state before the update is kept, since arrivals are not reported and have to be
            // worked out from the change. The 400 frames of 0.005 s allow 2 s, more than the 0.9 s
            // of releases plus the 0.5 s of flight.
            int remaining = flight.spritesRemaining, inFlight = flight.particlesInFlight.Count, sounds = flight.played.Count;
            flight.ParticleUpdate(new QRXTimeVals(0.005f, 0.005f), null, Cap);
            released += remaining - flight.spritesRemaining;
            // A released sprite that is no longer in flight has arrived. With 4 released and 3 in
            // the air, 1 has arrived.
            int nowArrived = released - flight.particlesInFlight.Count;
            // Guards the method itself: two arrivals in one frame would make it unclear which of
            // them caused a tick.
            Assert.True(nowArrived - arrived <= 1);
            arrived = nowArrived;
            if (flight.played.Count > sounds) ticks.Add(arrived);
        }
        Assert.Equal(tickedArrivals, ticks);
        Assert.All(flight.played, p => Assert.Same(Cap, p.hook));
        // One list for both callbacks shows their order as well as their number.
        Assert.Equal(new[] { "hit", "done" }, calls);
        Assert.False(flight.isAlive);
    }

    [Fact]
    public void TwentySprites_SoundSevenTicks()
    {
        // Twenty sprites over 1 s leave about 0.053 s between releases, so at 0.01 s a frame the
        // arrivals do not share frames.
        var flight = NewFlight(perSprite: 1f, lifetime: 0.4f, spawn: 1f);
        flight.StartUp(flight.transform, 20, null, null);
        while (flight.isAlive) flight.ParticleUpdate(new QRXTimeVals(0.01f, 0.01f), null, Cap);
        Assert.Equal(7, flight.played.Count);
    }

    [Fact]
    public void TheFlight_EndsByTime_EvenWhenASpriteHasNotArrived_AndReturnsItToThePool()
    {
        var flight = NewFlight(lifetime: 1f, spawn: 0.5f);
        flight.particlePositionCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.9f); // never reaches 1
        int done = 0, hits = 0;
        flight.StartUp(flight.transform, 30, () => hits++, () => done++);
        int frames = 0;
        while (flight.isAlive && frames++ < 1000) flight.ParticleUpdate(new QRXTimeVals(0.02f, 0.02f), null, Cap);
        // The completion depends on the clock, while the first-hit callback needs an arrival and
        // so never runs here.
        Assert.Equal((1, 0), (done, hits));
        // The length is the spawn time plus one lifetime, 0.5 + 1.0 s, or 75 frames; one frame
        // either way allows for rounding in the summed floats.
        Assert.InRange(frames, 74, 76); // 1.5 s of 0.02 s frames
        Assert.Empty(flight.particlesInFlight);
        // 30 points at 10 per sprite make 3 sprites, and they must be back in the pool though none
        // of them landed.
        Assert.True(flight.pooledSprites >= 3);
        flight.Shutdown(false); // a second end calls nothing again
        Assert.Equal(1, done);
    }

    [Fact]
    public void InLoopMode_TheLoopPlaysRoundedSpawnOverClipTimes_ThenTheCap_AndAnEarlyShutdownSilencesIt()
    {
        var audio = new GameObject("Audio").AddComponent<TestAudioManager>();
        // Loop mode is switched on by the table of the current audio manager, so that manager is
        // set up before the flight starts.
        audio.table = new HNZAudioHooks { shouldProgressionBarXpAddedLoop = true };
        var clip = new HNZAudioHook(AudioClip.CreateSilent("tick", 0.1f), true); // 0.1 s
        var flight = NewFlight(lifetime: 0.3f, spawn: 0.25f);
        flight.StartUp(flight.transform, 50, null, null);
        // 0.4 s is long enough for the first sprites to land after about 0.3 s, yet short of the
        // end at 0.55 s. That a single sound was recorded shows that arrivals do not tick in loop
        // mode.
        for (int i = 0; i < 20; i++) flight.ParticleUpdate(new QRXTimeVals(0.02f, 0.02f), clip, Cap);
        var loop = Assert.Single(flight.played);
        Assert.Equal((clip, 2), (loop.hook, loop.plays)); // 0.25 / 0.1 = 2.5 → 2
        flight.loopCompletion!();
        Assert.Same(Cap, flight.played[^1].hook);

        // The list already holds the first loop and its cap, so the third entry is the loop of
        // this second run.
        flight.StartUp(flight.transform, 50, null, null);
        while (flight.played.Count < 3) flight.ParticleUpdate(new QRXTimeVals(0.02f, 0.02f), clip, Cap);
        flight.Shutdown(true);
        // This loop's completion has not been called, so it still counts as playing and has to be
        // stopped.
        Assert.Equal(1, flight.stopped);
        Assert.False(flight.isAlive);
    }

    [Fact]
    public void ThePath_BendsAlongThePerpendicular_AndIsStraightWhenStartAndEndMeet()
    {
        var path = HNZProgressionParticles.BentPath(new Vector3(0f, 0f, 0f), new Vector3(0f, 100f, 0f), 20f);
        // u = (0, 1, 0), w = u × forward = (1, 0, 0): control (20, 50), so the middle of the curve is (10, 50)
        Assert.Equal(new Vector3(10f, 50f, 0f), path.GetPointAlongCurve(0.5f));
        // Equal ends give no direction to take a perpendicular from, so the curve must stay on the
        // point instead of yielding invalid numbers.
        var same = HNZProgressionParticles.BentPath(new Vector3(5f, 5f, 0f), new Vector3(5f, 5f, 0f), 20f);
        Assert.Equal(new Vector3(5f, 5f, 0f), same.GetPointAlongCurve(0.3f));
    }
}

/// <summary>An audio manager with a given standard table (for the loop switch).</summary>
internal sealed class TestAudioManager : HNZAudioManager
{
    public HNZAudioHooks? table;
    public override HNZAudioHooks? hnzAudioHooks => table;
}
