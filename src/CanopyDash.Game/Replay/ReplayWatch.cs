using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Replay;

/// <summary>
/// WATCH on the end-of-run panel. The run just played is re-simulated in this game from its start:
/// rushed through undrawn frames (under a cover) up to five seconds before its crash, then shown
/// slowed down from a camera that keeps the runner and the outlined obstacle that ended the run in
/// view, until a second after the crash; then the tally once more. A second game in the process is
/// no option: the villains' combat mode and the registries of moving things are class-wide. While it
/// watches, the settings are a scratch and the recorder and the ads stand aside, so watching pays,
/// stores and records nothing.
/// </summary>
public sealed class ReplayWatch : Behaviour
{
    public const float SlowMotion = 0.35f;
    public const float SecondsBefore = 5f;
    public const float SecondsAfter = 1f;
    public const string SlowMotionHint = "Slow motion: the last five seconds before the crash";

    private enum Phase { Idle, Rushing, Showing }

    [NonSerialized] private Phase phase;
    [NonSerialized] private GlobalVariables? globals;
    [NonSerialized] private ReplayRecorder? recorder;
    [NonSerialized] private ReplayPlayer? player;
    [NonSerialized] private Achievements? achievements;
    [NonSerialized] private AutoplayBot? bot;
    [NonSerialized] private Controller? controller;
    [NonSerialized] private GameObject? runner;
    [NonSerialized] private Transform? mainCamera;
    [NonSerialized] private GameObject? watchButton;
    [NonSerialized] private GameObject? cover;
    [NonSerialized] private Label? hint;
    [NonSerialized] private ReplayOutline? outline;
    [NonSerialized] private int fromStep;
    [NonSerialized] private int toStep;
    [NonSerialized] private bool botWasActive;
    [NonSerialized] private bool wasMuted;
    [NonSerialized] private bool backToTally;
    // The obstacle of the last crash: the track object's place and its kind, which the re-simulated
    // track lays again (from a pooled object that may be another one of the same kind).
    [NonSerialized] private Vector3 crashObjectAt;
    [NonSerialized] private string crashObjectID = "";
    [NonSerialized] private bool crashObjectKnown;
    // The tally as it started counting the run, shown again afterwards.
    [NonSerialized] private int tallyScore, tallyPoints, tallyTotalPoints, tallyTotalScore;

    /// <summary>A watch is under way (rushing to its part or showing it).</summary>
    public bool Watching => phase != Phase.Idle;
    /// <summary>The slowed-down part is on screen.</summary>
    public bool Showing => phase == Phase.Showing;
    /// <summary>The obstacle framed by the outline while showing.</summary>
    public TrackObject? Outlined => outline?.Target;

    protected override void OnCreate()
    {
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        recorder = core?.GetComponent<ReplayRecorder>();
        player = core?.GetComponent<ReplayPlayer>();
        achievements = core?.GetComponent<Achievements>();
        bot = core?.GetComponent<AutoplayBot>();
        controller = core?.GetComponent<Controller>();
        runner = scene.Find("player");
        mainCamera = scene.Find("Main Camera")?.Transform;
        watchButton = scene.Find(ReplayInterfaceBuilder.WatchButton);
        cover = scene.Find(ReplayInterfaceBuilder.Cover);
        hint = scene.Find(ReplayInterfaceBuilder.Hint)?.GetComponent<Label>();
        outline = ReplayOutline.Create(scene);
        var flow = globals?.gameFSM;
        if (flow == null) return;
        FlowHooks.On(flow, "PreDeath", enter: _ => NoteCrash());
        FlowHooks.On(flow, "Tally", enter: _ => NoteTally());
        // Watched once, the run can be watched again.
        FlowHooks.On(flow, "Tally Again", enter: _ => watchButton?.SetActive(CanWatch));
    }

    /// <summary>A run can be watched again when it ended in a crash and the game plays it as it was recorded.</summary>
    public bool CanWatch =>
        recorder?.LastRun is { Result: { CrashStep: >= 0, Quit: false } } && player is { Active: false, Watching: false }
        && Context.GetService<ReplaySession>() == null;

    private void NoteCrash()
    {
        if (phase == Phase.Showing) Log.Info($"Replay: the watched run crashes at step {player?.RunStep}.");
        if (Watching || player?.Watching == true || runner == null) return;
        crashObjectKnown = false;
        var hit = Crashed();
        if (hit == null) return;
        crashObjectAt = hit.Transform.Position;
        crashObjectID = hit.ID;
        crashObjectKnown = true;
    }

    /// <summary>The track object the run ended on: what the runner ran into, else (held against a wall) the nearest obstacle.</summary>
    private TrackObject? Crashed()
    {
        for (var t = controller?.lastCrashObstacle?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<TrackObject>() is { } record) return record;
        var at = runner!.Transform.Position;
        TrackObject? nearest = null;
        float best = 12f;
        foreach (var obstacle in TrackObjects())
        {
            if (obstacle.objectGroup is TrackObject.ObjectGroup.PowerUps or TrackObject.ObjectGroup.Pickables) continue;
            float d = Vector3.Distance(obstacle.Transform.Position with { Y = at.Y }, at);
            if (d >= best) continue;
            best = d;
            nearest = obstacle;
        }
        return nearest;
    }

