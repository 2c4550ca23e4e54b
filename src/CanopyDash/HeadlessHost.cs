using CanopyDash.Engine;
using CanopyDash.Engine.Rendering;

namespace CanopyDash;

/// <summary>
/// Runs the same frame loop as the window, without a window or sound: a fixed 1/60 s step, as fast as
/// the machine allows, drawing into a device that only counts.
/// </summary>
internal sealed class HeadlessHost
{
    private const float Step = 1f / 60f;

    private readonly EngineContext context;
    private readonly AppOptions options;
    private readonly Func<bool> stopRequested;

    public HeadlessHost(EngineContext context, AppOptions options, Func<bool> stopRequested)
    {
        this.context = context;
        this.options = options;
        this.stopRequested = stopRequested;
    }

    public void Run()
    {
        using var pipeline = new RenderPipeline(context, new NullRenderDevice { Width = context.ScreenWidth, Height = context.ScreenHeight }) { DrawWorld = false };
        context.SetService(pipeline);
        long frames = 0;
        while (true)
        {
            if (context.QuitRequested) break;
            if (stopRequested())
            {
                context.Log.Info("Stop signal received; quitting.");
                break;
            }
            if (options.Frames is long max && frames >= max) break;
            if (options.Seconds is double s && context.Time.UnscaledTimeAsDouble >= s) break;
            context.HostFrame(Step);
            frames++;
            // Frames here run as fast as they can: a load waiting on the thread pool would spin through
            // seconds of game time (and take a core from the workers) instead of waiting as it did.
            if (context.Scenes.LoadIsWaiting) Thread.Sleep(10);
        }
        context.Log.Info($"Headless run ended after {frames} frames ({context.Time.UnscaledTimeAsDouble:0.###} s of game time).");
        context.Scenes.Shutdown();
    }
}
