using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Sleeps for the rest of a capped frame. raylib's own cap spins through the last part of every wait
/// (a share of a core at 60 fps); here the thread sleeps the whole wait with the system's
/// sub-millisecond sleep and the caller keeps the schedule, so a late wake only shortens the next wait.
/// </summary>
internal static partial class FrameWait
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep")]
    private static partial int NanoSleep(in TimeSpec request, IntPtr remaining);

    private static bool precise = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    public static void Sleep(double seconds)
    {
        if (seconds <= 0) return;
        if (!precise)
        {
            // Whole milliseconds: the schedule evens the rounding out over frames.
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Floor(seconds * 1000.0)));
            return;
        }
        long nanoseconds = (long)(seconds * 1e9);
        var request = new TimeSpec { Seconds = nanoseconds / 1_000_000_000, Nanoseconds = nanoseconds % 1_000_000_000 };
        // An interrupted sleep returns early; the schedule makes up for it next frame.
        try { NanoSleep(request, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            precise = false;
            Sleep(seconds);
        }
    }
}
