namespace Vantorel.Platform;

/// <summary>
/// Stand-in of the app-services SDK: a dependency check that completes on a pool thread (on a stand-in worker at a
/// set frame in a repeatable run, see <see cref="StandInWorkers"/>), then the default application object. On the
/// desktop the check answers "available"; tests choose the answer and may hold the check until they release it.
/// </summary>
public static class AppServicesSdk
{
    private static readonly object gate = new();
    private static TaskCompletionSource<AppServicesDependencyStatus>? held;

    /// <summary>What the next checks answer.</summary>
    public static AppServicesDependencyStatus CheckResult { get; set; } = AppServicesDependencyStatus.Available;

    /// <summary>When set, checks wait until <see cref="ReleaseCheck"/>.</summary>
    public static bool HoldChecks { get; set; }

    public static int CheckCount { get; private set; }

    public static AppServicesApp DefaultInstance { get; } = new("[DEFAULT]");

    /// <summary>Checks the SDK's dependencies; the task completes on a thread of the task pool.</summary>
    public static Task<AppServicesDependencyStatus> CheckAndFixDependenciesAsync()
    {
        Task<AppServicesDependencyStatus> gateTask;
        lock (gate)
        {
            CheckCount++;
            if (HoldChecks)
            {
                held ??= new TaskCompletionSource<AppServicesDependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
                gateTask = held.Task;
            }
            else if (StandInWorkers.Repeatable)
            {
                // Completed on a stand-in worker at a frame of the world's clock; continuations that run
                // synchronously run there too, before that frame goes on.
                var answer = new TaskCompletionSource<AppServicesDependencyStatus>();
                var result = CheckResult;
                StandInWorkers.Start("App services check", TimeSpan.Zero, () => answer.TrySetResult(result));
                return answer.Task;
            }
            else gateTask = Task.FromResult(CheckResult);
        }
        return Task.Run(async () => await gateTask.ConfigureAwait(false));
    }

    /// <summary>Lets held checks complete with <see cref="CheckResult"/>.</summary>
    public static void ReleaseCheck()
    {
        TaskCompletionSource<AppServicesDependencyStatus>? h;
        lock (gate) { h = held; held = null; }
        h?.TrySetResult(CheckResult);
    }

    public static void Reset()
    {
        lock (gate) { held?.TrySetResult(CheckResult); held = null; CheckCount = 0; }
        CheckResult = AppServicesDependencyStatus.Available;
        HoldChecks = false;
        AppAnalyticsSdk.Reset();
        AttributionSdk.Reset();
        UsageAnalyticsSdk.Reset();
        EventWarehouseSdk.Reset();
    }
}