    private void NoteTally()
    {
        if (Watching || achievements == null) return;
        tallyScore = achievements.storedScore;
        tallyPoints = achievements.currentPoints;
        tallyTotalPoints = achievements.storedTotalPoints;
        tallyTotalScore = achievements.storedTotalScore;
        watchButton?.SetActive(CanWatch);
    }

    /// <summary>The laid track's objects, under the pieces of "TracksRoot".</summary>
    private IEnumerable<TrackObject> TrackObjects()
    {
        var root = Scene!.Find("TracksRoot");
        if (root == null) yield break;
        foreach (var piece in root.Transform.Children)
        {
            if (!piece.GameObject.ActiveSelf) continue;
            foreach (var o in piece.GameObject.GetComponentsInChildren<TrackObject>())
                yield return o;
        }
    }

    /// <summary>Invoked by the flow as WATCH is pressed: sets the replay up, which starts from the menu the flow goes to next.</summary>
    public void rewind()
    {
        var run = recorder?.LastRun;
        if (Watching || run == null || player == null || !CanWatch)
        {
            backToTally = true;
            return;
        }
        Settings.BeginScratch();
        ReplaySettings.Apply(Settings, run);
        player.Watching = true;
        botWasActive = bot?.active == true;
        if (!player.Play(new ReplaySession(run) { InGame = true }))
        {
            EndWatch();
            return;
        }
        int steps(float seconds) => (int)MathF.Round(seconds / Time.FixedDeltaTime);
        int crash = run.Result.CrashStep;
        fromStep = Math.Max(0, crash - steps(SecondsBefore));
        toStep = crash + steps(SecondsAfter);
        watchButton?.SetActive(false);
        phase = Phase.Rushing;
        var listener = AudioListener.For(Context);
        wasMuted = listener.Muted;
        listener.Muted = true;
        cover?.SetActive(true);
        Context.Pace.Rush = true;
        Log.Info($"Replay: watching the run again, rushed to step {fromStep}, shown slowed down to step {toStep} (crash at step {crash}).");
    }

    protected override void OnFixedStep()
    {
        if (phase == Phase.Idle || player == null) return;
        if (!player.Active)
        {
            // The replay gave up (it did not play as recorded): back to the tally all the same.
            EndWatch();
            return;
        }
        if (!player.Playing) return;
        int step = player.RunStep;
        if (phase == Phase.Rushing && step >= fromStep) BeginShowing();
        else if (phase == Phase.Showing && step >= toStep) EndWatch();
    }

    protected override void OnFrame()
    {
        if (!backToTally) return;
        backToTally = false;
        globals?.gameFSM.SendEvent("WatchOver");
    }

    private void BeginShowing()
    {
        phase = Phase.Showing;
        Context.Pace.Rush = false;
        Context.Pace.Speed = SlowMotion;
        AudioListener.For(Context).Muted = wasMuted;
        cover?.SetActive(false);
        if (hint != null)
        {
            hint.Text = SlowMotionHint;
            hint.GameObject.SetActive(true);
        }
        outline?.Show(FindCrashObject());
        Log.Info($"Replay: showing the last seconds before the crash at {SlowMotion:0.##} speed{(Outlined != null ? $", \"{Outlined.ID}\" outlined" : "")}.");
    }

    private TrackObject? FindCrashObject()
    {
        if (!crashObjectKnown) return null;
        foreach (var o in TrackObjects())
            if (o.ID == crashObjectID && Vector3.DistanceSquared(o.Transform.Position, crashObjectAt) < 0.01f) return o;
        return null;
    }

    /// <summary>
    /// After the runner's camera has moved: a view from behind, above and aside of the middle between the
    /// runner and the obstacle, as far off as they are apart, so that both stay in view; above the trees.
    /// </summary>
    protected override void OnLateStep()
    {
        if (phase != Phase.Showing || mainCamera == null || runner == null) return;
        var r = runner.Transform.Position;
        var target = outline?.Target != null ? outline.Center : r + new Vector3(0f, 0f, 30f);
        float apart = Vector3.Distance(r, target);
        var look = Vector3.Lerp(r, target, 0.5f) + new Vector3(0f, 1f, 0f);
        var eye = look + new Vector3(6f + 0.2f * apart, 12f + 0.3f * apart, -(10f + 0.35f * apart));
        mainCamera.Position = eye;
        mainCamera.Rotation = MathUtil.LookRotation(Vector3.Normalize(look - eye));
    }

    private void EndWatch()
    {
        bool watched = phase != Phase.Idle;
        phase = Phase.Idle;
        Context.Pace.Rush = false;
        Context.Pace.Speed = 1f;
        if (watched) AudioListener.For(Context).Muted = wasMuted;
        player?.Stop();
        if (player != null) player.Watching = false;
        if (bot != null) bot.active = botWasActive;
        Settings.EndScratch();
        outline?.Show(null);
        cover?.SetActive(false);
        hint?.GameObject.SetActive(false);
        achievements?.restoreSavedRun(tallyScore, tallyPoints, tallyTotalPoints, tallyTotalScore);
        Log.Info("Replay: watched; back to the tally.");
        backToTally = true;
    }
}
