using Vantorel.Core;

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
