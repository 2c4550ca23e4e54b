using CanopyDash.Engine.Input;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>A button that names its neighbours: the arrows go there instead of to the nearest button.</summary>
public sealed class FocusLinkTests
{
    [Fact]
    public void A_named_neighbour_wins_over_the_nearest_and_a_button_naming_itself_keeps_the_focus()
    {
        Button tab = null!, near = null!, far = null!;
        var f = UIFixture.Build((s, root) =>
        {
            tab = UIFixture.AddButton(s, root, "Tab", -300f, 200f);
            near = UIFixture.AddButton(s, root, "Near", -300f, 100f);
            far = UIFixture.AddButton(s, root, "Far", 200f, 100f);
            foreach (var b in new[] { tab, near, far }) b.Navigable = true;
            tab.IsDefault = true;
        });
        f.Frame();
        void Press(Key key)
        {
            f.Context.Input.Tap(key);
            f.Frame();
        }
        Press(Key.Down); // the first arrow lands on the default
        Assert.Same(tab, f.Root.FocusedButton);
        Press(Key.Down);
        Assert.Same(near, f.Root.FocusedButton); // the nearest below

        tab.NavigateDown = far;
        near.NavigateRight = near;
        Press(Key.Up);
        Press(Key.Down);
        Assert.Same(far, f.Root.FocusedButton); // the named one
        Press(Key.Left);
        Assert.Same(near, f.Root.FocusedButton);
        Press(Key.Right);
        Assert.Same(near, f.Root.FocusedButton); // it names itself: the focus stays

        // A named neighbour that cannot take the focus now leaves the choice to the nearest.
        far.GameObject.SetActive(false);
        f.Frame();
        Press(Key.Up);
        Press(Key.Down);
        Assert.Same(near, f.Root.FocusedButton);
    }
}
