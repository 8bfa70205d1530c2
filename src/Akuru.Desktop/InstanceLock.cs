using System.Globalization;
using System.Text;

namespace Akuru.Desktop;

/// <summary>
/// One game per data folder: two would each rewrite the saves from their own memory and lose the other's best
/// scores. The lock is the kernel's, on a file in the data folder, held while the game runs, so a game that was
/// killed leaves no lock behind, only the file.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "akuru.lock";
    public const string AlreadyRunning = "Akuru is already running";

    // What the runtime's IOException carries when the lock is taken (EWOULDBLOCK on Linux).
    private const int WouldBlock = 11;

    private readonly FileStream? held;

    private InstanceLock(FileStream? held) => this.held = held;

    /// <summary>
    /// Takes the lock in <paramref name="folder"/>. Null, with <see cref="AlreadyRunning"/> said, when another game
    /// holds it; a lock that cannot be made at all is said in one line and the game plays on without it.
    /// </summary>
    public static InstanceLock? Claim(string folder, TextWriter? say = null)
    {
        say ??= Console.Error;
        var path = Path.Combine(folder, FileName);
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock on Linux, which ends with the process however it ends.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // Only for whoever looks: the lock is the flock, not the number.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            return new InstanceLock(stream);
        }
        catch (IOException e) when (e.HResult == WouldBlock)
        {
            say.WriteLine(AlreadyRunning);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (stream != null) return new InstanceLock(stream);
            say.WriteLine($"akuru: cannot lock {path} ({e.Message}); playing on without checking for another running game");
            return new InstanceLock(null);
        }
    }

    // The file stays: deleting it would let a third start lock a new file while a second still holds the old one.
    public void Dispose() => held?.Dispose();
}
