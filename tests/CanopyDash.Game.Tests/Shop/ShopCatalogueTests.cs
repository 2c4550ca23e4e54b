/*
 * Tests the character shop from stored list to running game. Start prepares a settings store and
 * loads the main scene on it; Shop, Card and Preview then reach the window, a runner's card and
 * the animated model on that card. One group of tests checks how an old or current stored list is
 * read, another checks the catalogue's prices, models and idles, and the last buys a runner and
 * follows it from the shop into a run. The store must be filled before the fixture is created,
 * since the scene reads it while starting.
 */
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes.Runner;
using CanopyDash.Game.Scenes.Shop;
using CanopyDash.Game.Shop;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Shop;

/// <summary>The runners to earn: a list stored by the first version grows into the catalogue, and every runner can be shown and run.</summary>
public class ShopCatalogueTests
{
    private static SettingsStore Store() => SettingsStore.InMemory(new Log { WriteToStandardError = false });

    private static ShopWindow Shop(MainSceneFixture f) => f.Scene.Find("shopWindow")!.GetComponent<ShopWindow>()!;

    /// <summary>
    /// Cards are named after the character's display name and not its ID, so a renamed character
    /// needs a new name here too.
    /// </summary>
    private static Transform Card(MainSceneFixture f, string name) => f.Scene.Find("characterGrid")!.Transform.Find(name)!;

    private static AnimationStateMachine Preview(MainSceneFixture f, string card) =>
        Card(f, card).Find("BottomAnchor/characterRefContainer")!.GetChild(0).GameObject.GetComponent<AnimationStateMachine>()!;

    /// <summary>The list as the first version stored it: three runners, the robot still called "Character 1".</summary>
    private static List<ShopWindow.Character> FirstVersionList(bool robotOwned, string selected) => new()
    {
        new() { ID = "0", name = "Alex", cost = 1000, unlocked = true, selected = selected == "0", meshName = "adventurer01", idleAnimName = "idleLookAround" },
        new() { ID = "1", name = "Character 1", cost = 0, unlocked = robotOwned, selected = selected == "1", meshName = "Robot", idleAnimName = "idleShy" },
        new() { ID = "3", name = "Dog", cost = 0, unlocked = true, selected = selected == "3", meshName = "asdas", idleAnimName = "idleShy" },
    };

    private static MainSceneFixture Start(SettingsStore store, int balance)
    {
        // Marks the store as already used, so that the start doesn't write first-launch defaults
        // over what the test has put in.
        store.SetInt("firstStart", 1);
        store.SetInt("totalPoints", balance);
        var f = new MainSceneFixture(store);
        f.Frame(2);
        return f;
    }

