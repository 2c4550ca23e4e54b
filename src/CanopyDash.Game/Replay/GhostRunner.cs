using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Replay;

/// <summary>
/// Races the best run on the same track (the day's best in a daily run): its see-through figure stands
/// where that run's runner stood at the same fixed step, taken from the trail kept next to its replay.
/// The files are read off the main thread while the menu is up; a run that starts before they are read
/// gets its ghost as soon as they are. The ghost only watches: nothing of the run reads it.
/// </summary>
public sealed class GhostRunner : Behaviour
{
    /// <summary>How far the ghost must be from the runner for the two runs to have parted ways.</summary>
    private const float PartDistance = 1f;

    /// <summary>The figure, set by the scene's author; hidden whenever there is no ghost.</summary>
    public GameObject? figure;

    [NonSerialized] private ReplayRecorder? recorder;
    [NonSerialized] private DailyRun? daily;
    [NonSerialized] private ReplayStore? store;
    [NonSerialized] private GameObject? player;
    [NonSerialized] private volatile Candidates? loaded;
    [NonSerialized] private int generation;
    [NonSerialized] private ReplayRun? raceOf;
    [NonSerialized] private bool decided;
    [NonSerialized] private GhostTrail? racing;
    [NonSerialized] private bool parted;
    [NonSerialized] private bool ended;

    /// <summary>The ghost is drawn this frame.</summary>
    public bool Shown => figure != null && figure.ActiveSelf;
    /// <summary>The best runs have been read since the menu last opened.</summary>
    public bool Ready => loaded != null;
    /// <summary>The best run raced in this run, or null.</summary>
    public GhostTrail? Racing => racing;

    private sealed record Candidates(int Day, GhostRace? Best, GhostRace? Daily, string? BestProblem, string? DailyProblem);

    protected override void OnCreate()
    {
        // A replay being played shows its own run only.
        if (Context.GetService<ReplaySession>() != null)
        {
            Enabled = false;
            return;
        }
        var scene = Scene!;
        var core = scene.Find("GameCore");
        recorder = core?.GetComponent<ReplayRecorder>();
        daily = core?.GetComponent<DailyRun>();
        store = Context.GetService<ReplayStore>();
        player = scene.Find("player");
        var flow = core?.GetComponent<GlobalVariables>()?.gameFSM;
        if (flow != null) FlowHooks.On(flow, "Opening Scene", enter: _ => Load());
        Load();
    }

    /// <summary>The best runs as the folder holds them now (a run that just ended may have become one).</summary>
    private void Load()
    {
        if (store == null) return;
        var folder = store;
        loaded = null;
        int day = daily?.Today ?? 0;
        int load = Interlocked.Increment(ref generation);
        Task.Run(() =>
        {
            var best = folder.LoadGhost(ReplayStore.BestFile, out string? bestProblem);
            string? dailyProblem = null;
            var dayBest = day != 0 ? folder.LoadGhost(ReplayStore.DailyFile(day), out dailyProblem) : null;
            // A later reading (the menu opened again meanwhile) wins over an earlier one that ends after it.
            if (Volatile.Read(ref generation) == load) loaded = new Candidates(day, best, dayBest, bestProblem, dailyProblem);
        });
    }

    protected override void OnLateStep()
    {
        var start = recorder?.Start;
        if (recorder == null || start == null || !recorder.Recording)
        {
            Show(false);
            return;
        }
        if (!ReferenceEquals(start, raceOf))
        {
            raceOf = start;
            decided = false;
            racing = null;
            parted = false;
            ended = false;
        }
        if (!decided && loaded is { } candidates)
        {
            decided = true;
            racing = Pick(candidates, start);
        }
        if (racing == null || ended) return;
        if (!racing.At(recorder.RunStep, out var at))
        {
            ended = true;
            Show(false);
            Log.Info($"Ghost: the best run ended here (z {racing.LastZ:0.0}).");
            return;
        }
        figure!.Transform.Position = at;
        Show(true);
        if (!parted && player != null && Vector3.Distance(at, player.Transform.Position) > PartDistance)
        {
            parted = true;
            Log.Info($"Ghost: the best run and this one part ways at z {at.Z:0.0}.");
        }
    }

    private GhostTrail? Pick(Candidates candidates, ReplayRun start)
    {
        // A file that stays bad is read at every visit of the menu, and said once.
        if (candidates.BestProblem != null) Log.Once(candidates.BestProblem, candidates.BestProblem);
        if (candidates.DailyProblem != null) Log.Once(candidates.DailyProblem, candidates.DailyProblem);
        if (figure == null || !GameOptions.Switch(Settings, Log, GameOptions.GhostKey, GameOptions.GhostDefault)) return null;
        var race = start.DailyDay != 0 ? (candidates.Day == start.DailyDay ? candidates.Daily : null) : candidates.Best;
        if (race == null || !race.SameTrackAs(start)) return null;
        string which = start.DailyDay != 0 ? $"the best daily run of {DailySeed.Text(start.DailyDay)}" : "the best run";
        Log.Info($"Ghost: racing {which} (score {race.Run.Result.Score}, {race.Run.Result.Distance:0} m).");
        return race.Trail;
    }

    private void Show(bool shown)
    {
        if (figure != null && figure.ActiveSelf != shown) figure.SetActive(shown);
    }
}
