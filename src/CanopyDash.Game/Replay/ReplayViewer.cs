using CanopyDash.Engine;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Replay;

/// <summary>
/// A replay file played in the window (--replay without --headless): from its start at normal speed,
/// P pauses and F fast-forwards (the hint line at the bottom says so), the game's own buttons are out
/// of reach, and once the run's tally is over the game closes and reports as the headless replay does.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public const float FastForward = 4f;
    public const string PlayingHint = "Replay    [FFE066]P[-] pause    [FFE066]F[-] fast forward";
    public const string PausedHint = "Paused    [FFE066]P[-] play    [FFE066]F[-] fast forward";
    public const string FastHint = "Fast forward    [FFE066]P[-] pause    [FFE066]F[-] normal speed";

    [NonSerialized] private ReplaySession? session;
    [NonSerialized] private GlobalVariables? globals;
    [NonSerialized] private Label? hint;
    [NonSerialized] private GameObject? shield;
    [NonSerialized] private bool paused;
    [NonSerialized] private bool fast;
    [NonSerialized] private bool closing;

    /// <summary>The game plays a replay file in its window.</summary>
    public bool Viewing => session != null;
    public bool Paused => paused;
    public bool FastForwarding => fast;

    protected override void OnCreate()
    {
        var replay = Context.GetService<ReplaySession>();
        if (replay == null || Context.GetService<AppOptions>() is not { Headless: false })
        {
            Enabled = false;
            return;
        }
        session = replay;
        var scene = Scene!;
        globals = scene.Find("GameCore")?.GetComponent<GlobalVariables>();
        hint = scene.Find(ReplayInterfaceBuilder.Hint)?.GetComponent<Label>();
        shield = scene.Find(ReplayInterfaceBuilder.Shield);
        hint?.GameObject.SetActive(true);
        shield?.SetActive(true);
        Show();
    }

    protected override void OnFrame()
    {
        if (session == null || closing) return;
        bool changed = false;
        if (Input.GetKeyDown(Key.P))
        {
            paused = !paused;
            changed = true;
        }
        if (Input.GetKeyDown(Key.F))
        {
            fast = !fast;
            paused = false;
            changed = true;
        }
        if (changed) Show();
        bool over = session.Problem != null || (session.Replayed != null && globals?.gameFSM.ActiveStateName == "Opening Scene");
        if (!over) return;
        closing = true;
        Context.Pace.Speed = 1f;
        Log.Info("Replay: the replay is over; closing.");
        Context.Quit();
    }

    private void Show()
    {
        Context.Pace.Speed = paused ? 0f : fast ? FastForward : 1f;
        if (hint != null) hint.Text = paused ? PausedHint : fast ? FastHint : PlayingHint;
        Log.Info($"Replay: {(paused ? "paused" : fast ? "fast forward" : "playing")}.");
    }
}
