/*
 * Counts the shown seconds down from mainTimer, frame by frame, then rests at zero until ResetBtn
 * starts a new count.
 */
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>The seconds left to take the continue offer after a game over.</summary>
public sealed class CountdownScript : Behaviour
{
    public Label? uiText;
    public float mainTimer = 10f;
    public float timer;
    public int timer2;
    public bool canCount = true;
    public bool doOnce;

    protected override void OnFirstFrame() => timer = mainTimer;

    protected override void OnFrame()
    {
        if (timer >= 0f && canCount)
        {
            timer -= Time.DeltaTime;
            timer2 = MathUtil.RoundToInt(timer);
            Show(timer2);
        }
        else if (timer <= 0f && !doOnce)
        {
            // Runs the frame after timer drops below zero; with both flags flipped, neither branch
            // runs again until ResetBtn restores them.
            canCount = false;
            doOnce = true;
            Show(0);
            timer = 20f;
        }
    }

    private void Show(int value) => uiText?.SetNumber(value);

    public void ResetBtn()
    {
        timer = mainTimer;
        canCount = true;
        doOnce = false;
    }

    /// <summary>
    /// Leaves the flags alone: a running count continues from 20, a finished one stays stopped.
    /// </summary>
    public void GameOver() => timer = 20f;
}
