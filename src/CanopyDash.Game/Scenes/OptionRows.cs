using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// The parts of a row of the options and controls screens: a choice's name on the left and a button
/// on the right whose caption shows the choice.
/// </summary>
internal static class OptionRows
{
    public static Label Caption(GameObject parent, string name, string text, Vector2 at, int depth) =>
        UiKit.Label(parent, name, at, text, 30, UiKit.Cream, depth, TextAlignment.Left);

    /// <summary>A button named "btn" + <paramref name="id"/> that shows a choice; its caption, "lbl" + id, is the screen's to fill in.</summary>
    public static Button SwitchButton(GameObject parent, string id, Vector2 at, float width, float height, int depth) =>
        UiKit.Button(parent, "btn" + id, at, width, height, OptionsMenu.OffText, UiKit.Slate, depth);

    public static Label CaptionOf(Button button, string id) => button.GameObject.Transform.Find("lbl" + id)!.GameObject.GetComponent<Label>()!;

    /// <summary>
    /// An on/off choice kept under a settings key: the button calls the screen's <c>toggleSwitch</c>
    /// with the key, and <paramref name="switches"/> shows the stored choice on it.
    /// </summary>
    public static Button Toggle(GameObject parent, string id, Vector2 at, float width, float height, int depth,
        Component screen, OptionSwitches switches, string key, bool fallback)
    {
        var button = SwitchButton(parent, id, at, width, height, depth);
        button.OnClick.Add(screen, "toggleSwitch", key);
        switches.Add(key, fallback, CaptionOf(button, id));
        return button;
    }
}
