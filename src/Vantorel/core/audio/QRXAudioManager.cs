using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Plays audio hooks on pooled audio sources: decides whether a request may play (sound on, hook below its instance
/// limit), starts it at once or hands it to the audio clock when at most <see cref="DELAYED_AUDIO_SCHEDULE_TIME"/> of
/// its delay is left, counts finite repeats down, completes requests whose sound has ended, and unloads a clip's data
/// <see cref="audioUnloadTimeoutDuration"/> seconds of real time after the last request of its hook ended.
/// Driven once a frame by the application manager with real time. Requests made or completed during a frame go into
/// side lists that the next frame step merges, so no list changes while it is walked.
/// </summary>
public abstract class QRXAudioManager : QRXSingletonManagerBehaviour<QRXAudioManager>
{
    public const float DELAYED_AUDIO_SCHEDULE_TIME = 0.5f;

    public float audioUnloadTimeoutDuration = 5f;

    protected QRXPool<AudioSource> audioSourcePool = null!;
    protected readonly List<QRXAudioRequest> requestsToAdd = new();
    protected readonly List<QRXAudioRequest> activeRequests = new();
    protected readonly List<QRXAudioRequest> requestsToRemove = new();
    protected readonly Dictionary<QRXAudioHook, List<QRXAudioRequest>> hookRequests = new(ReferenceEqualityComparer.Instance);
    protected readonly Dictionary<QRXAudioHook, float> pendingTimeouts = new(ReferenceEqualityComparer.Instance);
    protected List<QRXAudioHook> pendingTimeoutKeys = new();

    /// <summary>The audio switch; when false every play is refused and preloading is skipped unless forced.</summary>
    public virtual bool isAudioEnabled => true;

    /// <summary>Requests stepped each frame (read-only view for screens and tests).</summary>
    public IReadOnlyList<QRXAudioRequest> ActiveRequests => activeRequests;

    /// <summary>Hooks whose clips wait to be unloaded, with the real seconds since their last request ended.</summary>
    public IReadOnlyDictionary<QRXAudioHook, float> PendingTimeouts => pendingTimeouts;

    /// <summary>Audio sources made so far (free or in use).</summary>
    public int AudioSourceCount => GetComponents<AudioSource>().Length;

    protected override void Awake()
    {
        base.Awake();
        audioSourcePool = new QRXPool<AudioSource>(CreatePooledSource, DestroyPooledSource, CleanSource, CleanSource);
    }

    private AudioSource CreatePooledSource()
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    private static void DestroyPooledSource(AudioSource source) => Destroy(source);

    private static void CleanSource(AudioSource source)
    {
        if (!source) return;
        source.Stop();
        source.clip = null;
        source.volume = 1f;
        source.pitch = 1f;
        source.loop = false;
    }

    // ----- manager contract -----

    public override void DoFirstUpdate() { }

    public override void LoadMyData(QRXIStorageReader argReader) { }

    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    // ----- playing -----

    public QRXAudioRequest? PlayAudioHook(QRXAudioHook? hook, Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        => Play(hook, onComplete, delay, numTimesToPlay, unheld: false);

    /// <summary>
    /// Plays a sound whose request nobody keeps (a bounce, a hit): the request is used again for a later sound once
    /// it has finished and left the lists, so the sounds of play allocate nothing.
    /// </summary>
    public void PlayUnheld(QRXAudioHook? hook) => Play(hook, null, 0f, 1, unheld: true);

    /// <summary>As <see cref="PlayUnheld"/>, for the next of a family of sounds in shuffled order.</summary>
    public void PlayNextRandomUnheld(QRXAudioHook[]? hooks) => Play(hooks.GetNextRandomElement(true, false), null, 0f, 1, unheld: true);

    private readonly Stack<QRXAudioRequest> spareRequests = new();

    private QRXAudioRequest? Play(QRXAudioHook? hook, Action? onComplete, float delay, int numTimesToPlay, bool unheld)
    {
        if (!isAudioEnabled || !CanPlayAudioHook(hook))
        {
            onComplete?.Invoke();
            return null;
        }
        if (pendingTimeouts.Remove(hook!)) GeneratePendingTimeoutKeys();

        // The sounds of play come every few seconds: unloading one between volleys made the next read its file again
        // in the middle of a volley, so once played they stay loaded.
        if (unheld) hook!._keepInMemory = true;
        QRXAudioRequest request;
        if (unheld && spareRequests.TryPop(out var spare))
        {
            request = spare;
            request.Reuse(hook!, audioSourcePool.Fetch(), numTimesToPlay, onComplete, delay);
        }
        else request = new QRXAudioRequest(hook!, audioSourcePool.Fetch(), numTimesToPlay, onComplete, delay);
        request.unheld = unheld;
        if (!hookRequests.TryGetValue(hook!, out var list)) hookRequests[hook!] = list = new List<QRXAudioRequest>();
        list.Add(request);
        requestsToAdd.Add(request);
        if (request.remainingDelay <= 0f) DoPlayRequest(request);
        return request;
    }

    public bool CanPlayAudioHook(QRXAudioHook? hook)
    {
        if (hook is null || hook.clip is null) return false;
        if (hook.maxInstances <= 0) return true;
        var count = 0;
        foreach (var r in activeRequests)
            if (ReferenceEquals(r.requestedHook, hook) && ++count >= hook.maxInstances) return false;
        foreach (var r in requestsToAdd)
            if (ReferenceEquals(r.requestedHook, hook) && ++count >= hook.maxInstances) return false;
        return true;
    }

    public QRXAudioRequest? PlayNextRandomAudioHook(QRXAudioHook[]? hooks, bool reshuffleOnRestart = true,
        Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        => PlayAudioHook(hooks.GetNextRandomElement(reshuffleOnRestart, false), onComplete, delay, numTimesToPlay);

    public void PreloadAudioHook(QRXAudioHook? hook, bool loadIfSoundDisabled = false)
    {
        if (hook is null) return;
        if (isAudioEnabled || loadIfSoundDisabled) hook.LoadClip();
    }

    public void UnloadAudioHook(QRXAudioHook? hook) => hook?.UnloadClip();

    // ----- hook sets -----

    public QRXAudioRequest? PlayAudioHookSet<T>(QRXAudioHookSetBase<T>? set, Action? onComplete = null, float delay = 0f, int numTimesToPlay = 1)
        where T : QRXAudioHook
    {
        if (isAudioEnabled && CanPlayFromAudioHookSet(set))
            return PlayAudioHook(set!.SelectNextElement(), onComplete, Math.Max(delay, GetCurrentMinimumDelayForAudioHookSet(set)), numTimesToPlay);
        onComplete?.Invoke();
        return null;
    }

    public bool CanPlayFromAudioHookSet<T>(QRXAudioHookSetBase<T>? set) where T : QRXAudioHook
    {
        if (set?.audioHooks is not { Length: > 0 }) return false;
        if (!set.limitInstances) return true;
        var count = 0;
        foreach (var list in new[] { activeRequests, requestsToAdd })
            foreach (var r in list)
                if (InSet(set, r) && ++count >= set.maxInstances) return false;
        return true;
    }

    /// <summary>
    /// The delay that keeps the set's spacing: k × spacing when k requests of the set were made since the last frame step;
    /// otherwise the spacing less the smallest playback position among the set's live requests (0 with none).
    /// </summary>
    public float GetCurrentMinimumDelayForAudioHookSet<T>(QRXAudioHookSetBase<T>? set) where T : QRXAudioHook
    {
        if (set?.audioHooks is not { Length: > 0 } || set.minDelayBetweenInstances <= 0f) return 0f;
        var spacing = set.minDelayBetweenInstances;
        var madeThisFrame = requestsToAdd.Count(r => InSet(set, r));
        if (madeThisFrame > 0) return madeThisFrame * spacing;
        float? smallest = null;
        foreach (var r in activeRequests)
        {
            if (!InSet(set, r) || r.usedAudioSource is null) continue;
            var position = r.usedAudioSource.time;
            if (smallest is null || position < smallest) smallest = position;
        }
        return smallest is null ? 0f : Math.Max(spacing - smallest.Value, 0f);
    }

    private static bool InSet<T>(QRXAudioHookSetBase<T> set, QRXAudioRequest r) where T : QRXAudioHook
        => r.requestedHook is { } hook && Array.Exists(set.audioHooks, h => ReferenceEquals(h, hook));

    // ----- stopping -----

    public void StopRequest(QRXAudioRequest? request, bool callComplete)
    {
        if (request is null) return;
        var source = request.usedAudioSource;
        if (source && source!.isPlaying) source.Stop();
        OnRequestCompleted(request, callComplete);
    }

    public void StopRequestsForAudioHook(QRXAudioHook? hook, bool callComplete)
    {
        if (hook is null) return;
        foreach (var list in new[] { requestsToAdd, activeRequests })
            foreach (var r in list.ToArray())
                if (ReferenceEquals(r.requestedHook, hook)) StopRequest(r, callComplete);
    }

    public void StopAllAudio(bool callComplete)
    {
        foreach (var r in requestsToAdd.ToArray()) StopRequest(r, callComplete);
        foreach (var r in activeRequests.ToArray()) StopRequest(r, callComplete);
    }

    // ----- the frame step -----

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        var dt = argTimeVals.deltaRealTime;

        var removedAny = false;
        foreach (var hook in pendingTimeoutKeys)
        {
            if (!pendingTimeouts.TryGetValue(hook, out var elapsed)) continue;
            elapsed += dt;
            if (elapsed > audioUnloadTimeoutDuration)
            {
                hook.UnloadClip();
                pendingTimeouts.Remove(hook);
                removedAny = true;
            }
            else pendingTimeouts[hook] = elapsed;
        }
        if (removedAny) GeneratePendingTimeoutKeys();

        foreach (var r in requestsToAdd)
            if (!activeRequests.Contains(r)) activeRequests.Add(r);
        requestsToAdd.Clear();
        foreach (var r in requestsToRemove)
        {
            activeRequests.Remove(r);
            // Out of every list now: a request nobody holds serves the next such sound.
            if (r.unheld && r.isDisposed && !requestsToAdd.Contains(r)) spareRequests.Push(r);
        }
        requestsToRemove.Clear();

        for (var i = 0; i < activeRequests.Count; i++)
        {
            var request = activeRequests[i];
            try { StepRequest(request, dt); }
            catch (Exception e)
            {
                QRXLogger.LogError(e.Message);
                if (!requestsToRemove.Contains(request)) requestsToRemove.Add(request);
            }
        }
    }

    private void StepRequest(QRXAudioRequest request, float dt)
    {
        if (request.isDisposed) return; // completed by a stop earlier this frame; dropped at the next step
        if (!request.usedAudioSource) throw new InvalidOperationException($"The audio source of {request.requestedHook} is gone.");
        if (request.remainingDelay > 0f)
        {
            request.remainingDelay -= dt;
            if (request.remainingDelay > DELAYED_AUDIO_SCHEDULE_TIME) return;
            DoPlayRequest(request);
        }
        if (request.timesToPlay == QRXAudioRequest.INFINITE_LOOP) return;
        if (request.timesToPlay >= 2)
        {
            request.timeRemainingUntilLoopClear -= dt;
            if (request.timeRemainingUntilLoopClear < float.Epsilon)
            {
                request.usedAudioSource!.loop = false;
                request.timesToPlay = 0;
            }
            return;
        }
        if (!request.usedAudioSource!.isPlaying) OnRequestCompleted(request, true);
    }

    /// <summary>Starts a request now, or schedules it on the audio clock when some of its delay is left.</summary>
    protected void DoPlayRequest(QRXAudioRequest request)
    {
        var hook = request.requestedHook!;
        var source = request.usedAudioSource!;
        var clip = hook.clip!;
        if (clip.loadState is not (AudioDataLoadState.Loaded or AudioDataLoadState.Loading)) clip.LoadAudioData();
        var startTime = request.remainingDelay > 0f ? AudioSettings.dspTime + request.remainingDelay : 0.0;
        source.clip = clip;
        source.loop = request.timesToPlay == QRXAudioRequest.INFINITE_LOOP || request.timesToPlay > 1;
        if (request.timesToPlay > 1)
            request.timeRemainingUntilLoopClear = Math.Min(request.remainingDelay, 0f) + clip.length * (request.timesToPlay - 0.5f);
        source.volume = hook.volume;
        source.pitch = hook.pitch;
        if (request.remainingDelay <= 0f) source.Play();
        else
        {
            source.PlayScheduled(startTime);
            request.remainingDelay = 0f;
        }
    }

    /// <summary>Completes a request: callback (when asked), out of its hook's list (the hook may start its unload wait), source back to the pool.</summary>
    protected void OnRequestCompleted(QRXAudioRequest? request, bool callComplete)
    {
        if (request is null || request.isDisposed || requestsToRemove.Contains(request)) return;
        if (callComplete && request.onAudioHookPlayed is { } callback)
        {
            // a failing callback must not leave the request half-completed (its source would never return to the pool)
            try { callback(); }
            catch (Exception e) { QRXLogger.LogError(e.Message); }
        }
        var hook = request.requestedHook!;
        if (hookRequests.TryGetValue(hook, out var list))
        {
            list.Remove(request);
            if (list.Count == 0 && !hook.keepInMemory)
            {
                pendingTimeouts[hook] = 0f;
                GeneratePendingTimeoutKeys();
            }
        }
        if (request.usedAudioSource is { } source) audioSourcePool.Return(source);
        request.Dispose();
        requestsToRemove.Add(request);
    }

    /// <summary>Refills the list of hooks waiting to be unloaded (in place: it changes whenever a sound starts or ends).</summary>
    protected void GeneratePendingTimeoutKeys()
    {
        pendingTimeoutKeys.Clear();
        pendingTimeoutKeys.AddRange(pendingTimeouts.Keys);
    }
}
