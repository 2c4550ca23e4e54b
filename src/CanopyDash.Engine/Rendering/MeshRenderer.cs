using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Rendering;

/// <summary>Draws one mesh with one material at its object's world placement.</summary>
public sealed class MeshRenderer : Behaviour, IRunningAware
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = Material.Default;
    /// <summary>
    /// Beyond this distance from a perspective camera the renderer is not drawn, when it is nearer than the
    /// scene's draw distance (0: the scene's): small details can stop well before the fog hides them.
    /// </summary>
    public float DrawDistance { get; set; }
    /// <summary>
    /// Coarser meshes by distance, nearest first, for perspective cameras: the last level whose distance is
    /// reached is drawn instead of <see cref="Mesh"/>, whose box culls and places them all (null: none).
    /// </summary>
    public MeshLod[]? Lods { get; set; }

    public void OnRunningChanged(bool running)
    {
        var registry = Scene!.Registry<MeshRenderer>();
        if (running) registry.Add(this);
        else registry.Remove(this);
    }
}
