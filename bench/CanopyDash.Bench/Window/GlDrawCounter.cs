using System.Runtime.InteropServices;
using Raylib_cs;

namespace CanopyDash.Bench.Window;

/// <summary>
/// Counts the GL draws that actually reach the driver. The device's own count says how many shapes and
/// meshes were asked for; rlgl merges 2D shapes into batches and splits them again on every texture or
/// state change, and on llvmpipe the cost follows the GL draws. raylib's GL loader exports its function
/// pointers, so the counter swaps in forwarding functions for the draw entry points rlgl uses.
/// Install after the window (and so the GL context) is open.
/// </summary>
internal static unsafe class GlDrawCounter
{
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> drawElementsInstanced;
    private static delegate* unmanaged<uint, int, int, int, void> drawArraysInstanced;
    private static bool installed;

    /// <summary>GL draws since the last <see cref="Reset"/>.</summary>
    public static int Count { get; private set; }

    public static void Reset() => Count = 0;

    /// <summary>Returns false (and counts nothing) when raylib's loader does not export the pointers.</summary>
    public static bool Install()
    {
        if (installed) return true;
        IntPtr lib;
        try { lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null); }
        catch (DllNotFoundException) { return false; }
        if (!Slot(lib, "glad_glDrawElements", out var e) || !Slot(lib, "glad_glDrawArrays", out var a)
            || !Slot(lib, "glad_glDrawElementsInstanced", out var ei) || !Slot(lib, "glad_glDrawArraysInstanced", out var ai)
            || *e == IntPtr.Zero || *a == IntPtr.Zero || *ei == IntPtr.Zero || *ai == IntPtr.Zero)
            return false;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*e;
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*a;
        drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*ei;
        drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*ai;
        *e = (IntPtr)(delegate* unmanaged<uint, int, uint, void*, void>)&DrawElements;
        *a = (IntPtr)(delegate* unmanaged<uint, int, int, void>)&DrawArrays;
        *ei = (IntPtr)(delegate* unmanaged<uint, int, uint, void*, int, void>)&DrawElementsInstanced;
        *ai = (IntPtr)(delegate* unmanaged<uint, int, int, int, void>)&DrawArraysInstanced;
        installed = true;
        return true;
    }

    private static bool Slot(IntPtr lib, string name, out IntPtr* slot)
    {
        bool found = NativeLibrary.TryGetExport(lib, name, out IntPtr address);
        slot = (IntPtr*)address;
        return found;
    }

    [UnmanagedCallersOnly]
    private static void DrawElements(uint mode, int count, uint type, void* indices)
    {
        Count++;
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void DrawArrays(uint mode, int first, int count)
    {
        Count++;
        drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void DrawElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        Count++;
        drawElementsInstanced(mode, count, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void DrawArraysInstanced(uint mode, int first, int count, int instances)
    {
        Count++;
        drawArraysInstanced(mode, first, count, instances);
    }
}
