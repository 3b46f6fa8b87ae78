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

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
