/*
 * Tests TemplateCopies, a stock of clones prepared ahead of a scene's start. Make can run on
 * several threads for one template; the build callback then hands the stock to the scene with
 * UseCopies, and instantiations made during the creation hooks draw from it until it runs out.
 * Part counts its own clone and creation hooks, and Pool instantiates from inside OnCreate, so
 * prepared clones can be compared with one copied on the spot.
 */
using Xunit;
using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Scenes;

public sealed class TemplateCopiesTests
{
    public sealed class Part : Behaviour
    {
        public int Number;
        public List<int> List = new();
        public GameObject? Inside;
        public GameObject? Outside;
        /// <summary>
        /// Kept out of the copy so that a clone starts counting at zero; a value of 1 then means
        /// the hook ran once on that very clone.
        /// </summary>
        [NonSerialized] public int Cloned;
        [NonSerialized] public int Created;

        protected internal override void OnCloned() => Cloned++;
        protected internal override void OnCreate() => Created++;
    }

    /// <summary>Instantiates its templates as it is created, as a pool does, and keeps the clones.</summary>
    public sealed class Pool : Behaviour
    {
        public List<GameObject> templates = new();
        public List<GameObject> clones = new();

        protected internal override void OnCreate()
        {
            // Runs while the scene is starting, which is the period in which the stock is served.
            foreach (var t in templates) clones.Add(Scene!.Instantiate(t, new Vector3(0, 0, -5000), Quaternion.Identity));
        }
    }

    private static (GameObject Template, GameObject Outside) Coin()
    {
        var template = GameObject.CreateTemplate("Coin");
        var shine = GameObject.CreateTemplate("Shine", template.Transform);
        var part = template.AddComponent<Part>();
        part.Number = 7;
        part.List.Add(1);
        part.Inside = shine;
        var outside = GameObject.CreateTemplate("Sky");
        part.Outside = outside;
        return (template, outside);
    }

    [Fact]
    public void A_scene_being_built_instantiates_from_copies_made_on_another_thread_and_they_become_plain_clones()
    {
        var (template, outside) = Coin();
        var copies = new TemplateCopies();
        // Made on the thread pool, side by side, while the scene is built.
        Parallel.For(0, 3, _ => copies.Make(template));
        Assert.Equal(3, copies.CountOf(template));
        // Making copies must not run hooks on the template itself; a sum of zero covers both
        // counters, since neither is ever decremented.
        Assert.Equal(0, template.GetComponent<Part>()!.Cloned + template.GetComponent<Part>()!.Created);

        var ctx = EngineContext.ForTests();
        Pool? pool = null;
        ctx.Scenes.Register("t", s =>
        {
            // Has to happen inside the build callback: once the scene has loaded, UseCopies
            // throws, as the other test shows.
            s.UseCopies(copies);
            pool = s.CreateObject("Core").AddComponent<Pool>();
            // Four requests against three prepared copies, so one clone must come from the
            // ordinary path.
            pool.templates.AddRange([template, template, template, template]);
        });
        var scene = ctx.Scenes.Load("t");

        // Three taken, the fourth copied then; all alike.
        Assert.Equal(0, copies.Count);
        Assert.Equal(4, pool!.clones.Count);
        foreach (var clone in pool.clones)
        {
            var part = clone.GetComponent<Part>()!;
            Assert.Same(scene, clone.Scene);
            Assert.False(clone.IsTemplate);
            Assert.Same(scene, clone.Transform.Find("Shine")!.GameObject.Scene);
            Assert.Equal("Coin(Clone)", clone.Name);
            Assert.Equal(new Vector3(0, 0, -5000), clone.Transform.Position);
            Assert.Equal((7, 1, 1), (part.Number, part.Cloned, part.Created));
            Assert.Same(clone.Transform.Find("Shine")!.GameObject, part.Inside);
            Assert.Same(outside, part.Outside);
            Assert.Equal([1], part.List);
            Assert.NotSame(template.GetComponent<Part>()!.List, part.List);
        }
        // List<int> compares by reference, so four distinct lists mean that no two clones share
        // one.
        Assert.Equal(4, pool.clones.Select(c => c.GetComponent<Part>()!.List).Distinct().Count());
        Assert.Same(pool.clones[0], scene.Find("Coin(Clone)"));
    }

    [Fact]
    public void Copies_serve_only_the_scene_s_start_and_only_templates_of_their_own()
    {
        var (template, _) = Coin();
        var (other, _) = Coin();
        var copies = new TemplateCopies();
        copies.Make(template);
        copies.Make(template);
        var ctx = EngineContext.ForTests();
        ctx.Scenes.Register("t", s => s.UseCopies(copies));
        var scene = ctx.Scenes.Load("t");
        Assert.Throws<ArgumentException>(() => copies.Make(scene.CreateObject("Coin")));
        Assert.Throws<InvalidOperationException>(() => scene.UseCopies(new TemplateCopies()));

        // After its creation hooks the copies left are dropped: later instantiations copy as they go.
        var later = scene.Instantiate(template);
        // Still the two made above, so this instantiation took nothing from the stock.
        Assert.Equal(2, copies.CountOf(template));
        Assert.Equal(1, later.GetComponent<Part>()!.Created);
        // The second coin has the same name and shape yet counts separately, because the stock
        // goes by template object.
        Assert.Equal(0, copies.CountOf(other));
    }
}
