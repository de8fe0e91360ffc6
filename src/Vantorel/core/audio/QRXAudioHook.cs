using System.Text.Json.Serialization;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// One sound as authored: a clip with its volume, pitch shift, instance limit and keep-in-memory flag. Code plays a hook
/// through the audio manager and never touches audio sources itself.
/// In data files the clip is named by its resource path (<see cref="clipPath"/>, e.g. "sounds/brickHit_0") and found on
/// first use. A hook is compared by identity: the audio manager keys its bookkeeping by the hook object.
/// </summary>
public class QRXAudioHook : IJsonOnDeserialized
{
    [JsonIgnore] public AudioClip? _clip;
    [JsonInclude, JsonPropertyName("clip")] public string? clipPath;
    [JsonInclude, JsonPropertyName("volume")] public float _volume = 1f;
    [JsonInclude, JsonPropertyName("pitchShift")] public float _pitchShift;
    [JsonInclude, JsonPropertyName("maxInstances")] public int _maxInstances;
    [JsonInclude, JsonPropertyName("keepInMemory")] public bool _keepInMemory;

    public QRXAudioHook() { }

    public QRXAudioHook(AudioClip? argClip, bool argKeepInMemory)
    {
        _clip = argClip;
        _keepInMemory = argKeepInMemory;
    }

    /// <summary>The sound; a hook authored with a path loads its clip from the resources on first use.</summary>
    [JsonIgnore]
    public virtual AudioClip? clip
    {
        get
        {
            if (_clip is null && !string.IsNullOrEmpty(clipPath) && EngineRuntime.CurrentOrNull is { } runtime)
                _clip = runtime.Resources.Load<AudioClip>(clipPath);
            return _clip;
        }
    }

    [JsonIgnore] public float volume => _volume;
    [JsonIgnore] public float pitch => 1f + _pitchShift;
    [JsonIgnore] public int maxInstances => _maxInstances;
    [JsonIgnore] public bool limitInstances => _maxInstances > 0;
    [JsonIgnore] public bool keepInMemory => _keepInMemory;

    /// <summary>Before the hook's data is written: nothing to do.</summary>
    public virtual void OnBeforeSerialize() { }

    /// <summary>After the hook's data is read: a stored volume of exactly 0 means "not set", so it becomes 1.</summary>
    public virtual void OnAfterDeserialize()
    {
        if (_volume == 0f) _volume = 1f;
    }

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();

    /// <summary>Plays the hook through the audio manager; null when it was refused (the callback has then run already).</summary>
    public QRXAudioRequest? Play(Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        => QRXAudioManager.instance?.PlayAudioHook(this, onComplete, delay, numTimesToPlay);

    /// <summary>Starts loading the clip's data when a clip is set and it is neither loaded nor loading.</summary>
    public void LoadClip()
    {
        var c = clip;
        if (c is not null && c.loadState is not (AudioDataLoadState.Loaded or AudioDataLoadState.Loading)) c.LoadAudioData();
    }

    /// <summary>A clip is set and its data is loaded or loading.</summary>
    public bool IsClipLoaded()
    {
        var c = clip;
        return c is not null && c.loadState is AudioDataLoadState.Loaded or AudioDataLoadState.Loading;
    }

    public void UnloadClip() => clip?.UnloadAudioData();

    public override string ToString() => $"QRXAudioHook({clip?.name ?? clipPath ?? "no clip"})";
}

public enum QRXAudioHookSetPlayMode
{
    Random = 0,
    RandomNoRepeat = 1,
    Sequence = 2,
}

/// <summary>Plays the next of several variants of a sound (shuffled, no repeat across a reshuffle).</summary>
public static class QRXAudioHookArrayExtensions
{
    public static QRXAudioRequest? PlayNextRandom(this QRXAudioHook[]? hooks, bool reshuffleOnRestart = true,
        Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        => QRXAudioManager.instance?.PlayNextRandomAudioHook(hooks, reshuffleOnRestart, onComplete, delay, numTimesToPlay);
}
