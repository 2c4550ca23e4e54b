using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>
/// The ghost of the best run: a see-through figure of the runner's size, four blended parts and
/// nothing else (no collider, no shadow), so it costs four draws and touches nothing of the run.
/// </summary>
public static class GhostModel
{
    public const string Name = "ghost";
    /// <summary>Sky blue, see-through, a little glowing: it stands out on the tan road and in the shade of the canopy.</summary>
    public static readonly Color Tint = new(0.3f, 0.6f, 1f, 0.6f);
    private static readonly Color Glow = new(0.05f, 0.15f, 0.35f);

    public static GameObject Build(Scene scene)
    {
        var ghost = scene.CreateObject(Name);
        var material = new Material("ghost", Tint, Glow);
        Part(ghost, "ghostBody", ModelKit.LowCapsule, material, new Vector3(0f, 1.55f, 0f), new Vector3(1.15f, 0.55f, 0.9f));
        Part(ghost, "ghostHead", ModelKit.RoundSphere, material, new Vector3(0f, 2.75f, 0.05f), new Vector3(1.05f, 1.05f, 1.05f));
        Part(ghost, "ghostLegLeft", ModelKit.LowCapsule, material, new Vector3(-0.3f, 0.45f, 0f), new Vector3(0.42f, 0.24f, 0.42f));
        Part(ghost, "ghostLegRight", ModelKit.LowCapsule, material, new Vector3(0.3f, 0.45f, 0f), new Vector3(0.42f, 0.24f, 0.42f));
        ghost.SetActive(false);
        return ghost;
    }

    private static void Part(GameObject ghost, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale) =>
        ModelKit.Part(ghost, name, mesh, Tint, position, scale).GetComponent<MeshRenderer>()!.Material = material;
}
