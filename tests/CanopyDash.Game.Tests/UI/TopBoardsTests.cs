using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.Tweens;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Shell;
using CanopyDash.Game.UI;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

/// <summary>The boards that slide in at the top of a run: the combat panel, the letter board and the message board.</summary>
public class TopBoardsTests
{
    private static readonly string[] Counters = { "sprHudPoints", "sprHudScore", "btnPause", "sprLetterCount", "sprFruitCount", "sprHighScoreCounter", "sprMuted" };

    private static MainSceneFixture Run(int width, int height, bool largeText, bool muted, int fps = 60)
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
        Frames(g, fps, 0.5f);
        return g;
    }

    private static void Frames(MainSceneFixture g, int fps, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * fps); i++) g.Context.Frame(1f / fps);
    }

    private static TweenPosition Slide(MainSceneFixture g, string board) => g.Scene.Find(board)!.GetComponent<TweenPosition>()!;

    /// <summary>
    /// Whatever comes up together (a letter or a reward picked up in a combat zone, a reward near the
    /// record) rests apart, and each clear of the corner counters (the record counter and the muted sign
    /// shown too, as the case says), in wide, square and upright windows and with large text, and none that has a place
    /// beside the counters shrinks into the gap between them past legibility. The boards come in the order given.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false, false, true, "sprLetter sprCombatZone sprMessage")]
    [InlineData(1280, 720, false, false, true, "sprMessage")]
    [InlineData(640, 360, true, true, true, "sprLetter sprCombatZone sprMessage")]
    [InlineData(800, 600, false, true, true, "sprCombatZone sprMessage sprLetter")]
    [InlineData(800, 600, false, false, true, "sprMessage")]
    [InlineData(1280, 400, true, false, true, "sprLetter sprCombatZone sprMessage")]
    [InlineData(720, 720, false, false, false, "sprLetter sprCombatZone sprMessage")]
    [InlineData(720, 720, true, true, true, "sprCombatZone sprLetter")]
    [InlineData(800, 800, false, true, false, "sprCombatZone sprMessage sprLetter")]
    [InlineData(800, 800, true, false, false, "sprMessage sprLetter sprCombatZone")]
    [InlineData(900, 720, false, false, true, "sprLetter sprCombatZone sprMessage")]
    [InlineData(600, 720, false, true, true, "sprMessage sprLetter sprCombatZone")]
    [InlineData(360, 640, true, false, true, "sprLetter sprCombatZone sprMessage")]
    [InlineData(360, 640, false, false, true, "sprMessage")]
    // Near the record in a nearly square window, the record counter and two boards.
    [InlineData(800, 800, false, false, true, "sprLetter sprMessage")]
    public void Boards_up_together_never_cover_each_other_or_the_counters(int width, int height, bool largeText, bool muted, bool record, string order)
    {
        var g = Run(width, height, largeText, muted);
        if (record)
        {
            var hs = Slide(g, "sprHighScoreCounter");
            hs.Transform.LocalPosition = hs.To; // as it shows near the record
            hs.Sample(1f, true);
            hs.Enabled = false;
        }
        var boards = order.Split(' ');
        foreach (var board in boards)
        {
            Slide(g, board).PlayForward();
            g.Seconds(0.15f);
        }
        g.Seconds(0.5f);

        var root = g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!;
        var shown = boards.Concat(Counters).Where(n => (n != "sprMuted" || muted) && (n != "sprHighScoreCounter" || record)).ToArray();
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
            Assert.True(b.Bottom > -100f, $"{board} {b} reaches down to the runner {at}, under {string.Join(", ", boxes.Select(x => $"{x.Key} {x.Value}"))}");
            var placement = g.Scene.Find(board)!.GetComponent<HudBoardPlacement>();
            if (placement is { hasBesideShown: true })
                Assert.True(placement.Transform.LocalScale.X >= HudBoardPlacement.MinGapScale, $"{board} shrunk to {placement.Transform.LocalScale.X:0.00} {at}");
        }
    }

    /// <summary>
    /// A board at rest when another comes up above it glides down out of its way rather than jumping,
    /// and glides back up once the other has gone, at any frame rate and in a square window too.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 30)]
    [InlineData(1280, 720, 60)]
    [InlineData(1280, 720, 144)]
    [InlineData(720, 720, 50)]
    [InlineData(800, 600, 240)]
    public void A_board_at_rest_glides_down_under_one_that_comes_above_it_and_back_up(int width, int height, int fps)
    {
        var g = Run(width, height, false, false, fps);
        var letter = Slide(g, "sprLetter");
        var placement = letter.GetComponent<HudBoardPlacement>()!;
        letter.PlayForward();
        Frames(g, fps, 1f);
        var own = letter.Transform.LocalPosition;
        Assert.Equal(letter.To, own);

        var panel = Slide(g, "sprCombatZone");
        panel.PlayForward();
        var down = Follow(g, letter, fps);
        Assert.True(down.Moved < -50f, $"moved {down.Moved:0} at {width}x{height}");
        Assert.Equal(letter.To, letter.Transform.LocalPosition);

        panel.PlayReverse();
        var up = Follow(g, letter, fps);
        Assert.Equal(own, letter.Transform.LocalPosition);
        Assert.Equal(-down.Moved, up.Moved, 3);
        foreach (var (glide, what) in new[] { (down, "down"), (up, "up") })
        {
            // Over a quarter of a second's frames (and a few more at a low rate), never in one go.
            Assert.True(glide.LargestStep < MathF.Abs(glide.Moved) * 0.4f, $"{what}: a step of {glide.LargestStep:0} of {glide.Moved:0} at {fps} fps");
            Assert.InRange(glide.Frames, HudBoardPlacement.GlideSeconds * fps * 0.8f, (HudBoardPlacement.GlideSeconds + CombatSlide) * fps + 2);
        }
        Assert.False(placement.Gliding);
    }

    private const float CombatSlide = 0.35f;

    /// <summary>Frames until the board has stopped moving for a while: how far it went, its largest step, and over how many frames.</summary>
    private static (float Moved, float LargestStep, int Frames) Follow(MainSceneFixture g, TweenPosition board, int fps)
    {
        float start = board.Transform.LocalPosition.Y, last = start, largest = 0f;
        int frames = 0, moving = 0;
        for (int i = 0; i < 2 * fps; i++)
        {
            g.Context.Frame(1f / fps);
            float y = board.Transform.LocalPosition.Y;
            largest = MathF.Max(largest, MathF.Abs(y - last));
            if (y != last) moving = ++frames;
            else if (frames > 0) frames++;
            last = y;
        }
        return (last - start, largest, moving);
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

        // Its slide out, then the letter board's glide up.
        Slide(g, "sprCombatZone").PlayReverse();
        g.Seconds(0.8f);
        Assert.Equal(own, letter.Transform.LocalPosition);
    }
}
