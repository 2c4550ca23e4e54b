using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Shop;

namespace CanopyDash.Game.Replay;

/// <summary>
/// Plays a replay on "GameCore" when a <see cref="ReplaySession"/> is registered: it starts the run at
/// the fixed step and in the phase the recording started, from the random state it stood at, and hands
/// each recorded action over at its step; the runner takes them instead of the keys and swipes. The
/// recorder measures the outcome as it measures any run.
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
    [NonSerialized] private int cursor;
    [NonSerialized] private bool started;
    [NonSerialized] private bool ended;
    [NonSerialized] private long startStep;
    [NonSerialized] private int lateInputs;

    /// <summary>The run is being played from the recording.</summary>
    public bool Playing => started && !ended;

    protected override void OnCreate()
    {
        session = Context.GetService<ReplaySession>();
        if (session == null)
        {
            Enabled = false;
            return;
        }
        var scene = Scene!;
        var core = scene.Find("GameCore");
        globals = core?.GetComponent<GlobalVariables>();
        bot = core?.GetComponent<AutoplayBot>();
        recorder = core?.GetComponent<ReplayRecorder>();
        runner = core?.GetComponent<Controller>();
        Context.BeforeFixedStepHooks += BeforeFixedStep;
        if (recorder != null) recorder.RunRecorded += Ended;
        string character = scene.Find("shopWindow")?.GetComponent<ShopWindow>()?.getSelectedCharacter()?.ID ?? "";
        if (character != session.Run.Character)
            GiveUp($"it was played with the character \"{session.Run.Character}\", and this game plays replays with \"{character}\" only");
    }

    protected override void OnDestroy()
    {
        if (session != null) Context.BeforeFixedStepHooks -= BeforeFixedStep;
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
        if (now < run.StartStep) return;
        if (now > run.StartStep)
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
        if (!Playing) return;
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
