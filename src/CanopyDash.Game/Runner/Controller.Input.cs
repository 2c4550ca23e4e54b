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

        var actions = Actions;
        if (actions.Pressed(InputAction.Jump))
        {
            // Once a run, so that a key's effect can be seen in the log without a line per jump.
            if (!firstJumpReported) Log.Info("First jump of the run asked for.");
            firstJumpReported = true;
            HandleSwipe(TouchController.SwipeDirection.Up);
        }
        else if (actions.Pressed(InputAction.Roll)) HandleSwipe(TouchController.SwipeDirection.Down);
        else if (actions.Pressed(InputAction.Right)) HandleSwipe(TouchController.SwipeDirection.Right);
        else if (actions.Pressed(InputAction.Left)) HandleSwipe(TouchController.SwipeDirection.Left);
        // A swipe or a tap is let go at once; a key or a button when it comes up.
        if (rollHeld && !actions.Held(InputAction.Roll)) ReleaseRoll();

        // A tap kicks (villains decide whether it lands); a press on a widget belongs to the interface.
        bool tap = Input.GetButtonDown("Fire1") && !UIRoot.IsPointerOverAnyWidget(Scene!);
        if (tap || actions.Pressed(InputAction.Kick)) Kick();
    }

    /// <summary>The held roll was let go: it ends at its time, or at the next step when that is past.</summary>
    public void ReleaseRoll()
    {
        if (!rollHeld) return;
        replayRecorder?.RecordRollReleased();
        rollHeld = false;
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
        // Held low, the runner changes lanes without standing up.
        bool keepLow = rollHeld && dir is TouchController.SwipeDirection.Left or TouchController.SwipeDirection.Right;
        if (isRolling && !keepLow) EndRoll();
        switch (dir)
        {
            case TouchController.SwipeDirection.Down:
                doRoll();
                rollHeld = holdToRoll;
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
