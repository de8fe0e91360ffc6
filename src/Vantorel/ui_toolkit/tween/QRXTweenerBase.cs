using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

/// <summary>
/// Base of every tweener: turns game time into a raw factor between 0 and 1 (with delay, rate and play style),
/// shapes it with an easing (or a custom ease) and optionally a keyframed curve, and hands the shaped value to
/// its kind's <see cref="PerformTween"/>. Advanced once per frame by <see cref="QRXTweenManager"/>.
/// </summary>
public abstract partial class QRXTweenerBase : QRXIUpdatable
{
    public const float TWO_PI = 6.2831855f;
    public const float HALF_PI = 1.5707964f;

    /// <summary>The runtime limit that never ends a Loop or PingPong tweener.</summary>
    public const float NO_RUNTIME_LIMIT = 3.4028235e38f;

    private PlayStyle _style = PlayStyle.Once;
    private TweenEasing _easing = TweenEasing.Linear;
    private AnimationCurve? _animationCurve;
    private float _delay;
    private float _duration;

    /// <summary>Cleared when fetched from a pool; nothing reads it.</summary>
    public bool autoReturnBackToPool;
    /// <summary>Set when the tweener came from its kind's pool: it is emptied when the manager drops it.</summary>
    public bool wasFetchedFromPool;

    protected float _runtimeLimit;
    /// <summary>Scaled game time accumulated over every update since <c>Init</c>, delay included.</summary>
    protected float runtime;
    protected float lastKnownDuration;
    protected float _tweenAmountPerDelta;
    protected float _tweenFactor;

    /// <summary>Replaces the easing style when set.</summary>
    public DoCustomEaseDelType? customEaseMethod;

    private List<OnTweenCompletedCallback>? completeCallbacks;
    private List<OnTweenBeganCallback>? startCallbacks;
    private List<OnTweenCleanupCallback>? cleanupCallbacks;

    protected bool _tweenStarted;
    protected bool _tweenCompleted;
    protected bool _blockFrameRateLimiter;
    protected float countdownDelayTime;
    protected float speedTimeScale = 1f;

    /// <summary>Run at each ping-pong turn.</summary>
    public Action? onChangeDirection;

    // ----- properties -----

    public virtual PlayStyle style { get => _style; set => _style = value; }
    public virtual TweenEasing easing { get => _easing; set => _easing = value; }
    public virtual AnimationCurve? animationCurve { get => _animationCurve; set => _animationCurve = value; }
    public virtual float delay { get => _delay; set => _delay = value; }
    public virtual float duration { get => _duration; set => _duration = value; }

    /// <summary>False when completed; true when started; otherwise whether the manager holds it waiting to join.</summary>
    public bool tweenRunning
    {
        get
        {
            if (_tweenCompleted) return false;
            if (_tweenStarted) return true;
            var manager = QRXTweenManager.instance;
            return manager is not null && manager.IsWaiting(this);
        }
    }

    public bool tweenStarted => _tweenStarted;
    public bool tweenCompleted => _tweenCompleted;
    public float tweenFactor { get => _tweenFactor; set => _tweenFactor = value; }
    public float runtimeLimit { get => _runtimeLimit; set => _runtimeLimit = value; }
    public bool blockFrameRateLimiter { get => _blockFrameRateLimiter; set => _blockFrameRateLimiter = value; }

    /// <summary>Scaled game time this tweener has run since it was initialised.</summary>
    public float runtimeElapsed => runtime;

    /// <summary>The multiplier of the frame's game time.</summary>
    public float speedMultiplier => speedTimeScale;

    // ----- set-up -----

    public void Init(float argDuration, float argDelay, TweenEasing argEasingStyle, OnTweenCompletedCallback? argOnComplete,
        PlayStyle argPlayStyle, AnimationCurve? argAnimCurve, float argRuntime)
    {
        delay = argDelay;
        duration = argDuration;
        style = argPlayStyle;
        easing = argEasingStyle;
        _runtimeLimit = argRuntime;
        if (argAnimCurve is not null && argAnimCurve.Length > 0) animationCurve = argAnimCurve;
        completeCallbacks?.Clear();
        onTweenCompleted_Add(argOnComplete);
        _tweenStarted = false;
        _tweenCompleted = false;
        _blockFrameRateLimiter = true;
        countdownDelayTime = 0f;
        runtime = 0f;
        lastKnownDuration = 0f;
        _tweenAmountPerDelta = 0f;
        _tweenFactor = 0f;
        speedTimeScale = 1f;
    }

    /// <summary>Hands the tweener to the tween manager; it joins at the manager's next update.</summary>
    public void Start()
    {
        var manager = QRXTweenManager.instance;
        if (manager is null)
        {
            QRXLogger.LogError("No tween manager to start a tweener on");
            return;
        }
        manager.StartTween(this);
    }

