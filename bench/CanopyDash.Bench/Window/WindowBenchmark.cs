using System.Diagnostics;
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Raylib;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Bench.Window;

/// <summary>
/// Frames per second in a real window (hidden unless "--show" is given): an empty frame (clear and
/// swap), one lit quad filling the window (what any 3D frame costs at least), the game's menu, the
/// first run on the tutorial piece, a steady run on the regular pieces (the autoplay bot at the keys),
/// and a demo track of about 500 meshes drawn part by part and with merged trees. Medians over a few
/// seconds each, with the draw calls of a frame as the device counts them and as they reach GL (rlgl
/// batches interface shapes and text), the renderers and triangles drawn, then the steady run's cost against the
/// empty frame's. Options: "--screenshot DIR" writes a picture of each case, "--size WxH" another
/// window size, "--breakdown" where the steady run's frame goes,
/// "--profile" the fragments, triangles and main-thread time of its draws, "--run-only" stops after the runs
/// (for profiling), "--cap-baselines" also the CPU at the 60 fps cap of the empty frame and the quad,
/// "--high-contrast" draws the track in its high-contrast look, "--overdraw PATH" pictures of the run frame's overdraw.
/// </summary>
public static class WindowBenchmark
{
    private const double WarmUpSeconds = 1.0;
    private const double MeasureSeconds = 3.0;
    private const double LoadingWaitSeconds = 5.0;
    /// <summary>The steady run is measured once the runner is this far down the track (past the tutorial and start pieces).</summary>
    private const float SteadyRunDistance = 700f;
    private const double SteadyRunWaitSeconds = 40.0;

    private sealed record Figures(double Milliseconds, int DrawCalls, int GlDraws, int Renderers, long Triangles);

