using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Game.Combat;

namespace CanopyDash.Game.Scenes.Combat;

/// <summary>
/// The combat panel "sprCombatZone": out of sight above the screen until a combat zone starts, then
/// slid in below the score, with the counter "lblBeatenEnemys" that pulses at every beaten villain.
/// Also the object that runs the combat mode's routines.
/// </summary>
public static class CombatPanelBuilder
{
    public static readonly Vector3 HiddenPosition = new(0f, 470f, 0f);
    public static readonly Vector3 ShownPosition = new(0f, 248f, 0f);

    public static void Build(GameObject uiRoot)
    {
        var scene = uiRoot.Scene!;
        if (scene.FindComponent<CombatRoutines>() == null)
            scene.CreateObject(CombatRoutines.ObjectName).AddComponent<CombatRoutines>();

        // Hidden above the window's top and shown under it whatever the window's shape.
        var frame = UiKit.TopFrame(uiRoot, "CombatZoneFrame");
        var panel = UiKit.Sprite(frame, "sprCombatZone", new Vector2(HiddenPosition.X, HiddenPosition.Y), 330, 112, UiKit.Shade, 22, 6);
        panel.BorderColor = UiKit.Berry;
        panel.BorderWidth = 3f;
        var slide = panel.GameObject.AddComponent<TweenPosition>();
        slide.From = HiddenPosition;
        slide.To = ShownPosition;
        slide.Duration = 0.35f;
        slide.Ease = Ease.BackOut;
        // Slides out and in while the game is paused, when time stands still.
        slide.IgnoreTimeScale = true;
        slide.Enabled = false;
        UiKit.ReportSlides(slide, "sprCombatZone");

        // Left of the counter and inside the panel at any text size.
        UiKit.Label(panel.GameObject, "lblCombatTitle", new Vector2(-60, 20), "COMBAT ZONE", 26, UiKit.Sun, 7).ShrinkWidth = 200f;
        UiKit.Label(panel.GameObject, "lblCombatHint", new Vector2(-60, -22), "[FFE066]Click[-] or [FFE066]Space[-] to kick", 18, UiKit.Cream, 7).ShrinkWidth = 200f;
        var counter = UiKit.Label(panel.GameObject, "lblBeatenEnemys", new Vector2(105, 0), "0X", 54, UiKit.Berry, 8);
        var pulse = counter.GameObject.AddComponent<TweenScale>();
        pulse.From = new Vector3(1.7f, 1.7f, 1f);
        pulse.To = Vector3.One;
        pulse.Duration = 0.3f;
        pulse.Enabled = false;
    }
}
