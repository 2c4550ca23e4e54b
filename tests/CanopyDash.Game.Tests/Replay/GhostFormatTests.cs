/*
 * Tests the ghost file from both sides: a trail written and read back must stay the same, and a
 * file that is not exactly such a trail must be refused with a reason. GhostFormat.Write and
 * TryRead share a key that ties the ghost to its replay. Bad files are made by editing good ones,
 * with the checksum renewed where a later check is the target. A last round of random damage makes
 * sure that reading fails cleanly or gives back the very file written.
 */
using System.Buffers.Binary;
using System.Numerics;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Replay;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>The ghost file reads back the trail written, belongs to one replay, and refuses anything else.</summary>
public class GhostFormatTests
{
    private const uint Key = 0xC0FFEE11;

    /// <summary>
    /// Steps 0 to the given number, both included. The path sways sideways by up to 2.5, hops up to
    /// 3 without going below 0, and moves forward 0.41 a step.
    /// </summary>
    internal static GhostTrail Sample(int steps = 300)
    {
        var trail = new GhostTrail();
        for (int step = 0; step <= steps; step++) trail.Record(step, new Vector3(MathF.Sin(step * 0.05f) * 2.5f, MathF.Max(0f, MathF.Sin(step * 0.1f)) * 3f, step * 0.41f));
        return trail;
    }

    [Fact]
    public void A_trail_reads_back_sample_for_sample_and_lies_between_its_samples()
    {
        var trail = Sample();
        byte[] bytes = GhostFormat.Write(trail, Key);
        Assert.True(GhostFormat.TryRead(bytes, Key, out var read, out string error), error);
        Assert.Equal((trail.Stride, trail.Count, trail.LastStep), (read!.Stride, read.Count, read.LastStep));
        // Compares the bytes of a second writing, so whatever rounding the format does must happen
        // once and not again on each rewrite.
        Assert.Equal(bytes, GhostFormat.Write(read, Key));
        Assert.True(read.At(100, out var at100));
        Assert.True(read.At(102, out var at102));
        Assert.True(read.At(101, out var between));
        Assert.Equal(100 * 0.41f, at100.Z);
        // With a stride of 2, steps 100 and 102 are samples and 101 is not, so it must lie halfway
        // between them.
        Assert.Equal(Vector3.Lerp(at100, at102, 0.5f), between);
        Assert.False(read.At(read.LastStep + 1, out _));
        Assert.False(read.At(-1, out _));
        // The steps before the first one taken hold its place: a run is sampled from its start on.
        var late = new GhostTrail();
        late.Record(6, new Vector3(1, 0, 5));
        // Samples for steps 0, 2, 4 and 6: the three missed ones are filled with the first
        // position recorded.
        Assert.Equal(4, late.Count);
        Assert.True(late.At(0, out var first) && first == new Vector3(1, 0, 5));
    }

    private static byte[] Resealed(Action<byte[]> edit)
    {
        byte[] bytes = GhostFormat.Write(Sample(10), Key);
        edit(bytes);
        // Renews the checksum over everything but its own four bytes. Without this each edit would
        // be refused as damage, and the check it is meant for would not be reached.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    // Offsets: magic 0, version 4, replay key 6, stride 10, count 12, samples 16 (8 each), checksum last.
    public static TheoryData<string, Func<byte[]>, string> BadFiles() => new()
    {
        { "empty", () => [], "too short" },
        { "magic", () => Resealed(b => b[0] = (byte)'X'), "wrong magic" },
        { "damaged", () => { var b = GhostFormat.Write(Sample(10), Key); b[20] ^= 4; return b; }, "checksum" },
        { "version", () => Resealed(b => b[4] = 9), "format version 9" },
        { "another replay's", () => Resealed(b => b[6] ^= 1), "belongs to another replay" },
        { "stride 0", () => Resealed(b => b[10] = 0), "stride" },
        { "no samples", () => Resealed(b => b.AsSpan(12, 4).Clear()), "sample count" },
        { "count and length", () => Resealed(b => b[12] += 1), "does not match" },
        { "distance not a number", () => Resealed(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(16 + 4), float.PositiveInfinity)), "not a finite number" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason(string what, Func<byte[]> file, string reason)
    {
        Assert.False(GhostFormat.TryRead(file(), Key, out var trail, out string error), what);
        // A refused file must hand back no trail, not even a partly filled one.
        Assert.Null(trail);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Mutated_and_truncated_files_are_refused_or_read_as_exactly_the_file_written()
    {
        // A fixed seed makes a failing round come up again on the next run.
        var random = new RandomSource(23);
        byte[] good = GhostFormat.Write(Sample(40), Key);
        for (int round = 0; round < 20000; round++)
        {
            // Remainders 3 and 4 both flip, so two rounds in five do so, against one each for
            // cutting, random bytes and inserting.
            byte[] bytes = (round % 5) switch
            {
                0 => good[..random.Range(0, good.Length)],
                1 => ReplayFormatTests.RandomBytes(random, random.Range(0, 300)),
                2 => ReplayFormatTests.Insert(random, good),
                _ => ReplayFormatTests.Flip(random, good),
            };
            if (!GhostFormat.TryRead(bytes, Key, out var trail, out string error))
            {
                Assert.Null(trail);
                Assert.False(string.IsNullOrWhiteSpace(error));
                continue;
            }
            // A file that is accepted must hold the original trail down to the last byte; a trail
            // that is merely plausible is not enough.
            Assert.Equal(good, GhostFormat.Write(trail!, Key));
        }
    }
}
