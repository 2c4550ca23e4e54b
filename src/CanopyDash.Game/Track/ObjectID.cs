using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>A plain string tag for scene objects (the shop keeps a character's identifier on its card with it).</summary>
public sealed class ObjectID : Behaviour
{
    public string ID = "";
}
