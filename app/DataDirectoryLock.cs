using System.ComponentModel;
using System.Runtime.InteropServices;

namespace CorridorBlades;

/// <summary>Keeps a second game off a data directory that a running game uses: two games on one store overwrite each
/// other's saves and each takes itself for a first launch.</summary>
/// <remarks>The lock is an advisory lock (flock) on a small file of the directory. The system drops it when the
/// process ends, however it ends, so a crash never leaves a directory locked; the file itself stays and is harmless.</remarks>
public sealed partial class DataDirectoryLock : IDisposable
{
    public const string FileName = "lock";

    public enum Outcome
    {
        /// <summary>This game holds the directory until disposed.</summary>
        Held,

        /// <summary>Another running game holds it.</summary>
        Busy,

        /// <summary>The lock file may not be opened or made (permission denied, a read-only file system). In a
        /// directory the game cannot write either this is harmless (nothing is kept, so nothing is overwritten); in one
        /// it can write, the game would share the directory unseen, and must not start.</summary>
        CannotCreate,

        /// <summary>This system has no lock of this kind (only Linux is locked).</summary>
        Unsupported,
    }

    private int _fd;

    private DataDirectoryLock(int fd) => _fd = fd;

    /// <summary>Takes the lock of <paramref name="directory"/> without waiting; the lock is none unless the outcome
    /// is <see cref="Outcome.Held"/>.</summary>
    public static Outcome TryAcquire(string directory, out DataDirectoryLock? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return Outcome.Unsupported;
        var path = Path.Combine(directory, FileName);
        // read-only is enough to lock, so a lock file of another user of a shared directory still serves; never
        // block on a named pipe someone put in its place, nor follow a link out of the directory
        var fd = open(path, O_RDONLY | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno is EACCES or EPERM or EROFS) return Outcome.CannotCreate;
            throw new IOException($"cannot open the lock file '{path}': {WhatIsThere(path) ?? new Win32Exception(errno).Message}");
        }
        if (flock(fd, LOCK_EX | LOCK_NB) == 0)
        {
            held = new DataDirectoryLock(fd);
            return Outcome.Held;
        }
        var lockErrno = Marshal.GetLastPInvokeError();
        close(fd);
        if (lockErrno == EWOULDBLOCK) return Outcome.Busy;
        throw new IOException($"cannot lock the lock file {path}: {new Win32Exception(lockErrno).Message}");
    }

    /// <summary>What stands at <paramref name="path"/> in place of the lock file, in words, or none for a plain file
    /// (the system's own "Too many levels of symbolic links" names neither the link nor where it leads).</summary>
    private static string? WhatIsThere(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            bool leadsNowhere;
            try
            {
                leadsNowhere = info.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false };
            }
            catch (IOException)
            {
                leadsNowhere = true; // a loop
            }
            return leadsNowhere
                ? $"it is a symbolic link to '{target}', which leads nowhere (the lock must be a plain file; remove the link)"
                : $"it is a symbolic link to '{target}' (the lock must be a plain file of the data directory itself; remove the link)";
        }
        return null;
    }

    public void Dispose()
    {
        // unlocked before it is closed: a child process being started at this moment holds a copy of the descriptor
        // until it runs its program, and closing ours alone would leave the directory locked until then
        if (_fd >= 0)
        {
            flock(_fd, LOCK_UN);
            close(_fd);
        }
        _fd = -1;
    }

    // the same numbers on every Linux architecture .NET runs on
    private const int O_RDONLY = 0;
    private const int O_CREAT = 0x40;
    private const int O_NONBLOCK = 0x800;
    private const int O_NOFOLLOW = 0x20000;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int LOCK_UN = 8;
    private const int EPERM = 1;
    private const int EWOULDBLOCK = 11;
    private const int EACCES = 13;
    private const int EROFS = 30;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
