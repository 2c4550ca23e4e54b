/*
 * Checks the shared dialog through DialogWindow's static members: which buttons it shows, how it
 * resets after closing, and how answers reach the handler.
 */
using CanopyDash.Engine.UI;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.UI;
using Xunit;
using static CanopyDash.Game.UI.DialogWindow;

namespace CanopyDash.Game.Tests.UI;

public class DialogWindowTests
{
    [Fact]
    public void Ok_only_shows_one_button_and_a_closed_dialog_is_reset_for_next_time()
    {
        var f = new MainSceneFixture();
        showDialog(DialogType.OkOnly, "Not enough coins");
        f.Frame();
        Assert.True(f.IsShown("btnDialogOk"));
        Assert.False(f.IsShown("btnDialogYes"));
        Assert.False(f.IsShown("btnDialogNo"));

        closeDialog();
        f.Seconds(0.5f);
        Assert.False(f.IsShown("dialogWindow"));
        // ActiveSelf is each button's own flag. Yes and No were hidden by OkOnly, so a true here
        // means closing switched them back on.
        Assert.All(new[] { btnDialogYes, btnDialogNo, btnDialogOk }, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Equal("", lblDialogMessage!.Text);
    }

    [Fact]
    public void Showing_again_while_closing_leaves_the_dialog_open_with_the_new_message()
    {
        var f = new MainSceneFixture();
        showDialog(DialogType.YesNo, "first");
        f.Seconds(0.5f);
        closeDialog();
        // Two frames leave the closing under way, so the second dialog opens in the middle of it.
        // The half second afterwards would reveal a late hide.
        f.Frame(2);
        showDialog(DialogType.YesNo, "second");
        f.Seconds(0.5f);
        Assert.True(f.IsShown("dialogWindow"));
        Assert.Equal("second", lblDialogMessage!.Text);
    }

    [Fact]
    public void Each_press_reaches_the_handler_with_its_answer_until_the_slot_is_cleared()
    {
        var f = new MainSceneFixture();
        var answers = new List<DialogResult>();
        showDialog(DialogType.YesNo, "?");
        onResultMethod = answers.Add;
        f.Seconds(0.3f);
        f.ClickButton("btnDialogNo");
        f.ClickButton("btnDialogYes");
        // Answers do not clear the slot, so No and Yes both arrive; the press after this line must
        // add nothing.
        onResultMethod = null;
        f.ClickButton("btnDialogYes");
        Assert.Equal(new[] { DialogResult.No, DialogResult.Yes }, answers);
    }
}
