using CanopyDash.Engine;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Soak;

/// <summary>--autoplay-give-up: the bot stops playing that many seconds of game time into each run.</summary>
public class AutoplayGiveUpTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Each_run_ends_soon_after_the_bot_gives_up_and_the_next_one_starts(int fps)
    {
        const float giveUp = 12f;
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("firstStart", 1);
        settings.SetInt("tutorial", 1);
        var f = new MainSceneFixture(settings, configure: c =>
        {
            c.Random.Seed(5);
            c.SetService(new AppOptions { Autoplay = true, AutoplayGiveUp = giveUp });
        });
        var bot = f.Scene.Find("GameCore")!.GetComponent<AutoplayBot>()!;
        Assert.True(bot.active);
        Assert.Equal(giveUp, bot.lapseAfter);

        var runLengths = new List<float>();
        float started = -1f;
        string last = f.State;
        // Until three runs ended and a fourth started (at most five minutes).
        for (int i = 0; i < 300 * fps && !(bot.deaths >= 3 && bot.runsStarted > bot.deaths); i++)
        {
            f.Context.Frame(1f / fps);
            string state = f.State;
            if (state != last)
            {
                if (state == "Game Loop" && last != "Game Pause" && last != "Game Resume") started = f.Context.Time.FrameTime;
                if (state == "PreDeath" && started >= 0f) runLengths.Add(f.Context.Time.FrameTime - started);
                last = state;
            }
        }
        Assert.True(bot.deaths >= 3, $"only {bot.deaths} runs ended at {fps} fps");
        Assert.True(bot.runsStarted > bot.deaths, "no run started after the last one ended");
        Assert.Equal(bot.deaths, runLengths.Count);
        // Each run lasts the bot's time and then as long as it takes to run into something: usually a few
        // seconds, but a lane can stay clear for a minute (seed 5 at 144 fps has one of 57 s).
        Assert.All(runLengths, t => Assert.InRange(t, giveUp, giveUp + 90f));
        Assert.True(f.Context.Log.Contains($"given up after {giveUp:0} s of game time"));
    }
}
