using CanopyDash.Engine.Settings;
using CanopyDash.Game.Shop;

namespace CanopyDash.Game.Replay;

/// <summary>Puts the recorded character on the runner of a replay, through the shop's stored list.</summary>
public static class ReplayCharacter
{
    /// <summary>Stores the default list with the character chosen; false when the game has no such character.</summary>
    public static bool TrySelect(SettingsStore settings, string id)
    {
        var characters = ShopWindow.DefaultCharacters();
        if (!characters.Exists(c => c.ID == id)) return false;
        foreach (var c in characters)
        {
            c.selected = c.ID == id;
            c.unlocked |= c.selected;
        }
        settings.SetString(ShopWindow.CharactersKey, PlayerPrefsHelper.ObjectToStr(characters));
        return true;
    }
}
