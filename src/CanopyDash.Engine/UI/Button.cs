using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.UI;

/// <summary>
/// Makes a widget (by default the sprite on the same object) clickable: the interface root gives it
/// the pointer when it is the topmost button under it, tints the target per state, and runs
/// <see cref="OnClick"/> when a press and its release both land on it (and the press did not turn
/// into a scroll drag). A button that is not <see cref="IsEnabled"/> still catches the pointer but
/// ignores it.
/// </summary>
public sealed class Button : Behaviour
{
    private Widget? target;
    private Color? normalColor, hoverColor, pressedColor, disabledColor;
    private bool isEnabled = true;
    [NonSerialized] private ButtonState state;

    /// <summary>The button that is running its click handlers, for handlers shared by several buttons.</summary>
    public static Button? Current => current;

    // Per thread: contexts on different threads (parallel tests) never see each other's button.
    [ThreadStatic] private static Button? current;

    public Button() => interfaceRole = UIRoot.RoleButton;

    public CallbackList OnClick { get; } = new();

    /// <summary>The widget that is hit-tested and tinted; the sprite (or else any widget) on this object when not set.</summary>
    public Widget? Target
    {
        get => target ??= GetComponent<Sprite>() ?? GetComponent<Widget>();
        set
        {
            target = value;
            ApplyColor();
        }
    }

    /// <summary>The target's colour when the button was created, unless set.</summary>
    public Color NormalColor
    {
        get => normalColor ?? Target?.Color ?? Color.White;
        set { normalColor = value; ApplyColor(); }
    }

    public Color HoverColor
    {
        get => hoverColor ?? Color.Lerp(NormalColor, Color.White, 0.25f).WithAlpha(NormalColor.A);
        set { hoverColor = value; ApplyColor(); }
    }

    public Color PressedColor
    {
        get => pressedColor ?? (NormalColor * new Color(0.75f, 0.75f, 0.75f));
        set { pressedColor = value; ApplyColor(); }
    }

    public Color DisabledColor
    {
        get => disabledColor ?? Color.Lerp(NormalColor, Color.Gray, 0.7f).WithAlpha(NormalColor.A * 0.8f);
        set { disabledColor = value; ApplyColor(); }
    }

    /// <summary>A disabled button ignores the pointer (and blocks it from what lies below).</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            // Applied even when the state field already matches: a disable while hidden leaves it Normal.
            state = value ? ButtonState.Normal : ButtonState.Disabled;
            ApplyColor();
        }
    }

    /// <summary>Can take the keyboard (or another navigator's) focus; buttons of a game's HUD usually cannot.</summary>
    public bool Navigable { get; set; }

    /// <summary>Pressed by the submit key when no button has the focus (PLAY on a menu).</summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// Where the focus goes from this button on an arrow, when that button can take it now; null (or
    /// one that cannot) leaves the choice to the nearest button in that direction, and the button
    /// itself keeps the focus where it is. For layouts where the nearest is not the expected one (a row
    /// of tabs over a column of controls).
    /// </summary>
    public Button? NavigateUp { get; set; }
    public Button? NavigateDown { get; set; }
    public Button? NavigateLeft { get; set; }
    public Button? NavigateRight { get; set; }

    public ButtonState State => isEnabled ? state : ButtonState.Disabled;

    protected internal override void OnCreate()
    {
        // Remember the authored colour before any state tint replaces it.
        if (normalColor == null && Target != null) normalColor = Target.Color;
    }

    protected internal override void OnEnable() => ApplyColor();

    protected internal override void OnDisable()
    {
        state = ButtonState.Normal;
        if (Target != null) Target.Color = isEnabled ? NormalColor : DisabledColor;
    }

    /// <summary>Runs the click handlers as a click would (does nothing when the button is not enabled).</summary>
    public void Click()
    {
        if (!isEnabled) return;
        var previous = current;
        current = this;
        try { OnClick.Invoke(Scene?.Context.Log); }
        finally { current = previous; }
    }

    internal void SetState(ButtonState value)
    {
        if (!isEnabled) value = ButtonState.Disabled;
        if (state == value) return;
        state = value;
        ApplyColor();
    }

    private void ApplyColor()
    {
        var t = Target;
        if (t == null) return;
        t.Color = State switch
        {
            ButtonState.Hover => HoverColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }
}
