/*
 * Checks how the audio system turns the state of sources into calls on an audio output. Tests
 * change sources or the listener, step the fixture's frames of 1/16 s, and compare the recorded
 * calls or the voices that the recording output holds. Changes are gathered during a frame and
 * sent when it runs, so a test has to step a frame before it looks for a start or a setting. The
 * last tests swap in outputs that arrive late, get replaced or throw.
 */
using CanopyDash.Engine.Audio;
using Xunit;
using static CanopyDash.Engine.Audio.AudioOutputCallKind;

namespace CanopyDash.Engine.Tests.Audio;

public sealed class AudioMirroringTests
{
    private readonly AudioFixture f = new();

    private AudioOutputCall[] Calls() => f.Output.Calls.ToArray();

    /// <summary>
    /// The first frame sends the start at time 0. Each later one moves 1/16 s × pitch 2 = 0.125 s,
    /// so the 0.25 s clip ends on the third frame.
    /// </summary>
    [Fact]
    public void A_sound_is_started_once_and_stopped_when_it_ends()
    {
        var s = f.Source(seconds: 0.25f);
        s.Volume = 0.5f;
        s.Pitch = 2f;
        s.Play();
        f.Frames(1);
        Assert.Equal(new[] { new AudioOutputCall(Start, s.Voice, s.Clip, 0f, 0.5f, 2f, false) }, Calls());

        f.Output.Clear();
        f.Frames(1);
        Assert.Empty(Calls()); // steady state: nothing to say
        f.Frames(1); // 2 × 1/16 s × pitch 2 reaches the end
        Assert.Equal(new[] { new AudioOutputCall(Stop, s.Voice) }, Calls());
        // Three frames give three updates, the silent one included; clearing the recorded calls
        // does not reset this count.
        Assert.Equal(3, f.Output.UpdateCount);
    }

    [Fact]
    public void Only_what_changed_is_sent()
    {
        var s = f.Source(seconds: 10f);
        s.Play();
        f.Frames(1);
        f.Output.Clear();

        s.Volume = 0.3f;
        s.Pitch = 0.8f;
        s.Loop = true;
        s.Pause();
        f.Frames(1);
        s.Volume = 0.3f; // unchanged
        s.UnPause();
        f.Frames(1);

        // Records compare all their fields, so a call carrying more than its own setting would
        // fail. The order within the first frame is checked too.
        Assert.Equal(new[]
        {
            new AudioOutputCall(SetVolume, s.Voice, Volume: 0.3f),
            new AudioOutputCall(SetPitch, s.Voice, Pitch: 0.8f),
            new AudioOutputCall(SetLoop, s.Voice, Loop: true),
            new AudioOutputCall(Pause, s.Voice),
            new AudioOutputCall(Resume, s.Voice),
        }, Calls());
    }

    [Fact]
    public void What_is_undone_within_a_frame_never_reaches_the_output()
    {
        var s = f.Source();
        s.Play();
        s.Stop();
        s.Play();
        s.Pause();
        s.UnPause();
        f.Frames(1);
        // The source ends the frame playing, as a plain Play would leave it, so one start is
        // enough.
        Assert.Equal(new[] { Start }, Calls().Select(c => c.Kind));
    }

    [Fact]
    public void Restarting_and_seeking_arrive_as_new_starts()
    {
        var s = f.Source(seconds: 8f);
        s.Play();
        f.Frames(5);
        s.Play();
        f.Frames(1);
        s.Time = 3f;
        f.Frames(1);
        s.Pause();
        // The pending pause goes out after the new start, which is why the expected list ends in
        // Start, Pause.
        s.Time = 5f; // a seek while paused starts paused there
        f.Frames(1);

        Assert.Equal(new[] { Start, Start, Start, Start, Pause }, Calls().Select(c => c.Kind));
        var starts = Calls().Where(c => c.Kind == Start).Select(c => c.Time).ToArray();
        Assert.Equal(new[] { 0f, 0f, 3f, 5f }, starts);
        Assert.True(f.Output.Voices[s.Voice].Paused);
    }

