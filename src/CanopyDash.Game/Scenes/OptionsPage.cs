using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;

namespace CanopyDash.Game.Scenes;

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
        var button = OptionRows.SwitchButton(page, id, new Vector2(OptionsMenuBuilder.ControlX, y), 324, OptionsMenuBuilder.RowHeight, OptionsMenuBuilder.Depth + 2);
        button.OnClick.Add(options, method);
        LinkRow(button);
        return OptionRows.CaptionOf(button, id);
    }

    /// <summary>
    /// An on/off choice kept under a settings key (0 off, 1 on, anything else set back to
    /// <paramref name="fallback"/> with a log line): the whole row in one call, stored at once and shown
    /// by the screen. Whoever uses the choice reads it with <see cref="GameOptions.Switch"/> and the same
    /// fallback.
    /// </summary>
    public Button Toggle(string text, string key, bool fallback = false)
    {
        float y = NextRow(text);
        var button = OptionRows.Toggle(page, OptionsMenuBuilder.Id(text), new Vector2(OptionsMenuBuilder.ControlX, y), 324, OptionsMenuBuilder.RowHeight,
            OptionsMenuBuilder.Depth + 2, options, options.switches, key, fallback);
        LinkRow(button);
        return button;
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
        var caption = OptionRows.Caption(page, "lblOption" + OptionsMenuBuilder.Id(text), text, new Vector2(OptionsMenuBuilder.CaptionX, y), OptionsMenuBuilder.Depth + 2);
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
