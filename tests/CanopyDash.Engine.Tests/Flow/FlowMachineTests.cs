/*
 * Checks FlowMachine, an event-driven state machine component, by running small scenes under a
 * test EngineContext. Load builds a scene whose states the test itself declares; no state is
 * active until the first ctx.Frame, so a typical test calls Load, then Frame, then sends events.
 * Results are read from ActiveStateName, from the journal that actions and FlowTestTarget write to
 * in order, and from the log, where entering a state leaves an info line. xUnit creates a new
 * instance of the class for each test, so the context, journal and machine start fresh.
 */
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Flow;

public sealed class FlowMachineTests
{
    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly List<string> journal = new();
    private Scene scene = null!;
    private FlowMachine machine = null!;
    private FlowTestTarget target = null!;

    /// <summary>A scene with a machine on "Flow" (authored by the caller) and a target component on "GameCore".</summary>
    private void Load(Action<FlowMachine> author)
    {
        // The builder runs inside ctx.Scenes.Load below, so the machine and target fields are set
        // by the time this helper returns.
        ctx.Scenes.Register("t", s =>
        {
            machine = s.CreateObject("Flow").AddComponent<FlowMachine>();
            machine.MachineName = "Game Flow";
            // The author runs before target is assigned, so a state's actions may use that field
            // when they run, but not while the states are being declared.
            author(machine);
            target = s.CreateObject("GameCore").AddComponent<FlowTestTarget>();
            target.Journal = journal;
        });
        scene = ctx.Scenes.Load("t");
    }

    /// <summary>
    /// Matches on the text of the entry line, which has the machine name and then the state name in
    /// quotes. Changing that wording breaks the tests that count or split these lines.
    /// </summary>
    private List<string> StateLines() =>
        ctx.Log.Recent.Where(l => l.StartsWith("[info] Flow ")).ToList();

    [Fact]
    public void The_start_state_is_entered_on_the_first_frame_after_every_creation_hook()
    {
        bool targetCreatedAtEnter = false;
        Load(m =>
        {
            // Where no StartState is set, the other tests see the first state added become active.
            // Boot comes first here so that the explicit StartState has to win over that default.
            m.AddState("Boot");
            // The target is created after the machine in the builder, so Created is true here only
            // if entering waits until the later object's hook has run too.
            m.AddState("Opening Scene").OnEnter(() => targetCreatedAtEnter = target.Created);
            m.StartState = "Opening Scene";
        });
        // Having no active state reads as an empty string, not null.
        Assert.Equal("", machine.ActiveStateName);

        ctx.Frame(0.02f);

        Assert.Equal("Opening Scene", machine.ActiveStateName);
        Assert.True(targetCreatedAtEnter);
        Assert.Equal(new[] { "[info] Flow \"Game Flow\" entered state \"Opening Scene\"" }, StateLines());
    }

    [Fact]
    public void An_event_acts_before_the_senders_next_line_and_unhandled_events_are_ignored()
    {
        Load(m =>
        {
            m.AddState("Menu").On("Play", "Game Loop").OnExit(() => journal.Add("exit Menu"));
            m.AddState("Game Loop").OnEnter(() => journal.Add("enter Game Loop"));
        });
        ctx.Frame(0.02f);

        target.Forward("Flow", "Pause");  // not handled in Menu
        target.Forward("Flow", "Play");

        // Forward notes the state right after SendEvent returns. Pause leaves Menu in place, while
        // Play runs the exit and enter actions inside the call, so both come before the second
        // note.
        Assert.Equal(new[] { "after send: Menu", "exit Menu", "enter Game Loop", "after send: Game Loop" }, journal);
        Assert.Equal(2, StateLines().Count);
    }

