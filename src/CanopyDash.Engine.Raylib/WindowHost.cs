using System.Diagnostics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Runs the engine in a native window: opens it (after making sure an X display answers, since GLFW
/// would crash without one), drives one engine frame per window frame at the requested frame rate,
/// fills the input state, keeps the screen size current, turns focus changes into application pause,
/// and ends cleanly when the game quits, the window is closed or a limit is reached. With
/// <see cref="WindowHostOptions.RememberPlacement"/> it is the game's <see cref="IWindowControl"/>: it
/// opens in the stored mode, size and place (checked against the monitors), switches between windowed,
/// borderless and fullscreen (F11 and Alt+Enter toggle) and stores every change.
/// </summary>
public sealed partial class WindowHost : IDisposable, IWindowControl
{
    private readonly EngineContext context;
    private readonly WindowHostOptions options;
    private readonly RaylibInput input = new();
    private readonly Action<CanopyDash.Engine.Input.InputState> sample;
    private readonly Stopwatch clock = new();
    private double lastTime;
    private int appliedFrameRate = int.MinValue;
    /// <summary>The frame cap, which the host sleeps to itself (see <see cref="FrameWait"/>).</summary>
    private readonly FrameSchedule schedule = new();
    private bool? focused;
    private CanopyDash.Engine.Scenes.Scene? lastDrawnScene;

    public RaylibRenderDevice? Device { get; private set; }
    public RenderPipeline? Pipeline { get; private set; }
    public RaylibAudioDevice? Audio { get; private set; }
    public bool IsOpen { get; private set; }
    public long FramesRun { get; private set; }

    public WindowHost(EngineContext context, WindowHostOptions options)
    {
        this.context = context;
        this.options = options;
        sample = state =>
        {
            input.Sample(state);
            // Alt+Enter belongs to the window: its Enter must not press the focused button as well.
            if (swallowPresses)
            {
                swallowPresses = false;
                state.BeginFrame();
            }
        };
    }

    /// <summary>
    /// Why no window can be opened here, or null when a display answers. The probe's connection stays
    /// open until a window is up (see <see cref="X11Display"/>).
    /// </summary>
    public static string? DisplayProblem() => X11Display.IsAvailable(out string problem) ? null : problem;

    /// <summary>Starts loading the OpenGL libraries in the background, for a window that will open soon.</summary>
    public static void PrepareDrivers() => GlDriverPreload.Start();

    /// <summary>Opens the window, the renderer and the sound device. Throws if no display answers.</summary>
    public void Open()
    {
        if (IsOpen) return;
        string? problem = DisplayProblem();
        if (problem != null) throw new InvalidOperationException($"No window can be opened: {problem}.");
        problem = X11Display.OpenGlProblem();
        if (problem != null) throw new InvalidOperationException($"No window can be opened: {problem}.");

        RaylibLog.Attach(context.Log);
        if (SoftwareGlThreads.LimitIfUnset() is int threads)
            context.Log.Info($"Software GL, if used, draws with {threads} threads ({SoftwareGlThreads.Variable} was not set).");
        ConfigFlags flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        // raylib is loaded now: its GLFW symbols are read while the window opens.
        GlfwFunctions.StartReading();
        // So does the sound device: raylib's audio shares no state with its window, and nothing else
        // touches the device until it is handed over below.
        var audio = options.NoSound ? null : Task.Run(() =>
        {
            var device = new RaylibAudioDevice(context.Log);
            device.Open();
            return device;
        });
        // And the interface's font is rasterised beside it: only its upload needs the window.
        var fonts = Task.Run(RaylibRenderDevice.RasteriseFonts);
        var (width, height) = StartSize();
        RL.InitWindow(Math.Max(1, width), Math.Max(1, height), options.Title);
        if (!RL.IsWindowReady())
        {
            audio?.Result.Dispose();
            throw new InvalidOperationException("The window could not be created (no usable OpenGL 3.3 context).");
        }
        IsOpen = true;
        // Long open by now (it takes a fraction of the window's time); from here on it is the host's.
        Audio = audio?.Result;
        // The window holds its own connection now, so dropping the probe's cannot reset the server.
        X11Display.ReleaseProbe();
        // Escape belongs to the game (pause and back), not to raylib's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        MouseClickQueue.Attach(context.Log);
        LayoutKeyNames.Attach(context.Actions.KeyNames, context.Log);
        ApplyFrameRate();
        if (options.Resizable) RL.SetWindowMinSize(WindowSettings.MinShortSide, WindowSettings.MinShortSide);
        PlaceAtStart();

        Device = new RaylibRenderDevice(context.Log, fonts.Result);
        Pipeline = new RenderPipeline(context, Device) { HoldUntilFirstStep = true };
        context.SetService(Pipeline);
        if (Audio != null) context.SetService(Audio.Output);
        context.ScreenWidth = RL.GetRenderWidth();
        context.ScreenHeight = RL.GetRenderHeight();
        context.Log.Info($"Window open: {context.ScreenWidth}x{context.ScreenHeight}, OpenGL renderer ready.");
        clock.Start();
        lastTime = clock.Elapsed.TotalSeconds;
    }

    /// <summary>Runs frames until the game quits, the window closes, a signal arrives or a limit is reached; then shuts down.</summary>
    public void Run()
    {
        if (!IsOpen) Open();
        while (!ShouldStop()) Step();
        double wall = clock.Elapsed.TotalSeconds;
        // As the headless host does: how long the run was, and at what frame rate it ran (see --fps).
        context.Log.Info($"Window run ended after {FramesRun} frames ({context.Time.UnscaledTime:0.###} s of game time, {(wall > 0 ? FramesRun / wall : 0):0} frames per second).");
        if (options.ScreenshotPath != null) Screenshot(options.ScreenshotPath);
        Shutdown();
    }

    private bool ShouldStop()
    {
        if (context.QuitRequested) return true;
        if (options.StopRequested?.Invoke() == true)
        {
            context.Log.Info("Stop signal received; quitting.");
            return true;
        }
        if (RL.WindowShouldClose())
        {
            context.Log.Info("The window was closed; quitting.");
            return true;
        }
        if (options.MaxFrames is long frames && FramesRun >= frames) return true;
        if (options.MaxSeconds is double seconds && context.Time.UnscaledTimeAsDouble >= seconds) return true;
        return false;
    }

    /// <summary>One engine frame in the window.</summary>
    public void Step()
    {
        ApplyFrameRate();
        double now = clock.Elapsed.TotalSeconds;
        float delta = FramesRun == 0 ? 1f / 60f : (float)(now - lastTime);
        lastTime = now;

        if (options.RememberPlacement) WatchWindow(now);
        // The drawing size: in fullscreen raylib's "screen" size stays the windowed one.
        context.ScreenWidth = RL.GetRenderWidth();
        context.ScreenHeight = RL.GetRenderHeight();
        TrackFocus();

        // A load waiting on the thread pool leaves the loading frames time to spare: the world's shaders
        // are readied in one of them, rather than in the next scene's first picture.
        if (context.Scenes.LoadIsWaiting) Device!.WarmUp();
        long rendered = Pipeline!.FramesRendered;
        context.HostFrame(delta, sample);
        // A scene waiting for its first fixed step keeps the last picture up; the window still reads its events.
        if (Pipeline.FramesRendered == rendered && context.Scenes.Active != null && Pipeline.HeldLastFrame) RL.PollInputEvents();
        // Without an active scene nothing drew: still swap, so the window keeps handling its events.
        else if (Pipeline.FramesRendered == rendered)
        {
            Device!.BeginFrame(CanopyDash.Engine.Scenes.Color.Black);
            Device.EndFrame();
        }
        else if (context.Scenes.Active is { } drawn && drawn != lastDrawnScene)
        {
            // Start-up time is measured up to this line (bench "start").
            lastDrawnScene = drawn;
            context.Log.Info($"First frame of scene '{drawn.Name}' drawn, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the process started.");
        }
        FramesRun++;
        WaitForNextFrame();
    }

    private void WaitForNextFrame()
    {
        if (schedule.Period > 0) FrameWait.Sleep(schedule.WaitAfterFrame(clock.Elapsed.TotalSeconds));
    }

    /// <summary>Draws the current state once more (no update) and writes it to a PNG file.</summary>
    public bool Screenshot(string path)
    {
        if (!IsOpen) return false;
        Device!.RequestScreenshot(path);
        var scene = context.Scenes.Active;
        if (scene != null) Pipeline!.Render(scene);
        else
        {
            Device.BeginFrame(CanopyDash.Engine.Scenes.Color.Black);
            Device.EndFrame();
        }
        return Device.LastScreenshot != null;
    }

    private void TrackFocus()
    {
        bool now = RL.IsWindowFocused();
        if (focused == null) { focused = now; return; }
        if (now == focused) return;
        focused = now;
        if (!now) context.Input.ReleaseAll();
        context.Log.Info(now ? "The window regained focus." : "The window lost focus.");
        context.Scenes.Active?.BroadcastApplicationPause(!now);
    }

    private void ApplyFrameRate()
    {
        int rate = context.Time.TargetFrameRate;
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        // raylib's own cap stays off: it spins through the end of every wait.
        RL.SetTargetFPS(0);
        double now = clock.Elapsed.TotalSeconds;
        if (rate == GameTime.DisplayRefreshRate)
        {
            RL.SetWindowState(ConfigFlags.VSyncHint);
            // The cap stays as well: a display that does not synchronise (a virtual one) would spin.
            int refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            schedule.Restart(1.0 / (refresh > 0 ? refresh : 60), now);
            return;
        }
        RL.ClearWindowState(ConfigFlags.VSyncHint);
        schedule.Restart(rate > 0 ? 1.0 / rate : 0, now);
    }

    /// <summary>Ends the active scene and closes the window and the sound device.</summary>
    public void Shutdown()
    {
        if (IsOpen && options.RememberPlacement) StoreWindowedPlacement(force: true);
        context.Scenes.Shutdown();
        Dispose();
    }

    public void Dispose()
    {
        if (!IsOpen) return;
        Pipeline?.Dispose();
        Device?.Dispose();
        Audio?.Dispose();
        RL.CloseWindow();
        IsOpen = false;
    }
}
