namespace CanopyDash.Engine.Input;

/// <summary>
/// The keys the engine reports, named after the US layout's caps; hosts map their own key codes onto
/// these by position, so a key means the same place on every layout. Stored bindings use the names,
/// never the numbers.
/// </summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    W, A, S, D,
    Escape, Space, Enter, Backspace, Tab,
    K, M, P, J, L, F, E, Q,
    Num1, Num2, Num3,
    B, C, G, H, I, N, O, R, T, U, V, X, Y, Z,
    Num0, Num4, Num5, Num6, Num7, Num8, Num9,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Count,
}
