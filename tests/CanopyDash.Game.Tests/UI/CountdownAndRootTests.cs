/*
 * Checks that a countdown label runs to zero and stays there until reset, and that a UI root takes
 * its design height from the window's shape.
 */
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

public class CountdownAndRootTests
{
    private static (EngineContext ctx, CountdownScript countdown, Label label) Countdown(float mainTimer)
    {
        var ctx = EngineContext.ForTests();
        ctx.Scenes.Register("t", s =>
        {
            // The timer and label are set while the scene is being built, so they are in place
            // before the first frame.
            var go = s.CreateObject("countdown");
            var c = go.AddComponent<CountdownScript>();
            c.mainTimer = mainTimer;
            c.uiText = go.AddComponent<Label>();
        });
        var scene = ctx.Scenes.Load("t");
        var obj = scene.Find("countdown")!;
        return (ctx, obj.GetComponent<CountdownScript>()!, obj.GetComponent<Label>()!);
    }

    [Fact]
    public void Counts_rounded_seconds_down_to_zero_and_stays_finished()
    {
        var (ctx, c, label) = Countdown(10f);
        ctx.Frame(0.02f);
        Assert.Equal("10", label.Text);
        while (c.timer > 0.5f) ctx.Frame(0.02f);
        // At half a second or less the rounded text is already 0, although the timer is still
        // running.
        Assert.Equal("0", label.Text);
        while (c.timer >= 0f && c.canCount) ctx.Frame(0.02f);
        ctx.Frame(0.02f);
        Assert.True(c.doOnce);
        // The finished timer rests at 20, above its start of 10, so its value alone does not show
        // that the count is over.
        Assert.Equal(20f, c.timer);
        for (int i = 0; i < 200; i++) ctx.Frame(0.02f);
        Assert.Equal("0", label.Text); // a finished countdown does not start again by itself

        c.ResetBtn();
        ctx.Frame(0.02f);
        Assert.Equal("10", label.Text);
    }

    /// <summary>
    /// Shape decides, not size: both landscape windows give 720, the portrait one 1280, and a
    /// square counts as landscape.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 720)]
    [InlineData(1920, 1080, 720)]
    [InlineData(1080, 1920, 1280)]
    [InlineData(800, 800, 720)]
    public void Design_height_follows_the_window_shape(int width, int height, int expected)
    {
        var ctx = EngineContext.ForTests();
        ctx.ScreenWidth = width;
        ctx.ScreenHeight = height;
        ctx.Scenes.Register("t", s =>
        {
            var go = s.CreateObject("root");
            go.AddComponent<UIRoot>();
            go.AddComponent<UIRootAdjustment>();
        });
        var scene = ctx.Scenes.Load("t");
        ctx.Frame(0.02f);
        Assert.Equal(expected, scene.Find("root")!.GetComponent<UIRoot>()!.ManualHeight);
    }
}
