/*
 * Plays hooks and hook sets through the audio manager, advances a simulated clock frame by frame,
 * and checks what was started, refused, delayed, looped, unloaded and completed. The inherited rig
 * supplies the manager, the host that steps frames, the Hook factory and the Recording of sounds
 * that really began. A test makes a request, steps the host, then reads the request, a callback
 * counter or the recording. Frame counts stand for time: except where a test sets another frame
 * time, a step is 0.125 s, so 8 steps make one second.
 */
using System.Text.Json;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.audio;

public sealed class QRXAudioManagerTests : AudioTestRig
{
    /// <summary>
    /// A refused play returns null but still runs its completion callback, before PlayAudioHook
    /// returns, so a caller waiting on the callback is not left hanging. With a limit of 2, the
    /// third request in the same frame is refused although no frame has been stepped yet.
    /// </summary>
    [Fact]
    public void InstanceLimit_RefusesTheThirdPlay_WithItsCallbackAtOnce_UntilOneEnds()
    {
        var hook = Hook("hit", 0.25f, maxInstances: 2);
        Assert.NotNull(manager.PlayAudioHook(hook));
        Assert.NotNull(manager.PlayAudioHook(hook)); // both merely requested this frame: they count
        var refused = 0;
        Assert.Null(manager.PlayAudioHook(hook, () => refused++));
        Assert.Equal(1, refused);

        // Three steps are 0.375 s, longer than the 0.25 s clip, so both instances have ended and
        // their places under the limit are free.
        host.StepFrames(3); // both end
        Assert.NotNull(manager.PlayAudioHook(hook));
        Assert.Equal(2, manager.AudioSourceCount); // sources are reused, not made per sound
    }

    /// <summary>
    /// A delay longer than half a second is counted down in frames first, and the rest is then
    /// given to the audio clock. For 2 s, 11 steps leave 0.625 s and nothing is scheduled; the 12th
    /// leaves exactly 0.5 s, which already qualifies, so the boundary is inclusive.
    /// </summary>
    [Fact]
    public void LongDelay_IsHandedToTheClock_InTheFrameWhenHalfASecondOrLessRemains()
    {
        var hook = Hook("later");
        var start = AudioSettings.dspTime;
        var request = manager.PlayAudioHook(hook, null, 2f)!;
        Assert.False(request.usedAudioSource!.isPlaying);

        host.StepFrames(11); // 1.375 s: 0.625 s left
        Assert.False(request.usedAudioSource.isPlaying);
        host.Step(); // 0.5 s left: scheduled now
        Assert.True(request.usedAudioSource.isScheduled);
        // Once the clock owns the start, the request's own countdown is cleared. The recording is
        // still empty, because a scheduled sound counts as played when its time comes, not when it
        // is scheduled.
        Assert.Equal(0f, request.remainingDelay);
        Assert.Empty(Recording.Played);

        host.StepFrames(4); // the clock reaches start + 2 s
        var play = Assert.Single(Recording.Played);
        // The start is compared with the clock, not with a frame: counting in frames must not make
        // the sound drift from start + 2 s. The zero offset shows that the clip begins at its
        // first sample.
        Assert.Equal(start + 2.0, play.DspTime, 6);
        Assert.Equal(0f, play.Offset, 6);
    }

    /// <summary>
    /// A delay already below half a second is still not scheduled inside PlayAudioHook; the first
    /// step does it, after taking off its own 0.125 s: 0.3 - 0.125 = 0.175 s. Two more steps reach
    /// 0.375 s, past the start time.
    /// </summary>
    [Fact]
    public void ShortDelay_StartsAtTheFirstFrameStep_ForWhatThenRemains()
    {
        var request = manager.PlayAudioHook(Hook("soon"), null, 0.3f)!;
        Assert.False(request.usedAudioSource!.isPlaying);
        host.Step(); // 0.175 s left → scheduled
        Assert.True(request.usedAudioSource.isScheduled);
        host.StepFrames(2);
        Assert.Single(Recording.Played);
    }

    /// <summary>
    /// Repeats use the source's loop flag rather than separate plays, hence the single recorded
    /// play at the end. The flag has to be cleared during the last pass: too early loses a pass,
    /// too late adds one. For 3 passes of 1 s it is still set at 2.375 s and cleared at 2.5 s,
    /// halfway through the third.
    /// </summary>
    [Fact]
    public void ThreePlaysOfAOneSecondClip_ClearTheLoopAtTwoAndAHalfSeconds_AndCompleteOnce()
    {
        var done = 0;
        var request = manager.PlayAudioHook(Hook("thrice"), () => done++, 0f, 3)!;
        var source = request.usedAudioSource!;
        Assert.True(source.loop);

        host.StepFrames(19); // 2.375 s
        Assert.True(source.loop);
        host.Step(); // 2.5 s
        Assert.False(source.loop);
        Assert.Equal(0, request.timesToPlay);

        host.StepFrames(3); // 2.875 s: the third pass still plays
        Assert.Equal(0, done);
        host.Step(); // 3 s: it ends
        Assert.Equal(1, done);
        // Another second of steps shows that a finished request does not run its callback again.
        host.StepFrames(8);
        Assert.Equal(1, done);
        Assert.Single(Recording.Played);
    }

