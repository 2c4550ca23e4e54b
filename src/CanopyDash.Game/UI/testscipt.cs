using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Shell;

// The name is the one the scenes know this component by.
#pragma warning disable CS8981
namespace CanopyDash.Game.UI;

/// <summary>A diagnostic hook: logs a marker and reports a skipped rewarded video to the flow.</summary>
public sealed class testscipt : Behaviour
{
    public void prnt()
    {
        Log.Info("OKOKOKOKOKOKOKOK");
        Log.Info("OKOKOKOKOKOKOKOK");
        Scene!.Find("GameCore")?.GetComponent<GlobalVariables>()?.gameFSM.SendEvent("rewardedskiped");
    }
}
