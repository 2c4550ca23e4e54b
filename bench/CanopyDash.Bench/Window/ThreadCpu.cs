namespace CanopyDash.Bench.Window;

/// <summary>
/// CPU time of the process's threads grouped by thread name, read from /proc (Linux only; elsewhere
/// empty), so that the figure at the frame-rate cap can be split between the game's main thread, the GL
/// driver's raster threads and the runtime's own.
/// </summary>
public static class ThreadCpu
{
    /// <summary>Seconds of CPU (user and system) used so far, per thread name with digits dropped ("llvmpipe-3" counts as "llvmpipe-").</summary>
    public static Dictionary<string, double> Sample()
    {
        var result = new Dictionary<string, double>();
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return result;
        double tick = 100.0; // USER_HZ on Linux
        foreach (var dir in Directory.EnumerateDirectories(tasks))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string name = new(stat[(open + 1)..close].Where(c => !char.IsDigit(c)).ToArray());
                // Fields after the name: state is field 3, utime field 14 and stime field 15.
                var fields = stat[(close + 2)..].Split(' ');
                double seconds = (long.Parse(fields[11]) + long.Parse(fields[12])) / tick;
                result[name] = result.GetValueOrDefault(name) + seconds;
            }
            catch (IOException) { } // the thread ended meanwhile
        }
        return result;
    }

    /// <summary>Per thread name, CPU seconds per wall second between two samples, largest first.</summary>
    public static IEnumerable<(string Name, double Cores)> Between(Dictionary<string, double> before, Dictionary<string, double> after, double wallSeconds) =>
        after.Select(kv => (kv.Key, (kv.Value - before.GetValueOrDefault(kv.Key)) / wallSeconds))
            .Where(t => t.Item2 >= 0.005)
            .OrderByDescending(t => t.Item2);
}
