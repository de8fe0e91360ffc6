using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.UI;

public delegate void OnTimerCompleteCallback(QRXTimerBase argTimerComplete);

/// <summary>
/// A game-time timer: a state, a running time and a completion callback that receives the timer.
/// Construct it and call <see cref="Start"/> (it runs from the timer manager's next update), or use the manager's
/// start operations. The state is Stop before the callback runs, so a callback may re-arm its own timer.
/// </summary>
public abstract class QRXTimerBase : QRXIUpdatable
{
    public enum States
    {
        NotStarted = 0,
        Running = 1,
        Paused = 2,
        Stop = 3,
    }

    public float targetTime;
    public float time;
    public States currentState = States.NotStarted;
    public OnTimerCompleteCallback? delOnComplete;

    protected QRXTimerBase(float argTargetSeconds, float argStartingTimeSeconds, OnTimerCompleteCallback? argCallback)
    {
        targetTime = argTargetSeconds;
        time = argStartingTimeSeconds;
        delOnComplete = argCallback;
    }

    /// <summary>Paused → Running; NotStarted → handed to the timer manager; Running or stopped → unchanged.</summary>
    public QRXTimerBase Start()
    {
        switch (currentState)
        {
            case States.Paused:
                currentState = States.Running;
                break;
            case States.NotStarted:
                var manager = QRXTimerManager.instance;
                if (manager is null) QRXLogger.LogError("No timer manager to start a timer on");
                else manager.StartTimer(this);
                break;
        }
        return this;
    }

    /// <summary>Stops without calling back.</summary>
    public void Stop() => currentState = States.Stop;

    public void StopAndCallCompleteDelegate()
    {
        currentState = States.Stop;
        delOnComplete?.Invoke(this);
    }

    public void Pause()
    {
        if (currentState == States.Running) currentState = States.Paused;
    }

    public void Resume()
    {
        if (currentState == States.Paused) currentState = States.Running;
    }

    /// <summary>Sets the state directly; re-arm a stopped timer with NotStarted, optionally <see cref="SetTime"/>, then <see cref="Start"/>.</summary>
    public void SetTimerState(States argState) => currentState = argState;

    public virtual void SetTime(float argTime) => time = argTime;

    void QRXIUpdatable.DoUpdate(QRXTimeVals timeVals) => DoUpdate(timeVals);

    /// <summary>One tick of game time; the manager calls it only while the timer is Running.</summary>
    public abstract void DoUpdate(QRXTimeVals timeVals);

    /// <summary>State Stop, then the callback.</summary>
    protected void Complete()
    {
        currentState = States.Stop;
        delOnComplete?.Invoke(this);
    }
}

/// <summary>Counts <see cref="QRXTimerBase.time"/> down to 0 and completes there (at its first tick when started at 0 or less).</summary>
public class QRXCountdownTimer : QRXTimerBase
{
    public QRXCountdownTimer(float argStartingTime, OnTimerCompleteCallback? argCallback) : base(0f, argStartingTime, argCallback) { }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        time -= timeVals.deltaGameTime;
        if (time <= 0f)
        {
            time = 0f;
            Complete();
        }
    }
}

/// <summary>Counts up to <see cref="QRXTimerBase.targetTime"/> and completes there; a target of −1 counts for ever.</summary>
public class QRXCountupTimer : QRXTimerBase
{
    public const float NO_TARGET = -1f;

    public QRXCountupTimer(float argTargetTime, float argStartingTimeSeconds, OnTimerCompleteCallback? argCallback)
        : base(argTargetTime, argStartingTimeSeconds, argCallback) { }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        time += timeVals.deltaGameTime;
        if (targetTime != NO_TARGET && time >= targetTime)
        {
            time = targetTime;
            Complete();
        }
    }
}

/// <summary>
/// Calls back every <see cref="QRXTimerBase.targetTime"/> seconds and never stops by itself; several intervals that
/// fit into one tick fire in that tick. An interval of 0 or less fires once per tick.
/// </summary>
public class QRXIntervalTimer : QRXTimerBase
{
    public float nextIntervalTime;

    public QRXIntervalTimer(float argIntervalTime, OnTimerCompleteCallback? argCallback) : base(argIntervalTime, 0f, argCallback)
        => nextIntervalTime = argIntervalTime;

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        time += timeVals.deltaGameTime;
        // time, nextIntervalTime and the interval are read again after each callback: a callback may change them.
        while (currentState == States.Running && time >= nextIntervalTime)
        {
            if (targetTime <= 0f)
            {
                // Adding a non-positive interval would never get past time: fire once for this tick.
                nextIntervalTime = time;
                delOnComplete?.Invoke(this);
                break;
            }
            nextIntervalTime += targetTime;
            delOnComplete?.Invoke(this);
        }
    }
}

/// <summary>Completes at its N-th tick (its first for N ≤ 1), whatever the frame times.</summary>
public class QRXFrameTimer : QRXTimerBase
{
    public int targetNumberOfFrames;
    public int currentNumberOfFrames;

    /// <summary><see cref="QRXTimerBase.targetTime"/> is an estimate (smoothed frame time × frames) the timer itself does not use.</summary>
    public QRXFrameTimer(int argNumberOfFrames, OnTimerCompleteCallback? argCallback)
        : base((EngineRuntime.CurrentOrNull?.Time.SmoothDeltaTime ?? 0f) * argNumberOfFrames, 0f, argCallback)
    {
        targetNumberOfFrames = argNumberOfFrames;
        currentNumberOfFrames = 0;
    }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (currentState != States.Running) return;
        currentNumberOfFrames++;
        if (currentNumberOfFrames >= targetNumberOfFrames)
        {
            currentNumberOfFrames = targetNumberOfFrames;
            Complete();
        }
    }
}
