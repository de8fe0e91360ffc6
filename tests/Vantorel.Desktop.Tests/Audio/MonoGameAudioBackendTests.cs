using Microsoft.Xna.Framework.Audio;
using Vantorel.Desktop.Audio;
using Vantorel.Engine;

namespace Vantorel.Desktop.Tests.Audio;

public sealed class MonoGameAudioBackendTests : IDisposable
{
    private readonly HeadlessHost host = new() { DefaultFrameTime = 0.05 };
    private readonly AudioSource source;

    public MonoGameAudioBackendTests()
    {
        source = new GameObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        var tone = new float[2205];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.2f * MathF.Sin(i * 0.1f);
        source.clip = AudioClip.FromWav("tone", WavData.FromSamples(tone, 22050).ToWavBytes());
    }

    public void Dispose()
    {
        AudioSystem.Of(host.Runtime).Backend.Dispose();
        host.Dispose();
    }

    private int Warnings => host.LogOf(LogLevel.Warning).Count(r => r.Message.StartsWith("Audio:", StringComparison.Ordinal));

    /// <summary>The device opened here, opened on its own thread, and still opening when the first sound is asked for.</summary>
    public static TheoryData<string> Openings => new() { "here", "thread", "late" };

    [Theory]
    [MemberData(nameof(Openings))]
    public void RealDevice_PlaysASound_OrRunsSilentWithOneWarning(string opening)
    {
        var gate = new ManualResetEventSlim();
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        MonoGameAudioBackend backend;
        if (opening == "late")
        {
            var opened = DesktopAudio.OpenDevice((pcm, offset, count, rate, ch) =>
            {
                gate.Wait(TimeSpan.FromSeconds(10)); // opens only once the sound below has been asked for
                var effect = new SoundEffect(pcm, offset, count, rate, ch, 0, 0);
                order.Enqueue("opened");
                return effect;
            });
            backend = new MonoGameAudioBackend((pcm, offset, count, rate, ch) =>
            {
                order.Enqueue("sound");
                return new SoundEffect(pcm, offset, count, rate, ch, 0, 0);
            }, opened);
            AudioSystem.Of(host.Runtime).Backend = backend;
            using var release = new Timer(_ => gate.Set(), null, 200, Timeout.Infinite);
            source.Play(); // waits for the opening: the first sound is not lost, and the device is opened on one thread only
            Assert.Equal(backend.IsSilent ? [] : ["opened", "sound"], order.ToArray());
        }
        else backend = DesktopAudio.Install(host.Runtime, opening == "thread" ? DesktopAudio.OpenDevice() : null);
        if (opening != "late") source.Play();
        host.StepFrames(4); // past the end of the 0.1 s clip
        source.Play();
        host.Step();

        Assert.False(source.isPlaying && backend.IsSilent && Warnings != 1);
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") is not null)
            Assert.False(backend.IsSilent, "CI gives a null ALSA device, so sound must play");
        if (backend.IsSilent) Assert.Equal(1, Warnings);
        else
        {
            Assert.Equal(0, Warnings);
            Assert.Equal(1, backend.VoiceCount);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoSoundDevice_GoesSilentWithOneWarning_AndTheEngineRunsOn(bool openedOnItsOwnThread)
    {
        MonoGameAudioBackend.EffectFactory none = (_, _, _, _, _) => throw new NoAudioHardwareException("no device");
        var backend = openedOnItsOwnThread
            ? new MonoGameAudioBackend(none, DesktopAudio.OpenDevice(none))
            : new MonoGameAudioBackend(none);
        AudioSystem.Of(host.Runtime).Backend = backend;

        Assert.Equal(!openedOnItsOwnThread, backend.IsSilent); // a failure on the device's own thread is taken at the first sound
        source.Play();
        Assert.True(backend.IsSilent);
        Assert.True(source.isPlaying);
        host.StepFrames(3);
        Assert.False(source.isPlaying); // the engine's clock ended it as usual
        source.Play();
        source.Stop();
        Assert.Equal(1, Warnings);
        Assert.True(host.Logged("no usable sound device"));
    }

    [Fact]
    public void DeviceLostWhilePlaying_GoesSilentOnce()
    {
        var calls = 0;
        var backend = new MonoGameAudioBackend((pcm, offset, count, rate, ch) =>
            ++calls == 1 ? new SoundEffect(pcm, offset, count, rate, ch, 0, 0) : throw new InvalidOperationException("device lost"));
        if (backend.IsSilent) return; // this machine has no device at all: covered by the test above
        AudioSystem.Of(host.Runtime).Backend = backend;
        source.Play();
        source.Play();
        Assert.True(backend.IsSilent);
        Assert.Equal(1, Warnings);
    }

    /// <summary>
    /// A volley plays and stops a sound at almost every hit: without a device (as under Xvfb) those calls make no
    /// object (a lambda capturing the voice or the awaited opening was one at every call).
    /// </summary>
    [Fact]
    public void ASilentBackend_PlaysStopsAndSetsVoices_WithoutAllocating()
    {
        MonoGameAudioBackend.EffectFactory none = (_, _, _, _, _) => throw new NoAudioHardwareException("no device");
        var backend = new MonoGameAudioBackend(none, DesktopAudio.OpenDevice(none));
        var start = new AudioVoiceStart(1, source.clip!, 1f, 1f, false, 0f);
        backend.Play(in start); // takes the failed opening: silent from here on
        Assert.True(backend.IsSilent);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            backend.Play(in start);
            backend.SetParameters(1, 0.5f, 1f, false);
            backend.Pause(1);
            backend.Resume(1);
            backend.Stop(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, Warnings);
    }
}
