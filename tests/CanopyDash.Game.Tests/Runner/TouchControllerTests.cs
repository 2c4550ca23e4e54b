/*
 * Feeds pointer positions and button changes into a test engine and checks which swipe
 * TouchController makes of them. The Touch helper loads a scene holding just the controller, and
 * its Press, MoveTo and Release each set the input and then run one frame, so that the controller
 * sees every step separately. getSwipeDirection hands a swipe out once and then returns Null, so
 * each call uses up the result and the order of calls matters.
 */
using System.Numerics;
using CanopyDash.Engine;
using CanopyDash.Engine.Scenes;
using CanopyDash.Game.Runner;
using Xunit;

namespace CanopyDash.Game.Tests.Runner;

public class TouchControllerTests
{
    private sealed class Touch
    {
        public EngineContext Context { get; } = EngineContext.ForTests();
        public TouchController Controller { get; }

        public Touch(int screenWidth)
        {
            // Set before the scene loads, because a drag must be longer than 1/25 of the width:
            // 43.2 pixels at 1080 and 51.2 at 1280.
            Context.ScreenWidth = screenWidth;
            Context.Scenes.Register("touch", s => s.CreateObject("GameCore").AddComponent<TouchController>());
            var scene = Context.Scenes.Load("touch");
            Controller = scene.Find("GameCore")!.GetComponent<TouchController>()!;
            Context.Frame(1 / 60f);
        }

        public void Press(Vector2 p)
        {
            Context.Input.SetPointer(p);
            Context.Input.SetPointerButton(true);
            Context.Frame(1 / 60f);
        }

        public void MoveTo(Vector2 p)
        {
            Context.Input.SetPointer(p);
            Context.Frame(1 / 60f);
        }

        public void Release()
        {
            Context.Input.SetPointerButton(false);
            Context.Frame(1 / 60f);
        }
    }

    // Screen y grows downwards in window pixels; a drag "up" has a negative pixel dy.
    [Theory]
    [InlineData(1080, 0f, -43f, TouchController.SwipeDirection.Null)]  // 43 ≤ 1080 / 25
    [InlineData(1080, 0f, -44f, TouchController.SwipeDirection.Up)]
    [InlineData(1080, 0f, 44f, TouchController.SwipeDirection.Down)]
    [InlineData(1080, 44f, 0f, TouchController.SwipeDirection.Right)]
    [InlineData(1080, -44f, 0f, TouchController.SwipeDirection.Left)]
    [InlineData(1280, 40f, -40f, TouchController.SwipeDirection.Null)]  // exact diagonal
    [InlineData(1280, -40f, 40f, TouchController.SwipeDirection.Null)]
    [InlineData(1280, 41f, -40f, TouchController.SwipeDirection.Right)]
    [InlineData(1280, 40f, -41f, TouchController.SwipeDirection.Up)]
    [InlineData(1280, -41f, 40f, TouchController.SwipeDirection.Left)]
    [InlineData(1280, -40f, 41f, TouchController.SwipeDirection.Down)]
    [InlineData(1280, 30f, 60f, TouchController.SwipeDirection.Down)]
    [InlineData(1280, -60f, -30f, TouchController.SwipeDirection.Left)]
    public void Drag_is_classified_by_length_and_angle(int width, float dx, float dy, TouchController.SwipeDirection expected)
    {
        var t = new Touch(width);
        var start = new Vector2(500, 400);
        t.Press(start);
        Assert.Equal(TouchController.SwipeDirection.Null, t.Controller.getSwipeDirection());
        // The length is that of the whole vector: (40, -40) is 56.6 pixels and passes 51.2, so
        // that row is refused for its angle alone. One more pixel on either axis decides the
        // direction.
        t.MoveTo(start + new Vector2(dx, dy));
        Assert.Equal(expected, t.Controller.getSwipeDirection());
        // Delivered once.
        Assert.Equal(TouchController.SwipeDirection.Null, t.Controller.getSwipeDirection());
    }

    [Fact]
    public void One_press_gives_one_swipe_and_a_diagonal_keeps_tracking()
    {
        var t = new Touch(1280);
        var start = new Vector2(600, 400);
        t.Press(start);
        t.MoveTo(start + new Vector2(45, -45)); // diagonal: nothing yet
        Assert.Equal(TouchController.SwipeDirection.Null, t.Controller.getSwipeDirection());
        // The drag is measured from the press, not from the last position: (45, -90) is long
        // enough and mostly upwards, while the last step of (0, -45) alone would be too short.
        t.MoveTo(start + new Vector2(45, -90)); // turned upwards: recognised while the finger moves
        Assert.Equal(TouchController.SwipeDirection.Up, t.Controller.getSwipeDirection());
        t.MoveTo(start + new Vector2(300, -90)); // still held and moving: nothing more
        t.MoveTo(start + new Vector2(300, -90));
        Assert.Equal(TouchController.SwipeDirection.Null, t.Controller.getSwipeDirection());
        // Lifting the finger is what allows the next swipe; until then the recognised press stays
        // used up.
        t.Release();
        t.Press(start);
        t.MoveTo(start + new Vector2(-80, 0));
        Assert.Equal(TouchController.SwipeDirection.Left, t.Controller.getSwipeDirection());
    }

    [Fact]
    public void A_short_drag_released_gives_nothing()
    {
        var t = new Touch(1280);
        t.Press(new Vector2(600, 400));
        // 20 pixels are below the 51.2 needed at this width.
        t.MoveTo(new Vector2(620, 400));
        t.Release();
        // This point is 100 pixels from the press, so it would count as a swipe to the right if
        // the release had not ended the tracking.
        t.MoveTo(new Vector2(700, 400)); // moving after the release is no drag
        Assert.Equal(TouchController.SwipeDirection.Null, t.Controller.getSwipeDirection());
    }
}
