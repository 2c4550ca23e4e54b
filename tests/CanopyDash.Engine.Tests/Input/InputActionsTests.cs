/*
 * Checks the path from raw input to game actions, and the key bindings in between. InputState
 * takes keys, pad buttons and the stick; InputActions turns them into actions that are pressed for
 * one frame or held. Tests set input, read the actions, then call NextFrame, and that order
 * matters because a press is visible only in its own frame. The later tests use KeyBindings and
 * KeyNames on their own, with an in-memory settings store where saving and loading is concerned.
 */
using System.Numerics;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;
using CanopyDash.Engine.Settings;
using Xunit;

namespace CanopyDash.Engine.Tests.Input;

public sealed class InputActionsTests
{
    private readonly InputState input = new();
    private readonly InputActions actions;

    public InputActionsTests() => actions = new InputActions(input);

    /// <summary>
    /// Lists the pressed actions in the order of the enum's values, so expected arrays must follow
    /// that order. Count is left out because it is not an action to query.
    /// </summary>
    private InputAction[] PressedNow() =>
        Enum.GetValues<InputAction>().Where(a => a != InputAction.Count && actions.Pressed(a)).ToArray();

    /// <summary>
    /// Steps both objects together, since a frame's presses are spread over the two. Anything to be
    /// checked for the current frame must be read before this call.
    /// </summary>
    private void NextFrame()
    {
        input.BeginFrame();
        actions.EndFrame();
    }

    /// <summary>
    /// One button can press a game action and a menu action at the same time, as the D-pad does. X
    /// has no action, which the empty array covers.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.DpadLeft, new[] { InputAction.Left, InputAction.MenuLeft })]
    [InlineData(GamepadButton.DpadRight, new[] { InputAction.Right, InputAction.MenuRight })]
    [InlineData(GamepadButton.DpadUp, new[] { InputAction.Jump, InputAction.MenuUp })]
    [InlineData(GamepadButton.DpadDown, new[] { InputAction.Roll, InputAction.MenuDown })]
    [InlineData(GamepadButton.A, new[] { InputAction.Kick, InputAction.Submit })]
    [InlineData(GamepadButton.B, new[] { InputAction.Back })]
    [InlineData(GamepadButton.Start, new[] { InputAction.Pause })]
    [InlineData(GamepadButton.X, new InputAction[0])]
    public void Gamepad_buttons_press_their_actions_once(GamepadButton button, InputAction[] expected)
    {
        input.Gamepad.SetConnected(true);
        input.Gamepad.SetButton(button, true);
        Assert.Equal(expected, PressedNow());
        Assert.All(expected, a => Assert.True(actions.Held(a)));
        NextFrame();
        // Reports the button as down again, as a pad that is sampled every frame would, without a
        // release in between.
        input.Gamepad.SetButton(button, true);
        Assert.Empty(PressedNow()); // still held: no second press
        Assert.All(expected, a => Assert.True(actions.Held(a)));
    }

    /// <summary>
    /// The stick array holds two numbers per frame, so it is twice as long as the expected one. In
    /// the first row 0.9 presses Right, and easing to 0.4 does not release it, so the next 0.9 adds
    /// nothing. In the second row 0.1 does release it, so the same push counts again.
    /// </summary>
    [Theory]
    // stick positions frame by frame (x, y), and the lane or jump/roll action pressed at each
    [InlineData(new[] { 0.3f, 0f, 0.9f, 0f, 1f, 0.1f, 0.4f, 0f, 0.9f, 0f }, new[] { "", "Right", "", "", "" })]          // one push, then held, eased to 0.4 (past release): no new press
    [InlineData(new[] { 0.9f, 0f, 0.1f, 0f, 0.9f, 0f }, new[] { "Right", "", "Right" })]                               // back to the centre and again
    [InlineData(new[] { 0f, 0.8f, 0f, -0.8f }, new[] { "Jump", "Roll" })]                                               // a flick through the centre between two samples
    [InlineData(new[] { 0f, 0.8f, 0f, 0f, 0f, -0.8f }, new[] { "Jump", "", "Roll" })]
    [InlineData(new[] { -0.7f, 0.6f, 0.45f, 0.45f }, new[] { "Left", "" })]                                             // the stronger axis decides; under the push threshold nothing
    public void The_left_stick_presses_once_per_push_past_its_dead_zone(float[] stick, string[] expected)
    {
        input.Gamepad.SetConnected(true);
        for (int i = 0; i < expected.Length; i++)
        {
            input.Gamepad.SetLeftStick(new Vector2(stick[2 * i], stick[2 * i + 1]));
            // Keeps the actions up to Roll and so drops the menu actions that the same push may
            // press. SingleOrDefault throws if two game actions are pressed in one frame, so a
            // diagonal push giving both would fail as well.
            var game = PressedNow().Where(a => a <= InputAction.Roll).Select(a => a.ToString()).SingleOrDefault() ?? "";
            Assert.True(expected[i] == game, $"frame {i}: expected \"{expected[i]}\", got \"{game}\"");
            NextFrame();
        }
    }

