/*
 * Checks what a scene answers while its objects change: deferred destruction, lookup by name, path
 * or component type, and the active state inherited from parents. Load registers a build action
 * under a name and loads it, so each test shapes its own hierarchy and keeps the objects it needs
 * in captured variables. Recorder components write their lifecycle calls to the shared journal,
 * which a test clears before the frame it wants to observe. Lookups are often asked once before a
 * change and again after it, so that an outdated answer would show.
 */
using Xunit;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Scenes;

public sealed class DestroyAndFindTests
{
    /// <summary>
    /// Destroys its victim in the middle of a frame and at once looks it up by name, keeping the
    /// answer for the test. Clearing Victim makes this happen once only.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public GameObject? Victim;
        [NonSerialized] public GameObject? FoundAfterDestroy;

        protected internal override void OnFrame()
        {
            if (Victim == null) return;
            Scene!.Destroy(Victim);
            FoundAfterDestroy = Scene.Find("Victim");
            Victim = null;
        }
    }

    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly List<string> journal = new();

    private Scene Load(Action<Scene> build)
    {
        ctx.Scenes.Register("t", build);
        return ctx.Scenes.Load("t");
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame()
    {
        Destroyer? d = null;
        var scene = Load(s =>
        {
            d = s.CreateObject("Destroyer").AddComponent<Destroyer>();
            var victim = s.CreateObject("Victim");
            var r = victim.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "v";
            var child = s.CreateObject("Child", victim).AddComponent<Recorder>();
            child.Journal = journal;
            child.Label = "c";
            d.Victim = victim;
        });
        journal.Clear();

        ctx.Frame(0.02f);

        // The lookup made right after Destroy, in the same frame, still found the object; removal
        // comes only after the late calls.
        Assert.NotNull(d!.FoundAfterDestroy);
        Assert.True(d.FoundAfterDestroy!.IsDestroyed);
        // Still running for the rest of the frame, then disabled and destroyed, children too.
        Assert.Equal(new[] { "v.Late", "c.Late", "v.Disable", "c.Disable", "v.Destroy", "c.Destroy" },
            journal.SkipWhile(e => e != "v.Late"));
        // Once the frame is over, the object, its child and its place among the roots are gone
        // together.
        Assert.Null(scene.Find("Victim"));
        Assert.Null(scene.Find("Child"));
        Assert.DoesNotContain(scene.Roots, r => r.Name == "Victim");
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_at_the_end_of_the_frame()
    {
        Recorder? r = null;
        var scene = Load(s =>
        {
            r = s.CreateObject("X").AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "x";
        });
        ctx.Frame(0.02f);
        journal.Clear();

        scene.Destroy(r!);
        // Destroy was called between frames, so the component stays attached through the whole
        // next frame and still gets its fixed, frame and late calls before it is disabled and
        // destroyed.
        Assert.Same(r, scene.Find("X")!.GetComponent<Recorder>());
        ctx.Frame(0.02f);

        Assert.Equal(new[] { "x.Fixed", "x.Frame", "x.Late", "x.Disable", "x.Destroy" }, journal);
        // The object itself stays in the scene; only the component was taken off.
        Assert.Null(scene.Find("X")!.GetComponent<Recorder>());
        Assert.True(r!.IsDestroyed);
    }

    /// <summary>
    /// A plain name is searched depth first, so villain1 is the one below Root, the first root, and
    /// not the one below Other. A path may begin at any level, as Group/villain1 does, but each of
    /// its parts must match. Inactive objects are found too, and an empty query finds nothing.
    /// </summary>
    [Theory]
    [InlineData("Root", "Root")]
    [InlineData("Group", "Root/Group")]
    [InlineData("villain1", "Root/Group/villain1")]
    [InlineData("Root/Group/villain1", "Root/Group/villain1")]
    [InlineData("Group/villain1", "Root/Group/villain1")]
    [InlineData("Hidden", "Root/Hidden")]
    [InlineData("Other/villain1", "Other/villain1")]
    [InlineData("Root/Nope", null)]
    [InlineData("Nope", null)]
    [InlineData("", null)]
    public void Find_by_name_or_slash_path(string query, string? expectedPath)
    {
        var scene = Load(s =>
        {
            var root = s.CreateObject("Root");
            var group = s.CreateObject("Group", root);
            s.CreateObject("villain1", group);
            s.CreateObject("Hidden", root).SetActive(false);
            var other = s.CreateObject("Other");
            s.CreateObject("villain1", other);
        });

        Assert.Equal(expectedPath, scene.Find(query)?.Path);
    }

    [Fact]
    public void Find_answers_after_every_change_of_the_hierarchy_and_names()
    {
        GameObject? a = null, b = null, holder = null;
        var scene = Load(s =>
        {
            holder = s.CreateObject("Holder");
            a = s.CreateObject("Target", holder);
            b = s.CreateObject("Other");
        });
        ctx.Frame(0.02f);
        Assert.Same(a, scene.Find("Target"));
        // Asked while no such object exists, so that a remembered miss would be caught once it is
        // created below.
        Assert.Null(scene.Find("Later"));

        var later = scene.CreateObject("Later");
        Assert.Same(later, scene.Find("Later"));

        // A rename must take effect on both sides: the old name stops matching and the new one
        // starts.
        a!.Name = "Renamed";
        Assert.Null(scene.Find("Target"));
        Assert.Same(a, scene.Find("Renamed"));

        b!.Name = "Target";
        Assert.Same(b, scene.Find("Target"));
        // Depth first: once moved under the first root, the renamed one is found before the other root's.
        a.Name = "Target";
        Assert.Same(a, scene.Find("Target"));
        // Both targets are now children of Holder, and sibling order alone decides: first a then
        // b, so a wins until it is moved behind b.
        b.Transform.SetParent(holder!.Transform);
        b.Transform.SetAsLastSibling();
        Assert.Same(a, scene.Find("Target"));
        a.Transform.SetAsLastSibling();
        Assert.Same(b, scene.Find("Target"));
        Assert.Same(b, scene.Find("Holder/Target"));

        // The clone becomes a root after Holder and has its own two children named Target, which
        // stay hidden behind Holder's. They are found only when b and then a have been destroyed,
        // which is why the last lookup gives the clone's first child.
        var copy = scene.Instantiate(holder);
        Assert.Same(copy, scene.Find("Holder(Clone)"));
        scene.Destroy(b);
        ctx.Frame(0.02f);
        Assert.Same(a, scene.Find("Target"));
        scene.Destroy(a);
        ctx.Frame(0.02f);
        Assert.Same(copy.Transform.GetChild(0).GameObject, scene.Find("Target"));
    }

    [Fact]
    public void FindComponent_answers_after_components_come_and_go()
    {
        GameObject? first = null, second = null;
        var scene = Load(s =>
        {
            first = s.CreateObject("First");
            second = s.CreateObject("Second");
        });
        ctx.Frame(0.02f);
        Assert.Null(scene.FindComponent<Recorder>());

        var late = second!.AddComponent<Recorder>();
        Assert.Same(late, scene.FindComponent<Recorder>());
        // Added later but to the earlier root: the place in the hierarchy decides which component
        // is found, not its age.
        var early = first!.AddComponent<Recorder>();
        Assert.Same(early, scene.FindComponent<Recorder>());

        scene.Destroy(early);
        ctx.Frame(0.02f);
        Assert.Same(late, scene.FindComponent<Recorder>());
        // Here the whole object is destroyed, and its component must vanish from the lookup with
        // it.
        scene.Destroy(second);
        ctx.Frame(0.02f);
        Assert.Null(scene.FindComponent<Recorder>());
    }

    [Fact]
    public void ActiveInHierarchy_follows_every_switch_and_move_after_it_was_asked()
    {
        GameObject? top = null, middle = null, leaf = null, off = null;
        var scene = Load(s =>
        {
            top = s.CreateObject("Top");
            middle = s.CreateObject("Middle", top);
            leaf = s.CreateObject("Leaf", middle);
            off = s.CreateObject("Off");
            off.SetActive(false);
        });
        ctx.Frame(0.02f);
        // Read once before any switch, so that the later checks would reveal a state kept from
        // this first answer.
        Assert.True(leaf!.ActiveInHierarchy);

        // Only the topmost object is switched; the leaf, two levels down with its own flag
        // unchanged, must follow in both directions.
        top!.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        top.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // Moving has the same effect as switching: below the inactive object the leaf is inactive,
        // and as a root it depends on its own flag alone.
        leaf.Transform.SetParent(off!.Transform);
        Assert.False(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(null);
        Assert.True(leaf.ActiveInHierarchy);

        // The template has a child so that the copies can be checked one level below the point of
        // attachment: the same template gives an inactive child under Off and an active one under
        // Middle.
        var template = GameObject.CreateTemplate("Template");
        GameObject.CreateTemplate("Inner", template.Transform);
        var underOff = scene.Instantiate(template, off.Transform);
        Assert.False(underOff.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        var underTop = scene.Instantiate(template, middle!.Transform);
        Assert.True(underTop.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.False(scene.CreateObject("New", off.Transform).ActiveInHierarchy);

        // underTop sits below Middle, so destroying Middle at the end of the frame takes it along,
        // and even its inner child must stop reporting itself active.
        scene.Destroy(middle);
        ctx.Frame(0.02f);
        Assert.False(underTop.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }
}
