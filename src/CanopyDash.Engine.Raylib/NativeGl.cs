using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// The GL clears rlgl lacks: depth without colour (an interface camera draws over the world without
/// erasing it), and colour, depth and stencil at once. The stencil is never used but shares its words
/// with the depth values: cleared together, software GL fills the buffer instead of keeping the
/// stencil bits of every depth value it clears. raylib's own GL
/// loader exports the function pointers, so the calls go through the same context and loader as
/// everything else.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;
    private static delegate* unmanaged<uint, void> clear;
    private static bool resolved;

    /// <summary>Clears depth (and the unused stencil with it), leaving the colour.</summary>
    public static bool ClearDepth() => Clear(DepthBufferBit | StencilBufferBit);

    /// <summary>Clears colour (to rlgl's clear colour), depth and stencil.</summary>
    public static bool ClearAll() => Clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);

    private static bool Clear(uint bits)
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
        clear(bits);
        return true;
    }
}