    [Fact]
    public void Unplugging_the_pad_lets_go_of_what_it_held()
    {
        input.Gamepad.SetConnected(true);
        input.Gamepad.SetButton(GamepadButton.DpadDown, true);
        NextFrame();
        // No button release is sent; losing the connection alone has to end the hold. The flag for
        // it lasts one frame.
        input.Gamepad.SetConnected(false);
        Assert.True(input.Gamepad.DisconnectedThisFrame);
        Assert.False(actions.Held(InputAction.Roll));
        NextFrame();
        Assert.False(input.Gamepad.DisconnectedThisFrame);
    }

    [Fact]
    public void Keys_reach_actions_through_the_bindings_and_a_rebound_key_replaces_the_old_one()
    {
        input.Tap(Key.W);
        Assert.Equal(new[] { InputAction.Jump }, PressedNow());
        NextFrame();
        // Replaces slot 0 only. Jump's other slot keeps Up, which is why Up still jumps further
        // down.
        Assert.True(actions.Bindings.TrySet(InputAction.Jump, 0, Key.J, out _, out _));
        input.Tap(Key.W);
        Assert.Empty(PressedNow());
        NextFrame();
        input.Tap(Key.J);
        Assert.Equal(new[] { InputAction.Jump }, PressedNow());
        NextFrame();
        // The menus keep their keys whatever the bindings say.
        input.Tap(Key.Up);
        Assert.Equal(new[] { InputAction.Jump, InputAction.MenuUp }, PressedNow());
        NextFrame();
        input.Tap(Key.Enter);
        Assert.Equal(new[] { InputAction.Submit }, PressedNow());
    }

    [Fact]
    public void An_injected_action_is_a_tap_of_one_frame()
    {
        // An injected action has no key or button behind it, so it counts as pressed but not as
        // held.
        actions.Inject(InputAction.Roll);
        Assert.True(actions.Pressed(InputAction.Roll));
        Assert.False(actions.Held(InputAction.Roll));
        NextFrame();
        Assert.False(actions.Pressed(InputAction.Roll));
    }

    [Fact]
    public void A_key_in_use_is_refused_and_reset_brings_the_defaults_back()
    {
        var b = new KeyBindings();
        // A refused change leaves the binding as it was and tells through the out values which
        // action and slot own the key.
        Assert.False(b.TrySet(InputAction.Jump, 0, Key.D, out var owner, out int slot));
        Assert.Equal((InputAction.Right, 0), (owner, slot));
        Assert.Equal(Key.W, b.Get(InputAction.Jump, 0));
        Assert.False(b.TrySet(InputAction.Jump, 0, Key.Up, out owner, out slot)); // the action's other slot has it
        Assert.Equal((InputAction.Jump, 1), (owner, slot));
        Assert.True(b.TrySet(InputAction.Jump, 0, Key.W, out _, out _)); // its own key again
        Assert.True(b.TrySet(InputAction.Kick, 1, Key.L, out _, out _));
        b.ResetToDefaults();
        Assert.Equal(Key.K, b.Get(InputAction.Kick, 1));
    }

