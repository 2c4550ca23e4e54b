using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>Carried by every effect template: parks the clone under its root and destroys it after its lifetime.</summary>
public sealed class EffetcController : Behaviour
{
    public GameObject? effetcsRoot;
    /// <summary>Which effect this template is.</summary>
    public string ID = "";
    /// <summary>Lifetime in seconds; 0 or less means half a second.</summary>
    public float customDestroyTime;

    protected override void OnEnable()
    {
        effetcsRoot = Scene!.Find(ID == "point" ? "player" : "EffetcsRoot");
        if (effetcsRoot != null) Transform.SetParent(effetcsRoot.Transform, true);
        StartRoutine(nameof(CheckIfAlive));
    }

    private IEnumerator CheckIfAlive()
    {
        yield return new WaitForSeconds(customDestroyTime > 0f ? customDestroyTime : 0.5f);
        Scene!.Destroy(GameObject);
    }
}
