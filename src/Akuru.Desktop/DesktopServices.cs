using System.Reflection;
using Akuru.Engine;

namespace Akuru.Desktop;

/// <summary>The desktop's side of the engine: its log sinks, sound, text, browser and network.</summary>
public static class DesktopServices
{
    public static string LogPath => Path.Combine(XdgFolders.State, "akuru.log");

    private static LogFile? logFile;

    /// <summary>
    /// Why the game's folders cannot be had (no usable home folder), or null. Playing needs the data and the log's
    /// folder; the stats need only the data.
    /// </summary>
    public static string? FolderProblem(bool forPlay)
    {
        try
        {
            _ = XdgFolders.Data;
            if (forPlay) _ = XdgFolders.State;
            return null;
        }
        catch (Akuru.Shared.HomeFolderMissingException e)
        {
            return $"{e.Message}; {XdgFolders.HomeHint}";
        }
    }

    public static Log CreateLog()
    {
        var log = new Log();
        try
        {
            logFile = new LogFile(LogPath);
            log.AddSink(logFile.Write);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"akuru: cannot write the log file {LogPath}: {e.Message}");
        }
        log.AddSink(Log.ConsoleSink(LogLevel.Debug));
        return log;
    }

    /// <summary>The log file takes the level the settings ask for ("Log:Level", Info when unset).</summary>
    public static void UseLogLevel(Akuru.Platform.GameSettings settings, Log log)
    {
        if (logFile != null) logFile.Minimum = settings.LogLevel(log);
    }

    /// <exception cref="FontMissingException">The fonts text needs are not installed.</exception>
    public static EngineServices Create(LaunchOptions options, Log log, IAudioDevice audio) => new()
    {
        Seed = options.Seed,
        Log = log,
        AudioDevice = audio,
        TextRasterizer = SkiaTextRasterizer.FromSystem(),
        Preferences = PreferenceStore.Default(log),
        LoadInBackground = true,
        Application = new Application
        {
            version = Version,
            UrlOpener = new XdgUrlOpener(log),
            Network = new NetworkStatus(),
        },
    };

    public static string Version
    {
        get
        {
            var assembly = typeof(DesktopServices).Assembly;
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
            // The build appends "+<commit>"; players see the plain version.
            var plus = version.IndexOf('+');
            return plus > 0 ? version[..plus] : version;
        }
    }
}
