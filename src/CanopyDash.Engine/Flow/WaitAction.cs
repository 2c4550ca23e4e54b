using System.Collections;
using CanopyDash.Engine.Routines;

namespace CanopyDash.Engine.Flow;

/// <summary>
/// Waits, then sends an event to the machine. The wait is a routine of the state: leaving the state
/// before it fires cancels it. Scaled time by default (it does not run while the game is paused).
/// </summary>
[Serializable]
public sealed class WaitAction : FlowAction
{
    private float seconds;
    private string eventName = "";
    private bool realtime;

    // Waits are read when yielded, so one object serves every run.
    [NonSerialized] private WaitForSeconds? scaledWait;
    [NonSerialized] private WaitForSecondsRealtime? realtimeWait;

    private WaitAction() { }

    /// <param name="realtime">Count unscaled time, so that the wait runs out while the game is paused.</param>
    public WaitAction(float seconds, string eventName, bool realtime = false)
    {
        this.seconds = seconds;
        this.eventName = eventName;
        this.realtime = realtime;
    }

    public float Seconds => seconds;
    public string EventName => eventName;
    public bool Realtime => realtime;

    public override void Run(FlowMachine machine) => machine.StartStateRoutine(Wait(machine));

    private IEnumerator Wait(FlowMachine machine)
    {
        if (realtime) yield return realtimeWait ??= new WaitForSecondsRealtime(seconds);
        else yield return scaledWait ??= new WaitForSeconds(seconds);
        machine.SendEvent(eventName);
    }

    public override string ToString() => $"Wait {seconds} s{(realtime ? " (real time)" : "")}, then send \"{eventName}\"";
}
