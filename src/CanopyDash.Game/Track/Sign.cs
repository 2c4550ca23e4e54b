using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>A signboard that shows one of its signs at random.</summary>
public sealed class Sign : Behaviour
{
    public static void ShuffleSings() { }
}
