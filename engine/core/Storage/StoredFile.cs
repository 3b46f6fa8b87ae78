using System.ComponentModel;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Storage;

/// <summary>Reads a whole file that the game keeps or ships, refusing anything that is not a plain file of sane size.</summary>
/// <remarks>A named pipe would block the open for ever and a device (or a link to one) never ends, so on Linux the
/// file is opened without blocking and its type checked on the open handle before a byte is read. Every refusal is
/// an <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) whose message says why.</remarks>
public static class StoredFile
{
    /// <summary>Far above anything the game writes, far below what would strain memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The file's bytes; throws <see cref="FileNotFoundException"/> when there is nothing at <paramref name="path"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = MaxBytes)
    {
        using var stream = OpenRegular(path);
        if (stream.Length > maxBytes) throw TooLarge(maxBytes);
        var buffer = new byte[stream.Length];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) return buffer[..read];
            read += n;
        }
        // the file may have grown since its length was read: what lies beyond is not ours to trust
        if (stream.ReadByte() >= 0) throw new IOException("the file changed while it was read");
        return buffer;
    }

    /// <summary>The text after a UTF-8 byte order mark, which an editor may have put at the start.</summary>
    public static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsSpan(3) : bytes;

    /// <summary>Flushes a directory's entries to disk, so that a file just renamed into it stays renamed after a power
    /// cut. Where the system cannot flush a directory (not Linux, or a file system that refuses) this does nothing.</summary>
    public static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fd = Native.open(directory, Native.O_RDONLY | Native.O_DIRECTORY | Native.O_CLOEXEC);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), directory);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Native.fsync(fd) == 0) return;
        var errno = Marshal.GetLastPInvokeError();
        // some file systems cannot flush a directory at all; a real write error must still reach the caller
        if (errno is not (Native.EINVAL or Native.EROFS)) throw ErrorFor(errno, directory);
    }

    /// <summary>What stands at <paramref name="path"/> (following links) when it is neither a regular file nor nothing
    /// at all: "a directory", "a named pipe", "a socket", "a device"; none for a regular file or a free name. For the
    /// command line to refuse a file option at once, in words.</summary>
    public static string? NotRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return Directory.Exists(path) ? "a directory" : null;
        var status = new byte[Native.StatxSize];
        if (Native.statx(Native.AT_FDCWD, path, 0, Native.STATX_TYPE, status) != 0) return null;
        return KindOf(BitConverter.ToUInt16(status, Native.StatxModeOffset));
    }

    private static string? KindOf(int mode) => (mode & Native.S_IFMT) switch
    {
        Native.S_IFREG => null,
        Native.S_IFDIR => "a directory",
        Native.S_IFIFO => "a named pipe",
        Native.S_IFSOCK => "a socket",
        _ => "a device",
    };

    /// <summary>Opens <paramref name="path"/> for writing from its start, made if missing and emptied if not, without
    /// ever blocking: a named pipe, a device or a directory there is refused with an <see cref="IOException"/> that
    /// names what it is.</summary>
    public static FileStream CreateForWriting(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var fd = Native.open(path, Native.O_WRONLY | Native.O_CREAT | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // what a named pipe nobody reads answers a write-only open that does not wait
            if (errno == Native.ENXIO) throw new IOException("it is a named pipe (or a device) and not a regular file");
            if (errno == Native.EISDIR) throw new IOException("it is a directory");
            throw ErrorFor(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[Native.StatxSize];
            if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, status) != 0)
                throw ErrorFor(Marshal.GetLastPInvokeError(), path);
            if (KindOf(BitConverter.ToUInt16(status, Native.StatxModeOffset)) is { } kind)
                throw new IOException($"it is {kind} and not a regular file");
            // emptied only now that it is known to be a plain file
            if (Native.ftruncate(fd, 0) != 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
            return new FileStream(handle, FileAccess.Write);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Puts <paramref name="bytes"/> in place of <paramref name="path"/> through a fresh temporary file beside
    /// it, so that a crash or a full disk leaves the old content or the new one. Whatever stood at the temporary name (a
    /// leftover, a link, a named pipe) is removed first, never written through or waited on. A failure throws, with the
    /// temporary file gone.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp";
        try
        {
            File.Delete(temporary);
            using (var stream = CreateForWriting(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // a leftover temporary file is never read, and the next write removes it
            }
            throw;
        }
    }

    private static IOException TooLarge(long maxBytes) => new(maxBytes >= 1024 * 1024
        ? $"the file is larger than {maxBytes / (1024 * 1024)} MiB"
        : $"the file is larger than {maxBytes / 1024} KiB");

    private static FileStream OpenRegular(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                throw new IOException("it is not a regular file");
            }
            return stream;
        }

        var fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_NOCTTY | Native.O_CLOEXEC);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[Native.StatxSize];
            if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE, status) != 0)
                throw ErrorFor(Marshal.GetLastPInvokeError(), path);
            var mode = BitConverter.ToUInt16(status, Native.StatxModeOffset);
            if ((mode & Native.S_IFMT) != Native.S_IFREG)
                throw new IOException((mode & Native.S_IFMT) == Native.S_IFDIR ? "it is a directory" : "it is not a regular file");
            return new FileStream(handle, FileAccess.Read);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(int errno, string path)
    {
        var message = new Win32Exception(errno).Message;
        return errno switch
        {
            Native.ENOENT => new FileNotFoundException(message, path),
            Native.ENOTDIR => new DirectoryNotFoundException(message),
            Native.EACCES or Native.EPERM => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        };
    }

    // the same numbers on every Linux architecture .NET runs on; statx's layout is fixed across them too
    private static class Native
    {
        public const int O_RDONLY = 0;
        public const int O_WRONLY = 1;
        public const int O_CREAT = 0x40;
        public const int AT_FDCWD = -100;
        public const int S_IFIFO = 0x1000;
        public const int S_IFSOCK = 0xC000;
        public const int ENXIO = 6;
        public const int EISDIR = 21;
        public const int O_NOCTTY = 0x100;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public const int O_DIRECTORY = 0x10000;
        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1;
        public const int StatxSize = 256;
        public const int StatxModeOffset = 28;
        public const int S_IFMT = 0xF000;
        public const int S_IFREG = 0x8000;
        public const int S_IFDIR = 0x4000;
        public const int EPERM = 1;
        public const int ENOENT = 2;
        public const int EACCES = 13;
        public const int ENOTDIR = 20;
        public const int EINVAL = 22;
        public const int EROFS = 30;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int ftruncate(int fd, long length);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
