/*
 * Turns colours into what a dichromat sees and measures how far apart two of them remain, so that
 * tests can compare colours as well as people can. A pixel goes from sRGB bytes through a lookup
 * table to linear light, through a 3x3 matrix, and back to bytes. The PNG half is separate: it
 * packs pixels from a callback into the three chunks a minimal file needs, each with its own
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace CanopyDash.Window.Tests;

/// <summary>The three kinds of dichromacy that the colour-vision simulation covers.</summary>
internal enum ColourDeficiency
{
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// Simulates how a screenshot looks to a dichromat, with the matrices of Machado, Oliveira and
/// Fernandes (2009) at full severity, applied in linear light; and writes PNG files, so that the
/// simulated frames can be looked at beside the real one.
/// </summary>
internal static class ColourVision
{
    /// <summary>
    /// Row-major: three weights each for the red, green and blue output. Each row sums to about 1,
    /// so greys and white stay as they are.
    /// </summary>
    private static readonly Dictionary<ColourDeficiency, float[]> Matrices = new()
    {
        [ColourDeficiency.Protanopia] = new[] { 0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f },
        [ColourDeficiency.Deuteranopia] = new[] { 0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f },
        [ColourDeficiency.Tritanopia] = new[] { 1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>
    /// Indexed by the sRGB byte, so that the power function runs 256 times in all rather than three
    /// times a pixel.
    /// </summary>
    private static readonly float[] ToLinear = Enumerable.Range(0, 256).Select(i =>
    {
        float c = i / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }).ToArray();

    private static byte ToSrgb(float linear)
    {
        // The matrices have negative weights and can leave 0 to 1; a negative value here would end
        // up as a wrong byte or NaN.
        linear = Math.Clamp(linear, 0f, 1f);
        float c = linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
        return (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
    }

    /// <summary>
    /// Pure red (255, 0, 0) under protanopia gives linear 0.152, 0.115 and -0.004, which become
    /// (109, 95, 0).
    /// </summary>
    public static (byte R, byte G, byte B) Simulate((byte R, byte G, byte B) p, ColourDeficiency kind)
    {
        var m = Matrices[kind];
        float r = ToLinear[p.R], g = ToLinear[p.G], b = ToLinear[p.B];
        return (ToSrgb(m[0] * r + m[1] * g + m[2] * b), ToSrgb(m[3] * r + m[4] * g + m[5] * b), ToSrgb(m[6] * r + m[7] * g + m[8] * b));
    }

    /// <summary>Distance between two colours as one kind of eye sees them (RGB after simulation).</summary>
    public static double Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, ColourDeficiency? kind = null)
    {
        // Without a kind the colours are compared as they are. The result runs from 0 to about
        // 442, black against white.
        if (kind is { } k)
        {
            a = Simulate(a, k);
            b = Simulate(b, k);
        }
        double dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B;
        return Math.Sqrt(dr * dr + dg * dg + db * db);
    }

    /// <summary>Writes the image as a dichromat sees it.</summary>
    public static void WriteSimulated(PngImage image, ColourDeficiency kind, string path) =>
        WritePng(path, image.Width, image.Height, (x, y) => Simulate(image[x, y], kind));

    /// <summary>An 8-bit RGB PNG, not interlaced, one zlib stream, no filtering.</summary>
    public static void WritePng(string path, int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        // Each row is one filter byte and three bytes a pixel: an image 2 wide and 3 high takes 3
        // * 7 = 21 bytes.
        var raw = new byte[height * (1 + width * 3)];
        int i = 0;
        for (int y = 0; y < height; y++)
        {
            raw[i++] = 0;
            for (int x = 0; x < width; x++)
            {
                var p = pixel(x, y);
                raw[i++] = p.R;
                raw[i++] = p.G;
                raw[i++] = p.B;
            }
        }
        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8, then colour type 2, which is RGB without alpha. The last three bytes stay
        // 0: deflate, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        // The compressor must be disposed before the buffer is read, or the end of the zlib stream
        // is missing.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, so IEND writes 0, while the checksum covers the type
        // as well.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, worked out bit by bit with the lowest bit first.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        // The state carries over from type to data, as if both were one array.
        foreach (byte b in type) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
