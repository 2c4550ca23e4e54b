using System.Numerics;
using CanopyDash.Engine.Physics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Tutorial;
using Type = CanopyDash.Game.Track.TrackObject.ObjectType;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The first-run tutorial piece: the runner starts in the middle lane and meets, in this order, a
/// greeting, a bale to swipe around, high boards to roll under, low fences to jump, a bar to take
/// either way, and "ready". Each lesson is a message volume, then the hand's volume, then the
/// obstacle, then praise. The volumes span the whole road, so whichever lane the runner is in
/// it passes them in their order. The controller comes with the piece: it locks scoring.
/// </summary>
internal static class TutorialTrack
{
    public const float Length = 400f;

    /// <summary>Volume names and the z of their centres, in the order the runner meets them.</summary>
    public static readonly (string Name, float Z)[] Volumes =
    {
        ("welcome", 6f),
        ("learn", 40f),
        ("swipeInfo", 75f),
        ("handSwipe", 92f),
        ("great1", 142f),
        ("rollInfo", 158f),
        ("handRoll", 175f),
        ("great2", 222f),
        ("jumpInfo", 238f),
        ("handJump", 255f),
        ("great3", 300f),
        ("great4", 332f),
        ("ready", 350f),
    };

    private const float VolumeDepth = 4f;

    public static GameObject Build()
    {
        var piece = new PieceBuilder("tutorial_trail", Length)
            .Coins(0, 20, 8)
            // Swipe: a bale blocks the middle lane; coins wait on both sides.
            .Obj(Type.BaleYellow1, 0, 125).Coins(-1, 108, 6).Coins(1, 108, 6)
            // Roll: high boards over every lane.
            .Obj(Type.BarrierDown, -1, 205).Obj(Type.BarrierDown, 0, 205).Obj(Type.BarrierDown, 1, 205).Coins(0, 190, 3)
            // Jump: low fences over every lane, coins over them.
            .Obj(Type.BarrierUp, -1, 285).Obj(Type.BarrierUp, 0, 285).Obj(Type.BarrierUp, 1, 285).Coins(0, 270, 3)
            // Either move: a bar at chest height.
            .Obj(Type.BarrierUpDown, -1, 318).Obj(Type.BarrierUpDown, 0, 318).Obj(Type.BarrierUpDown, 1, 318)
            .Coins(0, 360, 6)
            .Build(13, true, leadIn: 30f);

        var triggers = ModelKit.Child(piece, "tutorialTriggers");
        foreach (var (name, z) in Volumes)
        {
            var volume = ModelKit.Child(triggers, name, new Vector3(0, 0, z));
            var box = volume.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0, 3f, 0);
            box.Size = new Vector3(20f, 6f, VolumeDepth);
            volume.AddComponent<TutorialTrigger>();
        }
        piece.AddComponent<TutorialController>();
        return piece;
    }
}
