/*
 * Checks the screen shown when a run ends: whether the video offer can be taken, how it looks
 * beside the way out, and whether its parts keep clear of each other. ToDeathScene brings the
 * fixture's game there with the pointer off the buttons. The tests then look up objects by name
 * and read their components, or compare their boxes in interface units. Ad availability comes from
 * the fill and delay given to AdsFixture, so it must be chosen before the game is built.
 */
using System.Numerics;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.Tests.UI;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.Ads;

public class DeathScreenTests
{
    /// <summary>
    /// Starts a run, ends it by the flow event and waits until the screen is up. That takes about
    /// 2.5 seconds of game time, which matters to tests with a load delay.
    /// </summary>
    private static MainSceneFixture ToDeathScene(AdsFixture f)
    {
        var g = f.Game;
        g.ClickButton("btnPlay");
        g.Seconds(1f);
        g.Globals.gameFSM.SendEvent("GameOver2");
        g.Seconds(1.5f);
        Assert.Equal("Death Scene", g.State);
        g.Context.Input.SetPointer(Vector2.Zero); // off every button, so that no hover tints them
        // The buttons need a frame to notice that the pointer has left; until then a hover tint
        // could spoil the colour checks.
        g.Frame();
        return g;
    }

    [Theory]
    [InlineData(100, 0, true)]
    [InlineData(0, 0, false)]   // no load fills
    public void The_video_offer_says_whether_a_video_can_be_shown_and_only_then_takes_a_press(int fill, int fail, bool offered)
    {
        var f = new AdsFixture(fill, fail);
        var g = ToDeathScene(f);
        var video = g.Scene.Find("btnWatchVideo")!;
        var button = video.GetComponent<Button>()!;
        var caption = g.Scene.Find("lblWatchVideo")!.GetComponent<Label>()!;
        // Compared as a pair, so that a caption and an enabled state that disagree with each other
        // fail as well.
        Assert.Equal((offered, offered ? VideoOfferButton.OfferText : VideoOfferButton.NoVideoText), (button.IsEnabled, caption.Text));
        Assert.Equal(offered ? button.NormalColor : button.DisabledColor, video.GetComponent<Sprite>()!.Color);

        // The way out is labelled for what it does and looks nothing like the offer.
        var skip = g.Scene.Find("btnSkipContinue")!;
        Assert.Equal("NO THANKS", g.Scene.Find("lblSkipContinue")!.GetComponent<Label>()!.Text);
        Assert.True(ColourDistance(skip.GetComponent<Button>()!.NormalColor, button.NormalColor) > 0.5f);
        Assert.True(skip.Transform.Position.Y < video.Transform.Position.Y - 50f);

        // With no video the click must have no effect, so the state stays where it was.
        g.ClickButton("btnWatchVideo");
        Assert.Equal(offered ? "Watching Video" : "Death Scene", g.State);
    }

    [Fact]
    public void A_video_that_loads_while_the_screen_is_up_turns_the_offer_on()
    {
        // The delay of 3 outlasts the roughly 2.5 seconds that ToDeathScene takes, so the offer
        // starts disabled; the 2 seconds waited below carry the game past it.
        var f = new AdsFixture(fill: 100, delay: 3);
        var g = ToDeathScene(f);
        Assert.False(g.Scene.Find("btnWatchVideo")!.GetComponent<Button>()!.IsEnabled);
        g.Seconds(2f);
        var button = g.Scene.Find("btnWatchVideo")!.GetComponent<Button>()!;
        Assert.True(button.IsEnabled);
        // The tint must return to normal too, or a working button would still look disabled.
        Assert.Equal(button.NormalColor, button.Target!.Color);
        g.ClickButton("btnWatchVideo");
        Assert.Equal("Watching Video", g.State);
    }

    /// <summary>
    /// The death screen, the message board where the tutorial shows it and the HUD counters never
    /// cover each other, and all of it stays above the runner, who stands in the lower third.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(600, 720)]
    [InlineData(1280, 400)]
    public void Nothing_on_the_death_screen_covers_another_part_of_it(int width, int height)
    {
        var f = new AdsFixture();
        // The size is set before the death screen opens, so that it is laid out for this window.
        f.Game.Context.ScreenWidth = width;
        f.Game.Context.ScreenHeight = height;
        var g = ToDeathScene(f);
        var root = g.Scene.Find("UI Root")!.GetComponent<UIRoot>()!;
        var board = g.Scene.Find("sprMessage")!;
        // Puts the board straight at the end of its tween, without having to play the tutorial
        // that was marked as done.
        board.Transform.LocalPosition = board.GetComponent<Engine.Tweens.TweenPosition>()!.To; // as the tutorial shows it
        g.Frame();
        string[] names = { "lblGameOver", "sprCountdown", "btnWatchVideo", "btnSkipContinue", "sprMessage", "sprHudPoints", "sprHudScore" };
        var rects = names.ToDictionary(n => n, n => InterfaceBox.Of(root, g.Scene.Find(n)!));
        // Starting j after i compares each pair once and no part with itself: 21 pairs for the 7
        // names.
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(rects[names[i]].Overlaps(rects[names[j]]), $"{names[i]} overlaps {names[j]} at {width}x{height}");
        // The two HUD counters are left out here; they only take part in the overlap check above.
        foreach (var n in new[] { "lblGameOver", "sprCountdown", "btnWatchVideo", "btnSkipContinue", "sprMessage" })
        {
            var r = rects[n];
            Assert.True(r.Bottom > -100f, $"{n} reaches down to the runner");
            // Interface x is 0 at the window centre, so the visible range is half the interface
            // width to either side.
            Assert.True(r.Left >= -root.InterfaceWidth / 2 && r.Right <= root.InterfaceWidth / 2, $"{n} is cut off at {width}x{height}");
        }
    }

    /// <summary>
    /// Sums the differences of the three channels and ignores alpha: 0 for equal colours, 3 from
    /// black to white, 2 from red to white.
    /// </summary>
    private static float ColourDistance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
