using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

public sealed class LoggerTests : CoreTestBase
{
    private readonly List<string> errors = new();
    private readonly List<Exception> exceptions = new();

    public LoggerTests()
    {
        QRXLogger.onErrorLogged += errors.Add;
        QRXLogger.onExceptionLogged += exceptions.Add;
    }

    public override void Dispose()
    {
        QRXLogger.onErrorLogged -= errors.Add;
        QRXLogger.onExceptionLogged -= exceptions.Add;
        base.Dispose();
    }

    private string[] EngineErrors => host.LogOf(LogLevel.Error).Select(r => r.Message).ToArray();

    [Fact]
    public void Errors_GoToTheEngineLogAsTheyAre_AndToTheEventWithThePrefix()
    {
        QRXLogger.LogError("a {0} brace {");
        QRXLogger.LogErrorFormat("{0} of {1}", 3, "4");
        QRXLogger.LogErrorFormat("unbalanced {0} {1}", "only one"); // does not throw from a logging call
        Assert.Equal(new[] { "a {0} brace {", "3 of 4", "unbalanced {0} {1} [only one]" }, EngineErrors);
        Assert.Equal(EngineErrors.Select(t => "[QFError] " + t), errors);
    }

    [Fact]
    public void AnExceptionWithDetails_IsWrapped_AndLoggedInThreeLines()
    {
        Exception thrown;
        try { throw new InvalidOperationException("the cause"); }
        catch (Exception e) { thrown = e; }

        QRXLogger.LogExceptionWithDetails("A", "B", thrown);

        var wrapper = Assert.IsType<QRXLogger.QFException>(Assert.Single(exceptions));
        Assert.Equal("InvalidOperationException : the cause : A : B", wrapper.Message);
        Assert.Same(thrown, wrapper.originalException);
        Assert.Equal(thrown.StackTrace, wrapper.StackTrace);
        Assert.Equal(thrown.HResult, wrapper.HResult);
        Assert.Same(thrown.Data, wrapper.Data);

        string text = Assert.Single(EngineErrors);
        // The name and the reason on the first line; the stack trace below.
        var lines = text.Split('\n', 2);
        Assert.Equal("[QFException] A : B: InvalidOperationException : the cause", lines[0]);
        Assert.Equal(thrown.StackTrace, lines[1]);
        Assert.Equal("[QFError] " + text, Assert.Single(errors));
    }

    [Fact]
    public void AnException_IsLoggedWithItsTypeNameAndMessageOnOneLine_AndNoEmptyLineWithoutATrace()
    {
        var e = new ArgumentException("bad");
        QRXLogger.LogException(e);
        Assert.Equal("[QFException] ArgumentException: bad", Assert.Single(EngineErrors));
        Assert.Same(e, Assert.Single(exceptions));
    }
}

public sealed class ThreadManagerTests : CoreTestBase
{
    public ThreadManagerTests()
    {
        QRXFirebaseHandler.ResetForNewRun();
    }

    private QRXThreadManager MakeManager() => new GameObject("threads").AddComponent<QRXThreadManager>();

    private static void OnWorker(Action work)
    {
        var t = new Thread(() => work());
        t.Start();
        t.Join();
    }

    [Fact]
    public void TenActionsFromAWorkerThread_RunInOrderAtTheNextDrain_AndAThrowingOneIsLoggedWhileTheRestRun()
    {
        var manager = MakeManager();
        var ran = new List<int>();
        OnWorker(() =>
        {
            for (int i = 1; i <= 10; i++)
            {
                int n = i;
                QRXThreadManager.ExecuteOnMainThread(() =>
                {
                    if (n == 3) throw new InvalidOperationException("third");
                    ran.Add(n);
                });
            }
        });
        Assert.Empty(ran);
        manager.DoUpdate(QRXTimeVals.ZERO);
        Assert.Equal(new[] { 1, 2, 4, 5, 6, 7, 8, 9, 10 }, ran);
        var error = Assert.Single(host.LogOf(LogLevel.Error));
        Assert.StartsWith("Error when executing callback. Reason:\nSystem.InvalidOperationException: third", error.Message);
    }

