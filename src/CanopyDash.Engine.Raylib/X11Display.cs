using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Asks libX11 whether an X display answers before GLFW is started: GLFW without a display does not
/// fail, it crashes the process.
/// </summary>
/// <remarks>
/// The probe's connection is kept open until the window is up. An X server resets when its last
/// client leaves; had the probe been the only client and closed at once, GLFW could connect during
/// that reset, fail, and take the process down with a segmentation fault.
/// </remarks>
public static partial class X11Display
{
    private static readonly Lock Gate = new();
    private static IntPtr held;
    private static string? heldName;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>The display name the window would use (the DISPLAY variable), or null when it is unset.</summary>
    public static string? Name => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>
    /// True when a connection to the X display can be opened. The connection is held until
    /// <see cref="ReleaseProbe"/>, which the window host calls once its window is up.
    /// </summary>
    public static bool IsAvailable(out string problem)
    {
        problem = "";
        string? name = Name;
        if (name == null)
        {
            problem = "the DISPLAY environment variable is not set";
            return false;
        }
        lock (Gate)
        {
            if (held != IntPtr.Zero && heldName == name) return true;
            try
            {
                IntPtr display = XOpenDisplay(name);
                if (display == IntPtr.Zero)
                {
                    problem = $"no X display answers at DISPLAY={name}";
                    return false;
                }
                if (held != IntPtr.Zero) XCloseDisplay(held);
                held = display;
                heldName = name;
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = "the X11 client library (libX11.so.6) is not installed";
                return false;
            }
        }
    }

    /// <summary>
    /// Why the display cannot give the window an OpenGL context, or null when it looks able to. GLFW
    /// does not fail cleanly here either: raylib goes on with the missing window and crashes. Asks the
    /// probe's connection, so call it after <see cref="IsAvailable"/>.
    /// </summary>
    public static string? OpenGlProblem()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
            return "the OpenGL library (libGL.so.1) is not installed";
        NativeLibrary.Free(gl);
        lock (Gate)
        {
            if (held == IntPtr.Zero) return null;
            if (XQueryExtension(held, "GLX", out _, out _, out _) == 0)
                return $"the X server at DISPLAY={heldName} offers no OpenGL (its GLX extension is missing)";
        }
        return null;
    }

    /// <summary>Closes the probe's connection; safe once another connection (the window's) is open, or when none will be.</summary>
    public static void ReleaseProbe()
    {
        lock (Gate)
        {
            if (held == IntPtr.Zero) return;
            XCloseDisplay(held);
            held = IntPtr.Zero;
            heldName = null;
        }
    }
}
