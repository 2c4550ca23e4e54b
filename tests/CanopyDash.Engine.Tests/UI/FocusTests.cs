/*
 * Checks how keyboard focus moves between navigable buttons, how it submits them, and when it is
 * lost or refused. BuildMenu lays out four buttons whose handlers append their object names to a
 * shared list; tests then tap keys through Menu.Key or call Navigate on the root, and read
 * FocusedButton and that list. A button takes part only when Navigable is set, and the default one
 * receives the first arrow when nothing has the focus.
 */
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.UI;

/// <summary>Keyboard focus on the widget toolkit, driven by injected keys on the headless host.</summary>
public sealed class FocusTests
{
    /// <summary>PLAY (default) in the middle, SHOP left of it, SOUND above, HUD pause (not navigable) at the right.</summary>
    private sealed record Menu(UIFixture Fixture, Button Play, Button Shop, Button Sound, Button Pause, List<string> Clicks)
    {
        /// <summary>
        /// A tap only queues input; the frame that follows is what acts on it, so one call is one
        /// complete key press.
        /// </summary>
        public void Key(Key key)
        {
            Fixture.Context.Input.Tap(key);
            Fixture.Frame();
        }
    }

    private static Menu BuildMenu()
    {
        Button play = null!, shop = null!, sound = null!, pause = null!;
        var clicks = new List<string>();
        var f = UIFixture.Build((s, root) =>
        {
            play = Navigable(UIFixture.AddButton(s, root, "Play", 0f, 0f));
            shop = Navigable(UIFixture.AddButton(s, root, "Shop", -300f, 0f));
            sound = Navigable(UIFixture.AddButton(s, root, "Sound", 40f, 250f));
            // Left out of Navigable on purpose: it lies directly right of Play, so a focus search
            // that ignored the flag would land on it.
            pause = UIFixture.AddButton(s, root, "Pause", 300f, 0f);
            play.IsDefault = true;
            foreach (var b in new[] { play, shop, sound, pause })
            {
                var name = b.GameObject.Name;
                b.OnClick.Add(() => clicks.Add(name));
            }
        });
        f.Frame();
        return new Menu(f, play, shop, sound, pause, clicks);
    }

    private static Button Navigable(Button b)
    {
        b.Navigable = true;
        return b;
    }

    [Fact]
    public void EnterOrSpacePressTheDefaultThenArrowsMoveTheFocusAndPressIt()
    {
        var m = BuildMenu();
        // With nothing focused, Enter presses the default button but does not give it the focus,
        // as the null check shows.
        m.Key(Key.Enter);
        Assert.Equal(new[] { "Play" }, m.Clicks);
        Assert.Null(m.Fixture.Root.FocusedButton);

        var seen = new List<string?>();
        foreach (var key in new[] { Key.Down, Key.Left, Key.Left, Key.Right, Key.Right, Key.Up, Key.Down })
        {
            m.Key(key);
            seen.Add(m.Fixture.Root.FocusedButton?.GameObject.Name);
        }
        // The first arrow focuses the default; nothing lies left of SHOP, and the pause button never takes the focus.
        Assert.Equal(new[] { "Play", "Shop", "Shop", "Play", "Play", "Sound", "Play" }, seen);
        m.Key(Key.Left);
        m.Key(Key.Space);
        Assert.Equal(new[] { "Play", "Shop" }, m.Clicks);
    }

    [Fact]
    public void AFullWindowBlockerKeepsTheFocusOffWhatLiesBelowAndHiddenOrDisabledButtonsLoseIt()
    {
        var m = BuildMenu();
        var f = m.Fixture;
        m.Key(Key.Down);
        Assert.Same(m.Play, f.Root.FocusedButton);

        // A dialog: a backdrop over the whole window with its own button on top.
        var dialog = f.Scene.CreateObject("Dialog", f.Root.Transform);
        // Covers the window at depth 10, above the menu, while the dialog's button sits at 11 and
        // so stays reachable.
        UIFixture.AddSprite(f.Scene, dialog.Transform, "Backdrop", 0f, 0f, 4000f, 2000f, depth: 10).BlocksPointer = true;
        var no = Navigable(UIFixture.AddButton(f.Scene, dialog.Transform, "No", 0f, -100f, depth: 11));
        no.OnClick.Add(() => m.Clicks.Add("No"));
        f.Frame();
        // Play had the focus and is now covered, so one frame is enough to take it away.
        Assert.Null(f.Root.FocusedButton);
        m.Key(Key.Enter);           // the menu's default is out of reach
        // No is not marked as default, yet the first arrow still finds it because it is the only
        // navigable button within reach.
        m.Key(Key.Up);
        Assert.Same(no, f.Root.FocusedButton);
        m.Key(Key.Enter);
        Assert.Equal(new[] { "No" }, m.Clicks);

        dialog.SetActive(false);
        m.Key(Key.Left);            // the focused button went away: the default takes the focus
        Assert.Same(m.Play, f.Root.FocusedButton);
        // Shop is the only navigable button left of Play, so once it is disabled the arrow has
        // nowhere to go and the focus stays.
        m.Shop.IsEnabled = false;
        m.Key(Key.Left);
        Assert.Same(m.Play, f.Root.FocusedButton);
        // Asking for the focus directly is refused too when the button is not navigable.
        Assert.False(f.Root.Focus(m.Pause));
    }

    [Fact]
    public void TheFocusedButtonIsRingedAndANavigatorCanDriveTheFocusWithoutKeys()
    {
        var m = BuildMenu();
        var f = m.Fixture;
        f.Root.FocusColor = Color.Yellow;
        f.Draw();
        Assert.DoesNotContain(f.Device.Rects, r => r.Color == Color.Yellow);

        // The first Up only lands on the default, Play; the second moves on to Sound. A third
        // finds nothing above and returns false, leaving the focus where it is.
        Assert.True(f.Root.Navigate(UINavigation.Up));
        Assert.True(f.Root.Navigate(UINavigation.Up));
        Assert.Same(m.Sound, f.Root.FocusedButton);
        Assert.False(f.Root.Navigate(UINavigation.Up));
        f.Draw();
        var ring = Assert.Single(f.Device.Rects, r => r.Color == Color.Yellow);
        // The ring is recorded in screen coordinates, so Sound's centre is converted before
        // checking that it lies inside.
        var sound = f.Root.InterfaceToScreen(new System.Numerics.Vector2(40f, 250f));
        Assert.InRange(sound.X, ring.X, ring.X + ring.Width);
        Assert.InRange(sound.Y, ring.Y, ring.Y + ring.Height);
        Assert.True(ring.Width > 100f);
        Assert.True(f.Root.Navigate(UINavigation.Submit));
        Assert.Equal(new[] { "Sound" }, m.Clicks);
    }
}
