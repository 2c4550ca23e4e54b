/*
 * Tests that the menu's score board builds its word and digits from letter objects and shows the
 * stored totals. MainSceneFixture loads the whole main scene, and the tests look up the parts by
 * path and read the names and positions of the clones.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scoring;
using CanopyDash.Game.Tests.Scenes;
using Xunit;

namespace CanopyDash.Game.Tests.Shop;

public class ScoreBoardTests
{
    /// <summary>
    /// Objects already destroyed are left out, so that only the current letters and digits are
    /// compared.
    /// </summary>
    private static string[] Children(MainSceneFixture f, string path) =>
        f.Scene.Find(path)!.Transform.Children.Where(c => !c.GameObject.IsDestroyed).Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void A_total_of_nothing_shows_a_single_zero_under_the_word()
    {
        var f = new MainSceneFixture();
        f.Frame(2);
        Assert.Equal(new[] { "S(Clone)", "C(Clone)", "O(Clone)", "R(Clone)", "E(Clone)" }, Children(f, "scoreBoard/letters"));
        // The fifth letter sits four advances along negative x from the first.
        Assert.Equal(-4 * ScoreBoard.LetterAdvance, f.Scene.Find("scoreBoard/letters")!.Transform.GetChild(4).LocalPosition.X, 4);
        Assert.Equal(new[] { "0(Clone)" }, Children(f, "scoreBoard/score"));
    }

    [Fact]
    public void Two_refreshes_leave_one_set_of_digits_and_the_labels_show_the_store()
    {
        var store = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        var f = new MainSceneFixture(store);
        f.Frame(2);
        store.SetInt("totalScore", 4096);
        store.SetInt("totalPoints", 75);
        store.SetInt("highscore", 310);
        var board = f.Scene.Find("scoreBoard")!.GetComponent<ScoreBoard>()!;
        board.RefreshScore();
        // The second refresh comes before any frame has passed, so it must also clear the digits
        // that the first one has just made.
        board.RefreshScore();
        f.Frame();

        Assert.Equal(new[] { "4(Clone)", "0(Clone)", "9(Clone)", "6(Clone)" }, Children(f, "scoreBoard/score"));
        var digits = f.Scene.Find("scoreBoard/score")!.Transform.Children;
        Assert.Equal(new[] { 0f, -0.25f, -0.5f, -0.75f }, digits.Select(d => MathF.Round(d.LocalPosition.X, 4)));
        Assert.Equal("75", f.Scene.Find("lblMainMenuCoinsTotal")!.GetComponent<Label>()!.Text);
        Assert.Equal("310", f.Scene.Find("lblMainMenuHiScore")!.GetComponent<Label>()!.Text);
    }
}
