/*
 * Checks the replay file format from both sides: a written run must read back unchanged, and
 * altered bytes must be refused with a reason. The tests start from one sample run, write it to
 * bytes, edit those bytes where needed and hand them to the reader. An edit meant to reach a check
 * on a value has to recompute the trailing checksum afterwards, or the checksum refuses the file
 * first. The random mutations draw from a seeded source passed into the helpers, so the order of
 * the draws decides which bytes are tried.
 */
using System.Buffers.Binary;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Settings;
using CanopyDash.Game.Replay;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>The replay file reads back exactly what was written, and nothing else.</summary>
public class ReplayFormatTests
{
    /// <summary>
    /// Builds a run the reader accepts. Steps rise by 7 (0, 7, 14), the crash at 3143 comes before
    /// the end at 3703, and actions cycle from 1 to the last one because 0 is refused as unknown.
    /// The offsets used for the bad files depend on these values and on the length of the
    /// character's name.
    /// </summary>
    internal static ReplayRun Sample(int inputs = 40, string character = "runner1", int score = 812, int daily = 0) => new()
    {
        Seed = 5,
        RandomAtStart = new RandomState(1, 2, 3, 0xFFFFFFFF),
        StartStep = 51,
        StartedInFixedStep = true,
        Character = character,
        Options = ReplayOptions.Known,
        DailyDay = daily,
        Inputs = Enumerable.Range(0, inputs).Select(i => new ReplayInput(i * 7, (ReplayAction)(1 + i % (int)ReplayAction.Last))).ToArray(),
        Result = new ReplayResult(score, 1429.216f, 67, 3143, 3703),
    };

