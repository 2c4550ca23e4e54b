using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.UI;

/// <summary>Carries no behaviour; kept because scenes reference it.</summary>
public sealed class showinter : Behaviour
{
}
