using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Track;

/// <summary>
/// Switches a track object between its usual look and its high-contrast one: while the option is on,
/// the renderers in <see cref="plain"/> are hidden and the objects in <see cref="contrast"/> shown. An
/// object with no plain renderers listed only gains its contrast parts (an outline over an animal whose
/// own look is animated). Only the look changes; colliders and the run stay as they are.
/// </summary>
public sealed class ContrastLook : Behaviour
{
    public List<MeshRenderer> plain = new();
    public List<GameObject> contrast = new();

    [NonSerialized] private bool? shown;

    protected override void OnEnable()
    {
        Scene!.Registry<ContrastLook>().Add(this);
        Apply(GameOptions.Switch(Settings, Log, GameOptions.HighContrastKey));
    }

    protected override void OnDisable() => Scene?.Registry<ContrastLook>().Remove(this);

    public void Apply(bool on)
    {
        if (shown == on) return;
        shown = on;
        foreach (var r in plain) r.Enabled = !on;
        foreach (var c in contrast) c.SetActive(on);
    }

    /// <summary>Every object in the scene that is out takes the look at once; the others take it when they are laid.</summary>
    public static void ApplyAll(Scene scene, bool on)
    {
        var looks = scene.Registry<ContrastLook>();
        for (int i = 0; i < looks.Count; i++) looks[i].Apply(on);
    }
}
