/*
 * Runs the save loop in a child process over one folder, kills it after a random delay and checks
 * what the next start loads. The test method chooses the delay and hands Start a callback that
 * decides when to kill; Start collects the child's printed lines and turns them into a Run. The
 * number of the last completed save is carried from one round to the next, so the rounds depend on
 * their order and on the shared folder. A last start that is left to finish closes the test.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Vantorel.Core;
using Xunit.Abstractions;

namespace Vantorel.Tests.core.storage;

/// <summary>
/// Starts the save-loop program (tools/SaveLoop), which saves through the real storage code as fast as it can, and
/// kills it at random moments — during start-up, loading, and in the middle of saves. After every kill the next start
/// must load the last save it completed (or the one it was writing, if that got finished), whole.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(35);
    /// <summary>
    /// The rounds stop at this count or when the time budget is spent, whichever comes first, so a
    /// slow machine does fewer kills.
    /// </summary>
    private const int MaxKills = 80;

    private readonly ITestOutputHelper output;
    /// <summary>
    /// All starts share this folder, so each one meets exactly what the killed one before it left
    /// behind.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vantorel-crash-").FullName;

    public SaveCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Loaded is null when the child died before it printed what it had loaded, and Whole means
    /// nothing then. LastSaved is null when no save was reported as complete.
    /// </summary>
    private sealed record Run(long? Loaded, bool Whole, long? LastSaved, List<string> Failures, string Error);

    /// <summary>
    /// The callback is asked about once a millisecond and a true result kills the child. One that
    /// stays false lets the child end by itself. A null first argument passes no save count.
    /// </summary>
    private Run Start(string? saves, Func<ConcurrentQueue<string>, Process, bool> killWhen)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveLoop.dll"));
        psi.ArgumentList.Add(folder);
        if (saves is not null) psi.ArgumentList.Add(saves);
        // A key setting inherited from the test's own environment would change the envelopes, so
        // the child is started without it.
        psi.Environment.Remove(StoreKeySetting.EnvironmentVariable);

        // Lines arrive on another thread while the callback reads them, which calls for a
        // concurrent queue.
        var lines = new ConcurrentQueue<string>();
        using var process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        process.BeginOutputReadLine();
        // Error output is drained in the background, because a child that fills an unread pipe
        // would block and look like a hang.
        var error = process.StandardError.ReadToEndAsync();

        var started = Stopwatch.StartNew();
        while (!process.HasExited && !killWhen(lines, process))
        {
            Assert.True(started.Elapsed < TimeSpan.FromSeconds(15), "the save loop did not get anywhere (a hang?)");
            Thread.Sleep(1);
        }
        if (!process.HasExited) process.Kill();
        // Without a time limit this call also waits until the redirected output has been read to
        // its end, so no line is still on its way when the parsing starts.
        process.WaitForExit();

        long? loaded = null, lastSaved = null;
        bool whole = false;
        var failures = new List<string>();
        // Later lines replace earlier ones: after "SAVED 12" and "SAVED 13" the result is 13.
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "LOADED": loaded = long.Parse(parts[1]); whole = parts[2] == "whole"; break;
                case "SAVED": lastSaved = long.Parse(parts[1]); break;
                case "FAILURE": failures.Add(parts[1]); break;
            }
        }
        return new Run(loaded, whole, lastSaved, failures, error.Result);
    }

    [Fact]
    public void EveryStartAfterAKillLoadsTheLastCompletedSave_Whole()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        output.WriteLine($"seed {seed}");

        long completed = 0; // the newest save known to be complete
        int kills = 0, killsAfterLoad = 0;
        var clock = Stopwatch.StartNew();
        while (kills < MaxKills && clock.Elapsed < Budget)
        {
            // Half the runs die at any moment from start-up on; the others die a few milliseconds into the save loop.
            bool anyMoment = random.Next(2) == 0;
            // The upper bounds are exclusive, so the delays run from 0 to 299 ms or from 0 to 39
            // ms.
            int delayMs = anyMoment ? random.Next(0, 300) : random.Next(0, 40);
            var timer = new Stopwatch();
            var run = Start(null, (lines, _) =>
            {
                // In the second kind of run the delay counts from the moment the load was
                // reported, so the slow start-up does not use it up.
                if (!anyMoment && !timer.IsRunning && lines.Any(l => l.StartsWith("LOADED", StringComparison.Ordinal))) timer.Start();
                if (anyMoment && !timer.IsRunning) timer.Start();
                return timer.IsRunning && timer.ElapsedMilliseconds >= delayMs;
            });
            kills++;

            Assert.Empty(run.Failures);
            if (run.Loaded is long loaded)
            {
                killsAfterLoad++;
                Assert.True(run.Whole, $"kill {kills}: the save {loaded} loaded in part (seed {seed})");
                // With 12 completed, 12 and 13 are both right: save 13 can be in place on disk
                // although the kill came before its line was printed. Anything lower is a lost
                // save.
                Assert.True(loaded == completed || loaded == completed + 1,
                    $"kill {kills}: loaded save {loaded}, but save {completed} was the last completed one (seed {seed})");
                completed = loaded;
            }
            // Comes after the check because these saves follow the load in the same run. If the
            // child died before loading, the number stays as it was.
            if (run.LastSaved is long saved) completed = saved;
        }

        var final = Start("0", (_, _) => false);
        Assert.True(final.Error.Length == 0, final.Error);
        Assert.Empty(final.Failures);
        Assert.True(final.Whole);
        Assert.True(final.Loaded == completed || final.Loaded == completed + 1, $"finally loaded {final.Loaded}, last completed {completed}");
        output.WriteLine($"{kills} kills ({killsAfterLoad} after loading) in {clock.Elapsed.TotalSeconds:F1} s; {completed} saves completed");
        // Guards against a test that passes without testing: of 80 kills at least 21 must have
        // come after a load.
        Assert.True(killsAfterLoad > kills / 4, "too few kills reached the save loop to test anything");
    }
}
