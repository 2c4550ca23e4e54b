using CanopyDash.Engine.Input;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Audio;

namespace CanopyDash.Game.UI;

/// <summary>
/// The controls screen, opened from the options screen: the keys of each action of the run (two per
/// action) and the input options. Pressing a key's button waits for the next key; a key another
/// action has, or one the game keeps for itself, is refused with a message. Every change is stored at
/// once. The back key cancels a wait, else closes the screen back to the options.
/// </summary>
public sealed class ControlsMenu : Behaviour
{
    public const string PromptText = "Press the new key, or Escape to cancel.";
    public const string TakenFormat = "That key is already used for {0}.";
    public const string ReservedText = "That key switches the sound; choose another.";
    public const string ResetText = "All keys are back to their defaults.";
    public const string UnboundText = "none";

    /// <summary>The captions of the bound actions, in the order of <see cref="InputAction"/>.</summary>
    public static readonly string[] ActionNames = { "Left", "Right", "Jump", "Roll", "Kick", "Pause" };

    /// <summary>Keys that do something of their own whatever the bindings: Escape goes back, M switches the sound.</summary>
    private static readonly Key[] Reserved = { Key.Escape, Key.M };

    public GameObject panel = null!;
    public GameObject optionsPanel = null!;
    /// <summary>Shown over the screen while a key is awaited; it keeps the buttons out of reach.</summary>
    public GameObject waitPanel = null!;
    public Label? message;
    /// <summary>The input options: hold to roll and the jump tolerance.</summary>
    public OptionSwitches switches = new();
    /// <summary>The key buttons' captions, action by action, two slots each.</summary>
    public Label?[] keyLabels = new Label?[KeyBindings.BoundActions * KeyBindings.Slots];
    public Button?[] keyButtons = new Button?[KeyBindings.BoundActions * KeyBindings.Slots];

    [NonSerialized] private int waiting = -1;
    [NonSerialized] private bool armed;
    [NonSerialized] private AudioController? audio;
    /// <summary>A button to give the focus to once the interface has laid out what just appeared.</summary>
    [NonSerialized] private Button? refocus;

    public bool isOpen => panel.ActiveSelf;
    public bool isWaiting => waiting >= 0;

    public void open()
    {
        optionsPanel.SetActive(false);
        panel.SetActive(true);
        SetMessage("");
        refresh();
        refocus = keyButtons[0];
        Tap();
        Log.Info("Controls opened.");
    }

    public void close()
    {
        if (!isOpen) return;
        StopWaiting();
        panel.SetActive(false);
        optionsPanel.SetActive(true);
        Tap();
        Log.Info("Controls closed.");
    }

    /// <summary>The back key or B: a wait is cancelled first.</summary>
    public void back()
    {
        if (!isWaiting)
        {
            close();
            return;
        }
        int slot = waiting;
        StopWaiting();
        SetMessage("");
        refocus = keyButtons[slot];
    }

    /// <summary>Waits for the key of one slot (action * 2 + slot).</summary>
    public void rebind(int index)
    {
        if (index < 0 || index >= keyLabels.Length) return;
        waiting = index;
        // The key that pressed the button is not the new one: keys are taken from the next frame.
        armed = false;
        waitPanel.SetActive(true);
        SetMessage(PromptText);
        Tap();
    }

    public void resetBindings()
    {
        StopWaiting();
        Actions.Bindings.ResetToDefaults();
        Store();
        SetMessage(ResetText);
        Tap();
        Log.Info("Key bindings reset to their defaults.");
    }

    /// <summary>Switches the on/off choice stored under <paramref name="key"/>.</summary>
    public void toggleSwitch(string key)
    {
        if (!switches.Toggle(Settings, Log, key)) return;
        refresh();
        Tap();
    }

    public void refresh()
    {
        var bindings = Actions.Bindings;
        for (int i = 0; i < keyLabels.Length; i++)
        {
            if (keyLabels[i] == null) continue;
            var key = bindings.Get((InputAction)(i / KeyBindings.Slots), i % KeyBindings.Slots);
            keyLabels[i]!.Text = key == Key.None ? UnboundText : Actions.KeyNames.Name(key);
        }
        switches.Show(Settings, Log);
    }

    protected override void OnFrame()
    {
        if (refocus != null && (!isOpen || isWaiting || Root()?.Focus(refocus) == true)) refocus = null;
        if (!isWaiting) return;
        if (!armed)
        {
            armed = true;
            return;
        }
        var key = PressedKey();
        if (key != Key.None) Take(key);
    }

    /// <summary>The key pressed this frame; Escape is left to the back key, which cancels.</summary>
    private Key PressedKey()
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (k != Key.Escape && Input.GetKeyDown(k)) return k;
        return Key.None;
    }

    private void Take(Key key)
    {
        int index = waiting;
        var action = (InputAction)(index / KeyBindings.Slots);
        int slot = index % KeyBindings.Slots;
        StopWaiting();
        refocus = keyButtons[index];
        if (Array.IndexOf(Reserved, key) >= 0)
        {
            SetMessage(ReservedText);
            Log.Info($"Key {key} refused for {action}: the game keeps it.");
            return;
        }
        if (!Actions.Bindings.TrySet(action, slot, key, out var owner, out _))
        {
            SetMessage(string.Format(System.Globalization.CultureInfo.InvariantCulture, TakenFormat, ActionNames[(int)owner]));
            Log.Info($"Key {key} refused for {action}: {owner} has it.");
            return;
        }
        Store();
        SetMessage("");
        Tap();
        Log.Info($"Key {key} bound to {action} ({slot + 1}), shown as \"{Actions.KeyNames.Name(key)}\".");
    }

    private void StopWaiting()
    {
        waiting = -1;
        waitPanel.SetActive(false);
    }

    private void Store()
    {
        Actions.Bindings.Save(Settings);
        refresh();
    }

    private void SetMessage(string text)
    {
        if (message != null) message.Text = text;
    }

    private UIRoot? Root() => Scene?.Find(Scenes.MenuNames.UIRoot)?.GetComponent<UIRoot>();

    private void Tap() => (audio ??= Scene?.Find("GameCore")?.GetComponent<AudioController>())?.playSound("UITap", false);
}
