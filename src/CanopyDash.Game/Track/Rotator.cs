using System.Numerics;
using System.Runtime.CompilerServices;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>Turns its object about its own axes at fixed rates (degrees per second).</summary>
public sealed class Rotator : Behaviour
{
    public float Rotate_X;
    public float Rotate_Y;
    public float Rotate_Z;

    // The turn of one step, worked out again only when a rate or the step changes (every coin spins).
    [NonSerialized] private Quaternion turn;
    [NonSerialized] private Vector4 turnFor;
    [NonSerialized] private bool turnKnown;

    protected override void OnFixedStep()
    {
        if (Rotate_X == 0f && Rotate_Y == 0f && Rotate_Z == 0f) return;
        float dt = Time.FixedDeltaTime;
        var inputs = new Vector4(Rotate_X, Rotate_Y, Rotate_Z, dt);
        // Bit for bit, so that a reused turn is exactly the one that would be worked out.
        if (!turnKnown || Unsafe.BitCast<Vector4, Int128>(inputs) != Unsafe.BitCast<Vector4, Int128>(turnFor))
        {
            turn = MathUtil.Euler(Rotate_X * dt, Rotate_Y * dt, Rotate_Z * dt);
            turnFor = inputs;
            turnKnown = true;
        }
        Transform.LocalRotation *= turn;
    }
}
