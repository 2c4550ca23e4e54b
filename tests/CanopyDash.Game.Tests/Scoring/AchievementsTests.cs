/*
 * Checks how Achievements counts score and points, judges records, and moves the high-score
 * counter panel. ScoringFixture builds a small scene with a cut-down flow, and one of its frames
 * is one 0.02 s scoring step, so expected values follow from frame counts. Settings passed to the
 * fixture's constructor are there before its first frame runs the reset; settings written
 * afterwards bypass that reset. Tests call StartRun to enter "Game Loop" and set playerIsRunning
 * themselves, since the runner's own steps are off.
 */
using Xunit;

namespace CanopyDash.Game.Tests.Scoring;

public class AchievementsTests
{
    [Fact]
    public void A_running_character_scores_every_fourth_step_and_only_in_play()
    {
        // With a record of 5000 the counter panel stays out of this test, as it opens within 450
        // of the record.
        var f = new ScoringFixture(("highscore", 5000));
        f.StartRun();
        f.Runner.playerIsRunning = true;
        f.Frame(40); // 0.8 s of 0.02 s steps
        Assert.Equal(10, f.Scores.currentScore); // 12.5 a second
        Assert.Equal("10", f.Text("lblHudScore"));
        Assert.Equal("10", f.Text("lblMainScore"));

        // Two steps leave 0.04 s of the 0.08 s a point takes. The 50 paused frames would be worth
        // 12 points, so an unchanged timer shows that the pause freezes it and does not reset it.
        f.Frame(2); // half way to the next point
        float elapsed = f.Scores.hudTimeEplased;
        f.Flow.SendEvent("PauseGame");
        f.Scores.increasePoints(4);
        f.Frame(50);
        Assert.Equal(10, f.Scores.currentScore);
        Assert.Equal(elapsed, f.Scores.hudTimeEplased);
        // The HUD follows the points out of play too (a reward paid at death shows there); the
        // end-of-run panel's labels stand still, since the tally writes them.
        Assert.Equal("4", f.Text("lblHudPoints"));
        Assert.Equal("0", f.Text("lblMainPoints"));

        f.Flow.SendEvent("ResumeGame");
        f.Frame();
        Assert.Equal("4", f.Text("lblHudPoints"));
        Assert.Equal("4", f.Text("lblMainPoints"));
    }

    [Fact]
    public void Time_gathered_while_not_running_scores_at_the_first_running_step()
    {
        var f = new ScoringFixture(("highscore", 5000));
        f.StartRun();
        // Ten steps gather 0.2 s, enough for two points at 0.08 s each. The first running step
        // still pays one point and sets the timer to zero, so waiting does not build up a burst of
        // score.
        f.Frame(10);
        Assert.Equal(0, f.Scores.currentScore);
        f.Runner.playerIsRunning = true;
        f.Frame();
        Assert.Equal(1, f.Scores.currentScore);
        Assert.Equal(0f, f.Scores.hudTimeEplased);
    }

    [Theory]
    [InlineData(0, 1000, false)]    // nothing stored: the minimum must be beaten
    [InlineData(0, 1001, true)]
    [InlineData(-20, 1001, true)]
    [InlineData(0, 999, false)]
    [InlineData(1500, 1500, false)] // equal is no record
    [InlineData(1500, 1501, true)]
    [InlineData(400, 401, true)]    // a stored record below the minimum still counts
    public void A_record_beats_the_stored_high_score_or_the_minimum(int stored, int score, bool expected)
    {
        var f = new ScoringFixture();
        // Written after the fixture's first frame, whose reset would have replaced 0 or -20 with
        // 1000. The 400 and 401 case passes because the stored setting is read at the call, not
        // the highScore taken at reset.
        f.Settings.SetInt("highscore", stored);
        f.Scores.currentScore = score;
        Assert.Equal(expected, f.Scores.isHighScoreRecorded());
    }

    [Theory]
    [InlineData(0, 1000)]
    [InlineData(-3, 1000)]
    [InlineData(2500, 2500)]
    public void Reset_stores_1000_while_no_positive_high_score_is_stored(int stored, int expected)
    {
        // The value goes in before the scene starts, so the reset in the first frame is what
        // corrects it.
        var f = new ScoringFixture(("highscore", stored));
        Assert.Equal(expected, f.Settings.GetInt("highscore"));
        Assert.Equal(expected, f.Scores.highScore);
        f.Scores.currentScore = 1000;
        Assert.False(f.Scores.isHighScoreRecorded());
    }

