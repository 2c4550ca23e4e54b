/*
 * Builds small template trees out of primitive meshes, merges them with MeshMerger.Merge and
 * checks the renderers that end up on the root. Merge changes the template in place, so the tests
 * read the root again afterwards, mostly through triangle counts, vertex counts and bounds. The
 * expected numbers rest on a box having 24 vertices and 12 triangles. The first tests cover what
 * is joined and what is kept apart; the later ones cover slices along z, levels by distance and
 * the removal of triangles that cannot be seen.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Rendering;

public class MeshMergerTests
{
    /// <summary>
    /// Adds a child with its own renderer under the parent. Position and scale are local, so a part
    /// under another part takes on both placements. The renderer is returned so that a test can set
    /// a draw distance or nest further parts.
    /// </summary>
    private static MeshRenderer Part(GameObject parent, string name, Vector3 position, Vector3 scale, Mesh mesh, Material material)
    {
        var go = GameObject.CreateTemplate(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    [Fact]
    public void Static_parts_become_one_mesh_in_the_root_space_with_colours_baked_in()
    {
        var root = GameObject.CreateTemplate("Piece");
        root.Transform.LocalPosition = new Vector3(100, 0, 0); // the root's own placement is not baked
        var red = new Material("Red", new Color(1, 0, 0));
        var tinted = new Material("Half", new Color(0.5f, 0.5f, 0.5f));
        Part(root, "A", new Vector3(2, 0, 0), new Vector3(2, 2, 2), Primitives.Box(Color.White), red);
        var nested = Part(root, "B", new Vector3(0, 3, 0), Vector3.One, Primitives.Box(new Color(0, 1, 0)), tinted);
        Part(nested.GameObject, "C", new Vector3(0, 0, 5), Vector3.One, Primitives.Sphere(Color.White), tinted);

        // The result counts the parts that were taken in, not the renderers that come out.
        int replaced = MeshMerger.Merge(root);

        Assert.Equal(3, replaced);
        // Inactive objects are searched too, so a part that was switched off instead of removed
        // would be found here.
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var merged = Assert.Single(renderers);
        Assert.Same(root, merged.GameObject);
        var mesh = merged.Mesh!;
        // Vertices no triangle uses (the sphere's extra pole points) are left out.
        Assert.Equal(24 + 24 + Primitives.Sphere(Color.White).Indices.Distinct().Count(), mesh.VertexCount);
        // The parts' colours now sit in the vertices, so the shared material must be white or it
        // would tint them a second time.
        Assert.Equal(Color.White, merged.Material.Color);
        // Box A spans x 1..3 at double size, box B x −0.5..0.5 at height 3; sphere C sits at (0, 3, 5).
        Assert.Equal(-0.5f, mesh.BoundsMin.X, 3);
        Assert.Equal(3.5f, mesh.BoundsMax.Y, 3);
        Assert.Equal(3f, mesh.BoundsMax.X, 3);
        Assert.Equal(5.5f, mesh.BoundsMax.Z, 3);
        // A baked colour is the mesh colour times the material colour: white by red stays red,
        // green by half grey gives (0, 0.5, 0), and white by half grey gives the grey itself.
        Assert.Contains(new Color(1, 0, 0), mesh.Colors);
        Assert.Contains(new Color(0, 0.5f, 0), mesh.Colors);
        Assert.Contains(new Color(0.5f, 0.5f, 0.5f), mesh.Colors);
    }

    [Fact]
    public void Excluded_inactive_glowing_and_other_layer_parts_are_handled_apart()
    {
        var root = GameObject.CreateTemplate("Piece");
        var plain = new Material("Plain", Color.White);
        // The third argument is the emission. It cannot be baked into vertex colours here, so
        // glowing parts need a renderer of their own.
        var glow = new Material("Glow", Color.White, new Color(1, 1, 0));
        Part(root, "Wall", Vector3.Zero, Vector3.One, Primitives.Box(Color.White), plain);
        Part(root, "Floor", new Vector3(0, -1, 0), Vector3.One, Primitives.Box(Color.White), plain);
        Part(root, "Lamp", new Vector3(0, 2, 0), Vector3.One, Primitives.Sphere(Color.White), glow);
        var coin = Part(root, "Coin", new Vector3(0, 1, 0), Vector3.One, Primitives.Cylinder(Color.Yellow), plain);
        var hidden = Part(root, "Hidden", Vector3.Zero, Vector3.One, Primitives.Box(Color.White), plain);
        hidden.GameObject.SetActive(false);
        var ui = Part(root, "Badge", Vector3.Zero, Vector3.One, Primitives.Box(Color.White), plain);
        ui.GameObject.Layer = "UI";

        // The callback names what to leave alone. Wall, Floor and Lamp are taken in, which makes
        // 3; the coin is excluded, Hidden is inactive and Badge is on another layer.
        int replaced = MeshMerger.Merge(root, go => go.Name == "Coin");

        Assert.Equal(3, replaced);
        var onRoot = root.GetComponents<MeshRenderer>();
        // One renderer for the two plain parts and one for the lamp.
        Assert.Equal(2, onRoot.Count);
        Assert.Contains(onRoot, r => r.Material.Emission == new Color(1, 1, 0));
        // The coin must keep the very renderer it had, since code may hold on to it.
        Assert.Same(coin, coin.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(hidden.GameObject.GetComponent<MeshRenderer>());
        Assert.NotNull(ui.GameObject.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Clones_of_a_merged_template_share_its_mesh_and_scene_objects_are_refused()
    {
        var context = EngineContext.ForTests();
        context.Scenes.Register("S", _ => { });
        var scene = context.Scenes.Load("S");
        var root = GameObject.CreateTemplate("Piece");
        Part(root, "A", Vector3.Zero, Vector3.One, Primitives.Box(Color.White), Material.Default);
        Part(root, "B", Vector3.UnitX, Vector3.One, Primitives.Box(Color.White), Material.Default);
        // The merge has to come before the template is instantiated, so that the clones are made
        // with the merged mesh.
        MeshMerger.Merge(root);

        var a = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        var b = scene.Instantiate(root, Vector3.UnitZ, Quaternion.Identity);
        // Same, not Equal: the clones must point to one mesh object and not to copies with equal
        // contents.
        Assert.Same(a.GetComponent<MeshRenderer>()!.Mesh, b.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Throws<InvalidOperationException>(() => MeshMerger.Merge(a));
    }

    [Fact]
    public void A_long_template_is_cut_into_slices_along_z_with_each_part_whole_in_the_slice_of_its_centre()
    {
        var root = GameObject.CreateTemplate("Piece");
        var plain = new Material("Plain", Color.White);
        var glow = new Material("Glow", Color.White, new Color(1, 1, 0));
        Part(root, "Near", new Vector3(0, 0, 5), Vector3.One, Primitives.Box(Color.White), plain);
        Part(root, "Straddling", new Vector3(0, 0, 19), new Vector3(1, 1, 6), Primitives.Box(Color.White), plain); // z 16..22, centre in slice 0
        Part(root, "Lamp", new Vector3(0, 2, 12), Vector3.One, Primitives.Sphere(Color.White), glow);
        Part(root, "Far", new Vector3(0, 0, 45), Vector3.One, Primitives.Box(Color.White), plain);
        // A centre at -3 belongs to the slice from -20 to 0. Rounding towards zero would put it in
        // slice 0 together with Near, and that slice would then start at -3.5.
        Part(root, "Behind", new Vector3(0, 0, -3), Vector3.One, Primitives.Box(Color.White), plain);

        Assert.Equal(5, MeshMerger.Merge(root, sliceLength: 20f));

        // Sorting by the near end gives a fixed order to check: Behind at -3.5, Near with
        // Straddling at 4.5, the lamp at 11.5 and Far at 44.5.
        var slices = root.GetComponents<MeshRenderer>()
            .Select(r => (r.Mesh!.BoundsMin.Z, r.Mesh.BoundsMax.Z, r.Mesh.VertexCount, Glows: r.Material.Emission != Color.Black))
            .OrderBy(s => s.Item1).ThenBy(s => s.Glows).ToList();
        // Slice 0 gives two renderers, plain and glowing, and the slice from 20 to 40 gives none
        // because no part has its centre there.
        Assert.Equal(4, slices.Count);
        Assert.Equal((-3.5f, -2.5f, 24, false), slices[0]);
        Assert.Equal((4.5f, 22f, 48, false), slices[1]);      // the straddling part stays whole
        Assert.True(slices[2].Glows);
        Assert.Equal((44.5f, 45.5f, 24, false), slices[3]);
    }

    [Fact]
    public void A_part_longer_than_a_slice_goes_triangle_by_triangle_into_the_slices_of_their_centres()
    {
        var root = GameObject.CreateTemplate("Piece");
        var plain = new Material("Plain", Color.White);
        // A road 50 long in cells of 10 (z 0..50) and a box, so that there is something to merge it with.
        Part(root, "Road", new Vector3(0, 0, 25), new Vector3(4, 1, 50), Primitives.Plane(Color.White, 1, 5), plain);
        // The post is short and has its centre at z = 5, so its 12 triangles all go into the first
        // slice.
        Part(root, "Post", new Vector3(0, 0, 5), Vector3.One, Primitives.Box(Color.White), plain);

        MeshMerger.Merge(root, sliceLength: 20f);

        var slices = root.GetComponents<MeshRenderer>().Select(r => r.Mesh!).OrderBy(m => m.BoundsMin.Z).ToList();
        // The road has two triangles per cell. Cells 0 to 20 give 4 beside the post's 12, cells 20
        // to 40 give 4, and the last cell gives 2. The cell edges fall on the slice borders, so
        // the bounds meet exactly.
        Assert.Equal([(0f, 20f, 4 + 12), (20f, 40f, 4), (40f, 50f, 2)],
            slices.Select(m => (m.BoundsMin.Z, m.BoundsMax.Z, m.TriangleCount)));
    }

    [Fact]
    public void Own_draw_distances_and_far_stand_ins_become_levels_of_one_renderer()
    {
        var root = GameObject.CreateTemplate("Piece");
        var plain = new Material("Plain", Color.White);
        var coarse = Primitives.Cone(Color.White);
        var fine = Primitives.Sphere(Color.White);
        var stick = Primitives.Cylinder(Color.White);
        Part(root, "Wall", Vector3.Zero, Vector3.One, Primitives.Box(Color.White), plain);
        Part(root, "Bush", new Vector3(2, 0, 0), Vector3.One, fine, plain);
        // The flower has a limit of its own, so the merged renderer needs a level from 60 on
        // without it.
        Part(root, "Flower", new Vector3(4, 0, 0), Vector3.One, Primitives.Box(Color.White), plain).DrawDistance = 60f;
        Part(root, "Vine", new Vector3(6, 0, 0), Vector3.One, stick, plain);

        MeshMerger.Merge(root, farDistance: 100f, farStandIn: m => m == fine ? coarse : m == stick ? null : m);

        var merged = Assert.Single(root.GetComponents<MeshRenderer>());
        // The flower's 60 must not pass to the merged renderer, or the wall would vanish along
        // with it.
        Assert.Equal(0f, merged.DrawDistance);
        // Near by, all four parts are drawn in full: 12 each for wall and flower, plus the sphere
        // and the cylinder.
        Assert.Equal(12 + fine.TriangleCount + 12 + stick.TriangleCount, merged.Mesh!.TriangleCount);
        Assert.Equal([(60f, 12 + fine.TriangleCount + stick.TriangleCount), (100f, 12 + coarse.TriangleCount)],
            merged.Lods!.Select(l => (l.Distance, l.Mesh!.TriangleCount)));
    }

    [Fact]
    public void Hidden_triangles_are_left_out_and_a_level_left_empty_draws_nothing()
    {
        // Merges unit boxes with the given places and draw distances and returns the near mesh's
        // counts with the levels. A level's count is null when the level has no mesh, and the
        // array is empty when there are no levels.
        static (int Triangles, int Vertices, (float, int?)[] Levels) MergeOf(params (Vector3 At, float DrawDistance)[] boxes)
        {
            var root = GameObject.CreateTemplate("Piece");
            foreach (var (at, drawDistance) in boxes)
                Part(root, "Box", at, Vector3.One, Primitives.Box(Color.White), Material.Default).DrawDistance = drawDistance;
            // The callback gets a triangle's corners in the root's space, so the box set at y = -2
            // counts as under. A triangle goes only if all three corners are below 0, which spares
            // the sides of a half-sunk box.
            MeshMerger.Merge(root, hidden: (a, b, c) => a.Y < 0f && b.Y < 0f && c.Y < 0f);
            var merged = Assert.Single(root.GetComponents<MeshRenderer>());
            return (merged.Mesh!.TriangleCount, merged.Mesh.VertexCount,
                merged.Lods?.Select(l => (l.Distance, l.Mesh?.TriangleCount)).ToArray() ?? []);
        }

        // Sunk to its middle, a box loses its bottom face (and that face's own four corners); one wholly under, all of it.
        var (triangles, vertices, levels) = MergeOf((Vector3.Zero, 0f), (new Vector3(3, 0, 0), 40f), (new Vector3(6, -2, 0), 0f));
        // The two half-sunk boxes keep 10 triangles and 20 vertices each; the third box adds
        // nothing.
        Assert.Equal((20, 40), (triangles, vertices));
        // From 40 on the second box is gone, and the first one's 10 triangles remain.
        Assert.Equal([(40f, 10)], levels);
        // Parts that all stop at a distance leave a last level with no mesh.
        Assert.Equal([(40f, (int?)null)], MergeOf((Vector3.Zero, 40f), (new Vector3(3, 0, 0), 40f)).Levels);
    }

    [Fact]
    public void Triangles_inside_an_opaque_solid_part_or_against_its_faces_are_left_out_where_that_part_is_drawn()
    {
        var box = Primitives.Box(Color.White);
        var plain = new Material("Plain", Color.White);
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f));
        // The triangles drawn near, then at each level.
        static string Counts(GameObject root)
        {
            // Reads just one renderer, so it suits roots whose parts share one look and fails
            // where a see-through part gets its own.
            var merged = Assert.Single(root.GetComponents<MeshRenderer>());
            return string.Join(" ", new[] { merged.Mesh!.TriangleCount }.Concat(merged.Lods?.Select(l => l.Mesh!.TriangleCount) ?? []));
        }
        GameObject Root() => GameObject.CreateTemplate("Model");

        // A box, a sphere and a capped cylinder wholly inside a big box: only the big box's 12 triangles are drawn.
        var root = Root();
        // The hull reaches 2 out from the origin on each axis, and the three parts after it stay
        // within that.
        Part(root, "Hull", Vector3.Zero, new Vector3(4, 4, 4), box, plain);
        Part(root, "Crate", new Vector3(1, 0, 0), Vector3.One, box, plain);
        Part(root, "Ball", new Vector3(-1, 0, 0), Vector3.One, Primitives.Sphere(Color.White), plain);
        Part(root, "Can", new Vector3(0, 1, 1), Vector3.One, Primitives.Cylinder(Color.White), plain);
        MeshMerger.Merge(root);
        Assert.Equal("12", Counts(root));

        // Boxes side by side lose the faces they share; a box poking out of another keeps all but its buried face;
        // a plane lying on a box's top, facing up with it, stays (a decal), and so does the top under it.
        root = Root();
        Part(root, "Left", Vector3.Zero, Vector3.One, box, plain);
        Part(root, "Right", new Vector3(1, 0, 0), Vector3.One, box, plain);
        // The knob spans z 0.3 to 0.7 while the box ends at 0.5. Its back face at 0.3 is buried
        // and goes; its sides are only partly inside and stay whole.
        Part(root, "Knob", new Vector3(0, 0, 0.5f), new Vector3(0.4f, 0.4f, 0.4f), box, plain);
        Part(root, "Decal", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 1, 0.5f), Primitives.Plane(Color.White), plain);
        MeshMerger.Merge(root);
        // In the order of the parts: each box without its shared face, the knob without its buried
        // one, and the decal's two triangles.
        Assert.Equal($"{10 + 10 + 10 + 2}", Counts(root));

        // Mirrored, the hull still hides what it holds; an open solid (a cylinder without its bottom) hides nothing.
        root = Root();
        // The negative x scale turns the triangles' winding around, so a test for inside that
        // trusted the winding alone would get this hull wrong.
        Part(root, "Hull", Vector3.Zero, new Vector3(-4, 4, 4), box, plain);
        Part(root, "Crate", Vector3.Zero, Vector3.One, box, plain);
        // Eight sides give 16 triangles and the top cap 8, so 24. The seed lies within its outline
        // but must be kept, because the bottom is open.
        Part(root, "Stump", new Vector3(10, 0, 0), new Vector3(4, 4, 4), Primitives.Cylinder(0.5f, 1f, Color.White, 8, bottomCap: false), plain);
        Part(root, "Seed", new Vector3(10, 0, 0), Vector3.One, box, plain);
        MeshMerger.Merge(root);
        // The hull's 12, the stump's 24 and the seed's 12; the crate is hidden.
        Assert.Equal($"{12 + 24 + 12}", Counts(root));

        // A see-through hull hides nothing behind it.
        root = Root();
        Part(root, "Hull", Vector3.Zero, new Vector3(4, 4, 4), box, glass);
        Part(root, "Crate", Vector3.Zero, Vector3.One, box, plain);
        Part(root, "Other", new Vector3(5, 0, 0), Vector3.One, box, plain);
        MeshMerger.Merge(root);
        // The glass is drawn by a renderer of its own, so the opaque one is picked out. It holds
        // the crate and the other box, 12 each.
        Assert.Equal(24, root.GetComponents<MeshRenderer>().Single(r => !r.Material.IsTransparent).Mesh!.TriangleCount);

        // Where the hull stops at its own draw distance, what it held is drawn from there on; where the part
        // inside stops first, the levels still follow it; a far stand-in hides with its own shape.
        root = Root();
        Part(root, "Hull", Vector3.Zero, new Vector3(4, 4, 4), box, plain).DrawDistance = 50f;
        Part(root, "Crate", Vector3.Zero, Vector3.One, box, plain);
        // The bead lies inside the hull and stops at 30, so it is hidden for as long as it would
        // be drawn. It still causes a level at 30 with the same count as near by.
        Part(root, "Bead", new Vector3(1.5f, 1.5f, 1.5f), new Vector3(0.5f, 0.5f, 0.5f), box, plain).DrawDistance = 30f;
        var ball = Primitives.Sphere(Color.White);
        Part(root, "Cloud", new Vector3(20, 0, 0), new Vector3(4, 4, 4), ball, plain);
        Part(root, "Core", new Vector3(21, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), box, plain);
        // Levels start at 30, 40 and 50. At 40 the cloud turns into a box, which still hides the
        // core: hull 12 and cloud 12. At 50 the hull is gone and the crate shows in its place, so
        // the sum is again 12 and 12.
        MeshMerger.Merge(root, farDistance: 40f, farStandIn: m => m == ball ? box : m);
        // The core's farthest corner is 1.48 off the sphere's centre, inside its facets (radius 2) and inside the far box.
        Assert.Equal($"{12 + ball.TriangleCount} {12 + ball.TriangleCount} {12 + 12} {12 + 12}", Counts(root));
    }
}
