using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Analytics;

/// <summary>
/// The crash-report wrapper: the logger's errors, warnings and exceptions become breadcrumbs and non-fatal reports,
/// other parts set custom keys, and every call made before the app services are ready waits in a queue of at most
/// <see cref="MAX_QUEUED_CALLS"/> (later ones are dropped) that is replayed in order once they are.
/// Calls may come from any thread (the logger logs on the caller's), so the queue is locked.
/// </summary>
public static class QRXFirebaseCrashlytics
{
    public const int MAX_QUEUED_CALLS = 50;

    private sealed class Pending
    {
        public readonly List<Action> waitingForInit = new();
    }

    private static readonly RuntimeLocal<Pending> pending = new(() => new Pending());

    /// <summary>Calls waiting for the app services.</summary>
    public static int queuedCallCount
    {
        get
        {
            var p = pending.Value;
            lock (p) return p.waitingForInit.Count;
        }
    }

    /// <summary>Subscribes to the logger's events, never twice.</summary>
    public static void Initialize()
    {
        QRXLogger.onErrorLogged -= Log;
        QRXLogger.onErrorLogged += Log;
        QRXLogger.onWarningLogged -= Log;
        QRXLogger.onWarningLogged += Log;
        QRXLogger.onExceptionLogged -= LogException;
        QRXLogger.onExceptionLogged += LogException;
    }

    /// <summary>Undoes <see cref="Initialize"/> (a world that ends).</summary>
    public static void Unsubscribe()
    {
        QRXLogger.onErrorLogged -= Log;
        QRXLogger.onWarningLogged -= Log;
        QRXLogger.onExceptionLogged -= LogException;
    }

    public static void Log(string message) => CallOrQueue(() => CrashReportingSdk.Log(message));

    public static void LogException(Exception exception) => CallOrQueue(() => CrashReportingSdk.LogException(exception));

    public static void SetCustomKey(string key, string value) => CallOrQueue(() => CrashReportingSdk.SetCustomKey(key, value));

    /// <summary>Switches collection on, then replays the queue.</summary>
    public static void OnFirebaseInitialized()
    {
        CrashReportingSdk.SetCrashlyticsCollectionEnabled(true);
        InvokePendingDelegates();
    }

    /// <summary>Runs the queued calls from the first to the last (also any added meanwhile), then empties the queue.</summary>
    public static void InvokePendingDelegates()
    {
        var p = pending.Value;
        for (int i = 0; ; i++)
        {
            Action next;
            lock (p)
            {
                if (i >= p.waitingForInit.Count)
                {
                    p.waitingForInit.Clear();
                    return;
                }
                next = p.waitingForInit[i];
            }
            next();
        }
    }

    private static void CallOrQueue(Action call)
    {
        if (QRXFirebaseHandler.isFirebaseInitialized)
        {
            call();
            return;
        }
        var p = pending.Value;
        lock (p)
        {
            if (p.waitingForInit.Count >= MAX_QUEUED_CALLS) return;
            p.waitingForInit.Add(call);
        }
    }
}

/// <summary>The wrapper as the boot starts it and as the application managers set its keys.</summary>
public sealed class QRXCrashReportsSeam : ICrashReportWrapper, ICrashReportKeys
{
    public static readonly QRXCrashReportsSeam Instance = new();

    private QRXCrashReportsSeam() { }

    public void Initialize() => QRXFirebaseCrashlytics.Initialize();
    public void OnFirebaseInitialized() => QRXFirebaseCrashlytics.OnFirebaseInitialized();
    public void SetCustomKey(string key, string value) => QRXFirebaseCrashlytics.SetCustomKey(key, value);

    /// <summary>Fills the world's two seams with the wrapper.</summary>
    public static void Register()
    {
        QRXSeam<ICrashReportWrapper>.instance ??= Instance;
        QRXSeam<ICrashReportKeys>.instance ??= Instance;
    }
}
