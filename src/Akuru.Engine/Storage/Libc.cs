using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Akuru.Engine;

/// <summary>The few C library calls the runtime has no portable form of: append-mode writes, advisory locks, file identity.</summary>
internal static partial class Libc
{
    public const int O_RDONLY = 0x0;
    public const int O_WRONLY = 0x1;
    public const int O_CREAT = 0x40;
    public const int O_APPEND = 0x400;
    public const int O_DIRECTORY = 0x10000;
    public const int O_CLOEXEC = 0x80000;
    public const int Mode0600 = 0x180; // the player's own file, like the saves
    public const int EPERM = 1;
    public const int ENOENT = 2;
    public const int EINTR = 4;
    public const int EWOULDBLOCK = 11;
    public const int EACCES = 13;
    public const int EROFS = 30;
    public const int LOCK_EX = 2;
    public const int LOCK_NB = 4;
    public const int LOCK_UN = 8;
    private const int AT_FDCWD = -100;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_INO_SIZE = 0x100 | 0x200;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(SafeFileHandle fd, ref byte buffer, nint count);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(SafeFileHandle fd, int command, ref RecordLock description);

    private const int F_OFD_SETLK = 37, F_OFD_SETLKW = 38;
    private const short F_WRLCK = 1, F_UNLCK = 2;

    /// <summary>struct flock of 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 32)]
    private struct RecordLock
    {
        [FieldOffset(0)] public short Type;
        [FieldOffset(2)] public short Whence;
        [FieldOffset(8)] public long Start;
        [FieldOffset(16)] public long Length;
        [FieldOffset(24)] public int Pid;
    }

    /// <summary>
    /// Takes (or with <paramref name="take"/> false, gives back) an exclusive lock on the whole file that belongs
    /// to this descriptor, without waiting unless <paramref name="wait"/>. A record lock, not flock: the runtime's own FileShare emulation takes
    /// flock locks, so a reader that opens the file with FileShare.ReadWrite is never turned away by it.
    /// </summary>
    public static bool RecordLockWhole(SafeFileHandle fd, bool take, bool wait = false)
    {
        var description = new RecordLock { Type = take ? F_WRLCK : F_UNLCK };
        return Fcntl(fd, wait ? F_OFD_SETLKW : F_OFD_SETLK, ref description) == 0;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref StatxBuffer buffer);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(SafeFileHandle dirfd, string path, int flags, uint mask, ref StatxBuffer buffer);

    /// <summary>
    /// struct statx, whose layout is the same on every architecture: the inode at byte 32, the size at 40, the
    /// device at 136 and 140.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxBuffer
    {
        [FieldOffset(32)] public ulong Inode;
        [FieldOffset(40)] public ulong Size;
        [FieldOffset(136)] public uint DeviceMajor;
        [FieldOffset(140)] public uint DeviceMinor;
    }

    /// <summary>Which file a path or an open descriptor is, and its size.</summary>
    public readonly record struct Identity(uint DeviceMajor, uint DeviceMinor, ulong Inode, long Size)
    {
        public bool SameFileAs(Identity other) => (DeviceMajor, DeviceMinor, Inode) == (other.DeviceMajor, other.DeviceMinor, other.Inode);
    }

    /// <summary>The file at <paramref name="path"/>, or null when there is none (or it cannot be looked at).</summary>
    public static Identity? Of(string path)
    {
        var buffer = new StatxBuffer();
        return Statx(AT_FDCWD, path, 0, STATX_INO_SIZE, ref buffer) == 0 ? From(buffer) : null;
    }

    public static Identity? Of(SafeFileHandle fd)
    {
        var buffer = new StatxBuffer();
        return Statx(fd, "", AT_EMPTY_PATH, STATX_INO_SIZE, ref buffer) == 0 ? From(buffer) : null;
    }

    private static Identity From(StatxBuffer b) => new(b.DeviceMajor, b.DeviceMinor, b.Inode, (long)b.Size);

    public static Exception ErrorFor(string path, int errno)
    {
        var reason = Marshal.GetPInvokeErrorMessage(errno);
        return errno is EACCES or EPERM or EROFS
            ? new UnauthorizedAccessException($"{path}: {reason}")
            : new IOException($"{path}: {reason}", errno);
    }
}

/// <summary>
/// An exclusive advisory lock on a folder itself, held until disposed or the process ends however it ends. It needs
/// no file to be made or opened for writing, so it works where a lock file cannot be had.
/// </summary>
public sealed class FolderLock : IDisposable
{
    private readonly SafeFileHandle handle;

    private FolderLock(SafeFileHandle handle) => this.handle = handle;

    public enum Outcome { Taken, HeldElsewhere, Failed }

    /// <summary>Takes the lock without waiting; the lock comes back only with <see cref="Outcome.Taken"/>.</summary>
    public static (Outcome Outcome, FolderLock? Lock, string? Problem) TryTake(string folder)
    {
        if (!OperatingSystem.IsLinux()) return (Outcome.Failed, null, "folder locks are made on Linux only");
        var fd = Libc.Open(folder, Libc.O_RDONLY | Libc.O_DIRECTORY | Libc.O_CLOEXEC, 0);
        if (fd < 0) return (Outcome.Failed, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Libc.Flock(handle, Libc.LOCK_EX | Libc.LOCK_NB) == 0) return (Outcome.Taken, new FolderLock(handle), null);
        var errno = Marshal.GetLastPInvokeError();
        handle.Dispose();
        return errno == Libc.EWOULDBLOCK
            ? (Outcome.HeldElsewhere, null, null)
            : (Outcome.Failed, null, Marshal.GetPInvokeErrorMessage(errno));
    }

    public void Dispose() => handle.Dispose();
}
