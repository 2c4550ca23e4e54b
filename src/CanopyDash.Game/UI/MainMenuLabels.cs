/*
 * Writes the stored high score and coin total into two labels, skipping a label that is not set;
 * nothing here watches the settings, so Refresh must be called again after either number changes.
 */
using System.Globalization;
using CanopyDash.Engine.Scenes;
using CanopyDash.Engine.UI;

namespace CanopyDash.Game.UI;

/// <summary>Shows the stored high score and coin balance on the main menu.</summary>
public sealed class MainMenuLabels : Behaviour
{
    public Label? lblMenuHighScore;
    public Label? lblMenuCoins;

    public void Refresh()
    {
        if (lblMenuHighScore != null)
            lblMenuHighScore.Text = "BEST  [FFE066]" + Settings.GetInt("highscore").ToString(CultureInfo.InvariantCulture) + "[-]";
        if (lblMenuCoins != null)
            lblMenuCoins.Text = "COINS  [FFE066]" + Settings.GetInt("totalPoints").ToString(CultureInfo.InvariantCulture) + "[-]";
    }
}
