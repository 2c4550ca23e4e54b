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
/// until the tally, and where the runner was (its ghost trail). The finished run goes to the replay
/// folder when there is one. The flow's own transitions mark the start, the crash, pause and resume and
/// the continue by video.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    // Every input a replay can hold, made with the scene (about 1.3 MB): a list that grew when a run
    // passed its capacity (after an hour or so) allocated in play.
    [NonSerialized] private readonly int[] inputSteps = new int[ReplayFormat.MaxInputs];
    [NonSerialized] private readonly ReplayAction[] inputActions = new ReplayAction[ReplayFormat.MaxInputs];
    [NonSerialized] private int inputCount;
    // At its full length from the start (about 1 MB): a run longer than twenty minutes grew it in play,
    // half a megabyte at a time.
    [NonSerialized] private readonly GhostTrail trail = new(capacity: GhostTrail.MaxSamples);
    [NonSerialized] private DailyRun? daily;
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
    /// <summary>How the run being played (or about to be) started: seed, random state, options, day; null before the first.</summary>
    public ReplayRun? Start => header;
    /// <summary>Fixed steps since the run's start.</summary>
    public int RunStep => Step;
    /// <summary>Where the runner has been in this run (or the last), sampled along its fixed steps.</summary>
    public GhostTrail Trail => trail;
    public event Action<ReplayRun>? RunRecorded;

    protected override void OnCreate()
    {
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        achievements = core?.GetComponent<Achievements>();
        shop = scene.Find("shopWindow")?.GetComponent<ShopWindow>();
        player = scene.Find("player");
        daily = core?.GetComponent<DailyRun>();
        replayPlayer = core?.GetComponent<ReplayPlayer>();
        // A replay being played is measured here like any run, but never saved over the player's own.
        if (Context.GetService<ReplaySession>() == null) store = Context.GetService<ReplayStore>();
        var flow = globals?.gameFSM;
        if (flow == null) return;
        FlowHooks.On(flow, "Opening Scene", exit: _ => CaptureStart(), enter: _ => Abandon());
        FlowHooks.On(flow, "Shop", enter: _ => pendingStart = false);
        FlowHooks.On(flow, "Game Loop", enter: _ => BeginRun());
        FlowHooks.On(flow, "PreDeath", enter: _ => crashStep = Step);
        FlowHooks.On(flow, "Game Pause", enter: _ => Add(ReplayAction.Pause));
        FlowHooks.On(flow, "Game Resume", enter: _ => Resumed());
        FlowHooks.On(flow, "Watching Video", enter: _ =>
        {
            watchingVideo = true;
            Add(ReplayAction.ContinueAsked);
        });
        FlowHooks.On(flow, "High Score", enter: _ => Finish());
        FlowHooks.On(flow, "Tally", enter: _ => Finish());
    }

    /// <summary>Fixed steps since the run's start.</summary>
    private int Step => header == null ? 0 : (int)Math.Clamp(Time.FixedStepCount - header.StartStep, 0, int.MaxValue);

    /// <summary>Leaving the menu: Play resets the run next, which lays the track from here.</summary>
    private void CaptureStart()
    {
        var options = ReplayOptions.None;
        if (Settings.GetInt("tutorial", 0) != 0) options |= ReplayOptions.TutorialDone;
        if (Settings.GetInt("audio", 1) == 1) options |= ReplayOptions.SoundOn;
        // A replay's daily run is the same day's run again, though it starts through Play.
        int day = Context.GetService<ReplaySession>()?.Run.DailyDay ?? daily?.PendingDay ?? 0;
        if (GameOptions.Switch(Settings, Log, GameOptions.HoldToRollKey)) options |= ReplayOptions.HoldToRoll;
        if (GameOptions.Switch(Settings, Log, GameOptions.JumpToleranceKey)) options |= ReplayOptions.JumpTolerance;
        if (GameOptions.Switch(Settings, Log, GameOptions.RelaxedSpeedKey)) options |= ReplayOptions.RelaxedSpeed;
        header = new ReplayRun
        {
            Seed = day != 0 ? DailySeed.Seed(day) : Context.GetService<Engine.AppOptions>()?.Seed ?? 0,
            RandomAtStart = Context.Random.State,
            StartStep = Time.FixedStepCount,
            StartedInFixedStep = Time.InFixedStep,
            Character = shop?.getSelectedCharacter()?.ID ?? "",
            Options = options,
            DailyDay = day,
        };
        trail.Clear();
        pendingStart = true;
    }

    /// <summary>After the runner's own step (it comes first on "GameCore"): where the step left it.</summary>
    protected override void OnFixedStep()
    {
        if ((recording || pendingStart) && player != null) trail.Record(Step, player.Transform.Position);
    }

    private void BeginRun()
    {
        if (!pendingStart) return;
        pendingStart = false;
        // A run played only to be watched is nobody's run: the last one stays the one to watch again.
        if (replayPlayer?.Watching == true) return;
        inputCount = 0;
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

    public void RecordRollReleased() => Add(ReplayAction.RollReleased);

    private void Add(ReplayAction action)
    {
        if (!recording || inputCount == ReplayFormat.MaxInputs) return;
        inputSteps[inputCount] = Step;
        inputActions[inputCount] = action;
        inputCount++;
    }

    private ReplayInput[] RecordedInputs()
    {
        var list = new ReplayInput[inputCount];
        for (int i = 0; i < list.Length; i++) list[i] = new ReplayInput(inputSteps[i], inputActions[i]);
        return list;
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
            DailyDay = header.DailyDay,
            Inputs = RecordedInputs(),
            Result = new ReplayResult(achievements?.currentScore ?? 0, MathF.Max(player?.Transform.Position.Z ?? 0f, 0f),
                achievements?.currentPoints ?? 0, Math.Min(crashStep, end), end, quit),
        };
        LastRun = run;
        if (store != null && store.Save(run, trail)) Log.Info($"Replay of the run saved in {store.Folder} ({run.Inputs.Count} inputs, {run.Result}).");
        RunRecorded?.Invoke(run);
    }
}
