using BenchmarkDotNet.Attributes;
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Bench.Headless;

/// <summary>
/// The engine alone: 2000 objects, each with a per-frame and a fixed-step behaviour. Frames of
/// 0.02 s, so that every frame also runs exactly one fixed step.
/// </summary>
[Config(typeof(HeadlessConfig))]
public class SceneFrameBenchmark
{
    private sealed class Spinner : Behaviour
    {
        private float angle;
        protected override void OnFrame() => angle += Time.DeltaTime;
    }

    private sealed class Mover : Behaviour
    {
        protected override void OnFixedStep()
        {
            var p = Transform.LocalPosition;
            p.Z += Time.DeltaTime;
            Transform.LocalPosition = p;
        }
    }

    [Params(2000)]
    public int Objects;

    private EngineContext context = null!;

    [GlobalSetup]
    public void Setup()
    {
        context = EngineContext.ForTests();
        context.Scenes.Register("bench", scene =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var go = scene.CreateObject("Object " + i);
                go.AddComponent<Spinner>();
                go.AddComponent<Mover>();
            }
        });
        context.Scenes.Load("bench");
        for (int i = 0; i < 100; i++) context.Frame(0.02f);
    }

    [Benchmark(Description = "2000 objects, one frame")]
    public void Frame() => context.Frame(0.02f);
}
