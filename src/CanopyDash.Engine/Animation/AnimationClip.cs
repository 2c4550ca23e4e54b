namespace CanopyDash.Engine.Animation;

/// <summary>
/// A procedural clip: a function of time that poses named bones of a rig. Shared as an asset by
/// every machine that plays it; build one with <see cref="ClipBuilder"/>.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>The bone name that stands for the animated object itself (moved only with root motion on).</summary>
    public const string Root = "";

    private readonly BoneChannel[] channels;

    public AnimationClip(string name, float length, bool loop, IEnumerable<BoneChannel> channels)
    {
        Name = name;
        Length = length > 0f ? length : 0f;
        Loop = loop;
        this.channels = channels.ToArray();
    }

    public string Name { get; }

    /// <summary>Seconds of one pass through the clip.</summary>
    public float Length { get; }

    /// <summary>Starts over at the end; otherwise the last pose holds.</summary>
    public bool Loop { get; }

    public IReadOnlyList<BoneChannel> Channels => channels;

    internal BoneChannel[] ChannelArray => channels;

    /// <summary>Maps a time since the state started onto the clip: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(time, 0f, Length);
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
