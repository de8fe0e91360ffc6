namespace Vantorel.Engine;

public enum AudioEventKind { Play, Stop, Pause, Resume, Parameters, ClipLoaded, ClipUnloaded }

/// <summary>One thing a <see cref="RecordingAudioBackend"/> was told, with the audio-clock time and frame it happened at.</summary>
public readonly record struct AudioEvent(
    AudioEventKind Kind, int Voice, string? Clip, float Volume, float Pitch, bool Loop, float Offset, double DspTime, int Frame);
