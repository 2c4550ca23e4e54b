/*
 * Leaves the menu idle until the game starts a run behind it, then wakes it with a key or a click.
 * Time is fed in as host frames, because the wait is measured in real time. With no replay kept
 * the bot plays, otherwise the best replay is shown over and over. Stored data is copied before
 * the showing and compared afterwards, since neither the run nor the waking input may leave a
 * trace.
 */
using CanopyDash.Engine.Input;
using CanopyDash.Game.Replay;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>The menu left alone for 30 s plays a run behind itself until a key or a click, and keeps the player's progress.</summary>
public sealed class AttractModeTests : IDisposable
{
    /// <summary>
    /// Holds the settings and replays of one test; xUnit makes a new instance for each case and
    /// disposes of it afterwards.
    /// </summary>
    private readonly ReplayGame replays = new();

    public void Dispose() => replays.Dispose();

    private Dictionary<string, string> Stored() => replays.Stored();

    private MainSceneFixture Menu(int seed)
    {
        var settings = replays.Settings(inFile: true);
        // A recognisable total, checked at the end to show that the points of the demonstration
        // run were not banked.
        settings.SetInt("totalPoints", 77);
        return replays.Game(seed, settings);
    }

    /// <summary>Host frames of 1/<paramref name="fps"/> s for <paramref name="seconds"/> of real time.</summary>
    private static void Idle(MainSceneFixture f, int fps, float seconds)
    {
        // Rounding keeps a float product just under a whole number from losing a frame: 29.5 s at
        // 144 fps are 4248 frames.
        for (int i = 0; i < (int)MathF.Round(seconds * fps); i++) f.Context.HostFrame(1f / fps);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(144, false)]
    [InlineData(60, true)]
    [InlineData(144, true)]
    public void After_30_s_idle_a_run_plays_behind_the_menu_until_a_key_or_a_click(int fps, bool click)
    {
        var f = Menu(4);
        var attract = f.Scene.Find("GameCore")!.GetComponent<AttractMode>()!;
        var stored = Stored();
        // Stops at 29.5 s, still in the menu; the next second carries the wait past 30 s.
        Idle(f, fps, AttractMode.IdleSeconds - 0.5f);
        Assert.False(attract.Active);
        Assert.Equal("Opening Scene", f.State);
        Idle(f, fps, 1f);
        Assert.True(attract.Active);
        Assert.False(attract.PlaysBestRun); // no replay kept yet: the bot plays
        Idle(f, fps, 20f);
        Assert.True(f.State == "Game Loop", string.Join("\n", f.Context.Log.Recent.TakeLast(30)));
        Assert.True(f.IsShown(MenuNames.MainMenu));
        Assert.False(f.IsShown(MenuNames.Hud));

        if (click) f.Context.Input.TapPointer();
        else f.Context.Input.Tap(Key.Space);
        f.Context.HostFrame(1f / fps);
        Assert.False(attract.Active);
        Assert.Equal("Opening Scene", f.State);
        Assert.True(f.IsShown(MenuNames.MainMenu));
        Assert.False(f.Scene.Find("GameCore")!.GetComponent<AutoplayBot>()!.active);
        // Nothing started and nothing kept; the wait begins anew.
        Idle(f, fps, 5f);
        Assert.Equal("Opening Scene", f.State);
        Assert.Equal(stored, Stored());
        Assert.Equal(77, f.Context.Settings.GetInt("totalPoints"));
        // Five seconds after the input the clock reads about 5, so it was set back to zero and did
        // not go on from its old value.
        Assert.InRange(attract.IdleTime, 4.9f, 5.1f);
    }

    [Fact]
    public void The_best_replay_plays_when_there_is_one_and_runs_again_after_its_crash()
    {
        var f = Menu(6);
        var core = f.Scene.Find("GameCore")!;
        var best = ReplayGame.PlayRun(f, lapseAfter: 8f);
        for (int i = 0; i < 60 * 60 && f.State != "Opening Scene"; i++) f.Frame();
        var attract = core.GetComponent<AttractMode>()!;
        // Taken after the player's own run has been saved, so that a difference can only come from
        // the showing.
        var stored = Stored();

        Idle(f, 60, AttractMode.IdleSeconds + 0.5f);
        Assert.True(attract.PlaysBestRun);
        // Through its crash and into a second showing.
        int starts = 0;
        // Counts entries into the game loop, not frames spent in it, by comparing each state with
        // the one before.
        string last = f.State;
        // CrashStep / 50 gives the seconds up to the crash, and 20 more leave room for the
        // restart. A crash at step 400 makes 28 s, or 1680 frames.
        for (int i = 0; i < 60 * (best.Result.CrashStep / 50 + 20); i++)
        {
            f.Context.HostFrame(1f / 60f);
            if (f.State == "Game Loop" && last != "Game Loop") starts++;
            last = f.State;
        }
        Assert.True(starts >= 2, $"{starts} starts");
        Assert.True(attract.Active);
        f.Context.Input.Tap(Key.Enter);
        f.Context.HostFrame(1f / 60f);
        Assert.Equal("Opening Scene", f.State);
        // Gives a press of PLAY that takes effect late the time to show itself.
        Idle(f, 60, 1f);
        Assert.Equal("Opening Scene", f.State); // Enter did not press PLAY
        Assert.Equal(stored, Stored());
    }
}