    [Fact]
    public void The_counter_panel_slides_in_near_the_record_and_out_once_it_is_beaten()
    {
        var f = new ScoringFixture(("highscore", 1000));
        f.StartRun();
        f.Scores.currentScore = 550; // not above 1000 - 450
        f.Frame(10);
        Assert.False(f.Scores.highScoreOpenPanelTrig);
        Assert.Equal(ScoringFixture.PanelHidden, f.Panel.Transform.LocalPosition);

        f.Scores.currentScore = 551;
        // Ten frames are 0.2 s, twice the slide's 0.1 s, so the panel has come to rest. The label
        // shows what is missing: 1000 - 551 = 449.
        f.Frame(10);
        Assert.True(f.Scores.highScoreOpenPanelTrig);
        Assert.Equal(ScoringFixture.PanelShown, f.Panel.Transform.LocalPosition);
        Assert.Equal("449", f.Text("lblHSCounter"));

        f.Scores.currentScore = 1000; // equal: not beaten, nothing left to show
        f.Frame();
        Assert.False(f.Scores.highScoreClosePanelTrig);
        Assert.Equal("449", f.Text("lblHSCounter"));

        f.Scores.increaseScore(1);
        f.Frame(10);
        Assert.True(f.Scores.highScoreClosePanelTrig);
        Assert.Equal("0", f.Text("lblHSCounter"));
        Assert.Equal(ScoringFixture.PanelHidden, f.Panel.Transform.LocalPosition);

        f.Scores.currentScore = 700; // each transition happens once per run
        f.Frame(10);
        Assert.Equal(ScoringFixture.PanelHidden, f.Panel.Transform.LocalPosition);

        f.Flow.SendEvent("End");
        // Play is accepted in "Opening Scene", so the flow needs frames to get out of "Tally"
        // before the next run.
        f.FramesUntilLeaving("Tally");
        f.StartRun(); // the next run starts hidden with fresh triggers
        Assert.False(f.Scores.highScoreOpenPanelTrig);
        Assert.False(f.Scores.highScoreClosePanelTrig);
    }

    [Fact]
    public void The_score_lock_holds_the_score_and_the_panel_but_not_points_or_labels()
    {
        var f = new ScoringFixture(("highscore", 1000));
        f.StartRun();
        f.Scores.scoresLock = true;
        f.Runner.playerIsRunning = true;
        // Assigning the field bypasses the lock, while increaseScore respects it. 900 is well past
        // 550, so without the lock the panel would open, and 40 running frames would add 10.
        f.Scores.currentScore = 900;
        f.Scores.increaseScore(50);
        f.Scores.increasePoints(3);
        f.Frame(40);
        Assert.Equal(900, f.Scores.currentScore);
        Assert.Equal(3, f.Scores.currentPoints);
        Assert.False(f.Scores.highScoreOpenPanelTrig);
        Assert.Equal(ScoringFixture.PanelHidden, f.Panel.Transform.LocalPosition);
        Assert.Equal("3", f.Text("lblHudPoints"));
        Assert.Equal("900", f.Text("lblHudScore"));

        f.Scores.Reset(); // the tutorial's lock survives the run's reset
        Assert.True(f.Scores.scoresLock);
        f.Scores.scoresLock = false;
        // Exactly 20 shows that the reset cleared the 900 although it kept the lock.
        f.Scores.increaseScore(20);
        Assert.Equal(20, f.Scores.currentScore);
    }

    [Fact]
    public void The_score_stops_at_the_largest_total_instead_of_wrapping()
    {
        var f = new ScoringFixture();
        // Adding 50 in plain int arithmetic would overflow to a negative total.
        f.Scores.currentScore = int.MaxValue - 1;
        f.Scores.increaseScore(50);
        Assert.Equal(int.MaxValue, f.Scores.currentScore);
    }

    [Fact]
    public void setHighScoreLabel_shows_the_run_score()
    {
        var f = new ScoringFixture();
        f.Scores.currentScore = 4321;
        f.Scores.setHighScoreLabel();
        Assert.Equal("4321", f.Text("lblHighScore"));
    }
}
