/*
 * Checks the actions that flow states run on entry and exit: calling methods by name, waiting,
 * setting the time scale, switching objects and messaging other machines. Load builds a small
 * scene around one machine, lets the test author its states, then steps one frame so that the
 * start state has been entered. After that the tests send events or step frames of 0.02 s and look
 * at the active state, the journal written by the target components, and the warnings in the log.
 */
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Flow;

public sealed class FlowActionTests
{
    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly List<string> journal = new();
    private Scene scene = null!;
    private FlowMachine machine = null!;

    /// <summary>
    /// The author callback runs while the scene is being built, before the first frame, so states
    /// and variables exist when the machine starts. Objects that a test creates after Load are not
    /// there yet when the start state is entered.
    /// </summary>
    private void Load(Action<FlowMachine> author)
    {
        ctx.Scenes.Register("t", s =>
        {
            var core = s.CreateObject("GameCore");
            // Both targets write to the same journal, which records the order of calls across
            // objects.
            s.CreateObject("Panel", s.CreateObject("UI Root", core)).AddComponent<FlowTestTarget>().Journal = journal;
            core.AddComponent<FlowTestTarget>().Journal = journal;
            machine = s.CreateObject("Flow").AddComponent<FlowMachine>();
            machine.MachineName = "Game Flow";
            author(machine);
        });
        scene = ctx.Scenes.Load("t");
        ctx.Frame(0.02f);
    }

    private IEnumerable<string> Warnings => ctx.Log.Recent.Where(l => l.StartsWith("[warn]"));

