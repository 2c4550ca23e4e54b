/*
 * Turns a ReplayRun into bytes and back. Write checks the texts, input count and day, sizes one
 * buffer and fills it field by field. TryRead passes the bytes to Check, which tests the frame,
 * reads the fields in the same order and builds the run only after the last test. Both directions
 * share the size constants, so a field added or moved must change in Write, Check and the sizes
 * together. No state is kept between calls.
 */
using System.Text;
using CanopyDash.Engine.Randomness;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Replay;

/// <summary>
/// The replay file: little-endian binary, "CDRP", the format version, then the run's header, its result,
/// its inputs and (from version 2) the day of a daily run, closed by a CRC-32 of everything before it.
/// The reader checks every length and value and refuses anything else with one reason; it never throws
/// on bad data.
/// </summary>
public static class ReplayFormat
{
    private static ReadOnlySpan<byte> Magic => "CDRP"u8;
    public const int MaxTextLength = 64;
    /// <summary>Far beyond any run (a ten-minute run has a few hundred inputs) and small enough to read at once.</summary>
    public const int MaxInputs = 1 << 18;
    private const int InputSize = 5;
    /// <summary>
    /// In file order: magic, format, version length, seed, random state, start step, start phase,
    /// character length, options; 43 bytes without the two texts.
    /// </summary>
    private const int HeaderFixed = 4 + 2 + 2 + 4 + 16 + 8 + 1 + 2 + 4;
    private const int ResultSize = 4 + 4 + 4 + 4 + 4 + 1;
    /// <summary>The first version's files carry no day; they are read as runs that were not daily.</summary>
    private const ushort FirstFormat = 1;
    private const int DaySize = 4;
    /// <summary>The smallest valid file: a first-version file with empty texts and no inputs.</summary>
    public const int MinLength = HeaderFixed + ResultSize + 4 + 4;
    /// <summary>
    /// 72 + 128 + 1,310,720 + 4 = 1,310,924 bytes.
    /// </summary>
    public const int MaxLength = MinLength + 2 * MaxTextLength + MaxInputs * InputSize + DaySize;

    /// <summary>
    /// Throws ArgumentException for a bad text, input count or day. Step order and the result's
    /// ranges are not tested here, so the caller must supply values that Check accepts.
    /// </summary>
    public static byte[] Write(ReplayRun run)
    {
        byte[] version = Text(run.GameVersion, nameof(run.GameVersion));
        byte[] character = Text(run.Character, nameof(run.Character));
        if (run.Inputs.Count > MaxInputs) throw new ArgumentException($"A replay holds at most {MaxInputs} inputs.", nameof(run));
        if (run.DailyDay != 0 && !DailySeed.IsDay(run.DailyDay)) throw new ArgumentException($"{run.DailyDay} is not a day written YYYYMMDD.", nameof(run));
        // The exact final size: a 3-character version, a 3-character character id and two inputs
        // give 72 + 3 + 3 + 10 + 4 = 92 bytes.
        var buffer = new byte[MinLength + version.Length + character.Length + run.Inputs.Count * InputSize + DaySize];
        var w = new SpanWriter(buffer);
        w.Bytes(Magic);
        w.U16(ReplayVersion.Format);
        w.U16((ushort)version.Length);
        w.Bytes(version);
        w.I32(run.Seed);
        // Check rebuilds the state from four reads, which C# evaluates left to right, so this
        // order must stay S0 to S3.
        w.U32(run.RandomAtStart.S0); w.U32(run.RandomAtStart.S1); w.U32(run.RandomAtStart.S2); w.U32(run.RandomAtStart.S3);
        w.I64(run.StartStep);
        w.U8(run.StartedInFixedStep ? (byte)1 : (byte)0);
        w.U16((ushort)character.Length);
        w.Bytes(character);
        w.U32((uint)run.Options);
        var r = run.Result;
        w.I32(r.Score);
        w.F32(r.Distance);
        w.I32(r.Coins);
        w.I32(r.CrashStep);
        w.I32(r.EndStep);
        w.U8(r.Quit ? (byte)1 : (byte)0);
        w.I32(run.Inputs.Count);
        foreach (var input in run.Inputs)
        {
            w.I32(input.Step);
            w.U8((byte)input.Action);
        }
        w.I32(run.DailyDay);
        // The span is taken before the checksum is written, so it covers all earlier bytes.
        // GhostFormat.ReplayKey reads these last four bytes to tie a ghost to this replay.
        w.U32(Crc32.Compute(buffer.AsSpan(0, w.Position)));
        return buffer;
    }

