/*
 * Plays through the main scene and checks which music and ambience sound in the menu, the shop, a
 * run, a pause and after a resume. The tests move the game with state machine events, button
 * clicks or keys, then step enough frames for the fades to end before they read the sources.
 * Unlike the tests on the small audio scene, they call the audio controller directly only to start
 * extra cues before a pause.
 */
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Input;
using CanopyDash.Game.Audio;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Audio;

/// <summary>The sound of the real scene as the flow drives it.</summary>
public class AudioFlowTests
{
    /// <summary>
    /// Looks the controller up anew at each call. It throws if the scene has no such cue, so a
    /// renamed cue fails the test at once.
    /// </summary>
    private static AudioSource Source(MainSceneFixture f, string cue) =>
        f.Scene.Find("GameCore")!.GetComponent<AudioController>()!.getAudoClip(cue)!.audioSource;

    [Fact]
    public void The_menu_has_the_jungle_and_its_music_and_a_run_switches_to_the_theme()
    {
        var f = new MainSceneFixture();
        f.Frame(40);
        Assert.True(Source(f, "AmbianceJungle").IsPlaying);
        Assert.True(Source(f, "MusicStart").IsPlaying);

        f.Globals.gameFSM.SendEvent("Play");
        // The menu music fades out instead of stopping at once, so it is only checked after 40
        // frames.
        f.Frame(40);
        Assert.Equal("Game Loop", f.State);
        Assert.False(Source(f, "MusicStart").IsPlaying);
        Assert.True(Source(f, "MusicGameLoop").IsPlaying);
        Assert.True(Source(f, "AmbianceJungle").IsPlaying);
    }

    [Fact]
    public void The_menu_music_plays_on_through_the_shop()
    {
        var f = new MainSceneFixture();
        f.Frame(40);
        var music = Source(f, "MusicStart");
        f.ClickButton("btnShop");
        f.Frame(60);
        Assert.Equal("Shop", f.State);
        Assert.True(music.IsPlaying);
        // IsPlaying alone would not reveal a restart, as a restarted source plays too. The
        // playback position does: it would fall back below this value.
        float before = music.Time;

        f.ClickButton("btnShopHome");
        f.Frame(2);
        Assert.Equal("Opening Scene", f.State);
        Assert.True(music.IsPlaying);
        Assert.True(music.Time >= before, "the music started again from the top");
    }

    /// <summary>
    /// Three cases: a plain run, a chase and a combat. Chase cues come back only with the chase,
    /// and combat puts its own music in place of the run's theme.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Pause_plays_the_pause_music_and_resume_restores_the_right_theme(bool critical, bool combat)
    {
        var f = new MainSceneFixture();
        f.Globals.gameFSM.SendEvent("Play");
        f.Frame(5);
        var audio = f.Scene.Find("GameCore")!.GetComponent<AudioController>()!;
        // These cues are started by hand so that the pause has something to stop besides the
        // theme.
        audio.playSound("MusicKungfu", false);
        audio.playSound("MusicStumple", false);
        audio.playSound("VillainStumple", false);

        f.Globals.gameFSM.SendEvent("PauseGame");
        f.Frame(2);
        Assert.Equal("Game Pause", f.State);
        foreach (var cue in new[] { "MusicGameLoop", "MusicStumple", "VillainStumple", "MusicKungfu" })
            Assert.False(Source(f, cue).IsPlaying, cue);
        Assert.True(Source(f, "MusicPause").IsPlaying);

        // The chase and combat states are set only while paused, so the resume must go by the
        // state it finds and not by what was playing before.
        if (critical) f.Globals.villainsFSM.SendEvent("StartChase");
        // The flag is static and would outlive this fixture, so the finally block clears it even
        // when an assertion fails.
        CharacterObstacle.inCombatZone = combat;
        try
        {
            f.Globals.gameFSM.SendEvent("ResumeGame");
            f.Frame(40); // time is still held by the countdown: the fades run on real time
            Assert.False(Source(f, "MusicPause").IsPlaying);
            Assert.Equal(critical, Source(f, "MusicStumple").IsPlaying);
            Assert.Equal(critical, Source(f, "VillainStumple").IsPlaying);
            Assert.Equal(combat, Source(f, "MusicKungfu").IsPlaying);
            Assert.Equal(!combat, Source(f, "MusicGameLoop").IsPlaying);
            // The clip's name is also its cue name, so it leads back to the default volume.
            // Equality shows that the fade-in has ended at full volume.
            var theme = Source(f, combat ? "MusicKungfu" : "MusicGameLoop");
            Assert.Equal(audio.getAudoClip(theme.Clip!.Name)!.defaultVolume, theme.Volume);
        }
        finally { CharacterObstacle.inCombatZone = false; }
    }

    [Fact]
    public void The_m_key_switches_the_sound_off_and_on()
    {
        var f = new MainSceneFixture();
        f.Frame(5);
        f.TapKey(Key.M);
        // The setting changes with the key press, but the sources fade, so they are only checked
        // after 40 frames.
        f.Frame(40);
        Assert.Equal(0, f.Context.Settings.GetInt("audio"));
        Assert.False(Source(f, "AmbianceJungle").IsPlaying);
        Assert.False(Source(f, "MusicStart").IsPlaying);

        f.TapKey(Key.M);
        f.Frame(40);
        Assert.Equal(1, f.Context.Settings.GetInt("audio"));
        Assert.True(Source(f, "AmbianceJungle").IsPlaying);
        Assert.True(Source(f, "MusicStart").IsPlaying);
    }
}
