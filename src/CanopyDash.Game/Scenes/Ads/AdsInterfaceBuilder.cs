/*
 * Builds the advertising objects under the UI root and wires them to the components that run them.
 * Build is the entry point: it makes one HouseAdNetwork, registers the house services around it,
 * creates the AdsRoot object with its components, and hands the HouseAdScreen to the private
 * helpers, which fill in its fields as they create panels, labels and buttons. The full-window ad
 * and the banner are left inactive, so nothing of them shows until other code switches them on.
 * The video button is the exception to the AdsRoot tree, as it hangs on the death panel, which
 * must therefore exist before Build is called.
 */
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Ads;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Ads;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes.Ads;

/// <summary>
/// The advertising of "Main": the house-ad services (unless the host brought its own), the
/// "AdsRoot" object with <see cref="AdsController"/>, the full-window house ad, the banner strip,
/// and the death panel's offer to watch a video to continue.
/// </summary>
public static class AdsInterfaceBuilder
{
    public const string AdsRoot = "AdsRoot";

    /// <summary>
    /// Base of the ad depths: backdrop 70, glow and card 71, art 72 to 74, texts 75, buttons 76.
    /// The banner sits ten lower, at 60 and 61, so a full-window ad covers it.
    /// </summary>
    private const int AdDepth = 70;

    /// <summary>
    /// The root must already belong to a scene, because the scene's context supplies the settings,
    /// the clock, the log and the services.
    /// </summary>
    public static void Build(GameObject uiRoot)
    {
        var scene = uiRoot.Scene!;
        var context = scene.Context;
        var config = HouseAdSettings.From(context.Settings, context.GetService<AppOptions>());
        // The same instance goes to both house services and to the screen below, so all of them
        // work on one network state.
        var network = new HouseAdNetwork(config, context.Time, context.Log);
        // A host or a test may bring its own services; house ones left by an earlier scene are replaced.
        if (context.GetService<IAdService>() is null or HouseAdService) context.SetService<IAdService>(new HouseAdService(network));
        // Tested separately from the service above: a host that brings only one of the two keeps
        // its own and gets the house version of the other.
        if (context.GetService<IPlacementAdService>() is null or HousePlacementService) context.SetService<IPlacementAdService>(new HousePlacementService(network));
        context.Log.Info($"House ads: {config}.");

        var root = UiKit.Node(uiRoot, AdsRoot);
        var ads = root.AddComponent<AdsController>();
        // The identifiers are assigned after AddComponent has returned, so code that runs during
        // AddComponent cannot see them yet.
        ads.appid = HouseAdIdentifiers.AppId;
        ads.bannerAds = HouseAdIdentifiers.BannerUnit;
        ads.interstitialAds = HouseAdIdentifiers.InterstitialUnit;
        ads.rewardedAds = HouseAdIdentifiers.RewardedUnit;
        ads.gameId = HouseAdIdentifiers.GameId;
        root.AddComponent<ContinueOffer>();

        var screen = root.AddComponent<HouseAdScreen>();
        screen.network = network;
        screen.uiRoot = uiRoot.GetComponent<UIRoot>();
        BuildFullWindowAd(root, screen);
        BuildBanner(root, screen);
        // Needs the controller built above, since the button's click and its VideoOfferButton both
        // point at it.
        BuildVideoButton(uiRoot, ads);
    }

