using System.Globalization;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Game.Replay;

/// <summary>
/// The replay folder: the last run, the best run by score and the runs before them, each written
/// atomically. At most <see cref="MaxFiles"/> replays are kept; the oldest past runs go first.
/// </summary>
public sealed class ReplayStore
{
    public const string EnvironmentVariable = "CANOPYDASH_REPLAYS";
    public const string LastFile = "last.cdreplay";
    public const string BestFile = "best.cdreplay";
    private const string HistoryPrefix = "run-";
    private const string Extension = ".cdreplay";

    private readonly Log log;

    public ReplayStore(string folder, Log log, int maxFiles = 12)
    {
        if (maxFiles < 3) throw new ArgumentOutOfRangeException(nameof(maxFiles), "The last and the best run and one past run need three files.");
        Folder = folder;
        MaxFiles = maxFiles;
        this.log = log;
    }

    public string Folder { get; }
    /// <summary>Replays kept in the folder, the last and the best included.</summary>
    public int MaxFiles { get; }

    /// <summary>$CANOPYDASH_REPLAYS, else $XDG_DATA_HOME/canopydash/replays, else ~/.local/share/canopydash/replays.</summary>
    public static string ResolveFolder()
    {
        string? overridden = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        // A relative XDG path is invalid and ignored, as the base-directory rules say.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "canopydash", "replays");
    }

    /// <summary>Keeps a finished run as the last one, as the best one when it scored more, and in the history.</summary>
    public bool Save(ReplayRun run)
    {
        byte[] bytes = ReplayFormat.Write(run);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(Path.Combine(Folder, NextHistoryName()), bytes);
            AtomicFile.Write(Path.Combine(Folder, LastFile), bytes);
            string best = Path.Combine(Folder, BestFile);
            if (!File.Exists(best) || !TryLoad(best, out var old, quiet: true) || run.Result.Score > old!.Result.Score)
                AtomicFile.Write(best, bytes);
            Prune();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The replay of this run cannot be saved in {Folder} ({e.Message}).");
            return false;
        }
    }

    /// <summary>Past runs, oldest first (their names sort by their number).</summary>
    public IReadOnlyList<string> History()
    {
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        var files = Directory.GetFiles(Folder, HistoryPrefix + "*" + Extension);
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
        var history = History();
        int keep = MaxFiles - 2;
        for (int i = 0; i < history.Count - keep; i++) File.Delete(history[i]);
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
