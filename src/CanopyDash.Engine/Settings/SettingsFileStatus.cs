namespace CanopyDash.Engine.Settings;

/// <summary>What the settings store found when it opened its file, and so whether it writes to it.</summary>
public enum SettingsFileStatus
{
    /// <summary>A store with no file at all.</summary>
    InMemory,
    /// <summary>No file yet: the first save creates it.</summary>
    New,
    /// <summary>Read whole, exactly as written.</summary>
    Loaded,
    /// <summary>Read in part (bad lines, cut short, a wrong checksum): the good values were kept and a copy of the original set aside.</summary>
    Damaged,
    /// <summary>Not a settings file (no header, too large): set aside whole; the store starts empty.</summary>
    Corrupt,
    /// <summary>Could not be read (permission, a dangling link, not a regular file): left as it is; settings live in memory only.</summary>
    Unreadable,
    /// <summary>Read, but write-protected: left alone; changes live in memory only.</summary>
    ReadOnly,
}
