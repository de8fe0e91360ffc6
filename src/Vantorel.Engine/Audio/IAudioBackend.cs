namespace Vantorel.Engine;

/// <summary>
/// Where sound goes. The engine keeps every source's state itself (playing, position, scheduled start) on both hosts,
/// and tells the backend only what to make audible, so a headless run and a desktop run behave the same.
/// A backend must never throw: a device that fails goes silent (and says so once in the log).
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Play(in AudioVoiceStart start);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);

    /// <summary>Volume, pitch or loop flag of a sounding voice changed.</summary>
    void SetParameters(int voice, float volume, float pitch, bool loop);

    /// <summary>A clip's sample data was loaded (<paramref name="loaded"/>) or given back.</summary>
    void ClipDataChanged(AudioClip clip, bool loaded);
}
