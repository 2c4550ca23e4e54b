using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>
/// Keeps the menu's line of keys true to the bindings: while they are the defaults the authored line
/// stays; once a key is rebound, the line names the bound keys as the controls screen does.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const string HintFormat = "[FFE066]{0}[-] or [FFE066]{1}[-] change lane    [FFE066]{2}[-] jump    [FFE066]{3}[-] roll    [FFE066]{4}[-] pause    [FFE066]M[-] sound";

    [NonSerialized] private string? authored;

    // Shown again after the options closed; and once the scene's creation hooks (which read the
    // stored bindings) have all run.
    protected override void OnEnable() => Refresh();
    protected override void OnFirstFrame() => Refresh();

    private void Refresh()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        authored ??= label.Text;
        label.Text = KeyHintText.IsDefault(Actions) ? authored : string.Format(System.Globalization.CultureInfo.InvariantCulture, HintFormat,
            KeyHintText.Names(Actions, (InputAction.Left, 1), (InputAction.Right, 1)), KeyHintText.Names(Actions, (InputAction.Left, 0), (InputAction.Right, 0)),
            KeyHintText.Names(Actions, (InputAction.Jump, 1), (InputAction.Jump, 0)), KeyHintText.Names(Actions, (InputAction.Roll, 1), (InputAction.Roll, 0)),
            KeyHintText.Names(Actions, (InputAction.Pause, 0), (InputAction.Pause, 1)));
    }
}
