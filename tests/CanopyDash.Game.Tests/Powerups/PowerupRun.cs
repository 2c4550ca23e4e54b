using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Tests.Powerups;

/// <summary>
/// The real game scene in a run. The runner stands still at the start of the road, so that only the
/// test decides what is picked up and nothing ends the run but the test.
/// </summary>
internal sealed class PowerupRun
{
    public MainSceneFixture F { get; }
    public Scene Scene => F.Scene;
    public PowerupController P => Scene.Find("GameCore")!.GetComponent<PowerupController>()!;
    public TrackGenerator Gen => Scene.Find("GameCore")!.GetComponent<TrackGenerator>()!;
    public Achievements Scores => Scene.Find("GameCore")!.GetComponent<Achievements>()!;
    public string State => F.State;

    /// <param name="tutorialDone">Past the first-run tutorial, where a crash is a second try rather than the end of the run.</param>
    public PowerupRun(bool play = true, bool tutorialDone = false)
    {
        var settings = CanopyDash.Engine.Settings.SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log { WriteToStandardError = false });
        if (tutorialDone) settings.SetInt("tutorial", 1);
        F = new MainSceneFixture(settings);
        if (!play) return;
        Send("Play");
        HoldRunner();
    }

    public void HoldRunner()
    {
        var runner = Scene.Find("GameCore")!.GetComponent<Controller>()!;
        runner.isGameOver = true;
        runner.Enabled = false;
    }

    public void Send(string e) => F.Globals.gameFSM.SendEvent(e);

    public void Seconds(float s) => F.Seconds(s);

    public bool PanelIn => Shown(P.progresBarTween!);
    public bool MessageIn => Shown(P.messageBoardTween!);
    public bool LetterBoardIn => Shown(P.letterBoardTween!);

    /// <summary>A board is in when it plays (or has played) forward.</summary>
    public static bool Shown(TweenPosition t) => t.Direction == TweenDirection.Forward && (t.IsPlaying || t.Factor > 0.99f);

    public IEnumerable<GameObject> Placed(Func<TrackObject, bool> which) =>
        Gen.trackObjectPool.Where(o => o.GetComponent<TrackObject>() is { positioned: true } r && which(r));

    /// <summary>Pauses and resumes through the pause menu's events, to the end of the resume countdown.</summary>
    public void PauseFor(float seconds)
    {
        Send("PauseGame");
        F.Seconds(seconds);
        Send("ResumeGame");
        for (int i = 0; i < 600 && State != "Game Loop"; i++) F.Frame();
    }
}
