using System.Runtime.InteropServices;
using CanopyDash.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Remembers the left mouse button's presses and releases between two polls. raylib keeps only the
/// button's state at each poll, so a click whose press and release both arrive within one poll (a
/// quick tap, or a slow frame) would be lost. GLFW, linked into raylib, reports every edge to a
/// callback: this chains a callback of its own in front of raylib's, found through
/// <see cref="GlfwFunctions"/>; when it cannot be found, the queue stays off (one log line) and
/// clicks are read from the state as before.
/// </summary>
internal static unsafe class MouseClickQueue
{
    private const int LeftButton = 0, Release = 0, Press = 1;

    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static bool pressed, released;

    public static bool IsActive { get; private set; }

    /// <summary>Pressed since the last <see cref="Take"/>, released since then, or both.</summary>
    public static (bool Pressed, bool Released) Take()
    {
        var edges = (pressed, released);
        pressed = released = false;
        return edges;
    }

    /// <summary>Call once the window is open.</summary>
    public static void Attach(Log log)
    {
        if (IsActive) return;
        string? problem = TryAttach();
        if (problem != null) log.Info($"Mouse clicks are read once a frame ({problem}).");
    }

    private static string? TryAttach()
    {
        string? problem = GlfwFunctions.TryFind("glfwSetMouseButtonCallback", out nint address);
        if (problem != null) return problem;
        var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)address;
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return "no window";
        previous = setCallback(window, &OnMouseButton);
        IsActive = true;
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) pressed = true;
            else if (action == Release) released = true;
        }
        if (previous != null) previous(window, button, action, mods);
    }
}
