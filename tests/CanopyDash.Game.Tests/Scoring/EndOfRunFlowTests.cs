/*
 * Plays whole runs in the game scene and checks what they leave behind: stored totals and record,
 * menu labels and the logged summary line. Tests add points and score through Achievements, then
 * end the run with the "GameOver2" event or by shutting the scenes down in mid-run. Both ways must
 * store the run once, whereas going home from the pause stores nothing. Runs start with the
 * tutorial marked done, because its lock would hold the score.
 */
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Scoring;

/// <summary>The end of a run in the real scene: death, tally, back to the menu with the new totals.</summary>
public class EndOfRunFlowTests
{
    private static string Text(MainSceneFixture f, string name) => f.Scene.Find(name)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// Ends the run and skips the continue offer. The next state depends on the flow's
    /// isHighScoreRecorded flag, "High Score" when it is set and "Tally" otherwise, so callers
    /// check it themselves.
    /// </summary>
    private static void Die(MainSceneFixture f)
    {
        f.Globals.gameFSM.SendEvent("GameOver2");
        f.Seconds(1.5f);
        Assert.Equal("Death Scene", f.State);
        f.ClickButton("btnSkipContinue");
    }

    [Fact]
    public void After_a_death_the_tally_counts_the_run_and_the_menu_shows_the_new_totals()
    {
        var f = new MainSceneFixture(TutorialDone());
        // The second pass shows that totals add up while the run's own counters start again: the
        // HUD reads 7 and 120 both times, but the stored totals go from 7 and 134 to 14 and 268.
        for (int run = 1; run <= 2; run++)
        {
            f.ClickButton("btnPlay");
            Assert.Equal("Game Loop", f.State);
            f.Globals.achievements.increasePoints(7);
            f.Globals.achievements.increaseScore(120);
            f.Frame();
            Assert.Equal("7", Text(f, "lblHudPoints"));
            Assert.Equal("120", Text(f, "lblHudScore"));

            Die(f);
            Assert.Equal("Tally", f.State);
            Assert.True(f.IsShown(MenuNames.TallyPanel));
            Assert.False(f.IsShown(MenuNames.Hud));
            Assert.Equal(7 * run, f.Context.Settings.GetInt("totalPoints"));
            // A run's total is its score plus 2 for each coin: 120 + 7 * 2 = 134. It is stored
            // before the tally has finished counting, so the counting on screen does not decide
            // what is saved.
            Assert.Equal(134 * run, f.Context.Settings.GetInt("totalScore"));

            f.Seconds(10f);
            Assert.Equal("Opening Scene", f.State);
            Assert.False(f.IsShown(MenuNames.TallyPanel));
            Assert.Equal((7 * run).ToString(), Text(f, "lblMainTotalPoints"));
            Assert.Equal((134 * run).ToString(), Text(f, "lblMainTotalScore"));
            Assert.Equal($"{7 * run}", Text(f, "lblMainMenuCoinsTotal"));
        }
    }

    [Fact]
    public void A_run_that_set_a_record_shows_the_high_score_screen_before_the_tally()
    {
        var f = new MainSceneFixture(TutorialDone());
        f.ClickButton("btnPlay");
        var scores = f.Globals.achievements;
        scores.increaseScore(1500);
        // Must be asked before the record is stored below. Afterwards the score equals the stored
        // value, which is no record, so the flow's flag has to carry the result to the death
        // screen.
        Assert.True(scores.isHighScoreRecorded());
        // What the runner does at game over when the run beat the record.
        f.Globals.gameFSM.SetBool("isHighScoreRecorded", true);
        f.Context.Settings.SetInt("highscore", scores.currentScore);

        Die(f);
        Assert.Equal("High Score", f.State);
        Assert.True(f.IsShown("HighScoreMenu"));
        Assert.Equal("1500", Text(f, "lblHighScore"));
        // The high-score screen borrows the player's model by moving it under its own anchor. It
        // must be back under the player afterwards, or the next run would have no model to move.
        var model = f.Globals.playerController;
        Assert.NotNull(model);
        Assert.Equal("bottomAnchor", model.Transform.Parent!.GameObject.Name);

        f.Seconds(4.5f);
        Assert.Equal("Tally", f.State);
        Assert.False(f.IsShown("HighScoreMenu"));
        Assert.Same(f.Globals.player.Transform, model.Transform.Parent);

        f.Seconds(10f);
        Assert.Equal("Opening Scene", f.State);
        Assert.Equal("1500", Text(f, "lblMainMenuHiScore"));

        f.ClickButton("btnPlay"); // the next run measures itself against the new record
        Assert.Equal(1500, scores.highScore);
        // A flag left set would send the next death to the high-score screen without a record.
        Assert.False(f.Globals.gameFSM.GetBool("isHighScoreRecorded"));
    }

    /// <summary>
    /// The states in which a run is under way or not yet summed up, so a quit must still save it.
    /// </summary>
    public static TheoryData<string> QuitStates => new() { "Game Loop", "Game Pause", "Game Resume", "Death Scene" };

