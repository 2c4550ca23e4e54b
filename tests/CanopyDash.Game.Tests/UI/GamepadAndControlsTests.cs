/*
 * Plays the built main scene through simulated pad buttons, key taps and clicks, then checks the
 * state name, the focused button, the label texts and the stored settings. Each test builds its
 * own scene through Game. A test that needs the settings store creates it first and passes it in,
 * either to read back what the controls screen wrote or to seed bindings before the menu is built.
 * Pad changes only take effect when a frame runs, so set input, run a frame and assert in that
 * order.
 */
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Scenes;
using CanopyDash.Game.Tests.Scenes;
using CanopyDash.Game.UI;
using Xunit;

namespace CanopyDash.Game.Tests.UI;

/// <summary>The menus with a gamepad alone, and the controls screen: rebinding, refusals, reset and what is stored.</summary>
public class GamepadAndControlsTests
{
    /// <summary>
    /// Uses the caller's store when given, otherwise a fresh one held in memory. The tutorial flag
    /// is written before the fixture is built, so it is in place from the scene's first frame. The
    /// pad is connected afterwards, and one frame runs so that the scene has seen it before a test
    /// presses anything.
    /// </summary>
    private static MainSceneFixture Game(SettingsStore? settings = null)
    {
        settings ??= SettingsStore.InMemory(new Log { WriteToStandardError = false });
        settings.SetInt("tutorial", 1);
        var g = new MainSceneFixture(settings);
        g.Context.Input.Gamepad.SetConnected(true);
        g.Frame();
        return g;
    }

    /// <summary>
    /// One full press costs two frames: one with the button down, one with it up. Without the
    /// second frame, two calls in a row for the same button, such as DpadLeft twice, would look
    /// like one long hold instead of two presses.
    /// </summary>
    private static void Pad(MainSceneFixture g, GamepadButton button)
    {
        g.Context.Input.Gamepad.SetButton(button, true);
        g.Frame();
        g.Context.Input.Gamepad.SetButton(button, false);
        g.Frame();
    }

    /// <summary>
    /// Gives null when no button has the focus. A missing root object still throws, since the
    /// exclamation marks only silence the compiler.
    /// </summary>
    private static string? Focused(MainSceneFixture g) => g.Scene.Find(MenuNames.UIRoot)!.GetComponent<UIRoot>()!.FocusedButton?.GameObject.Name;

    private static ControlsMenu Controls(MainSceneFixture g) => g.Scene.Find(MenuNames.UIRoot)!.GetComponent<ControlsMenu>()!;

    [Fact]
    public void The_pad_moves_the_focus_presses_with_A_pauses_with_Start_and_goes_back_with_B()
    {
        var g = Game();
        Pad(g, GamepadButton.DpadLeft);   // the first move lands on the default, PLAY
        Assert.Equal("btnPlay", Focused(g));
        // With PLAY focused, the same direction now really moves, to the shop button.
        Pad(g, GamepadButton.DpadLeft);
        Assert.Equal("btnShop", Focused(g));
        Pad(g, GamepadButton.A);
        Assert.Equal("Shop", g.State);
        Pad(g, GamepadButton.B);
        Assert.Equal("Opening Scene", g.State);
        g.Seconds(1f); // the back key's debounce

        Pad(g, GamepadButton.B);          // B on the menu asks before quitting, B again answers no
        Assert.True(DialogWindow.dialogState);
        // The B that opened the dialog is itself a back press, so the debounce has to run out
        // again before the next B can answer.
        g.Seconds(1f);
        Pad(g, GamepadButton.B);
        g.Seconds(0.5f);
        Assert.False(DialogWindow.dialogState);
        Assert.False(g.Context.QuitRequested);

        // The stick is centred again without a frame of its own; the focus has already moved in
        // the frame above, and the next Pad call runs with the stick at rest.
        g.Context.Input.Gamepad.SetLeftStick(new System.Numerics.Vector2(0.9f, 0f)); // the stick moves the focus too
        g.Frame();
        g.Context.Input.Gamepad.SetLeftStick(default);
        Assert.Equal("btnPlay", Focused(g));
        Pad(g, GamepadButton.A);
        Assert.Equal("Game Loop", g.State);
        Pad(g, GamepadButton.Start);
        Assert.Equal("Game Pause", g.State);
    }

