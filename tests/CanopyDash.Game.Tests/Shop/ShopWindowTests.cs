/*
 * Drives the shop through the real main scene, with an in-memory settings store standing in for
 * saved data. A test prepares the store, starts a scene on it, opens the shop and clicks cards or
 * dialog buttons. It then compares the shop's list, the labels, the runner's model and the stored
 * values. The store is the one thing that outlives a scene, so a second scene built on it plays
 * the part of a restart. DialogWindow is reached through static members, so those checks read
 * shared state and not a window found in the scene.
 */
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shop;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.Shop;

public class ShopWindowTests
{
    /// <summary>
    /// Taken from ShopWindow so that a change of wording there does not break the tests.
    /// </summary>
    private const string NoCoins = ShopWindow.NotEnoughCoinsMessage;
    private const string Question = ShopWindow.BuyQuestion;

    /// <summary>The real scene on a store that already holds a balance and, optionally, a list.</summary>
    private static MainSceneFixture Start(SettingsStore store, int balance, List<ShopWindow.Character>? list = null)
    {
        // The store is filled before the fixture is built, so the scene starts up on these values.
        // A null list leaves "characters" as it is, which lets a test put its own raw value there
        // first.
        store.SetInt("firstStart", 1);
        store.SetInt("totalPoints", balance);
        if (list != null) store.SetString("characters", PlayerPrefsHelper.ObjectToStr(list));
        var f = new MainSceneFixture(store);
        f.Frame(2);
        return f;
    }

    private static SettingsStore Store() => SettingsStore.InMemory(new Log { WriteToStandardError = false });

    private static ShopWindow Shop(MainSceneFixture f) => f.Scene.Find("shopWindow")!.GetComponent<ShopWindow>()!;

    /// <summary>
    /// Reads the word on a card's action button, the visible sign of its state: "Buy", "Select" or
    /// "Selected". A wrong card name fails here with a null reference.
    /// </summary>
    private static string Word(MainSceneFixture f, string cardName) =>
        f.Scene.Find("characterGrid")!.Transform.Find(cardName + "/TopAnchor/btnAction/lblAction")!.GameObject.GetComponent<Label>()!.Text;

    private static void OpenShop(MainSceneFixture f)
    {
        // Needs the opening menu, where btnShop is. The state check stops a test here if the shop
        // did not open.
        f.ClickButton("btnShop");
        f.Frame();
        Assert.Equal("Shop", f.State);
    }

