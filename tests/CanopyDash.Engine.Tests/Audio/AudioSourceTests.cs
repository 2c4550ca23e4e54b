/*
 * Checks the logical playback state of an audio source: playing, paused or stopped, its time, and
 * what it does when its object stops running or is copied. State changes show on the source at
 * once, while time moves when the fixture steps a frame of 1/16 s. The frame that starts or
 * resumes a sound does not advance it, hence the many counts written as 1 + n. Sixteenths are
 * exact in binary floating point, so many times are compared without a tolerance.
 */
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly AudioFixture f = new();

    [Fact]
    public void Play_pause_unpause_and_stop_move_through_the_states()
    {
        var s = f.Source(seconds: 2f);
        Assert.False(s.IsPlaying);

        s.Play();
        f.Frames(1 + 4); // the start, then a quarter second
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time);

        s.Pause();
        f.Frames(4);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.25f, s.Time);

        s.UnPause();
        // One frame resumes and two advance: 0.25 + 2/16 = 0.375.
        f.Frames(1 + 2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.375f, s.Time);

        s.Play(); // restarts
        Assert.Equal(0f, s.Time);
        f.Frames(1);
        Assert.Equal(0f, s.Time); // heard from where it started
        f.Frames(1);
        Assert.Equal(AudioFixture.Frame, s.Time);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(0f, s.Time);
        s.UnPause(); // nothing to resume
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_non_looping_source_stops_by_itself_at_the_end_and_a_looping_one_wraps()
    {
        var once = f.Source(seconds: 1f);
        var looped = f.Source(seconds: 1f, loop: true, name: "Loop");
        once.Play();
        looped.Play();
        f.Frames(1); // the start

        // Fifteen frames reach 15/16 = 0.9375 s, and the sixteenth reaches the end, where the
        // source stops and its time returns to 0.
        f.Frames(15);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.9375f, once.Time);

        f.Frames(1);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);

        // The looping source has now advanced 15 + 1 + 8 = 24 frames, or 1.5 s, which wraps to 0.5
        // s in its 1 s clip.
        f.Frames(8);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.5f, looped.Time, 5);
    }

    /// <summary>
    /// Eight frames are 0.5 s of real time, multiplied by the pitch. At pitch 0 the time stands
    /// still but the source still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Pitch_scales_how_fast_time_advances(float pitch, float expected)
    {
        var s = f.Source(seconds: 4f);
        s.Pitch = pitch;
        s.Play();
        f.Frames(1 + 8); // the start, then half a second
        Assert.Equal(expected, s.Time, 5);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Sound follows unscaled time: 8 frames give 0.5 s and 8 more finish the 1 s clip, although
    /// game time is frozen.
    /// </summary>
    [Fact]
    public void A_time_scale_of_zero_does_not_stop_or_slow_sound()
    {
        var s = f.Source(seconds: 1f);
        f.Context.Time.TimeScale = 0f;
        s.Play();
        f.Frames(1 + 8);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Time);
        f.Frames(8);
        Assert.False(s.IsPlaying);
    }

    public static TheoryData<string> Interruptions => new() { "deactivate object", "deactivate parent", "disable", "destroy" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Stopping_to_run_stops_playback_and_silences_the_voice_at_once(string how)
    {
        var parent = f.Scene.CreateObject("Parent");
        var s = f.Scene.CreateObject("Speaker", parent).AddComponent<AudioSource>();
        s.Clip = AudioFixture.Clip(2f);
        s.Play();
        f.Frames(4);
        // Read before the interruption, while the source still holds a voice.
        int voice = s.Voice;
        Assert.True(f.Output.Voices.ContainsKey(voice));

        switch (how)
        {
            case "deactivate object": s.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable": s.Enabled = false; break;
            // Destruction gets a frame to take effect; the other cases must silence the voice
            // without one.
            case "destroy": f.Scene.Destroy(s.GameObject); f.Frames(1); break;
        }

        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Empty(f.Output.Voices);

        if (how == "destroy") return;
        // Undoes whichever switch was used; setting the others to true again changes nothing. A
        // destroyed object has nothing to bring back, so that case has already returned.
        s.GameObject.SetActive(true);
        parent.SetActive(true);
        s.Enabled = true;
        f.Frames(2);
        Assert.False(s.IsPlaying); // coming back does not resume
    }

    [Fact]
    public void A_source_that_is_not_running_cannot_play_and_says_so_once()
    {
        var s = f.Source();
        s.GameObject.SetActive(false);
        s.Play();
        s.Play();
        Assert.False(s.IsPlaying);
        // Two refused plays leave one line, so a Play repeated in a loop does not flood the log.
        Assert.Single(f.Context.Log.Recent, l => l.Contains("cannot play"));

        var empty = f.Scene.CreateObject("Empty").AddComponent<AudioSource>();
        empty.Play();
        Assert.False(empty.IsPlaying);
        Assert.True(f.Context.Log.Contains("has no clip"));
    }

    /// <summary>
    /// A position set while stopped is used by one Play and then forgotten. Stop returns the time
    /// to 0, so a caller who wants to resume later must read the time before stopping.
    /// </summary>
    [Fact]
    public void Time_set_while_stopped_is_where_the_next_play_starts()
    {
        var s = f.Source(seconds: 4f);
        s.Time = 2.5f;
        s.Play();
        f.Frames(1);
        Assert.Equal(2.5f, s.Time);
        Assert.Equal(2.5f, f.Output.Voices[s.Voice].StartTime);

        // Without a position set, Play starts from the beginning again.
        s.Stop();
        s.Play();
        Assert.Equal(0f, s.Time);

        // A recorded position survives a stop and comes back.
        f.Frames(1 + 16);
        float recorded = s.Time;
        s.Stop();
        s.Time = recorded;
        s.Play();
        f.Frames(1);
        Assert.Equal(1f, s.Time);
    }

    /// <summary>
    /// A looping source wraps, 5 s in a 4 s clip giving 1 s. Without looping the time is clamped,
    /// so 5 gives 4 and -1 gives 0. NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 4f)]
    [InlineData(true, 5f, 1f)]
    [InlineData(false, -1f, 0f)]
    [InlineData(false, float.NaN, 0f)]
    public void Time_is_kept_inside_the_clip(bool loop, float set, float expected)
    {
        var s = f.Source(seconds: 4f, loop: loop);
        s.Time = set;
        Assert.Equal(expected, s.Time, 5);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_starts_running()
    {
        var template = GameObject.CreateTemplate("Ambience");
        var t = template.AddComponent<AudioSource>();
        t.Clip = AudioFixture.Clip(3f);
        t.PlayOnAwake = true;
        t.Loop = true;

        var copy = f.Scene.Instantiate(template).GetComponent<AudioSource>()!;
        // Instantiate alone starts the copy; no frame is needed.
        Assert.True(copy.IsPlaying);
        Assert.Same(t.Clip, copy.Clip); // clips are shared assets
        Assert.True(copy.Loop);
        Assert.False(t.IsPlaying); // templates never play

        // Moves the copy to 4/16 = 0.25 s, so the final check for 0 proves a restart and not a
        // resume.
        f.Frames(5);
        copy.GameObject.SetActive(false);
        copy.GameObject.SetActive(true);
        Assert.True(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
    }

    /// <summary>
    /// Volume and pitch are copied as settings; playing state, time and voice belong to the running
    /// source. A shared voice would let one source stop or change the other's sound.
    /// </summary>
    [Fact]
    public void A_copy_of_a_playing_source_starts_silent_with_the_same_settings()
    {
        var s = f.Source(seconds: 3f);
        s.Volume = 0.4f;
        s.Pitch = 1.5f;
        s.Play();
        f.Frames(3);

        var copy = f.Scene.Instantiate(s.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
        Assert.Equal(0.4f, copy.Volume);
        Assert.Equal(1.5f, copy.Pitch);
        Assert.NotEqual(s.Voice, copy.Voice);
    }

    /// <summary>
    /// The old time means nothing in another clip, and here the new one is shorter, so the source
    /// stops and goes back to 0.
    /// </summary>
    [Fact]
    public void Changing_the_clip_stops_the_source()
    {
        var s = f.Source(seconds: 3f);
        s.Play();
        f.Frames(3);
        s.Clip = AudioFixture.Clip(1f, "other");
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }
}
