namespace CanopyDash.Game.Scenes;

/// <summary>Names of the interface screens of "Main" that the flow switches.</summary>
public static class MenuNames
{
    public const string UIRoot = "UI Root";
    public const string MainMenu = "MainMenu";
    public const string Hud = "HUD";
    public const string PauseMenu = "PauseMenu";
    public const string ResumeCountdown = "ResumeCountdown";
    public const string DeathPanel = "DeathPanel";
    public const string TallyPanel = "TallyPanel";
    public const string OptionsMenu = "OptionsMenu";
}
