using System.Runtime.CompilerServices;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Core;

/// <summary>
/// Counts the holders of loaded assets by key. When a count reaches exactly 0 the record is queued with a time stamp a
/// grace period ahead; a check on an interval timer releases the queued records whose time has come and whose count is
/// still 0. A load within the grace period revives the record, which then leaves the queue unreleased.
/// </summary>
public class QRXAssetReferenceCounter<T> where T : QRXAssetReferenceCounter<T>.QRXAssetReferenceBase
{
    public abstract class QRXAssetReferenceBase
    {
        public int refCount;
        public string refKey = "";
        public float destroyTimestamp;
    }

    public readonly float timeBeforeReferenceDestruction;
    public readonly QRXIntervalTimer destructionCheckTimer;
    public readonly List<T?> oldAssetReferences = new();
    public readonly Dictionary<string, T> assetReferences = new(StringComparer.Ordinal);
    private readonly Action<T> doDestroyDelegate;

    public QRXAssetReferenceCounter(Action<T> argDestroyDelegate, float argTimeBeforeReferenceDestruction)
    {
        doDestroyDelegate = argDestroyDelegate;
        timeBeforeReferenceDestruction = argTimeBeforeReferenceDestruction;
        destructionCheckTimer = new QRXIntervalTimer(argTimeBeforeReferenceDestruction, DestructionTimerHandler);
    }

    public T? GetReferenceAndIncrementForKey(string key)
    {
        if (!assetReferences.TryGetValue(key, out var record)) return null;
        record.refCount++;
        return record;
    }

    public void AddReferenceForKey(string key, T record)
    {
        if (assetReferences.ContainsKey(key)) return;
        record.refKey = key;
        record.refCount = 1;
        assetReferences[key] = record;
    }

    public void DecrementReferenceForKey(string key)
    {
        if (!assetReferences.TryGetValue(key, out var record)) return;
        record.refCount--;
        if (record.refCount != 0) return;
        record.destroyTimestamp = Now() + timeBeforeReferenceDestruction;
        oldAssetReferences.Remove(record);
        oldAssetReferences.Add(record);
        if (QRXTimerManager.instance is null) DestructionTimerHandler(destructionCheckTimer);
        else if (destructionCheckTimer.currentState == QRXTimerBase.States.Paused) destructionCheckTimer.Resume();
        else destructionCheckTimer.Start();
    }

    /// <summary>The destruction check: releases queued records in time-stamp order as far as their time has come.</summary>
    public void DestructionTimerHandler(QRXTimerBase timer)
    {
        var now = Now();
        while (oldAssetReferences.Count > 0)
        {
            var record = oldAssetReferences[0];
            if (record is not null && record.refCount <= 0)
            {
                if (now < record.destroyTimestamp) break;
                try { doDestroyDelegate(record); }
                catch (Exception e) { QRXLogger.LogError($"Releasing asset {record.refKey} failed: {e.Message}"); }
                assetReferences.Remove(record.refKey);
            }
            oldAssetReferences.RemoveAt(0);
        }
        if (oldAssetReferences.Count == 0)
        {
            destructionCheckTimer.Pause();
            // Re-arm a whole interval: the next check comes one grace period after the timer resumes. (Setting only
            // the running time would leave the next firing point where it was, so each cycle would wait longer.)
            destructionCheckTimer.SetTime(0f);
            destructionCheckTimer.nextIntervalTime = timeBeforeReferenceDestruction;
        }
    }

    private static float Now() => EngineRuntime.CurrentOrNull?.Time.UnscaledTime ?? 0f;
}

/// <summary>Per-world state of the static loaders, so a new world (a new host) starts with no records.</summary>
internal static class QRXLoaderState<TState> where TState : class, new()
{
    private static readonly ConditionalWeakTable<EngineRuntime, TState> states = new();
    private static readonly TState detached = new();

    public static TState Current => EngineRuntime.CurrentOrNull is { } runtime ? states.GetValue(runtime, _ => new TState()) : detached;
}
