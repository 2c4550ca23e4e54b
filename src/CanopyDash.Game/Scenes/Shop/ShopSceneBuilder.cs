using System.Numerics;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shop;
using CanopyDash.Game.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>
/// Authors the shop's part of the interface: the menu's SHOP button and board labels, and the shop
/// screen "shopWindow" with its card template, scroll view and preview camera.
/// <para>
/// The shop screen has an interface root of its own, drawn below the main root, and its previews are
/// drawn by an orthographic camera between the two: cards under previews, the dialog over both.
/// </para>
/// </summary>
public static class ShopSceneBuilder
{
    public const string ShopWindowName = "shopWindow";
    public const float CardWidth = 480f;
    public const float CardHeight = 500f;
    public const int ShopOverlayOrder = -2;
    public const int PreviewOverlayOrder = -1;

    private static readonly Color Backdrop = new(0.06f, 0.16f, 0.08f, 0.94f);
    private static readonly Color CardFace = Color.Hex("2E5A2C");
    private static readonly Color CardRim = Color.Hex("F7D774");

    public static void Build(GameObject uiRoot, FlowMachine flow)
    {
        BuildMenuParts(uiRoot, flow);
        BuildShopWindow(uiRoot);
    }

    private static void BuildMenuParts(GameObject uiRoot, FlowMachine flow)
    {
        var menu = uiRoot.Transform.Find(MenuNames.MainMenu)?.GameObject ?? uiRoot;
        // Left of PLAY: the explorer below it and the score board on the right stay in view.
        var shop = UiKit.Button(menu, "btnShop", new Vector2(-310, -70), 220, 80, "SHOP", UiKit.Sun, 6);
        shop.OnClick.Add(flow, "SendEvent", "OpenShop");
    }

    private static void BuildShopWindow(GameObject uiRoot)
    {
        var window = UiKit.Node(uiRoot, ShopWindowName);
        window.AddComponent<OnScreenReport>().what = "Shop";
        var root = window.AddComponent<UIRoot>();
        root.OverlayOrder = ShopOverlayOrder;
        var adjustment = window.AddComponent<UIRootAdjustment>();

        UiKit.Sprite(window, "sprShopBg", Vector2.Zero, 4000, 2000, Backdrop, 0, 0).BlocksPointer = true;
        UiKit.Label(window, "lblShopTitle", new Vector2(0, 300), "Characters", 64, UiKit.Sun, 5);
        var home = UiKit.Button(window, "btnShopHome", Vector2.Zero, 170, 64, "BACK", UiKit.Berry, 6);
        UiKit.Anchor(home.GameObject, AnchorSide.TopLeft, new Vector2(110, -50));
        var coins = UiKit.Sprite(window, "sprEarnedCoins", Vector2.Zero, 220, 58, UiKit.Shade, 18, 3).GameObject;
        UiKit.Anchor(coins, AnchorSide.TopRight, new Vector2(-140, -50));
        UiKit.Sprite(coins, "sprEarnedCoinIcon", new Vector2(-75, 0), 34, 34, UiKit.Sun, 17, 4);
        UiKit.Label(coins, "lblEarnedCoins", new Vector2(15, 0), "0", 34, UiKit.Cream, 4);

        // The size of one card; it is measured, never drawn.
        var cell = UiKit.Sprite(window, "shopBg", Vector2.Zero, CardWidth, CardHeight, Color.Clear, 0, 0);
        cell.Enabled = false;

        var scroll = UiKit.Node(window, "characterScrollView", new Vector2(0, -20)).AddComponent<ScrollView>();
        scroll.Width = 1280f;
        scroll.Height = CardHeight + 20f;
        var grid = UiKit.Node(scroll.GameObject, "characterGrid").AddComponent<Grid>();
        grid.CellWidth = CardWidth;
        grid.CellHeight = CardHeight;
        BuildCardTemplate(grid.GameObject);

        var shop = window.AddComponent<ShopWindow>();
        shop.characterPrefabs = CharacterModels.BuildAll();
        shop.animationController = ShopClips.PreviewController;
        shop.previewCamera = BuildPreviewCamera(window);
        adjustment.cameras.Add(shop.previewCamera);
    }

    private static void BuildCardTemplate(GameObject grid)
    {
        var card = UiKit.Node(grid, "charItem");
        card.AddComponent<ObjectID>();
        // Clear but hit-tested: a press anywhere on the card drags the row.
        UiKit.Sprite(card, "itemBg", Vector2.Zero, CardWidth, CardHeight, Color.Clear, 0, 1).BlocksPointer = true;
        var face = UiKit.Sprite(card, "sprCardFace", Vector2.Zero, CardWidth - 28, CardHeight - 16, CardFace, 30, 2);
        face.BorderColor = CardRim;
        face.BorderWidth = 4f;

        var top = UiKit.Node(card, "TopAnchor", new Vector2(0, CardHeight / 2));
        UiKit.Label(top, "lblCharacterName", new Vector2(0, -48), "", 42, UiKit.Cream, 4).ShrinkWidth = CardWidth - 40f;
        var price = UiKit.Sprite(top, "sprCoinsTotal", new Vector2(-80, -104), 170, 46, UiKit.Shade, 20, 3).GameObject;
        UiKit.Sprite(price, "sprCoinIcon", new Vector2(-58, 0), 28, 28, UiKit.Sun, 14, 4);
        UiKit.Label(price, "lblCoinsTotal", new Vector2(14, 0), "0", 30, UiKit.Sun, 4);
        // Shown on owned cards beside the price: "OWNED", or "SELECTED" on the runner in use.
        var state = UiKit.Sprite(top, "sprState", new Vector2(100, -104), 150, 46, UiKit.Shade, 20, 3).GameObject;
        UiKit.Label(state, "lblState", Vector2.Zero, "OWNED", 26, UiKit.Cream, 4).ShrinkWidth = 140f;
        state.SetActive(false);
        UiKit.Button(top, "btnAction", new Vector2(0, -CardHeight / 2 - 190), 240, 70, "Buy", Color.FromBytes(0, 189, 17), 4);

        var bottom = UiKit.Node(card, "BottomAnchor", new Vector2(0, -200));
        UiKit.Node(bottom, "characterRefContainer");
    }

    private static Camera BuildPreviewCamera(GameObject window)
    {
        var go = window.Scene!.CreateObject("shopPreviewCamera", window.Transform);
        go.Layer = "UI";
        go.Transform.LocalPosition = new Vector3(0, 0, -500);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 360f;
        camera.CullingMask = new List<string> { "UI" };
        camera.Depth = 10;
        camera.ClearToSky = false;
        camera.NearClip = -1000f;
        camera.FarClip = 1000f;
        camera.OverlayOrder = PreviewOverlayOrder;
        return camera;
    }
}