    /// <summary>
    /// A plug-in stand-in's worker started in one world answers once another world is current (the tests make many
    /// in one process): the answer is the asking world's, drained there while it lives, dropped with a line once it ended.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALateAnswer_GoesToTheWorldThatAsked_NeverToTheWorldCurrentWhenItCame(bool askingWorldEnded)
    {
        var asking = MakeManager();
        var release = new ManualResetEventSlim();
        var answered = new ManualResetEventSlim();
        int ran = 0;
        StandInWorkers.Start("Sample plug-in", TimeSpan.Zero, () =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            QRXThreadManager.ExecuteOnMainThread(() => ran++);
            answered.Set();
        });
        if (askingWorldEnded) host.Dispose();
        using var next = new HeadlessHost();
        var nextManager = MakeManager();
        release.Set();
        Assert.True(answered.Wait(TimeSpan.FromSeconds(10)));

        nextManager.DoUpdate(QRXTimeVals.ZERO);
        Assert.Equal(0, ran);
        Assert.Empty(next.Runtime.Log);
        if (askingWorldEnded)
        {
            Assert.Contains(host.Runtime.Log, r => r.Level == LogLevel.Info && r.Message == QRXThreadManager.DroppedAnswerMessage);
            return;
        }
        host.Runtime.MakeCurrent();
        asking.DoUpdate(QRXTimeVals.ZERO);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// A worker keeps answering while its world ends: whether an answer came just before the end (queued, never
    /// drained), just as it ended, or after, it either ran or left the dropped line, and the ended world's queue is empty.
    /// </summary>
    [Fact]
    public void AnswersComingWhileTheWorldEnds_EachRunsOrLeavesTheDroppedLine_AndNoneStaysQueued()
    {
        var manager = MakeManager();
        var world = host.Runtime;
        // Every dropped line is read back: this world's log keeps more than the 8,000 answers the worker can send.
        world.Log.InfoBound = 10_000;
        int sent = 0, ran = 0;
        // The worker answers until some time after the world has ended (at most 8,000 answers, within what the log
        // keeps), so that some answers are drained, about 500 are still queued when the end comes and, unless the
        // worker has run out first, some come after it, however fast either thread runs.
        var worker = new Thread(() =>
        {
            int afterEnd = 0;
            for (int i = 0; i < 8000 && afterEnd < 200; i++)
            {
                bool ended = world.HasEnded;
                QRXThreadManager.ExecuteOnMainThread(() => ran++);
                Interlocked.Increment(ref sent);
                if (ended) afterEnd++;
                Thread.SpinWait(20);
            }
        });
        worker.Start();
        do manager.DoUpdate(QRXTimeVals.ZERO);
        while (Volatile.Read(ref sent) < 500 || ran == 0);
        int drainedUpTo = Volatile.Read(ref sent);
        while (Volatile.Read(ref sent) < drainedUpTo + 500 && worker.IsAlive) Thread.Yield();
        host.Dispose();
        worker.Join();

        int dropped = world.Log.Count(r => r.Level == LogLevel.Info && r.Message == QRXThreadManager.DroppedAnswerMessage);
        Assert.True(ran > 0);
        // Every answer sent after the drains stopped was still queued at the end, or came after it.
        Assert.True(dropped >= sent - drainedUpTo, $"{dropped} dropped of {sent - drainedUpTo} sent after the drains stopped");
        Assert.Equal(sent, ran + dropped);
        world.MakeCurrent();
        lock (QRXThreadManager.onUpdateExecutionQueue) Assert.Empty(QRXThreadManager.onUpdateExecutionQueue);
    }

    [Fact]
    public void OnTheMainThread_AnActionRunsAtOnce_AndItsFailureReachesTheCaller()
    {
        MakeManager();
        int ran = 0;
        QRXThreadManager.ExecuteOnMainThread(() => ran++);
        Assert.Equal(1, ran);
        Assert.Throws<InvalidOperationException>(() => QRXThreadManager.ExecuteOnMainThread(() => throw new InvalidOperationException()));
        QRXThreadManager.ExecuteOnMainThread(null);
        OnWorker(() => QRXThreadManager.ExecuteOnMainThread(null));
        lock (QRXThreadManager.onUpdateExecutionQueue) Assert.Empty(QRXThreadManager.onUpdateExecutionQueue);
    }

