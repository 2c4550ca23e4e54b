using System.Globalization;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Replay;

/// <summary>
/// The replay folder: the last run, the best run by score, the best daily run of the latest days and
/// the runs before them, each written atomically. At most <see cref="MaxFiles"/> replays are kept; the
/// oldest past runs go first. A best run keeps its ghost next to it (".cdghost", bound to the replay by
/// its checksum), which goes with it.
/// </summary>
public sealed class ReplayStore
{
    public const string EnvironmentVariable = "CANOPYDASH_REPLAYS";
    public const string LastFile = "last.cdreplay";
    public const string BestFile = "best.cdreplay";
    private const string HistoryPrefix = "run-";
    private const string DailyPrefix = "daily-";
    private const string Extension = ".cdreplay";
    public const string GhostExtension = ".cdghost";
    /// <summary>Today's and yesterday's: a day's runs can go on past midnight.</summary>
    public const int MaxDailyFiles = 2;

    private readonly Log log;

    public ReplayStore(string folder, Log log, int maxFiles = 12)
    {
        if (maxFiles < 4) throw new ArgumentOutOfRangeException(nameof(maxFiles), "The last, the best and a daily run and one past run need four files.");
        Folder = folder;
        MaxFiles = maxFiles;
        this.log = log;
    }

    public string Folder { get; }
    /// <summary>Replays kept in the folder, the last and the best included.</summary>
    public int MaxFiles { get; }

    /// <summary>
    /// "replays" in the game's data folder from the command line, else $CANOPYDASH_REPLAYS, else
    /// $XDG_DATA_HOME/canopydash/replays, else ~/.local/share/canopydash/replays.
    /// </summary>
    public static string ResolveFolder(string? dataFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(dataFolder)) return Path.Combine(Path.GetFullPath(dataFolder), "replays");
        string? overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        // A relative XDG path is invalid and ignored, as the base-directory rules say.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "canopydash", "replays");
    }

    /// <summary>The best daily run of a day (YYYYMMDD).</summary>
    public static string DailyFile(int day) => DailyPrefix + day.ToString("D8", CultureInfo.InvariantCulture) + Extension;

    /// <summary>The ghost kept next to a replay file.</summary>
    public static string GhostFile(string replayFile) => Path.ChangeExtension(replayFile, GhostExtension);

    /// <summary>
    /// Keeps a finished run as the last one, as the best one (and a daily run as its day's best) when it
    /// scored more, and in the history. A best run's <paramref name="trail"/> is kept as its ghost.
    /// </summary>
    public bool Save(ReplayRun run, GhostTrail? trail = null)
    {
        byte[] bytes = ReplayFormat.Write(run);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(Path.Combine(Folder, NextHistoryName()), bytes);
            AtomicFile.Write(Path.Combine(Folder, LastFile), bytes);
            KeepIfBetter(BestFile, run, bytes, trail);
            if (run.DailyDay != 0) KeepIfBetter(DailyFile(run.DailyDay), run, bytes, trail);
            Prune();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The replay of this run cannot be saved in {Folder} ({e.Message}).");
            return false;
        }
    }

    private void KeepIfBetter(string name, ReplayRun run, byte[] bytes, GhostTrail? trail)
    {
        string path = Path.Combine(Folder, name);
        if (File.Exists(path) && TryLoad(path, out var old, quiet: true) && run.Result.Score <= old!.Result.Score) return;
        // The ghost first: cut off between the two, the old replay keeps a ghost that is not its own, which is refused.
        string ghost = GhostFile(path);
        if (trail != null && trail.Count > 0) AtomicFile.Write(ghost, GhostFormat.Write(trail, GhostFormat.ReplayKey(bytes)));
        else File.Delete(ghost);
        AtomicFile.Write(path, bytes);
    }

    /// <summary>Daily bests, oldest day first.</summary>
    public IReadOnlyList<string> DailyBests() => Files(DailyPrefix);

    /// <summary>Past runs, oldest first (their names sort by their number).</summary>
    public IReadOnlyList<string> History() => Files(HistoryPrefix);

    private string[] Files(string prefix)
    {
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        var files = Directory.GetFiles(Folder, prefix + "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private string NextHistoryName()
    {
        long next = 1;
        foreach (string f in History())
        {
            string stem = Path.GetFileNameWithoutExtension(f)[HistoryPrefix.Length..];
            if (long.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n >= next) next = n + 1;
        }
        return HistoryPrefix + next.ToString("D8", CultureInfo.InvariantCulture) + Extension;
    }

    private void Prune()
    {
        var dailies = DailyBests();
        for (int i = 0; i < dailies.Count - MaxDailyFiles; i++)
        {
            File.Delete(GhostFile(dailies[i]));
            File.Delete(dailies[i]);
        }
        var history = History();
        int keep = MaxFiles - 2 - Math.Min(dailies.Count, MaxDailyFiles);
        for (int i = 0; i < history.Count - keep; i++) File.Delete(history[i]);
    }

    /// <summary>
    /// A best run and its ghost, for racing it: null when there is none (or it has no ghost), or when
    /// either file is refused and <paramref name="problem"/> says why. Safe off the main thread: it writes no log.
    /// </summary>
    public GhostRace? LoadGhost(string name, out string? problem)
    {
        problem = null;
        string path = Path.Combine(Folder, name);
        if (!File.Exists(path)) return null;
        string? reason = Load(path, out var run);
        if (reason != null)
        {
            problem = $"The replay {path} is refused: {reason}.";
            return null;
        }
        string ghostPath = GhostFile(path);
        // A replay kept before ghosts were, or of a run without a trail: nothing to race, nothing wrong.
        if (!File.Exists(ghostPath)) return null;
        reason = ReadGhost(path, ghostPath, out var trail);
        if (reason == null) return new GhostRace(run!, trail!);
        problem = $"The ghost {ghostPath} is refused: {reason}.";
        return null;
    }

    private static string? ReadGhost(string replayPath, string ghostPath, out GhostTrail? trail)
    {
        trail = null;
        try
        {
            var info = new FileInfo(ghostPath);
            if (!info.Exists) return "there is no such file";
            if (info.Length > GhostFormat.MaxLength) return $"it is too long ({info.Length} bytes) to be a ghost";
            uint key = GhostFormat.ReplayKey(File.ReadAllBytes(replayPath));
            return GhostFormat.TryRead(File.ReadAllBytes(ghostPath), key, out trail, out string error) ? null : error;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be read ({e.Message})";
        }
    }

    /// <summary>
    /// Reads a replay for playing: a file that cannot be read, is damaged or was recorded by another
    /// version of the game is refused with one log line that says why.
    /// </summary>
    public bool TryLoad(string path, out ReplayRun? run, bool quiet = false)
    {
        string? reason = Load(path, out run);
        if (reason == null) return true;
        if (!quiet) log.Error($"The replay {path} is refused: {reason}.");
        run = null;
        return false;
    }

    /// <summary>The reason a file is refused, or null when it can be played.</summary>
    public static string? Load(string path, out ReplayRun? run)
    {
        run = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "there is no such file";
            if (info.Length > ReplayFormat.MaxLength) return $"it is too long ({info.Length} bytes) to be a replay";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"it cannot be read ({e.Message})";
        }
        if (!ReplayFormat.TryRead(bytes, out run, out string error)) return error;
        if (run!.GameVersion != ReplayVersion.Game)
        {
            string recorded = run.GameVersion;
            run = null;
            return $"it was recorded by another version of the game (\"{recorded}\", this is \"{ReplayVersion.Game}\"), whose tracks differ";
        }
        return null;
    }
}
