using System.Diagnostics;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Raylib;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;

namespace CanopyDash.Bench.Window;

/// <summary>
/// Frames per second in a real window (hidden unless "--show" is given): an empty frame, the game's menu
/// scene, a steady run, and a demo track of about 500 meshes drawn part by part and with merged trees. Medians over a few
/// seconds each, with the draw calls of a frame as the device counts them and as they reach GL (rlgl batches
/// interface shapes and text). "--screenshot DIR" also writes a picture of each case.
/// </summary>
public static class WindowBenchmark
{
    private const double WarmUpSeconds = 1.0;
    private const double MeasureSeconds = 3.0;
    private const double LoadingWaitSeconds = 5.0;

    public static int Run(string[] args)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"The window benchmark needs an X display, but {problem}.");
            return 3;
        }
        bool show = args.Contains("--show");
        int shot = Array.IndexOf(args, "--screenshot");
        string? shotDir = shot >= 0 && shot + 1 < args.Length ? Path.GetFullPath(args[shot + 1]) : null;

        var log = new Log { WriteToStandardError = false };
        var context = new EngineContext(log, SettingsStore.InMemory(log));
        context.Random.Seed(1);
        GameScenes.Register(context);
        context.Scenes.Register("Empty", _ => { });
        context.Scenes.Register("Demo500", s => DemoScene.Build(s, 500, mergeTrees: false));
        context.Scenes.Register("Demo500Merged", s => DemoScene.Build(s, 500, mergeTrees: true));

        using var host = new WindowHost(context, new WindowHostOptions { Hidden = !show, NoSound = true, Resizable = false });
        host.Open();
        if (!GlDrawCounter.Install()) Console.WriteLine("(raylib does not export its GL draw functions here: GL draws are not counted)");
        Console.WriteLine($"Window benchmark: {context.ScreenWidth}x{context.ScreenHeight}, medians over {MeasureSeconds:0} s after {WarmUpSeconds:0} s of warm-up.");
        Console.WriteLine($"{"case",-34} {"fps",8} {"ms/frame",9} {"draw calls",11} {"GL draws",9} {"renderers",10}");

        Measure(host, context, "empty frame", "Empty", shotDir);
        context.Scenes.Load(GameScenes.Loading);
        var wait = Stopwatch.StartNew();
        while (context.Scenes.Active?.Name != GameScenes.Main && wait.Elapsed.TotalSeconds < LoadingWaitSeconds) Frame(host, context);
        if (context.Scenes.Active?.Name == GameScenes.Main) Measure(host, context, "menu scene (\"Main\")", null, shotDir);
        else
        {
            Console.WriteLine($"(the loading scene did not switch to \"Main\" within {LoadingWaitSeconds:0} s; loading it directly)");
            Measure(host, context, "menu scene (\"Main\")", GameScenes.Main, shotDir);
        }
        // A steady run: the flow's Play, then the runner on the generated track.
        context.Scenes.Active?.Find("GameCore")?.GetComponent<CanopyDash.Game.Shell.GlobalVariables>()?.gameFSM.SendEvent("Play");
        Measure(host, context, "steady run (\"Game Loop\")", null, shotDir, "run");
        host.Pipeline!.Instancing = false;
        Measure(host, context, "demo, ~500 meshes, one call each", "Demo500", shotDir, "Demo500-single");
        host.Pipeline.Instancing = true;
        Measure(host, context, "demo, ~500 meshes, instanced", "Demo500", shotDir);
        Measure(host, context, "demo, trees merged, instanced", "Demo500Merged", shotDir);
        context.Scenes.Shutdown();
        return 0;
    }

    private static int lastFrameGlDraws;

    private static void Frame(WindowHost host, EngineContext context)
    {
        context.Time.TargetFrameRate = 0; // measure, do not wait
        GlDrawCounter.Reset();
        host.Step();
        lastFrameGlDraws = GlDrawCounter.Count;
    }

    private static void Measure(WindowHost host, EngineContext context, string label, string? scene, string? shotDir, string? shotName = null)
    {
        if (scene != null) context.Scenes.Load(scene);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmUpSeconds) Frame(host, context);
        var times = new List<double>();
        clock.Restart();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < MeasureSeconds)
        {
            Frame(host, context);
            double now = clock.Elapsed.TotalSeconds;
            times.Add(now - last);
            last = now;
        }
        times.Sort();
        double median = times[times.Count / 2];
        var pipeline = host.Pipeline!;
        Console.WriteLine($"{label,-34} {1.0 / median,8:0.0} {median * 1000.0,9:0.00} {pipeline.LastFrameDrawCalls,11} {lastFrameGlDraws,9} {pipeline.LastFrameRenderersDrawn,10}");
        if (shotDir != null)
            host.Screenshot(Path.Combine(shotDir, (shotName ?? scene ?? context.Scenes.Active?.Name ?? "frame") + ".png"));
    }
}
