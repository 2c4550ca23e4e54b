using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>Draws one mesh with one material at its object's world placement.</summary>
public sealed class MeshRenderer : Behaviour, IRunningAware
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;

    public void OnRunningChanged(bool running)
    {
        var registry = Scene!.Registry<MeshRenderer>();
        if (running) registry.Add(this);
        else registry.Remove(this);
    }
}
