using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// The options screen: one row per choice, its name on the left and its control on the right, over a
/// backdrop that keeps the screen under it out of reach; BACK at the bottom.
/// </summary>
public static class OptionsMenuBuilder
{
    private const float CaptionX = -340f;
    private const float ControlX = 170f;
    private const float StepOffset = 130f;
    private const float RowHeight = 54f;
    // Over the tutorial's board and the combat panel (30s), under the dialog (40s).
    private const int Depth = 37;

    public static OptionsMenu Build(GameObject root)
    {
        var panel = UiKit.Panel(root, MenuNames.OptionsMenu).GameObject;
        panel.AddComponent<OnScreenReport>().what = "Options";
        // The box spans 780 units; a window taller than wide shrinks it to keep it whole.
        panel.AddComponent<FitWidth>().ContentWidth = 820f;
        UiKit.Sprite(panel, "sprOptionsDim", Vector2.Zero, 4000, 2000, UiKit.Shade, 0, Depth).BlocksPointer = true;
        var box = UiKit.Sprite(panel, "sprOptionsBox", Vector2.Zero, 780, 600, new Color(0.06f, 0.12f, 0.06f, 0.92f), 28, Depth + 1);
        box.BorderColor = UiKit.Sun;
        box.BorderWidth = 3f;
        UiKit.Label(panel, "lblOptionsTitle", new Vector2(0, 245), "Options", 60, UiKit.Sun, Depth + 2);

        var options = root.AddComponent<OptionsMenu>();
        options.panel = panel;
        // One column of controls: up and down reach every row from either button of a row.
        Caption(panel, "Sound", 165);
        MainInterfaceBuilder.SoundButton(panel, "btnOptionsSound", new Vector2(ControlX, 165), 324, RowHeight, Depth + 2);
        options.musicValue = Stepper(panel, options, "Music", 95, nameof(OptionsMenu.musicDown), nameof(OptionsMenu.musicUp));
        options.effectsValue = Stepper(panel, options, "Effects", 25, nameof(OptionsMenu.effectsDown), nameof(OptionsMenu.effectsUp));
        options.frameCapValue = Stepper(panel, options, "Frame rate", -45, nameof(OptionsMenu.frameCapDown), nameof(OptionsMenu.frameCapUp), "<", ">");
        options.reducedMotionValue = Switch(panel, options, "Reduced motion", -115, nameof(OptionsMenu.toggleReducedMotion));
        options.relaxedSpeedValue = Switch(panel, options, "Relaxed speed", -185, nameof(OptionsMenu.toggleRelaxedSpeed));
        ControlsMenuBuilder.OpenButton(panel, new Vector2(-170, -255), 300, 64, Depth + 2);
        var back = UiKit.Button(panel, "btnOptionsBack", new Vector2(ControlX, -255), 240, 64, "BACK", UiKit.Leaf, Depth + 2);
        back.OnClick.Add(options, nameof(OptionsMenu.close));
        back.IsDefault = true;
        panel.SetActive(false);
        return options;
    }

    /// <summary>An OPTIONS button that opens the screen in place of <paramref name="from"/>.</summary>
    public static Button OpenButton(GameObject parent, string name, Vector2 position, float width, float height, string from, int depth)
    {
        var button = UiKit.Button(parent, name, position, width, height, "OPTIONS", UiKit.Slate, depth);
        var root = parent.Scene!.Find(MenuNames.UIRoot)!;
        // The screen is built after the menus; the click finds it then.
        button.OnClick.Add(() => root.GetComponent<OptionsMenu>()?.open(from));
        return button;
    }

    private static void Caption(GameObject panel, string text, float y) =>
        UiKit.Label(panel, "lblOption" + Id(text), new Vector2(CaptionX, y), text, 30, UiKit.Cream, Depth + 2, TextAlignment.Left);

    /// <summary>"Frame rate" becomes "FrameRate", for the names of a row's widgets.</summary>
    private static string Id(string text) => string.Concat(text.Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    /// <summary>A value between a step down and a step up button; returns the value's label.</summary>
    private static Label Stepper(GameObject panel, OptionsMenu options, string text, float y, string down, string up, string less = "-", string more = "+")
    {
        Caption(panel, text, y);
        string id = Id(text);
        UiKit.Button(panel, "btn" + id + "Down", new Vector2(ControlX - StepOffset, y), 64, RowHeight, less, UiKit.Slate, Depth + 2).OnClick.Add(options, down);
        UiKit.Button(panel, "btn" + id + "Up", new Vector2(ControlX + StepOffset, y), 64, RowHeight, more, UiKit.Slate, Depth + 2).OnClick.Add(options, up);
        return UiKit.Label(panel, "lbl" + id + "Value", new Vector2(ControlX, y), "", 30, UiKit.Sun, Depth + 2);
    }

    /// <summary>A button that switches a choice and shows it; returns its caption.</summary>
    private static Label Switch(GameObject panel, OptionsMenu options, string text, float y, string method)
    {
        Caption(panel, text, y);
        string id = Id(text);
        var button = UiKit.Button(panel, "btn" + id, new Vector2(ControlX, y), 324, RowHeight, OptionsMenu.OffText, UiKit.Slate, Depth + 2);
        button.OnClick.Add(options, method);
        return button.GameObject.Transform.Find("lbl" + id)!.GameObject.GetComponent<Label>()!;
    }
}
