/*
 * Launches the settings helper with redirected output so that tests can watch a separate process
 * work on a settings file. Start assembles the command line, and Dll locates the helper's assembly
 * and stops with a clear message if it has not been built.
 */
using System.Diagnostics;
using CanopyDash.Tests.Shared;

namespace CanopyDash.Engine.Tests.Settings;

/// <summary>The settings helper program (tests/CanopyDash.SettingsChild) run as a child process.</summary>
internal static class SettingsChild
{
    /// <summary>Starts the helper; <paramref name="wrapper"/> (e.g. setpriv with its arguments) runs it when given.</summary>
    public static Process Start(string mode, string settingsPath, params string[] wrapper)
    {
        var info = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : BuiltProgram.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With a wrapper the host becomes an argument instead of the program: [w, x] yields w x
        // host dll mode path.
        if (wrapper.Length > 0)
        {
            foreach (var a in wrapper.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(BuiltProgram.DotnetHost());
        }
        info.ArgumentList.Add(Dll());
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(settingsPath);
        // The caller has to read both redirected streams, since a child can block once a pipe is
        // full.
        return Process.Start(info)!;
    }

    private static string Dll()
    {
        string dll = BuiltProgram.Dll(Path.Combine("tests", "CanopyDash.SettingsChild"), "CanopyDash.SettingsChild.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"The settings helper is not built at {dll}.");
        return dll;
    }
}
