using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using CanopyDash.Tests.Shared;

namespace CanopyDash.Window.Tests;

/// <summary>
/// The built game executable run as a child process (`dotnet CanopyDash.dll …`) with its own temporary
/// settings file, log file, configuration folder and replays folder (bare runs too), so that runs never
/// touch the user's settings or saved data.
/// </summary>
internal sealed partial class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    public string WorkDir { get; }
    public string LogPath { get; }
    public string SettingsPath { get; }

    private GameProcess(Process process, string workDir, string logPath, string settingsPath)
    {
        this.process = process;
        WorkDir = workDir;
        LogPath = logPath;
        SettingsPath = settingsPath;
    }

    /// <summary>
    /// Starts the game; --settings and --log are added unless <paramref name="bare"/>. Integer settings in
    /// <paramref name="storedInts"/> are written to the settings file first (e.g. "tutorial" = 1).
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, string? display = null, bool bare = false,
        IReadOnlyDictionary<string, string>? environment = null, IReadOnlyDictionary<string, int>? storedInts = null)
    {
        string dir = Directory.CreateTempSubdirectory("canopydash-test-").FullName;
        string log = Path.Combine(dir, "game.log");
        string settings = Path.Combine(dir, "settings.txt");
        if (storedInts != null)
            File.WriteAllText(settings, "canopydash-settings 1\n" + string.Concat(storedInts.Select(p => $"i {p.Key} {p.Value}\n")));
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        info.ArgumentList.Add(GameDll());
        if (!bare)
        {
            info.ArgumentList.Add("--settings");
            info.ArgumentList.Add(settings);
            info.ArgumentList.Add("--log");
            info.ArgumentList.Add(log);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        info.Environment["CANOPYDASH_REPLAYS"] = Path.Combine(dir, "replays"); // replays of the test's runs stay in its folder
        info.Environment.Remove("CANOPYDASH_SETTINGS");
        info.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "8";
        if (display != null) info.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach (var (key, value) in environment) info.Environment[key] = value;

        var p = new Process { StartInfo = info };
        var game = new GameProcess(p, dir, log, settings);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game.stdout) game.stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game.stderr) game.stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    public string Log
    {
        get
        {
            try
            {
                using var s = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                return new StreamReader(s).ReadToEnd();
            }
            catch (IOException) { return ""; }
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>Waits for the exit and returns the exit code; kills the game and fails after the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\n{Describe()}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Waits until the log file holds a line containing <paramref name="fragment"/>.</summary>
    public void WaitForLog(string fragment, TimeSpan timeout) => WaitForLogCount(fragment, 1, timeout);

    /// <summary>How many times <paramref name="fragment"/> stands in the log so far.</summary>
    public int LogCount(string fragment)
    {
        string log = Log;
        int count = 0;
        for (int at = log.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = log.IndexOf(fragment, at + fragment.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    /// <summary>
    /// Waits until the log holds <paramref name="fragment"/> at least <paramref name="count"/> times, e.g. the
    /// second "entered state" of a state the run comes back to.
    /// </summary>
    public void WaitForLogCount(string fragment, int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (LogCount(fragment) >= count) return;
            if (process.HasExited)
                throw new InvalidOperationException($"The game exited (code {process.ExitCode}) before logging \"{fragment}\"{Times(count)}.\n{Describe()}");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The log did not show \"{fragment}\"{Times(count)} within {timeout.TotalSeconds:0} s.\n{Describe()}");
    }

    /// <summary>Waits until <paramref name="later"/> stands in the log after the first <paramref name="earlier"/>.</summary>
    public void WaitForLogAfter(string earlier, string later, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            string log = Log;
            int at = log.IndexOf(earlier, StringComparison.Ordinal);
            if (at >= 0 && log.IndexOf(later, at + earlier.Length, StringComparison.Ordinal) >= 0) return;
            if (process.HasExited)
                throw new InvalidOperationException($"The game exited (code {process.ExitCode}) before logging \"{later}\" after \"{earlier}\".\n{Describe()}");
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The log did not show \"{later}\" after \"{earlier}\" within {timeout.TotalSeconds:0} s.\n{Describe()}");
    }

    private static string Times(int count) => count == 1 ? "" : $" {count} times";

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>Asks the game to quit as a desktop session would (SIGTERM).</summary>
    public void Terminate()
    {
        const int SigTerm = 15;
        SendSignal(process.Id, SigTerm);
    }

    /// <summary>Tells the game that its terminal was closed (SIGHUP).</summary>
    public void Hangup()
    {
        const int SigHup = 1;
        SendSignal(process.Id, SigHup);
    }

    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public string Describe() => $"--- log ---\n{Tail(Log)}\n--- stderr ---\n{Tail(Stderr)}\n--- stdout ---\n{Tail(Stdout)}";

    private static string Tail(string s) => s.Length > 4000 ? "…" + s[^4000..] : s;

    public void Dispose()
    {
        Kill();
        process.Dispose();
        try { Directory.Delete(WorkDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The game built beside this test project (same configuration); built on demand if missing.</summary>
    public static string GameDll()
    {
        string dll = BuiltProgram.Dll(Path.Combine("src", "CanopyDash"), "CanopyDash.dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo(DotnetHost(), $"build \"{BuiltProgram.ProjectFolder(Path.Combine("src", "CanopyDash"))}\" -c {BuiltProgram.Configuration}") { UseShellExecute = false })!;
            build.WaitForExit();
            if (!File.Exists(dll)) throw new InvalidOperationException($"The game could not be built at {dll}.");
        }
        return dll;
    }

    /// <summary>The dotnet host that runs this test, so that the game runs on the same runtime.</summary>
    public static string DotnetHost() => BuiltProgram.DotnetHost();
}
