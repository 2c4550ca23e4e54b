using System.Numerics;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes.Combat;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>The interface of "Main": menu, HUD, pause menu, resume countdown, death and tally panels, dialog.</summary>
public static class MainInterfaceBuilder
{
    public static void Build(Scene scene, FlowMachine flow)
    {
        var rootObject = scene.CreateObject(MenuNames.UIRoot);
        rootObject.Layer = "UI";
        var ui = rootObject.AddComponent<UIRoot>();
        ui.FocusColor = Color.White;
        ui.FocusWidth = 6f;
        var adjustment = rootObject.AddComponent<UIRootAdjustment>();

        BuildMainMenu(rootObject, flow);
        Shop.ShopSceneBuilder.Build(rootObject, flow);
        AlignShopButton(rootObject);
        BuildHud(rootObject, flow);
        Powerups.PowerupInterfaceBuilder.Build(scene, rootObject);
        BuildPauseMenu(rootObject, flow);
        BuildResumeCountdown(rootObject);
        BuildDeathPanel(rootObject, flow);
        BuildTallyPanel(rootObject);
        ReplayInterfaceBuilder.Build(rootObject, flow);
        BuildHighScoreMenu(rootObject, flow);
        OptionsMenuBuilder.Build(rootObject);
        BuildMutedSign(rootObject);
        adjustment.cameras.Add(BuildInterfaceCamera(rootObject));
        Tutorial.TutorialInterfaceBuilder.Build(rootObject);
        CombatPanelBuilder.Build(rootObject);
        // A letter or a reward picked up in a combat zone comes up with the panel, a reward near the
        // record with the record counter: the boards stack down from the top, the one needed in a fight
        // first, and none covers another.
        HudBoardPlacement.Stack(scene.Find("sprMuted"), scene.Find("sprHighScoreCounter"), scene.Find("sprCombatZone"), scene.Find("sprLetter"),
            scene.Find("sprMessage"));
        BuildDialog(rootObject);
        Ads.AdsInterfaceBuilder.Build(rootObject);
    }

    /// <summary>Height of the menu's row of buttons, above the runner's head.</summary>
    public const float MenuButtonsY = 10f;

    private static void BuildMainMenu(GameObject root, FlowMachine flow)
    {
        var menu = UiKit.Panel(root, MenuNames.MainMenu).GameObject;
        menu.AddComponent<OnScreenReport>().what = "Main menu";
        // SHOP and PLAY span 840 units; a window taller than wide shrinks the menu to keep them whole.
        menu.AddComponent<FitWidth>().ContentWidth = 860f;
        // Level with SOUND and OPTIONS in the top right corner: in a narrow window it shrinks clear of them.
        UiKit.Label(menu, "lblTitle", new Vector2(0, 250), "Canopy Dash", 104, UiKit.Sun, 5).GameObject.AddComponent<FitLabelToWindow>().corners = 225f;
        UiKit.Label(menu, "lblSubtitle", new Vector2(0, 178), "run the jungle road", 30, UiKit.Cream, 5);
        var stats = UiKit.Sprite(menu, "sprStats", new Vector2(0, 112), 520, 64, UiKit.Shade, 20, 3).GameObject;
        // The numbers are the score board's menu labels; it refreshes them whenever the menu opens.
        UiKit.Label(stats, "lblBestCaption", new Vector2(-175, 0), "BEST", 30, UiKit.Cream, 4);
        UiKit.Label(stats, "lblMainMenuHiScore", new Vector2(-115, 0), "0", 30, UiKit.Sun, 4, TextAlignment.Left);
        UiKit.Label(stats, "lblCoinsCaption", new Vector2(75, 0), "COINS", 30, UiKit.Cream, 4);
        UiKit.Label(stats, "lblMainMenuCoinsTotal", new Vector2(140, 0), "0", 30, UiKit.Sun, 4, TextAlignment.Left);
        var play = UiKit.Button(menu, "btnPlay", new Vector2(0, MenuButtonsY), 300, 96, "PLAY", UiKit.Leaf, 6);
        play.OnClick.Add(flow, "SendEvent", "Play");
        play.IsDefault = true;
        // Today's track, the same for everyone: across from SHOP, in PLAY's row.
        var daily = UiKit.Button(menu, "btnDaily", new Vector2(310, MenuButtonsY), 220, 80, "DAILY", UiKit.Sun, 6);
        daily.OnClick.Add(() => root.Scene!.Find("GameCore")?.GetComponent<Replay.DailyRun>()?.play());
        var sound = SoundButton(menu, "btnSound", Vector2.Zero, 190, 58);
        UiKit.Anchor(sound.GameObject, AnchorSide.TopRight, new Vector2(-115, -50));
        var options = OptionsMenuBuilder.OpenButton(menu, "btnOptions", Vector2.Zero, 190, 58, MenuNames.MainMenu, 6);
        UiKit.Anchor(options.GameObject, AnchorSide.TopRight, new Vector2(-115, -120));
        var hint = UiKit.Label(menu, "lblHint", new Vector2(0, -310),
            "[FFE066]Left/Right[-] or [FFE066]A/D[-] change lane    [FFE066]Up/W[-] jump    [FFE066]Down/S[-] roll    [FFE066]Esc[-] pause    [FFE066]M[-] sound",
            24, UiKit.Cream, 5);
        UiKit.Anchor(hint.GameObject, AnchorSide.Bottom, new Vector2(0, 50)); // under the runner's feet in a tall window too
        hint.GameObject.AddComponent<FitLabelToWindow>();
    }

