using System.Collections;
using System.Globalization;
using System.Numerics;
using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Shop;

/// <summary>
/// The character shop on "shopWindow": a scrolling row of cards, one per playable character, each
/// with its name, price, a live 3D preview and one action button. Coins buy characters; an owned
/// character can be selected as the runner's model. The list persists under "characters".
/// </summary>
public sealed class ShopWindow : Behaviour
{
    /// <summary>One playable character, in card order.</summary>
    [Serializable]
    public sealed class Character
    {
        public string ID = "";
        public string name = "";
        public int cost;
        public bool unlocked;
        public bool selected;
        public string meshName = "";
        public string idleAnimName = "";
    }

    public const string CharactersKey = "characters";
    public const string BalanceKey = "totalPoints";
    /// <summary>Where a stored list that cannot be read is kept, so that no purchase is lost with it.</summary>
    public const string UnreadableCharactersKey = "characters.unreadable";

    private static readonly Color BuyColor = Color.FromBytes(0, 189, 17), BuyHover = Color.FromBytes(0, 220, 17), BuyPressed = Color.FromBytes(0, 112, 0);
    private static readonly Color SelectedColor = Color.FromBytes(63, 181, 251), SelectedHover = Color.FromBytes(69, 201, 255), SelectedPressed = Color.FromBytes(0, 114, 171);
    private static readonly Color SelectColor = Color.FromBytes(154, 154, 154), SelectHover = Color.FromBytes(197, 197, 197), SelectPressed = Color.FromBytes(103, 103, 103);
    /// <summary>How long a chosen runner celebrates before it idles again.</summary>
    public const float CelebrationSeconds = 2.4f;
    private static readonly Color OwnedBadge = Color.FromBytes(70, 70, 70);
    private static readonly Vector3 PreviewPosition = new(0f, 80f, -50f);
    private static readonly Vector3 PreviewScale = new(50f, 50f, 50f);

    public Controller? controller;
    public Achievements? achievements;
    public AudioController? audioController;
    public GameObject? shopMenuRoot;
    public Button? btnShopHome;
    public GameObject[]? characterPrefabs;
    public AnimationController? animationController;
    public List<Character> characters = new();
    public List<AnimationStateMachine> animationControllers = new();
    public string selectedID = "";

    /// <summary>Draws the previews; its clip follows the scroll view so previews leave with their cards.</summary>
    public Camera? previewCamera;

    [NonSerialized] private bool loaded;
    [NonSerialized] private bool cardsBuilt;
    [NonSerialized] private ScrollView? scrollView;
    [NonSerialized] private UIRoot? uiRoot;
    [NonSerialized] private Routine? celebration;

    protected override void OnCreate()
    {
        EnsureLoaded();
        var scene = Scene!;
        var core = scene.Find("GameCore");
        controller = core?.GetComponent<Controller>();
        achievements = core?.GetComponent<Achievements>();
        audioController = core?.GetComponent<AudioController>();
        shopMenuRoot = scene.Find("shopWindow");
        btnShopHome = scene.Find("btnShopHome")?.GetComponent<Button>();
        if (btnShopHome != null)
        {
            btnShopHome.OnClick.Clear();
            btnShopHome.OnClick.Add(onBtnShopHomeClick);
        }
        uiRoot = GetComponent<UIRoot>();
    }

    protected override void OnFirstFrame()
    {
        rescaleCharacterItems();
        shopMenuRoot?.SetActive(false);
    }

    /// <summary>Keeps the scroll view as wide as the window and the previews clipped to it.</summary>
    protected override void OnLateStep()
    {
        if (scrollView == null || uiRoot == null) return;
        float width = uiRoot.InterfaceWidth;
        if (MathF.Abs(scrollView.Width - width) > 0.5f)
        {
            scrollView.Width = width;
            scrollView.ScrollBy(0f);
        }
        if (previewCamera == null) return;
        var centre = uiRoot.Transform.InverseTransformPoint(scrollView.Transform.Position);
        var topLeft = uiRoot.InterfaceToScreen(new Vector2(centre.X - scrollView.Width * 0.5f, centre.Y + scrollView.Height * 0.5f));
        float s = uiRoot.Scale;
        previewCamera.OverlayClip = new Vector4(topLeft.X, topLeft.Y, scrollView.Width * s, scrollView.Height * s);
    }

