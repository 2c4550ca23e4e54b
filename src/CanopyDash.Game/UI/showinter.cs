using CanopyDash.Engine.Scenes;

// The name is the one the scenes know this component by.
#pragma warning disable CS8981
namespace CanopyDash.Game.UI;

/// <summary>Carries no behaviour; kept because scenes reference it.</summary>
public sealed class showinter : Behaviour
{
}
