using CanopyDash.Engine.Input;

namespace CanopyDash.Game.UI;

/// <summary>
/// Names of the bound keys for the hints that tell a player which keys to press (the menu's line, the
/// tutorial's boards). While every binding is the default the authored hints stay as written.
/// </summary>
public static class KeyHintText
{
    public static bool IsDefault(InputActions actions)
    {
        var b = actions.Bindings;
        for (var a = InputAction.Left; a <= InputAction.Pause; a++)
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
                if (b.Get(a, slot) != KeyBindings.Default(a, slot)) return false;
        return true;
    }

    /// <summary>The bound keys' names, "/" between them; empty slots left out.</summary>
    public static string Names(InputActions actions, params (InputAction Action, int Slot)[] slots)
    {
        var names = new List<string>();
        foreach (var (action, slot) in slots)
        {
            var key = actions.Bindings.Get(action, slot);
            if (key != Key.None) names.Add(actions.KeyNames.Name(key));
        }
        return names.Count == 0 ? ControlsMenu.UnboundText : string.Join("/", names);
    }

    /// <summary>The keys of the arrow slot, then of the letter slot ("Left/Right or A/D").</summary>
    public static string Either(InputActions actions, params InputAction[] moves)
    {
        var arrows = new (InputAction, int)[moves.Length];
        var letters = new (InputAction, int)[moves.Length];
        for (int i = 0; i < moves.Length; i++) { arrows[i] = (moves[i], 1); letters[i] = (moves[i], 0); }
        string a = Names(actions, arrows), l = Names(actions, letters);
        return a == ControlsMenu.UnboundText ? l : l == ControlsMenu.UnboundText ? a : a + " or " + l;
    }
}