    private static void BuildFullWindowAd(GameObject root, HouseAdScreen screen)
    {
        var panel = UiKit.Node(root, "sprAdScreen");
        screen.adPanel = panel;
        // Oversized on purpose, to reach past the window's edges, and it takes the pointer so that
        // clicks beside the ad do not land on the interface beneath. The ad's own buttons have a
        // higher depth.
        var backdrop = UiKit.Sprite(panel, "sprAdBackdrop", Vector2.Zero, 4000, 2000, Color.Hex("10301C"), 0, AdDepth);
        backdrop.BlocksPointer = true;
        // The art and texts scale down as one block in a window narrower than they are.
        var content = UiKit.Node(panel, "adContent");
        // 960 takes in the widest piece, the 940 card, with 10 to spare on each side. The corner
        // labels and Close are children of the panel instead, so this scaling does not touch them.
        var fit = content.AddComponent<FitWidth>();
        fit.ContentWidth = 960f;
        fit.Margin = 20f;
        UiKit.Sprite(content, "sprAdGlow", new Vector2(0, 110), 760, 300, Color.Hex("1F5A32"), 150, AdDepth + 1);
        var card = UiKit.Sprite(content, "sprAdCard", new Vector2(0, -150), 940, 190, UiKit.Shade, 26, AdDepth + 1);
        card.BorderColor = UiKit.Sun;
        card.BorderWidth = 3f;

        // All three drawings are built up front around the same point, (0, 110), and are left
        // active here, so they overlap unless only one of them is shown at a time.
        screen.creatives = new[] { RunnersArt(content), PowerupsArt(content), LettersArt(content) };
        screen.lblAdTitle = UiKit.Label(content, "lblAdTitle", new Vector2(0, -95), "", 52, UiKit.Sun, AdDepth + 5);
        screen.lblAdBody = UiKit.Label(content, "lblAdBody", new Vector2(0, -150), "", 28, UiKit.Cream, AdDepth + 5);
        screen.lblAdBody.MaxWidth = 880;
        screen.lblAdDetails = UiKit.Label(content, "lblAdDetails", new Vector2(0, -200), "", 24, Color.Hex("BFE8B0"), AdDepth + 5);
        // Three lines stacked in the card: with large text each grows only as far as its own band.
        screen.lblAdTitle.MaxHeight = 70f;
        // The bands fit the card, which spans -55 to -245: the title takes -60 to -130, the body
        // about -130 to -170 and the details -183 to -217. Title and details are held to a width
        // of 900, the body to 880.
        screen.lblAdTitle.ShrinkWidth = 900f;
        screen.lblAdBody.MaxHeight = 41f;
        screen.lblAdDetails.MaxHeight = 34f;
        screen.lblAdDetails.ShrinkWidth = 900f;

        // The kind and the countdown stack in the top-left corner, clear of Close in the top-right one.
        var kind = UiKit.Label(panel, "lblAdKind", Vector2.Zero, "AD", 26, UiKit.Sun, AdDepth + 5, TextAlignment.Left);
        UiKit.Anchor(kind.GameObject, AnchorSide.TopLeft, new Vector2(30, -40));
        screen.lblAdKind = kind;
        var countdown = UiKit.Label(panel, "lblAdCountdown", Vector2.Zero, "", 30, UiKit.Cream, AdDepth + 5, TextAlignment.Left);
        // Left alignment keeps the text starting 30 from the edge while the countdown's length
        // changes; it sits 42 below the kind label.
        UiKit.Anchor(countdown.GameObject, AnchorSide.TopLeft, new Vector2(30, -82));
        screen.lblAdCountdown = countdown;

        var close = UiKit.Button(panel, "btnAdClose", Vector2.Zero, 150, 64, "Close", UiKit.Berry, AdDepth + 6);
        // The offset is to the button's centre: at 150 by 64 it ends 20 from the right edge and 13
        // from the top.
        UiKit.Anchor(close.GameObject, AnchorSide.TopRight, new Vector2(-95, -45));
        // Clicks are bound by method name; nameof lets the compiler catch a renamed handler.
        close.OnClick.Add(screen, nameof(HouseAdScreen.onCloseClicked));
        screen.btnAdClose = close.GameObject;
        var learn = UiKit.Button(content, "btnAdLearnMore", new Vector2(0, -290), 300, 70, "Learn more", UiKit.Leaf, AdDepth + 6);
        learn.OnClick.Add(screen, nameof(HouseAdScreen.onLearnMoreClicked));
        screen.btnAdLearnMore = learn.GameObject;
        // Hidden only once everything is wired. HouseAdScreen sits on the root, not on this panel,
        // so switching the panel off leaves the component itself active.
        panel.SetActive(false);
    }

    /// <summary>Three of the game's runners side by side.</summary>
    private static GameObject RunnersArt(GameObject panel)
    {
        var art = UiKit.Node(panel, "adArtRunners", new Vector2(0, 110));
        Color[] colours = { UiKit.Leaf, UiKit.Sun, UiKit.Berry };
        for (int i = 0; i < 3; i++)
        {
            // Centres the three at -210, 0 and 210; the middle one is also raised by 20.
            float x = (i - 1) * 210f;
            float lift = i == 1 ? 20f : 0f;
            UiKit.Sprite(art, $"sprAdBody{i}", new Vector2(x, -40 + lift), 110, 150, colours[i], 40, AdDepth + 2);
            UiKit.Sprite(art, $"sprAdHead{i}", new Vector2(x, 70 + lift), 100, 100, Color.Hex("E8B98A"), 50, AdDepth + 3);
            UiKit.Sprite(art, $"sprAdEyeL{i}", new Vector2(x - 20, 78 + lift), 16, 20, UiKit.Ink, 8, AdDepth + 4);
            UiKit.Sprite(art, $"sprAdEyeR{i}", new Vector2(x + 20, 78 + lift), 16, 20, UiKit.Ink, 8, AdDepth + 4);
            // Each headband takes the next runner's colour, wrapping round, so it never matches
            // its own body: the third runner has a berry body and a leaf band.
            UiKit.Sprite(art, $"sprAdBand{i}", new Vector2(x, 108 + lift), 104, 18, colours[(i + 1) % 3], 9, AdDepth + 4);
        }
        UiKit.Label(art, "lblAdNew", new Vector2(330, 150), "NEW!", 40, UiKit.Sun, AdDepth + 5);
        return art;
    }

