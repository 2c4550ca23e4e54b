using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// The one GL call rlgl lacks: clearing the depth buffer alone (an interface camera draws over the world
/// without erasing it). raylib's own GL loader exports the function pointers, so the call goes through
/// the same context and loader as everything else.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> clear;
    private static bool resolved;

    public static bool ClearDepth()
    {
        if (!resolved)
        {
            resolved = true;
            try
            {
                IntPtr lib = NativeLibrary.Load(RL.NativeLibName, typeof(RL).Assembly, null);
                if (NativeLibrary.TryGetExport(lib, "glad_glClear", out IntPtr slot))
                    clear = (delegate* unmanaged<uint, void>)*(IntPtr*)slot;
            }
            catch (DllNotFoundException) { }
        }
        if (clear == null) return false;
        clear(DepthBufferBit);
        return true;
    }
}
