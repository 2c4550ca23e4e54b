using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Shop;

namespace CanopyDash.Game.Replay;

/// <summary>
/// Plays a replay on "GameCore": the one registered as a <see cref="ReplaySession"/> service (the
/// replay command), or one handed to <see cref="Play"/> while the game runs (watching a crash again,
/// the menu's attract mode). It starts the run in the phase the recording started (and, for the
/// command, at its fixed step), from the random state it stood at, and hands each recorded action over
/// at its step; the runner takes them instead of the keys and swipes. The recorder measures the outcome
/// of the command's replay as it measures any run.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    /// <summary>Steps past the recorded end after which a replay that did not end is given up (a minute).</summary>
    private const int OverrunSteps = 3000;

    [NonSerialized] private ReplaySession? session;
    [NonSerialized] private GlobalVariables? globals;
    [NonSerialized] private AutoplayBot? bot;
    [NonSerialized] private ReplayRecorder? recorder;
    [NonSerialized] private Controller? runner;
    [NonSerialized] private ShopWindow? shop;
    [NonSerialized] private int cursor;
    [NonSerialized] private bool started;
    [NonSerialized] private bool ended;
    [NonSerialized] private long startStep;
    [NonSerialized] private int lateInputs;

    /// <summary>The run is being played from the recording.</summary>
    public bool Playing => session != null && started && !ended;

    /// <summary>A replay was handed over and has not ended: it waits for the menu or plays.</summary>
    public bool Active => session != null && !ended;

    /// <summary>
    /// The game plays a run only to be watched (a replay or the bot inside the game): it pays nothing,
    /// stores nothing and shows no advertising. Set by those who start such a run.
    /// </summary>
    public bool Watching { get; set; }

    /// <summary>Fixed steps since the replayed run started (0 before).</summary>
    public int RunStep => started ? Step : 0;

    public ReplaySession? Session => session;

    protected override void OnCreate()
    {
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        bot = core?.GetComponent<AutoplayBot>();
        recorder = core?.GetComponent<ReplayRecorder>();
        runner = core?.GetComponent<Controller>();
        shop = scene.Find("shopWindow")?.GetComponent<ShopWindow>();
        Context.BeforeFixedStepHooks += BeforeFixedStep;
        if (recorder != null) recorder.RunRecorded += Ended;
        var service = Context.GetService<ReplaySession>();
        if (service != null) Play(service);
    }

    protected override void OnDestroy() => Context.BeforeFixedStepHooks -= BeforeFixedStep;

    /// <summary>
    /// Plays <paramref name="replay"/> from the next time the menu is ready; false (with the reason in
    /// <see cref="ReplaySession.Problem"/>) when this game cannot play it.
    /// </summary>
    public bool Play(ReplaySession replay)
    {
        session = replay;
        cursor = 0;
        lateInputs = 0;
        started = false;
        ended = false;
        string character = shop?.getSelectedCharacter()?.ID ?? "";
        if (character != replay.Run.Character)
            GiveUp($"it was played with the character \"{replay.Run.Character}\", and this game plays replays with \"{character}\" only");
        return !ended;
    }

    /// <summary>Stops handing actions over; the run goes on as the game has it, without a player.</summary>
    public void Stop()
    {
        ended = true;
        session = null;
    }

    /// <summary>
    /// A frame of two fixed steps has no frame pass between them, where the runner takes its input: an
    /// input due after the first is handed over before the second. Flow actions (pause, the continue)
    /// wait for the frame pass, as the time scale they set decides the frame's steps.
    /// </summary>
    private void BeforeFixedStep(Scene scene)
    {
        if (scene != Scene || !Playing || runner == null || globals == null || !globals.isInGamePlay()) return;
        ApplyRunnerInputs(runner);
    }

    protected override void OnFixedStep()
    {
        if (!Active) return;
        if (bot != null) bot.active = false;
        TryStart(inFixedStep: true);
        if (Playing && Step > session!.Run.Result.EndStep + OverrunSteps)
            GiveUp($"the run did not end by step {session.Run.Result.EndStep + OverrunSteps}; it was recorded to end at step {session.Run.Result.EndStep}");
    }

    protected override void OnFrame() => TryStart(inFixedStep: false);

    /// <summary>
    /// Flow actions come after the frame's routines: a click or an ad's outcome arrives between frames,
    /// after the flow's timed waits (which resume in the frame) have moved it on.
    /// </summary>
    protected override void OnLateStep()
    {
        if (!Playing) return;
        ApplyFlowInputs();
        // The recording ended where the game was quit, after the last step of a frame.
        if (session!.Run.Result.Quit && Step >= session.Run.Result.EndStep) recorder?.FinishAsQuit();
    }

    private int Step => (int)Math.Clamp(Time.FixedStepCount - startStep, 0, int.MaxValue);

    private void TryStart(bool inFixedStep)
    {
        if (started || ended || session == null || globals?.gameFSM == null) return;
        var run = session.Run;
        if (inFixedStep != run.StartedInFixedStep || globals.gameFSM.ActiveStateName != "Opening Scene") return;
        long now = Time.FixedStepCount;
        if (now < run.StartStep && !session.InGame) return;
        if (now > run.StartStep && !session.InGame)
            Log.Warn($"Replay: the menu was ready at step {now}, after the recorded start at step {run.StartStep}; the run starts late and may differ.");
        started = true;
        startStep = now;
        Context.Random.State = run.RandomAtStart;
        Log.Info($"Replay: the run starts at step {now} ({run.Inputs.Count} inputs, recorded {run.Result}).");
        globals.gameFSM.SendEvent("Play");
    }

    /// <summary>The runner's actions due by this step, in their order; called by the runner where it reads its input.</summary>
    public void ApplyRunnerInputs(Controller runner)
    {
        var inputs = session!.Run.Inputs;
        int step = Step;
        while (cursor < inputs.Count && inputs[cursor].Step <= step && !IsFlowAction(inputs[cursor].Action))
        {
            var input = inputs[cursor++];
            if (input.Step < step) lateInputs++;
            switch (input.Action)
            {
                case ReplayAction.LaneLeft: runner.HandleSwipe(TouchController.SwipeDirection.Left); break;
                case ReplayAction.LaneRight: runner.HandleSwipe(TouchController.SwipeDirection.Right); break;
                case ReplayAction.Jump: runner.HandleSwipe(TouchController.SwipeDirection.Up); break;
                case ReplayAction.Roll: runner.HandleSwipe(TouchController.SwipeDirection.Down); break;
                case ReplayAction.Kick: runner.Kick(); break;
                case ReplayAction.RollReleased: runner.ReleaseRoll(); break;
            }
        }
    }

    private void ApplyFlowInputs()
    {
        var inputs = session!.Run.Inputs;
        var flow = globals!.gameFSM;
        int step = Step;
        while (cursor < inputs.Count && inputs[cursor].Step <= step && IsFlowAction(inputs[cursor].Action))
        {
            var input = inputs[cursor];
            string flowEvent = FlowEvent(input.Action);
            // Not yet in the state that takes it (the run went otherwise): it waits rather than being lost.
            if (flow.ActiveState?.Handles(flowEvent) != true) return;
            cursor++;
            if (input.Step < step) lateInputs++;
            flow.SendEvent(flowEvent);
            if (input.Action == ReplayAction.Resume) globals.playPlayerAnimaiton("run");
        }
    }

    private static string FlowEvent(ReplayAction action) => action switch
    {
        ReplayAction.Pause => "PauseGame",
        ReplayAction.Resume => "ResumeGame",
        ReplayAction.ContinueAsked => "rewardedbuttonpressed",
        ReplayAction.ContinueGranted => "rewardedfinished",
        _ => "rewardedskiped",
    };

    private static bool IsFlowAction(ReplayAction action) => action is >= ReplayAction.ContinueAsked and <= ReplayAction.Resume;

    private void Ended(ReplayRun run)
    {
        if (!Playing || Watching) return;
        ended = true;
        session!.Replayed = run;
        if (lateInputs > 0) Log.Warn($"Replay: {lateInputs} inputs came after their recorded step.");
        bool same = run.Result.SameRunAs(session.Run.Result);
        Log.Info($"Replay: the run ended with {run.Result}{(same ? ", as recorded" : $", recorded {session.Run.Result}")}.");
        if (session.QuitAtEnd) Context.Quit();
    }

    private void GiveUp(string problem)
    {
        if (ended) return;
        ended = true;
        session!.Problem = problem;
        Log.Error($"Replay: cannot be played: {problem}.");
        if (session.QuitAtEnd) Context.Quit();
    }
}
