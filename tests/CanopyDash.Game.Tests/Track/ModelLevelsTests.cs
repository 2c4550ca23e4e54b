/*
 * Checks that the coarse models used far away keep the look of the near ones. Size on screen is
 * measured by MeanOutline, which turns a mesh through many views, flattens each and averages the
 * areas HullArea returns. The fruit test instead compares triangle counts, colours and bounds
 * between each fruit's near mesh and its far level.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scenes.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Track;

/// <summary>The models along the track from far away: fewer triangles, the same size and colours on screen.</summary>
public class ModelLevelsTests
{
    [Fact]
    public void The_far_ball_covers_as_many_pixels_as_the_sphere_it_stands_in_for()
    {
        // Compares areas as a ratio, so the models' own scale drops out as long as both share it.
        Assert.InRange(MeanOutline(ModelKit.FarBall) / MeanOutline(ModelKit.LowSphere), 0.98, 1.02);
        Assert.True(ModelKit.FarBall.TriangleCount * 2 < ModelKit.LowSphere.TriangleCount);
        // The blob as it is shows a tenth less: a fruit far ahead drawn with it lost some of its colour.
        Assert.True(MeanOutline(ModelKit.Blob) / MeanOutline(ModelKit.LowSphere) < 0.93);
    }

    [Fact]
    public void A_fruit_is_drawn_whole_up_to_the_models_far_distance_and_coarser_but_as_large_and_coloured_beyond()
    {
        var fruits = PowerupTemplates.Fruit().Transform.Find("fruits")!;
        var checkedLooks = new List<string>();
        foreach (var child in fruits.Children)
        {
            var look = child.GameObject;
            var renderer = Assert.Single(look.GetComponents<MeshRenderer>());
            var near = renderer.Mesh!;
            if (look.Name == "banana")
            {
                // Capsules and a stem only: nothing to stand in for, so no level either.
                Assert.Null(renderer.Lods);
                continue;
            }
            var far = Assert.Single(renderer.Lods!);
            Assert.Equal(TrackKit.ModelFarDistance, far.Distance);
            Assert.True(far.Mesh!.TriangleCount < near.TriangleCount, $"{look.Name}: {far.Mesh.TriangleCount} of {near.TriangleCount}");
            // Both colour sets are made distinct and sorted, so only the colours themselves count,
            // not their order or how many vertices use them.
            Assert.Equal(near.Colors.Distinct().OrderBy(c => (c.R, c.G, c.B)), far.Mesh.Colors.Distinct().OrderBy(c => (c.R, c.G, c.B)));
            var nearSize = near.BoundsMax - near.BoundsMin;
            var farSize = far.Mesh.BoundsMax - far.Mesh.BoundsMin;
            Assert.InRange(farSize.X / nearSize.X, 0.97, 1.08);
            Assert.InRange(farSize.Y / nearSize.Y, 0.97, 1.08);
            checkedLooks.Add(look.Name);
        }
        // The order follows the child objects. The list also proves that the loop reached every
        // fruit that should have a far level.
        Assert.Equal(["mango", "apple", "grapes", "pineapple"], checkedLooks);
    }

    /// <summary>The mesh's outline area, averaged over views from round about and from above and below.</summary>
    private static double MeanOutline(Mesh mesh)
    {
        double total = 0;
        int views = 0;
        // Nine pitches times 52 yaws make 468 views.
        for (int pitch = -60; pitch <= 60; pitch += 15)
            for (int yaw = 0; yaw < 360; yaw += 7)
            {
                var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
                // Dropping z flattens the turned mesh without perspective. The hull then fills any
                // hollows, so the area is exact only for convex outlines.
                var points = mesh.Positions.Select(p => Vector3.Transform(p, rotation)).Select(p => new Vector2(p.X, p.Y)).ToList();
                total += HullArea(points);
                views++;
            }
        return total / views;
    }

    /// <summary>
    /// Builds the convex hull in two sweeps over the sorted points, then sums its area. It needs at
    /// least one point, as the removal after each sweep would fail on an empty hull.
    /// </summary>
    private static double HullArea(List<Vector2> points)
    {
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        // Positive when o, a, b turn left. The sweep drops the last point on a right turn or a
        // straight run.
        static double Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (double)(b.Y - o.Y) - (a.Y - o.Y) * (double)(b.X - o.X);
        var hull = new List<Vector2>();
        foreach (var pass in new[] { sorted, Enumerable.Reverse(sorted).ToList() })
        {
            // Marks where this sweep began, so the second one can't remove points the first has
            // settled.
            int start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of a sweep is the first of the next and would otherwise appear twice.
            hull.RemoveAt(hull.Count - 1);
        }
        double area = 0;
        for (int i = 0; i < hull.Count; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Count];
            // Shoelace sum: each edge adds twice a signed triangle area, hence the halving at the
            // end.
            area += a.X * (double)b.Y - b.X * (double)a.Y;
        }
        return Math.Abs(area) / 2;
    }
}
