namespace CanopyDash.Engine.Input;

/// <summary>
/// The names of keys as shown to the player: what the keyboard's layout prints on the key where the
/// host can tell (<see cref="LayoutName"/>), else the name of its cap on a US board.
/// </summary>
public sealed class KeyNames
{
    /// <summary>Set by a host that can ask the platform; returns null for keys it cannot name.</summary>
    public Func<Key, string?>? LayoutName { get; set; }

    public string Name(Key key)
    {
        string? printed = LayoutName?.Invoke(key);
        return string.IsNullOrWhiteSpace(printed) ? BuiltIn(key) : printed.ToUpperInvariant();
    }

    public static string BuiltIn(Key key) => key switch
    {
        Key.None => "none",
        >= Key.Num0 and <= Key.Num9 or >= Key.Num1 and <= Key.Num3 => key.ToString()[3..],
        Key.Minus => "-", Key.Equal => "=", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.Comma => ",", Key.Period => ".",
        Key.Slash => "/", Key.Backslash => "\\", Key.Grave => "`",
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up", Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
