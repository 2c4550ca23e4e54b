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
        options.ghostValue = display.Switch("Ghost", nameof(OptionsMenu.toggleGhost));

        var access = OptionsPage.Add(options, "Accessibility");
        options.reducedMotionValue = access.Switch("Reduced motion", nameof(OptionsMenu.toggleReducedMotion));
        options.relaxedSpeedValue = access.Switch("Relaxed speed", nameof(OptionsMenu.toggleRelaxedSpeed));
        options.highContrastValue = access.Switch("High contrast", nameof(OptionsMenu.toggleHighContrast));

        // Keys, the gamepad, hold to roll and the jump tolerance have a screen of their own.
        var controls = OptionsPage.Add(options, "Controls");
        controls.Row("Keys", (parent, at) => ControlsMenuBuilder.OpenButton(parent, at, 324, RowHeight, Depth + 2));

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

/// <summary>One tab of the options screen and the rows on it, stacked from the top.</summary>
public sealed class OptionsPage
{
    /// <summary>Rows that fit between the tabs and BACK.</summary>
    public const int Capacity = 7;

    private readonly OptionsMenu options;
    private readonly GameObject page;
    private readonly string name;
    private int rows;

    private OptionsPage(OptionsMenu options, GameObject page, string name)
    {
        this.options = options;
        this.page = page;
        this.name = name;
    }

    /// <summary>A new tab after the others, with an empty page.</summary>
    public static OptionsPage Add(OptionsMenu options, string name)
    {
        var panel = options.panel;
        var page = UiKit.Node(panel, "OptionsPage" + OptionsMenuBuilder.Id(name));
        var tab = OptionsMenuBuilder.Tab(panel, options, name);
        tab.OnClick.Add(options, nameof(OptionsMenu.showPage), name);
        options.pageNames.Add(name);
        options.pages.Add(page);
        options.tabs.Add(tab.GameObject);
        options.firstRows.Add(new List<Button>());
        options.lastRows.Add(null);
        return new OptionsPage(options, page, name);
    }

    /// <summary>A row with a control of its own, made by <paramref name="control"/> at the given place.</summary>
    public Button Row(string text, Func<GameObject, Vector2, Button> control)
    {
        float y = NextRow(text);
        var button = control(page, new Vector2(OptionsMenuBuilder.ControlX, y));
        LinkRow(button);
        return button;
    }

    /// <summary>A value between a step down and a step up button; returns the value's label.</summary>
    public Label Stepper(string text, string down, string up, string less = "-", string more = "+")
    {
        float y = NextRow(text);
        string id = OptionsMenuBuilder.Id(text);
        const float x = OptionsMenuBuilder.ControlX, step = OptionsMenuBuilder.StepOffset, h = OptionsMenuBuilder.RowHeight;
        const int depth = OptionsMenuBuilder.Depth + 2;
        var minus = UiKit.Button(page, "btn" + id + "Down", new Vector2(x - step, y), 64, h, less, UiKit.Slate, depth);
        minus.OnClick.Add(options, down);
        var plus = UiKit.Button(page, "btn" + id + "Up", new Vector2(x + step, y), 64, h, more, UiKit.Slate, depth);
        plus.OnClick.Add(options, up);
        LinkRow(minus, plus);
        var value = UiKit.Label(page, "lbl" + id + "Value", new Vector2(x, y), "", 30, UiKit.Sun, depth);
        value.ShrinkWidth = 2f * step - 64f - 12f;
        return value;
    }

    /// <summary>
    /// A button that changes a choice (calls <paramref name="method"/> of the options screen) and shows it;
    /// returns its caption, which the screen fills in.
    /// </summary>
    public Label Switch(string text, string method)
    {
        float y = NextRow(text);
        string id = OptionsMenuBuilder.Id(text);
        var button = UiKit.Button(page, "btn" + id, new Vector2(OptionsMenuBuilder.ControlX, y), 324, OptionsMenuBuilder.RowHeight,
            OptionsMenu.OffText, UiKit.Slate, OptionsMenuBuilder.Depth + 2);
        button.OnClick.Add(options, method);
        LinkRow(button);
        return button.GameObject.Transform.Find("lbl" + id)!.GameObject.GetComponent<Label>()!;
    }

