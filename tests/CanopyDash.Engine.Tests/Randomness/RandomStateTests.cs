/*
 * Checks that a RandomSource carries on from a saved State, and that it replaces an all-zero state
 * with another.
 */
using CanopyDash.Engine.Randomness;
using Xunit;

namespace CanopyDash.Engine.Tests.Randomness;

public class RandomStateTests
{
    [Fact]
    public void A_source_set_to_a_saved_state_draws_the_same_numbers_from_there()
    {
        var a = new RandomSource(42);
        for (int i = 0; i < 17; i++) a.NextUInt();
        var saved = a.State;
        var expected = Enumerable.Range(0, 50).Select(_ => a.NextUInt()).ToArray();
        // The seed differs from 42, so equal draws can come from the assigned state alone.
        var b = new RandomSource(1) { State = saved };
        Assert.Equal(expected, Enumerable.Range(0, 50).Select(_ => b.NextUInt()).ToArray());
    }

    [Fact]
    public void An_all_zero_state_is_not_taken_as_is()
    {
        var r = new RandomSource { State = new RandomState(0, 0, 0, 0) };
        Assert.NotEqual(new RandomState(0, 0, 0, 0), r.State);
        // Fails if both draws are zero; one zero is allowed.
        Assert.NotEqual(0u, r.NextUInt() | r.NextUInt());
    }
}
