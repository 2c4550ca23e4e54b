namespace CanopyDash.Engine.Flow;

/// <summary>Sets the time scale of the game (0 pauses scaled time).</summary>
[Serializable]
public sealed class SetTimeScaleAction : FlowAction
{
    private float timeScale;

    private SetTimeScaleAction() { }

    public SetTimeScaleAction(float timeScale) => this.timeScale = timeScale;

    public override void Run(FlowMachine machine) => machine.Time.TimeScale = timeScale;

    public override string ToString() => $"Time scale {timeScale}";
}
