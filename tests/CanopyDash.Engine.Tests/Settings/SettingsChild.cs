using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Tests.Settings;

/// <summary>The settings helper program (tests/CanopyDash.SettingsChild) run as a child process.</summary>
internal static class SettingsChild
{
    /// <summary>Starts the helper; <paramref name="wrapper"/> (e.g. setpriv with its arguments) runs it when given.</summary>
    public static Process Start(string mode, string settingsPath, params string[] wrapper)
    {
        var info = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper.Length > 0)
        {
            foreach (var a in wrapper.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(DotnetHost());
        }
        info.ArgumentList.Add(Dll());
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(settingsPath);
        return Process.Start(info)!;
    }

    private static string Dll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        string tfm = baseDir.Name;
        string configuration = baseDir.Parent?.Name ?? "Debug";
        var root = baseDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "CanopyDash.slnx"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("The repository root (CanopyDash.slnx) was not found above the test folder.");
        string dll = Path.Combine(root.FullName, "tests", "CanopyDash.SettingsChild", "bin", configuration, tfm, "CanopyDash.SettingsChild.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The settings helper is not built at {dll}.");
        return dll;
    }

    private static string DotnetHost()
    {
        string candidate = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", "dotnet"));
        if (File.Exists(candidate)) return candidate;
        string? hostPath = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(hostPath) && File.Exists(hostPath) ? hostPath : "dotnet";
    }
}