    // ---- the stored list ----

    /// <summary>
    /// Reads the stored list; at first start builds and stores the defaults. A stored list that cannot be
    /// read is kept aside and the defaults are shown without being stored over it.
    /// The runner asks for its character while the scene is created, possibly before this component's
    /// creation hook, so every query loads on first use.
    /// </summary>
    private void EnsureLoaded()
    {
        if (loaded || Scene == null) return;
        loaded = true;
        string text = Settings.GetString(CharactersKey);
        var stored = PlayerPrefsHelper.StrToObject(text, out string? problem);
        if (stored != null && stored.Count > 0)
        {
            characters = stored;
            if (MergeCatalogue(characters)) Save();
            return;
        }
        characters = DefaultCharacters();
        if (problem == null)
        {
            Save(); // first start: nothing stored yet
            return;
        }
        // The bought characters are in there: keep the value, and let only a change of the list replace it.
        string aside = KeepUnreadableList(text);
        Log.Warn($"Stored character list is unreadable ({problem}); it was kept under \"{aside}\" and the shop shows the default list, which replaces it only once the list is changed.");
    }

    /// <summary>The key the unreadable value is kept under: the one already holding it, or the first free one.</summary>
    private string KeepUnreadableList(string text)
    {
        for (int n = 1; ; n++)
        {
            string key = n == 1 ? UnreadableCharactersKey : $"{UnreadableCharactersKey}-{n}";
            if (!Settings.HasKey(key))
            {
                Settings.SetString(key, text);
                return key;
            }
            if (Settings.GetString(key) == text) return key;
        }
    }

    /// <summary>The catalogue in card order: the first three runners, then the ones to earn, dearer and dearer.</summary>
    public static List<Character> DefaultCharacters() => new()
    {
        new Character { ID = "0", name = "Alex", cost = 1000, unlocked = true, selected = false, meshName = "adventurer01", idleAnimName = "idleLookAround" },
        new Character { ID = "1", name = "Bolt", cost = 0, unlocked = false, selected = false, meshName = "Robot", idleAnimName = "idleShy" },
        new Character { ID = "3", name = "Dog", cost = 0, unlocked = true, selected = true, meshName = "asdas", idleAnimName = "idleShy" },
        new Character { ID = "4", name = "Pip", cost = 300, meshName = "frog", idleAnimName = "idleHop" },
        new Character { ID = "5", name = "Mango", cost = 800, meshName = "monkey", idleAnimName = "idleScratch" },
        new Character { ID = "6", name = "Kiki", cost = 2000, meshName = "parrot", idleAnimName = "idleFlap" },
        new Character { ID = "7", name = "Shelly", cost = 4500, meshName = "tortoise", idleAnimName = "idleStretch" },
        new Character { ID = "8", name = "Nova", cost = 10000, meshName = "astronaut", idleAnimName = "idleFloat" },
        new Character { ID = "9", name = "Raja", cost = 20000, meshName = "tiger", idleAnimName = "idleKata" },
        new Character { ID = "10", name = "Jade Guardian", cost = 50000, meshName = "guardian", idleAnimName = "idleGuard" },
    };

    /// <summary>
    /// Brings a list stored by an earlier version up to the catalogue: runners it lacks are added after
    /// its own, not owned and not selected; a runner it has keeps its price and whether it is owned and
    /// selected, and takes the catalogue's name, model and idle, which are the game's and not the player's
    /// (the first versions stored the placeholder name "Character 1"). Returns whether anything changed.
    /// </summary>
    public static bool MergeCatalogue(List<Character> stored)
    {
        bool changed = false;
        foreach (var entry in DefaultCharacters())
        {
            var have = stored.Find(c => c.ID == entry.ID);
            if (have == null)
            {
                if (stored.Count >= PlayerPrefsHelper.MaxCharacters) continue;
                entry.unlocked = false;
                entry.selected = false;
                stored.Add(entry);
                changed = true;
                continue;
            }
            if (have.name == entry.name && have.meshName == entry.meshName && have.idleAnimName == entry.idleAnimName) continue;
            have.name = entry.name;
            have.meshName = entry.meshName;
            have.idleAnimName = entry.idleAnimName;
            changed = true;
        }
        return changed;
    }

