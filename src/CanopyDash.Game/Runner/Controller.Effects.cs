using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    private const int MaxLiveEffects = 5;
    private static readonly int[] quickScoreBonuses = { 5, 10, 20, 50 };
    private static readonly float[] quickScorePitches = { 0.9f, 1.0f, 1.3f, 1.6f };
    private static readonly string[] quickScoreNames = { "5", "10", "20", "50" };

    public static string EffectID(EffetcType effect) => effect switch
    {
        EffetcType.LandingPuff => "puff",
        EffetcType.PointPickup => "point",
        EffetcType.DeathPuff => "death",
        EffetcType.StumplePuff => "stumple",
        EffetcType.PowerupPickUp => "powerup",
        EffetcType.QuicScore => "quickscore",
        _ => "",
    };

    /// <summary>Finished effects, kept for the next use of their template.</summary>
    [NonSerialized] public readonly EffectPool effectPool = new();

    /// <summary>Clones the effect's template at the runner; at most five live effects besides quick scores.</summary>
    public void doAnEffect(EffetcType effect)
    {
        if (effetcsRoot == null || player == null) return;
        if (effect != EffetcType.QuicScore && effetcsRoot.Transform.ChildCount >= MaxLiveEffects) return;
        var template = FindEffectTemplate(EffectID(effect));
        if (template == null) return;
        var clone = effectPool.Take(Scene!, template, player.Transform.Position);
        if (clone == null) return;
        clone.Transform.SetParent(effetcsRoot.Transform, true);
        if (effect != EffetcType.QuicScore) return;

        int pick = Random.Range(0, quickScoreBonuses.Length);
        audioController?.playSoundPitched("UIQuestion", quickScorePitches[pick]);
        achievements?.increaseScore(quickScoreBonuses[pick]);
        var group = clone.Transform.Find("pointsGroup");
        if (group == null) return;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i).GameObject;
            child.SetActive(child.Name == quickScoreNames[pick]);
        }
    }

    /// <summary>The bomb's flash in front of the camera; not counted against the effect limit.</summary>
    public void doAnCameraEffect()
    {
        var template = FindEffectTemplate("cameraExplosion");
        var cameraObject = Scene!.Find("Main Camera");
        if (template == null || cameraObject == null) return;
        var clone = effectPool.Take(Scene, template, Vector3.Zero);
        if (clone == null) return;
        clone.Transform.SetParent(cameraObject.Transform);
        clone.Transform.LocalPosition = new Vector3(0f, -1f, 3f);
    }

    /// <summary>Every effect's clones are made while loading: the first of some kinds comes minutes into a run.</summary>
    private void PrewarmEffects(Scene scene)
    {
        foreach (var t in effetcs)
            if (t?.GetComponent<EffetcController>() != null) effectPool.Prewarm(scene, t);
        // The camera flash plays under the camera.
        var camera = scene.Find("Main Camera")?.Transform;
        camera?.EnsureChildCapacity(camera.ChildCount + EffectPool.Spares + 1);
    }

    /// <summary>The last template whose effect component carries the ID; templates without one are skipped.</summary>
    private GameObject? FindEffectTemplate(string id)
    {
        if (id.Length == 0) return null;
        GameObject? found = null;
        foreach (var t in effetcs)
        {
            var fx = t?.GetComponent<EffetcController>();
            if (fx != null && fx.ID == id) found = t;
        }
        return found;
    }
}
