using CanopyDash.Engine;
using CanopyDash.Engine.Ads;
using CanopyDash.Engine.Flow;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Game.Ads;
using CanopyDash.Game.Scenes.Ads;
using CanopyDash.Game.Tests.Scenes;

namespace CanopyDash.Game.Tests.Ads;

/// <summary>
/// The real game scene on house ads set up for one path (fill, failure, load delay), the tutorial
/// already done. <see cref="Record"/> swaps the game flow for a recorder of the ads' flow events.
/// </summary>
internal sealed class AdsFixture
{
    public MainSceneFixture Game { get; }
    public HouseAdNetwork Network { get; }
    public AdsController Ads => Game.Scene.Find(AdsInterfaceBuilder.AdsRoot)!.GetComponent<AdsController>()!;
    public List<string> Events { get; } = new();

    public AdsFixture(int fill = 100, int fail = 0, double delay = 0, float rewardedSeconds = 1f)
    {
        var settings = SettingsStore.InMemory(new Log());
        settings.SetInt("tutorial", 1);
        Game = new MainSceneFixture(settings, configure: c => c.SetService(new AppOptions { AdsFill = fill, AdsFail = fail, AdsDelay = delay, Seed = 1 }));
        Network = ((HouseAdService)Game.Context.GetService<IAdService>()!).Network;
        Network.Config.RewardedSeconds = rewardedSeconds;
        Network.Config.InterstitialSeconds = rewardedSeconds;
        Game.Frame(3);
    }

    /// <summary>From now on the ads' flow events are recorded instead of driving the game flow.</summary>
    public void Record()
    {
        var host = Game.Scene.CreateObject("recorder");
        var machine = host.AddComponent<FlowMachine>();
        machine.MachineName = "Recorder";
        machine.AddState("Idle");
        foreach (var name in new[] { "rewardedbuttonpressed", "rewardedfinished", "rewardedskiped" })
        {
            machine.AddState(name).OnEnter(new CallAction(m => Events.Add(m.ActiveStateName)));
            machine.OnAny(name, name);
        }
        machine.StartState = "Idle";
        Game.Frame();
        Game.Globals.gameFSM = machine;
    }

    /// <summary>Lets the countdown of the ad on screen run out.</summary>
    public void WatchToTheEnd()
    {
        for (int i = 0; i < 600 && Network.Showing is { CountdownOver: false }; i++) Game.Frame();
        Game.Frame();
    }

    public void CloseAd()
    {
        Network.Close();
        Game.Frame(2);
    }
}
