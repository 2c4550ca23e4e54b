using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scoring;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>
/// Places the score board in the menu's backdrop: a wooden sign right of the runner, turned towards
/// the menu camera, with "TOTAL", "SCORE" and the stored total of every run below. Build it after the interface: it takes the
/// menu's board labels.
/// </summary>
public static class ScoreBoardBuilder
{
    public const string BoardName = "scoreBoard";

    public static readonly Vector3 Position = new(12.5f, 2.4f, 9f);
    // Half a turn faces the camera (which looks along +z); the rest turns it towards the runner's lanes.
    public const float Yaw = 204f;
    public const float Scale = 2.6f;

    private static readonly Color Wood = Color.Hex("7A5230");
    private static readonly Color WoodDark = Color.Hex("4E3320");
    private static readonly Color Letters = Color.Hex("FFC93C");
    private static readonly Color Digits = Color.Hex("FFF6DC");
    private static readonly Lazy<GameObject> Caption = new(() => BoardGlyphs.BuildWord("TOTAL", 0.05f, 0.2f, Digits));

    public static ScoreBoard Build(Scene scene)
    {
        var board = scene.CreateObject(BoardName);
        board.Transform.Position = Position;
        board.Transform.LocalEulerAngles = new Vector3(0, Yaw, 0);
        board.Transform.LocalScale = new Vector3(Scale, Scale, Scale);

        // The glyphs sit in front of the plank, on its +z side, from x = 1 leftwards as seen from behind.
        ModelKit.Part(board, "plank", Primitives.Box(Color.White), Wood, new Vector3(-0.02f, 0.55f, -0.08f), new Vector3(2.5f, 1.65f, 0.1f));
        ModelKit.Part(board, "plankRim", Primitives.Box(Color.White), WoodDark, new Vector3(-0.02f, 0.55f, -0.12f), new Vector3(2.64f, 1.78f, 0.06f));
        // The number is the sum of every run, not the best one (the menu's BEST shows that): the sign says so.
        var caption = scene.Instantiate(Caption.Value, board.Transform);
        caption.Name = "caption";
        caption.Transform.LocalPosition = new Vector3(1.03f, 1.06f, 0f);
        caption.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        caption.Transform.LocalScale = Vector3.One;
        foreach (float x in new[] { -1.0f, 0.96f })
            ModelKit.Part(board, "post", Primitives.Box(Color.White), WoodDark, new Vector3(x, -0.6f, -0.14f), new Vector3(0.14f, 1.5f, 0.14f));

        ModelKit.Child(board, "letters", new Vector3(1.03f, 0.36f, 0f));
        ModelKit.Child(board, "score", new Vector3(1.03f, -0.05f, 0f));

        var sb = board.AddComponent<ScoreBoard>();
        sb.numbers = BoardGlyphs.BuildDigits(Digits);
        sb.letters = BoardGlyphs.BuildLetters(Letters);
        sb.lblMainMenuCoinsTotal = scene.Find("lblMainMenuCoinsTotal")?.GetComponent<Label>();
        sb.lblMainMenuHiScore = scene.Find("lblMainMenuHiScore")?.GetComponent<Label>();
        return sb;
    }
}
