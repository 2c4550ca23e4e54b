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
        var clone = scene.Instantiate(template, position, Quaternion.Identity);
        var controller = clone.GetComponent<EffetcController>();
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
