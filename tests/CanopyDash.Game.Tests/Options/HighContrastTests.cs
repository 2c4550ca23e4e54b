/*
 * Checks the high-contrast look at two levels. The first test walks freshly built track templates
 * and compares the look objects found in each hierarchy with the lists its ContrastLook holds. The
 * second plays a real run, flips the option from the pause screen and checks the ContrastLook
 * objects registered in the scene before, during and after. In both, contrast objects and plain
 * renderers are opposites: one side is on exactly when the other is off.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Options;

public class HighContrastTests
{
    /// <summary>
    /// Walks the children depth first, a parent before its own children, and gathers them in the
    /// one list the outermost call creates. The object passed in is not tested itself. The order
    /// counts, because the result is compared element by element with the switcher's contrast list.
    /// </summary>
    private static List<GameObject> Looks(GameObject go, List<GameObject>? into = null)
    {
        into ??= new List<GameObject>();
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.Name == ContrastKit.LookName) into.Add(child.GameObject);
            Looks(child.GameObject, into);
        }
        return into;
    }

    [Fact]
    public void Every_obstacle_and_the_coin_have_a_contrast_look_that_is_off_until_asked_for_and_holds_no_collider()
    {
        var templates = TrackObjectTemplates.BuildAll().ToDictionary(t => t.Name);
        foreach (string name in new[] { "coin", "barrierUp", "barrierDown", "barrierUpDown", "staticCroco", "staticMonke", "staticGruba",
                     "staticParwet", "staticWaba", "tunnelCenter", "tunnel2Path", "baleYellow1", "baleGray5", "movingElephant", "trailGreen3" })
        {
            var template = templates[name];
            var switcher = template.GetComponent<ContrastLook>();
            // The template's name is the failure message, since one loop covers them all.
            Assert.True(switcher != null, name);
            var looks = Looks(template);
            Assert.NotEmpty(looks);
            Assert.Equal(looks, switcher.contrast);
            foreach (var look in looks)
            {
                Assert.False(look.ActiveSelf, name);
                // Merged: a contrast look costs a draw, two where part of it is lit from within.
                Assert.InRange(look.GetComponents<MeshRenderer>().Count, 1, 2);
                Assert.Equal(0, look.Transform.ChildCount);
                Assert.Null(look.GetComponent<Collider>());
            }
            // What is replaced is the template's own merged look (the coin's turns on its own child).
            foreach (var r in switcher.plain) Assert.Same(name == "coin" ? template.Transform.Find("coinMesh")!.GameObject : template, r.GameObject);
        }
    }

    [Fact]
    public void The_switch_repaints_what_is_on_the_track_at_once_and_what_is_laid_later_follows_it()
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        var g = new MainSceneFixture(settings);
        g.ClickButton("btnPlay");
        g.Seconds(2f);
        var registry = g.Scene.Registry<ContrastLook>();
        // AssertLook loops over the registry and would pass on an empty one, so this makes sure
        // there is something to check.
        Assert.True(registry.Count > 5, $"{registry.Count} objects with a contrast look on the road");

        void AssertLook(bool contrast)
        {
            // Count is read anew at each call, so objects registered since the previous check are
            // covered too.
            for (int i = 0; i < registry.Count; i++)
            {
                var look = registry[i];
                Assert.All(look.contrast, c => Assert.Equal(contrast, c.ActiveSelf));
                Assert.All(look.plain, r => Assert.Equal(!contrast, r.Enabled));
            }
        }

        AssertLook(false);
        // Pausing keeps the run's pieces on the road while the option is switched, so the next
        // check sees them repainted in place.
        g.TapKey(CanopyDash.Engine.Input.Key.Escape);
        g.ClickButton("btnPauseOptions");
        g.ClickButton("btnOptionsTabAccessibility");
        g.ClickButton("btnHighContrast");
        Assert.Equal(1, settings.GetInt(GameOptions.HighContrastKey));
        Assert.Equal("ON", g.Scene.Find("lblHighContrast")!.GetComponent<CanopyDash.Engine.UI.Label>()!.Text);
        AssertLook(true);

        // Back to the run: pieces laid from now on come out of the pool in the new look.
        g.ClickButton("btnOptionsBack");
        g.ClickButton("btnResume");
        // Long enough for the run to lay further pieces; without it only the ones repainted above
        // would be checked again.
        g.Seconds(8f);
        AssertLook(true);

        g.TapKey(CanopyDash.Engine.Input.Key.Escape);
        g.ClickButton("btnPauseOptions");
        g.ClickButton("btnOptionsTabAccessibility");
        g.ClickButton("btnHighContrast");
        Assert.Equal(0, settings.GetInt(GameOptions.HighContrastKey));
        AssertLook(false);
    }
}
