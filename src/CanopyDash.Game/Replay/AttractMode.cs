using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Replay;

/// <summary>
/// After <see cref="IdleSeconds"/> of real time without a key or a click on the menu, the best replay
/// (or the bot, when there is none this game can play) runs behind the menu, quiet, until a key or a
/// click, which brings the normal menu back without starting anything. The settings are a scratch
/// meanwhile and the run is not recorded: the player's progress stays as it was.
/// </summary>
public sealed class AttractMode : Behaviour
{
    public const float IdleSeconds = 30f;
    public const string BestRunTitle = "Replay of your best run";
    public const string DemoTitle = "Demo run";

    [NonSerialized] private GlobalVariables? globals;
    [NonSerialized] private ReplayPlayer? player;
    [NonSerialized] private AutoplayBot? bot;
    [NonSerialized] private OptionsMenu? options;
    [NonSerialized] private GameObject? sign;
    [NonSerialized] private GameObject? shield;
    [NonSerialized] private GameObject? menu;
    [NonSerialized] private GameObject? hud;
    [NonSerialized] private Label? title;
    [NonSerialized] private ReplayRun? best;
    [NonSerialized] private float idle;
    [NonSerialized] private bool active;
    [NonSerialized] private bool botWasActive;
    [NonSerialized] private bool wasMuted;

    /// <summary>A run plays behind the menu.</summary>
    public bool Active => active;
    /// <summary>It is the best replay (not the bot).</summary>
    public bool PlaysBestRun => active && player?.Active == true;
    /// <summary>Real seconds without input on the menu so far.</summary>
    public float IdleTime => idle;

    protected override void OnCreate()
    {
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        player = core?.GetComponent<ReplayPlayer>();
        bot = core?.GetComponent<AutoplayBot>();
        options = scene.Find(MenuNames.UIRoot)?.GetComponent<OptionsMenu>();
        sign = scene.Find(ReplayInterfaceBuilder.AttractSign);
        shield = scene.Find(ReplayInterfaceBuilder.Shield);
        menu = scene.Find(MenuNames.MainMenu);
        hud = scene.Find(MenuNames.Hud);
        title = scene.Find(ReplayInterfaceBuilder.AttractTitle)?.GetComponent<Label>();
        // Replaying a file is watching already.
        if (Context.GetService<ReplaySession>() != null) Enabled = false;
    }

    protected override void OnFrame()
    {
        var flow = globals?.gameFSM;
        if (flow == null || player == null) return;
        if (active)
        {
            // The bot presses actions, never keys or pad buttons: any of those is a person.
            if (Input.AnyPressed() || Input.Gamepad.AnyPressed()) Stop();
            else Keep(flow.ActiveStateName);
            return;
        }
        bool waiting = flow.ActiveStateName == "Opening Scene" && !Input.AnyPressed() && !Input.Gamepad.AnyPressed() && !player.Active && bot?.active != true
            && !DialogWindow.dialogState && options?.isOpen != true;
        idle = waiting ? idle + Time.UnscaledDeltaTime : 0f;
        if (idle >= IdleSeconds) Begin();
    }

    private void Begin()
    {
        active = true;
        idle = 0f;
        botWasActive = bot?.active == true;
        var listener = AudioListener.For(Context);
        wasMuted = listener.Muted;
        listener.Muted = true;
        best = LoadBest();
        player!.Watching = true;
        sign?.SetActive(true);
        shield?.SetActive(true);
        StartRun();
        Log.Info($"Attract mode: {(PlaysBestRun ? "the best replay" : "the bot")} plays behind the menu.");
    }

    private ReplayRun? LoadBest()
    {
        var store = Context.GetService<ReplayStore>();
        if (store == null) return null;
        string path = Path.Combine(store.Folder, ReplayStore.BestFile);
        return File.Exists(path) && store.TryLoad(path, out var run, quiet: true) ? run : null;
    }

    /// <summary>A run from the menu, on settings of its own: the replay's, or the player's for the bot.</summary>
    private void StartRun()
    {
        Settings.BeginScratch();
        if (best != null)
        {
            ReplaySettings.Apply(Settings, best);
            if (player!.Play(new ReplaySession(best) { InGame = true }))
            {
                if (title != null) title.Text = BestRunTitle;
                return;
            }
            // Recorded with another character, say: the bot plays instead.
            player.Stop();
            best = null;
        }
        if (bot != null) bot.active = true;
        if (title != null) title.Text = DemoTitle;
    }

    private void Keep(string state)
    {
        // The run plays behind the menu, not as a run of the player's.
        if (menu != null && !menu.ActiveSelf) menu.SetActive(true);
        if (hud != null && hud.ActiveSelf) hud.SetActive(false);
        if (state is "PreDeath" or "Death Scene" or "Run Over" or "High Score" or "Tally")
        {
            // Over: the same again from the menu, with nothing of this run kept.
            Settings.EndScratch();
            globals!.gameFSM.SendEvent("AttractOver");
            StartRun();
        }
    }

    /// <summary>A key or a click: the run is given up and the menu is the menu again.</summary>
    private void Stop()
    {
        active = false;
        idle = 0f;
        player!.Stop();
        player.Watching = false;
        if (bot != null) bot.active = botWasActive;
        Settings.EndScratch();
        AudioListener.For(Context).Muted = wasMuted;
        sign?.SetActive(false);
        shield?.SetActive(false);
        globals!.gameFSM.SendEvent("AttractOver");
        Log.Info("Attract mode: over; back to the menu.");
    }
}
