namespace CanopyDash.Engine.Diagnostics;

/// <summary>
/// The one diagnostic log: every line goes to stderr (unless silenced), to an optional log file,
/// and to any extra sinks a test or tool attached. Never shown on screen.
/// </summary>
public sealed class Log
{
    private readonly List<Action<string>> sinks = new();
    private readonly HashSet<string> onceKeys = new();
    // Lines already written once, by level and message: a constant message that recurs (a board sliding
    // in, a villain beaten) is not formatted into a new string each time. Only interned messages (string
    // constants, or texts a caller made once and interned) are kept, so lines with changing numbers in
    // them do not fill the cache; sized so that it does not grow while a game runs.
    private readonly Dictionary<string, string>[] lineCache = { new(256, StringComparer.Ordinal), new(64, StringComparer.Ordinal), new(64, StringComparer.Ordinal) };
    private const int LineCacheLimit = 1024;
    private readonly char[] stamp = new char[40];
    // Lines come from the main thread and, while the window and the sound device open side by side,
    // from the native libraries' callbacks on a worker: one line at a time.
    private readonly Lock gate = new();
    private StreamWriter? file;

    /// <summary>Write lines to stderr; off in tests so that their output stays readable.</summary>
    public bool WriteToStandardError { get; set; } = true;

    /// <summary>Every line written since creation, newest last (bounded, for tests and tools).</summary>
    public IReadOnlyList<string> Recent => recent;
    private const int RecentLimit = 2000;
    // At its full size from the start: growing it would allocate now and then while a game runs.
    private readonly List<string> recent = new(RecentLimit);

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

    public void Info(string message) => Write(0, message);
    public void Warn(string message) => Write(1, message);
    public void Error(string message) => Write(2, message);

    /// <summary>
    /// Makes the info line of an interned message now (while loading), without writing it, so that the
    /// first time it is written, perhaps minutes into a game, allocates nothing.
    /// </summary>
    public void Prepare(string message)
    {
        lock (gate) Line(0, message);
    }

    /// <summary>Writes a line only the first time the key is seen, for conditions that would repeat every frame.</summary>
    public void Once(string key, string message)
    {
        bool first;
        lock (gate) first = onceKeys.Add(key);
        if (first) Write(1, message);
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (string line in recent)
                if (line.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    private void Write(int level, string message)
    {
        lock (gate)
        {
            string line = Line(level, message);
            if (recent.Count >= RecentLimit) recent.RemoveAt(0);
            recent.Add(line);
            if (WriteToStandardError) Console.Error.WriteLine(line);
            try
            {
                if (file != null && DateTime.UtcNow.TryFormat(stamp, out int n, "O", System.Globalization.CultureInfo.InvariantCulture))
                {
                    file.Write(stamp.AsSpan(0, n));
                    file.Write(' ');
                    file.WriteLine(line);
                }
            }
            catch (IOException) { file = null; }
            foreach (Action<string> sink in sinks) sink(line);
        }
    }

    private string Line(int level, string message)
    {
        var cache = lineCache[level];
        if (cache.TryGetValue(message, out string? line)) return line;
        line = (level == 0 ? "[info] " : level == 1 ? "[warn] " : "[error] ") + message;
        if (cache.Count < LineCacheLimit && string.IsInterned(message) != null) cache[message] = line;
        return line;
    }

    public void Close()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
