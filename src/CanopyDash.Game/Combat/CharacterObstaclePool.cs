using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;

namespace CanopyDash.Game.Combat;

/// <summary>
/// Gives the villains their place in the object pool. The generator makes no clones of templates that
/// carry a <see cref="CharacterObstacle"/>; this component, beside it on "GameCore", clones each such
/// template of the generator's list a few times and parks the clones in the pool like any other object.
/// Shuffled placeholders of the villains' group then take them, configure them and switch them on,
/// and disposal returns them, exactly as for every pooled object.
/// </summary>
public sealed class CharacterObstaclePool : Behaviour
{
    /// <summary>Clones per villain template: enough for the pieces on the road at once.</summary>
    public int countPerTemplate = 8;
    public TrackGenerator? trackGenerator;

    protected override void OnCreate()
    {
        var scene = Scene!;
        trackGenerator ??= GameObject.GetComponent<TrackGenerator>() ?? scene.Find("GameCore")?.GetComponent<TrackGenerator>();
        var generator = trackGenerator;
        if (generator == null) return;
        var parkingRoot = scene.Find("TrackObjectsRoot")?.Transform;
        foreach (var template in generator.trackObjects)
        {
            if (template == null || template.GetComponent<CharacterObstacle>() == null) continue;
            if (template.GetComponent<TrackObject>() == null) continue;
            for (int i = 0; i < countPerTemplate; i++)
            {
                var clone = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity, parkingRoot);
                clone.Transform.Position = generator.rootPos;
                var record = clone.GetComponent<TrackObject>()!;
                record.placeHolder = false;
                record.positioned = false;
                clone.SetActive(false);
                TrackGenerator.PrepareAnimators(clone);
                generator.trackObjectPool.Add(clone);
            }
        }
    }

    /// <summary>Once every creation hook has run (the message board found by the power-ups), still before any run.</summary>
    protected override void OnFirstFrame()
    {
        var powerups = GameObject.GetComponent<PowerupController>() ?? Scene!.Find("GameCore")?.GetComponent<PowerupController>();
        CharacterObstacle.PrepareCountTexts(Log, powerups);
    }
}
