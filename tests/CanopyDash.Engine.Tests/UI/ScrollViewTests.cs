using System.Numerics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>
    /// A 400-wide view at the origin with five 200-wide cells laid out by a grid: content spans
    /// [-100, 900] in its own space, so the scroll position runs from -700 (right end) to -100 (left end).
    /// </summary>
    private static (UIFixture, ScrollView, List<string>) Shop()
    {
        ScrollView view = null!;
        var clicks = new List<string>();
        var f = UIFixture.Build((s, root) =>
        {
            view = s.CreateObject("View", root).AddComponent<ScrollView>();
            view.Width = 400f;
            view.Height = 200f;
            var content = s.CreateObject("Content", view.Transform);
            var grid = content.AddComponent<Grid>();
            grid.CellWidth = 200f;
            for (int i = 0; i < 5; i++)
            {
                var b = UIFixture.AddButton(s, content.Transform, $"Item{i}", 0f, 0f, 200f, 100f);
                string name = b.Name;
                b.OnClick.Add(() => clicks.Add(name));
            }
        });
        f.Frame(); // the grid lays out on its first frame
        view.ResetPosition();
        return (f, view, clicks);
    }

    [Fact]
    public void DraggingMovesTheContentAndClampsToItsBounds()
    {
        var (f, view, _) = Shop();
        Assert.Equal(-100f, view.ScrollPosition);
        f.Press(0f, 0f);
        f.MoveTo(-150f, 0f);
        Assert.Equal(-250f, view.ScrollPosition, 3);
        f.MoveTo(-5000f, 0f);
        Assert.Equal(-700f, view.ScrollPosition, 3);
        f.MoveTo(5000f, 0f);
        Assert.Equal(-100f, view.ScrollPosition, 3);
        f.Release(5000f, 0f);
        Assert.True(view.PressBecameDrag);
    }

    [Fact]
    public void APressThatBecameADragClicksNothing()
    {
        var (f, _, clicks) = Shop();
        f.Press(0f, 0f);
        f.MoveTo(-60f, 0f);
        f.MoveTo(0f, 0f);
        f.Release(0f, 0f);
        Assert.Empty(clicks);
        Assert.True(f.Root.PressBecameDrag);

        f.Press(-100f, 0f);
        f.MoveTo(-95f, 0f); // within the drag threshold
        f.Release(-95f, 0f);
        Assert.Equal(new[] { "Item0" }, clicks);
    }

    [Fact]
    public void MomentumCarriesOnAfterAFastReleaseAndStopsInBounds()
    {
        var (f, view, _) = Shop();
        f.Press(150f, 0f);
        f.MoveTo(120f, 0f);
        f.MoveTo(90f, 0f);
        f.MoveTo(60f, 0f);
        f.Release(60f, 0f);
        float atRelease = view.ScrollPosition;
        f.Frame();
        Assert.True(view.ScrollPosition < atRelease, "the content keeps moving left");
        for (int i = 0; i < 300; i++) f.Frame();
        Assert.Equal(0f, view.Velocity);
        Assert.InRange(view.ScrollPosition, -700f, -100f);
    }

    [Fact]
    public void TheWheelScrollsAndClamps()
    {
        var (f, view, _) = Shop();
        f.PointerAt(0f, 0f);
        f.Context.Input.AddWheel(-2f);
        f.Frame();
        Assert.Equal(-100f - 2f * view.WheelSpeed, view.ScrollPosition, 3);
        f.Context.Input.AddWheel(-100f);
        f.Frame();
        Assert.Equal(-700f, view.ScrollPosition, 3);
    }

    [Fact]
    public void ChildrenAreClippedToTheViewForDrawingAndThePointer()
    {
        var (f, _, clicks) = Shop();
        f.Draw();
        var clip = f.Device.Clips[0];
        Assert.Equal((640f - 200f, 360f - 100f, 400f, 200f), (clip.X, clip.Y, clip.Width, clip.Height));
        Assert.Equal(default, f.Device.Clips[^1]); // cleared after the clipped widgets
        Assert.IsType<FakeRenderDevice.ClipCall>(f.Device.Calls[0]);

        // Item2 lies at x 200..400 (its centre at -100 + 200 * 2), outside the view.
        f.Click(350f, 0f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void ContentOutsideTheViewIsNotDrawnAndAViewOffTheWindowSetsNoClip()
    {
        var (f, view, _) = Shop();
        view.ScrollPosition = -250f; // cells at -350..-150, -150..50, 50..250, 250..450, 450..650
        f.Draw();
        Assert.Equal(new[] { -350f, -150f, 50f }, f.Device.Rects.Select(r => r.X - 640f));
        Assert.Equal(2, f.Device.Clips.Count);

        view.Transform.LocalPosition = new Vector3(1500f, 0f, 0f);
        f.Draw();
        Assert.Empty(f.Device.Calls);
    }

    /// <summary>
    /// The arrows walk the row of cells, scrolled or clipped ones included: each one focused is brought
    /// into the view, and the first arrow lands on a cell in sight.
    /// </summary>
    [Fact]
    public void TheArrowsReachCellsOutOfSightAndScrollThemIntoTheView()
    {
        var (f, view, clicks) = Shop();
        var root = f.Root;
        var cells = Enumerable.Range(0, 5).Select(i => f.Scene.Find($"Item{i}")!.GetComponent<Button>()!).ToArray();
        foreach (var b in cells) b.Navigable = true;
        f.Frame();
        void Press(Key key)
        {
            f.Context.Input.Tap(key);
            f.Frame();
        }
        Press(Key.Right);
        Assert.True(root.FocusedButton == cells[0] || root.FocusedButton == cells[1], root.FocusedButton?.Name);
        for (int step = 0; step < 8 && root.FocusedButton != cells[4]; step++)
        {
            float before = view.ScrollPosition;
            Press(Key.Right);
            Assert.NotNull(root.FocusedButton);
            // In the 400-wide view at the origin: the content moved so that the cell's centre is in it.
            float centre = root.FocusedButton!.Transform.Position.X - view.Transform.Position.X;
            Assert.InRange(centre, -100f, 100f + 1e-3f);
            Assert.True(view.ScrollPosition <= before);
        }
        Assert.Same(cells[4], root.FocusedButton);
        Assert.Equal(-700f, view.ScrollPosition, 3); // the right end
        Press(Key.Enter);
        Assert.Equal(new[] { "Item4" }, clicks);
    }
}
