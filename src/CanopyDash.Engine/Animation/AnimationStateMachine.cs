using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Animation;

/// <summary>
/// Plays named states of a character model. The states a model knows, and their clips, come from
/// its controller asset; an unknown state name is ignored with one log line per controller and state.
/// <para>
/// The pose is written in the late step, after every per-frame hook, so a clip overrides whatever
/// game code set on the same bones during the frame, and game code that wants the last word on a
/// bone writes it in its own late step after this machine's. Every bone that any clip of the
/// controller animates is posed each frame: by the playing clip, or back to its rest pose (the
/// local placement it had when first bound) where that clip leaves it alone. Bones are looked up by
/// object name among the descendants (a "prefix:Name" rig name also answers to "Name" and the other
/// way round), once per controller and model: the machine binds again when its controller or a
/// controller's clips change, when a bound bone is destroyed, or when its object's children change.
/// </para>
/// <para>Disabling the machine freezes the pose. One layer only: the layer arguments are accepted and ignored.</para>
/// </summary>
public sealed class AnimationStateMachine : Behaviour
{
    private AnimationController? controller;

    [NonSerialized] private AnimationClip? clip;
    [NonSerialized] private bool fresh;
    [NonSerialized] private float fadeElapsed;
    [NonSerialized] private bool bound;
    [NonSerialized] private AnimationController? boundController;
    [NonSerialized] private int boundVersion;
    [NonSerialized] private int boundChildCount;
    [NonSerialized] private Transform?[] bones = [];
    [NonSerialized] private Quaternion[] restRotation = [];
    [NonSerialized] private Vector3[] restPosition = [];
    [NonSerialized] private Quaternion[] poseRotation = [];
    [NonSerialized] private Vector3[] posePosition = [];
    [NonSerialized] private Quaternion[] fadeRotation = [];
    [NonSerialized] private Vector3[] fadePosition = [];
    // The rotation each bone was last handed and what it kept of it (normalised): a bone whose pose
    // and rotation are both unchanged is not written again, since a write marks its whole subtree moved.
    [NonSerialized] private Quaternion[] handedRotation = [];
    [NonSerialized] private Quaternion[] keptRotation = [];
    [NonSerialized] private bool[] handed = [];
    [NonSerialized] private Dictionary<AnimationClip, int[]>? channelBones;
    // The playing clip's entry of channelBones, looked up once per clip and binding rather than every frame.
    [NonSerialized] private AnimationClip? mappedClip;
    [NonSerialized] private int[]? mappedBones;
    [NonSerialized] private Dictionary<Transform, (Quaternion Rotation, Vector3 Position)>? rest;
    // Binding runs again whenever a pooled model's bones change: its working lists are kept.
    [NonSerialized] private BindScratch? scratch;

    private sealed class BindScratch
    {
        public readonly List<Transform> Stale = new();
        public readonly List<string> Names = new();
        public readonly Dictionary<string, int> Index = new(StringComparer.Ordinal);
        public readonly Queue<Transform> Queue = new();
        public Transform?[] OldBones = [];
    }