    [Fact]
    public void Invoke_calls_a_public_method_by_name_with_simple_arguments_picking_the_overload_that_fits()
    {
        var full = new InvokeAction("GameCore", "FlowTestTarget", "Show", "hi", 3, 1.5f, true, "Right");
        // An event that leads from A back to A enters the state again, so the whole list runs
        // twice: once at the start and once for the event.
        Load(m => m.AddState("A").On("again", "A").OnEnter(
            new InvokeAction("GameCore", "FlowTestTarget", "ResetGame"),
            full,
            new InvokeAction("GameCore", "FlowTestTarget", "Show", "short"),
            new InvokeAction("GameCore/UI Root/Panel", "Behaviour", "Show", "panel", 2, 4, false, 0)));

        machine.SendEvent("again");

        var once = new[] { "ResetGame", "Show hi 3 1.5 True Right", "Show short", "Show panel 2 4 False Left" };
        Assert.Equal(once.Concat(once), journal);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each row breaks one link of the lookup: object, path, component, method name or arguments.
    /// The last column is the text that the warning must contain.
    /// </summary>
    public static TheoryData<string, string, string, object[], string> Unknowns => new()
    {
        { "Nobody", "FlowTestTarget", "ResetGame", Array.Empty<object>(), "no object named \"Nobody\"" },
        { "GameCore/Nope", "FlowTestTarget", "ResetGame", Array.Empty<object>(), "no object named \"GameCore/Nope\"" },
        { "GameCore", "Missing", "ResetGame", Array.Empty<object>(), "no component Missing" },
        { "GameCore", "FlowTestTarget", "Explode", Array.Empty<object>(), "no public method Explode()" },
        { "GameCore", "FlowTestTarget", "Show", new object[] { 1 }, "no public method Show(1)" },
        { "GameCore", "FlowTestTarget", "Show", new object[] { "a", 1, 1f, true, "Diagonal" }, "Show(\"a\", 1, 1, True, \"Diagonal\")" },
        { "GameCore", "FlowTestTarget", "OnCreate", Array.Empty<object>(), "no public method OnCreate()" },
    };

    [Theory]
    [MemberData(nameof(Unknowns))]
    public void Unknown_names_log_one_line_and_do_nothing(string obj, string component, string method, object[] args, string expected)
    {
        Load(m =>
        {
            m.DeclareBool("ran", false);
            // The second action sets a flag, which shows that a failed call does not keep the rest
            // of the list from running.
            m.AddState("A").OnEnter(new InvokeAction(obj, component, method, args), new SetBoolAction("ran", true));
        });

        string line = Assert.Single(Warnings);
        Assert.Contains(expected, line);
        Assert.Contains("Flow \"Game Flow\"", line);
        Assert.Contains("state \"A\"", line);
        Assert.True(machine.GetBool("ran"));
        Assert.Empty(journal);
    }

    [Fact]
    public void Invoke_finds_the_target_again_once_the_cached_one_is_destroyed()
    {
        // Nothing named Spawned exists when the state is first entered, so that first call finds
        // no target; the two events below make the calls that count.
        Load(m => m.AddState("A").On("again", "A").OnEnter(new InvokeAction("Spawned", "FlowTestTarget", "ResetGame")));
        var first = scene.CreateObject("Spawned").AddComponent<FlowTestTarget>();
        machine.SendEvent("again");
        scene.Destroy(first.GameObject);
        // Lets the destruction take effect before a second object takes the same name.
        ctx.Frame(0.02f);
        var second = scene.CreateObject("Spawned").AddComponent<FlowTestTarget>();
        machine.SendEvent("again");

        // One entry in each journal proves that the second event went to the new object and not to
        // the destroyed one.
        Assert.Equal(new[] { "ResetGame" }, first.Journal);
        Assert.Equal(new[] { "ResetGame" }, second.Journal);
    }

    [Fact]
    public void A_wait_sends_its_event_after_the_scaled_time_and_not_while_the_game_is_paused()
    {
        Load(m =>
        {
            m.AddState("Dying").On("done", "Death Screen").OnEnter(new WaitAction(0.5f, "done"));
            m.AddState("Death Screen");
        });
        // The wait needs 0.5 / 0.02 = 25 frames, so 20 leave it unfinished. The 100 frames at time
        // scale 0 add nothing, and 6 more bring it to 26, one beyond what is needed.
        for (int i = 0; i < 20; i++) ctx.Frame(0.02f);
        Assert.Equal("Dying", machine.ActiveStateName);

        ctx.Time.TimeScale = 0f;
        for (int i = 0; i < 100; i++) ctx.Frame(0.02f);
        Assert.Equal("Dying", machine.ActiveStateName);

        ctx.Time.TimeScale = 1f;
        for (int i = 0; i < 6; i++) ctx.Frame(0.02f);
        Assert.Equal("Death Screen", machine.ActiveStateName);
    }

    [Fact]
    public void A_realtime_wait_runs_out_while_the_game_is_paused()
    {
        Load(m =>
        {
            m.AddState("Paused").On("resume", "Game Loop")
                .OnEnter(new SetTimeScaleAction(0f), new WaitAction(0.2f, "resume", realtime: true))
                .OnExit(new SetTimeScaleAction(1f));
            m.AddState("Game Loop");
        });
        Assert.Equal(0f, ctx.Time.TimeScale);
        // Ten frames make up the 0.2 s; the eleventh is room for rounding.
        for (int i = 0; i < 11; i++) ctx.Frame(0.02f);

        Assert.Equal("Game Loop", machine.ActiveStateName);
        Assert.Equal(1f, ctx.Time.TimeScale);
    }

    [Fact]
    public void Leaving_a_state_cancels_its_wait()
    {
        Load(m =>
        {
            m.AddState("Waiting").On("skip", "Other").On("done", "Late").OnEnter(new WaitAction(0.1f, "done"));
            // Other also reacts to "done", so an event from a wait that was not cancelled would
            // show up as a move to Late.
            m.AddState("Other").On("back", "Waiting").On("done", "Late");
            m.AddState("Late");
        });
        machine.SendEvent("skip");
        for (int i = 0; i < 10; i++) ctx.Frame(0.02f);
        Assert.Equal("Other", machine.ActiveStateName);

        // Coming back starts a fresh wait, not the old one.
        machine.SendEvent("back");
        // Four frames are 0.08 s of a fresh 0.1 s wait. Time left over from the first visit would
        // have ended it by now; two more frames take it to 0.12 s.
        for (int i = 0; i < 4; i++) ctx.Frame(0.02f);
        Assert.Equal("Waiting", machine.ActiveStateName);
        ctx.Frame(0.02f);
        ctx.Frame(0.02f);
        Assert.Equal("Late", machine.ActiveStateName);
    }

    [Fact]
    public void Switching_objects_and_components_starting_routines_and_messaging_other_machines()
    {
        FlowMachine? hud = null;
        Load(m =>
        {
            m.AddState("A").OnEnter(
                new SetActiveAction("GameCore/UI Root", false),
                new SetEnabledAction("GameCore", "FlowTestTarget", false),
                new StartRoutineAction("GameCore", "FlowTestTarget", "Blink", "twice"),
                new SendEventAction("show", "HUD", "Hud Flow"),
                new StartRoutineAction("GameCore", "FlowTestTarget", "NoSuchRoutine"));
            // Starting in Idle holds the actions back until the HUD machines below exist.
            m.StartState = "Idle";
            m.AddState("Idle").On("go", "A");
        });
        var hudObject = scene.CreateObject("HUD");
        // A second machine on the same object, so the event has to pick its receiver by machine
        // name.
        hudObject.AddComponent<FlowMachine>().MachineName = "Other";
        hud = hudObject.AddComponent<FlowMachine>();
        hud.MachineName = "Hud Flow";
        hud.AddState("Hidden").On("show", "Shown");
        hud.AddState("Shown");
        // Gives the new machines a frame to enter their start state before an event is sent to
        // them.
        ctx.Frame(0.02f);

        machine.SendEvent("go");

        // No frame runs after the event, so the actions, the routine's first step and the other
        // machine's transition must all have happened inside SendEvent.
        Assert.False(scene.Find("UI Root")!.ActiveSelf);
        Assert.False(scene.Find("GameCore")!.GetComponent<FlowTestTarget>()!.Enabled);
        Assert.Equal(new[] { "blink twice" }, journal);
        Assert.Equal("Shown", hud.ActiveStateName);
        Assert.Contains(Warnings, l => l.Contains("NoSuchRoutine"));
    }

    [Fact]
    public void An_instantiated_machine_has_its_own_states_variables_and_targets()
    {
        Load(m => m.AddState("Idle"));
        var template = GameObject.CreateTemplate("Enemy");
        var brain = template.AddComponent<FlowMachine>();
        brain.MachineName = "Brain";
        brain.DeclareBool("angry", false);
        brain.AddState("Calm").On("poke", "Angry");
        // An empty object name means the machine's own object, so each copy must call its own
        // target and not the template's.
        brain.AddState("Angry").OnEnter(new SetBoolAction("angry", true), new InvokeAction("", "FlowTestTarget", "ResetGame"));
        var own = template.AddComponent<FlowTestTarget>();

        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        ctx.Frame(0.02f);
        a.GetComponent<FlowMachine>()!.SendEvent("poke");

        Assert.Equal("Angry", a.GetComponent<FlowMachine>()!.ActiveStateName);
        Assert.Equal("Calm", b.GetComponent<FlowMachine>()!.ActiveStateName);
        Assert.True(a.GetComponent<FlowMachine>()!.GetBool("angry"));
        Assert.False(b.GetComponent<FlowMachine>()!.GetBool("angry"));
        // The template itself neither runs nor receives calls, and poking one copy leaves the
        // other's state, variable and journal alone.
        Assert.False(brain.IsRunning);
        Assert.Empty(own.Journal);
        Assert.Single(a.GetComponent<FlowTestTarget>()!.Journal);
        Assert.Empty(b.GetComponent<FlowTestTarget>()!.Journal);
    }
}
