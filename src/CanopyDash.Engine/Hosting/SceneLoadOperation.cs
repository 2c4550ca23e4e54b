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

    /// <summary>
    /// What a builder yields instead of a progress while it waits on work elsewhere (the thread pool):
    /// the build goes on at the next frame, and the frame goes on meanwhile.
    /// </summary>
    public const float NextFrame = -1f;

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

    /// <summary>Runs the build up to its next yield; false when it asked to wait for the next frame.</summary>
    internal bool Step()
    {
        if (BuildDone) return true;
        if (!build.MoveNext())
        {
            BuildDone = true;
            buildProgress = 1f;
            build.Dispose();
            return true;
        }
        if (build.Current == NextFrame) return false;
        buildProgress = Math.Clamp(build.Current, buildProgress, 1f);
        return true;
    }

    internal void MarkActivated() => IsDone = true;
}
