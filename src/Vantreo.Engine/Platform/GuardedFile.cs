using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vantreo.Engine;

/// <summary>
/// File access for files a player (or anything else) can replace: reads open only regular files and stop at a size
/// limit, so a pipe, a device or a folder in a file's place is refused instead of hanging or filling the memory;
/// writes never go through a link left in a file's place.
/// </summary>
public static partial class GuardedFile
{
    /// <summary>Size limit for small text files (settings, key bindings, configuration).</summary>
    public const int ConfigMaxBytes = 4 * 1024 * 1024;

    /// <summary>Whether anything at all is at the path: a file, a folder, a pipe or a link, even a broken one.</summary>
    public static bool IsPresent(string path)
    {
        if (File.Exists(path) || Directory.Exists(path)) return true;
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>All bytes of a regular file. Anything else at the path, or a file longer than <paramref name="maxBytes"/>,
    /// is refused with an <see cref="IOException"/> whose message says why.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var fs = OpenRead(path);
        // the length is only a hint: a file in /proc says 0, a device says anything
        var hint = fs.CanSeek ? fs.Length : 0;
        if (hint > maxBytes) throw TooLong(path, maxBytes);
        var buffer = new byte[Math.Max(1, (int)Math.Min(hint + 1, maxBytes + 1L))];
        var count = 0;
        while (true)
        {
            if (count == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLong(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            var n = fs.Read(buffer, count, buffer.Length - count);
            if (n == 0) break;
            count += n;
            if (count > maxBytes) throw TooLong(path, maxBytes);
        }
        Array.Resize(ref buffer, count);
        return buffer;
    }

    /// <summary>A regular file's text (UTF-8, a leading byte-order mark dropped), refused like <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes = ConfigMaxBytes) =>
        new UTF8Encoding(false).GetString(ReadAllBytes(path, maxBytes)).TrimStart('\uFEFF');

    /// <summary>Writes a new file at the path: whatever file or link is there is removed first and the file is created
    /// exclusively, so the bytes never land in a file a link points to. <paramref name="durable"/> flushes them to the
    /// disk before returning.</summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        using var fs = CreateNew(path);
        fs.Write(bytes);
        if (durable) fs.Flush(true);
    }

    /// <summary>Opens a new file for writing, removing what is at the path first (a folder there is refused).</summary>
    public static FileStream CreateNew(string path)
    {
        if (Directory.Exists(path) && !IsLink(path)) throw new IOException($"{path} is a folder, not a file");
        if (IsPresent(path)) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Opens a regular file to append to, creating it when missing. A link in its place is removed first and a
    /// new file made; a folder, a pipe or a device there is refused.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (IsLink(path)) File.Delete(path);
        else if (IsPresent(path)) using (OpenRead(path)) { } // refuses what is not a regular file, without blocking
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Whether the path itself is a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    static IOException TooLong(string path, int maxBytes) => new($"{path} is longer than {maxBytes} bytes");

    static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist", path);
        if (OperatingSystem.IsLinux()) return OpenReadLinux(path);
        var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        if (!fs.CanSeek)
        {
            fs.Dispose();
            throw new IOException($"{path} is not a regular file");
        }
        return fs;
    }

    // linux: open without waiting (a pipe would block in open until a writer comes), then ask the open file its type
    const int ONonBlock = 0x800, OCloexec = 0x80000, AtEmptyPath = 0x1000, StatxType = 0x1, StatxSize = 0x200;
    const int SIfMt = 0xF000, SIfReg = 0x8000;

    static FileStream OpenReadLinux(string path)
    {
        var fd = open(path, ONonBlock | OCloexec, 0);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno == 13 ? new UnauthorizedAccessException($"{path}: access denied") : new IOException($"{path} cannot be opened (error {errno})");
        }
        var handle = new SafeFileHandle(fd, true);
        try
        {
            var mode = StatMode(fd);
            if (mode >= 0 && (mode & SIfMt) != SIfReg) throw new IOException($"{path} is not a regular file");
            var fs = new FileStream(handle, FileAccess.Read, 1);
            if (mode < 0 && !fs.CanSeek) throw new IOException($"{path} is not a regular file");
            return fs;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    static bool noStatx;

    /// <summary>The open file's mode bits, or -1 when the C library cannot tell.</summary>
    static unsafe int StatMode(int fd)
    {
        if (noStatx) return -1;
        var buf = stackalloc byte[256];
        try
        {
            if (statx(fd, "", AtEmptyPath, StatxType | StatxSize, buf) != 0) return -1;
        }
        catch (EntryPointNotFoundException)
        {
            noStatx = true;
            return -1;
        }
        return *(ushort*)(buf + 28); // stx_mode: the same place on every linux
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, int mask, byte* buffer);
}
