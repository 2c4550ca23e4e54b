using System.Buffers.Binary;
using System.Runtime.InteropServices;
using CanopyDash.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Remembers the left mouse button's presses and releases between two polls. raylib keeps only the
/// button's state at each poll, so a click whose press and release both arrive within one poll (a
/// quick tap, or a slow frame) would be lost. GLFW, linked into raylib, reports every edge to a
/// callback: this chains a callback of its own in front of raylib's. GLFW's functions are not
/// exported from raylib's library, so the one needed is found in the library's symbol table and
/// checked against an exported function before it is called; when anything does not match, the
/// queue stays off (one log line) and clicks are read from the state as before.
/// </summary>
internal static unsafe class MouseClickQueue
{
    private const string LibraryName = "libraylib.so";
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
        if (!OperatingSystem.IsLinux()) return "not on Linux";
        string? path = LoadedPath();
        if (path == null) return "raylib's library was not found among the loaded ones";
        if (!NativeLibrary.TryLoad(path, out nint library)) return "raylib's library could not be opened";
        Dictionary<string, ulong> symbols;
        try { symbols = ReadSymbols(File.ReadAllBytes(path), "GetWindowHandle", "IsMouseButtonDown", "glfwSetMouseButtonCallback"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "raylib's library could not be read"; }
        if (symbols.Count != 3) return "GLFW's symbols are not in raylib's library";
        if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out nint handleExport)
            || !NativeLibrary.TryGetExport(library, "IsMouseButtonDown", out nint checkExport))
            return "raylib's exports are missing";
        long bias = handleExport - (long)symbols["GetWindowHandle"];
        // A second export must land where the table says, or the table is not this library's.
        if (checkExport - bias != (long)symbols["IsMouseButtonDown"]) return "raylib's symbol table does not match the loaded library";

        var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)
            (nint)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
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

    private static string? LoadedPath()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int at = line.IndexOf('/');
                if (at < 0) continue;
                string path = line[at..];
                if (Path.GetFileName(path).StartsWith(LibraryName, StringComparison.Ordinal)) return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The values of the named symbols in an ELF64 little-endian file's symbol table.</summary>
    private static Dictionary<string, ulong> ReadSymbols(byte[] elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        ReadOnlySpan<byte> f = elf;
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff > (ulong)f.Length || (ulong)shnum * (ulong)shentsize > (ulong)f.Length - shoff) return found;
        ReadOnlySpan<byte> Section(int i) => elfSlice(elf, (long)shoff + (long)i * shentsize, 64);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // the symbol table
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum) return found;
            var strings = Section(link);
            var table = elfSlice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]));
            var text = elfSlice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            for (int s = 0; s + 24 <= table.Length; s += 24)
            {
                var sym = table.Slice(s, 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0 || nameAt >= text.Length) continue;
                var rest = text[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                for (int n = 0; n < names.Length; n++)
                    if (!found.ContainsKey(names[n]) && rest[..end].SequenceEqual(wanted[n])) found[names[n]] = value;
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> elfSlice(byte[] elf, long start, long length)
    {
        if (start < 0 || length < 0 || start > elf.Length || length > elf.Length - start) return ReadOnlySpan<byte>.Empty;
        return new ReadOnlySpan<byte>(elf, (int)start, (int)length);
    }
}
