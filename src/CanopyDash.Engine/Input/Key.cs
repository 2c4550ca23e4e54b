namespace CanopyDash.Engine.Input;

/// <summary>The keys the engine reports; hosts map their own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Left, Right, Up, Down,
    W, A, S, D,
    Escape, Space, Enter, Backspace, Tab,
    K, M, P, J, L, F, E, Q,
    Num1, Num2, Num3,
    Count,
}
