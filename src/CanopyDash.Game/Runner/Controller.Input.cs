using CanopyDash.Engine.Input;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Combat;
using CanopyDash.Game.Replay;

namespace CanopyDash.Game.Runner;

public sealed partial class Controller
{
    /// <summary>One swipe from the touch controller, then the keys; outside play both are dropped.</summary>
    private void HandleInput()
    {
        var d = touchController != null ? touchController.getSwipeDirection() : TouchController.SwipeDirection.Null;
        if (!InPlay) return;
        // A replay steers the run from its recording, at the steps the recording applied them.
        if (replayPlayer is { Playing: true })
        {
            replayPlayer.ApplyRunnerInputs(this);
            return;
        }
        if (d != TouchController.SwipeDirection.Null) HandleSwipe(d);

        var input = Input;
        if (input.GetKeyDown(Key.W) || input.GetKeyDown(Key.Up)) HandleSwipe(TouchController.SwipeDirection.Up);
        else if (input.GetKeyDown(Key.S) || input.GetKeyDown(Key.Down)) HandleSwipe(TouchController.SwipeDirection.Down);
        else if (input.GetKeyDown(Key.D) || input.GetKeyDown(Key.Right)) HandleSwipe(TouchController.SwipeDirection.Right);
        else if (input.GetKeyDown(Key.A) || input.GetKeyDown(Key.Left)) HandleSwipe(TouchController.SwipeDirection.Left);

        // A tap kicks (villains decide whether it lands); a press on a widget belongs to the interface.
        bool tap = input.GetButtonDown("Fire1") && !UIRoot.IsPointerOverAnyWidget(Scene!);
        if (tap || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.K)) Kick();
    }

    /// <summary>A kick at the runner's place; the villains decide whether it lands.</summary>
    public void Kick()
    {
        if (player == null) return;
        replayRecorder?.RecordKick();
        CharacterObstacle.onClick(player.Transform.Position);
    }

    public void HandleSwipe(TouchController.SwipeDirection dir)
    {
        replayRecorder?.Record(dir);
        if (isRolling) EndRoll();
        switch (dir)
        {
            case TouchController.SwipeDirection.Down:
                doRoll();
                break;
            case TouchController.SwipeDirection.Up:
                audioController?.stopSound("PlayerDuck", false);
                doJump();
                break;
            case TouchController.SwipeDirection.Right:
                audioController?.stopSound("PlayerDuck", false);
                if (trackMovement == 1) trackMovementNext = 1;
                else ForceChangeTrack(1, laneChangeTime);
                break;
            case TouchController.SwipeDirection.Left:
                audioController?.stopSound("PlayerDuck", false);
                if (trackMovement == -1) trackMovementNext = -1;
                else ForceChangeTrack(-1, laneChangeTime);
                break;
        }
    }
}
