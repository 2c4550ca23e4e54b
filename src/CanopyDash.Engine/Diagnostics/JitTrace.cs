/*
 * Writes a line to stderr for each method the runtime starts to JIT-compile, once Start has
 * created the listener. OnEventSourceCreated subscribes to the runtime's event source, whose
 * events then arrive in OnEventWritten.
 */
using System.Diagnostics.Tracing;

namespace CanopyDash.Engine.Diagnostics;

/// <summary>TEMPORARY.</summary>
public sealed class JitTrace : EventListener
{
    public static JitTrace? Instance;
    public static void Start() { if (Environment.GetEnvironmentVariable("CANOPYDASH_TRACE_JIT") == "1") Instance = new JitTrace(); }

    /// <summary>
    /// The base constructor already calls this for sources that exist, so it must not rely on state
    /// set in a constructor here.
    /// </summary>
    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix, as in
        // MethodJittingStarted_V1.
        if (e.EventName == null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload == null) return;
        var names = e.PayloadNames!;
        string ns = "", name = "", sig = "";
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == "MethodNamespace") ns = e.Payload[i]?.ToString() ?? "";
            if (names[i] == "MethodName") name = e.Payload[i]?.ToString() ?? "";
            if (names[i] == "MethodSignature") sig = e.Payload[i]?.ToString() ?? "";
        }
        Console.Error.WriteLine($"[jit] t{Environment.CurrentManagedThreadId} {StartupTrace.Seconds * 1000:0} {ns}::{name} {sig}");
    }
}
