using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Settings;

namespace CanopyDash.Engine.Tests.Settings;

/// <summary>A temporary folder on the real file system with a settings file path and a quiet log.</summary>
public abstract class SettingsTestFolder : IDisposable
{
    protected readonly string folder = Directory.CreateTempSubdirectory("canopydash-settings-").FullName;
    protected Log log = new() { WriteToStandardError = false };
    protected string FilePath => Path.Combine(folder, "settings.txt");
    protected string TempPath => FilePath + ".tmp";

    public virtual void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected SettingsStore Open() => new(FilePath, log);

    /// <summary>A store on the same file with a log of its own, as the next start of the game would see it.</summary>
    protected SettingsStore Reopen(out Log freshLog)
    {
        freshLog = new Log { WriteToStandardError = false };
        return new SettingsStore(FilePath, freshLog);
    }

    protected int Warnings => WarningsIn(log);

    protected static int WarningsIn(Log l) => l.Recent.Count(line => line.StartsWith("[warn]", StringComparison.Ordinal));

    protected string[] AsideFiles() => Directory.GetFiles(folder, "settings.txt.corrupt-*");
}
