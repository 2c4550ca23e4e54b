using System.Globalization;

namespace CanopyDash.Game.Replay;

/// <summary>
/// One seed per calendar day (UTC), the same for every player: the date as the number YYYYMMDD through
/// the 32-bit finaliser of MurmurHash3, top bit cleared. Never change it: it decides every daily track.
/// </summary>
public static class DailySeed
{
    /// <summary>The day as YYYYMMDD, the way replays and file names carry it.</summary>
    public static int Day(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        return utc.Year * 10000 + utc.Month * 100 + utc.Day;
    }

    /// <summary>A YYYYMMDD number that is a real date (replay files are checked against it).</summary>
    public static bool IsDay(int day) =>
        DateTime.TryParseExact(day.ToString("D8", CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
        && day >= 10000101;

    public static int Seed(int day)
    {
        uint x = (uint)day;
        x ^= x >> 16;
        x *= 0x85EBCA6Bu;
        x ^= x >> 13;
        x *= 0xC2B2AE35u;
        x ^= x >> 16;
        return (int)(x & 0x7FFFFFFFu);
    }

    /// <summary>"2026-12-25" for the log and the screen.</summary>
    public static string Text(int day) =>
        FormattableString.Invariant($"{day / 10000:D4}-{day / 100 % 100:D2}-{day % 100:D2}");
}
