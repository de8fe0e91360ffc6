namespace Vantorel.Engine;

/// <summary>
/// The background threads started beside a world (the warm-ups, the sound device's opening, the stand-ins'
/// workers): each is named, never keeps the process alive, and what fails in it is never dropped. A failure in
/// <see cref="Start"/>'s work is logged (an exception line naming the thread) in the log of the world that started
/// it, since an exception leaving a thread's work would end the process; <see cref="Run"/> hands it to its task.
/// </summary>
public static class BackgroundThread
{
    /// <summary>The line logged for a failure: the thread's name, then the exception.</summary>
    public const string FailureFormat = "The background thread \"{0}\" failed: {1}";

    /// <summary>Runs <paramref name="work"/> on a background thread named <paramref name="name"/>; a failure there is logged.</summary>
    public static Thread Start(string name, Action work)
    {
        var world = EngineRuntime.CurrentOrNull;
        return StartThread(name, () =>
        {
            try { work(); }
            catch (Exception e) { EngineLog.Write(world, LogLevel.Exception, string.Format(FailureFormat, name, e)); }
        });
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a background thread named <paramref name="name"/>; the task ends when it has,
    /// or with its failure, which the task's reader takes on.
    /// </summary>
    public static Task Run(string name, Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        StartThread(name, () =>
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    private static Thread StartThread(string name, ThreadStart body)
    {
        var thread = new Thread(body) { IsBackground = true, Name = name };
        thread.Start();
        return thread;
    }
}
