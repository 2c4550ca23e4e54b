namespace CanopyDash.Game.Replay;

/// <summary>A best run and where its runner went, for a new run to race.</summary>
public sealed record GhostRace(ReplayRun Run, GhostTrail Trail)
{
    /// <summary>
    /// The new run lays the same track: the same seed and random state at its start, the same options
    /// that change a run (the sound, kept in the record, does not) and the same day.
    /// </summary>
    public bool SameTrackAs(ReplayRun start) =>
        Run.Seed == start.Seed && Run.RandomAtStart == start.RandomAtStart
        && (Run.Options & ~ReplayOptions.SoundOn) == (start.Options & ~ReplayOptions.SoundOn) && Run.DailyDay == start.DailyDay;
}
