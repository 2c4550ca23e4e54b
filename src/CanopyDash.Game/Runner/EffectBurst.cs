using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Runner;

/// <summary>
/// Moves the direct children of an effect: each flies out along the direction of its rest position,
/// rises, and grows or shrinks towards <see cref="endScale"/> over <see cref="lifetime"/>; the whole
/// effect may spin about the vertical. With reduced motion the burst is softer: it flies out and
/// rises less, grows or shrinks half as much, and does not spin.
/// </summary>
public sealed class EffectBurst : Behaviour
{
    public float spread = 3f;
    public float rise = 1f;
    /// <summary>Downward pull on the rise, units per second squared.</summary>
    public float gravity;
    public float startScale = 1f;
    public float endScale;
    /// <summary>Degrees per second about the vertical.</summary>
    public float spin;
    public float lifetime = 0.5f;

    [NonSerialized] private Vector3[]? restPositions;
    [NonSerialized] private Vector3[]? restScales;
    [NonSerialized] private float age;
    [NonSerialized] private bool soft;

    /// <summary>How much of its travel and growth a burst keeps with reduced motion.</summary>
    public const float SoftShare = 0.4f;

    protected override void OnEnable()
    {
        // The rest pose is read once: an effect taken back from the pool starts from its children as they were made.
        if (restPositions == null || restScales == null)
        {
            int n = Transform.ChildCount;
            restPositions = new Vector3[n];
            restScales = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var c = Transform.GetChild(i);
                restPositions[i] = c.LocalPosition;
                restScales[i] = c.LocalScale;
            }
        }
        age = 0f;
        soft = GameOptions.ReducedMotion(Context);
        Pose();
    }

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        Pose();
    }

    private void Pose()
    {
        if (restPositions == null || restScales == null) return;
        float f = lifetime > 0f ? MathUtil.Clamp01(age / lifetime) : 1f;
        float share = soft ? SoftShare : 1f;
        float scale = MathUtil.LerpUnclamped(startScale, soft ? MathUtil.LerpUnclamped(startScale, endScale, 0.5f) : endScale, f);
        float up = (rise * age - 0.5f * gravity * age * age) * share;
        int n = Math.Min(restPositions.Length, Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            var c = Transform.GetChild(i);
            var rest = restPositions[i];
            var dir = rest.LengthSquared() > 1e-6f ? Vector3.Normalize(rest) : Vector3.Zero;
            c.LocalPosition = rest + dir * (spread * share * age) + new Vector3(0f, up, 0f);
            c.LocalScale = restScales[i] * scale;
        }
        if (spin != 0f && !soft) Transform.LocalRotation = MathUtil.Euler(0f, spin * age, 0f);
    }
}
