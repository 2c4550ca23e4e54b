/*
 * Runs routines on a shared runner object that is found or made in the given scene and cached in a
 * static field. DoCoroutine starts the caller's routine inside a wrapper, which destroys the
 * runner's object once that routine has ended.
 */
using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.UI;

/// <summary>A global runner for routines that must outlive the object that asked for them.</summary>
public sealed class StaticCoroutine : Behaviour
{
    private static StaticCoroutine? mInstance;

    /// <summary>The runner of the given scene, made on demand.</summary>
    public static StaticCoroutine instance(Scene scene)
    {
        // The static field outlives a scene, so a runner that is destroyed or belongs to another
        // scene is not reused.
        if (mInstance != null && mInstance.Scene == scene && !mInstance.IsDestroyed) return mInstance;
        mInstance = scene.FindComponent<StaticCoroutine>();
        if (mInstance == null)
        {
            var go = scene.CreateObject("StaticCoroutine");
            mInstance = go.AddComponent<StaticCoroutine>();
        }
        return mInstance;
    }

    protected override void OnCreate()
    {
        if (mInstance == null || mInstance.IsDestroyed) mInstance = this;
    }

    public static Routine DoCoroutine(Scene scene, IEnumerator routine)
    {
        var runner = instance(scene);
        return runner.StartRoutine(runner.wrap(routine));
    }

    public static void EndCoroutine(Scene scene, Routine handle) => instance(scene).StopRoutine(handle);

    private IEnumerator wrap(IEnumerator routine)
    {
        yield return StartRoutine(routine);
        Die();
    }

    public void Die()
    {
        // Cleared only when it points to this runner, so another cached one is kept.
        if (mInstance == this) mInstance = null;
        Scene!.Destroy(GameObject);
    }

    protected override void OnApplicationQuit() => mInstance = null;
}
