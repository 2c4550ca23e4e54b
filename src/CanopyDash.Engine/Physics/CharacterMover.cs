using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// An upright capsule moved by requested displacements. Until the collision world exists it moves
/// freely and counts as grounded on the plane y = 0.
/// </summary>
public sealed class CharacterMover : Behaviour
{
    public float Height { get; set; } = 2f;
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; } = new(0, 1, 0);
    public bool IsGrounded { get; private set; }

    public void Move(Vector3 displacement)
    {
        var p = Transform.Position + displacement;
        IsGrounded = false;
        if (p.Y <= 0f && displacement.Y <= 0f)
        {
            p.Y = 0f;
            IsGrounded = true;
        }
        Transform.Position = p;
    }
}
