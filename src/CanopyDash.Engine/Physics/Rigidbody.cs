using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// Marks the colliders of its object and its children as moving, so they start trigger contacts.
/// The engine simulates no dynamics: game code moves the object; <see cref="IsKinematic"/> is kept
/// for code that asks.
/// </summary>
public sealed class Rigidbody : Component, IRunningAware
{
    public bool IsKinematic { get; set; } = true;

    void IRunningAware.OnRunningChanged(bool running)
    {
        var scene = Scene;
        if (scene != null) PhysicsWorld.For(scene).RefreshBodies(GameObject);
    }
}
