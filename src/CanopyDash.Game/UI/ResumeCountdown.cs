using System.Collections;
using CanopyDash.Engine.Routines;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.UI;

/// <summary>
/// The short "3, 2, 1" before a paused or continued run goes on. It counts in real time, since the
/// game stands still meanwhile, and then tells the flow "Resumed".
/// </summary>
public sealed class ResumeCountdown : Behaviour
{
    public Label? label;
    public int from = 3;
    public float stepSeconds = 0.6f;
    private Routine? running;

    public void Begin()
    {
        StopRoutine(running);
        running = StartRoutine(count());
    }

    private IEnumerator count()
    {
        var wait = new WaitForSecondsRealtime(stepSeconds);
        for (int n = from; n >= 1; n--)
        {
            label?.SetNumber(Math.Clamp(n, 0, 9));
            yield return wait;
        }
        running = null;
        Scene!.Find("GameCore")?.GetComponent<GlobalVariables>()?.gameFSM.SendEvent("Resumed");
    }
}
