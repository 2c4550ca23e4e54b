using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Replay;

/// <summary>
/// The menu's DAILY: today's run, on the track of the day's seed (<see cref="DailySeed"/>). The random
/// source is set from the seed right before Play, so every daily run of a day lays the same track; the
/// recorder notes the day while the flow leaves the menu.
/// </summary>
public sealed class DailyRun : Behaviour
{
    [NonSerialized] private GlobalVariables? globals;

    /// <summary>The day of the daily run that Play is starting, while it starts; 0 otherwise.</summary>
    public int PendingDay { get; private set; }

    protected override void OnCreate() => globals = Scene!.Find("GameCore")?.GetComponent<GlobalVariables>();

    /// <summary>Today by UTC; a <see cref="TimeProvider"/> service stands in for the clock in tests.</summary>
    public int Today => DailySeed.Day((Context.GetService<TimeProvider>() ?? TimeProvider.System).GetUtcNow());

    public void play()
    {
        var flow = globals?.gameFSM;
        if (flow == null || flow.ActiveStateName != "Opening Scene" || flow.ActiveState?.Handles("Play") != true) return;
        int day = Today;
        int seed = DailySeed.Seed(day);
        Context.Random.Seed(seed);
        Log.Info($"Daily run of {DailySeed.Text(day)}: seed {seed}.");
        PendingDay = day;
        try { flow.SendEvent("Play"); }
        finally { PendingDay = 0; }
    }
}
