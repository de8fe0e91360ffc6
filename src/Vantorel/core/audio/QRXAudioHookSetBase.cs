using System.Text.Json.Serialization;

namespace Vantorel.Core;

/// <summary>Several hooks played as one sound: a play mode, an instance limit and a minimum spacing between starts.</summary>
public abstract class QRXAudioHookSetBase<QRXAudioHookType> where QRXAudioHookType : QRXAudioHook
{
    [JsonInclude, JsonPropertyName("playMode")] public QRXAudioHookSetPlayMode _playMode;
    [JsonInclude, JsonPropertyName("maxInstances")] public int _maxInstances;
    [JsonInclude, JsonPropertyName("minDelayBetweenInstances")] public float _minDelayBetweenInstances;
    [JsonInclude, JsonPropertyName("audioHooks")] public QRXAudioHookType[] _audioHooks = Array.Empty<QRXAudioHookType>();

    [JsonIgnore] public QRXAudioHookSetPlayMode playMode => _playMode;
    [JsonIgnore] public int maxInstances => _maxInstances;
    [JsonIgnore] public bool limitInstances => maxInstances > 0;
    [JsonIgnore] public float minDelayBetweenInstances => _minDelayBetweenInstances;
    [JsonIgnore] public QRXAudioHookType[] audioHooks => _audioHooks;

    /// <summary>The hook to play next, by the play mode (one hook: always that one).</summary>
    public QRXAudioHookType? SelectNextElement()
    {
        if (_audioHooks is null || _audioHooks.Length == 0) return null;
        if (_audioHooks.Length == 1) return _audioHooks[0];
        return _playMode switch
        {
            QRXAudioHookSetPlayMode.Random => _audioHooks.GetNextRandomElement(false, false),
            QRXAudioHookSetPlayMode.RandomNoRepeat => _audioHooks.GetNextRandomElement(true, false),
            _ => ((IList<QRXAudioHookType>)_audioHooks).GetNextElement(),
        };
    }
}
