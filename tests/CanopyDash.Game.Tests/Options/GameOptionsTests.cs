/*
 * Checks how options are read, mended and applied. A table of readers runs the same stored-value
 * tests over many keys, and further tests follow single options into the sound volumes, the run's
 * speed and records, the camera, the frame cap and the reduced-motion choice. Where the game reads
 * an option at start, it is stored before the fixture is built; where a change must act on a
 * running game, it is stored afterwards. File tests work in a temporary folder that lives for one
 * test case, and a second SettingsStore on the same path plays the restart.
 */
using System.Numerics;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.Timing;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Audio;
using CanopyDash.Game.Tests.Runner;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Options;

public sealed class GameOptionsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "canopydash-options-" + Guid.NewGuid().ToString("N"));

    public GameOptionsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Brings options of different types to one signature, so the theories below can treat them
    /// alike; switches come back as 1 or 0 to match the stored integer. The ghost passes its own
    /// default because it is on when nothing is stored. A key used in Choices or BadValues needs an
    /// entry here, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, Func<SettingsStore, Log, int>> Readers = new()
    {
        [GameOptions.MusicVolumeKey] = GameOptions.MusicVolume,
        [GameOptions.EffectsVolumeKey] = GameOptions.EffectsVolume,
        [GameOptions.FrameCapKey] = GameOptions.FrameCap,
        [GameOptions.ReducedMotionKey] = (s, l) => GameOptions.ReducedMotion(s, l) ? 1 : 0,
        [GameOptions.RelaxedSpeedKey] = (s, l) => GameOptions.Switch(s, l, GameOptions.RelaxedSpeedKey) ? 1 : 0,
        [GameOptions.GhostKey] = (s, l) => GameOptions.Switch(s, l, GameOptions.GhostKey, GameOptions.GhostDefault) ? 1 : 0,
        [GameOptions.HighContrastKey] = (s, l) => GameOptions.Switch(s, l, GameOptions.HighContrastKey) ? 1 : 0,
        [GameOptions.HoldToRollKey] = (s, l) => GameOptions.Switch(s, l, GameOptions.HoldToRollKey) ? 1 : 0,
        [GameOptions.JumpToleranceKey] = (s, l) => GameOptions.Switch(s, l, GameOptions.JumpToleranceKey) ? 1 : 0,
    };

    /// <summary>
    /// The other choice has to differ from the default, or the restart check would pass even if
    /// nothing had been stored. The zeros for volume and frame cap matter too: zero is a valid
    /// choice there and must not be taken for a missing value.
    /// </summary>
    public static TheoryData<string, int, int> Choices => new()
    {
        // key, its default, another choice
        { GameOptions.MusicVolumeKey, 100, 30 },
        { GameOptions.MusicVolumeKey, 100, 0 },
        { GameOptions.EffectsVolumeKey, 100, 70 },
        { GameOptions.FrameCapKey, GameTime.DisplayRefreshRate, 144 },
        { GameOptions.FrameCapKey, GameTime.DisplayRefreshRate, 0 },
        { GameOptions.ReducedMotionKey, 0, 1 },
        { GameOptions.RelaxedSpeedKey, 0, 1 },
        { GameOptions.GhostKey, 1, 0 },
        { GameOptions.HighContrastKey, 0, 1 },
        { GameOptions.HoldToRollKey, 0, 1 },
        { GameOptions.JumpToleranceKey, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Each_option_reads_its_default_then_survives_a_restart(string key, int fallback, int choice)
    {
        string path = Path.Combine(folder, "s.txt");
        var log = new Log { WriteToStandardError = false };
        var first = new SettingsStore(path, log);
        // The folder is new and holds no file yet, so this reading shows the default and that a
        // missing file is accepted.
        Assert.Equal(fallback, Readers[key](first, log));
        // No save call follows, so SetInt itself has to bring the value to the file before the
        // next store opens it.
        first.SetInt(key, choice);

        var next = new SettingsStore(path, log);
        Assert.Equal(choice, Readers[key](next, log));
        Assert.DoesNotContain(log.Recent, l => l.Contains("Option"));
    }

    /// <summary>
    /// Being within the range is not enough: 55 is refused although 30 and 70 are taken, and a cap
    /// of 75 although 144 is. The ghost's 2 has to fall back to 1, its own default, and not to 0.
    /// </summary>
    public static TheoryData<string, int> BadValues => new()
    {
        { GameOptions.MusicVolumeKey, 55 },   // between steps
        { GameOptions.MusicVolumeKey, 110 },
        { GameOptions.EffectsVolumeKey, -10 },
        { GameOptions.FrameCapKey, 75 },
        { GameOptions.FrameCapKey, -2 },
        { GameOptions.ReducedMotionKey, 2 },
        { GameOptions.RelaxedSpeedKey, -1 },
        { GameOptions.GhostKey, 2 },
        { GameOptions.HighContrastKey, 3 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_log_line_and_is_mended(string key, int bad)
    {
        string path = Path.Combine(folder, "s.txt");
        var log = new Log { WriteToStandardError = false };
        // SetInt takes the bad value as it is: the checking is done by the readers, not by the
        // store.
        new SettingsStore(path, log).SetInt(key, bad);
        // An empty store yields the default, so the data rows need not repeat it.
        int fallback = Readers[key](SettingsStore.InMemory(log), log);

        var store = new SettingsStore(path, log);
        // The log is shared with the stores above, so only lines added from here on are counted.
        int before = log.Recent.Count;
        Assert.Equal(fallback, Readers[key](store, log));
        // The first reading has replaced the bad value, so this one must add no second line.
        Assert.Equal(fallback, Readers[key](store, log));
        var lines = log.Recent.Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains($"\"{key}\"", lines[0]);
        // GetInt passes by the checks in GameOptions, so a bad value still in the file would show
        // up here.
        Assert.Equal(fallback, new SettingsStore(path, log).GetInt(key)); // the file holds the default now
    }

    [Fact]
    public void Text_where_an_option_belongs_falls_back_with_one_log_line()
    {
        var log = new Log { WriteToStandardError = false };
        var store = SettingsStore.InMemory(log);
        // A string under a key that is read as a number counts as a bad value like the others:
        // default and one line, no exception.
        store.SetString(GameOptions.MusicVolumeKey, "loud");
        int before = log.Recent.Count;
        Assert.Equal(100, GameOptions.MusicVolume(store, log));
        Assert.Single(log.Recent.Skip(before));
    }

    [Fact]
    public void The_volumes_scale_the_sources_by_kind_at_once_also_while_they_play()
    {
        var f = new AudioFixture();
        f.Audio.playSound("MusicGameLoop", false);
        f.Frame(60); // the ambience's fade in is over
        Assert.Equal(0.5f, f.Source("MusicGameLoop").Volume, 4);   // 100 each keeps the authored mix
        Assert.Equal(0.7f, f.Source("AmbianceJungle").Volume, 4);

        f.Context.Settings.SetInt(GameOptions.MusicVolumeKey, 40);
        f.Context.Settings.SetInt(GameOptions.EffectsVolumeKey, 0);
        // Carries the stored numbers over to the sources: 0.5 × 40 / 100 = 0.2 for the music and
        // 0.7 × 0 / 100 = 0 for the ambience, which goes with the effects.
        f.Audio.applyVolumes();
        Assert.Equal(0.2f, f.Source("MusicGameLoop").Volume, 4);   // a playing cue follows at once
        Assert.Equal(0f, f.Source("AmbianceJungle").Volume, 4);
        f.Audio.playSound("PlayerJump", false);
        Assert.Equal(0f, f.Source("PlayerJump").Volume, 4);
        f.Audio.playSound("MusicStart", true);                      // a fade in ends at the scaled volume
        f.Frame(60);
        // 0.24 at 40 percent stands for an authored 0.6; a fade that ended at the authored volume
        // would give 0.6 here.
        Assert.Equal(0.24f, f.Source("MusicStart").Volume, 4);

        f.Context.Settings.SetInt(GameOptions.EffectsVolumeKey, 100);
        f.Audio.applyVolumes();
        f.Audio.playSound("PlayerJump", false);
        // Back at 100 the cue has its full 0.8, which shows that the earlier zero only scaled the
        // authored volume and did not overwrite it.
        Assert.Equal(0.8f, f.Source("PlayerJump").Volume, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_relaxed_run_runs_at_four_fifths_is_marked_in_the_tally_and_sets_no_record(bool relaxed)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        settings.SetInt(GameOptions.RelaxedSpeedKey, relaxed ? 1 : 0);
        var f = new MainSceneFixture(settings);
        f.ClickButton("btnPlay");
        var runner = f.Globals.controller;
        Assert.Equal(relaxed, runner.relaxedRun);
        float factor = relaxed ? GameOptions.RelaxedSpeedFactor : 1f;
        // Checks both ends of the speed curve: time 0 gives the start speed, and a second past
        // accelerationTime gives the end speed, each times the factor.
        Assert.Equal(runner.speed.start * factor, runner.Accelerate(0f), 3);
        Assert.Equal(runner.speed.end * factor, runner.Accelerate(runner.speed.accelerationTime + 1f), 3);

        var scores = f.Globals.achievements;
        scores.increaseScore(1500);
        Assert.Equal(!relaxed, scores.recordHighScore()); // what the runner does at game over
        f.Globals.gameFSM.SendEvent("GameOver2");
        f.Seconds(1.5f);
        f.ClickButton("btnSkipContinue");
        Assert.Equal(relaxed ? "Tally" : "High Score", f.State);
        // A relaxed run is in the tally already; one with a new record shows the high score first
        // and needs this wait.
        if (!relaxed) f.Seconds(4.5f);
        Assert.Equal(relaxed, f.IsShown(CanopyDash.Game.Scoring.Achievements.RelaxedMarkName));
        // The score of 1500 beats the standing record of 1000, so it is only the relaxed mark that
        // keeps the old number in place.
        Assert.Equal(relaxed ? 1000 : 1500, settings.GetInt("highscore"));
        Assert.True(settings.GetInt("totalScore") > 0); // the run still counts for the totals
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_stops_the_shake_and_the_field_of_view_widening(bool reduced)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt(GameOptions.ReducedMotionKey, reduced ? 1 : 0);
        var f = new RunnerFixture(settings);
        var camera = f.Globals.mainCamera;
        var widening = f.Globals.cameraFovEffetc!;

        f.Camera.Shake();
        f.Frame(3);
        // Comparing two truth values covers both rows: with reduced motion the shake must be zero,
        // without it the shake must not be.
        Assert.Equal(reduced, f.Camera.shake == Vector3.Zero);
        f.Camera.Shake(5f);
        Assert.Equal(reduced, f.Camera.shake == Vector3.Zero);

        f.Globals.doCameraFovEffect();
        f.Frame(3);
        // Reduced motion leaves the effect off and the camera already at its final field of view;
        // otherwise the effect is still on its way after three frames.
        Assert.Equal(!reduced, widening.Enabled);
        Assert.Equal(reduced, camera.FieldOfView == widening.To);

        // A burst flies out less, grows half as much and does not spin.
        var burst = f.Scene.CreateObject("burst");
        var piece = f.Scene.CreateObject("piece");
        piece.Transform.SetParent(burst.Transform);
        piece.Transform.LocalPosition = Vector3.UnitX;
        var fx = burst.AddComponent<CanopyDash.Game.Runner.EffectBurst>();
        fx.spread = 4f;
        fx.spin = 360f;
        fx.startScale = 1f;
        fx.endScale = 3f;
        fx.lifetime = 0.5f;
        f.Seconds(0.5f);
        float share = reduced ? CanopyDash.Game.Runner.EffectBurst.SoftShare : 1f;
        // With full motion this is 1 + 4 × 1 × 0.5 = 3. The share scales only the distance flown,
        // not the piece's starting distance of 1, and the tolerance of 0.15 leaves room for the
        // stepping of frames.
        Assert.Equal(1f + 4f * share * 0.5f, piece.Transform.LocalPosition.X, 0.15f);
        // Full growth goes from 1 to 3; half of the added 2 ends at 2.
        Assert.Equal(reduced ? 2f : 3f, piece.Transform.LocalScale.X, 3);
        Assert.Equal(reduced, burst.Transform.LocalRotation == Quaternion.Identity);
    }

    [Theory]
    [InlineData(null, null, GameTime.DisplayRefreshRate)] // a first start follows the display
    [InlineData(144, null, 144)]
    [InlineData(144, 0, 0)]                              // --fps holds for its run
    public void The_stored_frame_cap_is_asked_for_at_start_unless_the_command_line_sets_one(int? stored, int? commandLine, int expected)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        // With null the key stays unset, which is what makes the row a first start.
        if (stored is int cap) settings.SetInt(GameOptions.FrameCapKey, cap);
        // A null FrameRate means the command line set nothing, while 0 is a value of its own: the
        // third row has to give 0 and not fall through to the stored 144.
        var f = new MainSceneFixture(settings, configure: c => c.SetService(new CanopyDash.Engine.AppOptions { FrameRate = commandLine }));
        Assert.Equal(expected, f.Context.Time.TargetFrameRate);
    }

    /// <summary>
    /// Gives the answer it was built with and counts the questions, so a test can tell that the
    /// desktop was left alone. A null answer becomes an exception, so that row covers a probe that
    /// fails, not one that returns null.
    /// </summary>
    private sealed class FakeProbe(bool? answer) : IMotionProbe
    {
        public int Asked;

        public bool? AsksForReducedMotion(out string source)
        {
            Asked++;
            if (answer == null) throw new InvalidOperationException("no desktop");
            source = "the test's desktop";
            return answer;
        }
    }

    [Theory]
    // stored choice (null: none), what the desktop says (null: it cannot tell), in force, asked, the log's source
    [InlineData(null, true, true, true, "the desktop's setting (the test's desktop)")]
    [InlineData(null, false, false, true, "the desktop's setting")]
    [InlineData(null, null, false, true, "the platform does not tell")]
    [InlineData(0, true, false, false, "the player's choice")]
    [InlineData(1, false, true, false, "the player's choice")]
    [InlineData(7, true, false, false, "the player's choice")] // a bad value is cleared: the desktop's wish holds from the next start
    public void Reduced_motion_follows_the_desktop_only_while_the_player_has_not_chosen(int? stored, bool? desktop, bool expected, bool asked, string source)
    {
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        if (stored is int v) settings.SetInt(GameOptions.ReducedMotionKey, v);
        var probe = new FakeProbe(desktop);
        var f = new MainSceneFixture(settings, configure: c => c.SetService<IMotionProbe>(probe));
        // Even the bad 7 counts as a stored choice during this start, so the probe is not asked.
        Assert.Equal(asked ? 1 : 0, probe.Asked);
        var lines = f.Context.Log.Recent.Where(l => l.Contains("Reduced motion is")).ToList();
        Assert.Single(lines);
        Assert.Contains(source, lines[0]);
        // The key is removed and not set to 0, because a stored 0 would count as the player's
        // choice at later starts and shut out the desktop's wish.
        if (stored == 7) Assert.False(settings.HasKey(GameOptions.ReducedMotionKey));
        Assert.Equal(expected, GameOptions.ReducedMotion(f.Context));
        Assert.Contains(expected ? "is on" : "is off", lines[0]);
        // The shake follows what is in force.
        var camera = f.Globals.cameraController;
        camera.Shake(5f);
        Assert.Equal(expected, camera.shake == Vector3.Zero);
        // A choice made in the options wins over the desktop at once and stays stored.
        f.Context.Settings.SetInt(GameOptions.ReducedMotionKey, expected ? 0 : 1);
        Assert.Equal(!expected, GameOptions.ReducedMotion(f.Context));
    }
}
