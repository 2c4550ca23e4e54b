using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Shop;

/// <summary>The character shop.</summary>
public sealed class ShopWindow : Behaviour
{
    /// <summary>Puts an object and all its descendants, depth first, on the named render layer.</summary>
    public static void SetLayerOnAllRecursive(GameObject obj, string layer)
        => obj.SetLayerRecursively(layer);
}
