using System.Buffers.Binary;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Replay;

/// <summary>The frame our binary files share: a magic at the start, a CRC-32 of everything before it at the end.</summary>
internal static class SealedFile
{
    /// <summary>Why <paramref name="data"/> is not a whole, undamaged file of its kind; empty when it is.</summary>
    public static string Check(ReadOnlySpan<byte> data, ReadOnlySpan<byte> magic, int minLength, int maxLength, string what)
    {
        if (data.Length < minLength) return $"it is too short ({data.Length} bytes) to be a {what}";
        if (data.Length > maxLength) return $"it is too long ({data.Length} bytes) to be a {what}";
        if (!data[..magic.Length].SequenceEqual(magic)) return $"it is not a {what} file (wrong magic)";
        if (BinaryPrimitives.ReadUInt32LittleEndian(data[^4..]) != Crc32.Compute(data[..^4])) return "it is damaged (checksum mismatch)";
        return "";
    }
}
