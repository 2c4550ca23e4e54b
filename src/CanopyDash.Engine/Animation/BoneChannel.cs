using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Animation;

/// <summary>
/// What one clip does to one bone: keyframed Euler angles and sine oscillators that add up to a
/// rotation, keyframed and oscillating offsets that add up to a translation, or free functions of
/// time. Values are offsets from the bone's rest pose: a rotation turns the bone in its rest frame,
/// a translation moves it from its rest position.
/// </summary>
public sealed class BoneChannel
{
    internal BoneChannel(string bone) => Bone = bone;

    /// <summary>The bone's object name, or <see cref="AnimationClip.Root"/> for the animated object itself.</summary>
    public string Bone { get; }

    internal Keys? RotationKeys;
    internal Oscillator[] RotationWaves = [];
    internal Vector3 RotationBase;
    internal bool HasRotationBase;
    // RotationBase as a rotation, made when the pose is set: a channel that only holds a pose (most
    // of a rig in most clips) then costs no trigonometry per frame. Valid while RotationBase is BaseFor.
    internal Quaternion BaseRotation = Quaternion.Identity;
    internal Vector3 BaseFor;
    internal Func<float, Quaternion>? RotationFunction;
    internal Keys? PositionKeys;
    internal Oscillator[] PositionWaves = [];
    internal Func<float, Vector3>? PositionFunction;

    public bool AnimatesRotation => RotationKeys != null || RotationWaves.Length > 0 || HasRotationBase || RotationFunction != null;
    public bool AnimatesPosition => PositionKeys != null || PositionWaves.Length > 0 || PositionFunction != null;

    internal bool SampleRotation(float t, float length, bool loop, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (!AnimatesRotation) return false;
        if (RotationKeys != null || RotationWaves.Length > 0 || HasRotationBase)
        {
            if (RotationKeys == null && RotationWaves.Length == 0 && BitEquality.Same(RotationBase, BaseFor))
                rotation = BaseRotation;
            else
            {
                Vector3 euler = RotationBase;
                if (RotationKeys != null) euler += RotationKeys.Sample(t, length, loop);
                foreach (var w in RotationWaves) euler += w.Sample(t, length);
                rotation = MathUtil.FromEulerDegrees(euler);
            }
        }
        if (RotationFunction != null) rotation = RotationFunction(t) * rotation;
        return true;
    }

    internal bool SamplePosition(float t, float length, bool loop, out Vector3 offset)
    {
        offset = Vector3.Zero;
        if (!AnimatesPosition) return false;
        if (PositionKeys != null) offset += PositionKeys.Sample(t, length, loop);
        foreach (var w in PositionWaves) offset += w.Sample(t, length);
        if (PositionFunction != null) offset += PositionFunction(t);
        return true;
    }

    /// <summary>Keyframes of a vector (Euler degrees or an offset), sorted by time.</summary>
    internal sealed class Keys(float[] times, Vector3[] values, Interpolation interpolation)
    {
        public Vector3 Sample(float t, float length, bool loop)
        {
            int n = times.Length;
            if (t <= times[0] && !(loop && t < times[0])) return values[0];
            if (t >= times[n - 1])
            {
                // A looping clip runs from its last key back to its first at the end of the loop.
                if (!loop || times[n - 1] >= length) return values[n - 1];
                float span = length - times[n - 1] + times[0];
                return Blend(values[n - 1], values[0], (t - times[n - 1]) / span);
            }
            if (t < times[0])
            {
                float span = length - times[n - 1] + times[0];
                return Blend(values[n - 1], values[0], (t + length - times[n - 1]) / span);
            }
            int i = 1;
            while (times[i] < t) i++;
            return Blend(values[i - 1], values[i], (t - times[i - 1]) / (times[i] - times[i - 1]));
        }

        private Vector3 Blend(Vector3 a, Vector3 b, float u)
        {
            if (!(u > 0f)) return a;
            if (u >= 1f) return b;
            switch (interpolation)
            {
                case Interpolation.Step: return a;
                case Interpolation.Smooth: u = u * u * (3f - 2f * u); break;
            }
            return Vector3.Lerp(a, b, u);
        }
    }

    /// <summary>amplitude · sin(2π (cycles · t / length + phase)): whole cycles per clip loop seamlessly.</summary>
    internal readonly record struct Oscillator(Vector3 Amplitude, float Cycles, float Phase)
    {
        public Vector3 Sample(float t, float length) =>
            Amplitude * MathF.Sin(2f * MathF.PI * (Cycles * (length > 0f ? t / length : 0f) + Phase));
    }
}
