using CanopyDash.Engine.Animation;
using CanopyDash.Engine.Flow;
using CanopyDash.Game.Runner;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

/// <summary>The chase and the dying states on the real scene and its authored flows.</summary>
public class ContactsChaseTests
{
    private static (MainSceneFixture F, Controller Runner) Running()
    {
        // No ad fills, so that no interstitial holds the game's time after a crash; past the tutorial,
        // whose crashes are second tries rather than deaths.
        var settings = CanopyDash.Engine.Settings.SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        var f = new MainSceneFixture(settings, configure: c =>
        {
            c.Random.Seed(5);
            c.SetService(new CanopyDash.Engine.AppOptions { AdsFill = 0 });
        });
        // The bot keeps the runner clear of the track's obstacles while the test looks at the chase.
        f.Scene.Find("GameCore")!.GetComponent<CanopyDash.Game.Shell.AutoplayBot>()!.active = true;
        f.Globals.gameFSM.SendEvent("Play");
        f.Seconds(1f);
        Assert.Equal("Game Loop", f.State);
        return (f, f.Scene.Find("GameCore")!.GetComponent<Controller>()!);
    }

    private static float VillainsBehind(MainSceneFixture f) => -f.Scene.Find("villians")!.Transform.Find("Group")!.LocalPosition.Z;

    private static bool Critical(MainSceneFixture f) => FlowGlobals.For(f.Scene).TryGet("inCriticalState", out bool v) && v;

    [Fact]
    public void A_stumble_brings_the_villains_into_view_until_some_seconds_after_the_last_one()
    {
        var (f, runner) = Running();
        var villains = f.Globals.villainsFSM;
        Assert.Equal(runner.villainRestDistance, VillainsBehind(f));

        runner.DoStumble(null, Controller.StumbleLocation.LeftSide);
        Assert.Equal("Chasing", villains.ActiveStateName);
        Assert.True(Critical(f));
        f.Seconds(3f);
        // Between the camera (13 behind) and the runner.
        Assert.Equal(runner.villainChaseDistance, VillainsBehind(f), 3);

        // Every stumble re-arms the chase.
        villains.SendEvent("StartChase");
        f.Seconds(GameFlowBuilder.ChaseSeconds - 0.5f);
        Assert.Equal("Chasing", villains.ActiveStateName);
        f.Seconds(1f);
        Assert.Equal("Listening", villains.ActiveStateName);
        Assert.False(Critical(f));
        f.Seconds(2f);
        Assert.Equal(runner.villainRestDistance, VillainsBehind(f), 3);
        Assert.Equal("Game Loop", f.State);
    }

    [Fact]
    public void A_crash_stops_the_runner_plays_its_death_and_lets_the_villains_catch_up()
    {
        var (f, runner) = Running();
        runner.DoStumble(null, Controller.StumbleLocation.FrontMiddle);
        Assert.Equal("PreDeath", f.State);
        float z = f.Scene.Find("player")!.Transform.Position.Z;
        f.Seconds(1f);
        Assert.Equal(z, f.Scene.Find("player")!.Transform.Position.Z);
        var model = f.Scene.Find("player")!.Transform.Find("playerController")!.GameObject.GetComponent<AnimationStateMachine>()!;
        Assert.Equal("death", model.CurrentState);
        Assert.True(VillainsBehind(f) < runner.villainRestDistance);
        f.Seconds(1f);
        Assert.Equal("Death Scene", f.State);
        Assert.Equal(runner.villainCatchDistance, VillainsBehind(f), 3);

        // The next run starts with the villains out of sight and no chase left over.
        f.Globals.gameFSM.SendEvent("SkipContinue");
        for (int i = 0; i < 60 * 20 && f.State != "Opening Scene"; i++) f.Frame(); // the tally runs first
        Assert.Equal("Opening Scene", f.State);
        f.Globals.gameFSM.SendEvent("Play");
        f.Frame();
        Assert.Equal(runner.villainRestDistance, VillainsBehind(f));
        Assert.False(Critical(f));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void A_runner_that_crashes_in_mid_air_falls_to_the_ground_where_it_crashed(float fps)
    {
        var (f, runner) = Running();
        var player = f.Scene.Find("player")!.Transform;
        var villains = f.Scene.Find("villians")!.Transform;
        float ground = player.Position.Y;
        runner.doJump();
        for (int i = 0; i < 600 && player.Position.Y < ground + 6f; i++) f.Context.Frame(1f / fps);
        var crashedAt = player.Position;
        Assert.True(crashedAt.Y > ground + 5f);

        runner.DoStumble(null, Controller.StumbleLocation.FrontMiddle);
        Assert.Equal("PreDeath", f.State);
        for (int i = 0; i < (int)(1.5f * fps); i++) f.Context.Frame(1f / fps);
        var p = player.Position;
        Assert.Equal(ground, p.Y, 2);
        // Straight down: the crash holds it where it was in every other way.
        Assert.Equal((crashedAt.X, crashedAt.Z), (p.X, p.Z));
        Assert.Equal(ground, villains.Position.Y, 1);
        Assert.True(VillainsBehind(f) < runner.villainRestDistance);
    }
}
