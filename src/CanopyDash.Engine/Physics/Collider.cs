using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>Base of box and capsule colliders: local centre, trigger flag, world bounds.</summary>
public abstract class Collider : Behaviour
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
}