    [Fact]
    public void Bindings_are_stored_by_name_and_read_back()
    {
        var log = new Log { WriteToStandardError = false };
        var store = SettingsStore.InMemory(log);
        var b = new KeyBindings();
        Assert.True(b.TrySet(InputAction.Jump, 0, Key.J, out _, out _));
        Assert.True(b.TrySet(InputAction.Pause, 1, Key.Num9, out _, out _));
        b.Save(store);
        // The stored name counts slots from 1, so slot 0 of Jump is keyJump1 and slot 1 of Pause
        // is keyPause2.
        Assert.Equal("J", store.GetString("keyJump1"));
        Assert.Equal("Num9", store.GetString("keyPause2"));
        var read = new KeyBindings();
        read.Load(store, log);
        // Relies on the bindable actions lying in one run of enum values from Left to Pause. The
        // changed bindings and the untouched defaults are both compared.
        for (var a = InputAction.Left; a <= InputAction.Pause; a++)
            for (int s = 0; s < KeyBindings.Slots; s++)
                Assert.Equal(b.Get(a, s), read.Get(a, s));
        Assert.DoesNotContain(log.Recent, l => l.Contains("binding"));
    }

    [Theory]
    [InlineData("keyJump1", "Banana", Key.W)]
    [InlineData("keyJump1", "5", Key.W)]       // a number is not a key name
    [InlineData("keyJump1", "", Key.W)]
    [InlineData("keyJump1", "Count", Key.W)]
    [InlineData("keyJump1", "w", Key.W)]       // names are exact
    [InlineData("keyJump1", "D", Key.W)]       // Right has D
    public void A_bad_stored_binding_falls_back_to_its_default_with_one_log_line(string name, string stored, Key expected)
    {
        var log = new Log { WriteToStandardError = false };
        var store = SettingsStore.InMemory(log);
        store.SetString(name, stored);
        var b = new KeyBindings();
        b.Load(store, log);
        Assert.Equal(expected, b.Get(InputAction.Jump, 0));
        // For the row that stores D, this shows that Right keeps its key and Jump is the one to
        // fall back.
        Assert.Equal(Key.D, b.Get(InputAction.Right, 0));
        Assert.Single(log.Recent, l => l.Contains("binding"));
        Assert.Equal(expected.ToString(), store.GetString(name));
        // Mended at once: the next read is quiet.
        new KeyBindings().Load(store, log);
        Assert.Single(log.Recent, l => l.Contains("binding"));
    }

    [Fact]
    public void A_duplicate_whose_default_is_taken_leaves_its_slot_empty_and_stays_quiet_after()
    {
        var log = new Log { WriteToStandardError = false };
        var store = SettingsStore.InMemory(log);
        store.SetString("keyLeft1", "W");  // Left takes Jump's default
        store.SetString("keyJump1", "W");  // and Jump keeps it too: Jump loses it, and its default W is taken
        var b = new KeyBindings();
        // Left is settled before Jump and gets W. Jump then finds W taken, both as its stored key
        // and as its default, so slot 0 becomes None rather than taking the key back, and slot 1
        // is not touched.
        b.Load(store, log);
        Assert.Equal(Key.W, b.Get(InputAction.Left, 0));
        Assert.Equal(Key.None, b.Get(InputAction.Jump, 0));
        Assert.Equal(Key.Up, b.Get(InputAction.Jump, 1));
        Assert.Single(log.Recent, l => l.Contains("binding"));
        // The empty slot must be stored in a form that a later load accepts, or this second load
        // would log again.
        new KeyBindings().Load(store, log);
        Assert.Single(log.Recent, l => l.Contains("binding"));
    }

    [Fact]
    public void Key_names_come_from_the_layout_where_it_tells_else_built_in()
    {
        var names = new KeyNames();
        Assert.Equal("W", names.Name(Key.W));
        Assert.Equal("Left Shift", names.Name(Key.LeftShift));
        Assert.Equal("9", names.Name(Key.Num9));
        // The layout's answer is shown in upper case, and null means that it has none, so Space
        // falls back to the built-in name.
        names.LayoutName = k => k == Key.W ? "z" : null; // the place of W on an AZERTY board
        Assert.Equal("Z", names.Name(Key.W));
        Assert.Equal("Space", names.Name(Key.Space));
    }
}