    /// <summary>A list the stored format cannot hold stays in memory for this session; the store keeps the last good one.</summary>
    private void Save()
    {
        string? text = PlayerPrefsHelper.TryObjectToStr(characters, out string? problem);
        if (text == null)
        {
            Log.Warn($"Shop: the character list cannot be stored ({problem}); the game goes on with the list in memory.");
            return;
        }
        Settings.SetString(CharactersKey, text);
    }

    // ---- queries ----

    public Character? getSelectedCharacter()
    {
        EnsureLoaded();
        foreach (var c in characters)
            if (c.selected) return c;
        return null;
    }

    public Character? getCharacter(string ID)
    {
        EnsureLoaded();
        foreach (var c in characters)
            if (c.ID == ID) return c;
        return null;
    }

    /// <summary>The model template of a character, matched by name without regard to letter case; none if there is none.</summary>
    public GameObject? getCharacterMesh(string ID)
    {
        if (characterPrefabs == null) return null;
        var c = getCharacter(ID);
        if (c == null || string.IsNullOrEmpty(c.meshName)) return null;
        string wanted = c.meshName.ToLowerInvariant();
        foreach (var template in characterPrefabs)
            if (template != null && template.Name.ToLowerInvariant() == wanted) return template;
        return null;
    }

    public static void SetLayerOnAllRecursive(GameObject obj, string layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayerOnAllRecursive(t.GetChild(i).GameObject, layer);
    }

    // ---- the cards ----

    /// <summary>Builds one card per character from the template "charItem"; runs once per scene.</summary>
    public void rescaleCharacterItems()
    {
        if (cardsBuilt) return;
        var scene = Scene!;
        refreshEarnedCoinsLabel();
        var grid = scene.Find("characterGrid")?.GetComponent<Grid>();
        var cell = scene.Find("shopBg")?.GetComponent<Sprite>();
        if (grid == null) return;
        if (cell != null)
        {
            grid.CellWidth = cell.Width;
            grid.CellHeight = cell.Height;
        }
        var template = scene.Find("charItem");
        if (template == null) return;
        cardsBuilt = true;
        scrollView = scene.Find("characterScrollView")?.GetComponent<ScrollView>();

        float x = 0f;
        foreach (var character in characters)
        {
            var card = scene.Instantiate(template, template.Transform.Parent);
            var t = card.Transform;
            t.LocalPosition = Vector3.Zero;
            t.LocalRotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            if (t.Parent != null) card.Layer = t.Parent.GameObject.Layer;
            var id = card.GetComponent<ObjectID>();
            if (id != null) id.ID = character.ID;
            card.Name = character.name;
            SetText(card, "TopAnchor/lblCharacterName", character.name);
            SetText(card, "TopAnchor/sprCoinsTotal/lblCoinsTotal", character.cost.ToString(CultureInfo.InvariantCulture));

            var button = t.Find("TopAnchor/btnAction")?.GameObject.GetComponent<Button>();
            if (button != null)
            {
                button.OnClick.Clear();
                button.OnClick.Add(this, nameof(onClick), character.ID);
            }
            ApplyCardState(card, character);
            AddPreview(card, character);

            // The card's background is what catches the drag for the scroll view.
            var background = t.Find("itemBg")?.GameObject.GetComponent<Sprite>();
            if (background != null && background.BlocksPointer)
            {
                if (cell != null)
                {
                    background.Width = cell.Width;
                    background.Height = cell.Height;
                }
                t.LocalPosition = new Vector3(x, 0f, 0f);
                x += cell?.Width ?? 0f;
            }
        }
        scene.Destroy(template);
        scrollView?.ResetPosition();
    }

    private void AddPreview(GameObject card, Character character)
    {
        var container = card.Transform.Find("BottomAnchor/characterRefContainer");
        if (container == null || string.IsNullOrEmpty(character.meshName)) return;
        var mesh = getCharacterMesh(character.ID);
        if (mesh == null)
        {
            Log.Info($"Shop: no model template '{character.meshName}' for character '{character.ID}'; its card has no preview.");
            return;
        }
        var preview = Scene!.Instantiate(mesh, container);
        preview.Transform.LocalPosition = PreviewPosition;
        preview.Transform.LocalScale = PreviewScale;
        preview.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        SetLayerOnAllRecursive(preview, "UI");
        StripPhysics(preview);
        var animator = preview.GetComponent<AnimationStateMachine>();
        if (animator != null && !string.IsNullOrEmpty(character.idleAnimName))
        {
            animator.ApplyRootMotion = false;
            animator.Controller = animationController;
            animationControllers.Add(animator);
        }
    }

