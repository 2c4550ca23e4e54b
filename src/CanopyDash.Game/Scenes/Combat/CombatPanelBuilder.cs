using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Game.Combat;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes.Combat;

/// <summary>
/// The combat panel "sprCombatZone": out of sight above the screen until a combat zone starts, then
/// slid in below the top row (below the corner counters in an upright window, beside the left ones in a
/// nearly square one), with the counter "lblBeatenEnemys" that pulses at every beaten villain.
/// Also the object that runs the combat mode's routines.
/// </summary>
public static class CombatPanelBuilder
{
    public static readonly Vector3 HiddenPosition = new(0f, 470f, 0f);
    public static readonly Vector3 ShownPosition = new(0f, 248f, 0f);
    /// <summary>In a window taller than wide: under the counters of both top corners.</summary>
    public static readonly Vector3 TallShownPosition = new(0f, 107f, 0f);
    /// <summary>In a window nearly square: under the top row, beside the counters of the left column.</summary>
    public static readonly Vector3 BesideShownPosition = new(0f, 200f, 0f);
    /// <summary>Over the letter and message boards, which slide in and out behind it when they stack under it.</summary>
    public const int Depth = 34;

    private const float Width = 330f;

    public static void Build(GameObject uiRoot)
    {
        var scene = uiRoot.Scene!;
        if (scene.FindComponent<CombatRoutines>() == null)
            scene.CreateObject(CombatRoutines.ObjectName).AddComponent<CombatRoutines>();

        // Hidden above the window's top and shown under it whatever the window's shape.
        var frame = UiKit.TopFrame(uiRoot, "CombatZoneFrame");
        var panel = UiKit.Sprite(frame, "sprCombatZone", new Vector2(HiddenPosition.X, HiddenPosition.Y), Width, 112, UiKit.Shade, 22, Depth);
        panel.BorderColor = UiKit.Berry;
        panel.BorderWidth = 3f;
        // Slides out and in while the game is paused, when time stands still.
        UiKit.Slide(panel.GameObject, HiddenPosition, ShownPosition, 0.35f, Ease.BackOut, ignoreTimeScale: true);
        HudBoardPlacement.Add(panel.GameObject, Width + 20f, 235f, 345f, TallShownPosition, BesideShownPosition);

        // Left of the counter and inside the panel at any text size.
        UiKit.Label(panel.GameObject, "lblCombatTitle", new Vector2(-60, 20), "COMBAT ZONE", 26, UiKit.Sun, Depth + 1).ShrinkWidth = 200f;
        UiKit.Label(panel.GameObject, "lblCombatHint", new Vector2(-60, -22), "[FFE066]Click[-] or [FFE066]Space[-] to kick", 18, UiKit.Cream, Depth + 1).ShrinkWidth = 200f;
        var counter = UiKit.Label(panel.GameObject, "lblBeatenEnemys", new Vector2(105, 0), "0X", 54, UiKit.Berry, Depth + 2);
        var pulse = counter.GameObject.AddComponent<TweenScale>();
        pulse.From = new Vector3(1.7f, 1.7f, 1f);
        pulse.To = Vector3.One;
        pulse.Duration = 0.3f;
        pulse.Enabled = false;
    }
}