    /// <summary>
    /// The cases cover no inputs with an empty name, a dated daily run, and a name of exactly 64
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(0, "", 0)]
    [InlineData(1, "x", 20261225)]
    [InlineData(400, "a character name of sixty-four characters, the longest allowed!!", 0)]
    public void A_written_run_reads_back_field_for_field(int inputs, string character, int daily)
    {
        var run = Sample(inputs, character, daily: daily);
        byte[] bytes = ReplayFormat.Write(run);
        Assert.True(ReplayFormat.TryRead(bytes, out var read, out string error), error);
        Assert.Equal(run.GameVersion, read!.GameVersion);
        Assert.Equal(run.Seed, read.Seed);
        Assert.Equal(run.RandomAtStart, read.RandomAtStart);
        Assert.Equal(run.StartStep, read.StartStep);
        Assert.Equal(run.StartedInFixedStep, read.StartedInFixedStep);
        Assert.Equal(run.Character, read.Character);
        Assert.Equal(run.Options, read.Options);
        Assert.Equal(run.DailyDay, read.DailyDay);
        Assert.Equal(run.Inputs, read.Inputs);
        Assert.Equal(run.Result, read.Result);
        // Writing the read run again must give the same bytes, which also covers written data that
        // the comparisons above do not name.
        Assert.Equal(bytes, ReplayFormat.Write(read));
    }

    [Fact]
    public void A_first_version_file_without_a_day_reads_as_a_run_that_was_not_daily()
    {
        byte[] v2 = ReplayFormat.Write(Sample(inputs: 3));
        // Cuts the last eight bytes, the four of the daily day and the four of the checksum, then
        // adds four zeros as room for a new checksum.
        byte[] v1 = [.. v2[..^8], 0, 0, 0, 0];
        v1[4] = 1;
        // The checksum covers everything before its own four bytes, so it is computed only after
        // the version byte has changed.
        BinaryPrimitives.WriteUInt32LittleEndian(v1.AsSpan(v1.Length - 4), Crc32.Compute(v1.AsSpan(0, v1.Length - 4)));
        Assert.True(ReplayFormat.TryRead(v1, out var read, out string error), error);
        Assert.Equal(0, read!.DailyDay);
        Assert.Equal(Sample(inputs: 3).Inputs, read.Inputs);
    }

    /// <summary>
    /// Each input takes five bytes, four for the step and one for the action, so 1200 inputs take
    /// 6000 bytes and leave 2192 of the limit for the rest.
    /// </summary>
    [Fact]
    public void A_ten_minute_run_takes_a_few_kilobytes()
    {
        // A busy player: an action every half second for ten minutes.
        Assert.InRange(ReplayFormat.Write(Sample(inputs: 1200)).Length, 1, 8 * 1024);
    }

    /// <summary>Rewrites one field and seals the file again, so that the reader's value checks are what refuses it.</summary>
    private static byte[] Resealed(Action<byte[]> edit)
    {
        byte[] bytes = ReplayFormat.Write(Sample(inputs: 3));
        edit(bytes);
        // Must come after the edit, since the sum is taken over the edited bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    // Offsets in Sample(3): magic 0, format 4, version text 6 (2 + 16), seed 24, random 28, start step 44,
    // phase 52, character 53 (2 + 7), options 62, score 66, distance 70, coins 74, crash 78, end 82,
    // quit 86, count 87, inputs 91 (5 each), daily day, checksum last.
    public static TheoryData<string, Func<byte[]>, string> BadFiles() => new()
    {
        { "empty", () => Array.Empty<byte>(), "too short" },
        { "truncated", () => ReplayFormat.Write(Sample())[..^9], "checksum" },
        { "magic", () => Resealed(b => b[0] = (byte)'X'), "wrong magic" },
        { "format version", () => Resealed(b => b[4] = 3), "format version 3" },
        { "format version 0", () => Resealed(b => b[4] = 0), "format version 0" },
        { "daily day not a date", () => Resealed(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(b.Length - 8), 20261332)), "not a date" },
        { "random state all zeros", () => Resealed(b => b.AsSpan(28, 16).Clear()), "all zeros" },
        { "phase", () => Resealed(b => b[52] = 2), "start phase" },
        { "character text", () => Resealed(b => b[55] = 0x07), "character" },
        { "unknown option", () => Resealed(b => b[65] = 0x80), "unknown option" },
        { "negative score", () => Resealed(b => b[69] = 0x80), "negative" },
        { "distance not a number", () => Resealed(b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(70), float.NaN)), "distance" },
        { "crash after end", () => Resealed(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(78), 5000)), "out of order" },
        { "input count", () => Resealed(b => b[87] = 4), "does not match" },
        { "unknown action", () => Resealed(b => b[91 + 4] = 0), "unknown action" },
        { "action after the last", () => Resealed(b => b[91 + 4] = (byte)ReplayAction.Last + 1), "unknown action" },
        { "steps out of order", () => Resealed(b => b[96] = 200), "out of order" },
        { "damaged", () => { var b = ReplayFormat.Write(Sample()); b[70] ^= 1; return b; }, "checksum" },
    };

    /// <summary>
    /// The truncated and damaged files are not sealed again, so the checksum refuses them. With
    /// three inputs at steps 0, 7 and 14, setting byte 96 to 200 changes the second step to 200,
    /// which is then greater than the third.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_its_reason(string what, Func<byte[]> file, string reason)
    {
        Assert.False(ReplayFormat.TryRead(file(), out var run, out string error), what);
        Assert.Null(run);
        // Matching the reason shows that the intended check refused the file, not an earlier one.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Mutated_and_truncated_files_are_refused_or_read_as_exactly_the_file_written()
    {
        var random = new RandomSource(17);
        byte[] good = ReplayFormat.Write(Sample(inputs: 25));
        for (int round = 0; round < 20000; round++)
        {
            // Of five rounds, one truncates, one makes random bytes, one inserts a byte and two
            // flip bits.
            byte[] bytes = (round % 5) switch
            {
                0 => good[..random.Range(0, good.Length)],
                1 => RandomBytes(random, random.Range(0, 300)),
                2 => Insert(random, good),
                _ => Flip(random, good),
            };
            bool read = ReplayFormat.TryRead(bytes, out var run, out string error);
            if (!read)
            {
                Assert.Null(run);
                Assert.False(string.IsNullOrWhiteSpace(error));
                continue;
            }
            // Flips can cancel out when the same bit is drawn twice, which leaves the good file,
            // so a successful read is allowed if it writes back to exactly those bytes.
            Assert.Equal(good, ReplayFormat.Write(run!));
        }
    }

    [Fact]
    public void Writing_refuses_text_the_reader_would_refuse()
    {
        Assert.Throws<ArgumentException>(() => ReplayFormat.Write(Sample(character: "tab\there")));
        Assert.Throws<ArgumentException>(() => ReplayFormat.Write(Sample(character: new string('a', ReplayFormat.MaxTextLength + 1))));
    }

    internal static byte[] RandomBytes(RandomSource random, int length)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++) bytes[i] = (byte)random.NextUInt();
        return bytes;
    }

    /// <summary>
    /// Works on a copy, because the caller reuses the good bytes in later rounds. One to three
    /// single bits are flipped, as the upper bound of the range is exclusive.
    /// </summary>
    internal static byte[] Flip(RandomSource random, byte[] good)
    {
        var bytes = (byte[])good.Clone();
        int flips = random.Range(1, 4);
        for (int i = 0; i < flips; i++) bytes[random.Range(0, bytes.Length)] ^= (byte)(1 << random.Range(0, 8));
        return bytes;
    }

    internal static byte[] Insert(RandomSource random, byte[] good)
    {
        // The added one lets the position equal the length, so the byte can also land after the
        // checksum.
        int at = random.Range(0, good.Length + 1);
        return [.. good[..at], (byte)random.NextUInt(), .. good[at..]];
    }
}
