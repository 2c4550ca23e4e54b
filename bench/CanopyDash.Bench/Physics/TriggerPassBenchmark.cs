using System.Numerics;
using BenchmarkDotNet.Attributes;
using CanopyDash.Engine;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Bench.Physics;

/// <summary>
/// The trigger pass on a three-lane track of 2000 colliders: 600 live pieces ahead of the runner
/// (coins, obstacles, ramps, a few kinematic movers), 1000 parked far behind and 400 inactive,
/// plus the ground. One operation is one fixed step's physics.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TriggerPassBenchmark
{
    private static readonly float[] Lanes = [-6f, 0f, 6f];
    private EngineContext context = null!;
    private PhysicsWorld world = null!;
    private CharacterMover runner = null!;
    private readonly List<Transform> movers = new();
    private float z;

    [GlobalSetup]
    public void Setup()
    {
        context = EngineContext.ForTests();
        context.RethrowExceptions = false;
        context.Scenes.Register("track", Build);
        var scene = context.Scenes.Load("track");
        world = PhysicsWorld.For(scene);
        runner = scene.Find("runner")!.GetComponent<CharacterMover>()!;
        for (int i = 0; i < 200; i++) Step(); // warm the lists to their steady size
    }

    private void Build(Scene scene)
    {
        var ground = scene.CreateObject("ground");
        ground.Tag = "ground";
        ground.Transform.Position = new Vector3(0, -0.5f, 300);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 800);

        var rng = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var go = scene.CreateObject("piece" + i);
            float lane = Lanes[i % 3];
            if (i < 600)
            {
                go.Transform.Position = new Vector3(lane, 1f, i);
                switch (i % 10)
                {
                    case 0: go.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1); break;           // barrier
                    case 1: go.AddComponent<RampCollider>().Size = new Vector3(4, 2, 8); break;          // ramp
                    case 2:
                        go.AddComponent<Rigidbody>();                                                     // moving obstacle
                        go.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 6);
                        movers.Add(go.Transform);
                        break;
                    default:
                        var coin = go.AddComponent<BoxCollider>();                                         // coins
                        coin.Size = new Vector3(1, 1, 1);
                        coin.IsTrigger = true;
                        break;
                }
            }
            else
            {
                go.Transform.Position = new Vector3(lane, 1f, -5000f - rng.Next(1000));
                var c = go.AddComponent<BoxCollider>();
                c.IsTrigger = i % 2 == 0;
                if (i >= 1600) go.SetActive(false);
            }
        }
        var runnerObject = scene.CreateObject("runner");
        runnerObject.Transform.Position = new Vector3(0, 0, 0);
        runnerObject.AddComponent<CharacterMover>();
    }

    private void Step()
    {
        z += 0.3f;
        if (z > 580f) z = 0f;
        runner.Transform.Position = new Vector3(0, 0, z);
        for (int i = 0; i < movers.Count; i++)
        {
            var t = movers[i];
            var p = t.Position;
            p.Z = p.Z < 0f ? 600f : p.Z - 0.2f;
            t.Position = p;
        }
        world.Simulate();
    }

    /// <summary>Moves the runner and the kinematic obstacles, then runs the trigger pass.</summary>
    [Benchmark]
    public void TriggerPass() => Step();

    /// <summary>The same step with the runner moved through the mover (sweeps, steps, ramps) instead of placed.</summary>
    [Benchmark]
    public void MoveAndTriggerPass()
    {
        runner.Move(new Vector3(0, -0.1f, 0.3f));
        if (runner.Transform.Position.Z > 580f) runner.Transform.Position = Vector3.Zero;
        for (int i = 0; i < movers.Count; i++)
        {
            var t = movers[i];
            var p = t.Position;
            p.Z = p.Z < 0f ? 600f : p.Z - 0.2f;
            t.Position = p;
        }
        world.Simulate();
    }
}
