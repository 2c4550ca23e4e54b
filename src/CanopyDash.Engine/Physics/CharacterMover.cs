using System.Numerics;

namespace CanopyDash.Engine.Physics;

/// <summary>
/// An upright capsule moved by requested displacements and stopped by solid colliders. Horizontal
/// motion is swept axis by axis (x, then z) against the bounds of solid colliders, so no speed
/// tunnels through anything; a box whose top is at most <see cref="StepOffset"/> above the feet is
/// stepped onto; ramps no steeper than <see cref="SlopeLimit"/> lift the capsule onto their surface
/// (the horizontal motion is cut into short pieces while one is near). Vertical motion follows:
/// landing on the highest support below, or stopping under a ceiling. A mover that stood on
/// something before the move and does not rise keeps to the ground across drops up to the step
/// offset, so running down a ramp stays grounded.
/// <para>
/// In the world the mover is a moving capsule collider, so it starts trigger contacts. Height and
/// centre may change at any time (rolling); the next move uses the new shape.
/// </para>
/// </summary>
public sealed class CharacterMover : Collider
{
    private const float Epsilon = 1e-4f;
    private const float RampPiece = 0.25f;

    [NonSerialized] private List<PhysicsWorld.Candidate>? candidates;
    [NonSerialized] private Vector3 offMin, offMax;
    [NonSerialized] private CollisionFlags flags;

    public CharacterMover() => Center = new Vector3(0f, 1f, 0f);

    private float height = 2f;

