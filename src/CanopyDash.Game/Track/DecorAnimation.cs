using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// An animated prop of one piece, switched on and off with its piece through the piece's ID.
/// First cut: the registry and the switch exist; playing comes with the decor animations.
/// </summary>
public sealed class DecorAnimation : Behaviour
{
    /// <summary>Every decor animation created, for the class-wide switch.</summary>
    public static readonly List<DecorAnimation> decorAnimations = new();

    public string trackID = "";
    public string animName = "";
    public AnimationStateMachine? animator;
    public GameObject? player;
    public bool active;

    protected override void OnCreate() => decorAnimations.Add(this);

    protected override void OnDestroy() => decorAnimations.Remove(this);

    /// <summary>Switches the decor animations of the piece with this ID on or off.</summary>
    public static void activeTrackDecors(string trackID, bool active)
    {
        for (int i = 0; i < decorAnimations.Count; i++)
        {
            var decor = decorAnimations[i];
            if (decor.trackID != trackID) continue;
            if (active) decor.play();
            else decor.stop();
        }
    }

    /// <summary>First cut: only records the state.</summary>
    public void play() => active = true;

    /// <summary>First cut: only records the state.</summary>
    public void stop() => active = false;
}
