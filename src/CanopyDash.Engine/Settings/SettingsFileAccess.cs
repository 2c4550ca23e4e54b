using System.Runtime.InteropServices;

namespace CanopyDash.Engine.Settings;

/// <summary>
/// The file-system calls the settings store needs beyond what .NET offers: opening without blocking
/// (a FIFO would hang an ordinary open), asking the opened file's type and size before reading it,
/// and flushing a folder so that a rename survives a power cut. Linux through the C library; other
/// systems get the closest managed equivalent.
/// </summary>
internal static partial class SettingsFileAccess
{
    public enum Outcome { Read, Absent, Unreadable, NotAFile, TooLarge }

    private const int ENOENT = 2, EINTR = 4, ENOTDIR = 20;
    private const int O_RDONLY = 0, O_NOCTTY = 0x100, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000;
    private const int W_OK = 2;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint Read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "access", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>
    /// Reads a regular file of at most <paramref name="limit"/> bytes. Anything else is refused before a
    /// byte is read: a missing file, one that cannot be opened, a folder, a device or FIFO, or one too large.
    /// </summary>
    public static Outcome ReadFile(string path, int limit, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        reason = "";
        if (OperatingSystem.IsLinux())
        {
            try { return ReadLinux(path, limit, ref bytes, ref reason); }
            catch (EntryPointNotFoundException) { } // a C library older than statx (glibc 2.28)
        }
        return ReadManaged(path, limit, ref bytes, ref reason);
    }

    private static unsafe Outcome ReadLinux(string path, int limit, ref byte[] bytes, ref string reason)
    {
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                if (IsLink(path))
                {
                    reason = $"it is a link to {LinkTarget(path)}, which does not exist";
                    return Outcome.Unreadable;
                }
                return Outcome.Absent;
            }
            reason = Marshal.GetPInvokeErrorMessage(errno);
            return Outcome.Unreadable;
        }
        try
        {
            byte* stat = stackalloc byte[256];
            new Span<byte>(stat, 256).Clear();
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, stat) != 0)
            {
                reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                return Outcome.Unreadable;
            }
            // struct statx: stx_mode (u16) at byte 28, stx_size (u64) at byte 40, the same on every architecture.
            int mode = *(ushort*)(stat + 28);
            long size = *(long*)(stat + 40);
            if ((mode & S_IFMT) != S_IFREG)
            {
                reason = "it is not a regular file";
                return Outcome.NotAFile;
            }
            if (size > limit)
            {
                reason = $"it holds {size} bytes, more than the {limit} a settings file may have";
                return Outcome.TooLarge;
            }
            // Read one byte past the limit so that a file that grew since the size was taken is still caught.
            var buffer = new byte[Math.Min(limit + 1L, size + 4096)];
            int total = 0;
            while (total < buffer.Length)
            {
                nint n;
                fixed (byte* p = &buffer[total]) n = Read(fd, p, buffer.Length - total);
                if (n < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    if (errno == EINTR) continue;
                    reason = Marshal.GetPInvokeErrorMessage(errno);
                    return Outcome.Unreadable;
                }
                if (n == 0) break;
                total += (int)n;
            }
            if (total > limit)
            {
                reason = $"it holds more than the {limit} bytes a settings file may have";
                return Outcome.TooLarge;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            return Outcome.Read;
        }
        finally { Close(fd); }
    }

    private static Outcome ReadManaged(string path, int limit, ref byte[] bytes, ref string reason)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path))
                {
                    reason = "it is a folder";
                    return Outcome.NotAFile;
                }
                if (info.LinkTarget != null)
                {
                    reason = $"it is a link to {info.LinkTarget}, which does not exist";
                    return Outcome.Unreadable;
                }
                return Outcome.Absent;
            }
            if (info.Length > limit)
            {
                reason = $"it holds {info.Length} bytes, more than the {limit} a settings file may have";
                return Outcome.TooLarge;
            }
            bytes = File.ReadAllBytes(path);
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return Outcome.Unreadable;
        }
    }

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The file a path finally names, through any chain of links (the path itself when it is no link).</summary>
    public static string FinalTarget(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target?.FullName ?? path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
    }

    /// <summary>
    /// True when an existing file must not be replaced: no write permission for anyone (root ignores the
    /// modes, so they are read rather than tried) or none for this process.
    /// </summary>
    public static bool IsWriteProtected(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return new FileInfo(path).IsReadOnly;
            var mode = File.GetUnixFileMode(path);
            if ((mode & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0) return true;
            return OperatingSystem.IsLinux() && Access(path, W_OK) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Flushes a folder's entries to disk, so that a rename into it is durable. Best effort.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) return;
        Fsync(fd);
        Close(fd);
    }
}
