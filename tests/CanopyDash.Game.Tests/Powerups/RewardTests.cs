/*
 * Follows reward points from the moment they are promised until they stand in the score. A reward
 * waits for a delay, then a routine adds it in up to twenty steps over one second of game time,
 * while UnpaidRewardPoints holds what is still due. The tests watch currentPoints frame by frame,
 * then cut the routine short by a death or by going home. A death pays the rest at once into the
 * run that earned it, and a new run must inherit neither points nor routines.
 */
using CanopyDash.Game.Powerups;
using Xunit;

namespace CanopyDash.Game.Tests.Powerups;

public class RewardTests
{
    [Theory]
    [InlineData(500)]
    [InlineData(30)]
    [InlineData(10)]
    [InlineData(7)]
    public void A_reward_counts_in_over_twenty_whole_steps_that_add_up_to_it_exactly(int reward)
    {
        var run = new PowerupRun();
        var p = run.P;
        var steps = new List<int>();
        int last = run.Scores.currentPoints;
        p.StartRoutine(p.addCoinsOnGui(reward, 0f));
        for (int frame = 0; frame < 120; frame++)
        {
            run.F.Frame();
            int now = run.Scores.currentPoints;
            // Frames without a change are not steps. A reward of 7 is smaller than the step count,
            // so some of its twenty steps add nothing and do not appear here.
            if (now != last) steps.Add(now - last);
            last = now;
        }
        Assert.Equal(reward, steps.Sum());
        Assert.InRange(steps.Count, 1, PowerupController.RewardSteps);
        // Whole-number division gives the smaller step and the remainder is spread one point at a
        // time: 30 is paid in ones and twos, 7 in ones.
        Assert.All(steps, s => Assert.InRange(s, reward / 20, reward / 20 + 1));
        if (reward == 500) Assert.Equal(Enumerable.Repeat(25, 20), steps);
        Assert.Equal(0, p.UnpaidRewardPoints);
    }

    // Counted in over one second of game time whatever the frame rate (within a frame).
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void A_reward_counts_in_over_one_second_of_game_time_at_every_frame_rate(int fps)
    {
        var run = new PowerupRun();
        var p = run.P;
        int before = run.Scores.currentPoints;
        p.StartRoutine(p.addCoinsOnGui(500, 0f));
        float start = run.F.Context.Time.FrameTime;
        float paidAt = -1f;
        for (int frame = 0; frame < 3 * fps && paidAt < 0f; frame++)
        {
            run.F.Context.Frame(1f / fps);
            // At 10 fps a frame lasts 0.1 s and a step 0.05 s, so one frame has to pay several
            // steps for the total to arrive on time.
            if (run.Scores.currentPoints - before >= 500) paidAt = run.F.Context.Time.FrameTime - start;
        }
        Assert.Equal(before + 500, run.Scores.currentPoints);
        Assert.InRange(paidAt, 1f - 1e-3f, 1f + 1f / fps + 1e-3f);
    }

    [Fact]
    public void A_reward_still_due_when_the_run_ends_is_paid_into_that_run_at_once()
    {
        // Past the tutorial a crash ends the run, which is what makes the outstanding points fall
        // due.
        var run = new PowerupRun(tutorialDone: true);
        var p = run.P;
        int before = run.Scores.currentPoints;
        p.addAchievementPoints("well fought", 30);
        run.Seconds(3.5f); // halfway through the counting
        Assert.InRange(run.Scores.currentPoints - before, 1, 29);
        run.Send("GameOver2");
        run.Seconds(0.1f);
        Assert.Equal(before + 30, run.Scores.currentPoints);
        // Longer than the rest of the counting would have taken, so a routine still alive would
        // show by paying a second time.
        run.Seconds(3f);
        Assert.Equal(before + 30, run.Scores.currentPoints);

        // The HUD stays up behind the death panel and shows what was paid.
        Assert.Equal((before + 30).ToString(), run.Scene.Find("lblHudPoints")!.GetComponent<CanopyDash.Engine.UI.Label>()!.Text);

        // A reward still waiting for its delay is paid too.
        var second = new PowerupRun(tutorialDone: true);
        int start = second.Scores.currentPoints;
        second.P.activeWord = "Bee";
        second.P.collectedWord = 0;
        // Three letters complete the word and earn the set reward. The run ends with no frame in
        // between, so the whole reward is still waiting.
        for (int i = 0; i < 3; i++) second.P.doLetterCollected();
        second.Send("GameOver2");
        second.Seconds(0.1f);
        Assert.Equal(start + PowerupController.SetRewardPoints, second.Scores.currentPoints);
    }

    [Fact]
    public void A_new_run_starts_with_nothing_of_the_last_one_running()
    {
        var run = new PowerupRun();
        var p = run.P;
        run.Seconds(1f);
        // Puts a vacuum, a bomb, a delayed message, a reward and a letter board in motion
        // together, so that the reset has to stop them all.
        p.doVacuumCollected();
        p.doBombCollected();
        p.StartRoutine(p.showMessage("later", 2f));
        p.addAchievementPoints("reward", 100);
        p.activeWord = "Owl";
        p.collectedWord = 0;
        p.doLetterCollected();
        run.Seconds(0.5f);

        run.Send("PauseGame");
        run.Send("GoHome");
        run.Seconds(0.5f);
        run.Send("Play");
        Assert.Equal("Game Loop", run.State);
        run.HoldRunner();
        int points = run.Scores.currentPoints;
        Assert.Equal(0, p.UnpaidRewardPoints);
        Assert.False(p.isAnyPowerupActive());
        Assert.Empty(run.Gen.injectedTrackPool);

        // Outlasts both ten-second power-ups and the bomb's aftermath. The runner is held and
        // picks nothing up, so a change in points could only come from a leftover routine.
        run.Seconds(16f);
        Assert.Equal(points, run.Scores.currentPoints);
        Assert.Empty(run.Gen.injectedTrackPool);
        Assert.False(run.PanelIn || run.MessageIn || run.LetterBoardIn);
        Assert.False(p.PowerupVacuumCollider!.ActiveSelf);
        Assert.Null(p.bombPowerupCoroutine);
        Assert.Null(p.vacuumPowerupCoroutine);
        Assert.Equal(0, p.collectedWord);
    }
}
