/*
 * Checks what the interface root sends to the render device: placement, size, alpha, order and
 * culling. The tests build a scene through UIFixture, draw it and read the recorded rectangles or
 * texts in drawing order. No frame is run in between, so anchors and depth changes have to take
 * effect in the drawing pass itself. Where several sprites are drawn, their distinct widths often
 * serve to identify them.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

public sealed class UIRootDrawTests
{
    /// <summary>
    /// The scale follows the window height against 720 units: 800x360 gives 360 / 720 = 0.5,
    /// although its width alone would give 0.625. A wider or narrower window changes how many units
    /// fit across, not their size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(800, 360, 0.5f)]
    public void PlacesRectanglesWithYUpFromTheScreenCentre(int width, int height, float scale)
    {
        var f = UIFixture.Build((s, root) =>
        {
            var parent = s.CreateObject("Group", root);
            parent.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
            UIFixture.AddSprite(s, parent.Transform, "Box", 0f, 200f, 50f, 20f, Color.Red);
        }, width, height);
        f.Draw();
        var r = Assert.Single(f.Device.Rects);
        // Centre at (100, 200) units: left edge 75, top edge 210 (y up), measured from the window centre.
        Assert.Equal(width / 2f + 75f * scale, r.X, 3);
        // Interface y grows upwards and pixel y downwards, hence the minus. At 2560x1440 the top
        // edge is 720 - 210 * 2 = 300.
        Assert.Equal(height / 2f - 210f * scale, r.Y, 3);
        Assert.Equal(50f * scale, r.Width, 3);
        Assert.Equal(20f * scale, r.Height, 3);

        var pixel = f.Root.InterfaceToScreen(new Vector2(100f, 200f));
        Assert.Equal(new Vector2(width / 2f + 100f * scale, height / 2f - 200f * scale), pixel);
        // The round trip must return the starting point, as the pointer helpers of the fixture
        // depend on this conversion.
        Assert.Equal(new Vector2(100f, 200f), f.Root.ScreenToInterface(pixel));
    }

    [Fact]
    public void ParentScaleAndPivotShapeTheRectangle()
    {
        var f = UIFixture.Build((s, root) =>
        {
            var parent = s.CreateObject("Group", root);
            parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            var sprite = UIFixture.AddSprite(s, parent.Transform, "Box", 10f, 10f, 50f, 20f);
            sprite.Pivot = new Vector2(0f, 0f); // bottom-left corner at the position
        });
        f.Draw();
        var r = Assert.Single(f.Device.Rects);
        // The parent's scale of 2 applies to the offset and the size alike: 10 becomes 20, and
        // 50x20 becomes 100x40. With the pivot at the bottom-left, the box extends right and up
        // from there, so its top is at 360 - 20 - 40 = 300.
        Assert.Equal((640f + 20f, 360f - 20f - 40f, 100f, 40f), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void AlphaMultipliesDownThroughPanelsAndWidgets()
    {
        Sprite inner = null!;
        var f = UIFixture.Build((s, root) =>
        {
            var panel = s.CreateObject("Panel", root).AddComponent<Panel>();
            panel.Alpha = 0.5f;
            var outer = UIFixture.AddSprite(s, panel.Transform, "Outer", 0f, 0f, 100f, 100f, Color.White);
            outer.Alpha = 0.5f;
            inner = UIFixture.AddSprite(s, outer.Transform, "Inner", 0f, 0f, 10f, 10f, new Color(1f, 0f, 0f, 0.8f));
        });
        f.Draw();
        // Outer gets panel 0.5 times its own 0.5. Inner inherits that 0.25 and multiplies in the
        // 0.8 of its colour, which gives 0.2.
        Assert.Equal(new[] { 0.25f, 0.5f * 0.5f * 0.8f }, f.Device.Rects.Select(r => r.Color.A));
        // FinalAlpha holds the inherited product without the alpha of the widget's colour, so it
        // stays 0.25 here and not 0.2.
        Assert.Equal(0.25f, inner.FinalAlpha, 5);
    }

    [Fact]
    public void SkipsInactiveSubtreesAndDisabledWidgetsOnly()
    {
        var f = UIFixture.Build((s, root) =>
        {
            var hidden = UIFixture.AddSprite(s, root, "Hidden", 0f, 0f, 10f, 10f);
            UIFixture.AddSprite(s, hidden.Transform, "UnderHidden", 0f, 0f, 11f, 11f);
            hidden.GameObject.SetActive(false);
            var disabled = UIFixture.AddSprite(s, root, "Disabled", 0f, 0f, 12f, 12f);
            disabled.Enabled = false;
            UIFixture.AddSprite(s, disabled.Transform, "UnderDisabled", 0f, 0f, 13f, 13f);
        });
        f.Draw();
        // Only width 13 remains: deactivating an object hides its children with it, while
        // disabling a widget leaves its children drawn.
        Assert.Equal(new[] { 13f }, f.Device.Rects.Select(r => r.Width));
    }

    [Fact]
    public void DrawsByDepthThenHierarchyOrder()
    {
        var f = UIFixture.Build((s, root) =>
        {
            UIFixture.AddSprite(s, root, "A", 0f, 0f, 1f, 1f, depth: 5);
            UIFixture.AddSprite(s, root, "B", 0f, 0f, 2f, 2f, depth: 0);
            var c = UIFixture.AddSprite(s, root, "C", 0f, 0f, 3f, 3f, depth: 0);
            UIFixture.AddSprite(s, c.Transform, "D", 0f, 0f, 4f, 4f, depth: -1);
        });
        f.Draw();
        // Depth is compared across the whole tree, so D at -1 comes before its own parent C. B and
        // C tie at 0 and keep their creation order, and A at 5 is drawn last, on top.
        Assert.Equal(new[] { 4f, 2f, 3f, 1f }, f.Device.Rects.Select(r => r.Width));
    }

    /// <summary>
    /// The 1280x720 window spans -640..640 by -360..360 units, and the box is 100x40 around its
    /// position. At x = -680 it covers -730..-630 and reaches 10 units in; at -700 it ends at -650
    /// and is left out. Likewise y = 370 starts at 350, inside, but y = 400 starts at 380.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(-680f, 0f, true)]   // straddles the left edge
    [InlineData(0f, 370f, true)]    // straddles the top edge
    [InlineData(-700f, 0f, false)]  // parked left of the window for a slide-in
    [InlineData(1500f, 0f, false)]
    [InlineData(0f, 400f, false)]
    [InlineData(0f, -400f, false)]
    public void DrawsOnlyWhatReachesTheWindow(float x, float y, bool drawn)
    {
        var f = UIFixture.Build((s, root) =>
        {
            var panel = s.CreateObject("Panel", root).AddComponent<Panel>();
            panel.Transform.LocalPosition = new Vector3(x, y, 0f);
            UIFixture.AddSprite(s, panel.Transform, "Box", 0f, 0f, 100f, 40f);
        });
        f.Draw();
        Assert.Equal(drawn ? 1 : 0, f.Device.Rects.Count);
    }

    /// <summary>
    /// The shadow's right edge lies at -650 + 12 = -638, two units inside the edge at -640, so
    /// culling has to count the effect and not just the text.
    /// </summary>
    [Theory]
    [InlineData(LabelEffect.None, false)]
    [InlineData(LabelEffect.Shadow, true)]
    public void ALabelJustOffTheWindowIsDrawnWhenItsShadowReachesIn(LabelEffect effect, bool drawn)
    {
        var f = UIFixture.Build((s, root) =>
        {
            var label = s.CreateObject("Label", root).AddComponent<Label>();
            label.Text = "Hi";
            label.FontSize = 20f;
            label.Effect = effect;
            label.EffectDistance = 12f;
            label.Pivot = new Vector2(1f, 0.5f);
            // The text ends 10 units left of the window; its shadow is drawn 12 units to the right.
            label.Transform.LocalPosition = new Vector3(-650f, 0f, 0f);
        });
        f.Draw();
        Assert.Equal(drawn, f.Device.Texts.Count > 0);
    }

    [Fact]
    public void ProgressBarFillsFromTheLeft()
    {
        var f = UIFixture.Build((s, root) =>
        {
            var bar = s.CreateObject("Bar", root).AddComponent<ProgressBar>();
            bar.Width = 200f;
            bar.Height = 20f;
            // Without padding the fill shares the left edge of the back, and its width is simply
            // 200 * 0.25 = 50.
            bar.Padding = 0f;
            bar.Value = 0.25f;
        });
        f.Draw();
        Assert.Equal(2, f.Device.Rects.Count);
        var back = f.Device.Rects[0];
        var fill = f.Device.Rects[1];
        Assert.Equal(back.X, fill.X);
        Assert.Equal(50f, fill.Width, 3);
        // Half the bar's height of 20 is the largest corner radius that still fits the fill.
        Assert.True(fill.Radius <= 10f);
    }

    [Fact]
    public void AnchorKeepsObjectsInTheCornersOfAnyAspect()
    {
        var f = UIFixture.Build((s, root) =>
        {
            var hud = UIFixture.AddSprite(s, root, "Score", 0f, 0f, 20f, 20f);
            hud.Pivot = new Vector2(1f, 1f);
            var anchor = hud.GameObject.AddComponent<Anchor>();
            anchor.Side = AnchorSide.TopRight;
            anchor.Offset = new Vector2(-10f, -10f);
        }, 1920, 720);
        f.Draw();
        var r = Assert.Single(f.Device.Rects);
        // The top-right pivot sits 10 pixels in from the corner at scale 1, so the left edge is
        // another 20 pixels back, at 1890.
        Assert.Equal(1920f - 10f - 20f, r.X, 3);
        Assert.Equal(10f, r.Y, 3);
    }

    [Fact]
    public void DrawingOrderAndAnchorsFollowChangesBetweenDraws()
    {
        // Captured so that the test can change the sprites after the first draw; the callback has
        // assigned them by the time Build returns.
        Sprite? a = null, b = null, anchored = null;
        var f = UIFixture.Build((s, root) =>
        {
            a = UIFixture.AddSprite(s, root, "A", 0f, 0f, 1f, 1f);
            b = UIFixture.AddSprite(s, root, "B", 0f, 0f, 2f, 2f);
            anchored = UIFixture.AddSprite(s, root, "Corner", 0f, 0f, 3f, 3f);
            anchored.Pivot = new Vector2(0f, 1f);
            anchored.GameObject.AddComponent<Anchor>().Side = AnchorSide.TopLeft;
        });
        f.Draw();
        Assert.Equal(new[] { 1f, 2f, 3f }, f.Device.Rects.Select(r => r.Width));
        Assert.Equal((0f, 0f), (f.Device.Rects[2].X, f.Device.Rects[2].Y));

        a!.Depth = 1;
        f.Root.Transform.LocalPosition = new Vector3(50f, 0f, 0f); // the anchor keeps its object in the corner
        f.Draw();
        // A at depth 1 now follows the two sprites still at 0, which keep their order between
        // themselves.
        Assert.Equal(new[] { 2f, 3f, 1f }, f.Device.Rects.Select(r => r.Width));
        Assert.Equal(0f, f.Device.Rects[1].X, 3);

        a.Depth = 0;
        b!.Depth = 2;
        f.Draw();
        // Back at depth 0, A takes its old place before the corner sprite by hierarchy, and B at 2
        // moves to the end.
        Assert.Equal(new[] { 1f, 3f, 2f }, f.Device.Rects.Select(r => r.Width));
    }
}
