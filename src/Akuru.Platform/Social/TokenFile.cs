using System.Globalization;
using System.Text.Json;
using Akuru.Engine;

namespace Akuru.Platform.Social;

/// <summary>
/// Keeps the sign-in between runs in a file only its owner may read or write (mode 0600, folder 0700), in the
/// XDG data folder by default. A damaged file is reported (without its content) and removed: the player just
/// signs in again.
/// </summary>
public sealed class TokenFile(string path, Log? log = null)
{
    public const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const string FileName = "social-token.json";

    public static TokenFile InDataFolder(Log? log = null) => new(System.IO.Path.Combine(XdgFolders.Data, FileName), log);

    public string Path { get; } = path;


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
            using (var writer = new Utf8JsonWriter(stream))
            {
                // The names the file has always had.
                writer.WriteStartObject();
                writer.WriteString("Token", token.TokenString);
                writer.WriteString("UserId", token.UserId);
                writer.WriteString("Expires", token.ExpirationTime);
                writer.WriteStartArray("Permissions");
                foreach (var permission in token.Permissions) writer.WriteStringValue(permission);
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
        if (unix) File.SetUnixFileMode(Path, Private);
    }

    /// <summary>
    /// The kept sign-in, or null. Never throws: a file that holds no usable token is reported (without its
    /// content) and removed, since a token is a secret that should not pile up in copies; what can be read of one
    /// that is only partly damaged is kept.
    /// </summary>
    public AccessToken? Load()
    {
        var (bytes, problem) = TolerantJson.ReadFile(Path);
        if (bytes == null)
        {
            if (problem == null) return null;
            log?.Warn($"the kept sign-in cannot be read ({problem}); signing in again is needed");
            return null;
        }
        try
        {
            // Someone widened the mode: take it back.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~Private) != 0) File.SetUnixFileMode(Path, Private);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn("the kept sign-in's file mode could not be narrowed", e);
        }
        var (root, damage) = TolerantJson.Read(bytes);
        var token = root is { Kind: JsonPartKind.Object } ? Read(root) : null;
        if (token == null)
        {
            // Not the reader's own words: they may quote the file, and so the token.
            log?.Warn($"the kept sign-in cannot be read ({(root == null ? "not JSON" : "no token in it")}); signing in again is needed");
            Delete();
            return null;
        }
        if (damage != null) log?.Warn("the kept sign-in's file is damaged after the token; the token is kept");
        return token;
    }

    private AccessToken? Read(JsonPart root)
    {
        string Text(string name) => root.All(name).LastOrDefault(p => p.ReadText(out _) == null)?.Text ?? "";
        var token = Text("Token");
        var user = Text("UserId");
        if (token.Length == 0 || root.All("UserId").All(p => p.ReadText(out _) != null)) return null;
        var expires = DateTimeOffset.MaxValue;
        if (DateTimeOffset.TryParse(Text("Expires"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)) expires = at;
        else log?.Warn("the kept sign-in has no readable end; the server will say when it ends");
        var permissions = root.All("Permissions").LastOrDefault(p => p.Kind == JsonPartKind.Array)?.Items
            .Select(p => p.Text).OfType<string>().ToArray() ?? [];
        return new AccessToken(token, user, expires, permissions);
    }

    public void Delete()
    {
        try { File.Delete(Path); }
        catch (IOException e) { log?.Warn("the kept sign-in could not be removed", e); }
    }
}
