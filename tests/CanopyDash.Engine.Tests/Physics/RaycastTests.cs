/*
 * Casts rays into small hand-built scenes and reads collider bounds, comparing both with distances
 * and corners worked out by hand. A test builds its own scene through PhysicsKit, so nothing is
 * shared between tests. The ray tests place their colliders first and then ask PhysicsWorld.For
 * for the world to query. The bounds tests need no world: they change transforms or shapes and
 * read Bounds straight from the box.
 */
using System.Numerics;
using CanopyDash.Engine.Physics;
using Xunit;
using static CanopyDash.Engine.Tests.Physics.PhysicsKit;

namespace CanopyDash.Engine.Tests.Physics;

public sealed class RaycastTests
{
    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_with_triggers_and_Raycast_the_nearest_solid()
    {
        var (_, scene) = NewScene();
        // The road's top is y = 0 and the rays run level at y = 1, so the road lies beside them
        // and adds no hit to the count.
        Ground(scene);
        Box(scene, "far", new Vector3(-1, 0, 30), new Vector3(1, 2, 31));
        Box(scene, "coin", new Vector3(-0.5f, 0.5f, 10), new Vector3(0.5f, 1.5f, 11), trigger: true);
        var pillar = scene.CreateObject("pillar");
        pillar.Transform.Position = new Vector3(0, 1, 20);
        // With its axis at z = 20 and a radius of 0.5, the capsule is met at 19.5.
        pillar.AddComponent<CapsuleCollider>().Radius = 0.5f;
        var world = PhysicsWorld.For(scene);

        var hits = new List<RaycastHit>();
        // The direction is 2 long on purpose: distances must still come out in world units, 10 for
        // the coin and not 5.
        int n = world.RaycastAll(new Vector3(0, 1, 0), new Vector3(0, 0, 2), 100f, hits);

        Assert.Equal(3, n);
        Assert.Equal(["coin", "pillar", "far"], hits.Select(h => h.Collider.Name));
        Assert.Equal([10f, 19.5f, 30f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitZ, h.Normal));

        // The coin at 10 is nearer but is a trigger, so the single-hit query passes through it to
        // the pillar.
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var nearest));
        Assert.Equal("pillar", nearest.Collider.Name);
        // Within 15 there is just the coin, and a trigger alone counts as a miss.
        Assert.False(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, maxDistance: 15f));
    }

    [Fact]
    public void NearestFixedHits_gives_each_ray_the_nearest_solid_that_nothing_carries_as_RaycastAll_finds_it()
    {
        var (_, scene) = NewScene();
        Ground(scene);
        Box(scene, "wall", new Vector3(-3, 0, 20), new Vector3(3, 4, 21));
        Box(scene, "coin", new Vector3(-0.5f, 0.5f, 10), new Vector3(0.5f, 1.5f, 11), trigger: true);
        var cart = Box(scene, "cart", new Vector3(-1, 0, 14), new Vector3(1, 2, 15));
        // The rigidbody is what makes the cart's collider count as moving, so the query must look
        // past it although it is solid.
        cart.GameObject.AddComponent<Rigidbody>();
        var pillar = scene.CreateObject("pillar");
        // At x = 2 the pillar is clear of the cart, which ends at x = 1, and stands before the
        // wall: 17 - 0.5 = 16.5.
        pillar.Transform.Position = new Vector3(2, 1, 17);
        pillar.AddComponent<CapsuleCollider>().Radius = 0.5f;
        var world = PhysicsWorld.For(scene);
        // Straight through trigger and cart to the wall, onto the pillar, down onto the road, short of
        // everything, and one without a direction.
        Vector3[] origins = [new(0, 1, 0), new(2, 1, 0), new(0, 3, 5), new(0, 1, 0), new(0, 1, 0)];
        Vector3[] directions = [new(0, 0, 2), Vector3.UnitZ, -Vector3.UnitY, Vector3.UnitZ, Vector3.Zero];
        // The fourth ray's 9 ends before even the coin at 10.
        float[] reach = [100f, 100f, 10f, 9f, 100f];
        var nearest = new float[origins.Length];

        world.NearestFixedHits(origins, directions, reach, nearest);

        var hits = new List<RaycastHit>();
        for (int r = 0; r < origins.Length; r++)
        {
            // The list is reused without being cleared here, so a call must replace what the last
            // one left; stale hits would give the final two rays a finite distance.
            world.RaycastAll(origins[r], directions[r], reach[r], hits);
            // First is the nearest because RaycastAll sorts by distance; a ray with nothing left
            // after the filter expects infinity.
            float expected = hits.Where(h => !h.Collider.IsTrigger && !h.Collider.IsMoving).Select(h => h.Distance).DefaultIfEmpty(float.PositiveInfinity).First();
            Assert.Equal(expected, nearest[r]);
        }
        // Distances worked out by hand, so that the two queries cannot pass by agreeing on a wrong
        // answer.
        Assert.Equal([20f, 16.5f, 3f, float.PositiveInfinity, float.PositiveInfinity], nearest.Select(d => MathF.Round(d, 3)));
    }

    /// <summary>
    /// The ramp climbs 2 over z 10 to 20, so the height is (z - 10) * 0.2: at 12.5 it is 0.5, at
    /// 19.9 it is 1.98.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 0.5f)]
    [InlineData(15f, 1f)]
    [InlineData(19.9f, 1.98f)]
    public void A_ray_down_onto_a_ramp_meets_its_slope(float z, float height)
    {
        var (_, scene) = NewScene();
        var ramp = Ramp(scene, startZ: 10f, length: 10f, rise: 2f);
        var world = PhysicsWorld.For(scene);

        Assert.True(world.Raycast(new Vector3(0, 10, z), -Vector3.UnitY, out var hit));

        Assert.Same(ramp, hit.Collider);
        Assert.Equal(height, hit.Point.Y, 3);
        Assert.Equal(height, ramp.SurfaceHeight(0, z), 3);
        // The slope's normal is (0, 10, -2) made unit length, about (0, 0.98, -0.20): mostly up
        // and leaning back towards the low end.
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.Z < 0f);
    }

    [Fact]
    public void Bounds_follow_position_scale_and_quarter_turns()
    {
        var (_, scene) = NewScene();
        var go = scene.CreateObject("log");
        go.Transform.Position = new Vector3(6, 1, 50);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 3);
        // The offset lifts the box's middle from y = 1 to 1.5, which gives the y range 1 to 2
        // below.
        box.Center = new Vector3(0, 0.5f, 0);

        var b = box.Bounds;

        // Local x (scaled to 2) now runs along z, local z (3) along x.
        AssertNear(new Vector3(4.5f, 1f, 49f), b.Min);
        AssertNear(new Vector3(7.5f, 2f, 51f), b.Max);
    }

    [Fact]
    public void Bounds_asked_again_follow_every_later_change_of_the_object_its_parents_and_the_shape()
    {
        var (_, scene) = NewScene();
        var cart = scene.CreateObject("cart");
        var go = scene.CreateObject("crate", cart);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        // Bounds are read before anything changes, so a value kept from this read would show up as
        // stale in the checks that follow.
        AssertNear(new Vector3(-1, -1, -1), box.Bounds.Min);

        go.Transform.LocalPosition = new Vector3(0, 0, 10);
        go.Transform.LocalPosition = new Vector3(0, 0, 20); // moved twice before anything asked
        AssertNear(new Vector3(-1, -1, 19), box.Bounds.Min);
        cart.Transform.LocalPosition = new Vector3(5, 0, 0);
        AssertNear(new Vector3(4, -1, 19), box.Bounds.Min);
        // The parent's scale doubles the half width from 1 to 2 around x = 5, so the low side
        // moves to 3.
        cart.Transform.LocalScale = new Vector3(2, 1, 1);
        AssertNear(new Vector3(3, -1, 19), box.Bounds.Min);
        // Half of 4, doubled by the parent, is 4: 5 - 4 = 1.
        box.Size = new Vector3(4, 2, 2);
        AssertNear(new Vector3(1, -1, 19), box.Bounds.Min);
        box.Center = new Vector3(0, 1, 0);
        AssertNear(new Vector3(1, 0, 19), box.Bounds.Min);
        Assert.Equal(box.Bounds, box.Bounds);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares by distance because the quarter turn leaves small rounding errors that exact
        // equality would reject.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
