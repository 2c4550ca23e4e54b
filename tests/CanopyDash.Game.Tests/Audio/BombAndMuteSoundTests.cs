/*
 * Checks the rhythm of the bomb's tick and that sounds come back correctly after a mute or a
 * pause. The tests set up a moment in a PowerupRun, such as a bomb just collected or the shop
 * open, and then compare which sources play. Starts does the listening over time: it steps frames
 * at a chosen rate and notes when a cue begins or begins again. The bomb's length is read from its
 * power-up, so the tests follow a change of duration.
 */
using CanopyDash.Engine.Audio;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Tests.Powerups;
using Xunit;

namespace CanopyDash.Game.Tests.Audio;

/// <summary>The bomb's countdown, and what switching the sound off and on again brings back.</summary>
public class BombAndMuteSoundTests
{
    private static AudioController Audio(PowerupRun run) => run.Scene.Find("GameCore")!.GetComponent<AudioController>()!;
    private static AudioSource Source(PowerupRun run, string cue) => Audio(run).getAudoClip(cue)!.audioSource;

    /// <summary>Steps frames of the given rate and returns the game times at which the cue (re)started.</summary>
    private static List<float> Starts(PowerupRun run, string cue, float seconds, int fps, bool countPlaying = false)
    {
        var source = Source(run, cue);
        var starts = new List<float>();
        // A cue that is already playing has no start to detect. With countPlaying set it is
        // entered as a start at time 0.
        if (countPlaying && source.IsPlaying) starts.Add(0f);
        bool wasPlaying = source.IsPlaying;
        float lastTime = source.Time;
        float t0 = run.F.Context.Time.Time;
        for (int i = 0; i < (int)MathF.Ceiling(seconds * fps); i++)
        {
            run.F.Context.Frame(1f / fps);
            // A start is either a change from stopped to playing or a playback position that jumps
            // back, which catches a tick restarted before it ended. A looping clip that wraps
            // round counts as well.
            if (source.IsPlaying && (!wasPlaying || source.Time < lastTime)) starts.Add(run.F.Context.Time.Time - t0);
            wasPlaying = source.IsPlaying;
            lastTime = source.Time;
        }
        return starts;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_bomb_ticks_through_its_whole_countdown_and_faster_near_the_end(int fps)
    {
        var run = new PowerupRun();
        run.P.doBombCollected();
        float duration = run.P.getPowerUp(PowerupController.powerUpTypes.Bomb)!.duration;
        var ticks = Starts(run, "PowerupBombTick", duration + 1f, fps);
        // The pickup starts this tick inside doBombCollected, before Starts begins to listen, so
        // it has to be added by hand.
        ticks.Insert(0, 0f); // the pickup's tick

        // No second of the countdown is silent, and none comes after the explosion.
        for (float t = 0f; t + 1.1f <= duration; t += 0.5f)
            Assert.Contains(ticks, x => x >= t && x < t + 1.1f);
        // Starts listened for one second beyond the countdown, so a late tick would be in the
        // list. The 0.05 s leaves room for one frame at 30 fps, which is 0.033 s.
        Assert.DoesNotContain(ticks, x => x > duration + 0.05f);
        // Gives the mean distance between ticks in a range: ticks at 0, 1, 2 and 3 give 3 / 3 = 1
        // s. The range needs at least two ticks, since a single one gives 0 / 0, which is NaN and
        // fails the comparison below.
        float Gap(float from, float to)
        {
            var inside = ticks.Where(x => x >= from && x <= to).ToList();
            return (inside[^1] - inside[0]) / (inside.Count - 1);
        }
        Assert.True(Gap(duration - 1.5f, duration) < Gap(0f, 3f) / 2f, string.Join(", ", ticks.Select(x => x.ToString("0.00"))));
    }

    [Theory]
    [InlineData("vacuum")]
    [InlineData("bomb")]
    [InlineData("shop")]
    [InlineData("pause")]
    public void Sound_on_again_brings_back_exactly_what_was_playing(string moment)
    {
        // The shop is reached from the menu, so that case must not start a run.
        var run = new PowerupRun(play: moment != "shop");
        var audio = Audio(run);
        if (moment == "shop")
        {
            run.F.Frame(40);
            run.F.ClickButton("btnShop");
            run.F.Frame(30);
            Assert.Equal("Shop", run.State);
        }
        else
        {
            run.Seconds(1f);
            if (moment == "vacuum") run.P.doVacuumCollected();
            if (moment == "bomb") run.P.doBombCollected();
            if (moment == "pause") run.Send("PauseGame");
            run.Seconds(1f);
        }
        string[] loops = { "MusicStart", "MusicGameLoop", "MusicPause", "PowerupVacuumLoop", "AmbianceJungle" };
        // ToHashSet reads the sources right here. A lazy query would only be evaluated after the
        // mute and would compare the later state with itself.
        var before = loops.Where(c => Source(run, c).IsPlaying).ToHashSet();

        audio.setAudio(false);
        run.F.Frame(40);
        Assert.All(loops, c => Assert.False(Source(run, c).IsPlaying, c));
        audio.setAudio(true);
        run.F.Frame(40);

        var after = loops.Where(c => Source(run, c).IsPlaying).ToHashSet();
        Assert.Equal(before.OrderBy(c => c), after.OrderBy(c => c));
        // Equal sets could both be empty, so one cue that must be playing is named for each
        // moment.
        string expected = moment switch
        {
            "vacuum" => "PowerupVacuumLoop",
            "shop" => "MusicStart",
            "pause" => "MusicPause",
            _ => "AmbianceJungle",
        };
        Assert.Contains(expected, after);
        if (moment == "bomb")
        {
            // The run's theme is silent while the bomb counts down, and unmuting must not start it
            // early.
            Assert.DoesNotContain("MusicGameLoop", after);
            Assert.NotEmpty(Starts(run, "PowerupBombTick", 1.1f, 60)); // the tick comes back by itself
        }
    }

    [Fact]
    public void Resuming_after_the_explosion_starts_the_music_once_when_the_bomb_is_done()
    {
        var run = new PowerupRun();
        run.P.doBombCollected();
        float duration = run.P.getPowerUp(PowerupController.powerUpTypes.Bomb)!.duration;
        // One second past the duration, so the explosion is over when the pause begins.
        run.Seconds(duration + 1f);
        run.Send("PauseGame");
        run.Seconds(0.5f);
        Assert.False(Source(run, "MusicGameLoop").IsPlaying);
        run.Send("ResumeGame");
        // The resume may start the music at once, before Starts listens. countPlaying counts that
        // as a start, so a second one within the six seconds would make two.
        var starts = Starts(run, "MusicGameLoop", 6f, 60, countPlaying: true);
        Assert.Single(starts);
        Assert.True(Source(run, "MusicGameLoop").IsPlaying);
    }
}
