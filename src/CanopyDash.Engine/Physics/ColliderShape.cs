namespace CanopyDash.Engine.Physics;

/// <summary>How the narrow phase treats a collider.</summary>
internal enum ColliderShape
{
    Box,
    Capsule,
    Ramp,
}
