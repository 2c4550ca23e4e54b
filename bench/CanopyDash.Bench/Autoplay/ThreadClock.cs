using System.Runtime.InteropServices;

namespace CanopyDash.Bench.Autoplay;

/// <summary>
/// CPU seconds the calling thread has used (Linux): on a machine shared with other work, wall time
/// swings with the load, while the thread's own CPU time stays close to what the code costs.
/// </summary>
public static partial class ThreadClock
{
    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Seconds => ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds + t.Nanoseconds * 1e-9 : double.NaN;
}