    public static int Run(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine("""
                window [options]: frame times in a real window (hidden), the steady run against one lit quad and an empty frame,
                  the process CPU at the 60 fps cap, triangles and GL draws per frame.
                  --size WxH        another window size (default 1280x720)
                  --screenshot DIR  a picture of each case
                  --cap-baselines   also the CPU at the cap of the empty frame and the lit quad
                  --run-only        stop after the runs (for profiling)
                  --breakdown       where the steady run's frame goes (world, interface, simulation)
                  --profile         per draw and by distance: fragments shaded, share passing the depth test, triangles, main-thread time
                  --overdraw PATH   pictures of how often each pixel of a steady run frame is drawn (PATH-written.png, PATH-rasterised.png and coloured copies)
                  --show            a visible window
                """);
            return 0;
        }
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine($"The window benchmark needs an X display, but {problem}.");
            return 3;
        }
        bool show = args.Contains("--show");
        string? shotDir = Value(args, "--screenshot") is { } dir ? Path.GetFullPath(dir) : null;
        int width = 1280, height = 720;
        if (Value(args, "--size") is { } size)
        {
            var parts = size.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width < 64 || height < 64)
            {
                Console.Error.WriteLine("--size takes WIDTHxHEIGHT, for example 1280x720.");
                return 2;
            }
        }

        var log = new Log { WriteToStandardError = false };
        var context = new EngineContext(log, SettingsStore.InMemory(log));
        context.Random.Seed(1);
        if (args.Contains("--high-contrast")) context.Settings.SetInt(GameOptions.HighContrastKey, 1);
        GameScenes.Register(context);
        context.Scenes.Register("Empty", _ => { });
        context.Scenes.Register("Floor", DemoScene.BuildFloor);
        context.Scenes.Register("Demo500", s => DemoScene.Build(s, 500, mergeTrees: false));
        context.Scenes.Register("Demo500Merged", s => DemoScene.Build(s, 500, mergeTrees: true));

        using var host = new WindowHost(context, new WindowHostOptions { Width = width, Height = height, Hidden = !show, NoSound = true, Resizable = false });
        host.Open();
        if (!GlDrawCounter.Install()) Console.WriteLine("(raylib does not export its GL draw functions here: GL draws are not counted)");
        var bench = new Runner(host, context, shotDir);
        Console.WriteLine($"Window benchmark: {context.ScreenWidth}x{context.ScreenHeight}, {(show ? "shown" : "hidden")}, medians over {MeasureSeconds:0} s after {WarmUpSeconds:0} s of warm-up.");
        if (GlQueries.Framebuffer() is var (bits, renderer))
            Console.WriteLine($"GL: {renderer}; window framebuffer: colour {bits[0]}/{bits[1]}/{bits[2]}/{bits[3]}, depth {bits[4]}, stencil {bits[5]} bits; " +
                $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset here (the window host sets it for the driver, see its log)"}.");
        Console.WriteLine($"{"case",-40} {"fps",8} {"ms/frame",9} {"draw calls",11} {"GL draws",9} {"renderers",10} {"triangles",10}");

        var empty = bench.Measure("empty frame (clear and swap)", "Empty");
        var floor = bench.Measure("one lit quad filling the window", "Floor");
        if (args.Contains("--cap-baselines"))
        {
            // What the driver's threads cost at the cap for the bare frame and the quad, against the run's figure below.
            foreach (var scene0 in new[] { "Empty", "Floor" })
            {
                context.Scenes.Load(scene0);
                var (f, c) = bench.AtCap(60, MeasureSeconds);
                Console.WriteLine($"  at the 60 fps cap, {scene0}: {f:0.0} fps, {c:0.00} CPU seconds per wall second; by thread: " +
                    string.Join(", ", bench.LastCapThreads.Select(t => $"{t.Name} {t.Cores:0.00}")));
            }
        }
        context.Scenes.Load(GameScenes.Loading);
        var wait = Stopwatch.StartNew();
        while (context.Scenes.Active?.Name != GameScenes.Main && wait.Elapsed.TotalSeconds < LoadingWaitSeconds) bench.Frame();
        if (context.Scenes.Active?.Name != GameScenes.Main)
        {
            Console.WriteLine($"(the loading scene did not switch to \"Main\" within {LoadingWaitSeconds:0} s; loading it directly)");
            context.Scenes.Load(GameScenes.Main);
        }
        bench.Measure("menu scene (\"Main\")", null, "menu");

        // The first run starts on the tutorial piece; the bot keeps the runner alive down the regular pieces.
        var scene = context.Scenes.Active!;
        var core = scene.Find("GameCore");
        var bot = core?.GetComponent<AutoplayBot>();
        if (bot != null) bot.active = true;
        core?.GetComponent<GlobalVariables>()?.gameFSM.SendEvent("Play");
        bench.Measure("first run, tutorial piece", null, "tutorial");
        var player = scene.Find("player");
        wait.Restart();
        while (player != null && player.Transform.Position.Z < SteadyRunDistance && wait.Elapsed.TotalSeconds < SteadyRunWaitSeconds) bench.Frame();
        var run = bench.Measure("steady run, regular pieces", null, "run");
        Console.WriteLine($"(the steady run was measured {player?.Transform.Position.Z ?? 0f:0} units down the track, flow state \"{core?.GetComponent<GlobalVariables>()?.gameFSM.ActiveStateName}\")");
        if (Value(args, "--overdraw") is { } overdraw) OverdrawPictures.Write(host, overdraw);
        var (capFps, cores) = bench.AtCap(60, MeasureSeconds);
        Console.WriteLine($"At the 60 fps cap the steady run shows {capFps:0.0} fps and the process uses {cores:0.00} CPU seconds per wall second (all threads, the GL driver's included).");
        if (bench.LastCapThreads.Count > 0)
            Console.WriteLine("  by thread: " + string.Join(", ", bench.LastCapThreads.Select(t => $"{t.Name} {t.Cores:0.00}")));

        if (args.Contains("--breakdown")) RunBreakdown.Print(host, context, bench.MedianMilliseconds, bench.AtCap,
            () => bench.LastCapThreads.Where(t => t.Name.StartsWith("llvmpipe", StringComparison.Ordinal)).Sum(t => t.Cores));
        else if (args.Contains("--profile")) DrawProfile.Print(host, context);
        else if (!args.Contains("--run-only"))
        {
            host.Pipeline!.Instancing = false;
            bench.Measure("demo, ~500 meshes, one call each", "Demo500", "Demo500-single");
            host.Pipeline.Instancing = true;
            bench.Measure("demo, ~500 meshes, instanced", "Demo500");
            bench.Measure("demo, trees merged, instanced", "Demo500Merged");
        }
        context.Scenes.Shutdown();

        Console.WriteLine();
        Console.WriteLine($"A steady run frame costs {run.Milliseconds / floor.Milliseconds:0.0}x one lit quad filling the window (target at most 2x) " +
            $"and {run.Milliseconds / empty.Milliseconds:0.0}x an empty frame; that quad alone costs {floor.Milliseconds / empty.Milliseconds:0.0}x an empty frame.");
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private sealed class Runner(WindowHost host, EngineContext context, string? shotDir)
    {
        private int lastFrameGlDraws;

        /// <summary>CPU per wall second of each kind of thread in the last <see cref="AtCap"/>.</summary>
        public List<(string Name, double Cores)> LastCapThreads { get; private set; } = new();

        public void Frame()
        {
            context.Time.TargetFrameRate = 0; // measure, do not wait
            GlDrawCounter.Reset();
            host.Step();
            lastFrameGlDraws = GlDrawCounter.Count;
        }

        /// <summary>Frames per second and process CPU seconds per wall second at a frame-rate cap, as the game runs.</summary>
        public (double Fps, double Cores) AtCap(int fps, double seconds)
        {
            context.Time.TargetFrameRate = fps;
            var process = Process.GetCurrentProcess();
            for (int i = 0; i < fps / 2; i++) host.Step();
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            var threads = ThreadCpu.Sample();
            var clock = Stopwatch.StartNew();
            long frames = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                host.Step();
                frames++;
            }
            clock.Stop();
            process.Refresh();
            double used = (process.TotalProcessorTime - cpu).TotalSeconds;
            context.Time.TargetFrameRate = 0;
            LastCapThreads = ThreadCpu.Between(threads, ThreadCpu.Sample(), clock.Elapsed.TotalSeconds).ToList();
            return (frames / clock.Elapsed.TotalSeconds, used / clock.Elapsed.TotalSeconds);
        }

        /// <summary>The median frame time of a spell of frames after a short warm-up.</summary>
        public double MedianMilliseconds(double warmUp, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < warmUp) Frame();
            var times = new List<double>();
            clock.Restart();
            double last = 0;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Frame();
                double now = clock.Elapsed.TotalSeconds;
                times.Add(now - last);
                last = now;
            }
            times.Sort();
            return times[times.Count / 2] * 1000.0;
        }

        public Figures Measure(string label, string? scene, string? shotName = null)
        {
            if (scene != null) context.Scenes.Load(scene);
            double ms = MedianMilliseconds(WarmUpSeconds, MeasureSeconds);
            var pipeline = host.Pipeline!;
            var figures = new Figures(ms, pipeline.LastFrameDrawCalls, lastFrameGlDraws, pipeline.LastFrameRenderersDrawn, pipeline.LastFrameTriangles);
            Console.WriteLine($"{label,-40} {1000.0 / ms,8:0.0} {ms,9:0.00} {figures.DrawCalls,11} {figures.GlDraws,9} {figures.Renderers,10} {figures.Triangles,10}");
            if (shotDir != null)
                host.Screenshot(Path.Combine(shotDir, (shotName ?? scene ?? "frame") + ".png"));
            return figures;
        }
    }
}