    /// <summary>
    /// An on/off choice kept under a settings key (0 off, 1 on, anything else set back to off with a
    /// log line): the whole row in one call, stored at once and shown by the screen. Whoever uses the
    /// choice reads it with <see cref="GameOptions.Switch"/>.
    /// </summary>
    public Label Toggle(string text, string key)
    {
        float y = NextRow(text);
        string id = OptionsMenuBuilder.Id(text);
        var button = UiKit.Button(page, "btn" + id, new Vector2(OptionsMenuBuilder.ControlX, y), 324, OptionsMenuBuilder.RowHeight,
            OptionsMenu.OffText, UiKit.Slate, OptionsMenuBuilder.Depth + 2);
        button.OnClick.Add(options, nameof(OptionsMenu.toggleSwitch), key);
        LinkRow(button);
        var caption = button.GameObject.Transform.Find("lbl" + id)!.GameObject.GetComponent<Label>()!;
        options.switches.Add(new OptionsMenu.SwitchRow { key = key, caption = caption });
        return caption;
    }

    /// <summary>A button that does something rather than show a choice (opens another screen).</summary>
    public Button Action(string text, string caption, string method)
    {
        float y = NextRow(text);
        var button = UiKit.Button(page, "btn" + OptionsMenuBuilder.Id(text), new Vector2(OptionsMenuBuilder.ControlX, y), 324,
            OptionsMenuBuilder.RowHeight, caption, UiKit.Slate, OptionsMenuBuilder.Depth + 2);
        button.OnClick.Add(options, method);
        LinkRow(button);
        return button;
    }

    private float NextRow(string text)
    {
        if (rows >= Capacity)
            throw new InvalidOperationException($"The options page \"{name}\" holds {Capacity} rows; \"{text}\" needs a page of its own (OptionsPage.Add).");
        float y = OptionsMenuBuilder.FirstRowY - rows * OptionsMenuBuilder.RowPitch;
        rows++;
        var caption = UiKit.Label(page, "lblOption" + OptionsMenuBuilder.Id(text), new Vector2(OptionsMenuBuilder.CaptionX, y), text, 30, UiKit.Cream,
            OptionsMenuBuilder.Depth + 2, TextAlignment.Left);
        // From the box's left edge to the controls, whatever the text size.
        caption.ShrinkWidth = OptionsMenuBuilder.ControlX - 162f - OptionsMenuBuilder.CaptionX - 20f;
        return y;
    }

    /// <summary>
    /// Links a new row's buttons into the arrows: up and down go from row to row (to the button of the
    /// other row nearest sideways), down from the tab leads to the first row, up from it to the tab, up
    /// from BACK to the last row.
    /// </summary>
    private void LinkRow(params Button[] buttons)
    {
        int index = options.pages.IndexOf(page);
        if (rows == 1) options.firstRows[index].AddRange(buttons);
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            // Left and right stay in the row.
            b.NavigateLeft = buttons[Math.Max(0, i - 1)];
            b.NavigateRight = buttons[Math.Min(buttons.Length - 1, i + 1)];
            if (previousRow.Length > 0) b.NavigateUp = NearestSideways(previousRow, b);
            b.NavigateDown = options.back; // until a row comes under it; BACK is made last
        }
        foreach (var p in previousRow) p.NavigateDown = NearestSideways(buttons, p);
        previousRow = buttons;
        options.lastRows[index] = buttons[0];
    }

    private Button[] previousRow = Array.Empty<Button>();

    private static Button NearestSideways(Button[] row, Button from)
    {
        float x = from.Transform.LocalPosition.X;
        return row.MinBy(b => MathF.Abs(b.Transform.LocalPosition.X - x))!;
    }
}
