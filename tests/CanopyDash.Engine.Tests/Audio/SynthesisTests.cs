/*
 * Checks the sound synthesis from single oscillators up to finished clips: tones, noise, filters,
 * echo, instruments, note and pattern parsing, normalising and WAV encoding. The sequencer tests
 * turn patterns into notes and render them to a loop whose tails are folded back onto its start.
 * Most signal checks measure the result by peak, RMS, zero crossings or the step between samples,
 * and leave room for rounding; seeded renders are compared exactly. The tests share no mutable
 * state, only the sample rate and a recipe for a loop.
 */
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Audio.Synthesis;
using Xunit;

namespace CanopyDash.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    /// <summary>
    /// Buffer sizes and sample positions below assume that sounds are rendered at this rate.
    /// </summary>
    private const int Rate = 44100;

    /// <summary>A busy loop: held notes crossing the loop end, ringing drums, echo and reverb.</summary>
    private static LoopSequencer JungleLoop(uint seed = 1)
    {
        // A step is a sixteenth, 60 / (118 × 4) ≈ 0.127 s, so 32 steps last about 4.07 s. Shorter
        // patterns repeat to fill them.
        var seq = new LoopSequencer(tempo: 118, steps: 32) { Swing = 0.15f, Seed = seed, EchoDelay = 0.375f };
        seq.Reverb = new Reverb { RoomSize = 0.7f, Wet = 0.3f };
        seq.AddTrack(Instrument.Kick, "x...x...x...x.o.", 0.9f);
        seq.AddTrack(Instrument.Shaker, "xoXo", 0.4f);
        seq.AddTrack(Instrument.Conga, "..x...x. ..x.x...", 0.6f);
        seq.AddTrack(Instrument.Bass, "C2 - - . G1 - . . Bb1 - - . F1 - - -", 0.7f);
        seq.AddTrack(Instrument.Pad, "C4+Eb4+G4 - - - - - - - - - - - - - - - Ab3+C4+Eb4 - - - - - - - - - - - - - - -", 0.4f);
        seq.AddTrack(Instrument.Marimba, "G5 . Eb5 . C5 . Eb5 G5 . . Bb5 . G5 . F5 Eb5!", 0.5f);
        // Twenty-eight rests put the C6 on step 28, late enough for its ring and echo to run over
        // the loop end.
        seq.AddTrack(Instrument.Kalimba, "................ ............ C6 . . .", 0.5f);
        return seq;
    }

    [Fact]
    public void A_rendered_loop_joins_its_start_without_a_click()
    {
        var seq = JungleLoop();
        float[] loop = seq.Render();
        Assert.Equal(seq.LoopSamples, loop.Length);
        // Three decimals are enough, since a loop holds a whole number of samples and can miss the
        // exact length slightly.
        Assert.Equal(32 * 60.0 / (118 * 4), seq.LoopSeconds, 3);

        // The average step between neighbouring samples is the yardstick, so the seam limits
        // follow the loudness and brightness of the mix.
        double meanStep = 0;
        for (int i = 1; i < loop.Length; i++) meanStep += Math.Abs(loop[i] - loop[i - 1]);
        meanStep /= loop.Length - 1;

        float last = loop[^1], first = loop[0];
        float seamStep = Math.Abs(first - last);
        // Compares the step across the seam with the one just before it; a sudden change of slope
        // can be heard even when the levels meet.
        float slopeChange = Math.Abs((first - last) - (last - loop[^2]));
        // Across the seam the wave moves no more than an average step: no jump, no kink. (A loop cut
        // without its folded tail jumps by about four average steps here.)
        Assert.True(seamStep < meanStep, $"seam step {seamStep} vs mean step {meanStep}");
        Assert.True(slopeChange < meanStep, $"slope change {slopeChange} vs mean step {meanStep}");
        // The limits above scale with the signal, so the level needs a check of its own.
        Assert.True(Signal.Rms(loop) > 0.05f, "the loop is not silent");
    }

    [Fact]
    public void A_folded_loop_is_what_the_loop_sounds_like_once_it_has_been_playing()
    {
        // 105 bpm makes a sixteenth exactly 6300 samples, so one and two periods line up sample for sample.
        static LoopSequencer Make(int steps)
        {
            var seq = new LoopSequencer(105, steps);
            seq.AddTrack(Instrument.Marimba, "C5 . G5 . E5 . . C6");
            seq.AddTrack(Instrument.Bass, "C2 - - - G1 - - -");
            return seq;
        }
        // The eight-step patterns repeat twice in the first loop and four times in the second, so
        // both hold the same music, and 16 × 6300 = 100800 samples make one period.
        float[] once = Make(16).Render();
        float[] twice = Make(32).Render();
        Assert.Equal(2 * once.Length, twice.Length);
        // A stride of 7 keeps the number of assertions down and still samples the whole period.
        for (int i = 0; i < once.Length; i += 7)
        {
            // The second period carries the tails of the first: the steady state.
            Assert.Equal(twice[once.Length + i], once[i], 1e-4f);
            Assert.Equal(twice[i], once[i], 1e-4f);
        }
    }

    [Fact]
    public void The_same_seed_renders_the_same_samples_and_another_seed_differs()
    {
        Assert.Equal(JungleLoop(7).Render(), JungleLoop(7).Render());
        Assert.NotEqual(JungleLoop(7).Render(), JungleLoop(8).Render());

        var hiss = new Tone { Waveform = Waveform.PinkNoise, Duration = 0.1f, Seed = 3 };
        // Rendering the same tone twice gives equal samples, so a render must restart its noise
        // from the seed and leave no state behind in the tone.
        Assert.Equal(SoundBuffer.Of(hiss).Samples, SoundBuffer.Of(hiss).Samples);
        hiss.Seed = 4;
        // Taken before the seed is set back, as the tone object itself is reused.
        var other = SoundBuffer.Of(hiss).Samples;
        hiss.Seed = 3;
        Assert.NotEqual(SoundBuffer.Of(hiss).Samples, other);
    }

    public static TheoryData<string, float> LoudMixes => new()
    {
        { "peak", 0.9f },
        { "peak", 1.5f },   // asks past full scale: held at 1
        { "rms", 0.3f },
        { "rms", 0.9f },    // a square at RMS 0.9 would clip: the peak limit wins
    };

    [Theory]
    [MemberData(nameof(LoudMixes))]
    public void Normalising_never_clips(string mode, float target)
    {
        var buffer = new SoundBuffer(0.5f);
        // Six overlapping square waves from 110 to 660 Hz, each at gain 4, push the mix well past
        // full scale.
        for (int i = 0; i < 6; i++)
            buffer.Add(new Tone { Waveform = Waveform.Square, Frequency = 110 * (i + 1), Duration = 0.4f, Gain = 4f, Seed = (uint)i });
        Assert.True(Signal.Peak(buffer.Samples) > 1f, "the fixture is clipping before normalising");

        if (mode == "peak") buffer.NormalizePeak(target);
        else buffer.NormalizeRms(target, maxPeak: 0.98f);

        float peak = Signal.Peak(buffer.Samples);
        Assert.True(peak <= 1f, $"peak {peak}");
        // A target above 1 is held at 1, so 1.5 has to end at a peak of 1. In RMS mode the peak
        // depends on the mix, and only the limit is checked.
        if (mode == "peak") Assert.Equal(Math.Min(target, 1f), peak, 4);
        var pcm = buffer.ToClip("loud").ToPcm16();
        // The clip conversion test gets -32768 for an input of -1.5, so that value here would
        // point to a sample clamped at the negative end.
        Assert.DoesNotContain(pcm, s => s == short.MinValue);
    }

    /// <summary>
    /// Silence has a peak and RMS of 0. Dividing the target by that would turn the samples into
    /// NaN, which the comparison with 0 would catch.
    /// </summary>
    [Fact]
    public void Normalising_silence_keeps_it_silent()
    {
        var silent = new float[100];
        Signal.NormalizePeak(silent);
        Signal.NormalizeRms(silent, 0.3f);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Sounds_have_the_length_asked_for_and_start_and_end_at_silence()
    {
        var tone = new Tone { Waveform = Waveform.Saw, Frequency = 300, EndFrequency = 900, Duration = 0.3f, Envelope = new Adsr(0.01f, 0.05f, 0.6f, 0.1f) };
        // The release comes after the duration: 0.3 + 0.1 = 0.4 s, or 17640 samples.
        Assert.Equal(0.4f, tone.Length, 5);
        // Normalising after the fade is harmless to the edges, because scaling leaves a zero
        // sample at zero.
        var clip = SoundBuffer.Of(tone).FadeEdges().NormalizePeak().ToClip("jump");
        Assert.Equal(0.4f, clip.Length, 3);
        Assert.Equal((int)Math.Round(0.4 * Rate), clip.FrameCount);
        Assert.Equal(0f, clip.GetSample(0));
        Assert.Equal(0f, clip.GetSample(clip.FrameCount - 1));

        // The tone ends at 0.5 + 0.4 = 0.9 s, inside the buffer, so the length stays 1.25 s.
        // Everything before sample 22050 must stay silent; the check stops one sample short of it.
        var padded = new SoundBuffer(1.25f).Add(tone, at: 0.5f);
        Assert.Equal(1.25f, padded.Length, 4);
        Assert.Equal(0f, Signal.Peak(padded.Samples.AsSpan(0, Rate / 2 - 1)));
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitone above C: A4 is 12 × 5 + 9 = 69 and Bb2 is
    /// 12 × 3 + 10 = 46. Letter case does not matter, and plain numbers are taken as they are.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("c#4", 61)]
    [InlineData("Bb2", 46)]
    [InlineData("C-1", 0)]
    [InlineData("G9", 127)]
    [InlineData("60", 60)]
    public void Notes_are_read_by_name_or_number(string text, int midi)
    {
        Assert.True(Note.TryParse(text, out int parsed));
        Assert.Equal(midi, parsed);
    }

    /// <summary>
    /// Covers an unknown letter, a missing octave, empty text and values above 127: G#9 would be
    /// 128 and C10 132.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C10")]
    [InlineData("128")]
    [InlineData("C")]
    [InlineData("")]
    [InlineData("G#9")]
    public void Bad_note_names_are_refused(string text) => Assert.False(Note.TryParse(text, out _));

    [Fact]
    public void Patterns_read_hits_holds_chords_and_accents_and_repeat_over_the_loop()
    {
        var seq = new LoopSequencer(100, 16);
        var drums = seq.AddTrack(Instrument.Bongo, "x.Xo");
        // The four-step pattern repeats four times over 16 steps, and its rest at step 1 leaves no
        // note.
        Assert.Equal(new[] { 0, 2, 3, 4, 6, 7, 8, 10, 11, 12, 14, 15 }, drums.Notes.Select(n => n.Step));
        Assert.Equal(new[] { 0.75f, 1f, 0.4f }, drums.Notes.Take(3).Select(n => n.Velocity));

        // Spaced text is read as one token per step, and bar lines take no step. A chord gives one
        // event per note on the same step, and each hold adds a step to the length, so the first
        // chord lasts 3. An accent raises the velocity from 0.85 to 1.
        var chords = seq.AddTrack(Instrument.Pad, "C4+E4 - - . | G4! . . .  C4 . . . | 61 - . .");
        Assert.Equal(new NoteEvent(0, 60, 3, 0.85f), chords.Notes[0]);
        Assert.Equal(new NoteEvent(0, 64, 3, 0.85f), chords.Notes[1]);
        Assert.Equal(new NoteEvent(4, 67, 1, 1f), chords.Notes[2]);
        Assert.Equal(new NoteEvent(12, 61, 2, 0.85f), chords.Notes[^1]);

        // Three steps do not fit evenly into 16. The next pattern has a fitting length of four, so
        // there it is the unreadable note that is refused.
        Assert.Throws<ArgumentException>(() => seq.AddTrack(Instrument.Kick, "x.x"));
        Assert.Throws<FormatException>(() => seq.AddTrack(Instrument.Kick, "x . Q4 ."));
    }

    /// <summary>
    /// The filter sits at 1000 Hz. The other test frequencies lie more than two octaves away, clear
    /// of the gradual slope around the cut-off.
    /// </summary>
    public static TheoryData<FilterMode, float, bool> FilterCases => new()
    {
        { FilterMode.LowPass, 200f, true },
        { FilterMode.LowPass, 8000f, false },
        { FilterMode.HighPass, 200f, false },
        { FilterMode.HighPass, 8000f, true },
        { FilterMode.BandPass, 1000f, true },
        { FilterMode.BandPass, 8000f, false },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filters_pass_and_stop_the_right_frequencies(FilterMode mode, float frequency, bool passes)
    {
        var input = SoundBuffer.Of(new Tone { Frequency = frequency, Duration = 0.5f, Envelope = new Adsr(0f, 0f, 1f, 0f) }).Samples;
        // The filter works in place, so the input is cloned to keep a reference for the ratio.
        var output = (float[])input.Clone();
        new StateVariableFilter(mode, 1000f, 0.707f, Rate).Process(output);
        // The first 0.1 s is left out of both levels so that the filter's settling does not count.
        float ratio = Signal.Rms(output.AsSpan(Rate / 10)) / Signal.Rms(input.AsSpan(Rate / 10));
        if (passes) Assert.True(ratio > 0.6f, $"ratio {ratio}");
        else Assert.True(ratio < 0.25f, $"ratio {ratio}");
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_play_their_frequency_without_offset(Waveform waveform)
    {
        // With a duty of 0.3 a plain pulse between -1 and 1 would average 0.4 away from zero, so
        // the square case fails unless the oscillator removes that offset.
        var osc = new Oscillator(waveform, duty: 0.3f);
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = osc.Next(220f, Rate);
        int upward = 0;
        double sum = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f) upward++;
            sum += samples[i];
        }
        // One second at 220 Hz has 220 upward crossings; one more or less depends on where the
        // phase starts and ends.
        Assert.InRange(upward, 219, 221);
        Assert.InRange(sum / samples.Length, -0.02, 0.02);
        Assert.InRange(Signal.Peak(samples), 0.9f, 1.2f);
    }

    [Theory]
    [InlineData(Waveform.WhiteNoise)]
    [InlineData(Waveform.PinkNoise)]
    [InlineData(Waveform.BrownNoise)]
    public void Noise_stays_in_range(Waveform waveform)
    {
        var osc = new Oscillator(waveform, seed: 5);
        var samples = new float[Rate];
        // Noise has no pitch, so the frequency passed is 0.
        for (int i = 0; i < samples.Length; i++) samples[i] = osc.Next(0f, Rate);
        Assert.InRange(Signal.Peak(samples), 0.1f, 1.5f);
        Assert.InRange(Signal.Rms(samples), 0.05f, 0.8f);
    }

    [Fact]
    public void Every_instrument_renders_a_finite_note_that_ends_at_silence()
    {
        // Going through the enum means that a newly added kind is tested without a change here.
        foreach (InstrumentKind kind in Enum.GetValues<InstrumentKind>())
        {
            var inst = new Instrument(kind);
            // Ten spare samples absorb rounding of the note length. The returned count, not the
            // buffer length, marks where the note ends.
            var buffer = new float[(int)(inst.NoteLength(0.3f) * Rate) + 10];
            int n = inst.RenderNote(buffer, Rate, inst.DefaultNote, 0.3f);
            Assert.True(n > 0, kind.ToString());
            Assert.All(buffer, s => Assert.True(float.IsFinite(s)));
            Assert.True(Signal.Peak(buffer) > 0.05f, $"{kind} is silent");
            Assert.True(Math.Abs(buffer[n - 1]) < 0.005f, $"{kind} ends at {buffer[n - 1]}");
            Assert.True(Math.Abs(buffer[0]) < 0.01f, $"{kind} starts at {buffer[0]}");
        }
    }

    [Fact]
    public void Effects_with_memory_ring_a_loop_over_its_own_start()
    {
        // One click near the end of a loop: the circular echo brings it back near the start.
        var loop = new float[Rate];
        loop[Rate - 100] = 1f;
        var circular = (float[])loop.Clone();
        Effects.Echo(circular, Rate, delay: 0.01f, feedback: 0.5f, mix: 0.5f, circular: true);
        Effects.Echo(loop, Rate, delay: 0.01f, feedback: 0.5f, mix: 0.5f);
        // The delay is 441 samples and the click sits 100 before the end, so its echo wraps to
        // sample 341. Without wrapping it falls past the end and this sample stays 0.
        int echoAt = (int)(0.01f * Rate) - 100;
        Assert.Equal(0f, loop[echoAt]);
        Assert.True(circular[echoAt] > 0.1f);
    }

    [Fact]
    public void A_clip_encodes_as_a_wav_file_and_converts_to_16_bits_with_clamping()
    {
        var clip = AudioClip.FromFloat("s", new[] { 0f, 0.5f, -1.5f, 2f }, 22050, channels: 2);
        Assert.Equal(2, clip.FrameCount);
        // Values beyond full scale are clamped to the ends of the 16-bit range; wrapping around
        // would turn a loud peak into a click of the opposite sign.
        Assert.Equal(new short[] { 0, 16384, -32768, 32767 }, clip.ToPcm16());
        byte[] wav = clip.ToWav();
        // A 44-byte header, then 2 frames × 2 channels × 2 bytes = 8 bytes of samples.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));

        // Three samples cannot fill whole two-channel frames, and a sample rate of 0 is refused as
        // well.
        Assert.Throws<ArgumentException>(() => AudioClip.FromFloat("odd", new float[3], 44100, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromPcm16("rate", new short[4], 0));
    }
}
