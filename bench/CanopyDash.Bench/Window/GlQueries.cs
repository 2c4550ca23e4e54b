using System.Runtime.InteropServices;
using Raylib_cs;

namespace CanopyDash.Bench.Window;

/// <summary>
/// GL queries through raylib's GL loader (it exports its function pointers): fragments shaded, samples
/// that passed the depth test and primitives that reached the clipper, counted around a stretch of draws.
/// Only for measuring: reading a result waits for the driver to finish the frame so far.
/// </summary>
internal static unsafe class GlQueries
{
    public const uint SamplesPassed = 0x8914;
    public const uint FragmentShaderInvocations = 0x82F4;
    public const uint ClippingInputPrimitives = 0x82F6;
    private const uint QueryResult = 0x8866;

    private static delegate* unmanaged<int, uint*, void> genQueries;
    private static delegate* unmanaged<uint, uint, void> beginQuery;
    private static delegate* unmanaged<uint, void> endQuery;
    private static delegate* unmanaged<uint, uint, ulong*, void> getResult;
    private static bool resolved, available;

    public static bool Available
    {
        get
        {
            if (resolved) return available;
            resolved = true;
            try
            {
                IntPtr lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
                available = Load(lib, "glad_glGenQueries", out var g) & Load(lib, "glad_glBeginQuery", out var b)
                    & Load(lib, "glad_glEndQuery", out var e) & Load(lib, "glad_glGetQueryObjectui64v", out var r);
                if (!available) return false;
                genQueries = (delegate* unmanaged<int, uint*, void>)g;
                beginQuery = (delegate* unmanaged<uint, uint, void>)b;
                endQuery = (delegate* unmanaged<uint, void>)e;
                getResult = (delegate* unmanaged<uint, uint, ulong*, void>)r;
            }
            catch (DllNotFoundException) { available = false; }
            return available;
        }
    }

    private static bool Load(IntPtr lib, string name, out IntPtr function)
    {
        function = NativeLibrary.TryGetExport(lib, name, out IntPtr slot) ? *(IntPtr*)slot : IntPtr.Zero;
        return function != IntPtr.Zero;
    }

    public static uint Create()
    {
        uint id;
        genQueries(1, &id);
        return id;
    }

    public static void Begin(uint target, uint id) => beginQuery(target, id);

    public static void End(uint target) => endQuery(target);

    public static ulong Result(uint id)
    {
        ulong value;
        getResult(id, QueryResult, &value);
        return value;
    }
}
