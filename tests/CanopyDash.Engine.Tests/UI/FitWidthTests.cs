/*
 * Checks that FitWidth scales a 1000 by 200 panel down to the window less its margins, within a
 * least scale, by reading the one rectangle drawn.
 */
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

public sealed class FitWidthTests
{
    [Theory]
    [InlineData(1280, 720, 1000f)] // room enough: never scaled up
    [InlineData(800, 720, 780f)]   // 800 units wide, less 10 at each side
    [InlineData(200, 720, 300f)]   // no smaller than its least scale
    public void A_panel_wider_than_the_window_shrinks_to_fit_and_never_grows(int width, int height, float expected)
    {
        Sprite panel = null!;
        var f = UIFixture.Build((s, root) =>
        {
            panel = UIFixture.AddSprite(s, root, "Panel", 0f, 0f, 1000f, 200f);
            var fit = panel.GameObject.AddComponent<FitWidth>();
            fit.ContentWidth = 1000f;
            fit.Margin = 10f;
        }, width, height);
        f.Frame();
        f.Draw();
        var rect = Assert.Single(f.Device.Rects);
        // Dividing by the root's scale turns drawn pixels back into interface units. Both sides
        // must shrink alike: at 780 wide the height is 780 / 5 = 156.
        Assert.Equal(expected, rect.Width / f.Root.Scale, 2);
        Assert.Equal(expected / 5f, rect.Height / f.Root.Scale, 2);
    }
}
