using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a road, boxes, ramps and a runner capsule.</summary>
internal static class PhysicsKit
{
    public static (EngineContext Context, Scene Scene) NewScene()
    {
        var ctx = EngineContext.ForTests();
        ctx.Scenes.Register("t", _ => { });
        var scene = ctx.Scenes.Load("t");
        return (ctx, scene);
    }

    /// <summary>The road: a long box whose top is y = 0.</summary>
    public static BoxCollider Ground(Scene scene, float length = 400f)
    {
        var go = scene.CreateObject("ground");
        go.Tag = "ground";
        go.Transform.Position = new Vector3(0f, -0.5f, length * 0.5f - 20f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(30f, 1f, length);
        return box;
    }

    /// <summary>A box given by its world corners.</summary>
    public static BoxCollider Box(Scene scene, string name, Vector3 min, Vector3 max, bool trigger = false)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = (min + max) * 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.Size = max - min;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A ramp across the middle lane rising from y = 0 at <paramref name="startZ"/> to <paramref name="rise"/>.</summary>
    public static RampCollider Ramp(Scene scene, float startZ, float length, float rise, float width = 4f)
    {
        var go = scene.CreateObject("ramp");
        go.Transform.Position = new Vector3(0f, rise * 0.5f, startZ + length * 0.5f);
        var ramp = go.AddComponent<RampCollider>();
        ramp.Size = new Vector3(width, rise, length);
        return ramp;
    }

    public static CharacterMover Runner(Scene scene, Vector3 position)
    {
        var go = scene.CreateObject("runner");
        go.Transform.Position = position;
        return go.AddComponent<CharacterMover>();
    }

    /// <summary>Runs the mover forward with a little gravity, one move per call.</summary>
    public static void Run(CharacterMover mover, float forward, int moves, float fall = 0.2f)
    {
        for (int i = 0; i < moves; i++) mover.Move(new Vector3(0f, -fall, forward));
    }
}