    /// <summary>A preview is only drawn: its contact capsule must not meet anything in the world.</summary>
    private void StripPhysics(GameObject preview)
    {
        foreach (var collider in preview.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = false;
            Scene!.Destroy(collider);
        }
        foreach (var trigger in preview.GetComponentsInChildren<ColliderTrigger>(includeInactive: true)) Scene!.Destroy(trigger);
        foreach (var body in preview.GetComponentsInChildren<Rigidbody>(includeInactive: true)) Scene!.Destroy(body);
    }

    private static void SetText(GameObject card, string path, string text)
    {
        var label = card.Transform.Find(path)?.GameObject.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    private static void ApplyCardState(GameObject card, Character character)
    {
        var (word, normal, hover, pressed) = !character.unlocked ? ("Buy", BuyColor, BuyHover, BuyPressed)
            : character.selected ? ("Selected", SelectedColor, SelectedHover, SelectedPressed)
            : ("Select", SelectColor, SelectHover, SelectPressed);
        var action = card.Transform.Find("TopAnchor/btnAction")?.GameObject;
        if (action == null) return;
        var sprite = action.GetComponent<Sprite>();
        if (sprite != null) sprite.Color = normal;
        var button = action.GetComponent<Button>();
        if (button != null)
        {
            // The button repaints its sprite with its default colour whenever the pointer leaves it.
            button.NormalColor = normal;
            button.HoverColor = hover;
            button.PressedColor = pressed;
        }
        SetText(card, "TopAnchor/btnAction/lblAction", word);

        // Besides the price, an owned card says so, and the chosen one says it is the one in use.
        var badge = card.Transform.Find("TopAnchor/sprState")?.GameObject;
        if (badge == null) return;
        badge.SetActive(character.unlocked);
        var badgeSprite = badge.GetComponent<Sprite>();
        if (badgeSprite != null) badgeSprite.Color = character.selected ? SelectedPressed : OwnedBadge;
        SetText(card, "TopAnchor/sprState/lblState", character.selected ? "SELECTED" : "OWNED");
    }

    // ---- buying and selecting ----

    public void onClick(string ID)
    {
        var c = getCharacter(ID);
        if (c == null) return;
        if (!c.unlocked)
        {
            buyCharacter(ID);
            return;
        }
        selectCharacter(ID);
        Cue("UICharacterSelect");
    }

    public void selectCharacter(string ID)
    {
        EnsureLoaded();
        foreach (var c in characters) c.selected = c.ID == ID;
        Save();

        var grid = Scene!.Find("characterGrid");
        if (grid == null) return;
        var t = grid.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var card = t.GetChild(i).GameObject;
            if (card.IsDestroyed) continue;
            var id = card.GetComponent<ObjectID>();
            var c = id != null ? getCharacter(id.ID) : null;
            if (c == null) continue;
            var tween = card.Transform.Find("TopAnchor/btnAction")?.GameObject.GetComponent<TweenColor>();
            if (tween != null) Scene.Destroy(tween);
            if (!c.unlocked) continue;
            ApplyCardState(card, c);
            if (c.selected)
            {
                controller?.setCharacter(getCharacterMesh(c.ID));
                playCharacterAnimation(c, "selection" + Random.Range(1, 5).ToString(CultureInfo.InvariantCulture));
                Celebrate(c);
            }
            else playCharacterAnimation(c, c.idleAnimName);
        }
    }

    public const string NotEnoughCoinsMessage = "Not enough coins to buy this character.";
    public const string BuyQuestion = "Do you want to buy this character?";

    /// <summary>A chosen runner celebrates for a moment and then idles again, rather than dancing on for as long as the shop is open.</summary>
    private void Celebrate(Character character)
    {
        StopRoutine(celebration);
        celebration = IsActiveAndEnabled ? StartRoutine(BackToIdle(character)) : null;
    }

    private IEnumerator BackToIdle(Character character)
    {
        yield return new WaitForSeconds(CelebrationSeconds);
        playCharacterAnimation(character, character.idleAnimName);
        celebration = null;
        Log.Info($"Shop: {character.name} idles again.");
    }

