/*
 * Checks how EngineContext.Frame turns frames of any length into fixed steps of 0.02 s. A counting
 * behaviour in a small scene records the clock at each step, and the tests feed frames by hand, so
 * no real time passes. Time that does not fill a step is carried into later frames, which is why
 * some counts are given as ranges.
 */
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Timing;

public sealed class FixedStepTests
{
    /// <summary>
    /// Reads the clock from inside the step, where it must show fixed time and not frame time.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        [NonSerialized] public int Steps;
        [NonSerialized] public List<(float Time, float Delta)> Seen = new();

        protected internal override void OnFixedStep()
        {
            Steps++;
            Seen.Add((Time.Time, Time.DeltaTime));
        }
    }

    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly StepCounter counter;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with its own context and a
    /// counter at zero.
    /// </summary>
    public FixedStepTests()
    {
        ctx.Scenes.Register("t", s => s.CreateObject("Counter").AddComponent<StepCounter>());
        counter = ctx.Scenes.Load("t").Find("Counter")!.GetComponent<StepCounter>()!;
    }

    /// <summary>
    /// One second holds 1 / 0.02 = 50 steps. Summed float frames may end a hair short of the last
    /// one, so 49 passes too.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 50, 50)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.01f, 100, 50)]
    [InlineData(0.05f, 20, 50)]
    public void One_second_of_frames_gives_fifty_fixed_steps_whatever_the_frame_rate(float delta, int frames, int expected)
    {
        for (int i = 0; i < frames; i++) ctx.Frame(delta);
        Assert.InRange(counter.Steps, expected - 1, expected);
        Assert.All(counter.Seen, s => Assert.Equal(0.02f, s.Delta));
    }

    /// <summary>
    /// A frame of 0.05 s holds two steps and leaves 0.01 s over. The hook must see 0 steps done,
    /// then 1, both times with InFixedStep false.
    /// </summary>
    [Fact]
    public void The_pass_before_each_fixed_step_runs_outside_it_between_two_steps_of_one_frame()
    {
        var seen = new List<(long Count, bool InStep, int StepsSoFar)>();
        ctx.BeforeFixedStepHooks += _ => seen.Add((ctx.Time.FixedStepCount, ctx.Time.InFixedStep, counter.Steps));
        ctx.Frame(0.05f); // two steps
        Assert.Equal(new[] { (0L, false, 0), (1L, false, 1) }, seen);
    }

    [Fact]
    public void Inside_a_fixed_step_the_clock_reads_the_fixed_clock()
    {
        for (int i = 0; i < 3; i++) ctx.Frame(0.02f);
        Assert.Equal(new[] { 0.02f, 0.04f, 0.06f }, counter.Seen.Select(s => s.Time), new ToleranceComparer());
        Assert.False(ctx.Time.InFixedStep);
    }

    /// <summary>
    /// The frame is clamped first, then divided: 1 s clamped to 0.05 gives 2 steps, and 0.09 s
    /// gives 4.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 5)]      // a stall: the backlog beyond five steps is dropped
    [InlineData(0.1f, 1f, 5)]     // the default longest frame
    [InlineData(0.05f, 1f, 2)]    // a shorter longest frame clamps first
    [InlineData(10f, 0.09f, 4)]
    public void A_slow_frame_runs_at_most_five_steps_and_the_game_does_not_speed_up_after_it(float maxDelta, float frame, int expected)
    {
        ctx.Time.MaximumDeltaTime = maxDelta;
        ctx.Frame(frame);
        Assert.Equal(expected, counter.Steps);
        Assert.Equal(Math.Min(frame, maxDelta), ctx.Time.FrameDeltaTime, 5);

        // Ten frames of 0.02 s owe ten steps, and the remainder of the slow frame can add one. A
        // kept backlog would show up as more.
        counter.Steps = 0;
        for (int i = 0; i < 10; i++) ctx.Frame(0.02f);
        Assert.InRange(counter.Steps, 10, 11);
    }

    [Fact]
    public void No_fixed_steps_while_the_time_scale_is_zero()
    {
        ctx.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++) ctx.Frame(0.02f);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0.2f, ctx.Time.UnscaledTime, 4);
    }

    /// <summary>
    /// Accepts float rounding far below one step. Values within the tolerance must not differ in
    /// hash, so the hash is constant.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }
}
