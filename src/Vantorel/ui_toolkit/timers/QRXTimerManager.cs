using Vantorel.Core;

namespace Vantorel.UI;

/// <summary>
/// Ticks every running timer once per frame on game time. A started timer joins at the next update (and ticks in
/// it); a stopped one is found at the next update and removed at the one after, never while the list is walked.
/// </summary>
public class QRXTimerManager : QRXSingletonManagerBehaviour<QRXTimerManager>
{
    private readonly List<QRXTimerBase> managedTimers = new();
    private readonly List<QRXTimerBase> timersToAdd = new();
    private readonly List<QRXTimerBase> timersToRemove = new();

    public override void DoFirstUpdate() { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    public int managedCount => managedTimers.Count;

    public bool IsManaged(QRXTimerBase argTimer) => managedTimers.Contains(argTimer);

    /// <summary>Queues the timer to join at the next update (once).</summary>
    public void StartTimer(QRXTimerBase? argTimerToStart)
    {
        if (argTimerToStart is null || timersToAdd.Contains(argTimerToStart)) return;
        timersToAdd.Add(argTimerToStart);
    }

    public void StartCountdownTimer(float argStartingSeconds, OnTimerCompleteCallback? argCallback)
        => StartTimer(new QRXCountdownTimer(argStartingSeconds, argCallback));

    public void StartCountupTimer(float argTargetSeconds, OnTimerCompleteCallback? argCallback)
        => StartTimer(new QRXCountupTimer(argTargetSeconds, 0f, argCallback));

    public void StartIntervalTimer(float argIntervalSeconds, OnTimerCompleteCallback? argCallback)
        => StartTimer(new QRXIntervalTimer(argIntervalSeconds, argCallback));

    public void StartFrameTimer(int argNumFrames, OnTimerCompleteCallback? argCallback)
        => StartTimer(new QRXFrameTimer(argNumFrames, argCallback));

    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        // 1. Join (a timer stopped while waiting is dropped). A timer re-armed while its removal was pending stays.
        foreach (var timer in timersToAdd)
        {
            if (timer.currentState == QRXTimerBase.States.Stop) continue;
            if (!managedTimers.Contains(timer)) managedTimers.Add(timer);
            timersToRemove.Remove(timer);
            if (timer.currentState == QRXTimerBase.States.NotStarted) timer.currentState = QRXTimerBase.States.Running;
        }
        timersToAdd.Clear();

        // 2. Drop.
        foreach (var timer in timersToRemove) managedTimers.Remove(timer);
        timersToRemove.Clear();

        // 3. Advance. Callbacks may only append to the join list, never to the list walked here.
        int count = managedTimers.Count;
        for (int i = 0; i < count; i++)
        {
            var timer = managedTimers[i];
            switch (timer.currentState)
            {
                case QRXTimerBase.States.Running:
                    try
                    {
                        timer.DoUpdate(argTimeVals);
                    }
                    catch (Exception ex)
                    {
                        QRXLogger.LogExceptionWithDetails("QRXTimerManager", "Exception during timer's DoUpdate function", ex);
                    }
                    break;
                case QRXTimerBase.States.Stop:
                    timersToRemove.Add(timer);
                    break;
            }
        }
    }
}
