using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>Turns its object about its own axes at fixed rates (degrees per second).</summary>
public sealed class Rotator : Behaviour
{
    public float Rotate_X;
    public float Rotate_Y;
    public float Rotate_Z;

    protected override void OnFixedStep()
    {
        if (Rotate_X == 0f && Rotate_Y == 0f && Rotate_Z == 0f) return;
        float dt = Time.FixedDeltaTime;
        Transform.LocalRotation *= MathUtil.Euler(Rotate_X * dt, Rotate_Y * dt, Rotate_Z * dt);
    }
}
