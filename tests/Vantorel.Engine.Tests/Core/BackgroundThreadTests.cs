using Vantorel.Engine;

namespace Vantorel.Engine.Tests.Core;

/// <summary>The background threads started beside a world: named, never holding the process, their failures never dropped.</summary>
public sealed class BackgroundThreadTests
{
    [Fact]
    public void AFailureInStartedWork_IsLoggedWithTheThreadsName_InTheWorldThatStartedIt()
    {
        using var asking = new HeadlessHost();
        string? name = null;
        bool background = false;
        var thread = BackgroundThread.Start("Sample work", () =>
        {
            name = Thread.CurrentThread.Name;
            background = Thread.CurrentThread.IsBackground;
            throw new InvalidOperationException("broke");
        });
        using var later = new HeadlessHost(); // current while the thread ends: the line still goes to the world that asked
        thread.Join();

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
