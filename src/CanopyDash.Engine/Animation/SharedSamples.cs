using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Animation;

/// <summary>
/// The channel samples of each clip playing in one scene, kept for the clip time they were taken at:
/// models that play one clip in step (the villains of a group) work its trigonometry out once a frame
/// between them. Channels with free functions of time are never kept, since nothing says those are
/// pure. One scene runs on one thread, so its samples need no locking.
/// </summary>
internal sealed class SharedSamples
{
    internal sealed class Entry
    {
        private bool valid;
        private int timeBits, edits;
        public readonly Quaternion[] Rotation;
        public readonly bool[] Rotates;
        public readonly Vector3[] Offset;
        public readonly bool[] Moves;

        public Entry(int channels)
        {
            Rotation = new Quaternion[channels];
            Rotates = new bool[channels];
            Offset = new Vector3[channels];
            Moves = new bool[channels];
        }

        /// <summary>Holds the samples of this clip time, taken since the clips last changed.</summary>
        public bool Holds(float time) => valid && timeBits == BitConverter.SingleToInt32Bits(time) && edits == ClipBuilder.Edits;

        public void Keep(float time)
        {
            valid = true;
            timeBits = BitConverter.SingleToInt32Bits(time);
            edits = ClipBuilder.Edits;
        }
    }

    private readonly Dictionary<AnimationClip, Entry> entries = new();

    public static SharedSamples For(Scene scene) => scene.GetSystem(static _ => new SharedSamples());

    /// <summary>Made when a model binds to its controller (while loading, for pooled models), not as it plays.</summary>
    public Entry EntryFor(AnimationClip clip)
    {
        if (!entries.TryGetValue(clip, out var e) || e.Rotation.Length != clip.ChannelArray.Length)
            entries[clip] = e = new Entry(clip.ChannelArray.Length);
        return e;
    }
}
