namespace Akuru.Engine;

/// <summary>Opens an address in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Whether the internet can be reached, as a phone's engine reports it.</summary>
public enum NetworkReachability { NotReachable, ReachableViaLocalAreaNetwork }

public interface INetworkStatus
{
    NetworkReachability Reachability { get; }
}

/// <summary>Where the game keeps its files, following the XDG base directories; always absolute paths.</summary>
/// <exception cref="Akuru.Shared.HomeFolderMissingException">On any use when there is no usable home folder to keep them under.</exception>
public static class XdgFolders
{
    public static string Data => Akuru.Shared.UserFolders.Data();
    public static string State => Akuru.Shared.UserFolders.State();
    public static string Config => Akuru.Shared.UserFolders.Config();

    /// <summary>What to tell a player whose home folder cannot be used, after what is wrong with it.</summary>
    public const string HomeHint = "set HOME to an existing folder, or XDG_DATA_HOME and XDG_STATE_HOME to absolute ones";

    /// <summary>
    /// The system's shared data folders for the game, most important first: each of XDG_DATA_DIRS (by default
    /// /usr/local/share and /usr/share) with "akuru" added. A package puts its voices and default settings there.
    /// </summary>
    public static IReadOnlyList<string> SystemData
    {
        get
        {
            var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
            if (string.IsNullOrWhiteSpace(dirs)) dirs = "/usr/local/share/:/usr/share/";
            return dirs.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(Path.IsPathRooted).Select(d => Path.Combine(d, "akuru")).Distinct().ToList();
        }
    }
}

/// <summary>What the running program is and can do: its version, quitting, the browser, the network.</summary>
public sealed class Application
{
    public string version { get; init; } = "0.0.0";
    public bool isFocused { get; internal set; } = true;
    public bool QuitRequested { get; private set; }
    public IUrlOpener UrlOpener { get; init; } = new NoUrlOpener();
    public INetworkStatus Network { get; init; } = new AlwaysReachable();

    public NetworkReachability internetReachability => Network.Reachability;

    public void OpenURL(string url) => UrlOpener.Open(url);

    public void Quit() => QuitRequested = true;

    private sealed class NoUrlOpener : IUrlOpener
    {
        public void Open(string url) { }
    }

    private sealed class AlwaysReachable : INetworkStatus
    {
        public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
