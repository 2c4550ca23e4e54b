using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Timing;

namespace CanopyDash.Engine;

/// <summary>
/// Everything one running game shares: clocks, input, the random source, the log, the settings
/// store, the scenes, and the services a host plugs in (display, audio, renderer). One frame of the
/// game is <see cref="Frame"/>, which keeps the documented order of passes.
/// </summary>
public sealed class EngineContext
{
    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>The input as actions, through the key bindings and the gamepad map.</summary>
    public InputActions Actions { get; }
    public RandomSource Random { get; } = new();
    public Log Log { get; }
    public SettingsStore Settings { get; }
    public SceneManager Scenes { get; }
    public Dictionary<Type, object> Services { get; } = new();
    /// <summary>How fast the host runs frames (<see cref="HostFrame"/>); game code sets it.</summary>
    public HostPace Pace { get; } = new();

    /// <summary>True during a frame the host runs without drawing (a rushed or sped-up frame).</summary>
    public bool DrawingSkipped { get; private set; }

    /// <summary>The headless test host rethrows what a hook throws instead of logging and disabling the component.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Screen (window) size in pixels; the headless host keeps the default.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Set by game code that wants the app to end (the quit question answered Yes).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Passes that run between the fixed steps and the end of the frame, plugged in by engine systems.</summary>
    /// <summary>Before each fixed step, outside it: what is due after the last step when a frame holds several.</summary>
    public event Action<Scene>? BeforeFixedStepHooks;  // replays
    public event Action<Scene>? AfterFixedStepHooks;   // physics
    public event Action<Scene>? BeforeFrameHooks;      // interface pointer handling
    public event Action<Scene>? AfterLateHooks;        // render

    public EngineContext(Log log, SettingsStore settings)
    {
        Log = log;
        Settings = settings;
        Scenes = new SceneManager(this);
        Actions = new InputActions(Input);
    }

    /// <summary>A context for tests: in-memory settings, silent log, exceptions rethrown.</summary>
    public static EngineContext ForTests(SettingsStore? settings = null)
    {
        var log = new Log { WriteToStandardError = false };
        return new EngineContext(log, settings ?? SettingsStore.InMemory(log)) { RethrowExceptions = true };
    }

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    public void Quit()
    {
        if (!QuitRequested) Log.Info("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>
    /// What a host runs for one of its frames, at the <see cref="Pace"/> the game asked for: one frame
    /// of the real span (scaled down when slowed), several when sped up or rushed, only the last drawn.
    /// Input is sampled for the first of them only.
    /// </summary>
    public void HostFrame(float realDelta, Action<InputState>? sampleInput = null)
    {
        if (Pace.Rush)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            DrawingSkipped = true;
            try
            {
                while (Pace.Rush && !QuitRequested && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < Pace.RushBudgetSeconds)
                {
                    Frame(HostPace.RushFrameSpan, sampleInput);
                    sampleInput = null;
                }
            }
            finally { DrawingSkipped = false; }
            // Drawn, without moving the game on: the window shows where the rush stands.
            Frame(0f, sampleInput);
            return;
        }
        float speed = Pace.Speed;
        if (speed <= 1f)
        {
            Frame(realDelta * speed, sampleInput);
            return;
        }
        int frames = Math.Min((int)MathF.Ceiling(speed), HostPace.MaxFramesPerHostFrame);
        float span = realDelta * speed / frames;
        for (int i = 0; i < frames; i++)
        {
            DrawingSkipped = i < frames - 1;
            try { Frame(span, i == 0 ? sampleInput : null); }
            finally { DrawingSkipped = false; }
        }
    }

    /// <summary>
    /// One frame: fixed steps (hooks, physics, fixed-step routines), input, per-frame hooks and
    /// routines, late-step hooks and tweens, render, then the deferred destructions.
    /// </summary>
    /// <param name="realDelta">Real seconds since the last frame.</param>
    /// <param name="sampleInput">Fills the input state for this frame; null keeps what a test set.</param>
    public void Frame(float realDelta, Action<InputState>? sampleInput = null)
    {
        Scenes.BeginFrame();
        var scene = Scenes.Active;
        int steps = Time.BeginFrame(realDelta);
        if (scene != null)
        {
            scene.RunPendingStarts();
            for (int i = 0; i < steps; i++)
            {
                BeforeFixedStepHooks?.Invoke(scene);
                Time.AdvanceFixed();
                Time.InFixedStep = true;
                try
                {
                    scene.RunFixedHooks();
                    AfterFixedStepHooks?.Invoke(scene);
                    scene.Routines.RunFixed();
                }
                finally { Time.InFixedStep = false; }
                scene.FixedStepsRun++;
            }
            if (scene.FixedStepsRun == 0) scene.SecondsBeforeFirstStep += Time.UnscaledDeltaTime;
        }
        sampleInput?.Invoke(Input);
        if (scene != null)
        {
            BeforeFrameHooks?.Invoke(scene);
            scene.RunPendingStarts();
            scene.RunFrameHooks();
            scene.Routines.RunFrame();
            scene.RunLateHooks();
            AfterLateHooks?.Invoke(scene);
            scene.ProcessDestroys();
        }
        Input.BeginFrame();
        Actions.EndFrame();
        Scenes.EndFrame();
    }
}