    /// <summary>
    /// A count of 0 is treated like 1: no loop flag, one pass and one callback. An endless loop has
    /// to be asked for with INFINITE_LOOP.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ZeroOrOneTimes_PlaysOnce(int times)
    {
        var done = 0;
        var request = manager.PlayAudioHook(Hook("once", 0.25f), () => done++, 0f, times)!;
        Assert.False(request.usedAudioSource!.loop);
        host.StepFrames(3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// 40 steps are 5 s, or 20 passes of the 0.25 s clip, without a completion. Such a request ends
    /// when it is stopped, and the false argument to StopRequest suppresses the callback.
    /// </summary>
    [Fact]
    public void EndlessLoop_NeverCompletesByItself_AndStopWithoutCallbackEndsIt()
    {
        var done = 0;
        var hook = Hook("loop", 0.25f);
        var request = manager.PlayAudioHook(hook, () => done++, 0f, QRXAudioRequest.INFINITE_LOOP)!;
        host.StepFrames(40);
        Assert.Equal(0, done);
        Assert.True(request.usedAudioSource!.isPlaying);

        // The source is kept in a local before the stop, so the test can still examine it whatever
        // the disposed request does with its own reference.
        var source = request.usedAudioSource;
        manager.StopRequest(request, false);
        Assert.Equal(0, done);
        Assert.False(source.isPlaying);
        Assert.True(request.isDisposed);
        // Stopping a disposed request does nothing, even when the callback is asked for, so
        // holding on to an old request cannot complete it twice.
        manager.StopRequest(request, true); // inert now
        Assert.Equal(0, done);
        // The active list is checked after a step, which gives the manager an update in which to
        // drop the disposed request.
        host.Step();
        Assert.Empty(manager.ActiveRequests);
    }

    /// <summary>
    /// One request has been through an update and the other was made in the current frame.
    /// StopAllAudio must reach both, so the counter goes to 2 before another step is taken.
    /// </summary>
    [Fact]
    public void StopAllAudio_CompletesRequestsMadeThisFrameAndEarlier()
    {
        var done = 0;
        manager.PlayAudioHook(Hook("a"), () => done++);
        host.Step();
        manager.PlayAudioHook(Hook("b"), () => done++);
        manager.StopAllAudio(true);
        Assert.Equal(2, done);
        host.Step();
        Assert.Empty(manager.ActiveRequests);
    }

    /// <summary>
    /// Clip data is released five seconds after the last play has ended. Playing the hook again
    /// cancels its countdown, and a hook marked keepInMemory gets no countdown at all.
    /// PendingTimeouts holds the hooks whose clips are waiting to be unloaded.
    /// </summary>
    [Fact]
    public void IdleClip_IsUnloadedAfterFiveSeconds_UnlessPlayedAgainOrKeptInMemory()
    {
        var idle = Hook("idle", 0.125f);
        var replayed = Hook("replayed", 0.125f);
        var kept = Hook("kept", 0.125f, keepInMemory: true);
        foreach (var h in new[] { idle, replayed, kept }) manager.PlayAudioHook(h);
        host.StepFrames(2); // all three have ended
        // Sorted by clip name so that the check does not depend on the order of the dictionary's
        // keys. The kept hook is absent although it ended along with the other two.
        Assert.Equal(new[] { idle, replayed }, manager.PendingTimeouts.Keys.OrderBy(h => h.clip!.name));

        host.StepFrames(32); // 4 s idle
        manager.PlayAudioHook(replayed);
        // The entry goes as soon as the play is requested, not at the next step; otherwise the old
        // countdown could unload a clip that is about to sound.
        Assert.False(manager.PendingTimeouts.ContainsKey(replayed));
        host.StepFrames(9); // idle for 5.125 s
        Assert.Equal(AudioDataLoadState.Unloaded, idle.clip!.loadState);
        Assert.Equal(AudioDataLoadState.Loaded, replayed.clip!.loadState);
        Assert.Equal(AudioDataLoadState.Loaded, kept.clip!.loadState);
        Assert.False(manager.PendingTimeouts.ContainsKey(idle));

        // Ten more seconds take the replayed clip through a full countdown of its own, while the
        // kept one stays loaded.
        host.StepFrames(80);
        Assert.Equal(AudioDataLoadState.Unloaded, replayed.clip!.loadState);
        Assert.Equal(AudioDataLoadState.Loaded, kept.clip!.loadState);
    }

    /// <summary>
    /// With sound off, a play is refused in the usual way, with null and an immediate callback.
    /// Preloading is skipped too unless the second argument forces it, and an explicit unload works
    /// regardless of the switch.
    /// </summary>
    [Fact]
    public void SoundSwitchOff_RefusesPlays_AndPreloadsOnlyWhenForced()
    {
        manager.soundOn = false;
        var done = 0;
        var hook = Hook("quiet");
        Assert.Null(manager.PlayAudioHook(hook, () => done++));
        Assert.Equal(1, done);
        manager.PreloadAudioHook(hook, false);
        Assert.False(hook.IsClipLoaded());
        manager.PreloadAudioHook(hook, true);
        Assert.True(hook.IsClipLoaded());
        manager.UnloadAudioHook(hook);
        Assert.False(hook.IsClipLoaded());
    }

    /// <summary>
    /// A hook without a clip and a null hook are both refused without an exception, and the
    /// callback runs for each, so the counter ends at 2.
    /// </summary>
    [Fact]
    public void HookWithoutClip_IsRefused()
    {
        var done = 0;
        Assert.Null(manager.PlayAudioHook(new QRXAudioHook(), () => done++));
        Assert.Null(manager.PlayAudioHook(null, () => done++));
        Assert.Equal(2, done);
    }

    /// <summary>
    /// A set keeps a minimum gap between its starts. Three plays in one frame with a 0.1 s gap
    /// queue up behind each other at 0, 0.1 and 0.2 s, although none of them has started yet.
    /// </summary>
    [Fact]
    public void HookSet_SpacesStartsMadeInOneFrame_AndFromARunningOne()
    {
        var set = new TestHookSet(0.1f, 0, Hook("s1"), Hook("s2"));
        var delays = Enumerable.Range(0, 3).Select(_ => manager.PlayAudioHookSet(set)!.remainingDelay).ToArray();
        Assert.Equal(new[] { 0f, 0.1f, 0.2f }, delays);

        // The second half needs a manager with nothing pending, since the three plays above would
        // add to the delay. It therefore runs in a rig of its own, disposed at the end of the
        // test.
        using var other = new SpacingRig();
        other.Check();
    }

    /// <summary>
    /// Covers the gap after a sound that is already running, where the time it has played counts
    /// towards the spacing. The shorter frame of 0.04 s keeps the clock inside the 0.1 s gap after
    /// one step: 0.1 - 0.04 = 0.06 s is left.
    /// </summary>
    private sealed class SpacingRig : AudioTestRig
    {
        public void Check()
        {
            host.DefaultFrameTime = 0.04;
            var set = new TestHookSet(0.1f, 0, Hook("s1"), Hook("s2"));
            manager.PlayAudioHookSet(set);
            host.Step(); // the running one is 0.04 s into its clip
            Assert.Equal(0.06f, manager.GetCurrentMinimumDelayForAudioHookSet(set), 5);
            Assert.Equal(0.5f, manager.PlayAudioHookSet(set, null, 0.5f)!.remainingDelay); // a longer asked delay wins
        }
    }

    /// <summary>
    /// The limit of a set is shared by its hooks: two plays use it up even though there are three
    /// different sounds. A limit of 0 means no limit, so the empty set at the end is unplayable
    /// because it has no hooks, not because of its limit.
    /// </summary>
    [Fact]
    public void HookSet_InstanceLimit_CountsEveryHookOfTheSet()
    {
        var set = new TestHookSet(0f, 2, Hook("x"), Hook("y"), Hook("z"));
        Assert.NotNull(manager.PlayAudioHookSet(set));
        Assert.NotNull(manager.PlayAudioHookSet(set));
        var done = 0;
        Assert.Null(manager.PlayAudioHookSet(set, () => done++));
        Assert.Equal(1, done);
        Assert.False(manager.CanPlayFromAudioHookSet(new TestHookSet(0f, 0)));
    }

    /// <summary>
    /// Variants are dealt from a shuffled round, so each group of three plays holds all three
    /// clips. The pairwise check also covers the joins between rounds, where a fresh shuffle could
    /// otherwise begin with the clip that ended the last one.
    /// </summary>
    [Fact]
    public void NextRandomVariant_NeverRepeatsAcrossAReshuffle()
    {
        var hooks = new[] { Hook("v0", 0.01f), Hook("v1", 0.01f), Hook("v2", 0.01f) };
        for (var i = 0; i < 30; i++)
        {
            hooks.PlayNextRandom();
            // One step outlasts the 0.01 s clip, so the plays follow one another and are recorded
            // in the order they were drawn.
            host.Step();
        }
        var played = Recording.PlayedClips.ToList();
        Assert.Equal(30, played.Count);
        for (var i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        foreach (var cycle in played.Chunk(3)) Assert.Equal(3, cycle.Distinct().Count());
    }

    /// <summary>
    /// Destroying the source of a running request must not break the update for the rest. The
    /// broken request is logged and removed, while the other still completes and runs its callback.
    /// </summary>
    [Fact]
    public void RequestWhoseSourceIsGone_IsLoggedAndDropped_OthersGoOn()
    {
        var broken = manager.PlayAudioHook(Hook("broken"))!;
        var done = 0;
        manager.PlayAudioHook(Hook("fine", 0.25f), () => done++);
        EngineObject.DestroyImmediate(broken.usedAudioSource);
        host.StepFrames(3);
        Assert.Contains(host.LogOf(LogLevel.Error), r => r.Message.Contains("is gone", StringComparison.Ordinal));
        Assert.Equal(1, done);
        Assert.Empty(manager.ActiveRequests);
    }

    /// <summary>
    /// An exception thrown by a caller's callback is caught and logged, and must not keep the
    /// request alive. The limit of 1 makes this visible: a leftover request would cause the second
    /// play to be refused.
    /// </summary>
    [Fact]
    public void FailingCallback_IsLogged_AndTheRequestStillCompletes()
    {
        var hook = Hook("cb", 0.125f, maxInstances: 1);
        manager.PlayAudioHook(hook, () => throw new InvalidOperationException("callback broke"));
        host.StepFrames(2);
        Assert.True(host.Logged("callback broke"));
        Assert.NotNull(manager.PlayAudioHook(hook)); // the limit of 1 is free again
    }

    /// <summary>
    /// Authored JSON goes through conversions on reading: volume 0 becomes 1, pitchShift is added
    /// to a pitch of 1 (0.25 gives 1.25), and the clip text is a resource path. The clip has to be
    /// registered under that path before the hook is used.
    /// </summary>
    [Fact]
    public void AuthoredHook_WithZeroVolume_PlaysAtFullVolume_AndFindsItsClipByPath()
    {
        host.Runtime.Resources.Register("sounds/authored", AudioClip.CreateSilent("authored", 0.5f, 1000));
        var hook = JsonSerializer.Deserialize<QRXAudioHook>("""{"clip":"sounds/authored","volume":0,"pitchShift":0.25,"maxInstances":3}""")!;
        Assert.Equal((1f, 1.25f, 3), (hook.volume, hook.pitch, hook.maxInstances));
        var request = manager.PlayAudioHook(hook)!;
        var play = Assert.Single(Recording.Played);
        Assert.Equal(("authored", 1f, 1.25f), (play.Clip, play.Volume, play.Pitch));
        Assert.NotNull(request);
    }

    /// <summary>
    /// Supplies a particle count that the test sets by hand, in place of a running particle system.
    /// </summary>
    private sealed class Sparks : MonoBehaviour, IParticleCountSource
    {
        public int particleCount { get; set; }
    }

    /// <summary>
    /// Field initialisers can call Hook here because it is a static member that the enclosing test
    /// class inherits. The base class receives its birth and death sounds through AssignAudioHooks.
    /// </summary>
    private sealed class SparkSounds : QRXParticleAudioBase
    {
        public QRXAudioHook birth = Hook("birth", 0.01f), death = Hook("death", 0.01f);

        protected override void AssignAudioHooks()
        {
            onBirthSoundsHooks = new[] { birth };
            onDeathSoundsHooks = new[] { death };
        }
    }

    /// <summary>
    /// Sounds follow changes in the particle count between steps, not single particles. Going from
    /// 0 to 10 gives one birth sound, the second step at 10 gives none, and falling to 3 gives one
    /// death sound.
    /// </summary>
    [Fact]
    public void ParticleSounds_OneBirthSoundForManyBirths_OneDeathSoundWhenTheyFade()
    {
        var go = new GameObject("fireworks");
        var sparks = go.AddComponent<Sparks>();
        go.AddComponent<SparkSounds>();
        // This step lets the component see a count of 0 first, so that the rise to 10 registers as
        // births.
        host.Step();
        sparks.particleCount = 10;
        host.Step();
        host.Step();
        sparks.particleCount = 3;
        host.Step();
        Assert.Equal(new[] { "birth", "death" }, Recording.PlayedClips);
    }
}
