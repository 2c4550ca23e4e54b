using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes.Track;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes.Powerups;

/// <summary>
/// What the power-ups show and carry in "Main": the letter board "sprLetter" with "lblLetter", the
/// panel "sprProgress" with the icons
/// "sprVacuumIcon" and "sprBombIcon" and the bar "prgBar", the letter and fruit counts under the
/// points counter; the coin magnet "PowerupVacuumCollider" on the runner and the vacuum it wears.
/// </summary>
public static class PowerupInterfaceBuilder
{
    public const float SlideSeconds = 0.35f;

    private static readonly Color BoardColor = new(0.06f, 0.16f, 0.08f, 0.85f);
    private static readonly Color BoardEdge = Color.Hex("FFC93C");

    public static void Build(Scene scene, GameObject uiRoot)
    {
        var hud = scene.Find(MenuNames.Hud) ?? uiRoot;
        BuildLetterBoard(hud);
        // The message board "sprMessage"/"lblMessage" is shared with the tutorial, which builds it.
        BuildProgressPanel(hud);
        BuildCounts(hud);

        var controller = scene.Find("GameCore")?.GetComponent<PowerupController>();
        if (controller == null) return;
        controller.PowerupVacuumRef = PowerupTemplates.VacuumModel;
        controller.PowerupVacuumCollider = BuildMagnet(scene);
    }

    /// <summary>A board that waits above (or below) the screen and slides to its place when shown.</summary>
    private static Sprite Board(GameObject parent, string name, Vector2 shown, Vector2 hidden, float width, float height, int depth)
    {
        var board = UiKit.Sprite(parent, name, hidden, width, height, BoardColor, MathF.Min(26f, height / 2.5f), depth);
        board.BorderColor = BoardEdge;
        board.BorderWidth = 4f;
        // Played by the power-ups only.
        UiKit.Slide(board.GameObject, new Vector3(hidden, 0), new Vector3(shown, 0), SlideSeconds, Ease.BackOut, ignoreTimeScale: false);
        return board;
    }

    private static void BuildLetterBoard(GameObject hud)
    {
        // Between the coins and the score in the top row; below the counters of the left column in an
        // upright window, beside them in a nearly square one, smaller between them in a narrow wide one.
        // Over the message board and under the combat panel, for the boards' stacking (MainInterfaceBuilder).
        var board = Board(UiKit.TopFrame(hud, "LetterFrame"), "sprLetter", new Vector2(0, 278), new Vector2(0, 440), 440, 78, 32).GameObject;
        HudBoardPlacement.Add(board, 440f + 20f, 235f, 345f, new Vector3(0, 124, 0), new Vector3(0, 217, 0));
        UiKit.Label(board, "lblLetter", Vector2.Zero, "", 54, UiKit.Cream, 33);
    }


    private static void BuildProgressPanel(GameObject hud)
    {
        var panel = Board(UiKit.BottomFrame(hud, "ProgressFrame"), "sprProgress", new Vector2(0, -300), new Vector2(0, -450), 380, 76, 30).GameObject;

        // A horseshoe magnet: red arms and bend, silver poles.
        var vacuum = UiKit.Node(panel, "sprVacuumIcon", new Vector2(-140, 0));
        UiKit.Sprite(vacuum, "sprMagnetBend", new Vector2(0, 8), 50, 40, UiKit.Berry, 20, 31);
        UiKit.Sprite(vacuum, "sprMagnetGap", new Vector2(0, 2), 18, 34, BoardColor, 8, 32);
        foreach (int s in new[] { -1, 1 })
        {
            UiKit.Sprite(vacuum, "sprMagnetArm", new Vector2(s * 16, -6), 18, 26, UiKit.Berry, 3, 31);
            UiKit.Sprite(vacuum, "sprMagnetPole", new Vector2(s * 16, -20), 18, 10, Color.Hex("D8DEE6"), 2, 33);
        }

        // A round bomb with a lit fuse.
        var bomb = UiKit.Node(panel, "sprBombIcon", new Vector2(-140, 0));
        UiKit.Sprite(bomb, "sprBombShell", new Vector2(0, -4), 44, 44, Color.Hex("26262A"), 22, 31);
        UiKit.Sprite(bomb, "sprBombShine", new Vector2(-9, 5), 10, 8, Color.Hex("6A6A78"), 4, 32);
        UiKit.Sprite(bomb, "sprBombFuse", new Vector2(10, 20), 6, 14, Color.Hex("C9B27C"), 2, 32);
        UiKit.Sprite(bomb, "sprBombSpark", new Vector2(13, 28), 12, 12, UiKit.Sun, 6, 33);

        var bar = UiKit.Node(panel, "prgBar", new Vector2(38, 0)).AddComponent<ProgressBar>();
        bar.Width = 250;
        bar.Height = 30;
        bar.Value = 1f;
        bar.CornerRadius = 14f;
        bar.ForegroundColor = UiKit.Sun;
        bar.BackgroundColor = new Color(0f, 0f, 0f, 0.55f);
        bar.Depth = 31;
    }

    /// <summary>Letter and fruit counts under the points counter.</summary>
    private static void BuildCounts(GameObject hud)
    {
        var letters = UiKit.Sprite(hud, "sprLetterCount", Vector2.Zero, 150, 46, UiKit.Shade, 16, 3).GameObject;
        UiKit.Anchor(letters, AnchorSide.TopLeft, new Vector2(105, -112));
        UiKit.Sprite(letters, "sprLetterCountIcon", new Vector2(-46, 0), 34, 34, Color.Hex("2E6FB8"), 6, 4);
        UiKit.Label(letters, "lblLetterCountIcon", new Vector2(-46, 0), "A", 26, UiKit.Cream, 5);
        UiKit.Label(letters, "lblCollectedLetterCount", new Vector2(20, 0), "0/0", 28, UiKit.Cream, 4);

        var fruits = UiKit.Sprite(hud, "sprFruitCount", Vector2.Zero, 150, 46, UiKit.Shade, 16, 3).GameObject;
        UiKit.Anchor(fruits, AnchorSide.TopLeft, new Vector2(105, -164));
        UiKit.Sprite(fruits, "sprFruitCountIcon", new Vector2(-46, -2), 30, 30, Color.Hex("F29A2E"), 15, 4);
        UiKit.Sprite(fruits, "sprFruitCountLeaf", new Vector2(-40, 15), 14, 7, Color.Hex("5DA845"), 3, 5);
        UiKit.Label(fruits, "lblCollectedFruitCount", new Vector2(20, 0), "0/0", 28, UiKit.Cream, 4);
    }

    /// <summary>
    /// The coin magnet: a trigger volume on the runner over all three lanes, reaching ahead of it, off
    /// until a vacuum runs. It moves with the runner's mover, so it meets the coins lying still.
    /// </summary>
    private static GameObject? BuildMagnet(Scene scene)
    {
        var player = scene.Find("player");
        if (player == null) return null;
        var magnet = scene.CreateObject("PowerupVacuumCollider", player.Transform);
        var box = magnet.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 3f, 9f);
        box.Size = new Vector3(18f, 8f, 26f);
        magnet.AddComponent<ColliderTrigger>();
        magnet.SetActive(false);
        return magnet;
    }
}