    /// <summary>
    /// Printable ASCII takes one byte per character, so the array's length is also the character
    /// count held to MaxTextLength.
    /// </summary>
    private static byte[] Text(string value, string what)
    {
        if (!IsPlainText(value)) throw new ArgumentException($"{what} must be at most {MaxTextLength} printable ASCII characters.");
        return Encoding.ASCII.GetBytes(value);
    }

    private static bool IsPlainText(string value)
    {
        if (value.Length > MaxTextLength) return false;
        foreach (char c in value) if (c < 0x20 || c > 0x7E) return false;
        return true;
    }

    /// <summary>Reads a whole file; on failure <paramref name="error"/> says why in one sentence.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out ReplayRun? run, out string error)
    {
        run = null;
        error = Check(data, out var parsed);
        if (error.Length > 0) return false;
        run = parsed;
        return true;
    }

    private static string Check(ReadOnlySpan<byte> data, out ReplayRun? run)
    {
        run = null;
        string frame = SealedFile.Check(data, Magic, MinLength, MaxLength, "replay");
        if (frame.Length > 0) return frame;
        // Without the closing checksum, r.Remaining below counts only inputs and day.
        var body = data[..^4];

        var r = new SpanReader(body);
        r.Skip(4);
        ushort format = r.U16();
        if (format is < FirstFormat or > ReplayVersion.Format) return $"its format version {format} is not one this game reads ({FirstFormat} to {ReplayVersion.Format})";
        if (!r.Text(out string gameVersion)) return "its game version is not valid text";
        int seed = r.I32();
        var random = new RandomState(r.U32(), r.U32(), r.U32(), r.U32());
        if ((random.S0 | random.S1 | random.S2 | random.S3) == 0) return "its random state is all zeros";
        long startStep = r.I64();
        if (startStep < 0) return "its start step is negative";
        byte inStep = r.U8();
        if (inStep > 1) return "its start phase is not 0 or 1";
        if (!r.Text(out string character)) return "its character is not valid text";
        uint options = r.U32();
        // Known covers bits 1 to 16, so 0x1F passes and 0x20 is refused.
        if ((options & ~(uint)ReplayOptions.Known) != 0) return $"it has unknown option bits 0x{options:X}";
        int score = r.I32();
        float distance = r.F32();
        int coins = r.I32();
        int crash = r.I32();
        int end = r.I32();
        byte quit = r.U8();
        if (quit > 1) return "its ending is not 0 or 1";
        if (score < 0 || coins < 0) return "its score or coins are negative";
        // NaN < 0 is false, so the finite test is what catches NaN.
        if (!float.IsFinite(distance) || distance < 0f) return "its distance is not a finite number of at least 0";
        // A crash step of -1 is accepted; otherwise 0 <= crash <= end.
        if (end < 0 || crash < -1 || crash > end) return "its crash and end steps are out of order";
        int count = r.I32();
        if (count < 0 || count > MaxInputs) return $"its input count {count} is out of range";
        int daySize = format > FirstFormat ? DaySize : 0;
        // Runs before the array is allocated, so a false count costs no memory. The range test
        // above keeps the product from overflowing. Two inputs need 14 bytes left with a day, 10
        // without.
        if (r.Remaining != count * InputSize + daySize) return $"its length does not match its {count} inputs";
        var inputs = new ReplayInput[count];
        int last = 0;
        for (int i = 0; i < count; i++)
        {
            int step = r.I32();
            byte action = r.U8();
            // Equal steps are allowed: 5, 5, 9 passes with end 9, while 5, 4 fails. Since last
            // starts at 0, a negative first step fails too.
            if (step < last || step > end) return $"input {i} has step {step}, out of order";
            if (action < (byte)ReplayAction.LaneLeft || action > (byte)ReplayAction.Last) return $"input {i} has unknown action {action}";
            inputs[i] = new ReplayInput(step, (ReplayAction)action);
            last = step;
        }
        int day = daySize > 0 ? r.I32() : 0;
        // 0 marks a run that was not daily; 20240230 is refused because February has no 30th.
        if (day != 0 && !DailySeed.IsDay(day)) return $"its daily run's day {day} is not a date";
        run = new ReplayRun
        {
            GameVersion = gameVersion,
            Seed = seed,
            RandomAtStart = random,
            StartStep = startStep,
            StartedInFixedStep = inStep == 1,
            Character = character,
            Options = (ReplayOptions)options,
            DailyDay = day,
            Inputs = inputs,
            Result = new ReplayResult(score, distance, coins, crash, end, quit == 1),
        };
        return "";
    }
}
