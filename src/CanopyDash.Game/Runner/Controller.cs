using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Runner;

/// <summary>
/// The runner controller. This first cut holds the fields the game context and the flow rely on;
/// running, lanes, jumping and contacts come with the runner itself.
/// </summary>
public sealed class Controller : Behaviour
{
    public float currentLevelSpeed;
    /// <summary>Lane index: −1, 0 or 1 (x = −6, 0, +6).</summary>
    public int trackIndex;
    public float gravity = 90f;
    public float jumpHeight = 9f;
    public float verticalSpeed;
    public bool isJumping;
    public bool isFalling;
    public bool playerIsRunning;
    /// <summary>Set by the flow: while true the runner ignores contacts.</summary>
    public bool isGameOver;
    /// <summary>Set by the flow: while true stumbles and crashes count outside play.</summary>
    public bool contads;

    public void Reset()
    {
        isGameOver = false;
        trackIndex = 0;
        verticalSpeed = 0f;
        isJumping = false;
        isFalling = false;
    }

    public void doPlayerRun()
    {
        var model = GameObject.Scene?.Find("GameCore")?.GetComponent<Shell.GlobalVariables>()?.playerController;
        model?.GetComponent<CanopyDash.Engine.Animation.AnimationStateMachine>()?.Play("run", 0, 0f);
    }

    public void resetStartTime() { }

    /// <summary>Forward distance of one jump at the current speed.</summary>
    public float JumpLength() => gravity > 0f ? currentLevelSpeed * 2f * MathF.Sqrt(2f * jumpHeight / gravity) : 0f;
}
