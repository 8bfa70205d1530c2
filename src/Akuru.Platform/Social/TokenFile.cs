using System.Text.Json;
using Akuru.Engine;

namespace Akuru.Platform.Social;

/// <summary>
/// Keeps the sign-in between runs in a file only its owner may read or write (mode 0600, folder 0700), in the
/// XDG data folder by default. A damaged file is reported (without its content) and removed: the player just
/// signs in again.
/// </summary>
public sealed partial class TokenFile(string path, Log? log = null)
{
    public const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const string FileName = "social-token.json";

    public static TokenFile InDataFolder(Log? log = null) => new(System.IO.Path.Combine(XdgFolders.Data, FileName), log);

    public string Path { get; } = path;

    private sealed record Stored(string Token, string UserId, DateTimeOffset Expires, string[] Permissions);

    [System.Text.Json.Serialization.JsonSerializable(typeof(Stored))]
    private sealed partial class StoredJson : System.Text.Json.Serialization.JsonSerializerContext;

    public void Save(AccessToken token)
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        var unix = !OperatingSystem.IsWindows();
        if (!Directory.Exists(folder))
        {
            if (unix) Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            else Directory.CreateDirectory(folder);
        }
        var temp = Path + ".tmp";
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Private from its first byte: the token is never readable by others, not even for a moment.
        if (unix) options.UnixCreateMode = Private;
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, new Stored(token.TokenString, token.UserId, token.ExpirationTime, [.. token.Permissions]), StoredJson.Default.Stored);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        if (unix) File.SetUnixFileMode(Path, Private);
    }

    public AccessToken? Load()
    {
        if (!File.Exists(Path)) return null;
        try
        {
            // Someone widened the mode: take it back before reading.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~Private) != 0) File.SetUnixFileMode(Path, Private);
            var stored = JsonSerializer.Deserialize(File.ReadAllText(Path), StoredJson.Default.Stored);
            if (stored is { Token.Length: > 0, UserId: not null }) return new AccessToken(stored.Token, stored.UserId, stored.Expires, stored.Permissions ?? []);
            log?.Warn("the kept sign-in is incomplete; signing in again is needed");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warn($"the kept sign-in cannot be read ({e.GetType().Name}); signing in again is needed");
        }
        Delete();
        return null;
    }

    public void Delete()
    {
        try { File.Delete(Path); }
        catch (IOException e) { log?.Warn("the kept sign-in could not be removed", e); }
    }
}