    /// <summary>A button that switches the sound and says whether it is on.</summary>
    internal static Button SoundButton(GameObject parent, string name, Vector2 position, float width, float height, int depth = 6)
    {
        var button = UiKit.Button(parent, name, position, width, height, SoundSwitch.OnText, UiKit.Slate, depth);
        var view = button.GameObject.AddComponent<SoundSwitch>();
        view.caption = button.GameObject.Transform.Find("lbl" + name[3..])?.GameObject.GetComponent<Label>();
        button.OnClick.Add(view, nameof(SoundSwitch.toggle));
        return button;
    }

    /// <summary>A sign at the top of the window while nothing is heard, over the menu, the run and the pause alike.</summary>
    private static void BuildMutedSign(GameObject root)
    {
        var holder = UiKit.Node(root, "MutedSign");
        var sign = UiKit.Sprite(holder, "sprMuted", Vector2.Zero, 150, 40, UiKit.Shade, 20, 14);
        sign.BorderColor = UiKit.Berry;
        sign.BorderWidth = 3f;
        UiKit.Anchor(sign.GameObject, AnchorSide.Top, new Vector2(0, -30));
        UiKit.Label(sign.GameObject, "lblMuted", Vector2.Zero, "MUTED", 24, UiKit.Cream, 15);
        holder.AddComponent<SoundSwitch>().mutedSign = sign.GameObject;
    }

    /// <summary>SHOP stands in one row with PLAY.</summary>
    private static void AlignShopButton(GameObject root)
    {
        var shop = root.Transform.Find(MenuNames.MainMenu)?.Find("btnShop");
        if (shop != null) shop.LocalPosition = new Vector3(shop.LocalPosition.X, MenuButtonsY, 0);
    }

    private static void BuildHud(GameObject root, FlowMachine flow)
    {
        var hud = UiKit.Panel(root, MenuNames.Hud).GameObject;
        hud.AddComponent<OnScreenReport>().what = "HUD";
        var points = UiKit.Sprite(hud, "sprHudPoints", Vector2.Zero, 210, 58, UiKit.Shade, 18, 3).GameObject;
        UiKit.Anchor(points, AnchorSide.TopLeft, new Vector2(130, -50));
        UiKit.Sprite(points, "sprCoinIcon", new Vector2(-72, 0), 34, 34, UiKit.Sun, 17, 4);
        UiKit.Label(points, "lblHudPoints", new Vector2(20, 0), "0", 34, UiKit.Cream, 4);
        var score = UiKit.Sprite(hud, "sprHudScore", Vector2.Zero, 250, 58, UiKit.Shade, 18, 3).GameObject;
        UiKit.Anchor(score, AnchorSide.TopRight, new Vector2(-220, -50));
        UiKit.Label(score, "lblHudScore", Vector2.Zero, "0", 34, UiKit.Cream, 4);
        var pause = UiKit.Button(hud, "btnPause", Vector2.Zero, 64, 58, "II", UiKit.LeafDark, 4);
        UiKit.Anchor(pause.GameObject, AnchorSide.TopRight, new Vector2(-50, -50));
        pause.Navigable = false; // Space kicks in a run; Esc pauses
        pause.OnClick.Add(flow, "SendEvent", "PauseGame");
        BuildHighScoreCounter(hud);
    }

    /// <summary>
    /// The score still missing to the best, under the score counter. It waits off the right edge and
    /// slides in near the record (the tween forward) and out again once it is beaten (reverse).
    /// </summary>
    private static void BuildHighScoreCounter(GameObject hud)
    {
        var holder = UiKit.Node(hud, "HighScoreCounterAnchor");
        UiKit.Anchor(holder, AnchorSide.TopRight, Vector2.Zero);
        var hidden = new Vector3(200, -128, 0);
        var shown = new Vector3(-170, -128, 0);
        var panel = UiKit.Sprite(holder, "sprHighScoreCounter", new Vector2(hidden.X, hidden.Y), 300, 78, UiKit.Shade, 18, 3);
        panel.BorderColor = UiKit.Sun;
        panel.BorderWidth = 3f;
        UiKit.Label(panel.GameObject, "lblHSCaption", new Vector2(0, 17), "to beat the best", 22, UiKit.Sun, 4);
        UiKit.Label(panel.GameObject, "lblHSCounter", new Vector2(0, -13), "0", 32, UiKit.Cream, 4);
        var slide = panel.GameObject.AddComponent<TweenPosition>();
        slide.From = hidden;
        slide.To = shown;
        slide.Duration = 0.45f;
        slide.Ease = Ease.EaseOut;
        slide.Enabled = false; // played by the score, never on its own
    }

