using System.Diagnostics;
using CanopyDash.Game.Shell;

namespace CanopyDash;

/// <summary>
/// Reads the Linux desktop's animation switch: GNOME's "enable-animations" through gsettings, else
/// "gtk-enable-animations" in the player's GTK settings file. The question goes out on the thread pool
/// as soon as the probe is made, so that the start does not wait on a slow desktop; anything that fails
/// or takes too long means "cannot tell".
/// </summary>
internal sealed class DesktopMotionProbe : IMotionProbe
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(1);
    private const int MaxSettingsFileBytes = 64 * 1024;

    private readonly Task<(bool? Reduced, string Source)> answer;

    public DesktopMotionProbe() => answer = Task.Run(Ask);

    public bool? AsksForReducedMotion(out string source)
    {
        if (!answer.Wait(CommandTimeout + TimeSpan.FromMilliseconds(500)))
        {
            source = "the desktop did not answer in time";
            return null;
        }
        (bool? reduced, source) = answer.Result;
        return reduced;
    }

    private static (bool?, string) Ask()
    {
        if (!OperatingSystem.IsLinux()) return (null, "no desktop setting is read on this platform");
        // gsettings answers its schema's default (animations on) even where GNOME does not run, so a
        // switch turned off anywhere wins over one that is merely on.
        const string gnome = "org.gnome.desktop.interface enable-animations";
        bool? gsettings = ReadGsettings();
        if (gsettings == false) return (true, gnome);
        string? onIn = gsettings == true ? gnome : null;
        foreach (string version in new[] { "gtk-3.0", "gtk-4.0" })
        {
            string file = Path.Combine(ConfigHome(), version, "settings.ini");
            bool? animations = ReadGtkSettings(file);
            if (animations == false) return (true, file + " gtk-enable-animations");
            if (animations == true) onIn ??= file + " gtk-enable-animations";
        }
        return onIn != null ? (false, onIn) : (null, "no desktop setting answered");
    }

    /// <summary>"true" or "false" from gsettings, run directly (no shell) with fixed arguments.</summary>
    private static bool? ReadGsettings()
    {
        var start = new ProcessStartInfo("gsettings")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (string a in new[] { "get", "org.gnome.desktop.interface", "enable-animations" }) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(CommandTimeout))
            {
                try { process.Kill(true); } catch (InvalidOperationException) { }
                return null;
            }
            if (process.ExitCode != 0 || !output.Wait(CommandTimeout)) return null;
            return ParseSwitch(output.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no gsettings on this desktop
        }
    }

    private static string ConfigHome()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
    }

    /// <summary>The "gtk-enable-animations" line of a GTK settings file, read as the toolkit would.</summary>
    internal static bool? ReadGtkSettings(string file)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxSettingsFileBytes) return null;
            return ParseGtkSettings(File.ReadAllLines(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static bool? ParseGtkSettings(IEnumerable<string> lines)
    {
        bool inSettings = false;
        bool? found = null;
        foreach (string raw in lines)
        {
            string line = raw.Trim();
            if (line.StartsWith('[')) { inSettings = line == "[Settings]"; continue; }
            if (!inSettings || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || line[..eq].Trim() != "gtk-enable-animations") continue;
            found = ParseSwitch(line[(eq + 1)..]) ?? found;
        }
        return found;
    }

    private static bool? ParseSwitch(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" => true,
        "false" or "0" or "no" => false,
        _ => null,
    };
}
