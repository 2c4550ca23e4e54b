using System.Text;
using CanopyDash.Engine.Audio;

namespace CanopyDash.Game.Scenes.Audio;

/// <summary>
/// Keeps the rendered bank on disk between runs, as 16-bit PCM, so that only the first start of a
/// build pays for the synthesis. The file is named after the build of the game, so a new build
/// renders afresh; a missing, short or foreign file is ignored and written again.
/// </summary>
internal static class SoundBankCache
{
    private const int Magic = 0x4B4E4253; // "SBNK"

    /// <summary>$XDG_CACHE_HOME/canopydash (or ~/.cache/canopydash); CANOPYDASH_SOUND_CACHE overrides, "off" disables.</summary>
    public static string? Directory
    {
        get
        {
            string? own = Environment.GetEnvironmentVariable("CANOPYDASH_SOUND_CACHE");
            if (own == "off") return null;
            if (!string.IsNullOrEmpty(own)) return own;
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string? root = !string.IsNullOrEmpty(xdg) ? xdg : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
            return root == null ? null : Path.Combine(root, "canopydash");
        }
    }

    public static string? FilePath =>
        Directory is { } dir ? Path.Combine(dir, $"sounds-{typeof(SoundBankCache).Assembly.ManifestModule.ModuleVersionId:N}.bin") : null;

    public static AudioClip[]? TryLoad(IReadOnlyList<SoundCue> cues)
    {
        string? path = FilePath;
        if (path == null || !File.Exists(path)) return null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != cues.Count) return null;
            var clips = new AudioClip[cues.Count];
            for (int i = 0; i < cues.Count; i++)
            {
                string name = reader.ReadString();
                int rate = reader.ReadInt32();
                int count = reader.ReadInt32();
                if (name != cues[i].Name || rate <= 0 || count < 0 || count > 64 * 1024 * 1024) return null;
                var samples = new short[count];
                if (reader.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan())) != count * 2) return null;
                clips[i] = AudioClip.FromPcm16(name, samples, rate);
            }
            return clips;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Writes the bank (through a temporary file, so a reader never sees half of it) and removes older builds' files.</summary>
    public static void Save(AudioClip[] clips)
    {
        string? path = FilePath;
        if (path == null) return;
        try
        {
            string dir = Path.GetDirectoryName(path)!;
            System.IO.Directory.CreateDirectory(dir);
            string temp = path + "." + Environment.ProcessId + ".tmp";
            RemoveStaleTemporaries(dir, DateTime.UtcNow);
            try
            {
                using var writer = new BinaryWriter(File.Create(temp), Encoding.UTF8);
                writer.Write(Magic);
                writer.Write(clips.Length);
                foreach (var clip in clips)
                {
                    writer.Write(clip.Name);
                    writer.Write(clip.SampleRate);
                    short[] pcm = clip.ToPcm16();
                    writer.Write(pcm.Length);
                    writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm.AsSpan()));
                }
            }
            catch
            {
                // A full disk or a cut write leaves nothing behind (4–5 MB a time).
                File.Delete(temp);
                throw;
            }
            File.Move(temp, path, overwrite: true);
            foreach (string old in System.IO.Directory.GetFiles(dir, "sounds-*.bin"))
                if (old != path) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs the next start its synthesis again.
        }
    }

    /// <summary>Temporaries older than this were left by a process that ended while writing; a write takes well under a second.</summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>Deletes the half-written banks that ended processes left in the folder; those of writers still at work are kept.</summary>
    internal static void RemoveStaleTemporaries(string dir, DateTime utcNow)
    {
        foreach (string temp in System.IO.Directory.GetFiles(dir, "sounds-*.tmp"))
        {
            try
            {
                if (utcNow - File.GetLastWriteTimeUtc(temp) > StaleAfter) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another process removed it first, or it is not ours to remove: leave it.
            }
        }
    }
}
