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
    public const float Length = 300f;

    /// <summary>Volume names and the z of their centres, in the order the runner meets them.</summary>
    public static readonly (string Name, float Z)[] Volumes =
    {
        ("welcome", 6f),
        ("learn", 30f),
        ("swipeInfo", 55f),
        ("handSwipe", 68f),
        ("great1", 108f),
        ("rollInfo", 120f),
        ("handRoll", 132f),
        ("great2", 172f),
        ("jumpInfo", 184f),
        ("handJump", 196f),
        ("great3", 236f),
        ("great4", 272f),
        ("ready", 282f),
    };

    private const float VolumeDepth = 4f;

    public static GameObject Build()
    {
        var piece = new PieceBuilder("tutorial_trail", Length)
            .Coins(0, 20, 6)
            // Swipe: a bale blocks the middle lane; coins wait on both sides.
            .Obj(Type.BaleYellow1, 0, 95).Coins(-1, 80, 5).Coins(1, 80, 5)
            // Roll: high boards over every lane.
            .Obj(Type.BarrierDown, -1, 160).Obj(Type.BarrierDown, 0, 160).Obj(Type.BarrierDown, 1, 160).Coins(0, 145, 3)
            // Jump: low fences over every lane, coins over them.
            .Obj(Type.BarrierUp, -1, 222).Obj(Type.BarrierUp, 0, 222).Obj(Type.BarrierUp, 1, 222).Coins(0, 208, 3)
            // Either move: a bar at chest height.
            .Obj(Type.BarrierUpDown, -1, 258).Obj(Type.BarrierUpDown, 0, 258).Obj(Type.BarrierUpDown, 1, 258)
            .Coins(0, 276, 3)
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
