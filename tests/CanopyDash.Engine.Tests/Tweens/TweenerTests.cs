/*
 * Plays tweens frame by frame and checks value, direction and finish count after a known number of
 * frames. Make builds a separate context with one box that moves from x = 0 to x = 10, so x is ten
 * times the shaped factor. Frames last 0.05 s, so a duration of 0.2 s takes four frames and moves
 * the box 2.5 per frame. The last two tests build their own scenes, for tweens on panels, cameras
 * and copied objects.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tests.UI;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using Xunit;

namespace CanopyDash.Engine.Tests.Tweens;

public sealed class TweenerTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// Finished is raised by a handler that Make adds, so it counts finishes over all plays and not
    /// just the last.
    /// </summary>
    private sealed class Setup
    {
        public EngineContext Context = null!;
        public TweenPosition Tween = null!;
        public int Finished;
        public void Run(int frames) { for (int i = 0; i < frames; i++) Context.Frame(Frame); }
    }

    /// <summary>
    /// The scene callback runs during Load and fills in setup.Tween, so Load must come before the
    /// return. The configure action runs last in the callback and can override the values set above
    /// it.
    /// </summary>
    private static Setup Make(float duration, Action<TweenPosition>? configure = null)
    {
        var setup = new Setup { Context = EngineContext.ForTests() };
        setup.Context.Scenes.Register("t", s =>
        {
            var tween = s.CreateObject("Box").AddComponent<TweenPosition>();
            tween.From = Vector3.Zero;
            tween.To = new Vector3(10f, 0f, 0f);
            tween.Duration = duration;
            tween.OnFinished.Add(() => setup.Finished++);
            configure?.Invoke(tween);
            setup.Tween = tween;
        });
        setup.Context.Scenes.Load("t");
        return setup;
    }

    private static float X(Setup s) => s.Tween.Transform.LocalPosition.X;

    /// <summary>
    /// Two of four frames bring x to 5, the next two to 10. The five extra frames would reveal a
    /// tween that went on finishing after its end.
    /// </summary>
    [Fact]
    public void PlaysForwardToTheEndThenStopsAndFinishesOnce()
    {
        var s = Make(0.2f);
        s.Run(2);
        Assert.Equal(5f, X(s), 3);
        Assert.True(s.Tween.IsPlaying);
        s.Run(2);
        Assert.Equal((10f, 1, false), (X(s), s.Finished, s.Tween.IsPlaying));
        s.Run(5);
        Assert.Equal(1, s.Finished);
    }

    /// <summary>
    /// Three frames reach x = 7.5, and one frame in reverse gives 5. A reverse that started from
    /// the end would give 7.5 here. Reaching the start counts as a finish, just like reaching the
    /// end.
    /// </summary>
    [Fact]
    public void ReverseRunsFromTheCurrentFactorBackToTheStart()
    {
        var s = Make(0.2f);
        s.Run(3);                   // factor 0.75
        s.Tween.PlayReverse();
        s.Run(1);
        Assert.Equal((5f, TweenDirection.Reverse), (X(s), s.Tween.Direction));
        Assert.Equal(0, s.Finished);
        s.Run(2);
        Assert.Equal((0f, 1, 0f), (X(s), s.Finished, s.Tween.Factor));

        s.Tween.PlayForward();      // enabled again after finishing
        s.Run(4);
        Assert.Equal((10f, 2), (X(s), s.Finished));
    }

    /// <summary>
    /// Four frames of twenty bring x to 2. Both calls must then take effect at once, as no frame
    /// runs between them and the checks.
    /// </summary>
    [Fact]
    public void ResetToBeginningAppliesFromAndFinishJumpsToTheEnd()
    {
        var s = Make(1f);
        s.Run(4);
        s.Tween.ResetToBeginning();
        Assert.Equal(0f, X(s));
        s.Tween.Finish();
        Assert.Equal((10f, 1, false), (X(s), s.Finished, s.Tween.IsPlaying));
    }

    /// <summary>
    /// Each of these durations is over within the first frame. The two frames after it check that
    /// the handler is not called again, in either direction.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(Frame)]
    [InlineData(Frame * 0.5f)]
    public void ShortTweensFinishExactlyOncePerPlay(float duration)
    {
        var s = Make(duration);
        s.Run(3);
        Assert.Equal((10f, 1), (X(s), s.Finished));
        s.Tween.PlayReverse();
        s.Run(3);
        Assert.Equal((0f, 2), (X(s), s.Finished));
    }

    /// <summary>
    /// The handler restarts the tween while it is finishing, so the tween must not switch itself
    /// off after its handlers have run. Two frames forward and two back give two finishes.
    /// </summary>
    [Fact]
    public void AFinishHandlerCanPlayTheTweenBack()
    {
        var s = Make(0.1f);
        bool reversed = false;
        s.Tween.OnFinished.Add(() =>
        {
            // The handler is called again when the way back ends; without this check that call
            // would be acted on as well.
            if (reversed) return;
            reversed = true;
            // Tweener.Current is the tween whose handlers are running, so a handler can reach it
            // without holding a reference.
            Tweener.Current!.PlayReverse();
        });
        s.Run(2);
        Assert.True(s.Tween.IsPlaying);
        s.Run(2);
        Assert.Equal((0f, 2), (X(s), s.Finished));
    }

    /// <summary>
    /// Each tween has a context and clock of its own, both stopped by a scale of 0. After two
    /// frames only the one that ignores the scale has moved, to x = 5.
    /// </summary>
    [Fact]
    public void IgnoringTheTimeScaleKeepsPlayingWhilePaused()
    {
        var paused = Make(0.2f);
        var menu = Make(0.2f, t => t.IgnoreTimeScale = true);
        paused.Context.Time.TimeScale = 0f;
        menu.Context.Time.TimeScale = 0f;
        paused.Run(2);
        menu.Run(2);
        Assert.Equal((0f, 5f), (X(paused), X(menu)));
        menu.Run(2);
        Assert.Equal(1, menu.Finished);
    }

    /// <summary>
    /// The delay of 0.1 s uses up two frames with x still at 0. The third is then the first of the
    /// two playing frames and brings x to 5.
    /// </summary>
    [Fact]
    public void DelayWaitsBeforeEachPlay()
    {
        var s = Make(0.1f, t => t.Delay = 0.1f);
        s.Run(2);
        Assert.Equal(0f, X(s));
        s.Run(1);
        Assert.Equal(5f, X(s), 3);
    }

    /// <summary>
    /// Five frames are 1.25 durations. Loop wraps round to a factor of 0.25, so x is 2.5; PingPong
    /// is a quarter of the way back, at 0.75, so x is 7.5.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, 2.5f)]
    [InlineData(TweenStyle.PingPong, 7.5f)]
    public void RepeatingStylesNeverFinish(TweenStyle style, float xAfterFiveQuarters)
    {
        var s = Make(0.2f, t => t.Style = style);
        s.Run(5);                       // 1.25 durations
        Assert.Equal(xAfterFiveQuarters, X(s), 3);
        s.Run(40);
        Assert.Equal((0, true), (s.Finished, s.Tween.IsPlaying));
    }

    [Fact]
    public void EasingAndCurvesShapeTheFactor()
    {
        var s = Make(0.2f, t => t.Ease = Ease.EaseIn);
        s.Run(2);
        // Halfway through the duration, a tween without easing would stand at exactly 5.
        Assert.True(X(s) < 5f, "ease in starts slowly");

        // The curve rises from 0 to 1 at the middle and falls back to 0. Outside its keys it holds
        // the value of the nearest end, which the reads at -1 and 2 check.
        var curve = new TweenCurve().Add(new CurveKey(0f, 0f, 0f, 0f)).Add(new CurveKey(0.5f, 1f, 0f, 0f)).Add(new CurveKey(1f, 0f, 0f, 0f));
        Assert.Equal((0f, 1f, 0.5f, 0f), (curve.Evaluate(-1f), curve.Evaluate(0.5f), curve.Evaluate(0.25f), curve.Evaluate(2f)));
        var shaped = Make(0.2f, t => t.Curve = curve);
        shaped.Run(4);
        Assert.Equal(0f, X(shaped), 3); // the curve brings it back at the end
    }

    /// <summary>
    /// One frame is half of both durations. The fade sits on the panel but is read from the drawn
    /// sprite, so the panel's alpha has to reach its widgets; the field of view goes halfway from
    /// 60 to 80.
    /// </summary>
    [Fact]
    public void AlphaTweenOnAPanelFadesItsWidgetsAndFovTweenDrivesTheCamera()
    {
        Camera camera = null!;
        var f = UIFixture.Build((s, root) =>
        {
            var panel = s.CreateObject("Dialog", root).AddComponent<Panel>();
            var fade = panel.GameObject.AddComponent<TweenAlpha>();
            fade.From = 0f;
            fade.To = 1f;
            fade.Duration = 0.1f;
            UIFixture.AddSprite(s, panel.Transform, "Box", 0f, 0f, 100f, 100f);
            var cam = s.CreateObject("Camera");
            camera = cam.AddComponent<Camera>();
            var zoom = cam.AddComponent<TweenFov>();
            zoom.From = 60f;
            zoom.To = 80f;
            zoom.Duration = 0.1f;
        });
        f.Frame(0.05f);
        // The tween moves in Frame, but the colour is only recorded when drawing, so Draw has to
        // follow.
        f.Draw();
        Assert.Equal(0.5f, f.Device.Rects[0].Color.A, 3);
        Assert.Equal(70f, camera.FieldOfView, 3);
    }

    /// <summary>
    /// The handler is stored as a target component and a method name. Copying must point it at the
    /// copy's own ClickCounter: the copy counts 1 and the template stays at 0.
    /// </summary>
    [Fact]
    public void FinishHandlersByNameFollowTheCopy()
    {
        var ctx = EngineContext.ForTests();
        Scene scene = null!;
        ctx.Scenes.Register("t", s => scene = s);
        ctx.Scenes.Load("t");
        var template = GameObject.CreateTemplate("Popup");
        var counter = template.AddComponent<ClickCounter>();
        var tween = template.AddComponent<TweenScale>();
        // One frame long, so the single frame below is enough to finish the copy's tween.
        tween.Duration = 0.05f;
        tween.OnFinished.Add(counter, nameof(ClickCounter.Hit));

        var copy = scene.Instantiate(template);
        ctx.Frame(0.05f);
        Assert.Equal((1, 0), (copy.GetComponent<ClickCounter>()!.Count, counter.Count));
    }
}
