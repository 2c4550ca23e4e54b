/*
 * Attach stores the log in a static field, then registers OnTrace, which raylib calls to format
 * each message and forward it by level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CanopyDash.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>Routes raylib's own warnings and errors into the engine log instead of stdout.</summary>
internal static unsafe class RaylibLog
{
    private static Log? target;

    public static void Attach(Log log)
    {
        // Set before the callback is registered, so the first message already finds a log.
        target = log;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// Native code enters through a raw function pointer; C# code cannot call this method directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        var log = target;
        if (log == null) return;
        try
        {
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // Fatal ranks above Error, so it lands here too; levels below Warning are dropped.
            if (level >= (int)TraceLogLevel.Error) log.Error("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning) log.Warn("raylib: " + message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
