/*
 * Tests the audio controller on the small scene of AudioFixture: the sound setting that gates
 * plays, the lookup of cues by name, fades, pitch, muting, footsteps and delayed plays. A test
 * calls the controller, steps frames of a sixtieth of a second and reads the state of the
 * AudioSource behind a cue. The frame counts follow from the half-second fade: 15 frames are half
 * of it, 30 reach its end, and 40 or 60 leave it well behind.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Audio;
using Xunit;

namespace CanopyDash.Game.Tests.Audio;

public class AudioControllerTests
{
    /// <summary>
    /// With null the key is never written, so a test can check what the controller does when the
    /// setting is missing.
    /// </summary>
    private static SettingsStore Store(int? audio)
    {
        var store = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        if (audio is int a) store.SetInt("audio", a);
        return store;
    }

    /// <summary>
    /// No cue is called "PlayerJumpp", so it shows the order of the checks: with sound on or unset
    /// the lookup fails and logs, while with sound off the gate returns first and nothing is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(null, "PlayerJump", true, false)]
    [InlineData(null, "PlayerJumpp", false, true)]
    [InlineData(1, "PlayerJump", true, false)]
    [InlineData(1, "PlayerJumpp", false, true)]
    [InlineData(0, "PlayerJump", false, false)]
    [InlineData(0, "PlayerJumpp", false, false)]
    public void Play_calls_pass_the_audio_gate_then_look_the_cue_up(int? audio, string cue, bool plays, bool logs)
    {
        var f = new AudioFixture(Store(audio));
        f.Source("AmbianceJungle").Stop();
        f.Audio.playSound(cue, false);
        f.Audio.playSoundPitched(cue, 1.3f);
        Assert.Equal(plays, f.Source("PlayerJump").IsPlaying);
        // Both the plain and the pitched call log the missing cue, hence 2.
        Assert.Equal(logs ? 2 : 0, f.LogLines("Audio clip not found:" + cue));
    }

    [Fact]
    public void Stop_and_pause_ignore_the_gate_and_log_unknown_cues()
    {
        var f = new AudioFixture();
        f.Audio.playSound("MusicStart", false);
        // The gate closes only after the music has started, so there is a playing source left to
        // pause and stop.
        f.Context.Settings.SetInt("audio", 0);
        f.Audio.pauseSound("MusicStart");
        Assert.True(f.Source("MusicStart").IsPaused);
        f.Audio.stopSound("MusicStart", false);
        Assert.False(f.Source("MusicStart").IsPaused || f.Source("MusicStart").IsPlaying);
        f.Audio.stopSound("NoSuchCue", false);
        f.Audio.pauseSound("NoSuchCue");
        Assert.Equal(2, f.LogLines("Audio clip not found:NoSuchCue"));
    }

    [Fact]
    public void Lookup_is_exact_and_the_last_duplicate_wins()
    {
        // Group 6 is listed before the second "Dup" of group 2. If the order of creation decided,
        // the volume would be 0.5; since the order of groups decides, it is 0.9.
        var f = new AudioFixture(cues: new[] { (1, "Dup", 0.3f, false), (2, "Other", 1f, false), (6, "Dup", 0.9f, false), (2, "Dup", 0.5f, false) });
        var item = f.Audio.getAudoClip("Dup")!;
        Assert.Equal(0.9f, item.defaultVolume); // the later group wins over the later entry of an earlier group
        Assert.Null(f.Audio.getAudoClip("dup"));

        f.Audio.playSound("dup", false);
        Assert.Equal(1, f.LogLines("Audio clip not found:dup"));
        f.Audio.playSound("Dup", false);
        Assert.True(item.audioSource.IsPlaying);
        // Group 4 got no cue and group 6 got one, so the duplicates in the other groups add
        // nothing to these two lists.
        Assert.Equal(1, f.Audio.villainEffects.Count + f.Audio.UiEffetcs.Count);
    }

    [Fact]
    public void Fades_end_exactly_on_real_time_also_while_the_game_is_paused()
    {
        var f = new AudioFixture();
        // With game time stopped, a fade that counted scaled time would stay at volume 0 for good.
        f.Context.Time.TimeScale = 0f;
        f.Audio.playSound("MusicStart", true);
        var source = f.Source("MusicStart");
        Assert.Equal(0f, source.Volume);
        f.Frame(15); // 0.25 s: half way
        Assert.InRange(source.Volume, 0.3f - 0.02f, 0.3f + 0.02f);
        f.Frame(15); // 0.5 s: the sum has not passed fadeTime yet, so the last step may overshoot
        Assert.InRange(source.Volume, 0.58f, 0.62f);
        // This frame takes the sum past the fade time. The fade then sets the cue's own volume
        // exactly, whatever the last step overshot, and clears itself.
        f.Frame(1);
        Assert.Equal(0.6f, source.Volume);
        Assert.Null(f.Audio.getAudoClip("MusicStart")!.fade);

        f.Audio.stopSound("MusicStart", true);
        // 32 frames are about 0.53 s, just past the half-second fade, at whose end the source is
        // stopped as well as silent.
        f.Frame(32);
        Assert.Equal(0f, source.Volume);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_play_during_a_fade_out_cancels_it()
    {
        var f = new AudioFixture();
        f.Audio.playSound("AmbianceJungle", false);
        f.Audio.stopSound("AmbianceJungle", true);
        // Ten frames are about 0.17 s, so the fade-out is still under way when the new play comes.
        f.Frame(10);
        f.Audio.playSound("AmbianceJungle", true);
        // A full second outlasts both fades. Had the old fade-out lived on, it would have stopped
        // the source by now.
        f.Frame(60);
        var source = f.Source("AmbianceJungle");
        Assert.True(source.IsPlaying);
        Assert.Equal(0.7f, source.Volume);
    }

    [Fact]
    public void A_plain_play_uses_the_clips_own_pitch_after_a_pitched_one()
    {
        var f = new AudioFixture();
        f.Audio.playSoundPitched("PowerupCoin", 1.2f);
        Assert.Equal(1.2f, f.Source("PowerupCoin").Pitch);
        f.Audio.playSound("PowerupCoin", false);
        Assert.Equal(1f, f.Source("PowerupCoin").Pitch);
    }

    [Fact]
    public void Muting_silences_every_playing_source_and_unmuting_brings_the_footsteps_back()
    {
        var f = new AudioFixture();
        f.Controller.playerIsRunning = true;
        f.Audio.playSound("MusicGameLoop", false);
        f.Audio.playSound("PowerupVacuumLoop", false);
        f.Context.Time.TimeScale = 1f;
        f.Frame(3);
        Assert.True(f.Source("PlayerFootSteps").IsPlaying);

        f.Audio.setAudio(false);
        f.Frame(40);
        foreach (var cue in new[] { "AmbianceJungle", "MusicGameLoop", "PowerupVacuumLoop", "PlayerFootSteps" })
            Assert.False(f.Source(cue).IsPlaying, cue);
        // The default of 1 makes this strict: a 0 can only come from a value that setAudio really
        // stored.
        Assert.Equal(0, f.Context.Settings.GetInt("audio", 1));
        f.Frame(10);
        Assert.False(f.Source("PlayerFootSteps").IsPlaying); // sound off: the loop is not started

        f.Audio.setAudio(true);
        f.Frame(3);
        Assert.True(f.Source("PlayerFootSteps").IsPlaying);
        Assert.True(f.Source("AmbianceJungle").IsPlaying);
    }

    [Fact]
    public void A_quick_mute_and_unmute_keeps_the_ambience()
    {
        var f = new AudioFixture();
        f.Audio.muteGame(true);
        // Five frames are far less than the fade, so unmuting meets an ambience that is still
        // fading out and must bring it back to full volume.
        f.Frame(5);
        f.Audio.muteGame(false);
        f.Frame(60);
        Assert.True(f.Source("AmbianceJungle").IsPlaying);
        Assert.Equal(0.7f, f.Source("AmbianceJungle").Volume);
    }

    [Fact]
    public void Footsteps_follow_the_runner_and_are_silent_in_the_air_and_rolled()
    {
        var f = new AudioFixture();
        var steps = f.Source("PlayerFootSteps");
        f.Frame(3);
        Assert.False(steps.IsPlaying); // standing on the menu

        f.Controller.playerIsRunning = true;
        f.Frame(2);
        Assert.True(steps.IsPlaying);
        Assert.Equal(0.4f, steps.Volume);

        f.Controller.isJumping = true;
        f.Frame(2);
        Assert.Equal(0f, steps.Volume);
        f.Controller.isJumping = false;
        f.Frame(2);
        Assert.Equal(0.4f, steps.Volume);

        // The jump flag is off again here, so the lower height alone must silence the steps. The
        // source keeps running at volume 0 and is not stopped.
        f.Mover.Height = 1.4f;
        f.Frame(2);
        Assert.Equal(0f, steps.Volume);
        f.Mover.Height = 3.5f;
        f.Frame(2);
        Assert.Equal(0.4f, steps.Volume);

        f.Controller.playerIsRunning = false;
        f.Frame(1);
        Assert.True(steps.IsPlaying); // a step without advancing is not a stop
        f.Frame(20);
        Assert.False(steps.IsPlaying);
    }

    [Fact]
    public void A_delayed_play_waits_game_time_and_reads_the_gate_at_its_end()
    {
        var f = new AudioFixture();
        f.Audio.playSoundDelayed("PlayerJump", false, 0.5f);
        // 20 frames are 0.33 s of the 0.5 s delay. The setting changes while the play is waiting,
        // and the next 20 frames carry it past the end, where the closed gate must hold it back.
        f.Frame(20);
        Assert.False(f.Source("PlayerJump").IsPlaying);
        f.Context.Settings.SetInt("audio", 0);
        f.Frame(20);
        Assert.False(f.Source("PlayerJump").IsPlaying);

        f.Context.Settings.SetInt("audio", 1);
        f.Audio.playSoundDelayed("PlayerJump", false, 0.5f);
        f.Frame(32);
        Assert.True(f.Source("PlayerJump").IsPlaying);
    }

    [Fact]
    public void The_mute_option_mutes_the_listener_and_leaves_the_setting()
    {
        var store = Store(1);
        // The options have to be registered through configure, which runs before the scene is
        // loaded.
        var f = new AudioFixture(store, configure: c => c.SetService(new AppOptions { Mute = true }));
        Assert.True(AudioListener.For(f.Context).Muted);
        Assert.Equal(1, store.GetInt("audio"));
        Assert.True(f.Source("AmbianceJungle").IsPlaying); // it plays, unheard, so unmuting resumes it

        // The setting was already 1, so this toggle only lifts the listener's mute. It must not
        // flip the setting to 0.
        f.Audio.toggleAudio(); // the player's switch lifts the start-up mute
        Assert.False(AudioListener.For(f.Context).Muted);
        Assert.Equal(1, store.GetInt("audio"));
    }
}
