using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>Swipe and key input for the runner; recognition comes with the runner.</summary>
public sealed class TouchController : Behaviour
{
}
