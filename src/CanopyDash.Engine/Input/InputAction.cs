namespace CanopyDash.Engine.Input;

/// <summary>What the player means, whichever device said it: the run's moves, then the menus'.</summary>
public enum InputAction
{
    Left, Right, Jump, Roll, Kick, Pause,
    MenuUp, MenuDown, MenuLeft, MenuRight, Submit, Back,
    Count,
}
