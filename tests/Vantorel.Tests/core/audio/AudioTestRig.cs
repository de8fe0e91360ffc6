using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Tests.core.audio;

/// <summary>The game's kind of audio manager, with a sound switch the test turns.</summary>
public sealed class TestAudioManager : QRXAudioManager
{
    public bool soundOn = true;
    public override bool isAudioEnabled => soundOn;
}

/// <summary>Steps the audio manager each frame with real time, as the application manager does.</summary>
public sealed class AudioDriver : MonoBehaviour
{
    public QRXAudioManager? manager;
    protected override void Update() => manager?.DoUpdate(QRXTimeVals.FromFrame(Time.UnscaledDeltaTime));
}

public sealed class TestHookSet : QRXAudioHookSetBase<QRXAudioHook>
{
    public TestHookSet(float spacing, int maxInstances, params QRXAudioHook[] hooks)
    {
        _minDelayBetweenInstances = spacing;
        _maxInstances = maxInstances;
        _audioHooks = hooks;
    }
}

/// <summary>A headless world with an audio manager driven every frame; frames of 1/8 s keep the sums exact.</summary>
public abstract class AudioTestRig : IDisposable
{
    protected const double Frame = 0.125;
    protected readonly HeadlessHost host = new() { DefaultFrameTime = Frame };
    protected readonly TestAudioManager manager;

    protected AudioTestRig()
    {
        var go = new GameObject("Audio");
        manager = go.AddComponent<TestAudioManager>();
        go.AddComponent<AudioDriver>().manager = manager;
    }

    public void Dispose() => host.Dispose();

    protected RecordingAudioBackend Recording => AudioSystem.Of(host.Runtime).Recording!;

    protected static QRXAudioHook Hook(string name, float seconds = 1f, int maxInstances = 0, bool keepInMemory = false)
        => new(AudioClip.CreateSilent(name, seconds, 1000), keepInMemory) { _maxInstances = maxInstances };
}
