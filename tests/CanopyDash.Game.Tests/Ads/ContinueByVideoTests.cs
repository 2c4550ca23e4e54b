/*
 * Plays the real game scene up to the death screen and takes the video offer, once watching the ad
 * to its end and once closing it early. Both tests end the run by sending the flow event
 * themselves, click through the interface by button name and then check which state the game flow
 * reaches. The first also compares the runner's position and the score with those from before the
 * ad.
 */
using Xunit;

namespace CanopyDash.Game.Tests.Ads;

public class ContinueByVideoTests
{
    [Fact]
    public void A_paid_video_resumes_the_run_where_it_ended()
    {
        var f = new AdsFixture();
        var g = f.Game;
        g.ClickButton("btnPlay");
        g.Seconds(3f);
        Assert.Equal("Game Loop", g.State);
        var player = g.Scene.Find("player")!;
        g.Globals.gameFSM.SendEvent("GameOver2");
        g.Seconds(1.5f);
        Assert.Equal("Death Scene", g.State);
        Assert.True(g.IsShown("btnWatchVideo"));
        float endZ = player.Transform.Position.Z;
        int score = g.Globals.achievements.currentScore;

        g.ClickButton("btnWatchVideo");
        Assert.Equal("Watching Video", g.State);
        Assert.True(g.IsShown("sprAdScreen"));
        // The countdown must be over before the close button is pressed, or the close would count
        // as leaving early.
        f.WatchToTheEnd();
        g.ClickButton("btnAdClose");
        g.Frame(2);
        Assert.False(g.IsShown("sprAdScreen"));
        // Waits for the state and not for a fixed time, but gives up after 600 frames, so a stuck
        // flow fails the next assertion.
        for (int i = 0; i < 600 && g.State != "Game Loop"; i++) g.Frame();
        Assert.Equal("Game Loop", g.State);
        // A range around the old position tells a continued run from a restarted one, while
        // allowing for the distance covered in the meantime.
        Assert.InRange(player.Transform.Position.Z, endZ - 1f, endZ + 30f);
        Assert.True(g.Globals.achievements.currentScore >= score);

        g.Seconds(2f);
        Assert.True(player.Transform.Position.Z > endZ + 20f, "the runner runs on after the continue");
    }

    [Fact]
    public void Closing_the_video_early_ends_the_run()
    {
        var f = new AdsFixture();
        var g = f.Game;
        g.ClickButton("btnPlay");
        g.Seconds(1f);
        g.Globals.gameFSM.SendEvent("GameOver2");
        g.Seconds(1.5f);
        g.ClickButton("btnWatchVideo");
        Assert.True(g.IsShown("btnAdClose"), "a rewarded video may be closed at any time");
        g.Frame(); // the anchors place the buttons once the ad is up
        g.ClickButton("btnAdClose");
        g.Frame(2);
        Assert.Null(f.Network.Showing);
        // Rules out the states that belong to a continued run and leaves open which state follows.
        Assert.NotEqual("Watching Video", g.State);
        Assert.NotEqual("Continue Run", g.State);
        Assert.NotEqual("Game Loop", g.State);
    }
}
