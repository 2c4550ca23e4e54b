using CanopyDash.Engine.Flow;

namespace CanopyDash.Game.Replay;

/// <summary>Calls on entering or leaving a state of the game's flow, for what watches runs without running them.</summary>
internal static class FlowHooks
{
    public static void On(FlowMachine flow, string state, Action<FlowMachine>? enter = null, Action<FlowMachine>? exit = null)
    {
        var s = flow.GetState(state);
        if (s == null) return;
        if (enter != null) s.OnEnter(new CallAction(enter));
        if (exit != null) s.OnExit(new CallAction(exit));
    }
}
