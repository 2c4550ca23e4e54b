using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.UI;

/// <summary>
/// Writes one log line once its panel has been drawn since it was last shown, so that whoever drives
/// the game from outside (window tests, tools) knows when the panel is on screen and takes clicks.
/// </summary>
public sealed class OnScreenReport : Behaviour
{
    /// <summary>What the line names, e.g. "Main menu".</summary>
    public string what = "";

    [NonSerialized] private int framesSinceShown;
    [NonSerialized] private string? line;

    protected override void OnEnable() => framesSinceShown = 0;

    protected override void OnFrame()
    {
        // The frame the panel is shown in draws it; by the next frame it has been on screen.
        // This orders the line after a drawing, it measures no time.
        if (framesSinceShown > 1) return;
        if (++framesSinceShown == 2) Log.Info(line ??= $"{what} is on screen.");
    }
}
