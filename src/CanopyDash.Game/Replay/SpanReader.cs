/*
 * Decodes little-endian fields in sequence, each read going through Take, which moves one shared
 * position on by the field's size whether or not the field fits, so reads after an overrun give
 * zeros too.
 */
using System.Buffers.Binary;
using System.Text;

namespace CanopyDash.Game.Replay;

/// <summary>Reads past the end as zeros, so that a short body fails on a later check, never with an exception.</summary>
internal ref struct SpanReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly int Remaining => Math.Max(data.Length - position, 0);
    public void Skip(int count) => position += count;

    private ReadOnlySpan<byte> Take(int count)
    {
        int at = position;
        // Moved before the bounds test: a 4-byte read with 3 bytes left yields nothing and ends 1
        // past the end, so those 3 bytes never pass for a smaller field.
        position += count;
        return at + count <= data.Length ? data.Slice(at, count) : ReadOnlySpan<byte>.Empty;
    }

    public byte U8() => Take(1) is { Length: 1 } s ? s[0] : (byte)0;
    public ushort U16() => Take(2) is { Length: 2 } s ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0;
    public short I16() => Take(2) is { Length: 2 } s ? BinaryPrimitives.ReadInt16LittleEndian(s) : (short)0;
    public uint U32() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadUInt32LittleEndian(s) : 0u;
    public int I32() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0;
    public long I64() => Take(8) is { Length: 8 } s ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0L;
    public float F32() => Take(4) is { Length: 4 } s ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f;

    public bool Text(out string value)
    {
        value = "";
        int length = U16();
        // A length cut off by the end reads as 0 but leaves the position past it, so the second
        // test still refuses it.
        if (length > ReplayFormat.MaxTextLength || position + length > data.Length) return false;
        var bytes = Take(length);
        foreach (byte b in bytes) if (b < 0x20 || b > 0x7E) return false;
        value = Encoding.ASCII.GetString(bytes);
        return true;
    }
}