    public float Height
    {
        get => height;
        set { height = value; shapeVersion++; }
    }
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; shapeVersion++; }
    }

    /// <summary>Steepest ramp, in degrees, walked up; steeper ones stop the mover like walls.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Highest ledge above the feet that the mover steps onto.</summary>
    public float StepOffset { get; set; } = 0.4f;

    /// <summary>Gap kept to walls after a blocked horizontal move.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>The last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    internal override ColliderShape Shape => ColliderShape.Capsule;

    internal override void WorldCapsule(out Vector3 center, out float radius, out float halfSegment) =>
        ShapeMath.Capsule(Transform.LocalToWorld, Transform.LossyScale, Center, Radius, Height, out center, out radius, out halfSegment);

    internal override Bounds ComputeBounds()
    {
        WorldCapsule(out var c, out float r, out float h);
        return ShapeMath.CapsuleBounds(c, r, h);
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        WorldCapsule(out var c, out float r, out float h);
        return ShapeMath.RayCapsule(origin, direction, maxDistance, c, r, h, out distance, out normal);
    }

    /// <summary>Moves the object by up to <paramref name="displacement"/>, as far as solid colliders allow.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        bool wasGrounded = IsGrounded;
        Vector3 p = Transform.Position;
        if (world == null || float.IsNaN(displacement.X + displacement.Y + displacement.Z))
        {
            // Not in a world (disabled, or a template): nothing to collide with.
            if (!float.IsNaN(displacement.X + displacement.Y + displacement.Z)) Transform.Position = p + displacement;
            IsGrounded = false;
            CollisionFlags = CollisionFlags.None;
            return CollisionFlags.None;
        }

        var b = ComputeBounds();
        offMin = b.Min - p;
        offMax = b.Max - p;
        flags = CollisionFlags.None;

        var horizontal = new Vector3(displacement.X, 0f, displacement.Z);
        float length = horizontal.Length();
        Gather(p, displacement, length);

        bool nearRamp = false;
        foreach (var c in candidates!)
            if (IsWalkableRamp(c.Collider)) { nearRamp = true; break; }
        int pieces = nearRamp ? Math.Max(1, (int)MathF.Ceiling(length / RampPiece)) : 1;
        Vector3 piece = horizontal / pieces;
        float pieceLength = length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            Vector3 before = p;
            bool blockedX = MoveAxis(ref p, 0, piece.X);
            bool blockedZ = MoveAxis(ref p, 2, piece.Z);
            if (nearRamp && !FollowRamps(ref p, before, pieceLength)) break;
            if (blockedX && blockedZ) break;
        }

        MoveVertical(ref p, displacement.Y, snap: wasGrounded && displacement.Y <= 0f);

        Transform.Position = p;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    private void Gather(Vector3 p, Vector3 d, float horizontalLength)
    {
        candidates ??= new List<PhysicsWorld.Candidate>();
        var from = new Bounds { Min = p + offMin, Max = p + offMax };
        var to = new Bounds { Min = from.Min + d, Max = from.Max + d };
        var region = from.Encapsulated(to);
        region.Min -= new Vector3(SkinWidth + Epsilon, StepOffset + Epsilon, SkinWidth + Epsilon);
        region.Max += new Vector3(SkinWidth + Epsilon, StepOffset + horizontalLength + Epsilon, SkinWidth + Epsilon);
        world!.QuerySolids(region, this, candidates);
    }

    private bool IsWalkableRamp(Collider c) => c is RampCollider r && r.SlopeAngle <= SlopeLimit + 1e-3f;

    private Bounds Box(Vector3 p) => new() { Min = p + offMin, Max = p + offMax };

    private static bool Overlaps(float aMin, float aMax, float bMin, float bMax) => aMin < bMax - Epsilon && aMax > bMin + Epsilon;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Add(ref Vector3 v, int axis, float amount)
    {
        if (axis == 0) v.X += amount;
        else if (axis == 1) v.Y += amount;
        else v.Z += amount;
    }

    /// <summary>Sweeps along x (0) or z (2), stepping onto low ledges; true when something stopped it.</summary>
    private bool MoveAxis(ref Vector3 p, int axis, float delta)
    {
        if (delta == 0f) return false;
        int other = axis == 0 ? 2 : 0;
        float sign = MathF.Sign(delta);
        float remaining = MathF.Abs(delta);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var box = Box(p);
            float allowed = remaining;
            Bounds blocker = default;
            bool blocked = false;
            foreach (var c in candidates!)
            {
                if (IsWalkableRamp(c.Collider)) continue; // followed by its surface instead
                var b = c.Bounds;
                if (!Overlaps(box.Min.Y, box.Max.Y, b.Min.Y, b.Max.Y) || !Overlaps(Get(box.Min, other), Get(box.Max, other), Get(b.Min, other), Get(b.Max, other)))
                    continue;
                float gap;
                if (sign > 0f)
                {
                    if (Get(b.Min, axis) < Get(box.Max, axis) - Epsilon) continue; // already inside or behind
                    gap = Get(b.Min, axis) - Get(box.Max, axis);
                }
                else
                {
                    if (Get(b.Max, axis) > Get(box.Min, axis) + Epsilon) continue;
                    gap = Get(box.Min, axis) - Get(b.Max, axis);
                }
                if (gap < allowed)
                {
                    allowed = MathF.Max(0f, gap);
                    blocker = b;
                    blocked = true;
                }
            }
            if (!blocked)
            {
                Add(ref p, axis, sign * remaining);
                return false;
            }
            float advance = MathF.Max(0f, allowed - SkinWidth);
            float rise = blocker.Max.Y - box.Min.Y;
            if (rise > 0f && rise <= StepOffset + Epsilon && attempt < 3)
            {
                Vector3 atLedge = p;
                Add(ref atLedge, axis, sign * advance);
                if (CanRise(atLedge, rise))
                {
                    p = atLedge;
                    p.Y += rise;
                    remaining -= advance;
                    continue;
                }
            }
            Add(ref p, axis, sign * advance);
            flags |= CollisionFlags.Sides;
            return true;
        }
        flags |= CollisionFlags.Sides;
        return true;
    }

    private bool CanRise(Vector3 p, float amount)
    {
        var box = Box(p);
        foreach (var c in candidates!)
        {
            var b = c.Bounds;
            if (!Overlaps(box.Min.X, box.Max.X, b.Min.X, b.Max.X) || !Overlaps(box.Min.Z, box.Max.Z, b.Min.Z, b.Max.Z)) continue;
            if (b.Min.Y >= box.Max.Y - Epsilon && b.Min.Y - box.Max.Y < amount) return false;
        }
        return true;
    }

    /// <summary>Lifts the mover onto walkable ramps under it; a ramp face too high to climb undoes the piece.</summary>
    private bool FollowRamps(ref Vector3 p, Vector3 before, float pieceLength)
    {
        foreach (var c in candidates!)
        {
            if (!IsWalkableRamp(c.Collider)) continue;
            var ramp = (RampCollider)c.Collider;
            var box = Box(p);
            var b = c.Bounds;
            if (!Overlaps(box.Min.X, box.Max.X, b.Min.X, b.Max.X) || !Overlaps(box.Min.Z, box.Max.Z, b.Min.Z, b.Max.Z)) continue;
            if (box.Max.Y <= b.Min.Y + Epsilon) continue;
            float cx = (box.Min.X + box.Max.X) * 0.5f, cz = (box.Min.Z + box.Max.Z) * 0.5f;
            float need = ramp.SurfaceHeight(cx, cz) - box.Min.Y;
            if (need <= Epsilon) continue;
            float climb = MathF.Max(StepOffset, pieceLength * MathF.Tan(ramp.SlopeAngle * (MathF.PI / 180f)) + 0.01f);
            if (need <= climb && CanRise(p, need))
            {
                p.Y += need;
                continue;
            }
            p = before;
            flags |= CollisionFlags.Sides;
            return false;
        }
        return true;
    }

    private void MoveVertical(ref Vector3 p, float dy, bool snap)
    {
        var box = Box(p);
        float cx = (box.Min.X + box.Max.X) * 0.5f, cz = (box.Min.Z + box.Max.Z) * 0.5f;
        if (dy <= 0f)
        {
            float reach = -dy + (snap ? StepOffset : 0f);
            // Supports a little above the feet count too: the mover was pushed into them (or grew into them).
            float sink = MathF.Min(StepOffset, (box.Max.Y - box.Min.Y) * 0.5f);
            float best = float.PositiveInfinity;
            foreach (var c in candidates!)
            {
                var b = c.Bounds;
                if (!Overlaps(box.Min.X, box.Max.X, b.Min.X, b.Max.X) || !Overlaps(box.Min.Z, box.Max.Z, b.Min.Z, b.Max.Z)) continue;
                float top = c.Collider is RampCollider ramp ? ramp.SurfaceHeight(cx, cz) : b.Max.Y;
                float gap = box.Min.Y - top;
                if (gap < -sink - Epsilon) continue;
                if (gap < best) best = gap;
            }
            if (best <= reach + Epsilon)
            {
                p.Y -= best;
                flags |= CollisionFlags.Below;
            }
            else p.Y += dy;
        }
        else
        {
            float gapUp = float.PositiveInfinity;
            foreach (var c in candidates!)
            {
                var b = c.Bounds;
                if (!Overlaps(box.Min.X, box.Max.X, b.Min.X, b.Max.X) || !Overlaps(box.Min.Z, box.Max.Z, b.Min.Z, b.Max.Z)) continue;
                if (b.Min.Y < box.Max.Y - Epsilon) continue;
                gapUp = MathF.Min(gapUp, b.Min.Y - box.Max.Y);
            }
            if (gapUp < dy)
            {
                p.Y += MathF.Max(0f, gapUp);
                flags |= CollisionFlags.Above;
            }
            else p.Y += dy;
        }
    }
}