    /// <summary>
    /// The voice gets source volume × listener volume, 0.8 × 0.5 = 0.4, and 0 while either mute is
    /// on. The single start at the end shows that unmuting does not restart the sound.
    /// </summary>
    [Fact]
    public void Master_volume_and_mutes_scale_the_volume_but_keep_the_voice_playing()
    {
        var listener = AudioListener.For(f.Context);
        var s = f.Source(seconds: 10f);
        s.Volume = 0.8f;
        listener.Volume = 0.5f;
        s.Play();
        f.Frames(1);
        Assert.Equal(0.4f, f.Output.Voices[s.Voice].Volume, 5);

        listener.Muted = true;
        f.Frames(1);
        Assert.Equal(0f, f.Output.Voices[s.Voice].Volume);
        Assert.True(s.IsPlaying);

        listener.Muted = false;
        s.Mute = true;
        f.Frames(1);
        Assert.Equal(0f, f.Output.Voices[s.Voice].Volume);

        s.Mute = false;
        f.Frames(1);
        Assert.Equal(0.4f, f.Output.Voices[s.Voice].Volume, 5);
        Assert.Equal(1, f.Output.Count(Start));
    }

    [Fact]
    public void Voices_are_reused_after_a_source_leaves()
    {
        var a = f.Source(name: "A");
        var b = f.Source(name: "B");
        Assert.NotEqual(a.Voice, b.Voice);
        int freed = a.Voice;
        // Deactivating gives the voice number back at once, without a frame, and -1 marks a source
        // that holds none.
        a.GameObject.SetActive(false);
        Assert.Equal(-1, a.Voice);
        var c = f.Source(name: "C");
        Assert.Equal(freed, c.Voice);
    }

    [Fact]
    public void A_scene_switch_silences_the_old_scene()
    {
        var s = f.Source(seconds: 10f, loop: true);
        s.Play();
        f.Frames(2);
        Assert.Single(f.Output.Voices);

        f.Context.Scenes.Register("next", _ => { });
        f.Context.Scenes.Load("next");
        // No frame runs after the load, so the switch itself has to stop the old voices.
        Assert.Empty(f.Output.Voices);
    }

    [Fact]
    public void An_output_that_arrives_later_picks_the_sounds_up_where_they_are_and_a_replaced_one_is_stopped()
    {
        var late = new AudioFixture(withOutput: false);
        var s = late.Source(seconds: 10f, loop: true);
        s.Play();
        // Without an output the clock still runs: one starting frame, then 8/16 = 0.5 s. The next
        // frame hands the sound over at 0.5625 s, and the one after the replacement at 0.625 s.
        late.Frames(1 + 8);
        Assert.True(s.IsPlaying);
        Assert.True(late.Context.Log.Contains("No audio output"));

        var first = new RecordingAudioOutput();
        late.Context.SetService<IAudioOutput>(first);
        late.Frames(1);
        Assert.Equal(0.5625f, first.Voices[s.Voice].StartTime, 5);

        var second = new RecordingAudioOutput();
        AudioSystem.For(late.Scene).Output = second;
        late.Frames(1);
        Assert.Empty(first.Voices);
        Assert.Equal(0.625f, second.Voices[s.Voice].StartTime, 5);
    }

    /// <summary>
    /// Counts and throws on Start and Stop. The other members do nothing and are not counted, so
    /// Calls says nothing about them.
    /// </summary>
    private sealed class BrokenOutput : IAudioOutput
    {
        public int Calls;
        public void Start(int voice, AudioClip clip, float time, float volume, float pitch, bool loop) { Calls++; throw new InvalidOperationException("device lost"); }
        public void Stop(int voice) { Calls++; throw new InvalidOperationException("device lost"); }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void Update() { }
    }

    [Fact]
    public void A_failing_output_is_logged_once_and_left_alone_while_the_logical_state_goes_on()
    {
        var broken = new BrokenOutput();
        f.Context.SetService<IAudioOutput>(broken);
        var s = f.Source(seconds: 1f);
        s.Play();
        // Each round is a starting frame plus 4/16 = 0.25 s. The second Play resets the time, yet
        // the output is not called again after its first exception.
        f.Frames(1 + 4);
        s.Play();
        f.Frames(1 + 4);

        Assert.Equal(1, broken.Calls);
        Assert.Single(f.Context.Log.Recent, l => l.Contains("audio output failed"));
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time);
    }
}