    [Fact]
    public void An_event_sent_by_an_enter_action_is_handled_at_once_and_the_rest_of_the_left_state_is_skipped()
    {
        Load(m =>
        {
            m.AddState("A").On("go", "B");
            // The second enter action sends "skip" while B is still being entered. The change to C
            // happens inside that call, exit actions included, so the third enter action belongs
            // to a state already left and must not run.
            m.AddState("B").On("skip", "C")
                .OnEnter(() => journal.Add("B1"))
                .OnEnter(new SendEventAction("skip"))
                .OnEnter(() => journal.Add("B2 (must not run)"))
                .OnExit(() => journal.Add("exit B"));
            m.AddState("C").OnEnter(() => journal.Add("C"));
        });
        ctx.Frame(0.02f);

        machine.SendEvent("go");

        Assert.Equal("C", machine.ActiveStateName);
        Assert.Equal(new[] { "B1", "exit B", "C" }, journal);
        // Splitting the line at the quotes gives the machine name at index 1 and the state name at
        // index 3.
        Assert.Equal(new[] { "A", "B", "C" }, StateLines().Select(l => l.Split('"')[3]));
    }

    [Fact]
    public void An_endless_loop_of_events_is_cut_with_one_log_line()
    {
        Load(m =>
        {
            // Entering either state sends the event that enters the other, so the changes nest
            // ever deeper inside the first frame until the machine cuts them off.
            m.AddState("Ping").On("next", "Pong").OnEnter(new SendEventAction("next"));
            m.AddState("Pong").On("next", "Ping").OnEnter(new SendEventAction("next"));
        });

        ctx.Frame(0.02f);

        Assert.Single(ctx.Log.Recent, l => l.StartsWith("[error]") && l.Contains("Game Flow"));
        // The first entry into Ping counts too: the total number of entries, not the number after
        // the start, equals the limit.
        Assert.Equal(FlowMachine.MaxNestedChanges, StateLines().Count);
        Assert.True(machine.IsRunning);
    }

    [Fact]
    public void A_rule_for_any_state_applies_unless_the_state_has_its_own()
    {
        Load(m =>
        {
            m.AddState("Menu");
            m.AddState("Run").On("die", "Run Over");
            m.AddState("Dying");
            m.AddState("Run Over");
            m.OnAny("die", "Dying").OnAny("play", "Run");
        });
        ctx.Frame(0.02f);

        // Menu has no rule for "die", so the any-state rule leads to Dying. "play" then reaches
        // Run by the other any-state rule, and there Run's own "die" wins and leads to Run Over.
        machine.SendEvent("die");
        Assert.Equal("Dying", machine.ActiveStateName);
        machine.SendEvent("play");
        machine.SendEvent("die");
        Assert.Equal("Run Over", machine.ActiveStateName);
    }

    [Fact]
    public void Events_sent_while_leaving_a_state_are_dropped_with_a_log_line()
    {
        Load(m =>
        {
            // A does have a rule for "other", so C would be reachable if the event were taken. It
            // is sent while the change to B is under way, and that change must stand.
            m.AddState("A").On("go", "B").On("other", "C").OnExit(new SendEventAction("other"));
            m.AddState("B");
            m.AddState("C");
        });
        ctx.Frame(0.02f);

        machine.SendEvent("go");

        Assert.Equal("B", machine.ActiveStateName);
        Assert.Contains(ctx.Log.Recent, l => l.StartsWith("[warn]") && l.Contains("\"other\"") && l.Contains("leaving"));
    }

    [Fact]
    public void A_transition_to_a_missing_state_logs_and_stays()
    {
        Load(m => m.AddState("A").On("go", "Nowhere"));
        ctx.Frame(0.02f);

        // Authoring accepts a target name that no state has, so the machine has to cope with it
        // when the event arrives.
        machine.SendEvent("go");

        Assert.Equal("A", machine.ActiveStateName);
        Assert.Contains(ctx.Log.Recent, l => l.StartsWith("[warn]") && l.Contains("Nowhere"));
    }

