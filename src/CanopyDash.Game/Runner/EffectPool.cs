using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>
/// Finished effects wait here, inactive under one parking object, and the next use of the same template
/// takes one back instead of cloning the template again: effects go off at every coin, landing and
/// stumble, so cloning each one would allocate all through a run. The pool holds at most as many clones
/// of a template as were ever alive at once.
/// </summary>
public sealed class EffectPool
{
    public const string ParkingName = "EffetcsPool";

    private readonly Dictionary<GameObject, Stack<EffetcController>> free = new();
    private GameObject? parking;

    /// <summary>A clone of the template, active at the position (its effect starts over), or null when the scene is gone.</summary>
    public GameObject? Take(Scene scene, GameObject template, Vector3 position)
    {
        if (free.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var fx = stack.Pop();
                if (fx.IsDestroyed || fx.GameObject.IsDestroyed) continue;
                var go = fx.GameObject;
                go.Transform.SetParent(null, false);
                go.Transform.Position = position;
                go.Transform.Rotation = Quaternion.Identity;
                go.SetActive(true);
                return go;
            }
        bool first = stack == null;
        var clone = Clone(scene, template, position, out var controller);
        if (first && controller != null) MakeSpares(scene, template, clone, position);
        return clone;
    }

    /// <summary>
    /// Makes a template's clones now (while loading) and parks them, so that not even its first use in
    /// a run clones: the bomb's camera flash comes once a game, minutes into it.
    /// </summary>
    public void Prewarm(Scene scene, GameObject template)
    {
        if (free.ContainsKey(template)) return;
        var clone = Clone(scene, template, Vector3.Zero, out var controller);
        if (controller == null)
        {
            scene.Destroy(clone);
            return;
        }
        MakeSpares(scene, template, clone, Vector3.Zero);
        Return(controller);
    }

    // Beside the first clone of a template, spares, parked at once: effects overlap (a coin per frame,
    // three villains at a kick), and a clone made later in a run would allocate there.
    private void MakeSpares(Scene scene, GameObject template, GameObject first, Vector3 position)
    {
        if (!free.ContainsKey(template)) free[template] = new Stack<EffetcController>(Spares + 1);
        for (int i = 0; i < Spares; i++)
        {
            Clone(scene, template, position, out var spare);
            if (spare != null) Return(spare);
        }
        // And room for them under the root the effect plays under (the runner's, or the effects').
        var root = first.Transform.Parent;
        root?.EnsureChildCapacity(root.ChildCount + Spares + 1);
    }

    /// <summary>Clones made beside the first one of a template.</summary>
    public const int Spares = 5;

    private GameObject Clone(Scene scene, GameObject template, Vector3 position, out EffetcController? controller)
    {
        var clone = scene.Instantiate(template, position, Quaternion.Identity);
        controller = clone.GetComponent<EffetcController>();
        if (controller != null)
        {
            controller.pool = this;
            controller.template = template;
        }
        return clone;
    }

    /// <summary>Parks a finished effect for the next use of its template.</summary>
    public void Return(EffetcController fx)
    {
        var go = fx.GameObject;
        var scene = go.Scene;
        if (scene == null || fx.template == null) return;
        if (parking == null || parking.IsDestroyed) parking = scene.Find(ParkingName) ?? scene.CreateObject(ParkingName);
        go.SetActive(false);
        go.Transform.SetParent(parking.Transform, false);
        if (!free.TryGetValue(fx.template, out var stack)) free[fx.template] = stack = new Stack<EffetcController>();
        stack.Push(fx);
    }
}
