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

/// <summary>Where the game keeps its files, following the XDG base directories.</summary>
public static class XdgFolders
{
    public static string Data => Folder("XDG_DATA_HOME", ".local/share");
    public static string State => Folder("XDG_STATE_HOME", ".local/state");
    public static string Config => Folder("XDG_CONFIG_HOME", ".config");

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

    private static string Folder(string variable, string fallback)
    {
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(root, "akuru");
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