    [Fact]
    public void Stop_leaves_without_exit_actions_and_enabling_again_restarts_from_the_start_state()
    {
        int exits = 0;
        Load(m =>
        {
            m.AddState("Start").On("go", "Later").OnEnter(() => journal.Add("enter Start"));
            m.AddState("Later").OnExit(() => exits++);
        });
        ctx.Frame(0.02f);
        machine.SendEvent("go");

        // Disabling clears the active state without running Later's exit action, and an event sent
        // while disabled has no effect.
        machine.Enabled = false;
        Assert.Equal("", machine.ActiveStateName);
        machine.SendEvent("go");
        Assert.Equal("", machine.ActiveStateName);
        // Unlike the first start after loading, enabling again enters the start state at once,
        // with no frame in between.
        machine.Enabled = true;

        Assert.Equal("Start", machine.ActiveStateName);
        Assert.Equal(0, exits);
        Assert.Equal(new[] { "enter Start", "enter Start" }, journal);

        machine.GameObject.SetActive(false);
        machine.GameObject.SetActive(true);
        Assert.Equal("Start", machine.ActiveStateName);
    }

    [Fact]
    public void Local_variables_come_first_then_the_scene_globals_and_unknown_names_log_once()
    {
        Load(m =>
        {
            m.AddState("A");
            m.DeclareBool("isHighScoreRecorded", false).DeclareBool("inCriticalState", true);
        });
        var globals = FlowGlobals.For(scene).Declare("inCriticalState", false).Declare("isPaused", false);

        // The machine has no local called isPaused, so this write goes through to the scene's
        // globals, where it is read back directly below.
        machine.SetBool("isPaused", true);
        machine.SetBool("inCriticalState", false);
        machine.SetBool("isHighScoreRecorded", true);

        Assert.True(globals.TryGet("isPaused", out bool paused) && paused);
        Assert.True(machine.GetBool("isHighScoreRecorded"));
        Assert.False(machine.GetBool("inCriticalState"));
        Assert.True(globals.TryGet("inCriticalState", out bool g) && !g);
        Assert.True(machine.HasVariable("isPaused"));
        Assert.False(machine.HasVariable("nope"));

        // An unknown name reads as false and writing it does not create it. The log gets one line
        // for the name however often it is used.
        Assert.False(machine.GetBool("nope"));
        Assert.False(machine.GetBool("nope"));
        machine.SetBool("nope", true);
        Assert.False(machine.GetBool("nope"));
        Assert.Single(ctx.Log.Recent, l => l.Contains("\"nope\""));
    }

    [Fact]
    public void Globals_are_shared_by_the_machines_of_one_scene_only()
    {
        Load(m => m.AddState("A"));
        // Written through one machine and read through the other, so the value must live with the
        // scene and not with a machine.
        var second = scene.CreateObject("Second").AddComponent<FlowMachine>();
        FlowGlobals.For(scene).Declare("shared", false);
        second.SetBool("shared", true);
        Assert.True(machine.GetBool("shared"));

        // The second context loads a scene under the same name, "t", so globals keyed by scene
        // name alone would show up here.
        var other = EngineContext.ForTests();
        other.Scenes.Register("t", _ => { });
        Assert.False(FlowGlobals.For(other.Scenes.Load("t")).Contains("shared"));
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_next_actions_still_run_outside_tests()
    {
        // The test context rethrows by default, so this must be switched off before the frame that
        // runs the actions.
        ctx.RethrowExceptions = false;
        Load(m => m.AddState("A")
            .OnEnter(new InvokeAction("GameCore", "FlowTestTarget", "Fail"))
            .OnEnter(new InvokeAction("GameCore", "FlowTestTarget", "ResetGame")));

        ctx.Frame(0.02f);

        Assert.Equal(new[] { "ResetGame" }, journal);
        Assert.Contains(ctx.Log.Recent, l => l.StartsWith("[error]") && l.Contains("target failed") && l.Contains("\"A\""));
        Assert.True(machine.Enabled);
    }

    [Fact]
    public void The_test_context_rethrows_what_an_action_throws()
    {
        Load(m => m.AddState("A").OnEnter(new InvokeAction("GameCore", "FlowTestTarget", "Fail")));
        // The exception leaves through Frame because that is where the start state is entered.
        // Assert.Throws wants the exact type, so one wrapped by a call made by name would fail the
        // test.
        Assert.Throws<InvalidOperationException>(() => ctx.Frame(0.02f));
    }
}