    /// <summary>Ends the tweener (optionally at its end value, optionally with its completion callbacks) and drops it.</summary>
    public void Remove(bool argTweenValueToEnd, bool argCallOnComplete)
    {
        var manager = QRXTweenManager.instance;
        if (manager is null)
        {
            EndTween(argTweenValueToEnd, argCallOnComplete);
            return;
        }
        manager.RemoveTweener(this, argTweenValueToEnd, argCallOnComplete);
    }

    /// <summary>Back to the start without leaving the manager; the delay is counted again from the next update.</summary>
    public void Reset()
    {
        _tweenStarted = false;
        _tweenCompleted = false;
        speedTimeScale = 1f;
        float rate = RefreshRate();
        _tweenFactor = rate < 0f ? 1f : 0f;
        SampleTween(_tweenFactor, false);
    }

    public void SetSpeedMultiplier(float argSpeedTimeScale) => speedTimeScale = argSpeedTimeScale;

    // ----- the per-frame step -----

    public virtual void DoUpdate(QRXTimeVals timeVals)
    {
        float dt = timeVals.deltaGameTime * speedTimeScale;
        runtime += dt;
        if (_tweenCompleted) return;

        if (!_tweenStarted)
        {
            _tweenStarted = true;
            countdownDelayTime = 0f;
            if (delay <= 0f) RunStartCallbacks();
            dt = 0f;
        }

        float rate = RefreshRate();
        if (countdownDelayTime < delay)
        {
            countdownDelayTime += dt;
            if (countdownDelayTime < delay) return;
            // The time past the delay is not lost. A zero duration jumps to the end, as it does without a delay.
            _tweenFactor += duration < 0.0001f ? 1f : (countdownDelayTime - delay) * rate;
            RunStartCallbacks();
        }
        else
        {
            _tweenFactor += duration < 0.0001f ? 1f : dt * rate;
        }

        switch (style)
        {
            case PlayStyle.Loop:
                if (_tweenFactor <= 1f) { SampleTween(_tweenFactor, false); return; }
                _tweenFactor -= MathF.Floor(_tweenFactor);
                if (runtime >= _runtimeLimit) break;
                SampleTween(_tweenFactor, false);
                return;

            case PlayStyle.PingPong:
            case PlayStyle.PingPongOnce:
                if (_tweenFactor > 1f)
                {
                    _tweenFactor = MathF.Floor(_tweenFactor) - _tweenFactor + 1f;
                    _tweenAmountPerDelta = -_tweenAmountPerDelta;
                    onChangeDirection?.Invoke();
                }
                if (style == PlayStyle.PingPong)
                {
                    if (_tweenFactor < 0f)
                    {
                        _tweenFactor = -_tweenFactor - MathF.Floor(-_tweenFactor);
                        _tweenAmountPerDelta = -_tweenAmountPerDelta;
                        if (runtime >= _runtimeLimit) break;
                        onChangeDirection?.Invoke();
                    }
                    SampleTween(_tweenFactor, false);
                    return;
                }
                if (duration != 0f && _tweenFactor >= 0f && _tweenFactor <= 1f) { SampleTween(_tweenFactor, false); return; }
                break;

            case PlayStyle.Once:
                if (duration != 0f && _tweenFactor >= 0f && _tweenFactor <= 1f) { SampleTween(_tweenFactor, false); return; }
                break;

            default:
                SampleTween(_tweenFactor, false);
                return;
        }

        // End check.
        if (IsTweenReadyToEnd()) EndTween(true, true);
        else SampleTween(_tweenFactor, false);
    }

    /// <summary>The signed rate (factor per second), recomputed when the duration changed; the direction is kept.</summary>
    protected float RefreshRate()
    {
        if (duration != lastKnownDuration)
        {
            float r = MathF.Abs(1f / duration);
            _tweenAmountPerDelta = _tweenAmountPerDelta >= 0f ? r : -r;
            lastKnownDuration = duration;
        }
        return _tweenAmountPerDelta;
    }

    // ----- sampling and ending -----

    /// <summary>Shapes a raw factor (custom ease or easing, then the curve) and applies it. The factor is not clamped.</summary>
    public void SampleTween(float argTweenFactor, bool argIsFinished)
    {
        float shaped = customEaseMethod is not null ? customEaseMethod(argTweenFactor) : EaseValue(easing, argTweenFactor);
        ApplyShaped(shaped, argIsFinished);
    }

    private void ApplyShaped(float shaped, bool isFinished)
    {
        var curve = animationCurve;
        if (curve is not null) shaped = curve.Evaluate(shaped);
        PerformTween(shaped, isFinished);
    }

    /// <summary>Applies the shaped value to the target (the kind's work).</summary>
    public abstract void PerformTween(float argTweenFactor, bool isFinished);

    /// <summary>Whether the end check may end the tweener now (the sequence wrapper waits for its sequence).</summary>
    public virtual bool IsTweenReadyToEnd() => true;

    /// <summary>Does nothing in the base; kept as the kinds' hook.</summary>
    public virtual void DoFirstUpdate() { }

