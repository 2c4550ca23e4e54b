using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine;

/// <summary>
/// A scene being built in the background. Progress runs from 0 to 0.9 while building; with
/// activation held back it stays at 0.9 until <see cref="AllowSceneActivation"/> is set.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly IEnumerator<float> build;
    private float buildProgress;

    internal Scene Scene { get; }
    internal bool BuildDone { get; private set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : BuildDone ? 0.9f : 0.9f * buildProgress;

    internal SceneLoadOperation(Scene scene, IEnumerator<float> build)
    {
        Scene = scene;
        this.build = build;
    }

    internal void Step()
    {
        if (BuildDone) return;
        if (build.MoveNext()) buildProgress = Math.Clamp(build.Current, buildProgress, 1f);
        else { BuildDone = true; buildProgress = 1f; build.Dispose(); }
    }

    internal void MarkActivated() => IsDone = true;
}
