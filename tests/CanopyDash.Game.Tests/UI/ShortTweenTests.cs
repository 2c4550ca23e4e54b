/*
 * Runs tween routines on a bare test engine and records each value they hand to the callback.
 * Setup supplies the engine and a component to start routines on; the tests then step frames by
 * hand, so the outcome depends on the frame count and time scale, not on real time.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

public class ShortTweenTests
{
    /// <summary>
    /// Has no behaviour of its own; it exists because a routine needs a component to run on.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static (EngineContext ctx, Host host) Setup()
    {
        var ctx = EngineContext.ForTests();
        ctx.Scenes.Register("t", s => s.CreateObject("host").AddComponent<Host>());
        var scene = ctx.Scenes.Load("t");
        return (ctx, scene.Find("host")!.GetComponent<Host>()!);
    }

    [Theory]
    [InlineData(0.5f, 2f, 4f)]
    [InlineData(0.001f, 1f, 0f)] // shorter than a frame: still first the start, then the end
    public void Calls_start_first_and_end_last(float duration, float from, float to)
    {
        var (ctx, host) = Setup();
        var values = new List<float>();
        host.StartRoutine(ShortTween.Play(ctx, duration, from, to, values.Add));
        // Sixty frames make one second, twice the longest duration above.
        for (int i = 0; i < 60; i++) ctx.Frame(1 / 60f);

        Assert.True(values.Count >= 2);
        Assert.Equal(from, values[0]);
        Assert.Equal(to, values[^1]);
        // The bounds are sorted because the second case runs downwards, from 1 to 0.
        Assert.All(values, v => Assert.InRange(v, MathF.Min(from, to), MathF.Max(from, to)));
    }

    [Fact]
    public void Zero_duration_calls_once_with_the_end_value()
    {
        var (ctx, host) = Setup();
        var values = new List<float>();
        host.StartRoutine(ShortTween.Play(ctx, 0f, 3f, 7f, values.Add));
        ctx.Frame(1 / 60f);
        // The start value 3 must not appear, not even for one frame.
        Assert.Equal(new[] { 7f }, values);
    }

    [Fact]
    public void Stands_still_while_game_time_stands_still()
    {
        var (ctx, host) = Setup();
        var values = new List<float>();
        ctx.Frame(1 / 60f);
        ctx.Time.TimeScale = 0f;
        // Without a from and to, the values run from 0 to 1.
        var r = host.StartRoutine(ShortTween.Play(ctx, 0.2f, values.Add));
        for (int i = 0; i < 30; i++) ctx.Frame(1 / 60f);
        Assert.False(r.IsDone);
        // While time is frozen, the callback may only receive the start value.
        Assert.All(values, v => Assert.Equal(0f, v));
        ctx.Time.TimeScale = 1f;
        // Thirty frames give half a second, well past the 0.2 seconds needed, so the routine
        // resumes and finishes.
        for (int i = 0; i < 30; i++) ctx.Frame(1 / 60f);
        Assert.True(r.IsDone);
        Assert.Equal(1f, values[^1]);
    }
}
