namespace CanopyDash.Game.Replay;

/// <summary>One action and the fixed step of the run (counted from its start) after which it was applied.</summary>
public readonly record struct ReplayInput(int Step, ReplayAction Action);
