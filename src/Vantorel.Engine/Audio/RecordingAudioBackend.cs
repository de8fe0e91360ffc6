namespace Vantorel.Engine;

/// <summary>The headless backend: silent, and keeps a record of everything it was told so tests can read what played.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<(double dspTime, int frame)> clock;

    public RecordingAudioBackend(Func<(double dspTime, int frame)>? clock = null)
        => this.clock = clock ?? (() => (0, 0));

    /// <summary>Keeps at most this many events (the oldest go first), so a long headless run does not grow without end.</summary>
    public int MaxEvents { get; set; } = 10_000;

    public List<AudioEvent> Events { get; } = new();

    /// <summary>The play events, in order.</summary>
    public IEnumerable<AudioEvent> Played => Events.Where(e => e.Kind == AudioEventKind.Play);

    /// <summary>Names of the clips started, in order.</summary>
    public IEnumerable<string> PlayedClips => Played.Select(e => e.Clip ?? "");

    public void Clear() => Events.Clear();

    public void Play(in AudioVoiceStart s) => Add(AudioEventKind.Play, s.Voice, s.Clip.name, s.Volume, s.Pitch, s.Loop, s.Offset);
    public void Stop(int voice) => Add(AudioEventKind.Stop, voice);
    public void Pause(int voice) => Add(AudioEventKind.Pause, voice);
    public void Resume(int voice) => Add(AudioEventKind.Resume, voice);
    public void SetParameters(int voice, float volume, float pitch, bool loop) => Add(AudioEventKind.Parameters, voice, null, volume, pitch, loop);

    public void ClipDataChanged(AudioClip clip, bool loaded)
        => Add(loaded ? AudioEventKind.ClipLoaded : AudioEventKind.ClipUnloaded, 0, clip.name);

    private void Add(AudioEventKind kind, int voice, string? clip = null, float volume = 0, float pitch = 0, bool loop = false, float offset = 0)
    {
        var (dsp, frame) = clock();
        if (Events.Count >= MaxEvents) Events.RemoveRange(0, Math.Max(1, Events.Count - MaxEvents + 1));
        Events.Add(new AudioEvent(kind, voice, clip, volume, pitch, loop, offset, dsp, frame));
    }

    public void Dispose() { }
}
