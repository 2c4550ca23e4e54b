using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Animation;

/// <summary>
/// Writes a clip in a few lines: per bone, constant poses, keyframes of Euler angles (degrees) or of
/// offsets, and sine oscillators; everything on a bone adds up. For example a run cycle:
/// <code>
/// new ClipBuilder("run", 0.6f)
///     .Swing("legL", new Vector3(40, 0, 0)).Swing("legR", new Vector3(40, 0, 0), phase: 0.5f)
///     .Bob("hips", new Vector3(0, 0.06f, 0), cycles: 2)
///     .Pose("spine", new Vector3(10, 0, 0))
///     .Build();
/// </code>
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly float length;
    private readonly bool loop;
    private readonly List<BoneChannel> channels = new();

    public ClipBuilder(string name, float length, bool loop = true)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    private BoneChannel Channel(string bone)
    {
        foreach (var c in channels)
            if (c.Bone == bone) return c;
        var channel = new BoneChannel(bone);
        channels.Add(channel);
        return channel;
    }

    /// <summary>A constant turn of the bone, in Euler degrees.</summary>
    public ClipBuilder Pose(string bone, Vector3 eulerDegrees)
    {
        var c = Channel(bone);
        c.RotationBase += eulerDegrees;
        c.HasRotationBase = true;
        c.BaseFor = c.RotationBase;
        c.BaseRotation = MathUtil.FromEulerDegrees(c.RotationBase);
        return this;
    }

    /// <summary>Keyframes of Euler angles in degrees at times in seconds.</summary>
    public ClipBuilder Keys(string bone, Interpolation interpolation, params (float Time, Vector3 Euler)[] keys)
    {
        Channel(bone).RotationKeys = MakeKeys(keys, interpolation);
        return this;
    }

    /// <summary>Keyframes of offsets from the bone's rest position.</summary>
    public ClipBuilder MoveKeys(string bone, Interpolation interpolation, params (float Time, Vector3 Offset)[] keys)
    {
        Channel(bone).PositionKeys = MakeKeys(keys, interpolation);
        return this;
    }

    /// <summary>A sine swing of Euler angles: <paramref name="amplitude"/> degrees, whole cycles per clip, phase in cycles.</summary>
    public ClipBuilder Swing(string bone, Vector3 amplitude, float cycles = 1f, float phase = 0f)
    {
        var c = Channel(bone);
        c.RotationWaves = [.. c.RotationWaves, new BoneChannel.Oscillator(amplitude, cycles, phase)];
        return this;
    }

    /// <summary>A sine bob of the bone's position around its rest position.</summary>
    public ClipBuilder Bob(string bone, Vector3 amplitude, float cycles = 1f, float phase = 0f)
    {
        var c = Channel(bone);
        c.PositionWaves = [.. c.PositionWaves, new BoneChannel.Oscillator(amplitude, cycles, phase)];
        return this;
    }

    /// <summary>A free rotation as a function of seconds, applied after the angles above.</summary>
    public ClipBuilder Rotate(string bone, Func<float, Quaternion> rotation)
    {
        Channel(bone).RotationFunction = rotation;
        return this;
    }

    /// <summary>A free offset as a function of seconds, added to the offsets above.</summary>
    public ClipBuilder Move(string bone, Func<float, Vector3> offset)
    {
        Channel(bone).PositionFunction = offset;
        return this;
    }

    public AnimationClip Build() => new(name, length, loop, channels);

    private static BoneChannel.Keys MakeKeys((float Time, Vector3 Value)[] keys, Interpolation interpolation)
    {
        if (keys.Length == 0) throw new ArgumentException("A key track needs at least one key.", nameof(keys));
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        return new BoneChannel.Keys(sorted.Select(k => k.Time).ToArray(), sorted.Select(k => k.Value).ToArray(), interpolation);
    }
}
