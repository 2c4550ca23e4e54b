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

    // The last large value: the HUD and the end-of-run panel show the same score, so they share it.
    [ThreadStatic] private static string? lastLargeText;
    [ThreadStatic] private static int lastLarge;

    public static string Of(int value)
    {
        if ((uint)value >= CacheSize)
        {
            if (lastLargeText == null || lastLarge != value)
            {
                lastLarge = value;
                lastLargeText = value.ToString(CultureInfo.InvariantCulture);
            }
            return lastLargeText;
        }
        // A race between two contexts writes equal strings; either one is fine.
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
