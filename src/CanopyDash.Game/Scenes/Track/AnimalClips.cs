using System.Numerics;
using CanopyDash.Engine.Animation;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// The moving animals' states on their "movingMesh/obstacle": "Run", a gallop of the four legs with
/// the body bobbing, and "Idle_Look", standing and looking about (while the game is paused).
/// </summary>
internal static class AnimalClips
{
    public const string Torso = "torso";
    public const string Head = "head";
    public static readonly string[] Legs = { "legFL", "legFR", "legBL", "legBR" };

    public static readonly AnimationController Controller = Build();

    private static AnimationController Build()
    {
        var c = new AnimationController("movingAnimal");
        c.Map("Run", Run());
        c.Map("Idle_Look", IdleLook());
        c.DefaultState = "Run";
        return c;
    }

    private static AnimationClip Run()
    {
        var b = new ClipBuilder("Run", 0.45f)
            .Bob(Torso, new Vector3(0, 0.18f, 0), cycles: 2)
            .Swing(Torso, new Vector3(4, 0, 0))
            .Swing(Head, new Vector3(8, 0, 0), phase: 0.2f);
        // Front and back pairs in a gallop: each pair nearly together, the pairs half a stride apart.
        float[] phases = { 0f, 0.1f, 0.5f, 0.6f };
        for (int i = 0; i < Legs.Length; i++) b.Swing(Legs[i], new Vector3(38, 0, 0), phase: phases[i]);
        return b.Build();
    }

    private static AnimationClip IdleLook() => new ClipBuilder("Idle_Look", 3f)
        .Keys(Head, Interpolation.Smooth, (0f, Vector3.Zero), (0.8f, new Vector3(-10, 40, 0)), (1.6f, new Vector3(-10, 40, 0)),
            (2.2f, new Vector3(5, -35, 0)), (2.8f, Vector3.Zero))
        .Bob(Torso, new Vector3(0, 0.03f, 0))
        .Build();
}
