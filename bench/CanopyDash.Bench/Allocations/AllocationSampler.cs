using System.Diagnostics.Tracing;
using CanopyDash.Bench.Autoplay;
using CanopyDash.Game.Shell;

namespace CanopyDash.Bench.Allocations;

/// <summary>
/// What a steady run allocates on the headless host ("allocations"): the game scene with the tutorial
/// done and the autoplay bot at the keys, a warm-up, then the bytes per frame over a spell of frames and
/// the types the runtime's allocation sampling saw (one sample about every 100 KB).
/// </summary>
public static class AllocationSampler
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 60_000;
        var context = AutoplaySpeed.Start(1, tutorialDone: true);
        for (int i = 0; i < 1200; i++) context.Frame(Frame);

        using var listener = new AllocationListener();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) context.Frame(Frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var bot = context.Scenes.Active!.Find("GameCore")!.GetComponent<AutoplayBot>()!;
        Console.WriteLine($"{frames} frames of autoplay ({bot.runsStarted} runs started, {bot.deaths} ended): {bytes} bytes, {bytes / (double)frames:0.0} per frame.");
        foreach (var (type, count) in listener.Samples.OrderByDescending(s => s.Value))
            Console.WriteLine($"  {count,6} samples  {type}");
        return 0;
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Samples = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword carries AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }
}