    public AnimationController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            bound = false;
            if (value == null || !value.HasState(CurrentState))
            {
                // The new controller's default state takes over at the next late step.
                CurrentState = "";
                clip = null;
            }
            else clip = value.GetClip(CurrentState);
        }
    }

    /// <summary>When false, clips never move or turn the animated object itself (channels on <see cref="AnimationClip.Root"/>).</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Playback rate; 0 holds the pose while still blending fades.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now, or "" before anything played.</summary>
    public string CurrentState { get; private set; } = "";

    /// <summary>Seconds since the current state started (counting every loop).</summary>
    public float StateTime { get; private set; }

    public string PreviousState { get; private set; } = "";

    /// <summary>Length of the cross-fade into the current state, 0 after a plain play.</summary>
    public float FadeDuration { get; private set; }

    /// <summary>Time in the state over the clip length: 1.5 is half way through the second loop.</summary>
    public float NormalizedTime => clip == null || clip.Length <= 0f ? 0f : StateTime / clip.Length;

    public bool IsInTransition => FadeDuration > 0f && fadeElapsed < FadeDuration;

    /// <summary>The state is current and has not reached its end (looping states never do).</summary>
    public bool IsPlaying(string stateName) =>
        CurrentState == stateName && stateName.Length > 0 && (clip == null || clip.Loop || StateTime < clip.Length);

    /// <summary>Starts a state at once, at a normalized time (0 = its start).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!Knows(stateName)) return;
        Begin(stateName);
        StateTime = clip == null ? 0f : normalizedTime * clip.Length;
        FadeDuration = 0f;
    }

    /// <summary>Starts a state from its beginning, blending from the pose showing now over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0)
    {
        if (!Knows(stateName)) return;
        if (!(duration > 0f))
        {
            Play(stateName, layer);
            return;
        }
        EnsureBound();
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            fadeRotation[i] = b != null ? b.LocalRotation : restRotation[i];
            fadePosition[i] = b != null ? b.LocalPosition : restPosition[i];
        }
        Begin(stateName);
        StateTime = 0f;
        FadeDuration = duration;
        fadeElapsed = 0f;
    }

    /// <summary>
    /// Looks the bones up now instead of at the first pose: for clones kept in a pool, so that one first
    /// used late in a run does not allocate its bone tables then.
    /// </summary>
    public void Prepare() => EnsureBound();

    /// <summary>Looks the bones up again at the next pose (after a model was swapped by hand, say).</summary>
    public void Rebind() => bound = false;

    private void Begin(string stateName)
    {
        PreviousState = CurrentState;
        CurrentState = stateName;
        clip = controller?.GetClip(stateName);
        fresh = true;
    }

    private bool Knows(string stateName)
    {
        if (controller == null || controller.HasState(stateName)) return true;
        if (Scene != null) Log.Once($"anim:{controller.Name}:{stateName}", $"Animation state '{stateName}' is unknown to '{controller.Name}' on '{GameObject.Path}'.");
        return false;
    }

    protected internal override void OnLateStep()
    {
        if (controller == null) return;
        if (CurrentState.Length == 0 && controller.DefaultState is { } first) Play(first);
        float previous = StateTime;
        if (fresh) fresh = false; // a state's first frame shows its starting pose
        else
        {
            float dt = Time.DeltaTime;
            StateTime += dt * Speed;
            if (FadeDuration > 0f) fadeElapsed += dt;
        }
        ApplyPose(previous);
    }

    private void EnsureBound()
    {
        if (bound && controller == boundController && controller != null && controller.Version == boundVersion && Transform.ChildCount == boundChildCount)
        {
            var b = bones;
            for (int i = 0; i < b.Length; i++)
                if (b[i] is { } t && t.GameObject.IsDestroyed) { Bind(); return; }
            return;
        }
        Bind();
    }

    private void Bind()
    {
        var sc = scratch ??= new BindScratch();
        // The maps from channels to bones depend only on the controller's clips.
        bool sameClips = boundController == controller && controller != null && boundVersion == controller.Version && channelBones != null;
        bound = true;
        boundController = controller;
        boundVersion = controller?.Version ?? 0;
        boundChildCount = Transform.ChildCount;
        channelBones ??= new Dictionary<AnimationClip, int[]>();
        if (!sameClips) channelBones.Clear();
        mappedClip = null;
        mappedBones = null;
        rest ??= new Dictionary<Transform, (Quaternion, Vector3)>();
        sc.Stale.Clear();
        foreach (var t in rest.Keys)
            if (t.GameObject.IsDestroyed) sc.Stale.Add(t);
        foreach (var stale in sc.Stale) rest.Remove(stale);
        sc.Stale.Clear();

        var names = sc.Names;
        var index = sc.Index;
        names.Clear();
        index.Clear();
        if (controller != null)
            for (int ci = 0; ci < controller.StateCount; ci++)
            {
                if (controller.ClipAt(ci) is not { } c) continue;
                var channels = c.ChannelArray;
                if (!sameClips || !channelBones.TryGetValue(c, out var map) || map.Length != channels.Length)
                    map = new int[channels.Length];
                for (int k = 0; k < map.Length; k++)
                {
                    string bone = channels[k].Bone;
                    if (bone == AnimationClip.Root) { map[k] = -1; continue; }
                    if (!index.TryGetValue(bone, out int bi))
                    {
                        bi = names.Count;
                        index[bone] = bi;
                        names.Add(bone);
                    }
                    map[k] = bi;
                }
                channelBones[c] = map;
            }

        int n = names.Count;
        // The old bones are still needed below; the other arrays are written over in full.
        if (sc.OldBones.Length != bones.Length) sc.OldBones = new Transform?[bones.Length];
        Array.Copy(bones, sc.OldBones, bones.Length);
        var oldBones = sc.OldBones;
        if (bones.Length != n)
        {
            var oldFadeR = fadeRotation;
            var oldFadeP = fadePosition;
            bones = new Transform?[n];
            restRotation = new Quaternion[n];
            restPosition = new Vector3[n];
            poseRotation = new Quaternion[n];
            posePosition = new Vector3[n];
            fadeRotation = new Quaternion[n];
            fadePosition = new Vector3[n];
            handedRotation = new Quaternion[n];
            keptRotation = new Quaternion[n];
            handed = new bool[n];
            Array.Copy(oldFadeR, fadeRotation, Math.Min(n, oldFadeR.Length));
            Array.Copy(oldFadeP, fadePosition, Math.Min(n, oldFadeP.Length));
            Bones(n, Math.Min(n, oldFadeR.Length), Math.Min(n, oldFadeP.Length));
        }
        else Bones(n, n, n);
        Array.Clear(handed);
        // Bones the new controller leaves alone go back to rest rather than keep the old controller's pose.
        foreach (var old in oldBones)
            if (old != null && !old.GameObject.IsDestroyed && Array.IndexOf(bones, old) < 0 && rest.TryGetValue(old, out var r))
            {
                old.LocalRotation = r.Rotation;
                old.LocalPosition = r.Position;
            }
        Array.Clear(oldBones);

        // fadeRotation and fadePosition hold the earlier fade's pose up to keptR and keptP.
        void Bones(int count, int keptR, int keptP)
        {
            for (int i = 0; i < count; i++)
            {
                var t = FindBone(names[i]);
                bones[i] = t;
                if (t == null)
                {
                    restRotation[i] = Quaternion.Identity;
                    restPosition[i] = default;
                    fadeRotation[i] = default;
                    fadePosition[i] = default;
                    continue;
                }
                if (!rest.TryGetValue(t, out var r))
                {
                    r = (t.LocalRotation, t.LocalPosition);
                    rest[t] = r;
                }
                restRotation[i] = r.Rotation;
                restPosition[i] = r.Position;
                if (i >= keptR) fadeRotation[i] = t.LocalRotation;
                if (i >= keptP) fadePosition[i] = t.LocalPosition;
            }
        }
    }

    /// <summary>Breadth first under this object: the shallowest bone of that name wins.</summary>
    private Transform? FindBone(string name)
    {
        var queue = scratch!.Queue;
        queue.Clear();
        var top = Transform.children;
        for (int i = 0; i < top.Count; i++) queue.Enqueue(top[i]);
        Transform? loose = null;
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.IsDestroyed) continue;
            string n = t.GameObject.Name;
            if (n == name) { queue.Clear(); return t; }
            if (loose == null && SameBone(n, name)) loose = t;
            var children = t.children;
            for (int i = 0; i < children.Count; i++) queue.Enqueue(children[i]);
        }
        return loose;
    }

    // "mixamorig:Hips" and "Hips" name the same bone of differently prefixed rigs.
    private static bool SameBone(string a, string b)
    {
        ReadOnlySpan<char> x = a.AsSpan(a.LastIndexOf(':') + 1), y = b.AsSpan(b.LastIndexOf(':') + 1);
        return x.Length > 0 && x.SequenceEqual(y);
    }

    private void ApplyPose(float previousTime)
    {
        EnsureBound();
        int n = bones.Length;
        Array.Copy(restRotation, poseRotation, n);
        Array.Copy(restPosition, posePosition, n);
        var c = clip;
        if (c != null && c != mappedClip)
        {
            mappedBones = channelBones!.TryGetValue(c, out var found) ? found : null;
            mappedClip = c;
        }
        if (c != null && mappedBones is { } map)
        {
            float t = c.LocalTime(StateTime);
            var channels = c.ChannelArray;
            for (int k = 0; k < channels.Length; k++)
            {
                int bi = map[k];
                if (bi < 0)
                {
                    if (ApplyRootMotion) MoveRoot(channels[k], c, previousTime);
                    continue;
                }
                if (channels[k].SampleRotation(t, c.Length, c.Loop, out var q)) poseRotation[bi] = restRotation[bi] * q;
                if (channels[k].SamplePosition(t, c.Length, c.Loop, out var offset)) posePosition[bi] = restPosition[bi] + offset;
            }
        }
        if (IsInTransition)
        {
            float w = fadeElapsed / FadeDuration;
            w = w * w * (3f - 2f * w);
            for (int i = 0; i < n; i++)
            {
                poseRotation[i] = Quaternion.Slerp(fadeRotation[i], poseRotation[i], w);
                posePosition[i] = Vector3.Lerp(fadePosition[i], posePosition[i], w);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var b = bones[i];
            if (b == null) continue;
            var q = poseRotation[i];
            if (!handed[i] || !BitEquality.Same(q, handedRotation[i]) || !BitEquality.Same(b.LocalRotation, keptRotation[i]))
            {
                b.LocalRotation = q;
                handedRotation[i] = q;
                keptRotation[i] = b.LocalRotation;
                handed[i] = true;
            }
            if (!BitEquality.Same(posePosition[i], b.LocalPosition)) b.LocalPosition = posePosition[i];
        }
    }

    /// <summary>Root channels move the object by how much they changed since the last frame, in its own facing.</summary>
    private void MoveRoot(BoneChannel channel, AnimationClip c, float previousTime)
    {
        if (StateTime == previousTime) return;
        float from = c.LocalTime(previousTime), to = c.LocalTime(StateTime);
        bool wrapped = c.Loop && to < from;
        if (channel.SamplePosition(to, c.Length, c.Loop, out var now) && channel.SamplePosition(from, c.Length, c.Loop, out var before))
        {
            Vector3 delta = now - before;
            if (wrapped)
            {
                channel.SamplePosition(c.Length, c.Length, c.Loop, out var end);
                channel.SamplePosition(0f, c.Length, c.Loop, out var start);
                delta += end - start;
            }
            Transform.LocalPosition += Vector3.Transform(delta, Transform.LocalRotation);
        }
        if (channel.SampleRotation(to, c.Length, c.Loop, out var qNow) && channel.SampleRotation(from, c.Length, c.Loop, out var qBefore))
            Transform.LocalRotation = Transform.LocalRotation * (Quaternion.Inverse(qBefore) * qNow);
    }
}
