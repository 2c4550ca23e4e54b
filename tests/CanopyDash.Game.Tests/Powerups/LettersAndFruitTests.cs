/*
 * Drives the letter, fruit and message logic of the power-up controller directly, without a runner
 * touching any pickup. Each test starts its own PowerupRun, sets or reads the controller's state,
 * calls the collecting methods and then advances game time to look at labels, boards and points.
 * The waits add up within a test, so changing one shifts every later check on the timeline.
 */
using CanopyDash.Engine.UI;
using CanopyDash.Game.Powerups;
using CanopyDash.Game.Track;
using Xunit;

namespace CanopyDash.Game.Tests.Powerups;

public class LettersAndFruitTests
{
    /// <summary>
    /// Joins the names of all active children, so comparing the result with a single letter also
    /// proves that exactly one is showing: none gives an empty text, two give two letters.
    /// </summary>
    private static string ShownLetter(PowerupRun run, Engine.Scenes.GameObject letter)
    {
        var letters = letter.Transform.Find("letters")!;
        return string.Concat(letters.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_word_with_repeated_letters_needs_one_pickup_per_letter_and_completes_once()
    {
        var run = new PowerupRun();
        var p = run.P;
        p.activeWord = "Parrot";
        p.collectedWord = 0;
        // The word was set directly on the controller, so the pooled letters have to be told to
        // show its first letter.
        p.refreshLetterPowerups();
        var letters = run.Gen.trackObjectPool.Where(o => o.GetComponent<TrackObject>()!.ID == "letter").ToList();
        // Assert.All passes on an empty list, so the pool must be shown to hold letters first.
        Assert.NotEmpty(letters);
        Assert.All(letters, l => Assert.Equal(26, l.Transform.Find("letters")!.ChildCount));

        // The count's icon shows the letter the pickups show: the next one the word needs.
        var icon = run.Scene.Find("lblLetterCountIcon")!.GetComponent<Label>()!;
        p.refreshCollectedLetterLabel();
        string shownBefore = "";
        foreach (char c in "PARROT")
        {
            Assert.All(letters, l => Assert.Equal(c.ToString(), ShownLetter(run, l)));
            Assert.Equal(c.ToString(), icon.Text);
            shownBefore += c;
            p.doLetterCollected();
            // True only when both sides agree: wordCompleted must stay false after letters one to
            // five and turn true with the sixth. The repeated R counts twice.
            Assert.False(p.wordCompleted != (shownBefore.Length == 6));
        }
        Assert.Equal("[FF0000]PARROT[-]", p.lblWord!.Text);
        Assert.Equal("6/6", p.lblCollectedLetterCount!.Text);
        Assert.True(run.LetterBoardIn);
        Assert.Empty(run.Placed(r => r.objectType == TrackObject.ObjectType.PickableLetter));

        // A later letter (one a regular placeholder laid) changes nothing.
        p.doLetterCollected();
        Assert.Equal(6, p.collectedWord);
        Assert.Equal("6/6", p.lblCollectedLetterCount.Text);

        // The message at 3 s, the 500 points from 4 s to 5 s; paid once.
        int before = run.Scores.currentPoints;
        // Checks fall at 2.9, 3.1, 3.95, 4.45, 5.45 and 8.45 s after the word was completed, on
        // either side of each change.
        run.Seconds(2.9f);
        Assert.False(run.MessageIn);
        run.Seconds(0.2f);
        Assert.True(run.MessageIn);
        Assert.Equal(PowerupController.WordReward, p.lblMessage!.Text);
        run.Seconds(0.85f);
        Assert.Equal(before, run.Scores.currentPoints);
        run.Seconds(0.5f);
        // Halfway through the count the points must be partly paid, neither untouched nor
        // complete.
        Assert.InRange(run.Scores.currentPoints - before, 1, 499);
        run.Seconds(1f);
        Assert.Equal(before + 500, run.Scores.currentPoints);
        run.Seconds(3f);
        Assert.Equal(before + 500, run.Scores.currentPoints);
        Assert.False(run.MessageIn);
    }

    [Fact]
    public void A_fruit_set_counts_every_fruit_shuffles_the_looks_and_announces_twice()
    {
        var run = new PowerupRun();
        var p = run.P;
        Assert.InRange(p.activeFruits, 4, 8);
        var fruits = run.Gen.trackObjectPool.Where(o => o.GetComponent<TrackObject>()!.ID == "fruit").ToList();
        Assert.All(fruits, f => Assert.Single(f.Transform.Find("fruits")!.Children, c => c.GameObject.ActiveSelf));

        // The set's size differs between runs, 4 to 8, so the loop and labels go by the value read
        // here.
        int size = p.activeFruits;
        for (int i = 1; i <= size; i++)
        {
            p.doFruitCollected();
            Assert.Equal($"{i}/{size}", p.lblCollectedFruitCount!.Text);
        }
        Assert.True(p.fruitsCompleted);
        // One fruit beyond the full set must leave the count where it is.
        p.doFruitCollected();
        Assert.Equal(size, p.collectedFruits);
        Assert.Empty(run.Placed(r => r.objectType == TrackObject.ObjectType.PickableFruit));

        // Two messages 4.5 s apart, each for 3 s, the board out in between.
        run.Seconds(0.6f);
        Assert.True(run.MessageIn);
        Assert.Equal(PowerupController.FruitSetMessage, p.lblMessage!.Text);
        // Now at 4.2 s: the first message has had its three seconds and the second is not yet due.
        // The next check is at 5.2 s.
        run.Seconds(3.6f);
        Assert.False(run.MessageIn);
        run.Seconds(1f);
        Assert.True(run.MessageIn);
        Assert.Equal(PowerupController.FruitReward, p.lblMessage.Text);
    }

    [Fact]
    public void Each_show_of_a_board_keeps_it_up_for_its_own_three_seconds()
    {
        var run = new PowerupRun();
        var p = run.P;
        p.StartRoutine(p.showMessage("first", 0f));
        run.Seconds(2f);
        p.StartRoutine(p.showMessage("second", 0f));
        // At 4 s the first message's time ended a second ago, but the second, shown at 2 s, runs
        // until 5 s. The last check at 5.5 s finds the board gone.
        run.Seconds(2f); // the first one's timer is over by now
        Assert.True(run.MessageIn);
        Assert.Equal("second", p.lblMessage!.Text);
        run.Seconds(1.5f);
        Assert.False(run.MessageIn);

        p.activeWord = "Tiger";
        p.collectedWord = 0;
        // The same overlap on the letter board: letters at 0 s and 2 s, checked 4 s after the
        // first.
        p.doLetterCollected();
        run.Seconds(2f);
        p.doLetterCollected();
        run.Seconds(2f);
        Assert.True(run.LetterBoardIn);
        Assert.Equal("[FF0000]TI[-]GER", p.lblWord!.Text);
    }
}
