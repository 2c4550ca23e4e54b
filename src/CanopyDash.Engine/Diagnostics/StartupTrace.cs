/*
 * Prints start-up milestones to stderr, timed from the start of the process, so the runtime's own
 * loading counts too. JitTrace stamps its lines with Seconds, whatever On says.
 */
using System.Diagnostics;

namespace CanopyDash.Engine.Diagnostics;

/// <summary>TEMPORARY start-up probe.</summary>
public static class StartupTrace
{
    private static readonly DateTime started = Process.GetCurrentProcess().StartTime;
    public static readonly bool On = Environment.GetEnvironmentVariable("CANOPYDASH_TRACE_START") == "1";

    public static double Seconds => (DateTime.Now - started).TotalSeconds;

    public static void Mark(string what)
    {
        // The JIT and GC figures are running totals: the cost of a step is the difference between
        // two marks.
        if (On) Console.Error.WriteLine($"[trace] {Seconds * 1000,7:0.0} ms  t{Environment.CurrentManagedThreadId,-3} {what}  jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms; this thread {System.Runtime.JitInfo.GetCompiledMethodCount(true)} in {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }
}
