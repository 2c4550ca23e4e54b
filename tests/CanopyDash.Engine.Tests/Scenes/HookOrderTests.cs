/*
 * Pins the order in which behaviours receive their hooks, using one journal shared by the Recorder
 * components of a test. Add attaches a Recorder and hands it the journal and a label; the test
 * then loads a scene, plays frames or switches objects on and off, and compares the whole journal.
 * Clearing the journal between phases confines a comparison to the hooks that follow.
 */
using Xunit;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Scenes;

public sealed class HookOrderTests
{
    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly List<string> journal = new();

    private Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        // AddComponent has returned by now, so on an active object in a running scene the Create
        // and Enable hooks find no journal and leave no entry.
        r.Journal = journal;
        r.Label = label;
        return r;
    }

    [Fact]
    public void Creation_hooks_of_a_loaded_scene_run_before_any_first_frame_hook_and_steps_run_fixed_frame_late()
    {
        ctx.Scenes.Register("t", s =>
        {
            Add(s.CreateObject("A"), "A");
            var b = s.CreateObject("B");
            Add(b, "B");
            // C is a child of B and made last, so the expected lists fit both creation order and
            // parent before child.
            Add(s.CreateObject("C", b), "C");
        });
        ctx.Scenes.Load("t");
        Assert.Equal(new[] { "A.Create", "A.Enable", "B.Create", "B.Enable", "C.Create", "C.Enable" }, journal);

        journal.Clear();
        ctx.Frame(0.02f);
        Assert.Equal(new[]
        {
            "A.FirstFrame", "B.FirstFrame", "C.FirstFrame",
            "A.Fixed", "B.Fixed", "C.Fixed",
            "A.Frame", "B.Frame", "C.Frame",
            "A.Late", "B.Late", "C.Late",
        }, journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_gets_its_first_frame_hook_before_its_first_step()
    {
        var scene = LoadEmpty();
        ctx.Frame(0.02f);
        journal.Clear();

        // Built inactive so that the journal is attached before the creation hook runs.
        var go = scene.CreateObject("Late");
        go.SetActive(false);
        Add(go, "L");
        go.SetActive(true);
        Assert.Equal(new[] { "L.Create", "L.Enable" }, journal);
        ctx.Frame(0.02f);
        Assert.Equal(new[] { "L.Create", "L.Enable", "L.FirstFrame", "L.Fixed", "L.Frame", "L.Late" }, journal);
    }

    [Fact]
    public void Deactivating_stops_hooks_and_reactivating_resumes_them_without_creating_again()
    {
        var scene = LoadEmpty();
        var go = scene.CreateObject("X");
        Add(go, "X");
        ctx.Frame(0.02f);
        journal.Clear();

        go.SetActive(false);
        ctx.Frame(0.02f);
        go.SetActive(true);
        ctx.Frame(0.02f);
        // No FirstFrame entry appears, as that hook ran before the clear, and the frame played
        // while inactive adds nothing between Disable and Enable.
        Assert.Equal(new[] { "X.Disable", "X.Enable", "X.Fixed", "X.Frame", "X.Late" }, journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_steps_until_enabled()
    {
        var scene = LoadEmpty();
        var r = Add(scene.CreateObject("X"), "X");
        ctx.Frame(0.02f);
        journal.Clear();

        r.Enabled = false;
        ctx.Frame(0.02f);
        r.Enabled = true;
        ctx.Frame(0.02f);
        Assert.Equal(new[] { "X.Disable", "X.Enable", "X.Fixed", "X.Frame", "X.Late" }, journal);
    }

    private Scene LoadEmpty()
    {
        ctx.Scenes.Register("empty", _ => { });
        return ctx.Scenes.Load("empty");
    }
}
