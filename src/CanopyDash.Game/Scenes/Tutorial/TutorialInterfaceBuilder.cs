using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes.Tutorial;

/// <summary>
/// The tutorial's interface: the message board "sprMessage" that slides down from above the window
/// (its tween: forward shows, reverse hides) with "lblMessage" and the key line "lblMessageKey", and
/// the hand "sprHand" that shows the drag of each move, with the matching key under it.
/// </summary>
public static class TutorialInterfaceBuilder
{
    private const int Depth = 30;
    private static readonly Vector3 BoardHidden = new(0, 520, 0);
    private static readonly Vector3 BoardShown = new(0, 215, 0);

    public static void Build(GameObject uiRoot)
    {
        var panel = UiKit.Node(uiRoot, "TutorialPanel");

        // Hidden above the window's top and shown under it whatever the window's shape.
        var top = UiKit.TopFrame(panel, "MessageFrame");
        var board = UiKit.Sprite(top, "sprMessage", Vector2.Zero, 820, 130, UiKit.Shade, 28, Depth);
        board.BorderColor = UiKit.Sun;
        board.BorderWidth = 4f;
        UiKit.Slide(board.GameObject, BoardHidden, BoardShown, 0.35f, Ease.EaseOut, ignoreTimeScale: true);
        // Beside the letter and fruit counters of the top left corner (below the top row), smaller in a
        // window too narrow for it there; the death screen's title stays clear under it.
        HudBoardPlacement.Add(board.GameObject, 820f, 190f, 10f);
        var message = UiKit.Label(board.GameObject, "lblMessage", new Vector2(0, 18), "", 38, UiKit.Cream, Depth + 1);
        message.MaxWidth = 780;
        message.MaxHeight = 84; // two lines above the key line, at any text size
        message.BalanceLines = true;
        UiKit.Label(board.GameObject, "lblMessageKey", new Vector2(0, -36), "", 26, UiKit.Sun, Depth + 1).ShrinkWidth = 780;

        // The hand moves about its anchor, in interface units, as its tweens say.
        var anchor = UiKit.Node(panel, "handAnchor", new Vector2(0, -120));
        var hand = UiKit.Sprite(anchor, "sprHand", Vector2.Zero, 64, 74, UiKit.Cream, 24, Depth + 2);
        hand.BorderColor = UiKit.Ink;
        hand.BorderWidth = 3f;
        hand.Alpha = 0f;
        var finger = UiKit.Sprite(hand.GameObject, "sprHandFinger", new Vector2(-14, 62), 24, 64, UiKit.Cream, 12, Depth + 3);
        finger.BorderColor = UiKit.Ink;
        finger.BorderWidth = 3f;
        var thumb = UiKit.Sprite(hand.GameObject, "sprHandThumb", new Vector2(34, 6), 22, 44, UiKit.Cream, 11, Depth + 1);
        thumb.BorderColor = UiKit.Ink;
        thumb.BorderWidth = 3f;
        // The press point of the drag, under the fingertip.
        UiKit.Sprite(hand.GameObject, "sprHandPress", new Vector2(-14, 100), 30, 30, new Color(1f, 0.79f, 0.24f, 0.8f), 15, Depth + 1);
        UiKit.Label(hand.GameObject, "lblHandKey", new Vector2(0, -70), "", 26, UiKit.Sun, Depth + 3);
    }
}
