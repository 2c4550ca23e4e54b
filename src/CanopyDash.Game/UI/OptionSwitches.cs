using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;
using CanopyDash.Engine.UI;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.UI;

/// <summary>
/// The on/off rows of a screen, each kept under a settings key and read with
/// <see cref="GameOptions.Switch"/> (built by <see cref="Scenes.OptionRows.Toggle"/>).
/// </summary>
[Serializable]
public sealed class OptionSwitches
{
    [Serializable]
    public sealed class Row
    {
        public string key = "";
        public bool fallback;
        public Label? caption;
    }

    public List<Row> rows = new();

    public void Add(string key, bool fallback, Label caption) => rows.Add(new Row { key = key, fallback = fallback, caption = caption });

    /// <summary>Stores the other choice of a row's key at once; false for a key that no row has.</summary>
    public bool Toggle(SettingsStore s, Log log, string key)
    {
        foreach (var row in rows)
        {
            if (row.key != key) continue;
            s.SetInt(key, GameOptions.Switch(s, log, key, row.fallback) ? 0 : 1);
            return true;
        }
        return false;
    }

    /// <summary>Shows the stored choices.</summary>
    public void Show(SettingsStore s, Log log)
    {
        foreach (var row in rows)
            if (row.caption != null) row.caption.Text = GameOptions.Switch(s, log, row.key, row.fallback) ? OptionsMenu.OnText : OptionsMenu.OffText;
    }
}
