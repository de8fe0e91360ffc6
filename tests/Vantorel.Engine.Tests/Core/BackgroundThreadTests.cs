using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Core;

/// <summary>The background threads started beside a world: named, never holding the process, their failures never dropped.</summary>
public sealed class BackgroundThreadTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // started by the world's own background work once another world is current (a worker's answer)
    public void AFailureInStartedWork_IsLoggedWithTheThreadsName_InTheWorldThatStartedIt(bool fromTheWorldsOwnThread)
    {
        using var asking = new HeadlessHost();
        string? name = null;
        bool background = false;
        Action failing = () =>
        {
            name = Thread.CurrentThread.Name;
            background = Thread.CurrentThread.IsBackground;
            throw new InvalidOperationException("broke");
        };
        using var laterMade = new ManualResetEventSlim();
        Thread? thread = null;
        var outer = fromTheWorldsOwnThread
            ? BackgroundThread.Start("Outer work", () =>
            {
                laterMade.Wait();
                thread = BackgroundThread.Start("Sample work", failing);
            })
            : thread = BackgroundThread.Start("Sample work", failing);
        using var later = new HeadlessHost(); // current while the thread ends: the line still goes to the world that asked
        laterMade.Set();
        outer.Join();
        thread!.Join();

        Assert.Equal("Sample work", name);
        Assert.True(background);
        var line = Assert.Single(asking.LogOf(LogLevel.Exception)).Message;
        Assert.StartsWith("The background thread \"Sample work\" failed: System.InvalidOperationException: broke", line);
        Assert.Empty(later.Runtime.Log);
    }

    [Fact]
    public void RunWork_EndsItsTaskWhenDone_OrWithTheFailure_WhichIsNotLoggedAsWell()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        Assert.True(BackgroundThread.Run("Sample task", () => ran++).Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, ran);

        var failed = BackgroundThread.Run("Sample task", () => throw new TimeoutException("no device"));
        var thrown = Assert.Throws<AggregateException>(() => failed.Wait(TimeSpan.FromSeconds(10)));
        Assert.IsType<TimeoutException>(thrown.InnerException);
        Assert.Empty(host.Runtime.Log);
    }
}

public sealed class LogSnapshotTests
{
    /// <summary>
    /// A thread keeps writing to a full log (each record added drops the oldest, shifting the rest) while the main
    /// thread reads it: every read is a whole run of consecutive records, never a torn copy or a "collection was
    /// modified" failure.
    /// </summary>
    [Fact]
    public void ReadingAFullLogThatAnotherThreadWrites_GivesConsecutiveRecordsEachTime()
    {
        using var host = new HeadlessHost();
        int full = EngineLog.MaxRecords;
        for (int i = 0; i < full; i++) EngineLog.Write(host.Runtime, LogLevel.Info, "-1");
        var writer = new Thread(() => { for (int i = 0; i < 100_000; i++) EngineLog.Write(host.Runtime, LogLevel.Info, i.ToString(System.Globalization.CultureInfo.InvariantCulture)); });
        writer.Start();
        int reads = 0;
        while (writer.IsAlive || reads == 0)
        {
            var numbers = EngineLog.Snapshot(host.Runtime).Select(r => int.Parse(r.Message, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(full, numbers.Length);
            for (int k = 1; k < numbers.Length; k++)
                if (numbers[k - 1] >= 0) Assert.Equal(numbers[k - 1] + 1, numbers[k]);
            reads++;
        }
        writer.Join();
    }
}
