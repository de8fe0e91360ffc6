namespace Vantorel.Engine;

/// <summary>
/// The audio of one runtime: the audio clock, the sources that are sounding (or waiting to), and the backend that makes
/// them audible. Each frame, before the Update callbacks, the clock moves on by the real frame time; playing sources
/// move their position on and end when their clip does; scheduled sources start in the frame whose clock reaches
/// their start time (with their position already that far in).
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<AudioSource> sounding = new();
    private readonly List<AudioSource> stepBuffer = new();
    private IAudioBackend backend;
    private int nextVoice;

    private AudioSystem(EngineRuntime runtime)
    {
        this.runtime = runtime;
        backend = new RecordingAudioBackend(() => (DspTime, runtime.Time.FrameCount));
        runtime.EarlyUpdate += Step;
    }

    /// <summary>The audio of a runtime (made on first use; headless runtimes start with a <see cref="RecordingAudioBackend"/>).</summary>
    public static AudioSystem Of(EngineRuntime runtime) => runtime.GetOrAddService(static r => new AudioSystem(r));

    public static AudioSystem Current => Of(EngineRuntime.Current);

    /// <summary>The audio clock in seconds: the runtime's real time, which moves on once per frame at its start.</summary>
    public double DspTime => runtime.Time.UnscaledTimeAsDouble;

    /// <summary>The backend; replacing it stops every sounding voice on the old one.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            foreach (var s in sounding) backend.Stop(s.voice);
            backend.Dispose();
            backend = value;
        }
    }

    /// <summary>The recording backend when the headless default is in use, else null.</summary>
    public RecordingAudioBackend? Recording => backend as RecordingAudioBackend;

    /// <summary>Sources currently playing, scheduled or paused.</summary>
    public IReadOnlyList<AudioSource> SoundingSources => sounding;

    internal int NewVoice() => ++nextVoice;

    internal void Track(AudioSource source)
    {
        if (!sounding.Contains(source)) sounding.Add(source);
    }

    internal void Untrack(AudioSource source) => sounding.Remove(source);

    /// <summary>Called by a clip whose data was loaded or unloaded: the backend follows, and sources of an unloaded clip stop.</summary>
    internal static void OnClipDataChanged(AudioClip clip, bool loaded)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var system = runtime?.GetService<AudioSystem>();
        if (system is null) return;
        if (!loaded)
            foreach (var s in system.sounding.ToArray())
                if (ReferenceEquals(s.clip, clip)) s.Stop();
        system.backend.ClipDataChanged(clip, loaded);
    }

    private void Step()
    {
        double dt = runtime.Time.UnscaledDeltaTime;
        // Walked over a kept copy: a source that stops leaves the list meanwhile.
        stepBuffer.Clear();
        stepBuffer.AddRange(sounding);
        foreach (var s in stepBuffer) s.Advance(dt, DspTime);
        stepBuffer.Clear();
    }
}

/// <summary>Static view of the current runtime's audio clock.</summary>
public static class AudioSettings
{
    public static double dspTime => AudioSystem.Current.DspTime;
}
