using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// Hooks the trigger pass into a context's fixed step, once per context: the first physics world
/// made under a context plugs it in, and it runs the world of whichever scene is active.
/// </summary>
internal sealed class PhysicsPass
{
    public static void EnsureAttached(EngineContext context)
    {
        if (context.GetService<PhysicsPass>() != null) return;
        var pass = new PhysicsPass();
        context.SetService(pass);
        context.AfterFixedStepHooks += pass.Run;
    }

    private void Run(Scene scene)
    {
        if (scene.Systems.TryGetValue(typeof(PhysicsWorld), out var world)) ((PhysicsWorld)world).Simulate();
    }
}
