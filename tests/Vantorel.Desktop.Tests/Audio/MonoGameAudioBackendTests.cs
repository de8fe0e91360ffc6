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

    [Fact]
    public void RealDevice_PlaysASound_OrRunsSilentWithOneWarning()
    {
        var backend = DesktopAudio.Install(host.Runtime);
        source.Play();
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

    [Fact]
    public void NoSoundDevice_GoesSilentWithOneWarning_AndTheEngineRunsOn()
    {
        var backend = new MonoGameAudioBackend((_, _, _, _, _) => throw new NoAudioHardwareException("no device"));
        AudioSystem.Of(host.Runtime).Backend = backend;

        Assert.True(backend.IsSilent);
        source.Play();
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
}