    /// <summary>
    /// Completes the tweener now. With <paramref name="argTweenValueToEnd"/> it shows its end pose: the start pose for
    /// the ping-pong styles, the end pose otherwise, exactly (see <see cref="EaseEndValue"/>).
    /// </summary>
    public void EndTween(bool argTweenValueToEnd, bool argCallOnComplete)
    {
        if (_tweenCompleted) return;
        _tweenFactor = Math.Clamp(_tweenFactor, 0f, 1f);
        if (argTweenValueToEnd)
        {
            float endFactor = style is PlayStyle.PingPong or PlayStyle.PingPongOnce ? 0f : 1f;
            float shaped = customEaseMethod is not null ? customEaseMethod(endFactor) : EaseEndValue(easing, endFactor);
            ApplyShaped(shaped, true);
        }
        _tweenCompleted = true;
        if (argCallOnComplete) RunCompleteCallbacks();
    }

    // ----- dropping -----

    /// <summary>Called when the manager drops the tweener: a pool-fetched one is emptied, any other runs its clean-up callbacks only.</summary>
    public virtual void TweenRemovedFromManager()
    {
        if (wasFetchedFromPool) CleanupTweenForReuse();
        else RunCleanupCallbacks();
    }

    /// <summary>Runs the clean-up callbacks, then forgets started/completed, the curve, the custom ease and every callback.</summary>
    public virtual void CleanupTweenForReuse()
    {
        RunCleanupCallbacks();
        _tweenStarted = false;
        _tweenCompleted = false;
        _animationCurve = null;
        customEaseMethod = null;
        speedTimeScale = 1f;
        startCallbacks?.Clear();
        completeCallbacks?.Clear();
        cleanupCallbacks?.Clear();
        onChangeDirection = null;
    }

    /// <summary>The pools' on-fetch step: marks the tweener single-use.</summary>
    public static void PooledTweenerFetch(QRXTweenerBase argFetchedTweener)
    {
        argFetchedTweener.autoReturnBackToPool = false;
        argFetchedTweener.wasFetchedFromPool = true;
    }

    /// <summary>A pool whose fetch marks its tweeners single-use.</summary>
    protected static QRXPool<TKind> CreateTweenerPool<TKind>() where TKind : QRXTweenerBase, new()
        => new(() => new TKind(), null, t => PooledTweenerFetch(t), null);

    // ----- callbacks -----

    public event OnTweenCompletedCallback? onTweenCompleted
    {
        add => onTweenCompleted_Add(value);
        remove { if (value is not null) completeCallbacks?.Remove(value); }
    }

    public event OnTweenBeganCallback? onTweenBegan
    {
        add { if (value is not null) (startCallbacks ??= new()).Add(value); }
        remove { if (value is not null) startCallbacks?.Remove(value); }
    }

    public event OnTweenCleanupCallback? onTweenCleanup
    {
        add { if (value is not null) (cleanupCallbacks ??= new()).Add(value); }
        remove { if (value is not null) cleanupCallbacks?.Remove(value); }
    }

    private void onTweenCompleted_Add(OnTweenCompletedCallback? callback)
    {
        if (callback is not null) (completeCallbacks ??= new()).Add(callback);
    }

    /// <summary>Replaces every completion callback by this one.</summary>
    public virtual void SetOnTweenCompleted(OnTweenCompletedCallback? argCallback)
    {
        completeCallbacks?.Clear();
        onTweenCompleted_Add(argCallback);
    }

    public void ClearOnTweenCompleted() => completeCallbacks?.Clear();

    private void RunStartCallbacks() => RunSnapshot(startCallbacks, static cb => cb());

    private void RunCompleteCallbacks() => RunSnapshot(completeCallbacks, static cb => cb());

    private void RunCleanupCallbacks()
    {
        if (cleanupCallbacks is null || cleanupCallbacks.Count == 0) return;
        if (cleanupCallbacks.Count == 1)
        {
            cleanupCallbacks[0](this);
            return;
        }
        // As RunSnapshot, without a closure over this tweener (it runs whenever the manager drops one).
        var list = ListPool<OnTweenCleanupCallback>.RentCopyOf(cleanupCallbacks);
        try
        {
            for (int i = 0; i < list.Count; i++) list[i](this);
        }
        finally
        {
            ListPool<OnTweenCleanupCallback>.Return(list);
        }
    }

    /// <summary>
    /// Calls a snapshot of the registered list in order: one registered during the run is first called in a later
    /// run, one removed during the run is still called. The snapshot is a rented list (a nested run of the same list,
    /// a callback that ends up running it again, rents another), so a tweener's runs make none.
    /// </summary>
    private static void RunSnapshot<TCallback>(List<TCallback>? registered, Action<TCallback> call)
    {
        if (registered is null || registered.Count == 0) return;
        if (registered.Count == 1)
        {
            // One callback needs no snapshot (one added meanwhile waits for a later run either way).
            call(registered[0]);
            return;
        }
        var list = ListPool<TCallback>.RentCopyOf(registered);
        try
        {
            for (int i = 0; i < list.Count; i++) call(list[i]);
        }
        finally
        {
            ListPool<TCallback>.Return(list);
        }
    }
}
