using System.Globalization;
using System.Text;
using CanopyDash.Engine.Diagnostics;

namespace CanopyDash.Engine.Settings;

/// <summary>
/// Persistent integers and strings by key, kept in one file. Every write goes to disk at once and
/// atomically (temporary file, flush, rename over). A corrupt file is moved aside and the store starts
/// empty; a folder that cannot be written leaves the store working in memory. Each case logs one line.
/// </summary>
public sealed class SettingsStore
{
    private const string Header = "canopydash-settings 1";
    private const int MaxKeyLength = 256;
    private const int MaxStringLength = 1 << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;
    private bool writable;

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Where a corrupt file was moved to, if that happened at load.</summary>
    public string? QuarantinedPath { get; private set; }

    public bool IsPersistent => writable;

    public SettingsStore(string? filePath, Log log)
    {
        this.log = log;
        FilePath = filePath;
        writable = filePath != null;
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

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;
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

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > MaxKeyLength || key.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
            throw new ArgumentException($"Invalid settings key '{key}'.");
    }

    private void Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quarantine(path, $"cannot be read ({e.Message})");
            return;
        }

        if (!TryParse(text, out string? problem))
        {
            ints.Clear();
            strings.Clear();
            Quarantine(path, problem!);
        }
    }

    private bool TryParse(string text, out string? problem)
    {
        problem = null;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0 || lines[0] != Header) { problem = "has no valid header"; return false; }
        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0) continue;
            string[] parts = line.Split(' ');
            if (parts.Length != 3) { problem = $"line {n + 1} is malformed"; return false; }
            string key = parts[1];
            if (key.Length == 0 || key.Length > MaxKeyLength) { problem = $"line {n + 1} has a bad key"; return false; }
            if (parts[0] == "i" && int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                ints[key] = value;
            }
            else if (parts[0] == "s" && TryDecode(parts[2], out string? s))
            {
                strings[key] = s!;
            }
            else { problem = $"line {n + 1} has a bad value"; return false; }
        }
        return true;
    }

    private static bool TryDecode(string base64, out string? value)
    {
        value = null;
        if (base64.Length > MaxStringLength * 2) return false;
        try
        {
            value = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(base64));
            return true;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException) { return false; }
    }

    private void Quarantine(string path, string problem)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{i}";
        try
        {
            File.Move(path, aside);
            QuarantinedPath = aside;
            log.Warn($"Settings file {path} {problem}; it was kept as {aside} and the game starts with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The broken file cannot even be moved: keep it untouched and do not overwrite it.
            writable = false;
            log.Warn($"Settings file {path} {problem} and cannot be moved aside ({e.Message}); the game runs on default settings kept in memory.");
        }
    }

    private string Serialise()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var (k, v) in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append("i ").Append(k).Append(' ').Append(v.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var (k, v) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append("s ").Append(k).Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(v))).Append('\n');
        return sb.ToString();
    }

    private void Save()
    {
        if (!writable || FilePath == null) return;
        string temp = FilePath + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            byte[] bytes = Encoding.UTF8.GetBytes(Serialise());
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            log.Warn($"Settings cannot be written to {FilePath} ({e.Message}); from now on they are kept in memory only.");
        }
    }
}
