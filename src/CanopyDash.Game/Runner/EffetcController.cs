using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>
/// Carried by every effect template: parks the clone under its root and ends it after its lifetime (back
/// to the effect pool it came from, or destroyed when it was cloned directly).
/// </summary>
public sealed class EffetcController : Behaviour
{
    public GameObject? effetcsRoot;
    /// <summary>Which effect this template is.</summary>
    public string ID = "";
    /// <summary>Lifetime in seconds; 0 or less means half a second.</summary>
    public float customDestroyTime;

    /// <summary>The pool that made this clone and the template it is a clone of (none for a direct clone).</summary>
    [NonSerialized] internal EffectPool? pool;
    [NonSerialized] internal GameObject? template;
    [NonSerialized] private float age;

    protected override void OnEnable()
    {
        // A pooled effect comes back here on every pickup: keep the root it found while it stands,
        // since a search by name walks the whole scene.
        string rootName = ID == "point" ? "player" : "EffetcsRoot";
        if (effetcsRoot == null || effetcsRoot.IsDestroyed || effetcsRoot.Scene != Scene || effetcsRoot.Name != rootName)
            effetcsRoot = Scene!.Find(rootName);
        if (effetcsRoot != null) Transform.SetParent(effetcsRoot.Transform, true);
        age = 0f;
    }

    // The lifetime runs on game time, like a wait of that many seconds.
    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        CheckIfAlive();
    }

    private void CheckIfAlive()
    {
        if (age < (customDestroyTime > 0f ? customDestroyTime : 0.5f)) return;
        if (pool != null) pool.Return(this);
        else Scene!.Destroy(GameObject);
    }
}
