/*
 * Appends fields to the caller's buffer, each write starting at Position and moving it on by the
 * field's size, so the order of calls is the layout that SpanReader has to follow.
 */
using System.Buffers.Binary;

namespace CanopyDash.Game.Replay;

/// <summary>Writes the little-endian fields of our binary files into a buffer of the right size.</summary>
internal ref struct SpanWriter(Span<byte> buffer)
{
    private readonly Span<byte> buffer = buffer;
    public int Position { get; private set; }

    /// <summary>
    /// No length is written: text meant for SpanReader.Text needs a U16 count put before it by the
    /// caller.
    /// </summary>
    public void Bytes(ReadOnlySpan<byte> value) { value.CopyTo(buffer[Position..]); Position += value.Length; }
    public void U8(byte value) => buffer[Position++] = value;
    /// <summary>
    /// A field that does not fit throws before Position moves.
    /// </summary>
    public void U16(ushort value) { BinaryPrimitives.WriteUInt16LittleEndian(buffer[Position..], value); Position += 2; }
    public void I16(short value) { BinaryPrimitives.WriteInt16LittleEndian(buffer[Position..], value); Position += 2; }
    public void U32(uint value) { BinaryPrimitives.WriteUInt32LittleEndian(buffer[Position..], value); Position += 4; }
    public void I32(int value) { BinaryPrimitives.WriteInt32LittleEndian(buffer[Position..], value); Position += 4; }
    public void I64(long value) { BinaryPrimitives.WriteInt64LittleEndian(buffer[Position..], value); Position += 8; }
    public void F32(float value) { BinaryPrimitives.WriteSingleLittleEndian(buffer[Position..], value); Position += 4; }
}