    [Fact]
    public void A_list_from_the_first_version_gains_the_new_runners_and_keeps_what_was_owned_and_chosen()
    {
        var store = Store();
        store.SetString("characters", PlayerPrefsHelper.ObjectToStr(FirstVersionList(robotOwned: true, selected: "1")));
        var f = Start(store, 0);
        var shop = Shop(f);
        var catalogue = ShopWindow.DefaultCharacters();

        Assert.Equal(catalogue.Select(c => c.ID), shop.characters.Select(c => c.ID));
        Assert.Equal(catalogue.Select(c => c.name), shop.characters.Select(c => c.name));
        Assert.Equal("1", shop.getSelectedCharacter()!.ID);
        // The three old runners keep their ownership, and the ones added by the catalogue arrive
        // locked.
        Assert.Equal(new[] { "0", "1", "3" }, shop.characters.Where(c => c.unlocked).Select(c => c.ID));
        // What the shop holds is what is stored, so the next start reads the whole catalogue.
        var stored = PlayerPrefsHelper.StrToObject(store.GetString("characters"))!;
        Assert.Equal(shop.characters.Select(c => (c.ID, c.name, c.cost, c.unlocked, c.selected)), stored.Select(c => (c.ID, c.name, c.cost, c.unlocked, c.selected)));
        // The card of the chosen robot says so, under its real name; a runner never bought has no badge.
        Assert.Equal("SELECTED", Card(f, "Bolt").Find("TopAnchor/sprState/lblState")!.GameObject.GetComponent<Label>()!.Text);
        Assert.True(Card(f, "Bolt").Find("TopAnchor/sprState")!.GameObject.ActiveSelf);
        Assert.Equal("OWNED", Card(f, "Dog").Find("TopAnchor/sprState/lblState")!.GameObject.GetComponent<Label>()!.Text);
        Assert.False(Card(f, "Pip").Find("TopAnchor/sprState")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_current_list_is_read_as_stored()
    {
        var store = Store();
        var list = ShopWindow.DefaultCharacters();
        // Index 4 lies beyond the three original runners, so this also shows that ownership of a
        // newer one is kept. The text comparison below proves that a list which is already
        // complete isn't altered in the store.
        list[4].unlocked = true;
        store.SetString("characters", PlayerPrefsHelper.ObjectToStr(list));
        string before = store.GetString("characters");
        var f = Start(store, 0);
        Assert.True(Shop(f).getCharacter(list[4].ID)!.unlocked);
        Assert.Equal(before, store.GetString("characters"));
    }

    [Fact]
    public void The_catalogue_rises_in_price_and_every_runner_has_a_cheap_model_on_the_runners_rig_and_an_idle_of_its_own()
    {
        var catalogue = ShopWindow.DefaultCharacters();
        // The first three entries are the original runners; the price, idle and model size rules
        // apply to those after them.
        var added = catalogue.Skip(3).ToList();
        Assert.True(added.Count >= 6);
        Assert.InRange(added[0].cost, 100, 999);
        Assert.True(added[^1].cost >= 10000);
        // Pairs each price with the next one, so two equal prices fail as well as a falling one.
        Assert.True(added.Zip(added.Skip(1)).All(p => p.Second.cost > p.First.cost), "prices do not rise along the row");
        Assert.Equal(added.Count, added.Select(c => c.idleAnimName).Distinct().Count());
        Assert.All(catalogue, c => Assert.NotEqual("Character 1", c.name));

        var templates = CharacterModels.BuildAll();
        string[] bones = { RigBuilder.Hips, RigBuilder.Spine, RigBuilder.Spine1, RigBuilder.Neck, RigBuilder.Head, RigBuilder.LeftArm, RigBuilder.RightForeArm, RigBuilder.LeftUpLeg, RigBuilder.RightLeg };
        foreach (var c in catalogue)
        {
            // The mesh name must match exactly one template, ignoring case; none or two would make
            // Single throw.
            var template = templates.Single(t => string.Equals(t.Name, c.meshName, StringComparison.OrdinalIgnoreCase));
            Assert.True(ShopClips.PreviewController.HasState(c.idleAnimName), $"{c.name}: no preview state {c.idleAnimName}");
            Assert.NotNull(template.GetComponent<AnimationStateMachine>());
            var names = new HashSet<string>();
            Names(template.Transform, names);
            Assert.All(bones, b => Assert.Contains(b, names));
            if (catalogue.IndexOf(c) < 3) continue;
            // Inactive parts count toward the limits too, so a hidden part can't slip past them.
            var renderers = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.True(renderers.Count <= 13, $"{c.name}: {renderers.Count} draws");
            int triangles = renderers.Sum(r => r.Mesh!.TriangleCount);
            Assert.True(triangles <= 2500, $"{c.name}: {triangles} triangles");
        }
    }

    /// <summary>
    /// Collects the names of the whole subtree, so a bone is found at whatever depth it hangs.
    /// </summary>
    private static void Names(Transform t, HashSet<string> names)
    {
        names.Add(t.GameObject.Name);
        foreach (var child in t.Children) Names(child, names);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_bought_runner_celebrates_then_idles_in_the_shop_and_runs_with_its_own_model(int fps)
    {
        var store = Store();
        // The balance of 400 must fall to 100, so runner "4" costs 300.
        var f = Start(store, 400);
        f.ClickButton("btnShop");
        f.Frame();
        var shop = Shop(f);
        // The click only asks; the purchase and the selection follow once Yes is pressed in the
        // dialog.
        shop.onClick("4");
        CanopyDash.Game.UI.DialogWindow.btnDialogYes.Click();
        Assert.True(shop.getCharacter("4")!.selected);
        Assert.Equal(100, store.GetInt("totalPoints"));

        var preview = Preview(f, "Pip");
        Assert.StartsWith("selection", preview.CurrentState);
        // Stops about 0.2 s before the celebration ends, and the next loop goes about 0.2 s beyond
        // it. Each loop can overshoot by up to one frame, 0.033 s at 30 fps, which the margins
        // absorb.
        for (float t = 0f; t < ShopWindow.CelebrationSeconds - 0.2f; t += 1f / fps) f.Context.Frame(1f / fps);
        Assert.StartsWith("selection", preview.CurrentState);
        for (float t = 0f; t < 0.4f; t += 1f / fps) f.Context.Frame(1f / fps);
        Assert.Equal("idleHop", preview.CurrentState);

        // The runner wears the frog: the parts of its hips are the frog's.
        var frog = shop.getCharacterMesh("4")!;
        var hips = f.Scene.Find("player/playerController")!.Transform.Find(RigBuilder.Hips)!.GameObject.GetComponent<MeshRenderer>()!;
        // The same mesh object, not just an equal one, must be on the runner, which proves that
        // the chosen model's parts were put on it.
        Assert.Same(frog.Transform.Find(RigBuilder.Hips)!.GameObject.GetComponent<MeshRenderer>()!.Mesh, hips.Mesh);
        f.ClickButton("btnShopHome");
        f.ClickButton("btnPlay");
        // Half a second gives the game time to leave the menu and the model time to reach its
        // "run" state.
        f.Seconds(0.5f);
        Assert.Equal("run", f.Scene.Find("player/playerController")!.GetComponent<AnimationStateMachine>()!.CurrentState);
    }
}
