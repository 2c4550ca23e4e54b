/*
 * Checks how a throwing behaviour hook is handled during a scene load and the frames after it. The
 * theory builds one scene per hook value with RethrowExceptions off, plays two frames, then
 * compares the thrower's Enabled flag, the log and the frame count of a healthy neighbour. The
 * fact leaves the test context as ForTests made it and expects the exception to reach the caller
 * of Frame.
 */
using Xunit;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Engine.Tests.Scenes;

public sealed class HookFailureTests
{
    private sealed class Thrower : Behaviour
    {
        public Hook ThrowIn;
        [NonSerialized] public int Frames;

        private void Maybe(Hook h)
        {
            if (ThrowIn == h) throw new InvalidOperationException("boom");
        }

        protected internal override void OnCreate() => Maybe(Hook.Create);
        protected internal override void OnFirstFrame() => Maybe(Hook.FirstFrame);
        protected internal override void OnFixedStep() => Maybe(Hook.FixedStep);
        protected internal override void OnFrame() { Maybe(Hook.Frame); Frames++; }
        protected internal override void OnLateStep() => Maybe(Hook.LateStep);
    }

    private sealed class Counter : Behaviour
    {
        [NonSerialized] public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData(Hook.Create)]
    [InlineData(Hook.FirstFrame)]
    [InlineData(Hook.FixedStep)]
    [InlineData(Hook.Frame)]
    [InlineData(Hook.LateStep)]
    public void A_throwing_hook_is_logged_with_the_path_and_its_component_disabled_while_the_game_goes_on(Hook hook)
    {
        var ctx = EngineContext.ForTests();
        ctx.RethrowExceptions = false;
        Thrower? thrower = null;
        Counter? other = null;
        ctx.Scenes.Register("t", s =>
        {
            var parent = s.CreateObject("Level");
            thrower = s.CreateObject("Bad", parent).AddComponent<Thrower>();
            // Set after AddComponent, yet still in time for Hook.Create, since a loading scene
            // runs creation hooks once this callback has built its objects.
            thrower.ThrowIn = hook;
            other = s.CreateObject("Good").AddComponent<Counter>();
        });
        ctx.Scenes.Load("t");
        ctx.Frame(0.02f);
        ctx.Frame(0.02f);

        Assert.False(thrower!.Enabled);
        Assert.Equal(2, other!.Frames);
        // Two frames ran, so a single error line also shows that the disabled component was not
        // called again.
        string error = Assert.Single(ctx.Log.Recent, l => l.StartsWith("[error]"));
        Assert.Contains("'Level/Bad'", error);
        Assert.Contains($"{nameof(Thrower)}.{hook}", error);
    }

    [Fact]
    public void The_test_context_rethrows()
    {
        var ctx = EngineContext.ForTests();
        ctx.Scenes.Register("t", s => s.CreateObject("Bad").AddComponent<Thrower>().ThrowIn = Hook.Frame);
        ctx.Scenes.Load("t");
        Assert.Throws<InvalidOperationException>(() => ctx.Frame(0.02f));
    }
}
