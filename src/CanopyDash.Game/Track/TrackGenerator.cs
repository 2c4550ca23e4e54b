using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Track;

/// <summary>
/// Keeps the track built ahead of the runner and recycled behind. For now it only knows the object
/// catalogue's pool sizes; laying pieces comes with the track world.
/// </summary>
public sealed class TrackGenerator : Behaviour
{
    // Pool clones per object type, indexed by the type's value minus one.
    private static readonly int[] maxCountPerType =
    {
        300, 50, 50, 50, 10, 10, 10, 10, 20, 20, 20, 40, 40, 0, 10, 10, 10, 10, 20,
        20, 20, 20, 20, 20, 20, 20, 20, 20,
        10, 10, 10, 10, 10, 10, 10, 10,
        10, 10, 10, 10, 10, 10,
        40, 40,
    };

    public int getMaxCountPerTrackObject(TrackObject trackObject)
    {
        int type = (int)trackObject.objectType;
        return type >= 1 && type <= maxCountPerType.Length ? maxCountPerType[type - 1] : 0;
    }

    /// <summary>Restores the generator to the start of a run.</summary>
    public void Reset() { }
}
