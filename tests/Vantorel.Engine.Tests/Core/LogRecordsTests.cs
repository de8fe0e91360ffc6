using System.Globalization;

namespace Vantorel.Engine.Tests.Core;

public sealed class LogRecordsTests
{
    /// <summary>
    /// A long run's log: thousands of information lines with a few problems among them, the first problems long
    /// before the last lines. The last information lines are kept up to the bound, every problem is kept and counted,
    /// and what is kept reads in the order it was written.
    /// </summary>
    [Fact]
    public void ALongRunKeepsItsLastLinesAndEveryProblem_AndCountsAllItWrote()
    {
        using var host = new HeadlessHost();
        var problems = new Dictionary<int, LogLevel> { [3] = LogLevel.Error, [10] = LogLevel.Warning, [2_000] = LogLevel.Exception, [4_999] = LogLevel.Error };
        const int Lines = 5_000;
        for (int i = 0; i < Lines; i++)
            EngineLog.Write(host.Runtime, problems.GetValueOrDefault(i, LogLevel.Info), i.ToString(CultureInfo.InvariantCulture));
        var log = host.Runtime.Log;
        var kept = EngineLog.Snapshot(host.Runtime);
        var numbers = kept.Select(r => int.Parse(r.Message, CultureInfo.InvariantCulture)).ToArray();

        Assert.Equal(EngineLog.MaxRecords + problems.Count, kept.Length);
        Assert.Equal(numbers.Order(), numbers);

        Assert.Equal(problems.Keys, kept.Where(r => r.Level != LogLevel.Info).Select(r => int.Parse(r.Message, CultureInfo.InvariantCulture)));
        Assert.Equal(Lines - 1, numbers[^1]);
        // The last information lines: 4,499 … 4,998 (4,999 is an error).
        Assert.Equal(Enumerable.Range(Lines - 1 - EngineLog.MaxRecords, EngineLog.MaxRecords),
            kept.Where(r => r.Level == LogLevel.Info).Select(r => int.Parse(r.Message, CultureInfo.InvariantCulture)));
        Assert.Equal((Lines - problems.Count, 1, 2, 1), (log.CountOf(LogLevel.Info), log.CountOf(LogLevel.Warning), log.CountOf(LogLevel.Error), log.CountOf(LogLevel.Exception)));
        Assert.Equal(3, log.Problems);
        Assert.Equal(kept, log.ToArray());
        Assert.Equal(kept[^1], log[log.Count - 1]);
    }
}
