using Akuru.Engine;
using Akuru.Game;
using Akuru.Game.Online;
using Akuru.Platform;
using Akuru.Platform.Online;
using Akuru.Server.Hosting;

namespace Akuru.Desktop;

/// <summary>
/// The online side of a desktop run: the configured leaderboard server, or, when none is configured, one of
/// our own started in this process on the loopback, so sign-in, uploads and the pages work with no set-up.
/// </summary>
internal static class OnlineBoot
{
    /// <summary>Starts our own server, once <paramref name="after"/> is done, when the settings name none; null when one is configured.</summary>
    public static Task<LeaderboardHandle?> StartServer(GameSettings settings, Log log, Task? after = null)
    {
        IReadOnlyDictionary<string, string?> shared;
        try
        {
            if (LeaderboardSettings.ConfiguredAddress(settings) != null) return Task.FromResult<LeaderboardHandle?>(null);
            shared = LeaderboardSettings.ForEmbeddedServer(settings);
        }
        catch (SettingsException e)
        {
            log.Warn("the online settings are wrong, playing offline: " + e.Message);
            return Task.FromCanceled<LeaderboardHandle?>(new CancellationToken(canceled: true));
        }
        return Task.Run(async () =>
        {
            if (after != null) await after;
            var handle = await LeaderboardHost.StartAsync(new LeaderboardHostOptions
            {
                Settings = shared,
                Log = (level, line) => log.Write(level switch
                {
                    Microsoft.Extensions.Logging.LogLevel.Error or Microsoft.Extensions.Logging.LogLevel.Critical => LogLevel.Error,
                    Microsoft.Extensions.Logging.LogLevel.Warning => LogLevel.Warn,
                    // Its routine lines (start, requests) would crowd the game's own.
                    Microsoft.Extensions.Logging.LogLevel.Information => LogLevel.Debug,
                    _ => LogLevel.Debug,
                }, "server: " + line),
            });
            log.Info($"leaderboard server running in the game at {handle.BaseAddress}");
            return (LeaderboardHandle?)handle;
        });
    }

    /// <summary>
    /// Connects the game's online classes as soon as the server is there, on the game's thread, without holding
    /// up the first frame. A failure leaves the game playing offline, with a log line.
    /// </summary>
    public static void Connect(GameEngine engine, GameSettings settings, GameAssets assets, Task<LeaderboardHandle?> server, Log log)
    {
        OnlineServices.Attach(engine, assets);
        server.ContinueWith(started => OnlineServices.OnGameThread(() =>
        {
            if (started.IsCanceled) return;
            if (!started.IsCompletedSuccessfully)
            {
                log.Warn("the game's own leaderboard server could not start; playing offline", started.Exception?.GetBaseException());
                return;
            }
            try
            {
                var online = DesktopOnline.Create(settings, started.Result?.BaseAddress, OnlineServices.Prompt, log);
                OnlineServices.Configure(engine, online.Social, online.Leaderboard, online.Browser, assets);
                // Reads a kept sign-in, so sharing and the pages work at once.
                online.Social.Init();
            }
            catch (SettingsException e)
            {
                log.Warn("the online settings are wrong, playing offline: " + e.Message);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Stops our own server, if it runs, letting its writes finish.</summary>
    public static async Task Stop(Task<LeaderboardHandle?>? server, Log log)
    {
        if (server is not { IsCompletedSuccessfully: true } || server.Result is not { } handle) return;
        try { await handle.DisposeAsync(); }
        catch (Exception e) { log.Warn("the game's own leaderboard server did not stop cleanly", e); }
    }
}
