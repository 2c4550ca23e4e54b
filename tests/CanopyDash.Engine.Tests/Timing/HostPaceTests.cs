/*
 * Drives EngineContext.HostFrame with different pace settings and checks how many game frames run,
 * how long each is and how many are drawn. A behaviour records each game frame's unscaled span,
 * while the render pipeline, working on a null device, counts the draws.
 */
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using Xunit;

namespace CanopyDash.Engine.Tests.Timing;

/// <summary>The host runs frames at the pace the game asks for; each frame stays a real frame's span or less.</summary>
public sealed class HostPaceTests
{
    private sealed class FrameSpans : Behaviour
    {
        [NonSerialized] public readonly List<float> Spans = new();
        protected internal override void OnFrame() => Spans.Add(Time.UnscaledDeltaTime);
    }

    private readonly EngineContext ctx = EngineContext.ForTests();
    private readonly FrameSpans spans;
    private readonly RenderPipeline pipeline;

    public HostPaceTests()
    {
        ctx.Scenes.Register("t", s => s.CreateObject("Spans").AddComponent<FrameSpans>());
        spans = ctx.Scenes.Load("t").Find("Spans")!.GetComponent<FrameSpans>()!;
        // HostFrame is never handed the pipeline; building it on the context is what connects the
        // two, so this must come before any host frame.
        pipeline = new RenderPipeline(ctx, new NullRenderDevice());
    }

    /// <summary>
    /// The speed is split into the fewest frames no longer than the host's: 2.5 takes three frames
    /// of 2.5/180 s, 0.35 takes one short frame, and 0 still runs one frame of no length.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f / 60f)]
    [InlineData(0f, 1, 0f)]
    [InlineData(0.35f, 1, 0.35f / 60f)]
    [InlineData(4f, 4, 1f / 60f)]
    [InlineData(2.5f, 3, 2.5f / 180f)]
    public void A_host_frame_runs_frames_of_at_most_its_span_and_draws_once(float speed, int frames, float span)
    {
        ctx.Pace.Speed = speed;
        long steps = ctx.Time.FixedStepCount;
        ctx.HostFrame(1f / 60f);
        Assert.Equal(frames, spans.Spans.Count);
        Assert.All(spans.Spans, s => Assert.Equal(span, s, 1e-6f));
        Assert.Equal(1, pipeline.FramesRendered);
        if (speed == 0f) Assert.Equal(steps, ctx.Time.FixedStepCount);
    }

    [Fact]
    public void A_rush_runs_undrawn_frames_until_it_is_called_off_then_draws_one()
    {
        ctx.Pace.Rush = true;
        ctx.Pace.RushBudgetSeconds = 10;
        spans.Spans.Clear();
        int seen = 0;
        // The rush ends from inside step 500, and the count below shows that no step follows, not
        // even in the drawn frame, whose span is 0.
        ctx.AfterFixedStepHooks += _ => { if (++seen == 500) ctx.Pace.Rush = false; };
        ctx.HostFrame(1f / 60f);
        Assert.False(ctx.DrawingSkipped);
        Assert.Equal(500, ctx.Time.FixedStepCount);
        Assert.Equal(1, pipeline.FramesRendered);
        Assert.All(spans.Spans.Take(spans.Spans.Count - 1), s => Assert.Equal(HostPace.RushFrameSpan, s));
        Assert.Equal(0f, spans.Spans[^1]);
    }
}
