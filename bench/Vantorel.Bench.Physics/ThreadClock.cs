using System.Runtime.InteropServices;

namespace Vantorel.Bench.Physics;

/// <summary>The CPU time of the calling thread (Linux: `clock_gettime(CLOCK_THREAD_CPUTIME_ID)`), in µs: what the
/// thread itself ran, leaving out the time the scheduler gave its core to other processes. On a machine shared by
/// many processes a block of a few milliseconds is preempted now and then, and a longer block more often than a short
/// one; wall-clock time would charge that to whichever kind was running.</summary>
internal static class ThreadClock
{
    private const int ThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    public static double Microseconds()
    {
        ClockGetTime(ThreadCpuTime, out var t);
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }
}
