using Microsoft.Xna.Framework.Audio;
using Vantorel.Engine;

namespace Vantorel.Desktop.Audio;

/// <summary>
/// Makes the engine's audio sources audible through MonoGame: one sound effect per loaded clip, one effect instance
/// per sounding voice. Without a usable sound device (no hardware, no OpenAL, a driver that fails) it goes silent,
/// logs one warning, and every later call does nothing, so the game runs on. The device may be opened beside the
/// window (<see cref="DesktopAudio.OpenDevice"/>): the first sound then waits for it to be open, so none is lost.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>Makes a sound effect from 16-bit PCM (buffer, first byte, byte count, rate, channels); replaceable in tests.</summary>
    public delegate SoundEffect EffectFactory(byte[] pcm, int offset, int count, int sampleRate, AudioChannels channels);

    private sealed class Voice
    {
        public required SoundEffectInstance Instance;
        public required AudioClip Clip;
        public SoundEffect? OwnEffect; // made for a start part-way into the clip
    }

    private readonly EffectFactory makeEffect;
    private readonly Dictionary<AudioClip, SoundEffect> effects = new();
    private readonly Dictionary<int, Voice> voices = new();
    private bool warnedPlayLimit;
    private Task? deviceOpening;

    /// <summary>A backend that opens the device now (on this thread), or takes <paramref name="deviceOpening"/>'s.</summary>
    /// <param name="deviceOpening">
    /// The device's opening begun on another thread (<see cref="DesktopAudio.OpenDevice"/>); its failure turns the backend
    /// silent as a failure here would. Nothing here touches the device before it has ended.
    /// </param>
    public MonoGameAudioBackend(EffectFactory? makeEffect = null, Task? deviceOpening = null)
    {
        this.makeEffect = makeEffect ?? DefaultEffect;
        if (deviceOpening is not null) this.deviceOpening = deviceOpening;
        else Guard(() => OpenWith(this.makeEffect));
    }

    internal static SoundEffect DefaultEffect(byte[] pcm, int offset, int count, int sampleRate, AudioChannels channels) =>
        new(pcm, offset, count, sampleRate, channels, 0, 0);

    /// <summary>Opening the device happens with the first effect: one made and let go finds out whether there is one.</summary>
    internal static void OpenWith(EffectFactory makeEffect) => makeEffect(new byte[4], 0, 4, 22050, AudioChannels.Mono).Dispose();

    /// <summary>Waits for the device's opening begun elsewhere (at the first sound, long after it has ended as a rule).</summary>
    private void AwaitDevice()
    {
        if (deviceOpening is not { } opening) return;
        deviceOpening = null;
        Guard(opening, static (_, o) => o.GetAwaiter().GetResult());
    }

    /// <summary>True once the device proved unusable; nothing is heard from then on.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => voices.Count;

    // The calls a volley makes at every hit (play, stop, parameters) go through the guard that takes its state apart
    // from the call: a lambda capturing the voice or the start is a new object at every call, made even when silent.
    public void Play(in AudioVoiceStart start)
    {
        AwaitDevice();
        Guard(start, static (b, s) => b.Start(in s));
    }

    private void Start(in AudioVoiceStart s)
    {
        Stop(s.Voice);
        var data = s.Clip.Data;
        if (data is null || data.Frames == 0) return;
        var pcm16 = data.BitsPerSample == 16 ? data.Pcm : To16Bit(data.Pcm);
        var channels = data.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono;
        if (data.Channels > 2) return; // the engine reads such files; this backend plays mono and stereo only
        var frameBytes = 2 * data.Channels;
        var skipFrames = (int)(s.Offset * data.SampleRate);
        SoundEffect effect;
        SoundEffect? own = null;
        if (skipFrames > data.SampleRate / 20 && skipFrames < data.Frames)
        {
            // a start well into the clip (a late scheduled start or a position set by code)
            var offset = skipFrames * frameBytes;
            effect = own = makeEffect(pcm16, offset, pcm16.Length - offset, data.SampleRate, channels);
        }
        else if (!effects.TryGetValue(s.Clip, out effect!))
        {
            effect = makeEffect(pcm16, 0, pcm16.Length, data.SampleRate, channels);
            effects[s.Clip] = effect;
        }
        var instance = effect.CreateInstance();
        Apply(instance, s.Volume, s.Pitch, s.Loop);
        instance.Play();
        voices[s.Voice] = new Voice { Instance = instance, Clip = s.Clip, OwnEffect = own };
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) Guard(v, static (_, v) => Release(v));
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) Guard(v, static (_, v) => v.Instance.Pause());
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) Guard(v, static (_, v) => v.Instance.Resume());
    }

    public void SetParameters(int voice, float volume, float pitch, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) Guard((v.Instance, volume, pitch, loop), static (_, a) => Apply(a.Instance, a.volume, a.pitch, a.loop));
    }

    public void ClipDataChanged(AudioClip clip, bool loaded)
    {
        if (loaded) return; // effects are made when a clip first plays
        foreach (var (id, v) in voices.Where(p => ReferenceEquals(p.Value.Clip, clip)).ToArray())
        {
            voices.Remove(id);
            Guard(() => Release(v));
        }
        if (effects.Remove(clip, out var effect)) Guard(effect.Dispose);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Guard(() => Release(v));
        voices.Clear();
        foreach (var e in effects.Values) Guard(e.Dispose);
        effects.Clear();
    }

    private static void Apply(SoundEffectInstance instance, float volume, float pitch, bool loop)
    {
        instance.Volume = Math.Clamp(volume, 0f, 1f);
        // MonoGame's pitch is in octaves (−1..1); ours is a speed factor
        var speed = Math.Max(0.01f, Math.Abs(pitch));
        instance.Pitch = Math.Clamp(MathF.Log2(speed), -1f, 1f);
        try { instance.IsLooped = loop; }
        catch (InvalidOperationException)
        {
            // Some platforms refuse a loop change once playing; the engine stops the voice at the end of the clip anyway.
        }
    }

    private static void Release(Voice v)
    {
        v.Instance.Stop();
        v.Instance.Dispose();
        v.OwnEffect?.Dispose();
    }

    private static byte[] To16Bit(byte[] pcm8)
    {
        var pcm = new byte[pcm8.Length * 2];
        for (var i = 0; i < pcm8.Length; i++)
        {
            var v = (short)((pcm8[i] - 128) << 8);
            pcm[2 * i] = (byte)v;
            pcm[2 * i + 1] = (byte)(v >> 8);
        }
        return pcm;
    }

    /// <summary>Runs a MonoGame call; a device failure turns the backend silent with one warning.</summary>
    private void Guard(Action action)
    {
        if (IsSilent) return;
        try { action(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
    }

    /// <summary>As <see cref="Guard(Action)"/>, the call's state handed to it: with a static lambda nothing is made per call.</summary>
    private void Guard<T>(T state, Action<MonoGameAudioBackend, T> action)
    {
        if (IsSilent) return;
        try { action(this, state); }
        catch (Exception e) when (e is not OutOfMemoryException) { Failed(e); }
    }

    /// <summary>What a failed MonoGame call leads to: a dropped sound, a skipped one, or silence from then on.</summary>
    private void Failed(Exception e)
    {
        switch (e)
        {
            case InstancePlayLimitException:
                // too many sounds at once: this one is dropped, the rest play on
                if (!warnedPlayLimit) EngineLog.Warning("Audio: too many sounds at once; some are not heard.");
                warnedPlayLimit = true;
                break;
            case ArgumentException:
                // data MonoGame will not take (an odd rate, say): this sound is skipped, the device stays in use
                EngineLog.Warning($"Audio: a sound could not be played: {e.Message}");
                break;
            default:
                GoSilent(e);
                break;
        }
    }

    private void GoSilent(Exception e)
    {
        IsSilent = true;
        EngineLog.Warning($"Audio: no usable sound device ({e.GetType().Name}: {e.Message}). The game runs without sound.");
        foreach (var v in voices.Values)
            try { Release(v); } catch (Exception) { /* the device is gone already */ }
        voices.Clear();
        foreach (var effect in effects.Values)
            try { effect.Dispose(); } catch (Exception) { /* likewise */ }
        effects.Clear();
    }
}

/// <summary>Puts the MonoGame backend under a runtime's audio.</summary>
public static class DesktopAudio
{
    /// <summary>Installs a backend that opens the device now, or that takes <paramref name="deviceOpening"/>'s.</summary>
    public static MonoGameAudioBackend Install(EngineRuntime runtime, Task? deviceOpening = null)
    {
        var backend = new MonoGameAudioBackend(deviceOpening: deviceOpening);
        AudioSystem.Of(runtime).Backend = backend;
        return backend;
    }

    /// <summary>
    /// Opens the sound device on a thread of its own (OpenAL's context is the process's, not a thread's); the task
    /// ends when it is open, or with the failure that a backend given it turns into silence.
    /// </summary>
    public static Task OpenDevice(MonoGameAudioBackend.EffectFactory? makeEffect = null)
        => BackgroundThread.Run("sound device", () => MonoGameAudioBackend.OpenWith(makeEffect ?? MonoGameAudioBackend.DefaultEffect));
}
