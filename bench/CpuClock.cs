using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>Processor time used so far by the calling thread and by the whole process, where the system tells it.</summary>
public readonly partial record struct CpuClock(double ThreadMs, double ProcessMs, bool Known)
{
    private const int ThreadCpuTimeClock = 3;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static CpuClock Read()
    {
        double process = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuTimeClock, out var t) != 0) return new CpuClock(0, process, false);
        return new CpuClock(t.Seconds * 1000.0 + t.Nanoseconds / 1e6, process, true);
    }

    /// <summary>The calling thread's processor time in milliseconds (0 where the system does not tell it); allocates nothing.</summary>
    public static double ThreadNow() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuTimeClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    public static CpuClock operator -(CpuClock a, CpuClock b) => new(a.ThreadMs - b.ThreadMs, a.ProcessMs - b.ProcessMs, a.Known && b.Known);
}
