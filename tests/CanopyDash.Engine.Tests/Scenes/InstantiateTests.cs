/*
 * Tests how Scene.Instantiate turns a template into a live object. Carrier and Holder hold fields
 * of the kinds that copying treats differently; the tests fill them on a template, instantiate it
 * and compare original and clone by value and by identity. Data belonging to the template is
 * expected to be duplicated, while objects outside its hierarchy and plain assets stay shared. The
 * remaining tests use Recorder to see when creation hooks run and check the placement of a clone
 * under a parent.
 */
using Xunit;
using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Scenes;

public sealed class InstantiateTests
{
    /// <summary>
    /// Unlike Asset, this class is marked [Serializable], and the tests expect a clone to receive
    /// its own Settings with its own Tags list, where an Asset is shared.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Lives;
        public List<string> Tags = new();
    }

    public sealed class Carrier : Behaviour
    {
        public int Number;
        public string Text = "";
        public List<int> List = new();
        public int[] Array = System.Array.Empty<int>();
        public GameObject? Inside;
        public Carrier? InsideComponent;
        public Transform? InsideTransform;
        public GameObject? Outside;
        public Settings Nested = new();
        /// <summary>
        /// Left out of the copy: the template holds 99 and the clone must show 0.
        /// </summary>
        [NonSerialized] public int Scratch;
        /// <summary>
        /// Not declared as a field, yet its value has to be carried over along with the fields: 1.5
        /// on the template must read 1.5 on the clone.
        /// </summary>
        public float Property { get; set; }
    }

    public sealed class Asset
    {
        public int Uses;
    }

    public sealed class Holder : Behaviour
    {
        public GameObject?[] Objects = [];
        public string[] Names = [];
        public Vector3[] Points = [];
        public Settings[] Records = [];
        public Asset? Shared;
        public Vector3? Maybe;
    }

    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly List<string> journal = new();

    private Scene Load()
    {
        ctx.Scenes.Register("t", _ => { });
        return ctx.Scenes.Load("t");
    }

    [Fact]
    public void A_clone_copies_fields_and_lists_and_repoints_references_inside_its_hierarchy_only()
    {
        var scene = Load();
        var outside = scene.CreateObject("Outside");
        var root = GameObject.CreateTemplate("Coin");
        var child = GameObject.CreateTemplate("Shine", root.Transform);
        var rootCarrier = root.AddComponent<Carrier>();
        var childCarrier = child.AddComponent<Carrier>();
        rootCarrier.Number = 7;
        rootCarrier.Text = "gold";
        rootCarrier.List.AddRange(new[] { 1, 2 });
        rootCarrier.Array = new[] { 3, 4 };
        // Three views of the same child, as object, component and transform; in the clone they
        // must lead to the copied child and not back into the template.
        rootCarrier.Inside = child;
        rootCarrier.InsideComponent = childCarrier;
        rootCarrier.InsideTransform = child.Transform;
        rootCarrier.Outside = outside;
        rootCarrier.Nested.Lives = 3;
        rootCarrier.Nested.Tags.Add("x");
        rootCarrier.Scratch = 99;
        rootCarrier.Property = 1.5f;

        var copy = scene.Instantiate(root, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.GetComponent<Carrier>()!;
        // Found by its plain name, because the (Clone) suffix goes on the root and not on the
        // child.
        var copiedChild = copy.Transform.Find("Shine")!.GameObject;

        Assert.Equal("Coin(Clone)", copy.Name);
        Assert.Equal("Shine", copiedChild.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal((7, "gold", 1.5f), (c.Number, c.Text, c.Property));
        Assert.Equal(new[] { 1, 2 }, c.List);
        Assert.Equal(new[] { 3, 4 }, c.Array);
        Assert.NotSame(rootCarrier.List, c.List);
        Assert.NotSame(rootCarrier.Array, c.Array);
        Assert.Same(copiedChild, c.Inside);
        Assert.Same(copiedChild.GetComponent<Carrier>(), c.InsideComponent);
        Assert.Same(copiedChild.Transform, c.InsideTransform);
        Assert.Same(outside, c.Outside);
        Assert.NotSame(rootCarrier.Nested, c.Nested);
        Assert.Equal(3, c.Nested.Lives);
        Assert.NotSame(rootCarrier.Nested.Tags, c.Nested.Tags);
        Assert.Equal(0, c.Scratch);

        // Changes the clone's list to show that the template's list does not follow.
        c.List.Add(5);
        Assert.Equal(new[] { 1, 2 }, rootCarrier.List);
    }

    [Fact]
    public void Arrays_are_copied_item_by_item_as_fields_are_and_assets_stay_shared()
    {
        var scene = Load();
        var outside = scene.CreateObject("Outside");
        var root = GameObject.CreateTemplate("Herd");
        var child = GameObject.CreateTemplate("Calf", root.Transform);
        var holder = root.AddComponent<Holder>();
        var record = new Settings { Lives = 2 };
        // One item inside the hierarchy, one outside and one null, so a single array covers
        // repointing, sharing and an empty slot.
        holder.Objects = [child, outside, null];
        holder.Names = ["a", "b"];
        holder.Points = [new Vector3(1, 2, 3)];
        holder.Records = [record, record];
        holder.Shared = new Asset();
        holder.Maybe = null;

        var h = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;

        Assert.Same(h.GameObject.Transform.Find("Calf")!.GameObject, h.Objects[0]);
        Assert.Same(outside, h.Objects[1]);
        Assert.Null(h.Objects[2]);
        Assert.Equal(["a", "b"], h.Names);
        Assert.NotSame(holder.Names, h.Names);
        Assert.Equal([new Vector3(1, 2, 3)], h.Points);
        Assert.NotSame(holder.Points, h.Points);
        // One record met twice is copied once.
        Assert.NotSame(record, h.Records[0]);
        Assert.Same(h.Records[0], h.Records[1]);
        Assert.Equal(2, h.Records[0].Lives);
        Assert.Same(holder.Shared, h.Shared);
        Assert.Null(h.Maybe);
    }

    [Fact]
    public void Templates_never_run_hooks_and_clones_run_creation_hooks_when_instantiated_active_or_on_first_activation()
    {
        var scene = Load();
        var active = GameObject.CreateTemplate("Active");
        var r = active.AddComponent<Recorder>();
        // The label is an ordinary field and travels to the clone, so the journal entries can be
        // told apart by it.
        r.Label = "active";
        var inactive = GameObject.CreateTemplate("Inactive");
        inactive.AddComponent<Recorder>().Label = "inactive";
        inactive.SetActive(false);
        // Plays a frame while just the templates exist, giving their hooks a chance to run by
        // mistake; the last two asserts check that they did not.
        ctx.Frame(0.02f);

        var a = scene.Instantiate(active);
        var b = scene.Instantiate(inactive);
        // The journal is not copied ([NonSerialized]); hook it up after the fact and look at the flags instead.
        a.GetComponent<Recorder>()!.Journal = journal;
        b.GetComponent<Recorder>()!.Journal = journal;
        // The flag is read straight from the component because the active clone ran its creation
        // hook inside Instantiate, before a journal could be attached.
        Assert.True(a.GetComponent<Recorder>()!.created);
        Assert.False(b.GetComponent<Recorder>()!.created);

        ctx.Frame(0.02f);
        // First activation runs the creation hook, and since the journal is attached by now, the
        // entry inactive.Create appears.
        b.SetActive(true);
        ctx.Frame(0.02f);

        Assert.Contains("inactive.Create", journal);
        Assert.DoesNotContain("active.Create", journal); // already ran before the journal was attached
        Assert.False(r.created);
        Assert.False(inactive.GetComponent<Recorder>()!.created);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_the_local_placement()
    {
        var scene = Load();
        var track = scene.CreateObject("Track");
        track.Transform.LocalPosition = new Vector3(0, 0, 100);
        var template = GameObject.CreateTemplate("Block");
        template.Transform.LocalPosition = new Vector3(2, 1, 0);

        var copy = scene.Instantiate(template, track.Transform);

        Assert.Same(track.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2, 1, 0), copy.Transform.LocalPosition);
        // The local offset (2, 1, 0) is added to the track's (0, 0, 100), which gives (2, 1, 100)
        // in the world.
        Assert.Equal(new Vector3(2, 1, 100), copy.Transform.Position);
    }
}