    /// <summary>The vacuum pulling coins, and the bomb.</summary>
    private static GameObject PowerupsArt(GameObject panel)
    {
        var art = UiKit.Node(panel, "adArtPowerups", new Vector2(0, 110));
        // A corner radius of half the side turns the square into a circle: 90 for 180 here, 85 for
        // 170 on the bomb.
        var ring = UiKit.Sprite(art, "sprAdVacuum", new Vector2(-190, 0), 180, 180, Color.Hex("4FB0E0"), 90, AdDepth + 2);
        ring.BorderColor = UiKit.Cream;
        ring.BorderWidth = 8f;
        for (int i = 0; i < 4; i++)
            UiKit.Sprite(art, $"sprAdCoin{i}", new Vector2(-60 + i * 45, 40 - i * 22), 40 - i * 5, 40 - i * 5, UiKit.Sun, 20, AdDepth + 3);
        UiKit.Sprite(art, "sprAdBomb", new Vector2(210, -10), 170, 170, UiKit.Ink, 85, AdDepth + 2);
        UiKit.Sprite(art, "sprAdFuse", new Vector2(260, 90), 16, 60, Color.Hex("A0703A"), 6, AdDepth + 3);
        UiKit.Sprite(art, "sprAdSpark", new Vector2(262, 128), 36, 36, Color.Hex("FF8A3C"), 18, AdDepth + 4);
        return art;
    }

    /// <summary>Letter tiles spelling an animal.</summary>
    private static GameObject LettersArt(GameObject panel)
    {
        var art = UiKit.Node(panel, "adArtLetters", new Vector2(0, 110));
        const string word = "TIGER";
        for (int i = 0; i < word.Length; i++)
        {
            // Subtracting 2 centres exactly five tiles, from -260 to 260 with gaps of 20; a word
            // of another length needs another offset. Even tiles sit 10 up and odd ones 10 down.
            var tile = UiKit.Sprite(art, $"sprAdTile{i}", new Vector2((i - 2) * 130f, i % 2 == 0 ? 10 : -10), 110, 120, UiKit.Sun, 18, AdDepth + 2);
            tile.BorderColor = Color.Hex("B07A10");
            tile.BorderWidth = 5f;
            UiKit.Label(tile.GameObject, $"lblAdTile{i}", Vector2.Zero, word[i].ToString(), 76, UiKit.Ink, AdDepth + 3, shadow: false);
        }
        return art;
    }

    /// <summary>The banner: a strip across the bottom of the window, 60 high.</summary>
    private static void BuildBanner(GameObject root, HouseAdScreen screen)
    {
        var banner = UiKit.Node(root, "sprAdBanner");
        // Half the strip's height of 60, so its lower edge lies flush with the window's.
        UiKit.Anchor(banner, AnchorSide.Bottom, new Vector2(0, 30));
        var strip = UiKit.Sprite(banner, "sprAdBannerStrip", Vector2.Zero, 1280, 60, Color.Hex("18402A"), 0, AdDepth - 10);
        strip.BorderColor = UiKit.Sun;
        strip.BorderWidth = 2f;
        strip.BlocksPointer = true;
        screen.bannerTag = UiKit.Label(banner, "lblAdBannerTag", new Vector2(-420, 0), "AD", 22, UiKit.Sun, AdDepth - 9);
        screen.bannerText = UiKit.Label(banner, "lblAdBanner", new Vector2(20, 0), "Canopy Dash  -  new runners wait for you in the Shop!", 26, UiKit.Cream, AdDepth - 9);
        screen.banner = banner;
        screen.bannerStrip = strip;
        banner.SetActive(false);
    }

    /// <summary>The continue offer on the death panel, right under its title and above the offer to end the run.</summary>
    private static void BuildVideoButton(GameObject uiRoot, AdsController ads)
    {
        var panel = uiRoot.Transform.Find(MenuNames.DeathPanel)?.GameObject;
        // Without a death panel only the video offer is left out; the rest of the advertising is
        // already built.
        if (panel == null) return;
        // Depths 12 and 13 belong to the death panel's own layering, not to AdDepth, so the
        // full-window ad covers this button too.
        var video = UiKit.Button(panel, "btnWatchVideo", new Vector2(0, 8), 460, 76, "", UiKit.Sun, 12);
        video.DisabledColor = UiKit.Unavailable;
        var caption = UiKit.Label(video.GameObject, "lblWatchVideo", Vector2.Zero, VideoOfferButton.OfferText, 30, UiKit.Ink, 13, shadow: false);
        caption.ShrinkWidth = 430f; // within the button at any text size
        video.OnClick.Add(ads, nameof(AdsController.UserOptToWatchAd));
        var offer = video.GameObject.AddComponent<VideoOfferButton>();
        offer.ads = ads;
        offer.button = video;
        offer.caption = caption;
        // Two caption colours for two backgrounds: dark ink on the sunny button, cream for when no
        // video can be offered.
        offer.offerColor = UiKit.Ink;
        offer.noVideoColor = UiKit.Cream;
    }
}
