using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>One sound being played or waiting to play: owned by the audio manager, handed to the caller as a handle.</summary>
public class QRXAudioRequest
{
    public const int INFINITE_LOOP = -1;

    public QRXAudioHook? requestedHook;
    public AudioSource? usedAudioSource;
    public int timesToPlay = 1;
    public float timeRemainingUntilLoopClear;
    public Action? onAudioHookPlayed;
    public float remainingDelay;

    public QRXAudioRequest() { }

    public QRXAudioRequest(QRXAudioHook argHook, AudioSource argSource, int argTimesToPlay, Action? argOnComplete, float argDelay)
        => Reuse(argHook, argSource, argTimesToPlay, argOnComplete, argDelay);

    /// <summary>Set on a request its maker never handed out: it may serve another sound once it is done.</summary>
    internal bool unheld;

    internal void Reuse(QRXAudioHook argHook, AudioSource argSource, int argTimesToPlay, Action? argOnComplete, float argDelay)
    {
        timeRemainingUntilLoopClear = 0f;
        requestedHook = argHook;
        usedAudioSource = argSource;
        timesToPlay = argTimesToPlay;
        onAudioHookPlayed = argOnComplete;
        remainingDelay = argDelay;
    }

    /// <summary>A disposed request (no hook) is inert: stopping or completing it again does nothing.</summary>
    public bool isDisposed => requestedHook is null;

    public virtual void Dispose()
    {
        requestedHook = null;
        usedAudioSource = null;
        onAudioHookPlayed = null;
        timesToPlay = 0;
        remainingDelay = 0f;
    }
}
