/*
 * Tests the end of a run, when its points and score are added to the stored totals and a panel
 * then counts them over tick by tick. The tests seed the settings through ScoringFixture, start a
 * run, set its points and score and only then call EndRunWithTally, since the save needs those
 * amounts in place. The store holds the final sums at once, while the labels and the totals in
 * memory reach them as frames pass. A collected point adds one to the balance and two to the
 * score.
 */
using Xunit;

namespace CanopyDash.Game.Tests.Scoring;

public class TallyTests
{
    // Points, score, stored coin balance, stored total score.
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 345, 10, 2000)]
    [InlineData(7, 120, 50, 900)]
    [InlineData(59, 1, 0, 0)]         // fewer points than steps
    [InlineData(61, 1000, 3, 4)]      // more points than steps
    [InlineData(123457, 9876543, 1000, 1000)]
    public void The_tally_counts_the_run_into_exactly_what_was_stored(int points, int score, int balance, int total)
    {
        // The row 7, 120, 50, 900 must store 50 + 7 = 57 points and 900 + 120 + 2 × 7 = 1034
        // score. The high score stays at 5000 even in the row that scores 9876543.
        var f = new ScoringFixture(("totalPoints", balance), ("totalScore", total), ("highscore", 5000));
        f.StartRun();
        f.Scores.increasePoints(points);
        f.Scores.currentScore = score;
        f.EndRunWithTally();

        int expectedPoints = balance + points;
        int expectedScore = total + score + 2 * points;
        Assert.Equal(expectedPoints, f.Settings.GetInt("totalPoints"));
        Assert.Equal(expectedScore, f.Settings.GetInt("totalScore"));
        Assert.Equal(5000, f.Settings.GetInt("highscore"));

        f.Frame(30); // half way through the points phase the panel shows half of them moved
        // Integer division rounds down, so 7 points show 3 moved after 30 of 60 ticks: 4 left, a
        // balance of 53 and a score of 120 + 6 = 126.
        int half = (int)((long)points * 30 / 60);
        Assert.Equal((points - half).ToString(), f.Text("lblMainPoints"));
        Assert.Equal((balance + half).ToString(), f.Text("lblMainTotalPoints"));
        Assert.Equal((score + 2 * half).ToString(), f.Text("lblMainScore"));

        Assert.Equal(243 - 30, f.FramesUntilLeaving("Tally"));
        Assert.Equal("Opening Scene", f.State);
        Assert.Equal("0", f.Text("lblMainPoints"));
        Assert.Equal("0", f.Text("lblMainScore"));
        Assert.Equal(expectedPoints.ToString(), f.Text("lblMainTotalPoints"));
        Assert.Equal(expectedScore.ToString(), f.Text("lblMainTotalScore"));
        Assert.Equal(expectedPoints, f.Scores.totalPoints); // the shop spends the counted balance
        Assert.Equal(expectedScore, f.Scores.totalScore);
    }

    // 61 + 101 + 81 ticks, then the end: at once with sound on (no score music playing), a silent
    // 500 ticks with sound off or an unknown stored value.
    [Theory]
    [InlineData(1, 243)]
    [InlineData(0, 743)]
    [InlineData(2, 743)]
    public void The_tally_ends_after_its_phases_and_the_final_wait(int audio, int ticks)
    {
        var f = new ScoringFixture(("audio", audio));
        f.StartRun();
        f.EndRunWithTally();
        Assert.Equal(ticks, f.FramesUntilLeaving("Tally"));
    }

    // A tick is one fixed step of game time, whatever the frame rate: the tally lasts 243 × 0.02 s.
    [Theory]
    [InlineData(10)]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void The_tally_takes_the_same_game_time_at_every_frame_rate(int fps)
    {
        var f = new ScoringFixture(("audio", 1));
        f.StartRun();
        f.EndRunWithTally();
        float start = f.Context.Time.FrameTime;
        int frames = 0;
        // The cap of 100 seconds of game time ends the loop if the tally never leaves its state,
        // so the next assertion fails instead of the test hanging.
        while (f.State == "Tally" && frames < 100 * fps)
        {
            f.Context.Frame(1f / fps);
            frames++;
        }
        Assert.Equal("Opening Scene", f.State);
        float seconds = f.Context.Time.FrameTime - start;
        // 243 steps are 4.86 s. Leaving is only seen at the end of a frame, so the upper bound
        // allows one frame on top of about one step: at 10 fps the range is 4.839 to 4.981 s.
        Assert.InRange(seconds, 243 * 0.02f - 0.021f, 243 * 0.02f + 1f / fps + 0.021f);
    }

    [Fact]
    public void Totals_near_the_32_bit_limit_stop_there_instead_of_turning_negative()
    {
        // The 10 points would pass the limit by 5, and the 500 + 2 × 10 score by 420. The tally is
        // also run to its end, because the totals in memory are counted up separately and must
        // stop at the same value.
        var f = new ScoringFixture(("totalPoints", int.MaxValue - 5), ("totalScore", int.MaxValue - 100));
        f.StartRun();
        f.Scores.increasePoints(10);
        f.Scores.currentScore = 500;
        f.EndRunWithTally();
        Assert.Equal(int.MaxValue, f.Settings.GetInt("totalPoints"));
        Assert.Equal(int.MaxValue, f.Settings.GetInt("totalScore"));
        f.FramesUntilLeaving("Tally");
        Assert.Equal(int.MaxValue, f.Scores.totalPoints);
        Assert.Equal(int.MaxValue, f.Scores.totalScore);
    }

    [Fact]
    public void A_second_save_in_the_same_run_does_not_count_the_run_twice()
    {
        var f = new ScoringFixture(("totalPoints", 100), ("totalScore", 1000));
        f.StartRun();
        f.Scores.increasePoints(5);
        f.Scores.currentScore = 50;
        f.EndRunWithTally();
        // 300 frames outlast the 243-tick tally, so the second save comes after the counting and
        // must leave 105 and 1060 alone.
        f.Frame(300);
        f.Scores.saveScores();
        Assert.Equal(105, f.Settings.GetInt("totalPoints"));
        Assert.Equal(1060, f.Settings.GetInt("totalScore"));

        f.StartRun(); // the next run saves again
        f.Scores.increasePoints(1);
        f.Scores.saveScores();
        Assert.Equal(106, f.Settings.GetInt("totalPoints"));
    }

    [Fact]
    public void A_cancelled_tally_sends_nothing_and_leaves_the_stored_balance_in_memory()
    {
        var f = new ScoringFixture(("totalPoints", 100), ("totalScore", 1000));
        f.StartRun();
        f.Scores.increasePoints(60);
        f.EndRunWithTally();
        f.Frame(30);
        Assert.Equal(130, f.Scores.totalPoints); // half counted
        f.Scores.cancelCountScore();
        // 1000 frames exceed even the 743-tick tally, so still being in Tally shows that the
        // cancel dropped the closing event too. The totals have jumped to 100 + 60 and 1000 + 2 ×
        // 60.
        f.Frame(1000);
        Assert.Equal("Tally", f.State);
        Assert.Equal(160, f.Scores.totalPoints);
        Assert.Equal(1120, f.Scores.totalScore);
        f.Scores.cancelCountScore(); // twice is harmless
    }

    [Fact]
    public void Negative_stored_totals_read_as_zero_with_one_log_line_each_and_are_mended_in_the_store()
    {
        var f = new ScoringFixture(("totalPoints", -40), ("totalScore", -7));
        Assert.Equal(0, f.Scores.totalPoints);
        Assert.Equal(0, f.Scores.totalScore);
        f.StartRun();
        f.StartRun();
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, f.Settings.GetInt("totalPoints", -1)); // what the next save writes
        Assert.Equal(0, f.Settings.GetInt("totalScore", -1));
        Assert.Single(f.Context.Log.Recent, l => l.Contains("\"totalPoints\" holds -40", StringComparison.Ordinal));
        Assert.Single(f.Context.Log.Recent, l => l.Contains("\"totalScore\" holds -7", StringComparison.Ordinal));
    }

    [Fact]
    public void resetScoresAndAchievements_clears_the_stored_totals_only()
    {
        var f = new ScoringFixture(("totalPoints", 300), ("totalScore", 9000), ("highscore", 2000));
        f.StartRun();
        f.Scores.increasePoints(4);
        f.Scores.resetScoresAndAchievements();
        Assert.Equal(0, f.Settings.GetInt("totalPoints"));
        Assert.Equal(0, f.Settings.GetInt("totalScore"));
        Assert.Equal(2000, f.Settings.GetInt("highscore"));
        Assert.Equal(300, f.Scores.totalPoints);
        Assert.Equal(4, f.Scores.currentPoints);
    }
}
