namespace Vantorel.Engine;

/// <summary>What a backend is told to start: a voice (one per audio source) playing a clip from an offset.</summary>
public readonly record struct AudioVoiceStart(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, float Offset);
