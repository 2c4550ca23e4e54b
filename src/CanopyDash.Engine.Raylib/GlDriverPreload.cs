using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Loads the OpenGL libraries on the thread pool before the window asks for them. Mapping and relocating
/// them (Mesa's driver pulls in LLVM) is a good part of opening a window; done beside the rest of the
/// start, the window finds them loaded. Nothing is called in them, and what does not load is skipped:
/// the window then loads it itself, or reports why it cannot.
/// </summary>
internal static class GlDriverPreload
{
    private static int started;

    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref started, 1) != 0) return;
        _ = Task.Run(Load);
    }

    private static void Load()
    {
        foreach (string library in Libraries())
            NativeLibrary.TryLoad(library, out _); // kept loaded: the window's own load finds it
    }

    private static IEnumerable<string> Libraries()
    {
        yield return "libGL.so.1";
        // Without a GPU device, Mesa draws in software: its GLX vendor library and its driver are the
        // ones the window will load. With one, the driver depends on the GPU, and is left to the window.
        if (HasGpuDevice()) yield break;
        yield return "libGLX_mesa.so.0";
        foreach (string folder in DriverFolders())
        {
            string driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver))
            {
                yield return driver;
                yield break;
            }
        }
    }

    private static bool HasGpuDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    private static IEnumerable<string> DriverFolders()
    {
        // Mesa's own override first, then where distributions put the drivers.
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } own)
            foreach (string folder in own.Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (Path.IsPathRooted(folder)) yield return folder;
        yield return $"/usr/lib/{RuntimeInformation.ProcessArchitecture switch { Architecture.Arm64 => "aarch64", _ => "x86_64" }}-linux-gnu/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
