using System.Globalization;
using System.Text;
using Akuru.Engine;

namespace Akuru.Desktop;

/// <summary>
/// One game per data folder: two would each rewrite the saves from their own memory and lose the other's best
/// scores. Two kernel locks are held while the game runs, so a game that was killed leaves no lock behind: one
/// on the file akuru.lock (which older versions of the game take too, and which works on network folders), and
/// one on the data folder itself, which needs no file, so it holds where akuru.lock is a folder or belongs to
/// someone else (left by a game run with sudo). A start that can take neither refuses to play.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "akuru.lock";
    public const string AlreadyRunning = "Akuru is already running";

    // What the runtime's IOException carries when the lock is taken (EWOULDBLOCK on Linux).
    private const int WouldBlock = 11;

    private readonly FileStream? file;
    private readonly FolderLock? folder;

    private InstanceLock(FileStream? file, FolderLock? folder) => (this.file, this.folder) = (file, folder);

    /// <summary>
    /// Takes the lock in <paramref name="folder"/>. Null, with one line said, when another game holds it or when no
    /// lock can be had there at all; a folder that cannot even be made is said in one line and the game plays on,
    /// since it can keep nothing there either.
    /// </summary>
    public static InstanceLock? Claim(string folder, TextWriter? say = null)
    {
        say ??= Console.Error;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            say.WriteLine($"akuru: cannot make the data folder {folder} ({e.Message}); playing on, but nothing can be saved");
            return new InstanceLock(null, null);
        }

        var (stream, fileProblem, held) = LockFile(path);
        if (held)
        {
            say.WriteLine(AlreadyRunning);
            return null;
        }
        var (outcome, folderLock, folderProblem) = FolderLock.TryTake(folder);
        switch (outcome)
        {
            case FolderLock.Outcome.HeldElsewhere:
                stream?.Dispose();
                say.WriteLine(AlreadyRunning);
                return null;
            case FolderLock.Outcome.Failed when stream == null:
                say.WriteLine($"akuru: cannot lock {path} ({fileProblem}) nor the folder itself ({folderProblem}), so another game could be using it; "
                    + $"not starting. Remove {path} if it is not a file of yours, or run the game as the user who owns it");
                return null;
        }
        return new InstanceLock(stream, folderLock);
    }

    private static (FileStream? Stream, string? Problem, bool HeldElsewhere) LockFile(string path)
    {
        FileStream? stream = null;
        try
        {
            // FileShare.None is an exclusive flock on Linux, which ends with the process however it ends.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Only for whoever looks: the lock is the flock, not the number.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return (stream, null, false);
        }
        catch (IOException e) when (e.HResult == WouldBlock)
        {
            return (null, null, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Locked but not written (a full disk): the lock is what counts.
            return stream != null ? (stream, null, false) : (null, e.Message, false);
        }
    }

    // The file stays: deleting it would let a third start lock a new file while a second still holds the old one.
    public void Dispose()
    {
        file?.Dispose();
        folder?.Dispose();
    }
}
