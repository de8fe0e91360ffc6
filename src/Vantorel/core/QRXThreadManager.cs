using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// The way back to the main thread for native plug-ins and SDKs that answer on threads of their own: an action is
/// run at once when the caller is on the main thread, and otherwise queued under the queue's lock and run in the
/// next drain (<see cref="DoUpdate"/>, called every frame by the application manager). Each world has its own queue,
/// and an answer goes to the queue of the world that asked (<see cref="EngineRuntime.OfThisFlow"/>), so one that
/// comes late never runs in a world made after it; one that comes once its world has ended is dropped with a line in
/// that world's log (<see cref="DroppedAnswerMessage"/>). The test for the end and the enqueue are one step under the
/// world's <see cref="EngineRuntime.EndLock"/>, and the end of the world (the manager's destruction) drops what is
/// still queued with the same line each, so no answer is ever left unrun without one.
/// </summary>
public class QRXThreadManager : QRXSingletonManagerBehaviour<QRXThreadManager>
{
    public const string CallbackErrorFormat = "Error when executing callback. Reason:\n{0}";

    /// <summary>Logged (information) for an answer that came after its world had ended.</summary>
    public const string DroppedAnswerMessage = "An answer from another thread came after its world had ended; it is dropped.";

    private static readonly RuntimeLocal<Thread?> mainThreads = new();

    /// <summary>
    /// The thread on which the manager of the world the caller works for (<see cref="EngineRuntime.OfThisFlow"/>) was
    /// created; null until then (every action is queued meanwhile). Each world has its own, so a world made on another
    /// thread never changes which thread counts as the main one of a world already running.
    /// </summary>
    public static Thread? mainThread => EngineRuntime.OfThisFlow is { } world ? mainThreads.Get(world) : mainThreads.Value;

    private static readonly RuntimeLocal<Queue<Action>> queues = new(() => new Queue<Action>());

    /// <summary>The current world's queued actions, oldest first; the queue object itself is the lock.</summary>
    public static Queue<Action> onUpdateExecutionQueue => queues.Value;

    protected override void Awake()
    {
        base.Awake();
        mainThreads.Value = Thread.CurrentThread;
    }

    public static bool IsOnMainThread => mainThread is not null && ReferenceEquals(Thread.CurrentThread, mainThread);

    /// <summary>Runs <paramref name="action"/> now on the main thread (its exceptions reach the caller), else queues it. Null is ignored.</summary>
    public static void ExecuteOnMainThread(Action? action)
    {
        if (action is null) return;
        if (IsOnMainThread)
        {
            action();
            return;
        }
        var world = EngineRuntime.OfThisFlow;
        if (world is null)
        {
            var detached = queues.Value;
            lock (detached) detached.Enqueue(action);
            return;
        }
        lock (world.EndLock)
        {
            if (!world.HasEnded)
            {
                var queue = queues.Get(world);
                lock (queue) queue.Enqueue(action);
                return;
            }
        }
        EngineLog.Write(world, LogLevel.Info, DroppedAnswerMessage);
    }

    /// <summary>
    /// The drain: runs, in order, the actions queued when it began; a failing one is logged and the rest still run.
    /// Each is taken off under the lock and run outside it, so an action that ends the world cannot wait on a
    /// worker that holds the world's end lock and waits on the queue.
    /// </summary>
    public override void DoUpdate(QRXTimeVals argTimeVals)
    {
        var queue = onUpdateExecutionQueue;
        int count;
        lock (queue) count = queue.Count;
        for (int i = 0; i < count; i++)
        {
            Action action;
            lock (queue)
            {
                if (queue.Count == 0) return;
                action = queue.Dequeue();
            }
            try { action(); }
            catch (Exception e) { QRXLogger.LogErrorFormat(CallbackErrorFormat, e.ToString()); }
        }
    }

