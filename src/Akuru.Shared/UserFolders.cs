namespace Akuru.Shared;

/// <summary>
/// The per-user folders of the game and of its server, after the XDG base directories: $XDG_DATA_HOME/akuru, else
/// ~/.local/share/akuru, and so on. Always absolute: with no usable home folder this throws rather than give a
/// path that would land in whatever folder the program was started from.
/// </summary>
public static class UserFolders
{
    public static string Data(Func<string, string?>? environment = null) => Folder("XDG_DATA_HOME", ".local/share", environment);
    public static string State(Func<string, string?>? environment = null) => Folder("XDG_STATE_HOME", ".local/state", environment);
    public static string Config(Func<string, string?>? environment = null) => Folder("XDG_CONFIG_HOME", ".config", environment);

    /// <exception cref="HomeFolderMissingException">The XDG variable is unset (or relative) and the home folder is unusable.</exception>
    public static string Folder(string variable, string underHome, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var root = environment(variable);
        // A relative value is to be ignored, as if unset.
        if (!string.IsNullOrWhiteSpace(root) && Path.IsPathRooted(root)) return Path.Combine(root, "akuru");
        return Path.Combine(Home(environment), underHome, "akuru");
    }

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        // Unset: the runtime asks the password database.
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            throw new HomeFolderMissingException($"the home folder \"{home}\" is not an absolute path");
        if (!Directory.Exists(home))
            throw new HomeFolderMissingException($"the home folder {home} does not exist");
        return home;
    }
}

/// <summary>No home folder to keep files under; the message says which and is meant for the player or operator.</summary>
public sealed class HomeFolderMissingException(string message) : Exception(message);
