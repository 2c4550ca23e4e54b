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

    /// <summary>
    /// The window framebuffer's bits (red, green, blue, alpha, depth, stencil) and the GL renderer's
    /// name, or null when raylib does not export the functions.
    /// </summary>
    public static (int[] Bits, string Renderer)? Framebuffer()
    {
        try
        {
            IntPtr lib = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            if (!Load(lib, "glad_glGetFramebufferAttachmentParameteriv", out var a) || !Load(lib, "glad_glGetString", out var s)) return null;
            var attachment = (delegate* unmanaged<uint, uint, uint, int*, void>)a;
            var getString = (delegate* unmanaged<uint, byte*>)s;
            const uint framebuffer = 0x8D40, backLeft = 0x0402, depth = 0x1801, stencil = 0x1802, renderer = 0x1F01;
            // RED, GREEN, BLUE, ALPHA, DEPTH and STENCIL _SIZE of the default framebuffer's attachments.
            (uint Attachment, uint Name)[] asks = [(backLeft, 0x8212), (backLeft, 0x8213), (backLeft, 0x8214), (backLeft, 0x8215), (depth, 0x8216), (stencil, 0x8217)];
            var bits = new int[asks.Length];
            for (int i = 0; i < asks.Length; i++)
            {
                int v = -1;
                attachment(framebuffer, asks[i].Attachment, asks[i].Name, &v);
                bits[i] = v;
            }
            return (bits, Marshal.PtrToStringUTF8((IntPtr)getString(renderer)) ?? "?");
        }
        catch (DllNotFoundException) { return null; }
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
