/*
 * Guards the root's reuse of its last layout walk against stale drawing. Build makes the same
 * small interface every time and hands back its pieces in Parts, and ChangeTable holds named edits
 * to those pieces. The theory applies one edit to an interface that has already been drawn and the
 * same edit to a new one, then compares their recorded calls. A second test counts walks, to show
 * that quiet frames reuse the walk and that an edit causes exactly one more.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>
/// The root keeps its last walk while nothing it read has changed. Each change below, made after a
/// walk was kept, must draw what a fresh layout of the changed interface draws.
/// </summary>
public sealed class KeptLayoutTests
{
    /// <summary>
    /// Handles to everything an edit may touch, filled in by the build callback. Context is the
    /// exception: it is set afterwards, from the finished fixture.
    /// </summary>
    private sealed class Parts
    {
        public Scene Scene = null!;
        public EngineContext Context = null!;
        public Transform Root = null!, Panel = null!, Empty = null!;
        public Sprite Box = null!, Other = null!, Hidden = null!, Anchored = null!;
        public Label Caption = null!;
        public Anchor Anchor = null!;
    }

    private static (UIFixture Fixture, Parts Parts) Build()
    {
        var p = new Parts();
        var f = UIFixture.Build((s, root) =>
        {
            p.Scene = s;
            p.Root = root;
            p.Panel = s.CreateObject("Panel", root).Transform;
            p.Panel.LocalPosition = new Vector3(-100f, 50f, 0f);
            p.Box = UIFixture.AddSprite(s, p.Panel, "Box", 0f, 0f, 80f, 40f, Color.Red);
            p.Other = UIFixture.AddSprite(s, p.Panel, "Other", 10f, 10f, 80f, 40f, new Color(0f, 0f, 1f));
            p.Hidden = UIFixture.AddSprite(s, root, "Hidden", 200f, -100f, 30f, 30f, new Color(0f, 1f, 0f));
            // Starts switched off, so that edits can switch it on and make a widget appear that
            // the kept walk did not draw.
            p.Hidden.GameObject.SetActive(false);
            p.Anchored = UIFixture.AddSprite(s, root, "Corner", 0f, 0f, 20f, 20f, Color.White);
            p.Anchor = p.Anchored.GameObject.AddComponent<Anchor>();
            p.Anchor.Side = AnchorSide.TopRight;
            p.Anchor.Offset = new Vector2(-20f, -20f);
            p.Caption = s.CreateObject("lblScore", root).AddComponent<Label>();
            p.Caption.Text = "120";
            // Has no widget at all, which lets an edit add the first one to an object that already
            // exists.
            p.Empty = s.CreateObject("Empty", root).Transform;
        });
        p.Context = f.Context;
        return (f, p);
    }

    /// <summary>
    /// Only the names are passed as test data; the test looks up the delegate itself, so each case
    /// is reported under a readable name.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    /// <summary>
    /// Edits receive Parts instead of capturing objects, so one delegate works on both the kept and
    /// the fresh interface. An edit must leave both in the same end state whatever ran before it:
    /// "anchor off" therefore also resets the position, so the result does not depend on where the
    /// anchored object stood. To cover a new kind of change, add an entry here.
    /// </summary>
    private static readonly Dictionary<string, Action<Parts>> ChangeTable = new()
    {
        ["parent moved"] = p => p.Panel.LocalPosition += new Vector3(30f, 0f, 0f),
        ["parent moved twice"] = p => { p.Panel.LocalPosition += new Vector3(30f, 0f, 0f); p.Panel.LocalPosition += new Vector3(0f, 15f, 0f); },
        ["parent scaled"] = p => p.Panel.LocalScale = new Vector3(2f, 2f, 1f),
        ["root moved"] = p => p.Root.LocalPosition = new Vector3(5f, 5f, 0f),
        ["alpha"] = p => p.Box.Alpha = 0.25f,
        ["widget disabled"] = p => p.Box.Enabled = false,
        ["size"] = p => p.Box.Width = 120f,
        ["pivot"] = p => p.Box.Pivot = Vector2.Zero,
        ["depth"] = p => p.Box.Depth = 5,
        ["object switched off"] = p => p.Box.GameObject.SetActive(false),
        ["object switched on"] = p => p.Hidden.GameObject.SetActive(true),
        ["child added"] = p => UIFixture.AddSprite(p.Scene, p.Panel, "New", 0f, -60f, 10f, 10f, Color.Black),
        ["object moved in"] = p => { p.Hidden.GameObject.SetActive(true); p.Hidden.Transform.SetParent(p.Panel); },
        ["sibling order"] = p => p.Box.Transform.SetAsLastSibling(),
        ["object destroyed"] = p => p.Scene.Destroy(p.Other.GameObject),
        ["widget destroyed"] = p => p.Scene.Destroy(p.Other),
        ["widget added"] = p => { var s = p.Empty.GameObject.AddComponent<Sprite>(); s.Width = 12f; s.Height = 12f; },
        ["label text"] = p => p.Caption.Text = "12345",
        ["anchor offset"] = p => p.Anchor.Offset = new Vector2(-50f, -20f),
        ["anchor off"] = p => { p.Anchor.Enabled = false; p.Anchored.Transform.LocalPosition = Vector3.Zero; },
        ["window width"] = p => p.Context.ScreenWidth = 1600,
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_kept_walk_draws_what_a_fresh_layout_draws(string change)
    {
        var (kept, keptParts) = Build();
        kept.Frame();
        kept.Draw();
        // The second draw comes with nothing changed in between, so the walk is being reused by
        // the time the edit is made.
        kept.Draw();
        ChangeTable[change](keptParts);
        kept.Frame();
        kept.Draw();

        var (fresh, freshParts) = Build();
        // Here the edit comes before the first frame and draw, so no earlier walk exists that
        // could hide a missed change.
        ChangeTable[change](freshParts);
        fresh.Frame();
        fresh.Draw();

        // Two empty lists would compare equal, so this makes sure that something was drawn at all.
        Assert.NotEmpty(fresh.Device.Calls);
        // Calls holds rectangles, texts and clips in the order issued, so a wrong drawing order
        // fails as well as a wrong position or colour.
        Assert.Equal(fresh.Device.Calls, kept.Device.Calls);
    }

    [Fact]
    public void Frames_that_change_nothing_the_walk_read_keep_it_and_a_change_walks_again()
    {
        var (f, p) = Build();
        f.Frame();
        f.Draw();
        int walks = f.Root.Walks;
        for (int i = 0; i < 5; i++)
        {
            f.Frame();
            f.Draw();
        }
        Assert.Equal(walks, f.Root.Walks);

        p.Box.Alpha = 0.5f;
        // No frame runs between the edit and this draw, so the draw itself must notice the new
        // alpha and walk again, once.
        f.Draw();
        Assert.Equal(walks + 1, f.Root.Walks);
    }
}
