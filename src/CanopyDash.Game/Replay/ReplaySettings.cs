using CanopyDash.Engine.Settings;
using CanopyDash.Game.Shell;

namespace CanopyDash.Game.Replay;

/// <summary>The stored settings a recorded run was played with, put back for a replay of it.</summary>
public static class ReplaySettings
{
    public static void Apply(SettingsStore settings, ReplayRun run)
    {
        settings.SetInt("tutorial", run.Options.HasFlag(ReplayOptions.TutorialDone) ? 1 : 0);
        settings.SetInt("audio", run.Options.HasFlag(ReplayOptions.SoundOn) ? 1 : 0);
        settings.SetInt(GameOptions.HoldToRollKey, run.Options.HasFlag(ReplayOptions.HoldToRoll) ? 1 : 0);
        settings.SetInt(GameOptions.JumpToleranceKey, run.Options.HasFlag(ReplayOptions.JumpTolerance) ? 1 : 0);
        settings.SetInt(GameOptions.RelaxedSpeedKey, run.Options.HasFlag(ReplayOptions.RelaxedSpeed) ? 1 : 0);
    }
}
