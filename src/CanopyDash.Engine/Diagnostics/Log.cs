namespace CanopyDash.Engine.Diagnostics;

/// <summary>
/// The one diagnostic log: every line goes to stderr (unless silenced), to an optional log file,
/// and to any extra sinks a test or tool attached. Never shown on screen.
/// </summary>
public sealed class Log
{
    private readonly List<Action<string>> sinks = new();
    private readonly HashSet<string> onceKeys = new();
    private StreamWriter? file;

    /// <summary>Write lines to stderr; off in tests so that their output stays readable.</summary>
    public bool WriteToStandardError { get; set; } = true;

    /// <summary>Every line written since creation, newest last (bounded, for tests and tools).</summary>
    public IReadOnlyList<string> Recent => recent;
    private readonly List<string> recent = new();
    private const int RecentLimit = 2000;

    public void AddSink(Action<string> sink) => sinks.Add(sink);

    /// <summary>Also append every line to a file; a file that cannot be opened is reported once and skipped.</summary>
    public void OpenFile(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Warn($"Log file {path} cannot be opened ({e.Message}); logging to stderr only.");
        }
    }

    public void Info(string message) => Write("info", message);
    public void Warn(string message) => Write("warn", message);
    public void Error(string message) => Write("error", message);

    /// <summary>Writes a line only the first time the key is seen, for conditions that would repeat every frame.</summary>
    public void Once(string key, string message)
    {
        if (onceKeys.Add(key)) Write("warn", message);
    }

    public bool Contains(string fragment)
    {
        foreach (string line in recent)
            if (line.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(string level, string message)
    {
        string line = $"[{level}] {message}";
        if (recent.Count >= RecentLimit) recent.RemoveAt(0);
        recent.Add(line);
        if (WriteToStandardError) Console.Error.WriteLine(line);
        try { file?.WriteLine($"{DateTime.UtcNow:O} {line}"); }
        catch (IOException) { file = null; }
        foreach (Action<string> sink in sinks) sink(line);
    }

    public void Close()
    {
        file?.Dispose();
        file = null;
    }
}
