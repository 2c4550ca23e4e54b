using System.Globalization;
using System.Text;
using CanopyDash.Engine.Diagnostics;

namespace CanopyDash.Engine.Settings;

/// <summary>
/// Persistent integers and strings by key, kept in one file. Every change goes to disk at once and
/// atomically (temporary file, flush, rename over, flush the folder); a write through a link goes to
/// the link's target. What the file holds when it is opened decides what the store does with it
/// (<see cref="Status"/>): nothing readable is ever lost silently, and a file the store could not read
/// or may not write is never replaced. Each case logs one line.
/// </summary>
/// <remarks>
/// File format: a header line, one line per value ("i key 123" or "s key base64-of-utf8"), and an end
/// line "end COUNT CRC" with the number of value lines and the CRC-32 of every byte before it, so a
/// file cut short or changed is seen as such. Files of the first format (no end line) are still read.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>Far above any real settings file; a larger one is not read at all.</summary>
    public const int MaxFileBytes = 4 << 20;
    /// <summary>Longest string value; one such value still fits the file limit in any script.</summary>
    public const int MaxStringLength = 256 * 1024;

    private const string LegacyHeader = "canopydash-settings 1";
    private const string Header = "canopydash-settings 2";
    private const int MaxKeyLength = 256;
    private const int MaxProblemsLogged = 5;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly HashSet<string> mendedKeys = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool writesEnabled;
    private bool dirty;
    private bool failing;
    // What the store held when the scratch began; null outside one.
    private Dictionary<string, int>? keptInts;
    private Dictionary<string, string>? keptStrings;
    private bool keptDirty;

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where a copy of a damaged or corrupt file was kept, if that happened at load.</summary>
    public string? QuarantinedPath { get; private set; }

    public SettingsFileStatus Status { get; private set; }

    /// <summary>True while changes are written to the file (a failed write is retried at the next change).</summary>
    public bool IsPersistent => writesEnabled;

    /// <summary>
    /// True when changes exist that never reached the file because of a failure: a write that failed and
    /// was not yet retried with success, or a file that could not be read and so was not replaced.
    /// A write-protected file keeps its changes in memory by the user's choice and does not count.
    /// </summary>
    public bool HasUnsavedChanges => dirty && FilePath != null && Status != SettingsFileStatus.ReadOnly;

    public SettingsStore(string? filePath, Log log)
    {
        this.log = log;
        FilePath = filePath;
        writesEnabled = filePath != null;
        Status = filePath == null ? SettingsFileStatus.InMemory : SettingsFileStatus.New;
        if (filePath != null) Load(filePath);
    }

    /// <summary>A store that never touches the disk.</summary>
    public static SettingsStore InMemory(Log log) => new(null, log);

    /// <summary>
    /// The settings file the game uses: the command-line path, else the environment variable
    /// CANOPYDASH_SETTINGS, else the user's configuration folder (XDG).
    /// </summary>
    public static string ResolvePath(string? commandLinePath)
    {
        if (!string.IsNullOrWhiteSpace(commandLinePath)) return Path.GetFullPath(commandLinePath);
        string? env = Environment.GetEnvironmentVariable("CANOPYDASH_SETTINGS");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "canopydash", "settings.txt");
    }

    /// <summary>
    /// The integer under <paramref name="key"/>. A key that holds text instead reads as the default
    /// with one log line, and the default is what the next save stores.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (ints.TryGetValue(key, out int v)) return v;
        if (strings.TryGetValue(key, out string? text))
        {
            strings.Remove(key);
            ints[key] = defaultValue;
            Mend(key, $"Setting \"{key}\" holds the text \"{Shorten(text)}\" where a number belongs; read as {defaultValue}, which the next save stores.");
        }
        return defaultValue;
    }

    /// <summary>
    /// The integer under <paramref name="key"/>, raised to <paramref name="minimum"/> when it is below:
    /// one log line, and the raised value is what the next save stores.
    /// </summary>
    public int GetIntAtLeast(string key, int minimum, int defaultValue = 0)
    {
        int v = GetInt(key, defaultValue);
        if (v >= minimum) return v;
        ints[key] = minimum;
        Mend(key, $"Setting \"{key}\" holds {v}, below its least value {minimum}; read as {minimum}, which the next save stores.");
        return minimum;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out string? v) ? v : defaultValue;
    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        CheckKey(key);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxStringLength) throw new ArgumentException($"Setting '{key}' is longer than {MaxStringLength} characters.");
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Save();
    }

    /// <summary>True between <see cref="BeginScratch"/> and <see cref="EndScratch"/>.</summary>
    public bool InScratch => keptInts != null;

    /// <summary>
    /// From now until <see cref="EndScratch"/>, changes are read back as usual but never written, and
    /// then they are dropped: the store holds again exactly what it held here. For play that must not
    /// count (a replay played inside the game pays nothing and stores nothing).
    /// </summary>
    public void BeginScratch()
    {
        if (InScratch) throw new InvalidOperationException("A scratch of the settings is already open.");
        keptInts = new Dictionary<string, int>(ints, StringComparer.Ordinal);
        keptStrings = new Dictionary<string, string>(strings, StringComparer.Ordinal);
        keptDirty = dirty;
    }

    /// <summary>Drops every change since <see cref="BeginScratch"/>; nothing when no scratch is open.</summary>
    public void EndScratch()
    {
        if (keptInts == null || keptStrings == null) return;
        ints.Clear();
        foreach (var p in keptInts) ints[p.Key] = p.Value;
        strings.Clear();
        foreach (var p in keptStrings) strings[p.Key] = p.Value;
        dirty = keptDirty;
        keptInts = null;
        keptStrings = null;
    }

    /// <summary>
    /// Writes what has not reached the file yet (a failed write, a value mended at load). The host calls
    /// it when the game ends; false when changes remain unsaved. A scratch still open is dropped first.
    /// </summary>
    public bool Flush()
    {
        EndScratch();
        if (dirty && writesEnabled) Write();
        return !HasUnsavedChanges;
    }

    private void Mend(string key, string message)
    {
        dirty = true;
        if (mendedKeys.Add(key)) log.Warn(message);
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";

    private static void CheckKey(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException($"Invalid settings key '{key}'.");
    }

    private static bool IsValidKey(string key) =>
        !string.IsNullOrEmpty(key) && key.Length <= MaxKeyLength && !key.Any(c => char.IsWhiteSpace(c) || char.IsControl(c));

    // ---- reading ----

    private void Load(string path)
    {
        var outcome = SettingsFileAccess.ReadFile(path, MaxFileBytes, out byte[] bytes, out string reason);
        switch (outcome)
        {
            case SettingsFileAccess.Outcome.Absent:
                return;
            case SettingsFileAccess.Outcome.Unreadable:
            case SettingsFileAccess.Outcome.NotAFile:
                // Not replaced: the file may hold progress this process is merely not allowed to see.
                Status = SettingsFileStatus.Unreadable;
                writesEnabled = false;
                log.Warn($"Settings file {path} cannot be read ({reason}); it is left as it is and the game runs on default settings kept in memory, which will not be saved.");
                return;
            case SettingsFileAccess.Outcome.TooLarge:
                MoveAside(path, reason);
                return;
        }

        var problems = new List<string>();
        if (!Parse(bytes, problems))
        {
            ints.Clear();
            strings.Clear();
            CopyAside(path, bytes, problems[0], SettingsFileStatus.Corrupt,
                "the game starts with default settings");
            if (writesEnabled) dirty = true;
            return;
        }
        if (problems.Count > 0)
        {
            string listed = string.Join("; ", problems.Take(MaxProblemsLogged)) +
                (problems.Count > MaxProblemsLogged ? $"; and {problems.Count - MaxProblemsLogged} more" : "");
            CopyAside(path, bytes, $"is damaged ({listed})", SettingsFileStatus.Damaged,
                $"the {ints.Count + strings.Count} readable settings were kept and the rest start from defaults");
            // The file itself is mended at the next save (at the latest when the game ends).
            if (writesEnabled) dirty = true;
            return;
        }
        Status = SettingsFileStatus.Loaded;
        if (SettingsFileAccess.IsWriteProtected(SettingsFileAccess.FinalTarget(path))) MarkReadOnly(path);
    }

    /// <summary>
    /// Reads every good value line. False when the bytes are not a settings file at all (first problem says
    /// why); otherwise each bad line, a missing end line or a wrong checksum is one entry in
    /// <paramref name="problems"/>.
    /// </summary>
    private bool Parse(byte[] bytes, List<string> problems)
    {
        var utf8 = new UTF8Encoding(false, true);
        int lineStart = 0, lineNumber = 0;
        bool current = false, ended = false;
        int valueLines = 0;
        while (lineStart < bytes.Length || lineNumber == 0)
        {
            int newline = Array.IndexOf(bytes, (byte)'\n', lineStart);
            bool complete = newline >= 0;
            int lineEnd = complete ? newline : bytes.Length;
            lineNumber++;
            string line;
            try { line = utf8.GetString(bytes, lineStart, lineEnd - lineStart).TrimEnd('\r'); }
            catch (DecoderFallbackException) { line = "\uFFFD"; }

            if (lineNumber == 1)
            {
                if (complete && line == Header) current = true;
                else if (!(complete && line == LegacyHeader))
                {
                    problems.Add("has no valid header");
                    return false;
                }
            }
            else if (!complete)
            {
                problems.Add($"line {lineNumber} is cut short");
            }
            else if (ended)
            {
                problems.Add($"line {lineNumber} follows the end line");
            }
            else if (current && line.StartsWith("end ", StringComparison.Ordinal))
            {
                ended = true;
                string expected = $"end {valueLines} {Crc32.Compute(bytes.AsSpan(0, lineStart)):x8}";
                if (line != expected) problems.Add("its end line does not match its contents");
            }
            else if (line.Length > 0)
            {
                valueLines++;
                if (ParseValue(line) is { } bad) problems.Add($"line {lineNumber} {bad}");
            }
            if (!complete) break;
            lineStart = newline + 1;
        }
        if (current && !ended && !problems.Any(p => p.EndsWith("cut short", StringComparison.Ordinal)))
            problems.Add("it ends before its end line");
        return true;
    }

    /// <summary>Stores one value line; the reason when the line is bad.</summary>
    private string? ParseValue(string line)
    {
        string[] parts = line.Split(' ');
        if (parts.Length != 3) return "is malformed";
        string key = parts[1];
        if (!IsValidKey(key)) return "has a bad key";
        if (parts[0] == "i")
        {
            if (!int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                return $"has a bad number for \"{key}\"";
            strings.Remove(key);
            ints[key] = value;
            return null;
        }
        if (parts[0] == "s")
        {
            if (!TryDecode(parts[2], out string? s)) return $"has a bad text for \"{key}\"";
            ints.Remove(key);
            strings[key] = s!;
            return null;
        }
        return "has an unknown kind";
    }

    private static bool TryDecode(string base64, out string? value)
    {
        value = null;
        if (base64.Length > MaxStringLength * 6) return false;
        try
        {
            value = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(base64));
            return value.Length <= MaxStringLength;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { return false; }
    }

    private string AsidePath(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(aside) || SettingsFileAccess.IsLink(aside); i++) aside = $"{path}.corrupt-{stamp}-{i}";
        return aside;
    }

    /// <summary>Keeps the bytes read in a new file beside the settings file; the file itself is replaced only by the next save.</summary>
    private void CopyAside(string path, byte[] bytes, string problem, SettingsFileStatus status, string outcome)
    {
        Status = status;
        string aside = AsidePath(path);
        try
        {
            using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            QuarantinedPath = aside;
            log.Warn($"Settings file {path} {problem}; a copy was kept as {aside} and {outcome}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // With no copy kept the original must stay as it is.
            writesEnabled = false;
            log.Warn($"Settings file {path} {problem} and no copy of it can be kept ({e.Message}); it is left as it is and {outcome}, in memory only.");
        }
    }

    /// <summary>A file too large to read is renamed aside whole instead of copied.</summary>
    private void MoveAside(string path, string reason)
    {
        Status = SettingsFileStatus.Corrupt;
        string target = SettingsFileAccess.FinalTarget(path);
        string aside = AsidePath(path);
        try
        {
            File.Move(target, aside);
            QuarantinedPath = aside;
            log.Warn($"Settings file {path} is refused unread ({reason}); it was kept as {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesEnabled = false;
            log.Warn($"Settings file {path} is refused unread ({reason}) and cannot be moved aside ({e.Message}); the game runs on default settings kept in memory.");
        }
    }

    private void MarkReadOnly(string path)
    {
        Status = SettingsFileStatus.ReadOnly;
        writesEnabled = false;
        log.Warn($"Settings file {path} is write-protected; it is left alone and changes are kept in memory only.");
    }

    // ---- writing ----

    private byte[] Serialise()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append("i ").Append(k).Append(' ').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append("s ").Append(k).Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('\n');
        byte[] body = Encoding.UTF8.GetBytes(sb.ToString());
        string end = $"end {ints.Count + strings.Count} {Crc32.Compute(body):x8}\n";
        var bytes = new byte[body.Length + end.Length];
        body.CopyTo(bytes, 0);
        Encoding.ASCII.GetBytes(end, bytes.AsSpan(body.Length));
        return bytes;
    }

    private void Save()
    {
        if (FilePath == null || InScratch) return;
        dirty = true;
        if (writesEnabled) Write();
    }

    private void Write()
    {
        // Through a link the target is replaced, so the link stays a link.
        string target = SettingsFileAccess.FinalTarget(FilePath!);
        if (SettingsFileAccess.IsWriteProtected(target))
        {
            MarkReadOnly(FilePath!);
            return;
        }
        try
        {
            byte[] bytes = Serialise();
            if (bytes.Length > MaxFileBytes)
                throw new IOException($"the settings take {bytes.Length} bytes, more than the {MaxFileBytes} a settings file may have");
            AtomicFile.Write(target, bytes);
            dirty = false;
            if (failing)
            {
                failing = false;
                log.Info($"Settings were saved to {target} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing) return;
            failing = true;
            log.Warn($"Settings cannot be written to {target} ({e.Message}); they are kept in memory and saving is tried again at every change.");
        }
    }
}