    [Fact]
    public void Rebinding_stores_the_key_refuses_one_in_use_or_kept_and_reset_brings_the_defaults_back()
    {
        // Kept in a local so that the test can compare what the screen shows with what was stored.
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        var g = Game(settings);
        g.ClickButton("btnOptions");
        g.ClickButton("btnOptionsTabControls");
        g.ClickButton("btnOptionsControls");
        var c = Controls(g);
        Assert.True(c.isOpen);
        // The controls screen takes the place of the options menu, which comes back when it
        // closes.
        Assert.False(g.IsShown(MenuNames.OptionsMenu));
        var message = g.Scene.Find("lblControlsMessage")!.GetComponent<Label>()!;
        var jump = g.Scene.Find("lblKeyJump1")!.GetComponent<Label>()!;
        Assert.Equal("W", jump.Text);

        g.ClickButton("btnKeyJump1");
        Assert.True(c.isWaiting);
        Assert.Equal(ControlsMenu.PromptText, message.Text);
        // This tap is taken as the new key, which ends the wait.
        g.TapKey(Key.J);
        Assert.False(c.isWaiting);
        // A rebind has to reach three places: the caption, the stored string and the live
        // bindings. Setting names count from one and binding slots from zero, so keyJump1 is slot
        // 0 of Jump.
        Assert.Equal(("J", "J"), (jump.Text, settings.GetString("keyJump1")));
        Assert.Equal(Key.J, g.Context.Actions.Bindings.Get(InputAction.Jump, 0));

        (string Button, Key Key, string Message)[] refused =
        {
            ("btnKeyKick1", Key.D, string.Format(ControlsMenu.TakenFormat, "Right")),
            ("btnKeyKick1", Key.M, ControlsMenu.ReservedText),
        };
        // D is already bound to Right and M switches the sound, so each is turned down with its
        // own message. Kick's first slot must still hold Space after both rounds, which shows that
        // a refusal leaves the old binding alone.
        foreach (var (button, key, text) in refused)
        {
            g.ClickButton(button);
            g.TapKey(key);
            Assert.Equal(text, message.Text);
            Assert.Equal(Key.Space, g.Context.Actions.Bindings.Get(InputAction.Kick, 0));
        }

        // Escape while waiting cancels the wait, and keeps the screen open.
        g.ClickButton("btnKeyKick1");
        g.TapKey(Key.Escape);
        Assert.False(c.isWaiting);
        Assert.True(c.isOpen);
        Assert.Equal(Key.Space, g.Context.Actions.Bindings.Get(InputAction.Kick, 0));

        g.ClickButton("btnControlsReset");
        // Jump was J until here, so the caption and the stored value must both have gone back to
        // W.
        Assert.Equal(("W", "W", ControlsMenu.ResetText), (jump.Text, settings.GetString("keyJump1"), message.Text));

        // Looks the label up on each call and reads its current text.
        string Shown(string caption) => g.Scene.Find(caption)!.GetComponent<Label>()!.Text;
        g.ClickButton("btnHoldToRoll");
        Assert.Equal(1, settings.GetInt("holdToRoll"));
        Assert.Equal((OptionsMenu.OnText, OptionsMenu.OffText), (Shown("lblHoldToRoll"), Shown("lblJumpTolerance")));
        g.ClickButton("btnJumpTolerance");
        // Turning the roll option off while the jump option stays on shows that the two switches
        // are stored and captioned independently: the pair goes from (1, 0) to (0, 1).
        g.ClickButton("btnHoldToRoll");
        Assert.Equal((0, 1), (settings.GetInt("holdToRoll"), settings.GetInt("jumpTolerance")));
        Assert.Equal((OptionsMenu.OffText, OptionsMenu.OnText), (Shown("lblHoldToRoll"), Shown("lblJumpTolerance")));

        g.ClickButton("btnControlsBack");
        Assert.False(c.isOpen);
        Assert.True(g.IsShown(MenuNames.OptionsMenu));
    }

    /// <summary>Over the pause screen P is a key to bind, not a resume: the controls screen gets it.</summary>
    [Fact]
    public void The_pause_key_waited_for_on_the_controls_screen_over_the_pause_does_not_resume()
    {
        var g = Game();
        g.ClickButton("btnPlay");
        g.TapKey(Key.P);
        Assert.Equal("Game Pause", g.State);
        g.ClickButton("btnPauseOptions");
        g.ClickButton("btnOptionsTabControls");
        g.ClickButton("btnOptionsControls");
        // Starts the wait for a key in Jump's second slot, so the next tap belongs to the controls
        // screen.
        g.ClickButton("btnKeyJump2");
        g.Seconds(1f); // past the back key's debounce, which would hide the fault
        g.TapKey(Key.P);
        Assert.Equal("Game Pause", g.State);
        Assert.True(Controls(g).isOpen);
        // The refusal naming Pause proves that the tap reached the waiting screen; an unchanged
        // state alone would also fit a tap that was lost.
        Assert.Equal(string.Format(ControlsMenu.TakenFormat, "Pause"), g.Scene.Find("lblControlsMessage")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_menu_names_the_bound_keys_once_they_differ_from_the_defaults()
    {
        var hint = (MainSceneFixture g) => g.Scene.Find("lblHint")!.GetComponent<Label>()!.Text;
        var authored = hint(Game());
        // The authored hint carries label markup such as [-] between the keys and the words, so
        // the expected fragment includes it.
        Assert.Contains("Up/W[-] jump", authored);
        var settings = SettingsStore.InMemory(new Log { WriteToStandardError = false });
        // Both bindings are stored before the scene is built, so the menu has to pick them up
        // while starting, with no visit to the controls screen.
        settings.SetString("keyJump1", "J");
        settings.SetString("keyRoll2", "LeftShift");
        var g = Game(settings);
        // The second slot is printed before the first. J in keyJump1 therefore follows Up, while
        // LeftShift in keyRoll2 comes before S and is spelled as two words.
        Assert.Equal(string.Format(ControlsHint.HintFormat, "Left/Right", "A/D", "Up/J", "Left Shift/S", "Escape/P"), hint(g));
    }
}
