using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.SettingsChild;

/// <summary>
/// A settings store in a process of its own, for tests that must kill it or run it with other rights.
///   save-loop PATH   raises "counter", then "note" and "mirror" to match, forever; after each round
///                    that reached the disk it prints the counter (that value is committed)
///   show PATH        prints the file's status and the counter, then changes a value and says whether it was saved
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 2) return Usage();
        var log = new Log();
        var store = new SettingsStore(args[1], log);
        switch (args[0])
        {
            case "save-loop":
                int n = store.GetInt("counter");
                while (true)
                {
                    n++;
                    store.SetInt("counter", n);
                    store.SetString("note", $"note {n}");
                    store.SetInt("mirror", n);
                    if (store.HasUnsavedChanges) return 1;
                    Console.Out.WriteLine(n);
                    Console.Out.Flush();
                }
            case "show":
                Console.Out.WriteLine($"status {store.Status}");
                Console.Out.WriteLine($"counter {store.GetInt("counter", -1)}");
                store.SetInt("counter", 999);
                Console.Out.WriteLine($"unsaved {store.HasUnsavedChanges}");
                return 0;
            default:
                return Usage();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: CanopyDash.SettingsChild save-loop|show PATH");
        return 2;
    }
}