    private static void BuildPauseMenu(GameObject root, FlowMachine flow)
    {
        var menu = UiKit.Panel(root, MenuNames.PauseMenu).GameObject;
        menu.AddComponent<OnScreenReport>().what = "Pause menu";
        var dim = UiKit.Sprite(menu, "sprPauseBg", Vector2.Zero, 4000, 2000, UiKit.Shade, 0, 10);
        dim.BlocksPointer = true;
        // Below the message board's place, which a paused tutorial can leave up.
        UiKit.Label(menu, "lblPaused", new Vector2(0, 95), "Paused", 84, UiKit.Sun, 12).MaxHeight = 104f; // clear of RESUME at any text size
        var resume = UiKit.Button(menu, "btnResume", new Vector2(0, 0), 300, 90, "RESUME", UiKit.Leaf, 12);
        resume.OnClick.Add(flow, "SendEvent", "ResumeGame");
        resume.IsDefault = true;
        UiKit.Button(menu, "btnHome", new Vector2(0, -115), 300, 90, "HOME", UiKit.Berry, 12).OnClick.Add(flow, "SendEvent", "GoHome");
        SoundButton(menu, "btnPauseSound", new Vector2(0, -220), 300, 76, 12);
        OptionsMenuBuilder.OpenButton(menu, "btnPauseOptions", new Vector2(0, -310), 300, 64, MenuNames.PauseMenu, 12);
    }

    private static void BuildResumeCountdown(GameObject root)
    {
        var panel = UiKit.Panel(root, MenuNames.ResumeCountdown).GameObject;
        var countdown = panel.AddComponent<ResumeCountdown>();
        countdown.label = UiKit.Label(panel, "lblResumeCount", new Vector2(0, 40), "3", 180, UiKit.Sun, 20);
        UiKit.Label(panel, "lblGetReady", new Vector2(0, -80), "get ready", 36, UiKit.Cream, 20);
    }

    /// <summary>
    /// "Caught!" and its offer sit in one band between the tutorial's message board (above) and the
    /// runner (below), so that nothing of the death screen hides another part of it. The offer to
    /// end the run is small, grey and below the video offer: it cannot pass for a way to go on.
    /// </summary>
    private static void BuildDeathPanel(GameObject root, FlowMachine flow)
    {
        var panel = UiKit.Panel(root, MenuNames.DeathPanel).GameObject;
        panel.AddComponent<OnScreenReport>().what = "Death panel";
        UiKit.Sprite(panel, "sprDeathBg", Vector2.Zero, 4000, 2000, new Color(0.1f, 0.02f, 0.02f, 0.45f), 0, 10).BlocksPointer = true;
        // Clear of the countdown badge beside it at any text size.
        UiKit.Label(panel, "lblGameOver", new Vector2(0, DeathTitleY), "Caught!", 76, UiKit.Berry, 12).ShrinkWidth = 2f * (205f - 36f - 12f);
        var countdown = panel.AddComponent<CountdownScript>();
        countdown.mainTimer = 10f;
        var badge = UiKit.Sprite(panel, "sprCountdown", new Vector2(205, DeathTitleY), 72, 72, UiKit.Shade, 36, 12);
        badge.BorderColor = UiKit.Cream;
        badge.BorderWidth = 3f;
        countdown.uiText = UiKit.Label(badge.GameObject, "lblCountdown", Vector2.Zero, "10", 40, UiKit.Cream, 13);
        var skip = UiKit.Button(panel, "btnSkipContinue", new Vector2(0, -64), 220, 50, "NO THANKS", UiKit.Slate, 12);
        skip.OnClick.Add(flow, "SendEvent", "SkipContinue");
    }

    /// <summary>Height of the death screen's title; the video offer sits right under it.</summary>
    public const float DeathTitleY = 100f;

