using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Akuru.Engine;

/// <summary>
/// The log on disk, kept to <see cref="Files"/> files of at most <see cref="MaxBytes"/> each: when a line would
/// pass the limit, akuru.log becomes akuru.log.1, that becomes .2, and the oldest goes. Each line reaches the
/// file in one append-mode write, so two writers on the same file interleave whole lines, never parts of them.
/// Several processes may write one log: each line is written under an advisory lock on the file at the path, and a
/// writer whose file was rotated away by another goes on in the new one, so no rotation runs twice and no line goes
/// into a file already dropped.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultFiles = 3;

    private static readonly TimeSpan BriefLockSpin = TimeSpan.FromMilliseconds(20);

    private readonly object gate = new();
    private SafeFileHandle? handle;
    private bool disposed;

    /// <exception cref="IOException">The file cannot be opened for writing.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public LogFile(string path, long maxBytes = DefaultMaxBytes, int files = DefaultFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 64);
        ArgumentOutOfRangeException.ThrowIfLessThan(files, 1);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        Files = files;
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        handle = OpenForAppend(FilePath);
    }

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int Files { get; }

    /// <summary>Lines below this level are left out; Info unless a setting asks for more.</summary>
    public LogLevel Minimum { get; set; } = LogLevel.Info;

    /// <summary>The sink to add to a <see cref="Log"/>: a time, the level, the message.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        Append($"{stamp} {level.ToString().ToUpperInvariant(),-5} {message}");
    }

    /// <summary>Adds one entry in one write; one longer than a whole file is cut to fit.</summary>
    /// <exception cref="IOException">The line could not be written (a full disk, a folder taken away).</exception>
    public void Append(string line)
    {
        // A stack trace keeps its lines, indented so that none passes for an entry of its own.
        var bytes = Encoding.UTF8.GetBytes(line.ReplaceLineEndings("\n").TrimEnd('\n').Replace("\n", "\n    ", StringComparison.Ordinal) + "\n");
        if (bytes.Length > MaxBytes)
        {
            bytes = bytes[..(int)MaxBytes];
            bytes[^1] = (byte)'\n';
        }
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (OperatingSystem.IsLinux()) AppendShared(bytes);
            else AppendAlone(bytes);
        }
    }

    private void AppendShared(byte[] bytes)
    {
        // Each retry follows another writer's rotation, which needs a whole file of lines: a few always do.
        const int tries = 32;
        for (var attempt = 1; ; attempt++)
        {
            handle ??= OpenForAppend(FilePath);
            var locked = Lock(handle);
            var last = attempt == tries;
            // Null where the kernel will not say (statx filtered out in some containers): then one writer is assumed.
            var mine = Libc.Of(handle);
            if (!last && mine is { } held && (Libc.Of(FilePath) is not { } atPath || !held.SameFileAs(atPath)))
            {
                // Another writer rotated this file away (or it was deleted): the file now at the path is the log.
                Close();
                continue;
            }
            var size = mine?.Size ?? RandomAccess.GetLength(handle);
            if (!last && locked && size > 0 && size + bytes.Length > MaxBytes)
            {
                Rotate(size);
                Close();
                continue;
            }
            try
            {
                WriteWhole(handle, bytes);
            }
            finally
            {
                if (locked) Libc.RecordLockWhole(handle, take: false);
            }
            return;
        }
    }

    /// <summary>Elsewhere than Linux one writer is assumed; only Linux builds ship.</summary>
    private void AppendAlone(byte[] bytes)
    {
        handle ??= OpenForAppend(FilePath);
        var size = RandomAccess.GetLength(handle);
        if (size > 0 && size + bytes.Length > MaxBytes)
        {
            Close();
            Rotate(size);
            handle = OpenForAppend(FilePath);
        }
        RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
    }

    private static bool Lock(SafeFileHandle fd)
    {
        // Held for one write at a time: yielding, not sleeping, catches the moment it is given back.
        var until = DateTime.UtcNow + BriefLockSpin;
        var spin = new SpinWait();
        while (true)
        {
            if (Libc.RecordLockWhole(fd, take: true)) return true;
            var errno = Marshal.GetLastPInvokeError();
            // No locks here (some network folders): written unlocked.
            if (errno is not (Libc.EWOULDBLOCK or Libc.EACCES or Libc.EINTR)) return false;
            if (DateTime.UtcNow > until) break;
            spin.SpinOnce(sleep1Threshold: -1);
        }
        // A busy other writer could win every spin: now wait in the kernel's queue. Only a writer stopped in the
        // middle of one write could hold this up, and only until it goes on or ends.
        while (true)
        {
            if (Libc.RecordLockWhole(fd, take: true, wait: true)) return true;
            if (Marshal.GetLastPInvokeError() != Libc.EINTR) return false;
        }
    }

    /// <summary>
    /// Shifts the files by one. Runs under the lock of the file at the path, so only one writer rotates it; a step
    /// that fails leaves the log growing in the same file rather than failing the line.
    /// </summary>
    private void Rotate(long size)
    {
        try
        {
            if (Files == 1)
            {
                File.Delete(FilePath);
                return;
            }
            for (var n = Files - 1; n >= 2; n--)
            {
                try { File.Move($"{FilePath}.{n - 1}", $"{FilePath}.{n}", overwrite: true); }
                catch (FileNotFoundException) { /* not made yet */ }
            }
            if (size > MaxBytes) KeepTail($"{FilePath}.1");
            else File.Move(FilePath, $"{FilePath}.1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log is where this would be said; it goes on in the file it has.
        }
    }

    /// <summary>
    /// Puts the newest whole lines of a file that grew past the limit (a log from before the limit was kept) in
    /// <paramref name="into"/>, and the file goes.
    /// </summary>
    private void KeepTail(string into)
    {
        byte[] tail;
        using (var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            stream.Seek(-MaxBytes, SeekOrigin.End);
            tail = new byte[MaxBytes];
            stream.ReadExactly(tail);
        }
        var firstWhole = Array.IndexOf(tail, (byte)'\n') + 1;
        var temp = into + ".tmp";
        File.WriteAllBytes(temp, tail[firstWhole..]);
        File.Move(temp, into, overwrite: true);
        File.Delete(FilePath);
    }

    private void Close()
    {
        handle?.Dispose();
        handle = null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Close();
        }
    }

    private static SafeFileHandle OpenForAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // The runtime's FileMode.Append seeks once and then writes at its own offset, so a second writer's lines
        // would be overwritten: O_APPEND makes the kernel put every write at the end.
        var fd = Libc.Open(path, Libc.O_WRONLY | Libc.O_CREAT | Libc.O_APPEND | Libc.O_CLOEXEC, Libc.Mode0600);
        if (fd < 0) throw Libc.ErrorFor(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle((IntPtr)fd, ownsHandle: true);
    }

    private static void WriteWhole(SafeFileHandle handle, byte[] bytes)
    {
        var done = 0;
        while (done < bytes.Length)
        {
            var n = Libc.Write(handle, ref bytes[done], bytes.Length - done);
            if (n < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Libc.EINTR) continue;
                throw Libc.ErrorFor("the log", errno);
            }
            done += (int)n;
        }
    }
}
