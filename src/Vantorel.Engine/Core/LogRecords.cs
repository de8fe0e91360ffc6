using System.Collections;

namespace Vantorel.Engine;

/// <summary>
/// A world's log: its last records, oldest first, and how many of each level were written since the world began.
/// The information lines keep at most <see cref="EngineLog.MaxRecords"/> (a long run writes thousands); warnings,
/// errors and exceptions are kept apart, up to <see cref="EngineLog.MaxProblemRecords"/>, so that no number of
/// information lines pushes a problem out. Every member may be used from any thread.
/// </summary>
public sealed class LogRecords : IReadOnlyList<LogRecord>
{
    private readonly Ring info = new();
    private readonly Ring problems = new();
    private readonly long[] written = new long[4];
    private long sequence;

    /// <summary>
    /// This log's own bound on kept information records, in place of <see cref="EngineLog.MaxRecords"/> (a test that
    /// reads every line a burst of work wrote sets it for its world alone); null for the shared bound.
    /// </summary>
    public int? InfoBound { get; set; }

    /// <summary>The records kept now.</summary>
    public int Count
    {
        get { lock (info) return info.Count + problems.Count; }
    }

    /// <summary>The kept record at <paramref name="index"/>, oldest first.</summary>
    public LogRecord this[int index]
    {
        get
        {
            lock (info)
            {
                if ((uint)index >= (uint)(info.Count + problems.Count)) throw new ArgumentOutOfRangeException(nameof(index));
                return ToArray()[index];
            }
        }
    }

    /// <summary>The records of <paramref name="level"/> written since the world began, kept or not.</summary>
    public long CountOf(LogLevel level)
    {
        lock (info) return (uint)level < (uint)written.Length ? written[(int)level] : 0;
    }

    /// <summary>The errors and exceptions written since the world began, kept or not.</summary>
    public long Problems
    {
        get { lock (info) return written[(int)LogLevel.Error] + written[(int)LogLevel.Exception]; }
    }

    internal void Add(LogRecord record)
    {
        lock (info)
        {
            if ((uint)record.Level < (uint)written.Length) written[(int)record.Level]++;
            var ring = record.Level == LogLevel.Info ? info : problems;
            ring.Add(record, sequence++, record.Level == LogLevel.Info ? InfoBound ?? EngineLog.MaxRecords : EngineLog.MaxProblemRecords);
        }
    }

    /// <summary>A copy of the kept records, oldest first, taken under the log's lock.</summary>
    public LogRecord[] ToArray()
    {
        lock (info)
        {
            var all = new LogRecord[info.Count + problems.Count];
            int i = 0, p = 0, n = 0;
            // The two rings merged by the order the records were written in.
            while (i < info.Count || p < problems.Count)
            {
                bool fromInfo = p >= problems.Count || (i < info.Count && info.SequenceAt(i) < problems.SequenceAt(p));
                all[n++] = fromInfo ? info.At(i++) : problems.At(p++);
            }
            return all;
        }
    }

    public IEnumerator<LogRecord> GetEnumerator() => ((IEnumerable<LogRecord>)ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The last records of one kind, each with its place in the order of writing.</summary>
    private sealed class Ring
    {
        private LogRecord[] records = Array.Empty<LogRecord>();
        private long[] sequences = Array.Empty<long>();
        private int first;

        public int Count { get; private set; }

        public LogRecord At(int k) => records[(first + k) % records.Length];
        public long SequenceAt(int k) => sequences[(first + k) % sequences.Length];

        public void Add(LogRecord record, long seq, int bound)
        {
            bound = Math.Max(1, bound);
            if (records.Length > bound) Resize(bound); // the bound was lowered: the oldest beyond it go
            else if (Count == records.Length && records.Length < bound) Resize(Math.Min(bound, Math.Max(16, 2 * records.Length)));
            if (Count == records.Length)
            {
                // Full: the oldest goes.
                records[first] = record;
                sequences[first] = seq;
                first = (first + 1) % records.Length;
                return;
            }
            int at = (first + Count) % records.Length;
            records[at] = record;
            sequences[at] = seq;
            Count++;
        }

        private void Resize(int room)
        {
            int keep = Math.Min(Count, room);
            var r = new LogRecord[room];
            var s = new long[room];
            for (int k = 0; k < keep; k++)
            {
                r[k] = At(Count - keep + k);
                s[k] = SequenceAt(Count - keep + k);
            }
            records = r;
            sequences = s;
            first = 0;
            Count = keep;
        }
    }
}