    /// <summary>At the world's end, what is still queued will never run: each is dropped with the line.</summary>
    protected override void OnDestroy()
    {
        var world = EngineRuntime.CurrentOrNull;
        if (world is not { HasEnded: true }) return;
        var queue = queues.Get(world);
        int dropped;
        lock (queue)
        {
            dropped = queue.Count;
            queue.Clear();
        }
        for (int i = 0; i < dropped; i++) EngineLog.Write(world, LogLevel.Info, DroppedAnswerMessage);
    }

    public override void DoFirstUpdate() { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }
}

/// <summary>
/// Starts the app-services SDK, whose dependency check must complete before any of its services may be used,
/// and runs the listeners on the main thread once it has.
/// </summary>
public static class QRXFirebaseHandler
{
    private static readonly object gate = new();
    private static Action? listeners;

    public static Vantorel.Platform.AppServicesApp? firebaseApp { get; private set; }
    public static bool isFirebaseInitialized { get; private set; }

    /// <summary>Adds a listener for the SDK becoming ready. A listener added after that is never called: late callers test <see cref="isFirebaseInitialized"/> first.</summary>
    public static void AddOnFirebaseInitializedListener(Action listener)
    {
        lock (gate) listeners += listener;
    }

    /// <summary>
    /// Runs <paramref name="listener"/> now when the SDK is ready, else adds it as a listener. The check and the add
    /// are one step under the listeners' lock, so a check completing on its pool thread in between cannot pass the
    /// listener by (a plain test of <see cref="isFirebaseInitialized"/> followed by an add could).
    /// </summary>
    public static void RunNowOrWhenInitialized(Action listener)
    {
        lock (gate)
        {
            if (!isFirebaseInitialized)
            {
                listeners += listener;
                return;
            }
        }
        listener();
    }

    /// <summary>Starts the dependency check; it continues on the thread that completes the check (a pool thread).</summary>
    public static Task Initialize()
        => Vantorel.Platform.AppServicesSdk.CheckAndFixDependenciesAsync()
            .ContinueWith(t => OnDependencyCheck(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static void OnDependencyCheck(Task<Vantorel.Platform.AppServicesDependencyStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : Vantorel.Platform.AppServicesDependencyStatus.UnavailableOther;
        if (status == Vantorel.Platform.AppServicesDependencyStatus.Available)
        {
            firebaseApp = Vantorel.Platform.AppServicesSdk.DefaultInstance;
            Action? toCall;
            lock (gate)
            {
                isFirebaseInitialized = true;
                toCall = listeners;
                listeners = null;
            }
            if (toCall is not null) QRXThreadManager.ExecuteOnMainThread(toCall);
        }
        else
        {
            isFirebaseInitialized = false;
            QRXLogger.LogErrorFormat("Could not resolve all Firebase dependencies: {0}", status.ToString());
        }
    }

    /// <summary>Forgets the SDK's state and the listeners (a new run, or a test).</summary>
    internal static void ResetForNewRun()
    {
        lock (gate) listeners = null;
        firebaseApp = null;
        isFirebaseInitialized = false;
    }
}

/// <summary>Present but inert: registers when no instance exists, destroys its own object either way, shows nothing.</summary>
public class QRXDebugExceptionNotifier : QRXSingletonBehaviour<QRXDebugExceptionNotifier>
{
    public float timeToShow = 5f;
    public int simultaneousExceptionsToDisplay = 6;
    public bool isEnabled = true;
    public QRXEvent onExceptionClicked = new();

    protected override void Awake()
    {
        if (instance is null) base.Awake();
        Destroy(gameObject);
    }
}

/// <summary>Present but inert: social sign-in is off in this system.</summary>
public class QRXSocialManager : QRXSingletonManagerBehaviour<QRXSocialManager>
{
    public bool socialEnabled => false;

    /// <summary>Does nothing and never calls <paramref name="callback"/>.</summary>
    public void AuthenticateUser(Action<bool>? callback, bool silent) { }

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }
}
