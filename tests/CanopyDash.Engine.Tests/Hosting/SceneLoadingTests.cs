/*
 * Checks how a scene build written as an iterator behaves while it waits for work done elsewhere.
 * WaitingBuild yields progress numbers, and yields NextFrame for as long as its task is
 * unfinished, counting those polls. Under LoadAsync the frames drive it and the old scene stays
 * active meanwhile; under Load the call itself has to see the build through to its end.
 */
using Xunit;

namespace CanopyDash.Engine.Tests.Hosting;

public sealed class SceneLoadingTests
{
    /// <summary>A build that does a little, then waits on work elsewhere, then finishes.</summary>
    private sealed class WaitingBuild
    {
        /// <summary>
        /// With this option, continuations of the task do not run inside SetResult on the thread
        /// that calls it.
        /// </summary>
        public readonly TaskCompletionSource Work = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Polls;

        public IEnumerable<float> Build(CanopyDash.Engine.Scenes.Scene scene)
        {
            scene.CreateObject("first");
            yield return 0.5f;
            while (!Work.Task.IsCompleted)
            {
                Polls++;
                yield return SceneLoadOperation.NextFrame;
            }
            scene.CreateObject("last");
            yield return 1f;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void A_build_waiting_on_other_work_is_asked_once_a_frame_and_activates_only_after_it(int fps)
    {
        var ctx = EngineContext.ForTests();
        var build = new WaitingBuild();
        ctx.Scenes.Register("next", build.Build);
        ctx.Scenes.Register("loading", _ => { });
        ctx.Scenes.Load("loading");
        // The whole wait fits in one frame's budget many times over: only the yield ends the frame's share.
        ctx.Scenes.LoadBudgetSeconds = 10f;
        var op = ctx.Scenes.LoadAsync("next");
        Assert.False(ctx.Scenes.LoadIsWaiting);

        for (int frame = 1; frame <= 5; frame++)
        {
            ctx.Frame(1f / fps);
            // The first frame runs past the 0.5 step to the first poll, and each later frame adds
            // one, so the count equals the frame number at any frame rate.
            Assert.Equal(frame, build.Polls);
            Assert.True(ctx.Scenes.LoadIsWaiting);
            // The build last reported 0.5 and the operation shows nine tenths of that. Yielding
            // NextFrame does not move the figure.
            Assert.Equal(0.45f, op.Progress, 3);
            Assert.Equal("loading", ctx.Scenes.Active!.Name);
        }

        build.Work.SetResult();
        ctx.Frame(1f / fps);
        ctx.Frame(1f / fps);
        // Once the task is done the loop condition ends the wait, so no sixth poll is made.
        Assert.Equal(5, build.Polls);
        Assert.False(ctx.Scenes.LoadIsWaiting);
        Assert.True(op.IsDone);
        Assert.Equal("next", ctx.Scenes.Active!.Name);
        Assert.NotNull(ctx.Scenes.Active.Find("last"));
    }

    [Fact]
    public void A_load_at_once_waits_for_the_other_work()
    {
        var ctx = EngineContext.ForTests();
        var build = new WaitingBuild();
        ctx.Scenes.Register("next", build.Build);
        var token = TestContext.Current.CancellationToken;
        // Load holds this thread until the build ends, so the work must be completed from another
        // one.
        _ = Task.Run(async () =>
        {
            await Task.Delay(30, token);
            build.Work.SetResult();
        }, token);

        var scene = ctx.Scenes.Load("next");

        Assert.True(build.Work.Task.IsCompleted);
        Assert.NotNull(scene.Find("last"));
        Assert.Same(scene, ctx.Scenes.Active);
    }
}
