using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

/// <summary>
/// The options screen: a row of tabs under the title, one page of rows per tab (a choice's name on the
/// left, its control on the right) and BACK at the bottom, over a backdrop that keeps the screen under
/// it out of reach. A row is one line below: the page stacks its rows from the top, names its widgets
/// after the row's text ("Frame rate" gives btnFrameRateUp, lblFrameRateValue) and links the arrows
/// (down from a tab reaches the page's first row, up from that row the tab). A page holds
/// <see cref="OptionsPage.Capacity"/> rows; one more is refused when the screen is built.
/// </summary>
public static class OptionsMenuBuilder
{
    internal const float CaptionX = -360f;
    internal const float ControlX = 170f;
    internal const float StepOffset = 130f;
    internal const float RowHeight = 54f;
    internal const float RowPitch = 62f;
    internal const float FirstRowY = 140f;
    internal const float BoxWidth = 820f;
    internal const float BoxHeight = 680f;
    private const float TabsY = 218f;
    private const float TabHeight = 50f;
    private const float TabGap = 10f;
    // Over the tutorial's board and the combat panel (30s), under the dialog (40s).
    internal const int Depth = 37;

    public static OptionsMenu Build(GameObject root)
    {
        var panel = UiKit.Panel(root, MenuNames.OptionsMenu).GameObject;
        panel.AddComponent<OnScreenReport>().what = "Options";
        // A window taller than wide shrinks the box to keep it whole.
        panel.AddComponent<FitWidth>().ContentWidth = BoxWidth + 40f;
        UiKit.Sprite(panel, "sprOptionsDim", Vector2.Zero, 4000, 2000, UiKit.Shade, 0, Depth).BlocksPointer = true;
        var box = UiKit.Sprite(panel, "sprOptionsBox", Vector2.Zero, BoxWidth, BoxHeight, new Color(0.06f, 0.12f, 0.06f, 0.92f), 28, Depth + 1);
        box.BorderColor = UiKit.Sun;
        box.BorderWidth = 3f;
        UiKit.Label(panel, "lblOptionsTitle", new Vector2(0, 292), "Options", 52, UiKit.Sun, Depth + 2);

        var options = root.AddComponent<OptionsMenu>();
        options.panel = panel;

        var sound = OptionsPage.Add(options, "Sound");
        sound.Row("Sound", (parent, at) => MainInterfaceBuilder.SoundButton(parent, "btnOptionsSound", at, 324, RowHeight, Depth + 2));
        options.musicValue = sound.Stepper("Music", nameof(OptionsMenu.musicDown), nameof(OptionsMenu.musicUp));
        options.effectsValue = sound.Stepper("Effects", nameof(OptionsMenu.effectsDown), nameof(OptionsMenu.effectsUp));

        var display = OptionsPage.Add(options, "Display");
        options.windowModeValue = display.Switch("Window", nameof(OptionsMenu.nextWindowMode));
        options.frameCapValue = display.Stepper("Frame rate", nameof(OptionsMenu.frameCapDown), nameof(OptionsMenu.frameCapUp), "<", ">");
        options.textSizeValue = display.Switch("Text size", nameof(OptionsMenu.toggleTextSize));
        display.Toggle("Ghost", GameOptions.GhostKey, GameOptions.GhostDefault);

        var access = OptionsPage.Add(options, "Accessibility");
        options.reducedMotionValue = access.Switch("Reduced motion", nameof(OptionsMenu.toggleReducedMotion));
        // A run takes it up when it starts, and its replay records it.
        access.Toggle("Relaxed speed", GameOptions.RelaxedSpeedKey);
        // What is on the track is repainted at once.
        access.Toggle("High contrast", GameOptions.HighContrastKey).OnClick.Add(options, nameof(OptionsMenu.applyContrast));

        // Keys, the gamepad, hold to roll and the jump tolerance have a screen of their own.
        var controls = OptionsPage.Add(options, "Controls");
        controls.Row("Keys", (parent, at) => ControlsMenuBuilder.OpenButton(parent, panel, at, 324, RowHeight, Depth + 2));

        var back = UiKit.Button(panel, "btnOptionsBack", new Vector2(ControlX, -288), 240, 60, "BACK", UiKit.Leaf, Depth + 2);
        back.OnClick.Add(options, nameof(OptionsMenu.close));
        back.IsDefault = true;
        back.NavigateLeft = back.NavigateRight = back.NavigateDown = back;
        options.back = back;
        LayOutTabs(options);
        options.showPage(options.pageNames[0]);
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

    /// <summary>The tabs share the row under the title evenly, however many pages there are.</summary>
    private static void LayOutTabs(OptionsMenu options)
    {
        int n = options.tabs.Count;
        float width = MathF.Min(240f, (BoxWidth - 60f - (n - 1) * TabGap) / n);
        float left = -(n * width + (n - 1) * TabGap) * 0.5f + width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var tab = options.tabs[i];
            tab.Transform.LocalPosition = new Vector3(left + i * (width + TabGap), TabsY, 0);
            var sprite = tab.GetComponent<Sprite>()!;
            sprite.Width = width;
            tab.GetComponentInChildren<Label>()!.ShrinkWidth = width - 16f;
            // Along the tabs only: the rows under them are reached with down.
            var button = tab.GetComponent<Button>()!;
            button.NavigateLeft = options.tabs[Math.Max(0, i - 1)].GetComponent<Button>();
            button.NavigateRight = options.tabs[Math.Min(n - 1, i + 1)].GetComponent<Button>();
        }
    }

    /// <summary>"Frame rate" becomes "FrameRate", for the names of a row's widgets.</summary>
    internal static string Id(string text) => string.Concat(text.Split(' ').Select(w => char.ToUpperInvariant(w[0]) + w[1..]));

    internal static Button Tab(GameObject panel, OptionsMenu options, string name) =>
        UiKit.Button(panel, "btnOptionsTab" + Id(name), Vector2.Zero, 200, TabHeight, name.ToUpperInvariant(), UiKit.Slate, Depth + 2);
}
