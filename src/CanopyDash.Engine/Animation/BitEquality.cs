using System.Numerics;
using System.Runtime.CompilerServices;

namespace CanopyDash.Engine.Animation;

/// <summary>
/// Bit-for-bit comparison, unlike ==: a zero's sign and a NaN's payload count, so work skipped
/// because its input is the same gives exactly what doing it again would.
/// </summary>
internal static class BitEquality
{
    public static bool Same(Quaternion a, Quaternion b) => Unsafe.BitCast<Quaternion, Int128>(a) == Unsafe.BitCast<Quaternion, Int128>(b);

    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector2 a, Vector2 b) => Unsafe.BitCast<Vector2, long>(a) == Unsafe.BitCast<Vector2, long>(b);

    public static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}
