using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Akuru.Engine;

/// <summary>
/// The log on disk, kept to <see cref="Files"/> files of at most <see cref="MaxBytes"/> each: when a line would
/// pass the limit, akuru.log becomes akuru.log.1, that becomes .2, and the oldest goes. Each line reaches the
/// file in one append-mode write, so two writers on the same file interleave whole lines, never parts of them.
/// </summary>
public sealed partial class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultFiles = 3;

    private readonly object gate = new();
    private SafeFileHandle? handle;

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
            ObjectDisposedException.ThrowIf(handle == null, this);
            var size = RandomAccess.GetLength(handle);
            if (size > 0 && size + bytes.Length > MaxBytes) Rotate(bytes.Length);
            WriteWhole(handle!, bytes);
        }
    }

    private void Rotate(int incoming)
    {
        handle!.Dispose();
        handle = null;
        // Another writer may have rotated already; its fresh file is the one to go on with.
        var current = new FileInfo(FilePath);
        if (!current.Exists || current.Length == 0 || current.Length + incoming <= MaxBytes)
        {
            handle = OpenForAppend(FilePath);
            return;
        }
        try
        {
            if (Files == 1)
            {
                File.Delete(FilePath);
            }
            else
            {
                for (var n = Files - 1; n >= 1; n--)
                {
                    var from = n == 1 ? FilePath : $"{FilePath}.{n - 1}";
                    if (File.Exists(from)) File.Move(from, $"{FilePath}.{n}", overwrite: true);
                }
                if (current.Length > MaxBytes) KeepTail($"{FilePath}.1");
            }
        }
        finally
        {
            handle = OpenForAppend(FilePath);
        }
    }

    /// <summary>
    /// Cuts a file that grew past the limit (a log from before the limit was kept) to its newest whole lines.
    /// </summary>
    private void KeepTail(string path)
    {
        byte[] tail;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            stream.Seek(-MaxBytes, SeekOrigin.End);
            tail = new byte[MaxBytes];
            stream.ReadExactly(tail);
        }
        var firstWhole = Array.IndexOf(tail, (byte)'\n') + 1;
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, tail[firstWhole..]);
        File.Move(temp, path, overwrite: true);
    }

    public void Dispose()
    {
        lock (gate)
        {
            handle?.Dispose();
            handle = null;
        }
    }

    private static SafeFileHandle OpenForAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            // Elsewhere the runtime's own append mode; only Linux builds ship.
            return File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        }
        // The runtime's FileMode.Append seeks once and then writes at its own offset, so a second writer's lines
        // would be overwritten: O_APPEND makes the kernel put every write at the end.
        var fd = Native.Open(path, Native.O_WRONLY | Native.O_CREAT | Native.O_APPEND | Native.O_CLOEXEC, Native.Mode0600);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        return new SafeFileHandle((IntPtr)fd, ownsHandle: true);
    }

    private static void WriteWhole(SafeFileHandle handle, byte[] bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            RandomAccess.Write(handle, bytes, RandomAccess.GetLength(handle));
            return;
        }
        var done = 0;
        while (done < bytes.Length)
        {
            var n = Native.Write(handle, ref bytes[done], bytes.Length - done);
            if (n < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Native.EINTR) continue;
                throw ErrorFor("the log", errno);
            }
            done += (int)n;
        }
    }

    private static Exception ErrorFor(string path, int errno)
    {
        var reason = Marshal.GetPInvokeErrorMessage(errno);
        return errno is Native.EACCES or Native.EPERM or Native.EROFS
            ? new UnauthorizedAccessException($"{path}: {reason}")
            : new IOException($"{path}: {reason}", errno);
    }

    private static partial class Native
    {
        public const int O_WRONLY = 0x1;
        public const int O_CREAT = 0x40;
        public const int O_APPEND = 0x400;
        public const int O_CLOEXEC = 0x80000;
        public const int Mode0600 = 0x180; // the player's own file, like the saves
        public const int EPERM = 1;
        public const int EINTR = 4;
        public const int EACCES = 13;
        public const int EROFS = 30;

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Open(string path, int flags, int mode);

        [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
        public static partial nint Write(SafeFileHandle fd, ref byte buffer, nint count);
    }
}
