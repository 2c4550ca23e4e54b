using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.Runner;

/// <summary>
/// Turns one press-and-drag of the primary pointer into at most one swipe, recognised as soon as the
/// drag is long enough. Presses that start on an interface widget belong to the interface.
/// </summary>
public sealed class TouchController : Behaviour
{
    public enum SwipeDirection
    {
        Null = 0,
        Down = 1,
        Up = 2,
        Right = 3,
        Left = 4,
    }

    private const int Idle = 0, Tracking = 1, Recognised = 2;

    /// <summary>The minimum swipe length is the screen width divided by this.</summary>
    private float fSensitivity = 25f;
    private SwipeDirection sSwipeDirection;
    private float fInitialX, fInitialY;
    private float fFinalX, fFinalY;
    private int iTouchStateFlag;
    private float inputX, inputY;
    private float slope;
    private float fDistance;

    /// <summary>The recognised swipe, delivered once.</summary>
    public SwipeDirection getSwipeDirection()
    {
        var d = sSwipeDirection;
        sSwipeDirection = SwipeDirection.Null;
        return d;
    }

    protected override void OnFirstFrame()
    {
        sSwipeDirection = SwipeDirection.Null;
        fInitialX = fInitialY = fFinalX = fFinalY = 0f;
        iTouchStateFlag = Idle;
        inputX = inputY = slope = fDistance = 0f;
    }

    protected override void OnFrame()
    {
        var input = Input;
        if (iTouchStateFlag == Idle && input.PointerPressed && !UIRoot.IsPointerOverAnyWidget(Scene!))
        {
            ReadPointer(out fInitialX, out fInitialY);
            sSwipeDirection = SwipeDirection.Null;
            iTouchStateFlag = Tracking;
        }
        if (iTouchStateFlag == Tracking)
        {
            ReadPointer(out fFinalX, out fFinalY);
            sSwipeDirection = swipeDirection();
            // A further swipe needs a new press.
            if (sSwipeDirection != SwipeDirection.Null) iTouchStateFlag = Idle;
        }
        if (iTouchStateFlag == Tracking && input.PointerReleased) iTouchStateFlag = Idle;
    }

    /// <summary>Pointer position in pixels with y growing upwards.</summary>
    private void ReadPointer(out float x, out float y)
    {
        var p = Input.PointerPosition;
        x = p.X;
        y = Context.ScreenHeight - p.Y;
    }

    /// <summary>Classifies the current drag: steeper than 45° is vertical, flatter is horizontal, an exact diagonal is nothing.</summary>
    public SwipeDirection swipeDirection()
    {
        float dx = fFinalX - fInitialX, dy = fFinalY - fInitialY;
        inputX = dx;
        inputY = dy;
        slope = dy / dx;
        fDistance = MathF.Sqrt(dx * dx + dy * dy);
        if (fDistance <= Context.ScreenWidth / fSensitivity) return SwipeDirection.Null;
        if (dx >= 0 && dy > 0 && slope > 1) return SwipeDirection.Up;
        if (dx <= 0 && dy > 0 && slope < -1) return SwipeDirection.Up;
        if (dx > 0 && dy >= 0 && slope >= 0 && slope < 1) return SwipeDirection.Right;
        if (dx > 0 && dy <= 0 && slope > -1 && slope <= 0) return SwipeDirection.Right;
        if (dx < 0 && dy >= 0 && slope > -1 && slope <= 0) return SwipeDirection.Left;
        if (dx < 0 && dy <= 0 && slope >= 0 && slope < 1) return SwipeDirection.Left;
        if (dx >= 0 && dy < 0 && slope < -1) return SwipeDirection.Down;
        if (dx <= 0 && dy < 0 && slope > 1) return SwipeDirection.Down;
        return SwipeDirection.Null;
    }
}