    /// <summary>
    /// Each world has the main thread its own manager woke on: a world whose manager wakes on another thread leaves
    /// the running world's as it was, and a world whose manager has not woken yet has none (its actions wait).
    /// </summary>
    [Fact]
    public void EachWorld_HasTheMainThreadItsOwnManagerWokeOn()
    {
        var first = host.Runtime;
        MakeManager();
        HeadlessHost? second = null;
        Thread? secondMain = null;
        OnDedicatedThread(() =>
        {
            second = new HeadlessHost();
            MakeManager();
            secondMain = Thread.CurrentThread;
        });
        using var third = new HeadlessHost();
        try
        {
            var cases = new (EngineRuntime world, Thread? main, bool runsAtOnce)[]
            {
                (first, Thread.CurrentThread, true),
                (second!.Runtime, secondMain, false),
                (third.Runtime, null, false),
            };
            foreach (var (world, main, runsAtOnce) in cases)
            {
                world.MakeCurrent();
                Assert.Same(main, QRXThreadManager.mainThread);
                Assert.Equal(runsAtOnce, QRXThreadManager.IsOnMainThread);
                int ran = 0;
                QRXThreadManager.ExecuteOnMainThread(() => ran++);
                Assert.Equal(runsAtOnce ? 1 : 0, ran);
                lock (QRXThreadManager.onUpdateExecutionQueue) Assert.Equal(runsAtOnce ? 0 : 1, QRXThreadManager.onUpdateExecutionQueue.Count);
            }
        }
        finally
        {
            second?.Dispose();
            first.MakeCurrent();
        }
    }

    [Fact]
    public void AppServicesReady_RunsTheListenersOnTheMainThread_AndALateListenerIsNeverCalled()
    {
        // The game's main thread is a thread of its own; a test's thread may be a pool thread that the SDK's
        // completion could land on, which would look like "already on the main thread".
        OnDedicatedThread(() =>
        {
            var manager = MakeManager();
            var threads = new List<Thread>();
            QRXFirebaseHandler.AddOnFirebaseInitializedListener(() => threads.Add(Thread.CurrentThread));
            Assert.True(QRXFirebaseHandler.Initialize().Wait(TimeSpan.FromSeconds(10)));
            Assert.True(QRXFirebaseHandler.isFirebaseInitialized);
            Assert.NotNull(QRXFirebaseHandler.firebaseApp);
            Assert.Empty(threads); // handed to the queue from the pool thread

            QRXFirebaseHandler.AddOnFirebaseInitializedListener(() => threads.Add(Thread.CurrentThread));
            manager.DoUpdate(QRXTimeVals.ZERO);
            Assert.Equal(new[] { Thread.CurrentThread }, threads);
            manager.DoUpdate(QRXTimeVals.ZERO);
            Assert.Single(threads);
        });
    }

    private static void OnDedicatedThread(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    [Fact]
    public async Task AppServicesUnavailable_LogsTheStatus_AndCallsNobody()
    {
        var manager = MakeManager();
        AppServicesSdk.CheckResult = AppServicesDependencyStatus.UnavailableMissing;
        bool called = false;
        QRXFirebaseHandler.AddOnFirebaseInitializedListener(() => called = true);
        await QRXFirebaseHandler.Initialize().WaitAsync(TimeSpan.FromSeconds(10));
        manager.DoUpdate(QRXTimeVals.ZERO);
        Assert.False(called);
        Assert.False(QRXFirebaseHandler.isFirebaseInitialized);
        Assert.True(Logged("Could not resolve all Firebase dependencies: UnavailableMissing"));
    }

    [Fact]
    public void TheInertNotifierAndSocialManager_DoNothing()
    {
        var notifier = new GameObject("notifier").AddComponent<QRXDebugExceptionNotifier>();
        Assert.Same(notifier, QRXDebugExceptionNotifier.instance);
        host.Step();
        Assert.True(notifier == null); // it destroys its own object

        var social = new GameObject("social").AddComponent<QRXSocialManager>();
        bool called = false;
        social.AuthenticateUser(_ => called = true, silent: true);
        Assert.False(social.socialEnabled);
        Assert.False(called);
    }
}
