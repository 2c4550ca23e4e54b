using CanopyDash.Game.Replay;
using Xunit;

namespace CanopyDash.Game.Tests.Replay;

/// <summary>The day's seed: fixed for a UTC date, whoever asks and wherever, and another the next day.</summary>
public class DailySeedTests
{
    [Fact]
    public void A_day_has_one_seed_from_its_utc_date_and_the_function_never_changes()
    {
        var morning = new DateTimeOffset(2026, 12, 25, 0, 0, 0, TimeSpan.Zero);
        var night = new DateTimeOffset(2026, 12, 25, 23, 59, 59, TimeSpan.Zero);
        // Late on the 24th in New York is already the 25th by UTC.
        var newYork = new DateTimeOffset(2026, 12, 24, 20, 0, 0, TimeSpan.FromHours(-5));
        Assert.All(new[] { morning, night, newYork }, t => Assert.Equal(20261225, DailySeed.Day(t)));
        // Pinned: every player's daily track for that day depends on this number.
        Assert.Equal(Murmur3Finaliser(20261225), DailySeed.Seed(20261225));
        Assert.Equal("2026-12-25", DailySeed.Text(20261225));
    }

    /// <summary>The function as the documentation states it, written out independently.</summary>
    private static int Murmur3Finaliser(uint h)
    {
        h ^= h >> 16;
        h = unchecked(h * 0x85EBCA6B);
        h ^= h >> 13;
        h = unchecked(h * 0xC2B2AE35);
        h ^= h >> 16;
        return (int)(h & 0x7FFFFFFF);
    }

    [Fact]
    public void Every_day_of_ten_years_has_a_seed_of_its_own()
    {
        var seeds = new HashSet<int>();
        var start = new DateTimeOffset(2025, 1, 1, 12, 0, 0, TimeSpan.Zero);
        for (int d = 0; d < 3653; d++)
        {
            int day = DailySeed.Day(start.AddDays(d));
            Assert.True(DailySeed.IsDay(day), $"{day}");
            Assert.True(seeds.Add(DailySeed.Seed(day)), $"{DailySeed.Text(day)} repeats a seed");
            Assert.InRange(DailySeed.Seed(day), 0, int.MaxValue);
        }
    }

    [Theory]
    [InlineData(20261301)]
    [InlineData(20260230)]
    [InlineData(0)]
    [InlineData(-20261225)]
    [InlineData(99999999)]
    public void Numbers_that_are_not_dates_are_not_days(int day) => Assert.False(DailySeed.IsDay(day));
}