    private static void BuildTallyPanel(GameObject root)
    {
        var panel = UiKit.Panel(root, MenuNames.TallyPanel).GameObject;
        panel.AddComponent<OnScreenReport>().what = "Tally panel";
        UiKit.Sprite(panel, "sprTallyBg", Vector2.Zero, 620, 380, UiKit.Shade, 28, 10);
        UiKit.Label(panel, "lblTallyTitle", new Vector2(0, 140), "Run total", 54, UiKit.Sun, 12);
        string[] rows = { "lblMainPoints", "lblMainScore", "lblMainTotalPoints", "lblMainTotalScore" };
        string[] captions = { "coins", "score", "total coins", "total score" };
        for (int i = 0; i < rows.Length; i++)
        {
            UiKit.Label(panel, "lblCaption" + i, new Vector2(-260, 60 - i * 60), captions[i], 30, UiKit.Cream, 12, TextAlignment.Left);
            UiKit.Label(panel, rows[i], new Vector2(260, 60 - i * 60), "0", 34, UiKit.Cream, 12, TextAlignment.Right);
        }
        // Shown by the tally for a run at relaxed speed, which counts for the totals but not the record.
        UiKit.Label(panel, Scoring.Achievements.RelaxedMarkName, new Vector2(0, -166), "relaxed speed: no record", 24, UiKit.Sun, 12).GameObject.SetActive(false);
    }

    /// <summary>The screen of a new record: the run's score and the character dancing at "bottomAnchor".</summary>
    private static void BuildHighScoreMenu(GameObject root, FlowMachine flow)
    {
        var menu = UiKit.Panel(root, "HighScoreMenu").GameObject;
        // Widgets draw over the 3D view, so the backing covers only the upper half: the character
        // dances below it in full colour.
        UiKit.Sprite(menu, "sprHighScoreBg", new Vector2(0, 165), 560, 330, UiKit.Shade, 28, 10).BlocksPointer = true;
        UiKit.Label(menu, "lblNewHighScore", new Vector2(0, 265), "New best!", 96, UiKit.Sun, 12);
        UiKit.Label(menu, "lblHighScoreCaption", new Vector2(0, 190), "score", 30, UiKit.Cream, 12);
        UiKit.Label(menu, "lblHighScore", new Vector2(0, 130), "0", 80, UiKit.Sun, 12);
        var goOn = UiKit.Button(menu, "btnHighScoreOk", new Vector2(0, 45), 240, 76, "GO ON", UiKit.Leaf, 12);
        goOn.OnClick.Add(flow, "SendEvent", "HighScoreDone");
        goOn.IsDefault = true;
        UiKit.Node(menu, "bottomAnchor", new Vector2(0, -300));
        menu.SetActive(false);
    }

    /// <summary>
    /// Draws the 3D objects on the "UI" layer (the character on the high-score screen) in interface
    /// units, over the world and under the widgets.
    /// </summary>
    private static Camera BuildInterfaceCamera(GameObject root)
    {
        var go = root.Scene!.CreateObject("UI Camera", root.Transform);
        go.Layer = "UI";
        go.Transform.LocalPosition = new Vector3(0, 0, -500);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 360f;
        camera.NearClip = -1000f; // sees previews on both sides of its plane
        camera.Depth = 10;
        camera.ClearToSky = false;
        camera.CullingMask = new List<string> { "UI" };
        return camera;
    }

    private static void BuildDialog(GameObject root)
    {
        var dialog = UiKit.Node(root, "dialogWindow");
        var bg = UiKit.Sprite(dialog, "dialogMenuBg", Vector2.Zero, 4000, 2000, new Color(0, 0, 0, 0.55f), 0, 40);
        bg.BlocksPointer = true;
        var fade = bg.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.2f;
        fade.IgnoreTimeScale = true;
        fade.Enabled = false; // played by the dialog, never on its own

        var box = UiKit.Sprite(dialog, "sprDialog", new Vector2(0, 10), 660, 300, UiKit.Cream, 28, 41);
        box.BorderColor = UiKit.LeafDark;
        box.BorderWidth = 5f;
        var pop = box.GameObject.AddComponent<TweenScale>();
        pop.From = new Vector3(0.6f, 0.6f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.22f;
        pop.IgnoreTimeScale = true;
        pop.Enabled = false;

        var message = UiKit.Label(box.GameObject, "lblDialogMessage", new Vector2(0, 55), "", 34, UiKit.Ink, 42, TextAlignment.Center, shadow: false);
        message.MaxWidth = 600;
        // Even lines ("…want / to quit the game?"), never a word alone; at most three lines at any text size.
        message.BalanceLines = true;
        message.MaxHeight = 150;
        UiKit.Button(box.GameObject, "btnDialogYes", new Vector2(-140, -80), 220, 80, "YES", UiKit.Leaf, 43);
        UiKit.Button(box.GameObject, "btnDialogNo", new Vector2(140, -80), 220, 80, "NO", UiKit.Berry, 43);
        UiKit.Button(box.GameObject, "btnDialogOk", new Vector2(0, -80), 220, 80, "OK", UiKit.Leaf, 43).IsDefault = true;
        // The controller lives on the root, which stays active while the dialog hides.
        root.AddComponent<DialogWindow>();
    }
}
