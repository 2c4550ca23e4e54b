using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Scoring;

/// <summary>The end of a run in the real scene: death, tally, back to the menu with the new totals.</summary>
public class EndOfRunFlowTests
{
    private static string Text(MainSceneFixture f, string name) => f.Scene.Find(name)!.GetComponent<Label>()!.Text;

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
        Assert.True(scores.isHighScoreRecorded());
        // What the runner does at game over when the run beat the record.
        f.Globals.gameFSM.SetBool("isHighScoreRecorded", true);
        f.Context.Settings.SetInt("highscore", scores.currentScore);

        Die(f);
        Assert.Equal("High Score", f.State);
        Assert.True(f.IsShown("HighScoreMenu"));
        Assert.Equal("1500", Text(f, "lblHighScore"));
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
        Assert.False(f.Globals.gameFSM.GetBool("isHighScoreRecorded"));
    }

    /// <summary>Past the first run's tutorial, which locks scoring.</summary>
    private static CanopyDash.Engine.Settings.SettingsStore TutorialDone()
    {
        var settings = CanopyDash.Engine.Settings.SettingsStore.InMemory(new CanopyDash.Engine.Diagnostics.Log());
        settings.SetInt("tutorial", 1);
        return settings;
    }
}