    [Theory]
    [MemberData(nameof(QuitStates))]
    public void Quitting_during_a_run_stores_its_coins_score_and_record_first(string state)
    {
        var f = new MainSceneFixture(TutorialDone());
        // Written before Play, because starting a run reads the stored record. The 100 shows that
        // the run is added to the old total and does not replace it.
        f.Context.Settings.SetInt("totalPoints", 100);
        f.Context.Settings.SetInt("highscore", 1200);
        f.ClickButton("btnPlay");
        var scores = f.Globals.achievements;
        f.Seconds(2f); // the score grows with the running
        scores.increasePoints(1356);
        scores.increaseScore(7275);
        var powerups = f.Scene.Find("GameCore")!.GetComponent<CanopyDash.Game.Powerups.PowerupController>()!;
        // In each state the reward is either still unpaid or already among the points. Adding
        // UnpaidRewardPoints to currentPoints below covers both, giving at least 1356 + 30 = 1386
        // coins.
        powerups.addAchievementPoints("reward", 30); // promised, not yet counted in
        if (state == "Death Scene")
        {
            f.Globals.gameFSM.SendEvent("GameOver2");
            f.Seconds(1.5f);
        }
        else if (state != "Game Loop")
        {
            f.Globals.gameFSM.SendEvent("PauseGame");
            if (state == "Game Resume") f.ClickButton("btnResume");
        }
        Assert.Equal(state, f.State);
        // Score and coins are taken before the shutdown, so the stored values are compared with
        // the run as it stood when it was cut off.
        int score = scores.currentScore;
        Assert.True(score > 7275);
        int coins = scores.currentPoints + (int)powerups.UnpaidRewardPoints;
        Assert.True(coins >= 1356 + 30);

        f.Context.Scenes.Shutdown(); // the window closed, or a stop signal

        var stored = f.Context.Settings;
        Assert.Equal(100 + coins, stored.GetInt("totalPoints"));
        Assert.Equal(score + coins * scores.coinBonusPoints, stored.GetInt("totalScore"));
        // The record is the bare score; the coin bonus goes into totalScore alone.
        Assert.Equal(score, stored.GetInt("highscore"));
        Assert.Single(f.Context.Log.Recent, l => l.Contains(Achievements.RunEndedPrefix, StringComparison.Ordinal));
        Assert.Contains(f.Context.Log.Recent, l => l.Contains($"{Achievements.RunEndedPrefix}score {score}, coins {coins}, distance ", StringComparison.Ordinal));
    }

    [Fact]
    public void Home_from_the_pause_and_quitting_on_the_menu_store_nothing()
    {
        var f = new MainSceneFixture(TutorialDone());
        f.ClickButton("btnPlay");
        // These 50 points would show up in totalPoints if going home, or the later shutdown on the
        // menu, counted the abandoned run.
        f.Globals.achievements.increasePoints(50);
        f.Globals.gameFSM.SendEvent("PauseGame");
        f.ClickButton("btnHome");
        Assert.Equal("Opening Scene", f.State);
        f.Context.Scenes.Shutdown();
        Assert.Equal(0, f.Context.Settings.GetInt("totalPoints"));
        Assert.DoesNotContain(f.Context.Log.Recent, l => l.Contains(Achievements.RunEndedPrefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Each_game_over_logs_one_line_with_the_runs_score_coins_distance_and_game_time(int fps)
    {
        var f = new MainSceneFixture(TutorialDone());
        f.ClickButton("btnPlay");
        var core = f.Scene.Find("GameCore")!;
        // A straight run with nothing in the way: the test decides when it ends.
        core.GetComponent<CanopyDash.Game.Runner.Controller>()!.isGameOver = true;
        // Always 3 s of game time, in 90, 180 or 432 frames, so the logged figures must not depend
        // on the frame rate.
        for (int i = 0; i < 3 * fps; i++) f.Context.Frame(1f / fps);
        f.Globals.achievements.increasePoints(12);
        f.Globals.gameFSM.SendEvent("GameOver2");
        f.Seconds(1.5f);

        var line = Assert.Single(f.Context.Log.Recent, l => l.Contains(Achievements.RunEndedPrefix, StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"Run ended: score (\d+), coins (\d+), distance (\d+) m, time (\d+\.\d) s$");
        Assert.True(m.Success, line);
        Assert.Equal(f.Globals.achievements.currentScore, int.Parse(m.Groups[1].Value));
        Assert.Equal(12, int.Parse(m.Groups[2].Value));
        // The player is read 1.5 s after the game over and must still match the logged distance,
        // so it may not move on in the meantime.
        Assert.Equal(MathF.Round(f.Globals.player.Transform.Position.Z), int.Parse(m.Groups[3].Value));
        Assert.True(int.Parse(m.Groups[3].Value) > 50, line);
        // The range leaves room for rounding and a few start-up frames, but not for the 1.5 s
        // spent dying, which must stay out of the run's time.
        Assert.InRange(double.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture), 2.9, 3.1);

        f.Context.Scenes.Shutdown(); // quitting on the death screen: the run was summed up already
        Assert.Single(f.Context.Log.Recent, l => l.Contains(Achievements.RunEndedPrefix, StringComparison.Ordinal));
    }

    /// <summary>Past the first run's tutorial, which locks scoring.</summary>
    private static CanopyDash.Engine.Settings.SettingsStore TutorialDone()
    {
        var settings = CanopyDash.Engine.Settings.SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log());
        settings.SetInt("tutorial", 1);
        return settings;
    }
}
