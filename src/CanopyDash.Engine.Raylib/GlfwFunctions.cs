using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Finds functions of GLFW, which is linked into raylib's library but not exported from it: the
/// library's symbol table gives their offsets, and two exported raylib functions must land where the
/// table says before any address is handed out, so a table that is not the loaded library's is never
/// trusted. Linux only; elsewhere every lookup says why it failed.
/// </summary>
internal static class GlfwFunctions
{
    private const string LibraryName = "libraylib.so";
    private const string Anchor = "GetWindowHandle", Check = "IsMouseButtonDown";

    private static readonly Dictionary<string, nint> found = new(StringComparer.Ordinal);
    // Read once: the library's path, its handle and its GLFW symbols (or why they cannot be had).
    private static readonly Lazy<(string? Problem, nint Library, Dictionary<string, ulong> Symbols)> table = new(ReadTable);

    /// <summary>Reads raylib's symbol table on the thread pool (raylib must be loaded), so that the first lookup need not.</summary>
    public static void StartReading() => _ = Task.Run(() => table.Value);

    /// <summary>The address of a GLFW function, or the reason it cannot be had (and a zero address).</summary>
    public static string? TryFind(string name, out nint address)
    {
        if (found.TryGetValue(name, out address)) return null;
        address = 0;
        var (problem, library, symbols) = table.Value;
        if (problem != null) return problem;
        if (!symbols.TryGetValue(name, out ulong value)) return "GLFW's symbols are not in raylib's library";
        if (!NativeLibrary.TryGetExport(library, Anchor, out nint handleExport)
            || !NativeLibrary.TryGetExport(library, Check, out nint checkExport))
            return "raylib's exports are missing";
        long bias = handleExport - (long)symbols[Anchor];
        // A second export must land where the table says, or the table is not this library's.
        if (checkExport - bias != (long)symbols[Check]) return "raylib's symbol table does not match the loaded library";
        address = (nint)(bias + (long)value);
        found[name] = address;
        return null;
    }

    private static (string?, nint, Dictionary<string, ulong>) ReadTable()
    {
        var none = new Dictionary<string, ulong>();
        if (!OperatingSystem.IsLinux()) return ("not on Linux", 0, none);
        string? path = LoadedPath();
        if (path == null) return ("raylib's library was not found among the loaded ones", 0, none);
        if (!NativeLibrary.TryLoad(path, out nint library)) return ("raylib's library could not be opened", 0, none);
        Dictionary<string, ulong> symbols;
        try { symbols = ReadSymbols(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ("raylib's library could not be read", 0, none); }
        if (!symbols.ContainsKey(Anchor) || !symbols.ContainsKey(Check)) return ("GLFW's symbols are not in raylib's library", 0, none);
        return (null, library, symbols);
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

    /// <summary>The values of the two anchors and of every GLFW function in an ELF64 little-endian file's symbol table.</summary>
    private static Dictionary<string, ulong> ReadSymbols(byte[] elf)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        ReadOnlySpan<byte> prefix = "glfw"u8;
        byte[] anchor = System.Text.Encoding.ASCII.GetBytes(Anchor), check = System.Text.Encoding.ASCII.GetBytes(Check);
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
                var name = rest[..end];
                if (!name.StartsWith(prefix) && !name.SequenceEqual(anchor) && !name.SequenceEqual(check)) continue;
                found.TryAdd(System.Text.Encoding.ASCII.GetString(name), value);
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
