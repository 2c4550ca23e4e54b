/*
 * Moves colliders about, runs frames and checks which trigger hooks were raised. The hooks are
 * raised while EngineContext.Frame runs, so the tests follow one order: change the scene, run a
 * frame, then read the Events that TriggerLog wrote down. Coin and Step build the usual trigger
 * and drive the usual runner. The last test leaves the hooks aside and compares the world's
 * current contacts with a plain search over all pairs.
 */
using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using Xunit;
using static CanopyDash.Engine.Tests.Physics.PhysicsKit;

namespace CanopyDash.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// Makes a trigger one unit on a side, centred at (0, 1, z), with a log on the same object so
    /// that the coin's side of a contact can be read too.
    /// </summary>
    private static BoxCollider Coin(Scene scene, float z, string name = "coin")
    {
        var coin = Box(scene, name, new Vector3(-0.5f, 0.5f, z - 0.5f), new Vector3(0.5f, 1.5f, z + 0.5f), trigger: true);
        coin.GameObject.AddComponent<TriggerLog>();
        return coin;
    }

    private static void Step(EngineContext ctx, CharacterMover mover, float forward, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The move comes before the frame, so the contacts of that frame are found at the new
            // position. The slight fall presses the runner onto the road.
            mover.Move(new Vector3(0, -0.1f, forward));
            ctx.Frame(0.02f);
        }
    }

    [Fact]
    public void A_runner_passing_a_coin_enters_once_and_exits_once_on_both_sides()
    {
        var (ctx, scene) = NewScene();
        Ground(scene);
        var coin = Coin(scene, 10f);
        var mover = Runner(scene, Vector3.Zero);
        var runnerLog = mover.GameObject.AddComponent<TriggerLog>();
        var coinLog = coin.GetComponent<TriggerLog>()!;

        // 30 moves of 0.3 reach z = 9, while the coin begins at 9.5: the contact comes from the
        // runner's capsule reaching ahead of its centre.
        Step(ctx, mover, 0.3f, 30); // z = 9: inside
        Assert.Equal(["enter coin"], runnerLog.Events);
        Assert.Equal(["enter runner"], coinLog.Events);

        // Another 9 units bring the runner to z = 18, well past the coin's far side at 10.5.
        Step(ctx, mover, 0.3f, 30);
        Assert.Equal(["enter coin", "exit coin"], runnerLog.Events);
        Assert.Equal(["enter runner", "exit runner"], coinLog.Events);
    }

    [Fact]
    public void Static_colliders_never_raise_trigger_hooks_but_a_kinematic_body_does()
    {
        var (ctx, scene) = NewScene();
        var coin = Coin(scene, 0f);
        // The crate overlaps the coin from the start, so the missing events are due to neither
        // having a body and not to a gap between them.
        var crate = Box(scene, "crate", new Vector3(-1, 0, -1), new Vector3(1, 1, 1));
        var crateLog = crate.GameObject.AddComponent<TriggerLog>();
        ctx.Frame(0.02f);
        ctx.Frame(0.02f);
        Assert.Empty(coin.GetComponent<TriggerLog>()!.Events);
        Assert.Empty(crateLog.Events);

        // A kinematic body under the crate's parent makes its collider move; the body's object hears too.
        var cart = scene.CreateObject("cart");
        var cartLog = cart.AddComponent<TriggerLog>();
        cart.AddComponent<Rigidbody>();
        var wheel = Box(scene, "wheel", new Vector3(-5, 0, 20), new Vector3(-4, 1, 21));
        // The wheel keeps its world place under the cart, which stands at the origin, so its
        // centre stays at (-4.5, 0.5, 20.5).
        wheel.Transform.SetParent(cart.Transform, worldPositionStays: true);
        wheel.GameObject.SetActive(false);
        wheel.GameObject.SetActive(true); // bodies are looked up when a collider joins the world
        var wheelLog = wheel.GameObject.AddComponent<TriggerLog>();

        // Adding this to the wheel's centre gives (0, 0.5, 0). The wheel then fills y 0 to 1 and
        // meets the coin, which starts at y = 0.5.
        cart.Transform.Position = new Vector3(4.5f, 0, -20.5f); // wheel at the coin
        ctx.Frame(0.02f);
        // The coin hears the name of the collider that touched it, the wheel, and not that of the
        // cart carrying the body.
        Assert.Equal(["enter wheel"], coin.GetComponent<TriggerLog>()!.Events);
        Assert.Equal(["enter coin"], wheelLog.Events);
        Assert.Equal(["enter coin"], cartLog.Events);
        Assert.Empty(crateLog.Events); // solid and static: no contact with the solid wheel
    }

    /// <summary>
    /// The ways in which the test below ends a contact that has already begun.
    /// </summary>
    public enum Ending { Deactivated, Destroyed, ColliderDisabled, MovedAway }

    /// <summary>
    /// The flag says whether the coin's own log gets the exit. An object that is inactive or
    /// destroyed hears nothing more, while one that merely lost its collider or moved away still
    /// does. The runner hears the exit in all four cases.
    /// </summary>
    [Theory]
    [InlineData(Ending.Deactivated, false)]
    [InlineData(Ending.Destroyed, false)]
    [InlineData(Ending.ColliderDisabled, true)]
    [InlineData(Ending.MovedAway, true)]
    public void A_contact_that_ends_in_any_way_raises_exit_once(Ending ending, bool coinStillHears)
    {
        var (ctx, scene) = NewScene();
        Ground(scene);
        // The coin covers z 0 to 1 and so touches the runner at the origin without any move.
        var coin = Coin(scene, 0.5f);
        var mover = Runner(scene, Vector3.Zero);
        var runnerLog = mover.GameObject.AddComponent<TriggerLog>();
        var coinLog = coin.GetComponent<TriggerLog>()!;
        ctx.Frame(0.02f);
        Assert.Equal(["enter coin"], runnerLog.Events);

        switch (ending)
        {
            case Ending.Deactivated: coin.GameObject.SetActive(false); break;
            case Ending.Destroyed: scene.Destroy(coin.GameObject); ctx.Frame(0.02f); break;
            case Ending.ColliderDisabled: coin.Enabled = false; break;
            case Ending.MovedAway: coin.Transform.Position += new Vector3(0, 0, 50); break;
        }
        // More than one frame is run so that an exit raised again on a later frame would show in
        // the lists.
        for (int i = 0; i < 3; i++) ctx.Frame(0.02f);

        Assert.Equal(["enter coin", "exit coin"], runnerLog.Events);
        Assert.Equal(coinStillHears ? ["enter runner", "exit runner"] : ["enter runner"], coinLog.Events);
    }

    [Fact]
    public void A_resized_trigger_is_seen_at_its_new_size()
    {
        var (ctx, scene) = NewScene();
        // The coin starts at z = 2.5, out of the runner's reach, so the first frame must stay
        // silent.
        var coin = Coin(scene, 3f);
        Runner(scene, Vector3.Zero);
        ctx.Frame(0.02f);
        Assert.Empty(coin.GetComponent<TriggerLog>()!.Events);

        // The object itself does not move, so the change of size alone has to make the world look
        // at the collider again.
        coin.Size = new Vector3(1, 1, 6); // now reaches back to z = 0, into the runner
        ctx.Frame(0.02f);

        Assert.Equal(["enter runner"], coin.GetComponent<TriggerLog>()!.Events);
    }

    [Fact]
    public void Every_behaviour_on_the_object_that_overrides_the_hook_hears_it()
    {
        var (ctx, scene) = NewScene();
        var coin = Coin(scene, 0f);
        // A second log beside the one Coin already added.
        coin.GameObject.AddComponent<TriggerLog>();
        var mover = Runner(scene, new Vector3(0, 0, 0));
        ctx.Frame(0.02f);
        Assert.All(coin.GameObject.GetComponents<TriggerLog>(), log => Assert.Equal(["enter runner"], log.Events));
        // Assert.All passes on an empty list, so the count proves that both logs were really
        // checked.
        Assert.Equal(2, coin.GameObject.GetComponents<TriggerLog>().Count);
        _ = mover;
    }

    [Fact]
    public void Broad_phase_finds_exactly_the_contacts_of_a_brute_force_search()
    {
        // A fixed seed makes the same scene and moves on each run, so a failing step can be
        // repeated.
        var rng = new Random(1234);
        var (ctx, scene) = NewScene();
        var all = new List<Collider>();
        var bodies = new List<GameObject>();
        Vector3 RandomPoint() => new((float)rng.NextDouble() * 18f - 9f, (float)rng.NextDouble() * 4f, (float)rng.NextDouble() * 200f);
        for (int i = 0; i < 400; i++)
        {
            var go = scene.CreateObject("c" + i);
            go.Transform.Position = RandomPoint();
            // One object in ten gets a body; the rest are static and can touch just those that
            // move.
            if (i % 10 == 0)
            {
                go.AddComponent<Rigidbody>();
                bodies.Add(go);
            }
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<RampCollider>(),
            };
            // Boxes are the multiples of 3, so the 150-long size falls on i = 0, 111, 222 and 333.
            // These span much of the track, while the others are at most 9 long.
            if (c is BoxCollider box) box.Size = i % 37 == 0 ? new Vector3(2, 1, 150) : new Vector3(1 + (float)rng.NextDouble() * 3, 1, 1 + (float)rng.NextDouble() * 8);
            if (c is RampCollider ramp) go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * (i % 4));
            c.IsTrigger = rng.Next(2) == 0;
            all.Add(c);
        }
        var runner = Runner(scene, new Vector3(0, 0, 0));
        var world = PhysicsWorld.For(scene);
        int seen = 0;

        for (int step = 0; step < 60; step++)
        {
            runner.Transform.Position = RandomPoint();
            foreach (var body in bodies) body.Transform.Position += new Vector3(0, 0, (float)rng.NextDouble() * 6f - 3f);
            for (int k = 0; k < 5; k++)
            {
                var c = all[rng.Next(all.Count)];
                // One pick in three is switched on or off and the others jump elsewhere, so static
                // colliders also join, leave and move between frames.
                if (rng.Next(3) == 0) c.GameObject.SetActive(!c.GameObject.ActiveSelf);
                else c.Transform.Position = RandomPoint(); // a parked piece put back on the track
            }
            ctx.Frame(0.02f);

            var expected = new HashSet<(Collider, Collider)>();
            var live = world.Colliders.ToList();
            // Writes fresh bounds into each live collider before the pairs are compared, so the
            // search does not lean on values left by the frame.
            foreach (var c in live) c.cachedBounds = c.Bounds;
            for (int i = 0; i < live.Count; i++)
                for (int j = i + 1; j < live.Count; j++)
                {
                    Collider a = live[i], b = live[j];
                    // A pair counts if at least one is a trigger, at least one has a body, and
                    // they do not share that body. Two static colliders are already out by the
                    // second test.
                    if (!(a.IsTrigger || b.IsTrigger) || (a.body == null && b.body == null) || a.body == b.body) continue;
                    if (a.Bounds.Intersects(b.Bounds) && PhysicsWorld.Overlap(a, b)) expected.Add(Order(a, b));
                }
            // Both sets hold pairs in the order of their serials, so it does not matter which
            // collider the world calls A.
            var actual = world.CurrentContacts.Select(c => Order(c.A, c.B)).ToHashSet();
            Assert.True(expected.SetEquals(actual), $"step {step}: expected {expected.Count}, found {actual.Count}");
            seen += expected.Count;
        }
        // Two empty sets are equal as well, so without this floor a scene with no contacts would
        // pass.
        Assert.True(seen > 100, $"the random scene made only {seen} contacts");

        static (Collider, Collider) Order(Collider a, Collider b) => a.serial < b.serial ? (a, b) : (b, a);
    }
}
