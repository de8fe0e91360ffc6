using Vantorel.Engine;

namespace Vantorel.Tests.goals;

/// <summary>A test class that records every message the engine logs while it runs (<see cref="log"/>).</summary>
public abstract class LoggedTest : IDisposable
{
    protected readonly List<LogRecord> log = new();

    protected LoggedTest() => EngineLog.MessageLogged += log.Add;
    public void Dispose() => EngineLog.MessageLogged -= log.Add;
}
