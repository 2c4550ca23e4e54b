using System.Diagnostics.Tracing;
using CanopyDash.Bench.Autoplay;
using CanopyDash.Game.Powerups;

namespace CanopyDash.Bench.Allocations;

/// <summary>
/// What the steady run allocates on the headless host ("allocations"): the game scene with the
/// tutorial done and the autoplay bot at the keys, a warm-up (by default ten minutes of play, so that
/// what is done once per run or first time is behind), then the bytes per frame over a spell of frames,
/// split by what began in the frame (a lane change, a jump, a roll, a pickup of each kind, or nothing),
/// and the types the runtime's allocation sampling saw (one sample about every 100 KB) in as many
/// frames after those. The sampling's events are handled on the allocating thread and allocate there,
/// so the bytes are counted with it off.
/// Usage: allocations [frames] [--warm-up seconds].
/// </summary>
public static class AllocationSampler
{
    private static readonly string[] Kinds = { "no event", "lane change", "jump", "roll", "coin", "letter", "fruit", "vacuum", "bomb" };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 60_000;
        float warmUp = 600f;
        int w = Array.IndexOf(args, "--warm-up");
        if (w >= 0 && w + 1 < args.Length && float.TryParse(args[w + 1], System.Globalization.CultureInfo.InvariantCulture, out float s) && s >= 0f) warmUp = s;
        using var run = new GameRun(1, tutorialDone: true);
        run.PlayUntil(300f);
        run.Frames((long)(warmUp / GameRun.Frame));

        var count = new long[Kinds.Length];
        var bytesOf = new long[Kinds.Length];
        var most = new long[Kinds.Length];
        var r = run.Runner;
        var powerups = run.Context.Scenes.Active!.Find("GameCore")!.GetComponent<PowerupController>()!;
        var vacuum = powerups.getPowerUp(PowerupController.powerUpTypes.Vacuum);
        var bomb = powerups.getPowerUp(PowerupController.powerUpTypes.Bomb);
        long total = 0, framesWithBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            int lane = r.trackIndexTarget, points = run.Achievements.currentPoints;
            int letters = powerups.collectedWord, fruits = powerups.collectedFruits;
            bool jumping = r.isJumping, rolling = r.isRolling, vacuumOn = vacuum?.active ?? false, bombOn = bomb?.active ?? false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Context.Frame(GameRun.Frame);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) framesWithBytes++;
            bool any = false;
            if (r.trackIndexTarget != lane) Count(1);
            if (r.isJumping && !jumping) Count(2);
            if (r.isRolling && !rolling) Count(3);
            if (run.Achievements.currentPoints > points) Count(4);
            if (powerups.collectedWord > letters) Count(5);
            if (powerups.collectedFruits > fruits) Count(6);
            if ((vacuum?.active ?? false) && !vacuumOn) Count(7);
            if ((bomb?.active ?? false) && !bombOn) Count(8);
            if (!any) Count(0);

            void Count(int kind)
            {
                any = true;
                count[kind]++;
                bytesOf[kind] += bytes;
                most[kind] = Math.Max(most[kind], bytes);
            }
        }
        Console.WriteLine($"{frames} frames of a steady autoplay run after {warmUp:0} s of warm-up ({run.Bot.runsStarted} runs started, {run.Bot.deaths} ended, z {run.Distance:0}): " +
            $"{total} bytes, {total / (double)frames:0.00} per frame; {framesWithBytes} frames allocated anything.");
        for (int k = 0; k < Kinds.Length; k++)
            Console.WriteLine($"  frames where {Kinds[k],-11} began: {count[k],6}, {bytesOf[k] / (double)Math.Max(1, count[k]),8:0.0} bytes per frame on average, {most[k],6} at most");
        using var listener = new AllocationListener();
        run.Frames(frames);
        Console.WriteLine($"  types sampled in the {frames} frames after:");
        foreach (var (type, samples) in listener.Samples.OrderByDescending(s => s.Value))
            Console.WriteLine($"  {samples,6} samples  {type}");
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
