/*
 * Times a single SendEvent on a machine that flips between its Game Loop and Pause states. Setup
 * builds the scene, runs one frame and warms up through the same method that is measured, and
 * paused decides which event goes out next. That flag has to stay in step with the machine's
 * state, since each state handles just one of the two events.
 */
using BenchmarkDotNet.Attributes;
using CanopyDash.Engine;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Bench.Headless;

/// <summary>
/// A flow event that changes state and runs invoke, set-variable and wait actions, as the game's
/// pause and resume do. The state-change log line is part of the cost.
/// </summary>
[Config(typeof(HeadlessConfig))]
public class FlowEventBenchmark
{
    public sealed class Target : Behaviour
    {
        public int Calls;
        public void Pause(bool paused, float scale) => Calls++;
    }

    private FlowMachine machine = null!;
    private bool paused;

    [GlobalSetup]
    public void Setup()
    {
        var context = EngineContext.ForTests();
        context.Scenes.Register("bench", scene =>
        {
            scene.CreateObject("GameCore").AddComponent<Target>();
            machine = scene.CreateObject("Flow").AddComponent<FlowMachine>();
            machine.DeclareBool("isPaused", false);
            machine.AddState("Game Loop").On("pause", "Pause")
                .OnEnter(new InvokeAction("GameCore", nameof(Target), nameof(Target.Pause), false, 1f), new SetBoolAction("isPaused", false));
            machine.AddState("Pause").On("resume", "Game Loop")
                .OnEnter(new InvokeAction("GameCore", nameof(Target), nameof(Target.Pause), true, 0f), new SetBoolAction("isPaused", true),
                    new WaitAction(30f, "resume", realtime: true));
        });
        context.Scenes.Load("bench");
        context.Frame(0.02f);
        // An even count leaves paused false again, so the first call after setup sends pause, just
        // as the first call here does.
        for (int i = 0; i < 100; i++) SendEvent();
    }

    [Benchmark(Description = "Flow event with a state change")]
    public void SendEvent()
    {
        machine.SendEvent(paused ? "resume" : "pause");
        paused = !paused;
    }
}
