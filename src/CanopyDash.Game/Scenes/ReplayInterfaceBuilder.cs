using System.Numerics;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// What replays show: WATCH on the end-of-run panel, the cover while a run is re-simulated up to the
/// part to watch, the hint line of a replay's keys and the sign of the menu's attract mode.
/// </summary>
public static class ReplayInterfaceBuilder
{
    public const string WatchButton = "btnWatchReplay";
    public const string Cover = "ReplayCover";
    public const string Hint = "lblReplayHint";
    public const string AttractSign = "AttractSign";
    public const string AttractTitle = "lblAttractTitle";
    public const string Shield = "sprReplayShield";

    public static void Build(GameObject root, FlowMachine flow)
    {
        var tally = root.Transform.Find(MenuNames.TallyPanel)?.GameObject;
        if (tally != null)
        {
            var watch = UiKit.Button(tally, WatchButton, new Vector2(0, -240), 240, 70, "WATCH", UiKit.LeafDark, 12);
            watch.OnClick.Add(flow, "SendEvent", "WatchReplay");
            watch.GameObject.SetActive(false);
        }

        // Opaque: the menu and the run flash by under it while the game rushes to the part to watch.
        var cover = UiKit.Panel(root, Cover).GameObject;
        UiKit.Sprite(cover, "sprReplayCover", Vector2.Zero, 4000, 2000, UiKit.Ink, 0, 45).BlocksPointer = true;
        UiKit.Label(cover, "lblRewinding", Vector2.Zero, "Rewinding to the crash…", 48, UiKit.Sun, 46);
        cover.SetActive(false);

        // Clear, over every screen but the cover: no click or key reaches the game's own buttons while a
        // replay or the attract mode plays (they would change the run, or start one).
        UiKit.Sprite(root, Shield, Vector2.Zero, 4000, 2000, new Color(0f, 0f, 0f, 0f), 0, 43).BlocksPointer = true;
        root.Transform.Find(Shield)!.GameObject.SetActive(false);

        var hint = UiKit.Label(root, Hint, Vector2.Zero, "", 26, UiKit.Cream, 44);
        UiKit.Anchor(hint.GameObject, AnchorSide.Bottom, new Vector2(0, 28));
        hint.GameObject.SetActive(false);

        var sign = UiKit.Panel(root, AttractSign).GameObject;
        UiKit.Anchor(sign, AnchorSide.Top, new Vector2(0, -40));
        UiKit.Label(sign, AttractTitle, Vector2.Zero, "", 30, UiKit.Sun, 44);
        UiKit.Label(sign, "lblAttractHint", new Vector2(0, -36), "Press any key or click", 22, UiKit.Cream, 44);
        sign.SetActive(false);
    }
}
