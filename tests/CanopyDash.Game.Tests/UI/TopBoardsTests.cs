using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

/// <summary>The boards that slide in at the top of a run: the combat panel, the letter board and the message board.</summary>
public class TopBoardsTests
{
    private static readonly string[] Counters = { "sprHudPoints", "sprHudScore", "btnPause", "sprLetterCount", "sprFruitCount", "sprHighScoreCounter", "sprMuted" };

    private static MainSceneFixture Run(int width, int height, bool largeText, bool muted)
    {
        var g = new MainSceneFixture(configure: c =>
        {
            (c.ScreenWidth, c.ScreenHeight) = (width, height);
            c.Settings.SetInt("firstStart", 1);
            c.Settings.SetInt("tutorial", 1);
            c.Settings.SetInt(GameOptions.TextSizeKey, largeText ? 1 : 0);
            c.Settings.SetInt("audio", muted ? 0 : 1);
        });
        g.ClickButton("btnPlay");
        g.Seconds(0.5f);
        return g;
    }

    private static TweenPosition Slide(MainSceneFixture g, string board) => g.Scene.Find(board)!.GetComponent<TweenPosition>()!;

    /// <summary>
    /// Whatever comes up together (a letter or a reward picked up in a combat zone, a reward near the
    /// record) rests apart, and each clear of the corner counters (the record counter and the muted sign
    /// shown too), in wide and upright windows and with large text. The boards come in the order given.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, false, "sprLetter sprCombatZone sprMessage")]
    [InlineData(1280, 720, false, false, "sprMessage")]
    [InlineData(640, 360, true, true, "sprLetter sprCombatZone sprMessage")]
    [InlineData(800, 600, false, true, "sprCombatZone sprMessage sprLetter")]
    [InlineData(800, 600, false, false, "sprMessage")]
    [InlineData(1280, 400, true, false, "sprLetter sprCombatZone sprMessage")]
    [InlineData(600, 720, false, true, "sprMessage sprLetter sprCombatZone")]
    [InlineData(360, 640, true, false, "sprLetter sprCombatZone sprMessage")]
    [InlineData(360, 640, false, false, "sprMessage")]
    public void Boards_up_together_never_cover_each_other_or_the_counters(int width, int height, bool largeText, bool muted, string order)
    {
        var g = Run(width, height, largeText, muted);
        var hs = Slide(g, "sprHighScoreCounter");
        hs.Transform.LocalPosition = hs.To; // as it shows near the record
        hs.Sample(1f, true);
        hs.Enabled = false;
        var boards = order.Split(' ');
        foreach (var board in boards)
        {
            Slide(g, board).PlayForward();
            g.Seconds(0.15f);
        }
        g.Seconds(0.5f);

        var root = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        var shown = boards.Concat(Counters).Where(n => n != "sprMuted" || muted).ToArray();
        var boxes = shown.ToDictionary(n => n, n => InterfaceBox.Of(root, g.Scene.Find(n)!));
        string at = $"at {width}x{height}{(largeText ? ", large text" : "")}";
        Assert.Equal(muted, g.IsShown("sprMuted"));
        foreach (var board in boards)
        {
            Assert.True(g.IsShown(board), board);
            var b = boxes[board];
            foreach (var other in shown.Where(n => n != board))
                Assert.False(b.Overlaps(boxes[other]), $"{board} {b} covers {other} {boxes[other]} {at}");
            Assert.True(b.Left >= -root.InterfaceWidth / 2 && b.Right <= root.InterfaceWidth / 2 && b.Top <= root.ManualHeight / 2f,
                $"{board} {b} leaves the window {at}");
            Assert.True(b.Bottom > -100f, $"{board} {b} reaches down to the runner {at}");
        }
    }

    /// <summary>A board that slides in under another passes behind it, and takes its own place again once the other has gone.</summary>
    [Fact]
    public void A_board_slides_in_behind_the_one_above_and_goes_back_up_when_that_one_leaves()
    {
        var g = Run(1280, 720, false, false);
        var letter = Slide(g, "sprLetter");
        var own = letter.To;
        Slide(g, "sprCombatZone").PlayForward();
        g.Seconds(0.5f);
        letter.PlayForward();
        g.Seconds(0.5f);
        Assert.True(letter.Transform.LocalPosition.Y < own.Y - 50f, $"{letter.Transform.LocalPosition} under the panel");

        int Deepest(string board) => g.Scene.Find(board)!.GetComponentsInChildren<Widget>().Max(w => w.Depth);
        int Shallowest(string board) => g.Scene.Find(board)!.GetComponentsInChildren<Widget>().Min(w => w.Depth);
        Assert.True(Shallowest("sprCombatZone") > Deepest("sprLetter"), "the letter board draws over the combat panel");
        Assert.True(Shallowest("sprLetter") > Deepest("sprMessage"), "the message board draws over the letter board");

        Slide(g, "sprCombatZone").PlayReverse();
        g.Seconds(0.5f);
        Assert.Equal(own, letter.Transform.LocalPosition);
    }
}
