using System.Globalization;

namespace CanopyDash.Game.Scoring;

/// <summary>
/// Decimal text of counters. Small values are cached, so that the counters of the HUD and the tally
/// reuse their strings from run to run instead of building new ones.
/// </summary>
internal static class NumberText
{
    private const int CacheSize = 10000;
    private static readonly string?[] cache = new string?[CacheSize];

    public static string Of(int value)
    {
        if ((uint)value >= CacheSize) return value.ToString(CultureInfo.InvariantCulture);
        // A race between two contexts writes equal strings; either one is fine.
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