    private static List<ShopWindow.Character> RobotCosting(int cost)
    {
        var list = ShopWindow.DefaultCharacters();
        // Index 1 is the character with ID "1", shown on the card named Bolt.
        list[1].cost = cost;
        return list;
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: 499 against 500 is refused, while 500
    /// against 500 is sold and leaves 0. Ok is the answer only in the refused row, since that
    /// dialog informs and does not ask.
    /// </summary>
    public static TheoryData<string, int, int, DialogWindow.DialogResult, string, bool, int> Purchases() => new()
    {
        // case, balance, price, answer, dialog text, owned afterwards, balance afterwards
        { "less than the price", 499, 500, DialogWindow.DialogResult.Ok, NoCoins, false, 499 },
        { "exactly the price", 500, 500, DialogWindow.DialogResult.Yes, Question, true, 0 },
        { "a free locked character with nothing", 0, 0, DialogWindow.DialogResult.Yes, Question, true, 0 },
        { "enough but No", 900, 500, DialogWindow.DialogResult.No, Question, false, 900 },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_asks_first_and_refuses_without_coins(string what, int balance, int price, DialogWindow.DialogResult answer,
        string message, bool owned, int left)
    {
        var store = Store();
        var f = Start(store, balance, RobotCosting(price));
        OpenShop(f);
        var shop = Shop(f);
        var scroll = f.Scene.Find("characterScrollView")!.GetComponent<ScrollView>()!;

        f.ClickButton("Bolt/TopAnchor/btnAction");
        Assert.True(DialogWindow.dialogState, what);
        Assert.Equal(message, DialogWindow.lblDialogMessage!.Text);
        // The list behind the dialog must not scroll while it is open, and must scroll again once
        // it is answered.
        Assert.False(scroll.Enabled);
        var button = answer switch
        {
            DialogWindow.DialogResult.Yes => DialogWindow.btnDialogYes,
            DialogWindow.DialogResult.No => DialogWindow.btnDialogNo,
            _ => DialogWindow.btnDialogOk,
        };
        // Checked before the click, so a dialog that shows the wrong set of buttons fails here.
        Assert.True(button.GameObject.ActiveSelf);
        f.ClickButton(button.GameObject.Name);
        f.Seconds(0.5f);

        Assert.False(DialogWindow.dialogState);
        Assert.Null(DialogWindow.onResultMethod);
        Assert.True(scroll.Enabled);
        // Buying also selects, so one expected value serves both flags.
        Assert.Equal(owned, shop.getCharacter("1")!.unlocked);
        Assert.Equal(owned, shop.getCharacter("1")!.selected);
        // The balance lives in the store and in Achievements, and a purchase has to change both
        // alike.
        Assert.Equal(left, store.GetInt("totalPoints"));
        Assert.Equal(left, f.Scene.Find("GameCore")!.GetComponent<Achievements>()!.totalPoints);
        Assert.Equal(owned ? "Selected" : "Buy", Word(f, "Bolt"));
        // Dog is the selected character at the start, so it keeps that place unless Bolt is bought
        // and takes it over.
        Assert.Equal(owned ? "Select" : "Selected", Word(f, "Dog"));
        Assert.Equal(left.ToString(), f.Scene.Find("lblEarnedCoins")!.GetComponent<Label>()!.Text);
        // The price stays on the card after the purchase.
        Assert.Equal(price.ToString(), f.Scene.Find("characterGrid")!.Transform.Find("Bolt/TopAnchor/sprCoinsTotal/lblCoinsTotal")!
            .GameObject.GetComponent<Label>()!.Text);
        // The stored list says the same as the shop.
        Assert.Equal(owned, PlayerPrefsHelper.StrToObject(store.GetString("characters"))![1].unlocked);
    }

    [Fact]
    public void A_purchase_after_a_cut_short_tally_counts_the_stored_coins()
    {
        var store = Store();
        var f = Start(store, 100, RobotCosting(500));
        // The run's coins were saved, but the tally that counts them into memory was cancelled.
        store.SetInt("totalPoints", 800);
        // Memory says 100 and the store says 800, at a price of 500. Going by memory, the shop
        // would refuse; going by the store, it asks, sells and leaves 800 - 500 = 300 in both
        // places.
        var achievements = f.Scene.Find("GameCore")!.GetComponent<Achievements>()!;
        achievements.totalPoints = 100;
        OpenShop(f);

        Shop(f).onClick("1");
        Assert.Equal(Question, DialogWindow.lblDialogMessage!.Text);
        // No frame runs between this click and the checks, so the purchase must be complete when
        // Click returns.
        DialogWindow.btnDialogYes.Click();
        Assert.Equal(300, store.GetInt("totalPoints"));
        Assert.Equal(300, achievements.totalPoints);
        Assert.True(Shop(f).getCharacter("1")!.unlocked);
    }

    [Fact]
    public void Selecting_leaves_one_card_selected_and_the_runner_on_that_model_after_a_restart()
    {
        var store = Store();
        var f = Start(store, 0);
        var shop = Shop(f);
        // First start: the dog is chosen, and it is what the runner wears.
        Assert.Equal("3", shop.getSelectedCharacter()!.ID);
        // Models are told apart by a node that belongs to one of them: hindPaw for the dog,
        // backpack for Alex.
        Assert.NotNull(f.Scene.Find("player/playerController")!.Transform.Find("mixamorig:Hips/mixamorig:LeftUpLeg/mixamorig:LeftLeg/hindPaw"));
        OpenShop(f);

        // Clicking a card that is already selected must change nothing: the checks below would
        // find a second model or doubled contact handlers.
        for (int i = 0; i < 3; i++) f.ClickButton("Alex/TopAnchor/btnAction");
        f.Frame();
        var words = new[] { "Alex", "Bolt", "Dog" }.Select(n => Word(f, n)).ToArray();
        Assert.Equal(new[] { "Selected", "Buy", "Select" }, words);
        var model = f.Scene.Find("player/playerController")!;
        Assert.NotNull(model.Transform.Find("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/backpack"));
        Assert.Single(f.Scene.Find("player")!.Transform.Children, c => c.GameObject.Name == "playerController");
        // The new model is set up as the runner: its capsule, one pair of contact handlers, the runner's states.
        var trigger = model.GetComponent<ColliderTrigger>()!;
        // A second handler would make each contact count twice.
        Assert.Single(trigger.OnEnter);
        Assert.Single(trigger.OnExit);
        var runner = f.Scene.Find("GameCore")!.GetComponent<Controller>()!;
        // The controller and the globals keep their own references to the model, so both must
        // point at the new one and not at the one it replaced.
        Assert.Same(model.GetComponent<CapsuleCollider>(), runner.characterCollider);
        Assert.Same(model, f.Globals.playerController);
        Assert.Equal("lookAround", model.GetComponent<AnimationStateMachine>()!.CurrentState);
        // The selected card's preview celebrates, the others idle.
        var alexPreview = f.Scene.Find("characterGrid")!.Transform.Find("Alex/BottomAnchor/characterRefContainer")!.GetChild(0).GameObject;
        Assert.StartsWith("selection", alexPreview.GetComponent<AnimationStateMachine>()!.CurrentState);
        // Looks at a child node, because setting the layer on the preview's root alone would not
        // be enough.
        Assert.Equal("UI", alexPreview.Transform.Find("mixamorig:Hips")!.GameObject.Layer);

        f.ClickButton("btnShopHome");
        Assert.Equal("Opening Scene", f.State);
        // Starting a run shows that the swapped model also follows the game's states, beyond
        // standing in the menu.
        f.ClickButton("btnPlay");
        f.Seconds(0.5f);
        Assert.Equal("run", f.Scene.Find("player/playerController")!.GetComponent<AnimationStateMachine>()!.CurrentState);

        // A new scene on the same store, so the choice can only have come from what was saved.
        var again = new MainSceneFixture(store);
        again.Frame(2);
        Assert.Equal("0", Shop(again).getSelectedCharacter()!.ID);
        Assert.NotNull(again.Scene.Find("player/playerController")!.Transform.Find("mixamorig:Hips/mixamorig:Spine/mixamorig:Spine1/backpack"));
        Assert.Equal("Selected", Word(again, "Alex"));
        Assert.Equal("Select", Word(again, "Dog"));
    }

    [Fact]
    public void Model_templates_are_found_without_regard_to_letter_case()
    {
        var f = Start(Store(), 0);
        var shop = Shop(f);
        var robot = GameObject.CreateTemplate("rObOt");
        // Replaces the shop's templates with two whose names test the match: one differs from
        // character 1's mesh name in case only, the other is just the beginning of character 0's.
        shop.characterPrefabs = new[] { GameObject.CreateTemplate("adventurer"), robot };
        Assert.Same(robot, shop.getCharacterMesh("1"));
        Assert.Null(shop.getCharacterMesh("0")); // "adventurer01" has no template here
        Assert.Null(shop.getCharacterMesh("no such ID"));
    }

    [Theory]
    [InlineData("an unreadable value", "bm90IGEgbGlzdA==")]
    [InlineData("an empty list", "Q0RDTAEAAA==")]
    [InlineData("a damaged list", null)]
    public void An_unreadable_stored_list_is_kept_aside_and_replaced_only_when_the_list_changes(string what, string? stored)
    {
        // Null marks the case whose value is built here, since attribute arguments must be
        // constants.
        if (stored == null)
        {
            // A bought robot, one letter changed: without a checksum this still read as a list.
            var bought = ShopWindow.DefaultCharacters();
            bought[1].unlocked = true;
            var bytes = Convert.FromBase64String(PlayerPrefsHelper.ObjectToStr(bought));
            // Swapping one byte for another keeps the length and still gives valid Base64, so only
            // the content is wrong. If no 'R' byte were present, IndexOf would give -1 and this
            // line would throw.
            bytes[Array.IndexOf(bytes, (byte)'R')] = (byte)'B';
            stored = Convert.ToBase64String(bytes);
        }
        var store = Store();
        store.SetString("characters", stored);
        var f = Start(store, 0);
        var shop = Shop(f);

        // The shop works on the default characters in memory while the stored text stays
        // untouched.
        Assert.True(shop.characters.Select(c => c.name).SequenceEqual(ShopWindow.DefaultCharacters().Select(c => c.name)), what);
        Assert.Equal(stored, store.GetString("characters"));
        // The copy must equal the original text exactly, so nothing of the player's data is lost
        // when the list is later overwritten.
        Assert.Equal(stored, store.GetString(ShopWindow.UnreadableCharactersKey));
        Assert.Single(f.Context.Log.Recent, l => l.Contains("Stored character list is unreadable", StringComparison.Ordinal));

        // A later start finds the same value: it keeps the one copy and still does not overwrite.
        var again = new MainSceneFixture(store);
        again.Frame(2);
        Assert.Equal(stored, store.GetString("characters"));
        Assert.False(store.HasKey(ShopWindow.UnreadableCharactersKey + "-2"));

        // The player changes the list: from now on it is the stored one; the copy stays.
        OpenShop(f);
        f.ClickButton("Alex/TopAnchor/btnAction");
        f.Frame();
        // StrToObject returning a list shows that the stored value can be read again, and Single
        // that exactly one character in it is selected.
        Assert.Equal("0", PlayerPrefsHelper.StrToObject(store.GetString("characters"))!.Single(c => c.selected).ID);
        Assert.Equal(stored, store.GetString(ShopWindow.UnreadableCharactersKey));
    }
    [Theory]
    [InlineData("too many characters")]
    [InlineData("a name too long")]
    public void A_list_the_store_cannot_hold_is_logged_and_the_selection_goes_on_in_memory(string what)
    {
        var store = Store();
        var f = Start(store, 0);
        var shop = Shop(f);
        // Taken before the list is spoilt, to show that a failed save leaves the earlier value in
        // place.
        string before = store.GetString("characters")!;
        // Both cases go past a limit: MaxCharacters entries are added to a list that already has
        // the defaults, or a name is made one byte too long, as 'n' takes one byte.
        if (what == "too many characters")
            for (int i = 0; i < PlayerPrefsHelper.MaxCharacters; i++)
                shop.characters.Add(new ShopWindow.Character { ID = "x" + i, name = "Extra", meshName = "Robot", idleAnimName = "idleShy" });
        else shop.characters[1].name = new string('n', PlayerPrefsHelper.MaxStringBytes + 1);

        // Selecting is what triggers the save, which fails here without throwing or undoing the
        // selection.
        shop.selectCharacter("0");

        Assert.Equal("0", shop.getSelectedCharacter()!.ID);
        Assert.Equal(before, store.GetString("characters"));
        Assert.Single(f.Context.Log.Recent, l => l.Contains("character list cannot be stored", StringComparison.Ordinal));
        // Asks the serializer directly: it reports the failure by returning null and giving a
        // reason.
        Assert.Null(PlayerPrefsHelper.TryObjectToStr(shop.characters, out string? problem));
        Assert.NotNull(problem);
    }
}
