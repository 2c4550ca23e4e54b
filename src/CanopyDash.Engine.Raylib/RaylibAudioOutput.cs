using System.Runtime.InteropServices;
using CanopyDash.Engine.Audio;
using CanopyDash.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Mirrors the engine's audio sources to raylib's mixer. A one-shot clip becomes one device sound
/// (its PCM copied once) played through an alias per voice, so voices of the same clip overlap and
/// keep their own volume and pitch. A looping clip plays as a music stream per voice, decoded from a
/// WAV image of the clip kept in native memory until the output is disposed: streams loop without a
/// gap, where a restarted sound would leave one. Only used once the sound device is ready.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>What this output made of a clip, kept in <see cref="AudioClip.DeviceData"/>.</summary>
    private sealed class ClipData
    {
        public required RaylibAudioOutput Owner;
        public Sound Sound;
        public bool HasSound;
        public byte* Wav;
        public int WavLength;
    }

    private struct Voice
    {
        public AudioClip? Clip;
        public bool Streamed;
        public bool Loop;
        public bool Paused;
        public bool HasAlias;
        public Sound Alias;
        public bool HasMusic;
        public Music Music;
    }

    private static readonly sbyte* WavType = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");

    private readonly Log log;
    private readonly List<ClipData> loaded = new();
    private Voice[] voices = new Voice[32];
    private bool disposed;

    public RaylibAudioOutput(Log log) => this.log = log;

    public void Start(int voice, AudioClip clip, float time, float volume, float pitch, bool loop)
    {
        if (disposed || voice < 0) return;
        if (voice >= voices.Length) Array.Resize(ref voices, Math.Max(voice + 1, voices.Length * 2));
        ref var v = ref voices[voice];
        var data = DataOf(clip, loop);
        if (data == null) return;

        bool streamed = loop;
        // Same clip, same kind: the alias is reused, a restart costs nothing native.
        if (v.Clip != clip || v.Streamed != streamed) Release(ref v);
        v.Clip = clip;
        v.Streamed = streamed;
        v.Loop = loop;
        v.Paused = false;

        if (streamed)
        {
            if (!v.HasMusic)
            {
                v.Music = RL.LoadMusicStreamFromMemory(WavType, data.Wav, data.WavLength);
                if (v.Music.FrameCount == 0)
                {
                    log.Once("raylib.audio.stream:" + clip.Name, $"The music stream of '{clip.Name}' could not be opened; it stays silent.");
                    return;
                }
                v.HasMusic = true;
            }
            v.Music.Looping = true;
            RL.StopMusicStream(v.Music);
            RL.SetMusicVolume(v.Music, volume);
            RL.SetMusicPitch(v.Music, pitch);
            RL.PlayMusicStream(v.Music);
            if (time > 0f) RL.SeekMusicStream(v.Music, time);
        }
        else
        {
            if (!v.HasAlias)
            {
                v.Alias = RL.LoadSoundAlias(data.Sound);
                v.HasAlias = true;
            }
            RL.StopSound(v.Alias);
            RL.SetSoundVolume(v.Alias, volume);
            RL.SetSoundPitch(v.Alias, pitch);
            // A sound cannot start in the middle; one-shots are short, so a late start plays from the top.
            RL.PlaySound(v.Alias);
        }
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        if (v.HasMusic) RL.StopMusicStream(v.Music);
        if (v.HasAlias) RL.StopSound(v.Alias);
        // The stream is let go at once: its decoder buffers are the largest native state per voice.
        if (v.HasMusic)
        {
            RL.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        v.Loop = false;
        v.Paused = false;
    }

    public void Pause(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Paused = true;
        if (v.HasMusic) RL.PauseMusicStream(v.Music);
        if (v.HasAlias) RL.PauseSound(v.Alias);
    }

    public void Resume(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Paused = false;
        if (v.HasMusic) RL.ResumeMusicStream(v.Music);
        if (v.HasAlias) RL.ResumeSound(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        if (v.HasMusic) RL.SetMusicVolume(v.Music, volume);
        if (v.HasAlias) RL.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        if (v.HasMusic) RL.SetMusicPitch(v.Music, pitch);
        if (v.HasAlias) RL.SetSoundPitch(v.Alias, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        v.Loop = loop;
        if (v.HasMusic) v.Music.Looping = loop;
    }

    /// <summary>Feeds the streams and restarts a sound that was made to loop after it started.</summary>
    public void Update()
    {
        if (disposed) return;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Paused) continue;
            if (v.HasMusic) RL.UpdateMusicStream(v.Music);
            else if (v.HasAlias && v.Loop && !RL.IsSoundPlaying(v.Alias)) RL.PlaySound(v.Alias);
        }
    }

    private bool Valid(int voice) => !disposed && voice >= 0 && voice < voices.Length && voices[voice].Clip != null;

    private ClipData? DataOf(AudioClip clip, bool loop)
    {
        // Clips outlive outputs (a bank is shared by every scene); data of another output is replaced.
        if (clip.DeviceData is not ClipData data || data.Owner != this)
        {
            data = new ClipData { Owner = this };
            clip.DeviceData = data;
            loaded.Add(data);
        }
        if (loop && data.Wav == null)
        {
            byte[] wav = clip.ToWav();
            data.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.AsSpan().CopyTo(new Span<byte>(data.Wav, wav.Length));
            data.WavLength = wav.Length;
        }
        if (!loop && !data.HasSound)
        {
            short[] pcm = clip.ToPcm16();
            var native = (short*)RL.MemAlloc((uint)(pcm.Length * sizeof(short)));
            pcm.AsSpan().CopyTo(new Span<short>(native, pcm.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // frames per channel, despite the name
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = native,
            };
            data.Sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
            data.HasSound = true;
        }
        return data;
    }

    private static void Release(ref Voice v)
    {
        if (v.HasAlias)
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
            v.HasAlias = false;
        }
        if (v.HasMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
            v.HasMusic = false;
        }
        v.Clip = null;
    }

    /// <summary>Lets go of every voice, sound and stream image; call before the device closes.</summary>
    public void Dispose()
    {
        if (disposed) return;
        for (int i = 0; i < voices.Length; i++) Release(ref voices[i]);
        foreach (var data in loaded)
        {
            if (data.HasSound) RL.UnloadSound(data.Sound);
            data.HasSound = false;
            if (data.Wav != null) NativeMemory.Free(data.Wav);
            data.Wav = null;
        }
        loaded.Clear();
        disposed = true;
    }
}
