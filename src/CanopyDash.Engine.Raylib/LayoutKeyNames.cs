using System.Runtime.InteropServices;
using CanopyDash.Engine.Diagnostics;
using CanopyDash.Engine.Input;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// What the keyboard's layout prints on a key, from GLFW's glfwGetKeyName (raylib's key codes are
/// GLFW's). GLFW names only the printable keys and follows layout changes itself; for other keys, or
/// when the function cannot be found, the engine's built-in names are shown.
/// </summary>
internal static unsafe class LayoutKeyNames
{
    private static delegate* unmanaged<int, int, byte*> getKeyName;

    /// <summary>Call once the window is open; hands the lookup to the engine's key names.</summary>
    public static void Attach(KeyNames names, Log log)
    {
        string? problem = GlfwFunctions.TryFind("glfwGetKeyName", out nint address);
        if (problem != null)
        {
            log.Info($"Key names are the built-in ones ({problem}).");
            return;
        }
        getKeyName = (delegate* unmanaged<int, int, byte*>)address;
        names.LayoutName = Name;
    }

    private static string? Name(Key key)
    {
        if (getKeyName == null || key is Key.None or Key.Count) return null;
        // The scan code is ignored when a key code is given.
        byte* name = getKeyName((int)RaylibInput.CodeOf(key), 0);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }
}
