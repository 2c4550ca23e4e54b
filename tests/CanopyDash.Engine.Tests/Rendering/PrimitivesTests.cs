/*
 * Checks the geometry that the Primitives factories return: bounds, colours, normals, winding,
 * triangle counts and which calls share a mesh. The theory feeds each row of UnitShapes through
 * Unit to get a mesh, then compares it with the size in that row and tests each triangle's facing.
 * The remaining tests build one shape at chosen sizes and compare it with numbers worked out by
 * hand or with a fuller version of the same shape. Nothing is drawn and no engine context is
 * needed, so each test stands by itself.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Full extents of each shape, centred on the origin: the capsule is 2 high, so it must span y
    /// -1 to 1, while the flat shapes have no height at all.
    /// </summary>
    public static TheoryData<string, Vector3> UnitShapes => new()
    {
        { "Box", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Cylinder", new Vector3(1, 1, 1) },
        { "Cone", new Vector3(1, 1, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Plane", new Vector3(1, 0, 1) },
        { "Grid", new Vector3(1, 0, 1) },
        { "Wedge", new Vector3(1, 1, 1) },
    };

    /// <summary>
    /// "Grid" is the plane split into 3 by 5 cells, not a factory of its own. A row in UnitShapes
    /// without an arm here throws, so it can't pass untested.
    /// </summary>
    private static Mesh Unit(string kind, Color color) => kind switch
    {
        "Box" => Primitives.Box(color),
        "Sphere" => Primitives.Sphere(color),
        "Cylinder" => Primitives.Cylinder(color),
        "Cone" => Primitives.Cone(color),
        "Capsule" => Primitives.Capsule(color),
        "Plane" => Primitives.Plane(color),
        "Grid" => Primitives.Plane(color, 3, 5),
        "Wedge" => Primitives.Wedge(color),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(UnitShapes))]
    public void Unit_shapes_fit_their_box_wind_outwards_and_carry_the_colour(string kind, Vector3 size)
    {
        var colour = new Color(0.2f, 0.4f, 0.6f);
        var mesh = Unit(kind, colour);

        Assert.True(mesh.TriangleCount > 0);
        AssertNear(-size / 2, mesh.BoundsMin);
        AssertNear(size / 2, mesh.BoundsMax);
        Assert.All(mesh.Colors, c => Assert.Equal(colour, c));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));

        // Every shape is convex: each face must turn away from a point inside (the mean of its corners).
        var corners = mesh.Positions.Distinct().ToArray();
        // Distinct first, because a corner repeated for several faces would otherwise pull the
        // mean towards itself.
        var centre = corners.Aggregate(Vector3.Zero, (sum, p) => sum + p) / corners.Length;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no usable facing: its cross product is about
            // zero and would fail the strict test below.
            if (face.LengthSquared() < 1e-10f) continue;
            // In a flat shape the centre lies in the plane of the faces, so the vector from it to
            // a face is at right angles to the normal and the dot product would be 0. Up is the
            // reference there.
            var outward = kind is "Plane" or "Grid" ? Vector3.UnitY : (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{kind}: triangle {t / 3} winds inwards");
        }
    }

    [Fact]
    public void Unit_meshes_are_shared_per_colour_and_sized_ones_are_new()
    {
        Assert.Same(Primitives.Box(Color.White), Primitives.Box(Color.White));
        Assert.Same(Primitives.Sphere(Color.Red), Primitives.Sphere(Color.Red));
        Assert.NotSame(Primitives.Box(Color.White), Primitives.Box(Color.Red));
        Assert.NotSame(Primitives.Box(Vector3.One, Color.White), Primitives.Box(Vector3.One, Color.White));
    }

    [Fact]
    public void A_grid_plane_has_its_cells_and_shares_its_corners()
    {
        var grid = Primitives.Plane(Color.White, 3, 5);
        Assert.Equal(2 * 3 * 5, grid.TriangleCount);
        // 3 by 5 cells have 4 by 6 = 24 corner points; four separate corners per cell would give
        // 60.
        Assert.Equal(4 * 6, grid.VertexCount);
        Assert.Same(grid, Primitives.Plane(Color.White, 3, 5));
    }

    [Fact]
    public void Wedge_rises_towards_positive_z()
    {
        // Centred on the origin, this wedge spans z -2 to 2 and y -0.5 to 0.5. The slope climbs 1
        // over a run of 4, so its normal is (0, 4, -1) / √17, about (0, 0.97, -0.24), which is
        // what the last check looks for.
        var mesh = Primitives.Wedge(new Vector3(2, 1, 4), Color.White);
        Assert.DoesNotContain(mesh.Positions, p => p.Z < -1.9f && p.Y > -0.4f);
        Assert.Contains(mesh.Positions, p => p.Z > 1.9f && p.Y > 0.49f);
        Assert.Contains(mesh.Normals, n => n.Y > 0.9f && n.Z < -0.2f);
    }

    [Fact]
    public void A_dome_keeps_the_upper_rings_of_its_sphere_with_the_same_vertices_and_no_faces_below()
    {
        var sphere = Primitives.Sphere(0.5f, Color.White, 9, 6);
        var dome = Primitives.Dome(0.5f, Color.White, 9, 6, 2);

        // Top cap and one band: 9 + 18 triangles, down to the ring at 60 degrees from the pole.
        Assert.Equal(27, dome.TriangleCount);
        // Six rings from pole to pole are 30 degrees apart, so two rings end at 60 degrees and 0.5
        // * cos 60 = 0.25.
        Assert.Equal(0.25f, dome.BoundsMin.Y, 3);
        Assert.All(dome.Positions, p => Assert.Contains(sphere.Positions, q => Vector3.Distance(p, q) < 1e-5f));
        // Every kept triangle is one of the sphere's, so what shows above the cut looks the same.
        var faces = new HashSet<(Vector3, Vector3, Vector3)>();
        // The tuples compare exactly and in corner order, unlike the tolerant position check
        // above, so the dome must produce the same floats and start each triangle at the same
        // corner.
        for (int t = 0; t < sphere.Indices.Length; t += 3)
            faces.Add((sphere.Positions[sphere.Indices[t]], sphere.Positions[sphere.Indices[t + 1]], sphere.Positions[sphere.Indices[t + 2]]));
        for (int t = 0; t < dome.Indices.Length; t += 3)
            Assert.Contains((dome.Positions[dome.Indices[t]], dome.Positions[dome.Indices[t + 1]], dome.Positions[dome.Indices[t + 2]]), faces);
    }

    [Fact]
    public void A_cylinder_without_its_bottom_cap_has_no_face_turned_down()
    {
        var open = Primitives.Cylinder(0.5f, 1f, Color.White, 6, bottomCap: false);
        Assert.Equal(Primitives.Cylinder(0.5f, 1f, Color.White, 6).TriangleCount - 6, open.TriangleCount);
        Assert.DoesNotContain(open.Normals, n => n.Y < -0.5f);
        // The side wall still reaches half the height of 1 below the origin; only the 6 triangles
        // of the cap are gone.
        Assert.Equal(-0.5f, open.BoundsMin.Y, 3);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
