using System.Numerics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// The controls screen: a row per action of the run with its two keys, the input options, a line for
/// messages, then RESET TO DEFAULTS and BACK; over a backdrop like the options screen's, which it
/// replaces while open.
/// </summary>
public static class ControlsMenuBuilder
{
    public const string PanelName = "ControlsMenu";
    private const float CaptionX = -340f;
    private const float FirstKeyX = 40f;
    private const float SecondKeyX = 250f;
    private const float SwitchX = 145f;
    private const float RowHeight = 46f;
    private const float TopRow = 215f;
    private const float RowStep = 55f;
    // Over the options screen, under the dialog (40s).
    private const int Depth = 38;

    /// <summary>
    /// A CONTROLS button under <paramref name="parent"/> (a page of the options screen); it builds the
    /// controls screen the first time, which hides <paramref name="optionsPanel"/> while it is open.
    /// </summary>
    public static Button OpenButton(GameObject parent, GameObject optionsPanel, Vector2 position, float width, float height, int depth)
    {
        var root = optionsPanel.Scene!.Find(MenuNames.UIRoot)!;
        var controls = root.GetComponent<ControlsMenu>() ?? Build(root, optionsPanel);
        var button = UiKit.Button(parent, "btnOptionsControls", position, width, height, "CONTROLS", UiKit.Slate, depth);
        button.OnClick.Add(controls, nameof(ControlsMenu.open));
        return button;
    }

    public static ControlsMenu Build(GameObject root, GameObject optionsPanel)
    {
        var panel = UiKit.Panel(root, PanelName).GameObject;
        panel.AddComponent<OnScreenReport>().what = "Controls";
        panel.AddComponent<FitWidth>().ContentWidth = 820f;
        UiKit.ScreenBox(panel, "Controls", 780, 680, "Controls", 56, Depth);

        // The menu's line of keys follows the bindings (the menus are built before this screen).
        root.Transform.Find(MenuNames.MainMenu)?.Find("lblHint")?.GameObject.AddComponent<ControlsHint>();
        var controls = root.AddComponent<ControlsMenu>();
        controls.panel = panel;
        controls.optionsPanel = optionsPanel;
        for (int a = 0; a < KeyBindings.BoundActions; a++)
        {
            float y = TopRow - a * RowStep;
            string name = ControlsMenu.ActionNames[a];
            Caption(panel, name, y);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                int index = a * KeyBindings.Slots + slot;
                var button = UiKit.Button(panel, $"btnKey{name}{slot + 1}", new Vector2(slot == 0 ? FirstKeyX : SecondKeyX, y), 190, RowHeight, " ", UiKit.Slate, Depth + 2);
                button.OnClick.Add(() => controls.rebind(index));
                controls.keyButtons[index] = button;
                controls.keyLabels[index] = button.GameObject.Transform.Find($"lblKey{name}{slot + 1}")!.GameObject.GetComponent<Label>();
            }
        }
        float switchY = TopRow - KeyBindings.BoundActions * RowStep - 5f;
        Toggle(panel, controls, "Hold to roll", "HoldToRoll", switchY, GameOptions.HoldToRollKey);
        Toggle(panel, controls, "Jump tolerance", "JumpTolerance", switchY - RowStep, GameOptions.JumpToleranceKey);
        controls.message = UiKit.Label(panel, "lblControlsMessage", new Vector2(0, -230), "", 26, UiKit.Cream, Depth + 2);

        var reset = UiKit.Button(panel, "btnControlsReset", new Vector2(-160, -285), 400, 60, "RESET TO DEFAULTS", UiKit.Slate, Depth + 2);
        reset.OnClick.Add(controls, nameof(ControlsMenu.resetBindings));
        var back = UiKit.Button(panel, "btnControlsBack", new Vector2(220, -285), 240, 60, "BACK", UiKit.Leaf, Depth + 2);
        back.OnClick.Add(controls, nameof(ControlsMenu.close));
        back.IsDefault = true;

        // While a key is awaited a full-window backdrop of its own keeps every button out of reach,
        // so the arrows and Enter are taken as keys rather than moving or pressing.
        var wait = UiKit.Node(panel, "ControlsWait");
        UiKit.Sprite(wait, "sprControlsWait", Vector2.Zero, 4000, 2000, new Color(0f, 0f, 0f, 0.55f), 0, Depth + 4).BlocksPointer = true;
        UiKit.Label(wait, "lblControlsPrompt", new Vector2(0, 0), ControlsMenu.PromptText, 36, UiKit.Sun, Depth + 5);
        controls.waitPanel = wait;
        wait.SetActive(false);
        panel.SetActive(false);
        return controls;
    }

    private static void Caption(GameObject panel, string text, float y) =>
        OptionRows.Caption(panel, "lblControls" + text.Replace(" ", ""), text, new Vector2(CaptionX, y), Depth + 2);

    private static void Toggle(GameObject panel, ControlsMenu controls, string text, string id, float y, string key)
    {
        Caption(panel, text, y);
        OptionRows.Toggle(panel, id, new Vector2(SwitchX, y), 400, RowHeight, Depth + 2, controls, controls.switches, key, fallback: false);
    }
}
