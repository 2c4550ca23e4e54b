using System.Buffers.Binary;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Replay;

/// <summary>
/// The ghost file kept next to a replay: little-endian binary, "CDGH", the format version, the CRC-32 of
/// the replay file it belongs to, the stride, the sample count and the samples (lane and height in
/// millimetres, distance), closed by a CRC-32 of everything before it. Every value is checked.
/// </summary>
public static class GhostFormat
{
    private static ReadOnlySpan<byte> Magic => "CDGH"u8;
    public const ushort Version = 1;
    public const int MaxStride = 50;
    private const int HeaderSize = 4 + 2 + 4 + 2 + 4;
    private const int SampleSize = 2 + 2 + 4;
    public const int MaxLength = HeaderSize + GhostTrail.MaxSamples * SampleSize + 4;

    /// <summary>The replay file's own checksum (its last four bytes), which binds a ghost to it.</summary>
    public static uint ReplayKey(ReadOnlySpan<byte> replayFile) =>
        replayFile.Length >= 4 ? BinaryPrimitives.ReadUInt32LittleEndian(replayFile[^4..]) : 0u;

    public static byte[] Write(GhostTrail trail, uint replayKey)
    {
        var buffer = new byte[HeaderSize + trail.Count * SampleSize + 4];
        var w = new SpanWriter(buffer);
        w.Bytes(Magic);
        w.U16(Version);
        w.U32(replayKey);
        w.U16((ushort)trail.Stride);
        w.I32(trail.Count);
        for (int i = 0; i < trail.Count; i++)
        {
            var (x, y, z) = trail.Sample(i);
            w.I16(x);
            w.I16(y);
            w.F32(z);
        }
        w.U32(Crc32.Compute(buffer.AsSpan(0, w.Position)));
        return buffer;
    }

    /// <summary>Reads a ghost that belongs to the replay with <paramref name="replayKey"/>; on failure says why.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, uint replayKey, out GhostTrail? trail, out string error)
    {
        trail = null;
        error = Check(data, replayKey, out var parsed);
        if (error.Length > 0) return false;
        trail = parsed;
        return true;
    }

    private static string Check(ReadOnlySpan<byte> data, uint replayKey, out GhostTrail? trail)
    {
        trail = null;
        string frame = SealedFile.Check(data, Magic, HeaderSize + 4, MaxLength, "ghost");
        if (frame.Length > 0) return frame;
        var body = data[..^4];
        var r = new SpanReader(body);
        r.Skip(4);
        ushort version = r.U16();
        if (version != Version) return $"its format version {version} is not {Version}, the one this game reads";
        if (r.U32() != replayKey) return "it belongs to another replay";
        int stride = r.U16();
        if (stride is < 1 or > MaxStride) return $"its stride {stride} is out of range";
        int count = r.I32();
        if (count is < 1 or > GhostTrail.MaxSamples) return $"its sample count {count} is out of range";
        if (r.Remaining != count * SampleSize) return $"its length does not match its {count} samples";
        var parsed = new GhostTrail(stride, count);
        for (int i = 0; i < count; i++)
        {
            short x = r.I16();
            short y = r.I16();
            float z = r.F32();
            if (!float.IsFinite(z)) return $"sample {i} has a distance that is not a finite number";
            parsed.Add(x, y, z);
        }
        trail = parsed;
        return "";
    }
}