    /// <summary>
    /// Opens the purchase question, or the notice that the coins do not reach. The balance is the
    /// stored one: the in-memory counter can lag it after a run whose tally was cut short.
    /// </summary>
    public void buyCharacter(string ID)
    {
        var c = getCharacter(ID);
        if (c == null) return;
        selectedID = ID;
        int balance = StoredBalance();
        if (c.cost > balance)
        {
            DialogWindow.showDialog(DialogWindow.DialogType.OkOnly, NotEnoughCoinsMessage);
            DialogWindow.onResultMethod = onNoEneoughCoins;
            Cue("UIError");
        }
        else
        {
            Log.Info($"Shop: asks whether to buy {c.name} for {c.cost} coins.");
            DialogWindow.showDialog(DialogWindow.DialogType.YesNo, BuyQuestion);
            DialogWindow.onResultMethod = onBuyCharacterDialog;
            Cue("UIQuestion");
        }
        enableCharacterControllers(false);
    }

    public void onBuyCharacterDialog(DialogWindow.DialogResult result)
    {
        if (selectedID.Length == 0) return;
        if (result == DialogWindow.DialogResult.Yes)
        {
            var c = getCharacter(selectedID);
            int balance = StoredBalance();
            // Checked again: the answer may come long after the question.
            if (c != null && c.cost <= balance)
            {
                int left = balance - c.cost;
                if (achievements != null) achievements.totalPoints = left;
                c.unlocked = true;
                Settings.SetInt(BalanceKey, left);
                refreshEarnedCoinsLabel();
                Log.Info($"Shop: bought {c.name}; {left} coins left.");
                selectCharacter(selectedID);
                Cue("UICharacterUnlock");
            }
        }
        DialogWindow.closeDialog();
        DialogWindow.onResultMethod = null;
        enableCharacterControllers(true);
        selectedID = "";
    }

    public void onNoEneoughCoins(DialogWindow.DialogResult result)
    {
        DialogWindow.closeDialog();
        DialogWindow.onResultMethod = null;
        enableCharacterControllers(true);
    }

    /// <summary>The stored balance, which the in-memory counter is brought in line with.</summary>
    private int StoredBalance()
    {
        int stored = Settings.GetIntAtLeast(BalanceKey, 0);
        if (achievements != null) achievements.totalPoints = stored;
        return stored;
    }

    public void refreshEarnedCoinsLabel()
    {
        var label = Scene?.Find("lblEarnedCoins")?.GetComponent<Label>();
        label?.SetNumber(Settings.GetIntAtLeast(BalanceKey, 0));
    }

    public void enableCharacterControllers(bool enabled)
    {
        var view = scrollView ?? Scene?.Find("characterScrollView")?.GetComponent<ScrollView>();
        if (view != null) view.Enabled = enabled;
    }

    public void playCharacterAnimation(Character character, string animName)
    {
        foreach (var animator in animationControllers)
        {
            if (animator.IsDestroyed) continue;
            if (CardOf(animator)?.ID == character.ID) animator.CrossFade(animName, 0.05f);
        }
    }

    public void activateCharactersWindow(bool activated)
    {
        if (activated) refreshEarnedCoinsLabel();
        foreach (var animator in animationControllers)
        {
            if (animator.IsDestroyed) continue;
            if (!activated)
            {
                animator.Enabled = false;
                continue;
            }
            var id = CardOf(animator);
            var c = id != null ? getCharacter(id.ID) : null;
            if (c == null) continue;
            animator.Enabled = true;
            animator.Play(c.idleAnimName, 0, 0f);
        }
    }

    /// <summary>Closes the shop; the flow hears of it so that the menu comes back.</summary>
    public void onBtnShopHomeClick()
    {
        shopMenuRoot?.SetActive(false);
        activateCharactersWindow(false);
        Scene?.Find("GameCore")?.GetComponent<GlobalVariables>()?.gameFSM?.SendEvent("CloseShop");
    }

    /// <summary>A preview's card: preview → container → "BottomAnchor" → card.</summary>
    private static ObjectID? CardOf(AnimationStateMachine animator) =>
        animator.Transform.Parent?.Parent?.Parent?.GameObject.GetComponent<ObjectID>();

    private void Cue(string name) => audioController?.playSound(name, false);
}
