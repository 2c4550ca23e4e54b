using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Engine.Input;

/// <summary>
/// The keys of the run's actions, two per action, each key on at most one action. Stored by key name
/// ("keyJump1" = "W"); a stored value that is not a key name, or a key another action already has, is
/// set back to its default with one log line.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;
    /// <summary>The actions that keys are bound to: left to pause; the menus keep fixed keys.</summary>
    public const int BoundActions = (int)InputAction.Pause + 1;

    private static readonly Key[] Defaults =
    {
        Key.A, Key.Left,
        Key.D, Key.Right,
        Key.W, Key.Up,
        Key.S, Key.Down,
        Key.Space, Key.K,
        Key.Escape, Key.P,
    };

    private static readonly Dictionary<string, Key> ByName = Enum.GetValues<Key>()
        .Where(k => k != Key.Count).ToDictionary(k => k.ToString(), StringComparer.Ordinal);

    private readonly Key[] keys = (Key[])Defaults.Clone();

    public static bool IsBindable(InputAction action) => (int)action < BoundActions;

    public static Key Default(InputAction action, int slot) => Defaults[Index(action, slot)];

    public static string SettingsKey(InputAction action, int slot) => $"key{action}{slot + 1}";

    public Key Get(InputAction action, int slot) => keys[Index(action, slot)];

    /// <summary>Whether the key is one of the action's.</summary>
    public bool Has(InputAction action, Key key)
    {
        if (!IsBindable(action) || key == Key.None) return false;
        int i = (int)action * Slots;
        return keys[i] == key || keys[i + 1] == key;
    }

    /// <summary>The action (and slot) that has the key, if any.</summary>
    public bool TryFindOwner(Key key, out InputAction action, out int slot)
    {
        int i = Array.IndexOf(keys, key);
        action = (InputAction)(Math.Max(i, 0) / Slots);
        slot = Math.Max(i, 0) % Slots;
        return key != Key.None && i >= 0;
    }

    /// <summary>
    /// Binds the key unless another slot has it; returns false then, and the owner says which. Binding
    /// a slot to the key it already has succeeds.
    /// </summary>
    public bool TrySet(InputAction action, int slot, Key key, out InputAction owner, out int ownerSlot)
    {
        if (TryFindOwner(key, out owner, out ownerSlot) && (owner != action || ownerSlot != slot)) return false;
        keys[Index(action, slot)] = key;
        return true;
    }

    public void ResetToDefaults() => Array.Copy(Defaults, keys, keys.Length);

    public void Save(SettingsStore store)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            string name = SettingsKey((InputAction)(i / Slots), i % Slots), value = keys[i].ToString();
            // Every write goes to disk: only what changed is written.
            if (!store.HasKey(name) || store.GetString(name, "") != value) store.SetString(name, value);
        }
    }

    /// <summary>
    /// Reads the stored keys; whatever is not a free key name goes back to its default, stored at once.
    /// "None" is a slot left empty when its default was taken.
    /// </summary>
    public void Load(SettingsStore store, Log log)
    {
        ResetToDefaults();
        var stored = new Key[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            string name = SettingsKey((InputAction)(i / Slots), i % Slots);
            stored[i] = Defaults[i];
            if (!store.HasKey(name)) continue;
            string value = store.GetString(name, "");
            if (ByName.TryGetValue(value, out var key)) stored[i] = key;
            else
            {
                log.Warn($"Key binding \"{name}\" holds \"{value}\", which is not a key; it is set back to its default {Defaults[i]}.");
                store.SetString(name, Defaults[i].ToString());
            }
        }
        // A key can do one thing: the first slot that has it keeps it.
        for (int i = 0; i < stored.Length; i++)
        {
            if (stored[i] == Key.None || Array.IndexOf(stored, stored[i]) == i) continue;
            string name = SettingsKey((InputAction)(i / Slots), i % Slots);
            Key fallback = Array.IndexOf(stored, Defaults[i]) < 0 ? Defaults[i] : Key.None;
            log.Warn($"Key binding \"{name}\" holds {stored[i]}, which another action has; it is set to {fallback}.");
            stored[i] = fallback;
            store.SetString(name, fallback.ToString());
        }
        Array.Copy(stored, keys, keys.Length);
    }

    /// <summary>Looks a key up by its stored name; numbers and unknown names are not keys.</summary>
    public static bool TryParse(string name, out Key key) => ByName.TryGetValue(name, out key);

    private static int Index(InputAction action, int slot)
    {
        if (!IsBindable(action) || slot is < 0 or >= Slots) throw new ArgumentOutOfRangeException(nameof(action), $"{action} slot {slot} has no key.");
        return (int)action * Slots + slot;
    }
}
