using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Bench.Window;

/// <summary>
/// A stand-in jungle track for measuring the renderer: a camera behind the runner's place, ground,
/// three lanes, crates on the lanes and trees along both sides fading into the fog; and a bare floor.
/// </summary>
public static class DemoScene
{
    public static readonly Color Leaf = Color.Hex("2E7D32");
    public static readonly Color Bark = Color.Hex("6D4C41");
    public static readonly Color Crate = Color.Hex("C62828");

    /// <summary>Builds the scene with about <paramref name="meshes"/> renderers (fewer when the trees are merged).</summary>
    public static void Build(Scene scene, int meshes, bool mergeTrees)
    {
        CameraAndGround(scene, 14f, new Vector3(0f, 0f, 200f), new Vector3(80f, 1f, 440f), Primitives.Plane(Color.Hex("7CB342"), 4, 22));

        for (int lane = -1; lane <= 1; lane++)
        {
            var strip = scene.CreateObject($"Lane{lane}");
            strip.Transform.Position = new Vector3(lane * 2.5f, 0.02f, 200f);
            strip.Transform.LocalScale = new Vector3(2.2f, 1f, 440f);
            strip.AddComponent<MeshRenderer>().Mesh = Primitives.Plane(Color.Hex("A1887F"), 1, 22);
        }

        var tree = TreeTemplate(mergeTrees);
        // The same trees either way: three parts each, or one merged mesh.
        int crates = Math.Max(0, meshes / 5);
        int trees = Math.Max(1, (meshes - crates - 4) / 3);
        for (int i = 0; i < trees; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = (i / 2) * (400f / Math.Max(1, trees / 2));
            float x = side * (7f + (i * 37 % 11));
            var t = scene.Instantiate(tree, new Vector3(x, 0f, z), MathUtil.Euler(0f, i * 47 % 360, 0f));
            float s = 0.8f + (i * 13 % 7) * 0.1f;
            t.Transform.LocalScale = new Vector3(s);
        }
        var crateMaterial = new Material("Crate", Color.White);
        for (int i = 0; i < crates; i++)
        {
            var c = scene.CreateObject($"Crate{i}");
            c.Transform.Position = new Vector3(((i % 3) - 1) * 2.5f, 0.6f, 12f + i * (380f / Math.Max(1, crates)));
            c.Transform.LocalScale = new Vector3(1.2f);
            var r = c.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(Crate);
            r.Material = crateMaterial;
        }
    }

    /// <summary>A camera looking down at a ground plane that fills the whole window: the least a 3D frame draws.</summary>
    public static void BuildFloor(Scene scene) =>
        CameraAndGround(scene, 60f, Vector3.Zero, new Vector3(400f, 1f, 400f), Primitives.Plane(Color.Hex("7CB342")));

    private static void CameraAndGround(Scene scene, float pitch, Vector3 groundAt, Vector3 groundSize, Mesh groundMesh)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 4.5f, -9f);
        camera.Transform.Rotation = MathUtil.Euler(pitch, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = groundAt;
        ground.Transform.LocalScale = groundSize;
        ground.AddComponent<MeshRenderer>().Mesh = groundMesh;
    }

    private static GameObject TreeTemplate(bool merge)
    {
        var root = GameObject.CreateTemplate("Tree");
        var trunk = GameObject.CreateTemplate("Trunk", root.Transform);
        trunk.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        trunk.Transform.LocalScale = new Vector3(0.5f, 3f, 0.5f);
        trunk.AddComponent<MeshRenderer>().Mesh = Primitives.Cylinder(Bark);
        var crown = GameObject.CreateTemplate("Crown", root.Transform);
        crown.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        crown.Transform.LocalScale = new Vector3(2.6f, 2.2f, 2.6f);
        crown.AddComponent<MeshRenderer>().Mesh = Primitives.Sphere(Leaf);
        var top = GameObject.CreateTemplate("Top", root.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 5.6f, 0f);
        top.Transform.LocalScale = new Vector3(1.6f, 1.8f, 1.6f);
        top.AddComponent<MeshRenderer>().Mesh = Primitives.Cone(Leaf);
        if (merge) MeshMerger.Merge(root);
        return root;
    }
}
