using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Asks libX11 whether an X display answers before GLFW is started: GLFW without a display does not
/// fail, it crashes the process.
/// </summary>
public static partial class X11Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>The display name the window would use (the DISPLAY variable), or null when it is unset.</summary>
    public static string? Name => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    // The first answering connection stays open: an X server resets when its last client disconnects,
    // and a probe that closed the only connection could make it reset just as GLFW connects (which
    // then fails, and the process dies).
    private static IntPtr held;

    /// <summary>True when a connection to the X display can be opened.</summary>
    public static bool IsAvailable(out string problem)
    {
        problem = "";
        string? name = Name;
        if (name == null)
        {
            problem = "the DISPLAY environment variable is not set";
            return false;
        }
        try
        {
            IntPtr display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                problem = $"no X display answers at DISPLAY={name}";
                return false;
            }
            if (held == IntPtr.Zero) held = display;
            else XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }
}
