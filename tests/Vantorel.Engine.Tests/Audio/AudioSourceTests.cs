/*
 * Drives an audio source through a headless world whose frames last a fixed 0.05 s, and checks its
 * state against the events a recording backend collects instead of making sound. Stepping the host
 * advances the audio clock, and with it playback positions, scheduled starts and clip ends, so the
 * expected times are plain multiples of the frame. xUnit builds a new instance for each test,
 * which gives each one a new host, source and recording. The last test goes through the resource
 * loader with real WAV files in a temporary folder.
 */
using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private const double Frame = 0.05;
    private readonly HeadlessHost host = new() { DefaultFrameTime = Frame };
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        // The host is made by a field initializer, which runs before this body, so the object is
        // created in that host's world.
        source = new GameObject("speaker").AddComponent<AudioSource>();
        // Cleared so that the shared source starts just where a test asks it to; the play-on-awake
        // test makes a source of its own.
        source.playOnAwake = false;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, so it reads the backend of the audio system that is current at that
    /// moment.
    /// </summary>
    private RecordingAudioBackend Recording => AudioSystem.Current.Recording!;

    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.CreateSilent(name, seconds, 1000);

    [Fact]
    public void PlayedClip_RunsOnTheAudioClock_AndStopsAtItsEnd()
    {
        source.clip = Clip(0.2f);
        source.volume = 0.5f;
        source.pitch = 1.5f;
        source.Play();
        Assert.True(source.isPlaying);
        var play = Assert.Single(Recording.Played);
        Assert.Equal(("clip", 0.5f, 1.5f, false), (play.Clip, play.Volume, play.Pitch, play.Loop));

        host.Step(); // 0.05 s × pitch 1.5
        Assert.Equal(0.075f, source.time, 4);
        host.StepFrames(2); // 0.225 s of clip: past its end
        Assert.False(source.isPlaying);
        Assert.Equal(AudioEventKind.Stop, Recording.Events[^1].Kind);
        // The clock counts real frame time, 3 × 0.05 = 0.15 s, and is not scaled by pitch,
        // although the clip advanced by up to 0.075 s in each of those frames.
        Assert.Equal(3 * Frame, AudioSettings.dspTime, 6);
    }

    [Fact]
    public void LoopingSource_WrapsAndPlaysOn_UntilTheLoopFlagIsCleared()
    {
        source.clip = Clip(0.2f);
        source.loop = true;
        source.Play();
        host.StepFrames(5); // 0.25 s
        Assert.True(source.isPlaying);
        // 0.25 s played of a 0.2 s clip leaves 0.05 s into the second pass.
        Assert.Equal(0.05f, source.time, 4);
        // Clearing the flag does not cut the sound off: it is passed to the backend as a parameter
        // change, and the pass under way plays out its remaining 0.15 s.
        source.loop = false;
        Assert.Equal(AudioEventKind.Parameters, Recording.Events[^1].Kind);
        host.StepFrames(3); // 0.2 s: the pass ends
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ScheduledSource_CountsAsPlaying_AndStartsInTheFrameTheClockReachesItsTime()
    {
        source.clip = Clip(1f);
        host.Step();
        // One step has put the clock at 0.05, so the start lies at 0.17, between two frame ends on
        // purpose.
        var startAt = AudioSettings.dspTime + 0.12;
        source.PlayScheduled(startAt);
        Assert.True(source.isPlaying);
        Assert.True(source.isScheduled);
        Assert.Empty(Recording.Played);

        host.StepFrames(2); // clock 0.15: 0.02 short of the start
        Assert.Empty(Recording.Played);
        host.Step(); // clock 0.20 ≥ 0.17
        var play = Assert.Single(Recording.Played);
        // The start is noticed 0.20 − 0.17 = 0.03 s late, so playback begins that far into the
        // clip and stays in line with the clock.
        Assert.Equal(0.03f, play.Offset, 4);
        Assert.Equal(0.03f, source.time, 4);
        Assert.False(source.isScheduled);
    }

    [Fact]
    public void ScheduleInThePast_PlaysAtOnce()
    {
        source.clip = Clip(1f);
        host.Step();
        // The clock stands at 0.05, so 0.01 has passed. No step follows: the call itself must
        // start the sound rather than leave it for the next frame.
        source.PlayScheduled(0.01);
        Assert.Single(Recording.Played);
    }

    [Fact]
    public void Pause_HoldsThePosition_AndUnPauseGoesOn()
    {
        source.clip = Clip(1f);
        source.Play();
        host.StepFrames(2);
        source.Pause();
        Assert.False(source.isPlaying);
        host.StepFrames(10);
        // Two frames of 0.05 s played before the pause; the ten paused frames add nothing, and the
        // one after resuming brings the position to 0.15.
        Assert.Equal(0.1f, source.time, 4);
        source.UnPause();
        host.Step();
        Assert.Equal(0.15f, source.time, 4);
        Assert.Contains(Recording.Events, e => e.Kind == AudioEventKind.Pause);
        Assert.Contains(Recording.Events, e => e.Kind == AudioEventKind.Resume);
    }

    [Fact]
    public void DisabledSource_RefusesToPlay_AndDisablingStopsIt()
    {
        source.clip = Clip(1f);
        source.Play();
        source.enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal(AudioEventKind.Stop, Recording.Events[^1].Kind);

        source.Play();
        Assert.False(source.isPlaying);
        // Playing while disabled is refused with a log line, not an exception, so the call returns
        // normally.
        Assert.True(host.Logged("Can not play a disabled audio source"));
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled()
    {
        var go = new GameObject("auto");
        // Deactivated before the component is added, so the clip can be assigned before the source
        // is first enabled; activation then finds something to play. The flag itself is left at
        // its default.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip(1f, "auto");
        go.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.Equal("auto", Assert.Single(Recording.PlayedClips));
    }

    [Fact]
    public void PlayingLoadsTheClip_AndUnloadingStopsItsSources()
    {
        var clip = Clip(1f);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        // The length is known without the sample data, both before loading and after unloading.
        Assert.Equal(1f, clip.length);
        source.clip = clip;
        source.Play();
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        // Unloading reaches the source that is using the clip and stops it, so no source goes on
        // playing data that is gone.
        clip.UnloadAudioData();
        Assert.False(source.isPlaying);
        Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
        Assert.Equal(1f, clip.length);
        Assert.Contains(Recording.Events, e => e.Kind == AudioEventKind.ClipUnloaded && e.Clip == "clip");
    }

    [Fact]
    public void ChangingTheClip_StopsThePlayingOne()
    {
        source.clip = Clip(1f);
        source.Play();
        // Assigning another clip stops playback and does not start the new one; that takes another
        // play call.
        source.clip = Clip(1f, "other");
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void ContentWav_LoadsByPath_WithItsDataOnDemand()
    {
        // A unique folder name keeps parallel or repeated runs from meeting each other's files;
        // the finally block removes it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "vantorel-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "sounds"));
        try
        {
            var samples = new float[2205];
            File.WriteAllBytes(Path.Combine(root, "sounds", "ping.wav"), WavData.FromSamples(samples, 22050).ToWavBytes());
            File.WriteAllText(Path.Combine(root, "sounds", "bad.wav"), "not a sound");
            host.Runtime.Resources.ContentRoot = root;

            // The path is relative to the content root and has no extension. Loading fills in the
            // format and sample count but leaves the data unloaded until it is asked for.
            var clip = Resources.Load<AudioClip>("sounds/ping");
            Assert.NotNull(clip);
            Assert.Equal(("ping", 22050, 1, 2205), (clip.name, clip.frequency, clip.channels, clip.samples));
            Assert.Equal(AudioDataLoadState.Unloaded, clip.loadState);
            Assert.True(clip.LoadAudioData());
            // 2205 mono samples of 16 bits take 2205 × 2 = 4410 bytes.
            Assert.Equal(4410, clip.Data!.Pcm.Length);

            // A file that cannot be parsed gives null and a log line naming it, so the caller sees
            // no exception.
            Assert.Null(Resources.Load<AudioClip>("sounds/bad"));
            Assert.True(host.Logged("bad.wav"));
        }
        finally { Directory.Delete(root, true); }
    }
}
