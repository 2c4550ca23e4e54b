/*
 * Starts loading a scene in the background, holds its activation back, and copies the load's
 * progress to a bar every frame until 0.9 lets the activation through.
 */
using System.Collections;
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>Loads the game scene in the background behind the loading scene's progress bar.</summary>
public sealed class Loader : Behaviour
{
    public SceneLoadOperation? operation;
    public ProgressBar? loadingProgress;

    protected override void OnFirstFrame() =>
        loadingProgress = Scene!.Find("progressbar")?.GetComponent<ProgressBar>();

    public void loadGame() => StartRoutine(loadAsync("Main"));

    public IEnumerator loadAsync(string levelName)
    {
        operation = Context.Scenes.LoadAsync(levelName);
        // OnFrame lifts this hold only after it has written the progress to the bar.
        operation.AllowSceneActivation = false;
        while (!operation.IsDone) yield return null;
    }

    protected override void OnFrame()
    {
        // The bar is null until the first frame looks it up, the operation until a load is
        // started.
        if (loadingProgress == null || operation == null) return;
        loadingProgress.Value = operation.Progress;
        // 0.9 means built: only the activation remains.
        if (operation.Progress >= 0.9f) operation.AllowSceneActivation = true;
    }
}
