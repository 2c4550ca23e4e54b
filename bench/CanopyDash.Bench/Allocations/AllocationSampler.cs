using System.Diagnostics.Tracing;
using CanopyDash.Bench.Autoplay;

namespace CanopyDash.Bench.Allocations;

/// <summary>
/// What the steady run allocates on the headless host ("allocations"): the game scene with the
/// tutorial done and the autoplay bot at the keys, a warm-up, then the bytes per frame over a spell of
/// frames, split by what began in the frame (a lane change, a jump, a roll, a pickup, or nothing), and
/// the types the runtime's allocation sampling saw (one sample about every 100 KB) in as many frames
/// after those. The sampling's events are handled on the allocating thread and allocate there, so the
/// bytes are counted with it off.
/// Usage: allocations [frames].
/// </summary>
public static class AllocationSampler
{
    private static readonly string[] Kinds = { "no event", "lane change", "jump", "roll", "pickup" };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 60_000;
        using var run = new GameRun(1, tutorialDone: true);
        run.PlayUntil(300f);
        run.Frames(1200);

        var count = new long[Kinds.Length];
        var bytesOf = new long[Kinds.Length];
        var most = new long[Kinds.Length];
        var r = run.Runner;
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            int lane = r.trackIndexTarget, points = run.Achievements.currentPoints;
            bool jumping = r.isJumping, rolling = r.isRolling;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Context.Frame(GameRun.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            bool any = false;
            if (r.trackIndexTarget != lane) { Count(1, bytes); any = true; }
            if (r.isJumping && !jumping) { Count(2, bytes); any = true; }
            if (r.isRolling && !rolling) { Count(3, bytes); any = true; }
            if (run.Achievements.currentPoints > points) { Count(4, bytes); any = true; }
            if (!any) Count(0, bytes);
        }
        Console.WriteLine($"{frames} frames of a steady autoplay run ({run.Bot.runsStarted} runs started, {run.Bot.deaths} ended, z {run.Distance:0}): " +
            $"{total} bytes, {total / (double)frames:0.00} per frame.");
        for (int k = 0; k < Kinds.Length; k++)
            Console.WriteLine($"  frames where {Kinds[k],-11} began: {count[k],6}, {bytesOf[k] / (double)Math.Max(1, count[k]),8:0.0} bytes per frame on average, {most[k],6} at most");
        using var listener = new AllocationListener();
        run.Frames(frames);
        Console.WriteLine($"  types sampled in the {frames} frames after:");
        foreach (var (type, samples) in listener.Samples.OrderByDescending(s => s.Value))
            Console.WriteLine($"  {samples,6} samples  {type}");
        return 0;

        void Count(int kind, long bytes)
        {
            count[kind]++;
            bytesOf[kind] += bytes;
            most[kind] = Math.Max(most[kind], bytes);
        }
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
