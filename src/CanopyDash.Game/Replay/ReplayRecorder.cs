using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Shop;

namespace CanopyDash.Game.Replay;

/// <summary>
/// Records every run on "GameCore": where the random source stood and the fixed step at its start,
/// then each action with the fixed step (counted from the start) after which the runner applied it,
/// until the tally. The finished run goes to the replay folder when there is one. The flow's own
/// transitions mark the start, the crash, pause and resume and the continue by video.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    /// <summary>Enough for a long run; more inputs grow the list, which is rare.</summary>
    private const int InputCapacity = 4096;

    [NonSerialized] private readonly List<ReplayInput> inputs = new(InputCapacity);
    [NonSerialized] private GlobalVariables? globals;
    [NonSerialized] private Achievements? achievements;
    [NonSerialized] private ShopWindow? shop;
    [NonSerialized] private GameObject? player;
    [NonSerialized] private ReplayStore? store;
    [NonSerialized] private ReplayPlayer? replayPlayer;
    [NonSerialized] private bool pendingStart;
    [NonSerialized] private ReplayRun? header;
    [NonSerialized] private bool recording;
    [NonSerialized] private bool watchingVideo;
    [NonSerialized] private int crashStep = -1;

    /// <summary>The last run recorded to its end.</summary>
    public ReplayRun? LastRun { get; private set; }
    public bool Recording => recording;
    public event Action<ReplayRun>? RunRecorded;

    protected override void OnCreate()
    {
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        achievements = core?.GetComponent<Achievements>();
        shop = scene.Find("shopWindow")?.GetComponent<ShopWindow>();
        player = scene.Find("player");
        replayPlayer = core?.GetComponent<ReplayPlayer>();
        // A replay being played is measured here like any run, but never saved over the player's own.
        if (Context.GetService<ReplaySession>() == null) store = Context.GetService<ReplayStore>();
        var flow = globals?.gameFSM;
        if (flow == null) return;
        Hook(flow, "Opening Scene", exit: _ => CaptureStart(), enter: _ => Abandon());
        Hook(flow, "Shop", enter: _ => pendingStart = false);
        Hook(flow, "Game Loop", enter: _ => BeginRun());
        Hook(flow, "PreDeath", enter: _ => crashStep = Step);
        Hook(flow, "Game Pause", enter: _ => Add(ReplayAction.Pause));
        Hook(flow, "Game Resume", enter: _ => Resumed());
        Hook(flow, "Watching Video", enter: _ =>
        {
            watchingVideo = true;
            Add(ReplayAction.ContinueAsked);
        });
        Hook(flow, "High Score", enter: _ => Finish());
        Hook(flow, "Tally", enter: _ => Finish());
    }

    /// <summary>Adds a call to the enter or exit actions of a flow state (none when the flow has no such state).</summary>
    internal static void Hook(FlowMachine flow, string state, Action<FlowMachine>? enter = null, Action<FlowMachine>? exit = null)
    {
        var s = flow.GetState(state);
        if (s == null) return;
        if (enter != null) s.OnEnter(new CallAction(enter));
        if (exit != null) s.OnExit(new CallAction(exit));
    }

    /// <summary>Fixed steps since the run's start.</summary>
    private int Step => header == null ? 0 : (int)Math.Clamp(Time.FixedStepCount - header.StartStep, 0, int.MaxValue);

    /// <summary>Leaving the menu: Play resets the run next, which lays the track from here.</summary>
    private void CaptureStart()
    {
        var options = ReplayOptions.None;
        if (Settings.GetInt("tutorial", 0) != 0) options |= ReplayOptions.TutorialDone;
        if (Settings.GetInt("audio", 1) == 1) options |= ReplayOptions.SoundOn;
        header = new ReplayRun
        {
            Seed = Context.GetService<Engine.AppOptions>()?.Seed ?? 0,
            RandomAtStart = Context.Random.State,
            StartStep = Time.FixedStepCount,
            StartedInFixedStep = Time.InFixedStep,
            Character = shop?.getSelectedCharacter()?.ID ?? "",
            Options = options,
        };
        pendingStart = true;
    }

    private void BeginRun()
    {
        if (!pendingStart) return;
        pendingStart = false;
        // A run played only to be watched is nobody's run: the last one stays the one to watch again.
        if (replayPlayer?.Watching == true) return;
        inputs.Clear();
        crashStep = -1;
        watchingVideo = false;
        recording = true;
    }

    private void Resumed()
    {
        if (!watchingVideo)
        {
            Add(ReplayAction.Resume);
            return;
        }
        watchingVideo = false;
        Add(ReplayAction.ContinueGranted);
    }

    /// <summary>The runner applied a swipe or a key.</summary>
    public void Record(TouchController.SwipeDirection direction)
    {
        switch (direction)
        {
            case TouchController.SwipeDirection.Left: Add(ReplayAction.LaneLeft); break;
            case TouchController.SwipeDirection.Right: Add(ReplayAction.LaneRight); break;
            case TouchController.SwipeDirection.Up: Add(ReplayAction.Jump); break;
            case TouchController.SwipeDirection.Down: Add(ReplayAction.Roll); break;
        }
    }

    public void RecordKick() => Add(ReplayAction.Kick);

    private void Add(ReplayAction action)
    {
        if (recording && inputs.Count < ReplayFormat.MaxInputs) inputs.Add(new ReplayInput(Step, action));
    }

    /// <summary>Home from the pause screen gives the run up: there is nothing to keep.</summary>
    private void Abandon() => recording = false;

    /// <summary>Quitting during a run ends it as it stands, as its scores are kept too.</summary>
    protected override void OnApplicationQuit()
    {
        if (recording) Finish(quit: true);
    }

    /// <summary>Ends the recording where the run stands (a replay of a run that was quit stops at its step).</summary>
    public void FinishAsQuit() => Finish(quit: true);

    private void Finish(bool quit = false)
    {
        if (!recording || header == null) return;
        recording = false;
        // Quitting pays the rewards still counting in, as a game over does; whichever quit hook runs
        // first, the run is measured with them, and a replay that stops at this step measures the same.
        if (quit) globals?.reportRunEnded();
        // A video that was not watched to its end is the same decision as no video.
        if (watchingVideo) Add(ReplayAction.ContinueRefused);
        watchingVideo = false;
        int end = Step;
        var run = new ReplayRun
        {
            GameVersion = header.GameVersion,
            Seed = header.Seed,
            RandomAtStart = header.RandomAtStart,
            StartStep = header.StartStep,
            StartedInFixedStep = header.StartedInFixedStep,
            Character = header.Character,
            Options = header.Options,
            Inputs = inputs.ToArray(),
            Result = new ReplayResult(achievements?.currentScore ?? 0, MathF.Max(player?.Transform.Position.Z ?? 0f, 0f),
                achievements?.currentPoints ?? 0, Math.Min(crashStep, end), end, quit),
        };
        LastRun = run;
        if (store != null && store.Save(run)) Log.Info($"Replay of the run saved in {store.Folder} ({run.Inputs.Count} inputs, {run.Result}).");
        RunRecorded?.Invoke(run);
    }
}
