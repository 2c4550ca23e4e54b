using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// An animated prop of one piece: idle while its piece is parked, playing and turned to face the
/// runner while the piece is on the road. It belongs to the piece instance it sits in, so that
/// pooled copies of one piece (which share an ID) are switched each on its own.
/// </summary>
public sealed class DecorAnimation : Behaviour
{
    /// <summary>Every live decor animation, for the class-wide switch; destroyed ones leave it.</summary>
    public static readonly List<DecorAnimation> decorAnimations = new();

    public string trackID = "";
    public string animName = "";
    public AnimationStateMachine? animator;
    public GameObject? player;
    public bool active;

    // The piece this prop stands in, found at creation.
    [NonSerialized] private Track? piece;

    protected override void OnCreate()
    {
        player = Scene!.Find("player");
        animator = GameObject.GetComponent<AnimationStateMachine>();
        if (animator != null) animator.Enabled = false;
        piece = FindPiece();
        if (!decorAnimations.Contains(this)) decorAnimations.Add(this);
    }

    protected override void OnDestroy() => decorAnimations.Remove(this);

    private Track? FindPiece()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var record = t.GameObject.GetComponent<Track>();
            if (record != null) return record;
        }
        return null;
    }

    /// <summary>Switches on or off every decor animation whose trackID matches, ignoring letter case.</summary>
    public static void activeTrackDecors(string trackID, bool active)
    {
        for (int i = 0; i < decorAnimations.Count; i++)
        {
            var decor = decorAnimations[i];
            if (!string.Equals(decor.trackID, trackID, StringComparison.OrdinalIgnoreCase)) continue;
            decor.Switch(active);
        }
    }

    /// <summary>
    /// Switches the decor animations of one laid piece. Props inside the piece follow it; props outside
    /// every piece fall back to matching the piece's ID.
    /// </summary>
    public static void activeTrackDecors(Track track, bool active)
    {
        for (int i = 0; i < decorAnimations.Count; i++)
        {
            var decor = decorAnimations[i];
            bool match = decor.piece != null
                ? decor.piece == track
                : string.Equals(decor.trackID, track.ID, StringComparison.OrdinalIgnoreCase);
            if (match) decor.Switch(active);
        }
    }

    private void Switch(bool on)
    {
        if (on) play();
        else stop();
    }

    public void play()
    {
        active = true;
        if (animator == null) return;
        animator.Enabled = true;
        // A random phase, so that neighbouring props do not sway in step.
        animator.Play(animName, 0, Random.Range(0f, 3f));
    }

    public void stop()
    {
        active = false;
        if (animator != null) animator.Enabled = false;
    }

    protected override void OnFixedStep()
    {
        if (!active || player == null) return;
        var to = player.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = MathUtil.LookRotation(to, System.Numerics.Vector3.UnitY);
    }
}
